using System.Globalization;
using System.Text;

namespace NumberTrio.KillTest;

/// <summary>
/// What the kill run needs of one game: a script that takes a fresh data folder into a game in
/// progress, a script of random play, and how its saved state looks when it is whole.
/// </summary>
public sealed record GameProfile(int GameId, string Name, string SetupScript, Func<Random, string> PlayScript, int Cells)
{
    public static readonly IReadOnlyList<GameProfile> All = [Merge, Drop];

    public static GameProfile? Find(string name) => All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    // The consent card's "Don't allow", then the card of the game; a rate card at a later start is
    // closed by "Later" (a tap that lands on the board when no card shows, which is just another move).
    private const string Consent = "wait 2.5\nclick 360 905\nwait 0.5\n";
    private const string RateCard = "wait 2\nclick 360 842\nwait 0.4\n";

    /// <summary>Game 01: the guide page, then taps on random cells.</summary>
    public static GameProfile Merge => new(1, "game01",
        Consent + """
            click 360 1057
            wait 1.5
            down 130 900
            drag 300 760
            drag 360 730
            up 360 730
            wait 1.6
            down 130 900
            drag 240 730
            up 240 730
            wait 1.3
            down 130 900
            drag 480 730
            up 480 730
            wait 2.2
            down 130 900
            drag 360 730
            up 360 730
            wait 2.2
            down 130 900
            drag 360 730
            up 360 730
            wait 2.2
            click 360 630
            wait 2.8
            click 360 794
            wait 1.2
            down 130 1080
            drag 300 850
            drag 360 760
            up 360 760
            wait 3
            """,
        random => Play(random, () => $"click {360 + ((random.Next(5) - 2) * 120)} {660 - ((random.Next(5) - 2) * 120)}", 0.4, 2.0),
        25);

    /// <summary>Game 02: the card pager to its card, the guide's forced shots, then shots into random columns.</summary>
    public static GameProfile Drop => new(2, "game02",
        Consent + """
            down 200 700
            drag 400 700
            drag 600 700
            up 650 700
            wait 1
            click 360 1057
            wait 2
            click 250 600
            wait 1.5
            click 250 600
            wait 1.5
            click 360 600
            wait 1.5
            click 360 600
            wait 1.5
            """,
        random => Play(random, () => $"click {140 + (random.Next(5) * 110)} 600", 0.3, 1.5),
        35);

    private static string Play(Random random, Func<string> move, double minWait, double maxWait)
    {
        var script = new StringBuilder(RateCard);
        for (int i = 0; i < 60; i++)
        {
            script.Append(move()).Append('\n');
            script.Append("wait ").Append((minWait + (random.NextDouble() * (maxWait - minWait))).ToString("F2", CultureInfo.InvariantCulture)).Append('\n');
        }
        return script.ToString();
    }
}
