/*
 * Loads the real tables from the build output and checks them for rules that code and screens
 * depend on: unbroken level numbers, rising thresholds, complete achievement chains and texts
 * present in each language. The constructor swaps the fixture resources set up by the base class
 * for the files on disk and fills Configs, which the tests then read. xUnit creates a new instance
 * for each test, so the tables are loaded afresh each time. Messages in the assertions name the
 * offending row.
 */
using System.Text.RegularExpressions;
using NumberTrio.Engine.Platform;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests;

/// <summary>The tables that ship under Config/ keep the rules the game relies on.</summary>
public sealed partial class ShippedTablesTests : TestGame
{
    /// <summary>
    /// Text keys that are checked in addition to those the tables name. A new key used from code is
    /// only checked for existence here if it is added to this list.
    /// </summary>
    private static readonly string[] s_namedKeys =
    [
        "TXT_NO_10001", "TXT_NO_10007", "TXT_NO_20001", "TXT_NO_20002", "TXT_NO_20004", "TXT_NO_50001", "TXT_NO_50006",
        "TXT_NO_50011", "TXT_NO_50013", "TXT_NO_50014", "TXT_NO_50015", "TXT_NO_50016", "TXT_NO_50017", "TXT_NO_50033",
        "TXT_NO_50034", "TXT_NO_50035", "TXT_NO_50037", "TXT_NO_50039", "TXT_NO_50040", "TXT_NO_50041", "TXT_NO_50043",
        "TXT_NO_50045", "TXT_NO_50046", "TXT_NO_50047", "TXT_NO_50049", "TXT_NO_50050", "TXT_NO_50052", "TXT_NO_50055",
    ];

    private readonly FileResources m_shipped = new(AppContext.BaseDirectory);

    public ShippedTablesTests()
    {
        // Must come before the loads below, because the base constructor has just pointed
        // Services.Resources at the empty fixture.
        Services.Resources = m_shipped;
        Configs.LoadPlayers();
        Configs.LoadLifes();
        Configs.LoadLifes2();
        Configs.LoadAchives();
        Configs.LoadTasks();
        Configs.LoadActivity();
        Configs.LoadLanguage();
        // These three come from their own tools; check them once they ship.
        if (m_shipped.Locate("Config/Sound") is not null) Configs.LoadSound();
        if (m_shipped.Locate("Config/G003") is not null) Configs.LoadG003();
        if (m_shipped.Locate("Config/G00301") is not null) Configs.LoadG00301();
    }

    [Fact]
    public void Player_levels_run_from_1_to_120_with_a_rising_threshold_and_a_reward()
    {
        var levels = Configs.TPlayers.Values.ToList();

        // Compares order as well as content, so a gap, a duplicate or a row out of place fails.
        Assert.Equal(Enumerable.Range(1, 120), levels.Select(p => p.ID));
        // Pairs each level with the next, (1, 2) up to (119, 120), and the second threshold must
        // be strictly higher. Equal neighbours fail.
        Assert.All(levels.Zip(levels.Skip(1)), p => Assert.True(p.Second.Exp > p.First.Exp, $"level {p.Second.ID}"));
        Assert.All(levels, p => Assert.True(p.Item > 0, $"level {p.ID}"));
        Assert.True(levels[0].Exp > 0);
    }

    [Fact]
    public void Life_numbers_are_minus_2_to_plus_2_and_Life2_numbers_are_powers_of_two()
    {
        Assert.NotEmpty(Configs.TLifes);
        // Allows -2, -1, 1 and 2. A zero would change nothing, and the percentage must be
        // positive.
        Assert.All(Configs.TLifes.Values, l => Assert.True(l.Number is >= -2 and <= 2 and not 0 && l.Percent > 0, $"row {l.ID}"));
        Assert.Contains(Configs.TLifes.Values, l => l.Number < 0);
        Assert.NotEmpty(Configs.TLifes2);
        // A power of two has a single bit set, so n & (n - 1) is 0: 8 & 7 gives 0, while 6 & 5
        // gives 4. The lower bound of 2 keeps out 1, which would pass the bit test.
        Assert.All(Configs.TLifes2.Values, l => Assert.True(l.Number >= 2 && (l.Number & (l.Number - 1)) == 0 && l.Percent > 0, $"row {l.ID}"));
    }

