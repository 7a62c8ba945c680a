/*
 * Checks how LogSafe shortens identifiers and home folders before they are written to a log.
 */
using NumberTrio.Engine.Platform;

namespace NumberTrio.Engine.Tests;

public class LogSafeTests
{
    /// <summary>
    /// Four characters are kept, but an identifier of just four shows none, as its prefix would be
    /// the whole.
    /// </summary>
    [Theory]
    [InlineData("3f9a2c71-5d4e-4b8a-9c1f-0123456789ab", "3f9a…")]
    [InlineData("abcde", "abcd…")]
    [InlineData("abcd", "…")]
    [InlineData("", "(none)")]
    [InlineData(null, "(none)")]
    public void Identifiers_keep_only_a_prefix(string? id, string expected) => Assert.Equal(expected, LogSafe.Id(id));

    /// <summary>
    /// The home path matches only up to a separator, so a longer folder name beginning alike stays.
    /// </summary>
    [Theory]
    [InlineData("/home/alice/.local/share/NumberTrio", "/home/alice", "~/.local/share/NumberTrio")]
    [InlineData("/home/alice", "/home/alice/", "~")]
    [InlineData("/home/alicebob/save.db", "/home/alice", "/home/alicebob/save.db")]
    [InlineData("/srv/saves/save.db", "/home/alice", "/srv/saves/save.db")]
    public void Home_folders_become_a_tilde(string path, string home, string expected) => Assert.Equal(expected, LogSafe.Path(path, home));
}
