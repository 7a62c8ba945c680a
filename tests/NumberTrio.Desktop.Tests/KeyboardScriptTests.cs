using NumberTrio.Desktop.Scripting;
using NumberTrio.Desktop.Storage;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Utils;

namespace NumberTrio.Desktop.Tests;

/// <summary>
/// Runs alone, after the tests that run side by side: its walk keeps a game busy for a minute or
/// more, and beside it the timed real-game tests (a SIGTERM within seconds of the start) miss their marks.
/// </summary>
[CollectionDefinition(nameof(LongGameRuns), DisableParallelization = true)]
public sealed class LongGameRuns;

/// <summary>The shipped scripts, and the walk through the whole game by keys alone.</summary>
[Collection(nameof(LongGameRuns))]
public class KeyboardScriptTests
{
    private static string Scripts => Path.Combine(AppContext.BaseDirectory, "scripts");

    private static readonly ScriptVerb[] s_pointer = [ScriptVerb.Down, ScriptVerb.Drag, ScriptVerb.Up, ScriptVerb.Click];

    [Fact]
    public void Every_shipped_script_parses_and_the_keys_only_walk_has_no_pointer_command()
    {
        string[] files = Directory.GetFiles(Scripts, "*.txt");
        Assert.NotEmpty(files);
        foreach (string file in files) InputScript.Parse(InputScript.ReadText(file));

        var walk = InputScript.Parse(InputScript.ReadText(Path.Combine(Scripts, "keyboard_only.txt")));
        Assert.DoesNotContain(walk, c => s_pointer.Contains(c.Verb));
        Assert.Contains(walk, c => c.Verb == ScriptVerb.Key);
    }

    [RealWindowFact]
    public void The_keys_only_walk_plays_the_three_games_changes_the_settings_and_claims_on_a_page()
    {
        string dir = Directory.CreateTempSubdirectory("numbertrio-keys-").FullName;
        try
        {
            string script = Path.Combine(Scripts, "keyboard_only.txt");
            string data = Path.Combine(dir, "data");
            (int code, string output) = RealWindow.RunIn(dir, TimeSpan.FromMinutes(5), "--data-dir", data, "--seed", "3", "--script", script);
            Assert.True(code == 0, output);
            int shots = InputScript.Parse(InputScript.ReadText(script)).Count(c => c.Verb == ScriptVerb.Shot);
            Assert.Equal(shots, Directory.GetFiles(Path.Combine(dir, "out", "keys"), "*.png").Length);

            using var save = SaveStore.Open(data);
            var store = save.Store;
            // A score in Game 01 and Game 02, and Game 03's guide board solved.
            string[] records = store.GetString(GM.KEY_RECORD_SCORE).Split(',');
            Assert.True(int.Parse(records[0]) > 0 && int.Parse(records[1]) > 0, store.GetString(GM.KEY_RECORD_SCORE));
            Assert.Equal(30001, int.Parse(records[2]));
            Assert.Equal(1, store.GetInt("LocalData_guide_game02"));
            // The settings as the keys left them: music at 70 % and muted, effects at 50 %, symbols on, English again.
            Assert.Equal((70, 0, 50, 1), (store.GetInt(AudioManager.KEY_MUSIC_VOLUME), store.GetInt(AudioManager.KEY_MUSIC, 1),
                store.GetInt(AudioManager.KEY_EFFECT_VOLUME), store.GetInt(AccessibilitySettings.KEY_COLOR_SYMBOLS)));
            Assert.Equal(Language.ENGLISH, store.GetInt(Language.KEY_LANGUAGE_ID));
            // An achievement claimed: its record moved on to the next stage.
            Assert.Contains(Enumerable.Range(1, 12), n =>
                store.GetString($"LocalData_Achive_{n}") is { Length: > 0 } rec && int.Parse(rec.Split(',')[2]) != (n * 100) + 1);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