    [Fact]
    public void Each_of_the_six_achievement_chains_runs_at_least_8_rising_steps()
    {
        for (var type = 1; type <= 6; type++)
        {
            var steps = Configs.TAchives.Values.Where(a => a.Type == type).ToList();
            // Starts at the type's first row and follows Next until it is 0. Each link must name
            // an existing row of the same type.
            var chain = new List<TAchive> { steps[0] };
            while (chain[^1].Next != 0)
            {
                Assert.True(Configs.TAchives.TryGetValue(Configs.Key(chain[^1].Next), out var next), $"step {chain[^1].ID} names {chain[^1].Next}");
                Assert.Equal(type, next.Type);
                chain.Add(next);
            }

            Assert.True(chain.Count >= 8, $"type {type} has {chain.Count} steps");
            // The walked chain must contain exactly the rows of this type, so a step that no other
            // step leads to is found here.
            Assert.Equal(steps.Select(s => s.ID).Order(), chain.Select(s => s.ID).Order());
            // The last two digits of an id are the step number, counted from 1 without gaps along
            // the chain.
            Assert.Equal(Enumerable.Range(1, chain.Count), chain.Select(s => s.ID % 100));
            Assert.All(chain.Zip(chain.Skip(1)), p => Assert.True(p.Second.Value > p.First.Value && p.Second.Item > p.First.Item, $"step {p.Second.ID}"));
            Assert.True(chain[0].Value > 0 && chain[0].Item > 0);
        }
        // The loop above only looks at types 1 to 6, so a row with another type would otherwise go
        // unnoticed.
        Assert.All(Configs.TAchives.Values, a => Assert.InRange(a.Type, 1, 6));
    }

    [Fact]
    public void Tasks_are_100101_to_100105_and_sign_in_days_1_to_7()
    {
        Assert.Equal([100101, 100102, 100103, 100104, 100105], Configs.TTasks.Values.Select(t => t.ID));
        Assert.All(Configs.TTasks.Values, t => Assert.True(t.Value > 0 && t.Item > 0, $"task {t.ID}"));
        Assert.Equal(Enumerable.Range(1, 7), Configs.TActivitys.Values.Select(a => a.ID));
        Assert.All(Configs.TActivitys.Values, a => Assert.True(a.Item > 0, $"day {a.ID}"));
    }

    [Fact]
    public void Every_text_key_the_tables_and_screens_use_is_translated_in_all_eight_columns()
    {
        // Collects keys from achievements, tasks, sign-in days and link levels, then the listed
        // ones and the generated run TXT_NO_40301 to TXT_NO_40310.
        var referenced = Configs.TAchives.Values.SelectMany(a => new[] { a.Title, a.Desc })
            .Concat(Configs.TTasks.Values.Select(t => t.Desc))
            .Concat(Configs.TActivitys.Values.Select(a => a.Desc))
            .Concat(Configs.TG003.Values.Select(l => l.Lang))
            .Concat(s_namedKeys)
            .Concat(Enumerable.Range(1, 10).Select(i => $"TXT_NO_403{i:00}"));

        Assert.All(referenced, key => Assert.True(Configs.TLanguages.ContainsKey(key), $"{key} has no text"));
        // Covers each row of the language table, including those that nothing above refers to.
        Assert.All(Configs.TLanguages.Values, t =>
        {
            Assert.Matches(KeyPattern(), t.ID);
            string[] columns = [t.L_ZH_CN, t.L_ZH_TW, t.L_EN, t.L_ID, t.L_HI, t.L_PT, t.L_JP, t.L_RU];
            Assert.All(columns, c => Assert.False(string.IsNullOrWhiteSpace(c), $"{t.ID} has an empty column"));
            // English sets the standard. A translation that lost or gained a placeholder would
            // show wrong text or fail when formatted.
            var placeholders = Placeholders(t.L_EN);
            Assert.All(columns, c => Assert.True(Placeholders(c) == placeholders, $"{t.ID}: \"{c}\" keeps other placeholders than \"{t.L_EN}\""));
        });
    }

    [Fact]
    public void Sound_ids_point_at_clips_once_the_sound_table_ships()
    {
        // With no sound table loaded there are no rows, and Assert.All passes on an empty
        // collection.
        Assert.All(Configs.TSounds.Values, s => Assert.True(m_shipped.Locate(s.Path) is not null, $"{s.ID}: {s.Path}"));
    }

    /// <summary>
    /// Sorts the placeholders so that word order may differ between languages: "{1} of {0}" and
    /// "{0}: {1}" both give "{0},{1}". Repeats count, and so does a format suffix, so "{0:00}"
    /// differs from "{0}".
    /// </summary>
    private static string Placeholders(string text) => string.Join(",", PlaceholderPattern().Matches(text).Select(m => m.Value).Order());

    [GeneratedRegex(@"^TXT_NO_\d{5}$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex(@"\{\d+[^}]*\}")]
    private static partial Regex PlaceholderPattern();
}
