using System.Globalization;
using System.Text;

namespace NumberTrio.KillTest;

/// <summary>
/// What the kill run needs of one game: a script that takes a fresh data folder into a game in
/// progress, a script of random play, and how its saved state looks when it is whole.
/// </summary>
public sealed record GameProfile(int GameId, string Name, string SetupScript, Func<Random, string> PlayScript, int Cells)
{
    public static readonly IReadOnlyList<GameProfile> All = [Merge, Drop, Link];

    public static GameProfile? Find(string name) => All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    // The consent card's "Don't allow", then the card of the game; a rate card at a later start is
    // closed by "Later" (a tap that lands on the board when no card shows, which is just another move).
    private const string Consent = "wait 2.5\nclick 360 905\nwait 0.5\n";
    private const string RateCard = "wait 2\nclick 360 842\nwait 0.4\n";

    /// <summary>Game 01: past the guide page by its skip button, the guided first move, then taps on random cells.</summary>
    public static GameProfile Merge => new(1, "game01",
        Consent + """
            click 360 1057
            wait 1.5
            click 615 222
            wait 1.5
            click 360 660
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

    /// <summary>
    /// Game 03: the pager's third card, the first level and its first checkpoint, then paths dragged
    /// between random cells. Its save is the checkpoint reached (paths are not kept), so it has no board.
    /// </summary>
    public static GameProfile Link => new(3, "game03",
        Consent + """
            down 600 700
            drag 400 700
            drag 150 700
            up 100 700
            wait 1
            click 360 1057
            wait 1.5
            click 360 400
            wait 1.5
            click 134 398
            wait 2
            """,
        random => Play(random, () =>
        {
            // A path of two to five cells of the 5 × 5 board, each a step from the one before.
            int col = random.Next(5), row = random.Next(5);
            var path = new StringBuilder($"down {134 + (col * 112)} {424 + (row * 112)}\n");
            for (int step = random.Next(1, 5); step > 0; step--)
            {
                if (random.Next(2) == 0) col = Math.Clamp(col + (random.Next(2) * 2) - 1, 0, 4);
                else row = Math.Clamp(row + (random.Next(2) * 2) - 1, 0, 4);
                path.Append($"drag {134 + (col * 112)} {424 + (row * 112)}\n");
            }
            return path.Append($"up {134 + (col * 112)} {424 + (row * 112)}").ToString();
        }, 0.2, 1.0),
        0);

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
