/*
 * Loads link settings from a temporary folder holding links.json and ads.json, then checks the two
 * resulting addresses and the warning caught by a list-backed logger.
 */
using Microsoft.Extensions.Logging;

namespace NumberTrio.Desktop.Tests;

public sealed class LinkSettingsTests : IDisposable
{
    private readonly TempDir m_dir = new();

    public void Dispose() => m_dir.Dispose();

    /// <summary>links.json follows the rule of ads.json: names in any case, a wrong entry named and left at its default.</summary>
    [Fact]
    public void Links_read_by_the_same_rule_as_the_ad_settings()
    {
        // The 12 stands on the file's third line, which the expected warning quotes; moving the
        // line breaks changes that message.
        File.WriteAllText(m_dir.Combine(LinkSettings.FileName), "{\n \"PrivacyURL\": \"https://example.org/p\",\n \"storeUrl\": 12\n}");
        // With storeUrl rejected in links.json, this value is the default it keeps.
        File.WriteAllText(m_dir.Combine("ads.json"), "{ \"storeUrl\": \"https://example.org/store\" }");
        var log = new Lines();
        var links = LinkSettings.Load(m_dir.Path, log);
        Assert.Equal(("https://example.org/p", "https://example.org/store"), (links.privacyUrl, links.storeUrl));
        Assert.Equal("links.json line 3: storeUrl must be text, not a number; it keeps its default", Assert.Single(log.Warnings));
    }

    private sealed class Lines : ILogger
    {
        public List<string> Warnings { get; } = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Lower levels are dropped, so Assert.Single fails only on a missing or extra warning
            // or error.
            if (logLevel >= LogLevel.Warning) Warnings.Add(formatter(state, exception));
        }
    }
}
