namespace NumberTrio.Game.Platform;

/// <summary>The analytics service: named events with one parameter.</summary>
public interface IAnalytics
{
    void LogEvent(string name, string parameter, string value);
}

/// <summary>Drops every event; the default until the backend plugs a real sink in.</summary>
public sealed class NoAnalytics : IAnalytics
{
    public void LogEvent(string name, string parameter, string value) { }
}
