/*
 * Drives the leaderboard page, its name dialog and the online switch, then checks the widgets and
 * the recorded HTTP calls. A test first arranges the profile, server settings and scores, then
 * calls Boot, then opens the page or dialog, with Frames and Seconds advancing the scene so that
 * changes settle. Services.Http and the LeaderboardProfile settings are shared beyond one test, so
 * the constructor sets them and Dispose replaces them.
 */
using NumberTrio.Engine.Platform;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Leaderboard;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Tests.Frontend;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Tests.Leaderboard;

/// <summary>The leaderboard page in the real main scene, over a network that records what is asked of it.</summary>
public sealed class LeaderboardPageTests : MainSceneFixture
{
    private sealed class RecordingHttp : IHttp
    {
        public readonly List<string> Gets = new();
        public readonly List<List<KeyValuePair<string, string>>> Posts = new();

        public void Get(string url, Action<HttpReply> done)
        {
            Gets.Add(url);
            // The callback runs before Get returns, so no test has to wait for a reply. The row's
            // device id equals the one the page sends, which is what makes it the highlighted row.
            done(new HttpReply(200, """{"leaderboard":[{"username":"Ann","device_id":"headless","score":40}]}"""));
        }

        public void PostForm(string url, IReadOnlyDictionary<string, string> fields, Action<HttpReply> done)
        {
            // The fields are copied as an ordered list because a test checks their order as well
            // as their values.
            Posts.Add(fields.ToList());
            done(new HttpReply(200, "{}"));
        }
    }

    /// <summary>
    /// The two addresses differ only in the game part, so a recorded URL shows which board was
    /// asked for.
    /// </summary>
    private const string Board1 = "http://127.0.0.1:9/game01/leaderboard/leaderboard.php";
    private const string Board2 = "http://127.0.0.1:9/game02/leaderboard/leaderboard.php";
    private readonly RecordingHttp m_http = new();

    public LeaderboardPageTests()
    {
        // The base constructor has already run, so this replaces the network the fixture set up.
        // Fresh settings hold no board address, which counts as having no server.
        Services.Http = m_http;
        LeaderboardProfile.Settings = new LeaderboardSettings();
    }

    public override void Dispose()
    {
        Services.Http = new NoHttp();
        LeaderboardProfile.Settings = new LeaderboardSettings();
        base.Dispose();
    }

    /// <summary>
    /// Boards are keyed by the game number as a string.
    /// </summary>
    private static void WithServer() => LeaderboardProfile.Settings = new LeaderboardSettings
    {
        boards = new() { ["1"] = new BoardAddress { getApiUrl = Board1 }, ["2"] = new BoardAddress { getApiUrl = Board2 } },
    };

    private LeaderboardPage OpenPage(int game)
    {
        LeaderboardPage.Open(game);
        Frames(3);
        var page = Main.Page(LeaderboardPage.PAGE)?.GetBehaviour<LeaderboardPage>();
        Assert.NotNull(page);
        // Finding the behaviour is not enough: a page can exist while hidden, so callers are only
        // handed one that is active.
        Assert.True(page.Node.ActiveInHierarchy);
        return page;
    }

    /// <summary>
    /// The missing server outranks the switched-off setting: with neither server nor online, the
    /// reason is still the missing server.
    /// </summary>
    [Theory]
    [InlineData(false, false, LeaderboardPage.TXT_OFF_NO_SERVER)]
    [InlineData(true, false, LeaderboardPage.TXT_OFF_SETTING)]
    [InlineData(false, true, LeaderboardPage.TXT_OFF_NO_SERVER)]
    public void Offline_it_says_why_and_shows_the_devices_top_ten_without_touching_the_network(bool server, bool online, string reason)
    {
        if (server) WithServer();
        LeaderboardProfile.Online = online;
        LeaderboardProfile.Name = "Ann";
        // Twelve scores go in unsorted. Sorted they run 90, 30, 14, 13, 12, 11, 10, 9, 8, 7, 5, 0,
        // so the tenth row shows 7 and the last two drop out.
        foreach (int score in new[] { 5, 90, 0, 30, 12, 7, 8, 9, 10, 11, 13, 14 }) LeaderboardProfile.Record(1, score);
        Boot();
        var page = OpenPage(1);

        Assert.Null(page.Board);
        Assert.True(page.m_offline!.ActiveSelf);
        Assert.Equal(reason, page.m_offlineReason!.Key);
        Assert.Equal(["1.   90", "2.   30", "3.   14"], page.m_offlineRows.Take(3).Select(r => r.Text));
        Assert.Equal("10.   7", page.m_offlineRows[9].Text);
        Assert.Empty(m_http.Gets);
        Assert.Empty(m_http.Posts);
    }

    [Fact]
    public void Online_with_a_name_it_submits_the_games_real_best_and_each_tab_has_its_own_board()
    {
        WithServer();
        LeaderboardProfile.Name = "Ann";
        LeaderboardProfile.Online = true;
        // The posted 321 must come from this saved game record, since nothing is recorded in the
        // profile's own list.
        GM.GetInstance().SaveScoreRecord(1, 321);
        Boot();
        var page = OpenPage(1);

        Assert.NotNull(page.Board);
        // Two reads are expected, the board and this device's entry. Sorting them keeps the check
        // free of which is sent first.
        Assert.Equal([Board1, Board1 + "?deviceId=headless"], m_http.Gets.Order());
        // Single also fails if the score is sent twice. The country, form[2], is checked by its
        // key only.
        var form = m_http.Posts.Single();
        Assert.Equal(["username", "score", "country", "device_id"], form.Select(f => f.Key));
        Assert.Equal(("Ann", "321", "headless"), (form[0].Value, form[1].Value, form[3].Value));
        Assert.Single(page.Board!.Rows);
        Assert.True(page.Board.Rows[0].GetBehaviour<LeaderboardRow>()!.IsHighlighted);

        // Game 02 has no best yet: its board is read, nothing is sent.
        page.OnClickTab(2);
        Frames(3);
        Assert.Equal(2, page.Game);
        Assert.Contains(Board2, m_http.Gets);
        Assert.Single(m_http.Posts);
    }

    [Fact]
    public void The_name_is_asked_once_and_nothing_is_sent_without_one()
    {
        WithServer();
        LeaderboardProfile.Online = true;
        GM.GetInstance().SaveScoreRecord(1, 50);
        Boot();
        var page = OpenPage(1);
        // Opening the page asks for a name when a server is set, online is on and no name is
        // stored.
        Assert.IsType<NameDialog>(Dialogs.Top!.GetBehaviour<NameDialog>());
        Assert.Empty(m_http.Posts);

        // Cancelled: not asked again on the next opening, and still nothing goes out.
        Dialogs.Top!.GetBehaviour<NameDialog>()!.OnClickCancel();
        Seconds(0.5f);
        // Leaving the page makes the next OpenPage a real second opening. The waits let the dialog
        // and the page finish closing.
        Tap(Main.Page(LeaderboardPage.PAGE)!.Find("btn_back")!);
        Seconds(0.5f);
        OpenPage(1);
        Assert.Equal(0, Dialogs.Count);
        Assert.Empty(m_http.Posts);
        Assert.False(LeaderboardProfile.HasName);
    }

    [Fact]
    public void The_name_dialog_takes_typed_text_and_refuses_a_bad_name_with_a_toast()
    {
        Boot();
        // Null means the callback has not run, which separates a refused name from a cancelled or
        // saved one.
        bool? saved = null;
        NameDialog.Show(Stage, s => saved = s);
        Frames(2);
        var dialog = Dialogs.Top!.GetBehaviour<NameDialog>()!;

        // A blank name is refused, the dialog stays open and the three spaces remain in the field.
        Stage.Input.TypeText("   ");
        Frames(1);
        dialog.OnClickOk();
        Frames(1);
        Assert.Equal(Language.GetText(NameDialog.TXT_BAD_NAME), Toasts.ToastList.Last().text!.Text);
        Assert.Null(saved);

        // The three backspaces clear the spaces and the control character is dropped. The field
        // stops at 16 characters, ending in "_an"; the next backspace removes the "n", "X" takes
        // its place, and the return confirms.
        Stage.Input.TypeText("\b\b\bナンバー\u0007Trio_2026_and_more\bX\r");
        Seconds(0.5f);
        Assert.Equal(true, saved);
        Assert.Equal("ナンバーTrio_2026_aX", LeaderboardProfile.Name);
        Assert.Equal(0, Dialogs.Count);
    }

    [Theory]
    [InlineData(false, false, "TXT_NO_50213", false)]
    [InlineData(true, true, null, true)]
    [InlineData(true, false, "TXT_NO_50212", false)]
    public void Online_scores_turn_on_only_with_a_server_and_a_name(bool server, bool named, string? toast, bool on)
    {
        if (server) WithServer();
        if (named) LeaderboardProfile.Name = "Ann";
        Boot();
        bool changed = false;
        LeaderboardPage.SetOnline(true, Stage, () => changed = true);
        Frames(2);
        Assert.Equal(on, LeaderboardProfile.Online);
        // The callback runs only when the switch took effect, so it must agree with the stored
        // setting.
        Assert.Equal(on, changed);
        if (toast is not null) Assert.Equal(Language.GetText(toast), Toasts.ToastList.Last().text!.Text);
        // Without a name the dialog is open; a name saved there turns online scores on.
        if (server && !named)
        {
            var dialog = Dialogs.Top!.GetBehaviour<NameDialog>()!;
            dialog.m_field!.Text = "Bo";
            // Confirming the name completes the pending request, with no second call to SetOnline.
            dialog.OnClickOk();
            Seconds(0.5f);
            Assert.True(LeaderboardProfile.Online);
        }
    }

    [Fact]
    public void The_settings_open_the_page_on_game_01s_board()
    {
        Boot();
        Main.OnClickSetting();
        Seconds(0.5f);
        Tap(Dialogs.Top!.Find("btn_leaderboard")!);
        // Time for the settings dialog to close itself and the page to open; the dialog count
        // below checks the first.
        Seconds(0.6f);
        Assert.Equal(LeaderboardPage.PAGE, Main.curBtnType);
        Assert.Equal(1, Main.Page(LeaderboardPage.PAGE)!.GetBehaviour<LeaderboardPage>()!.Game);
        Assert.Equal(0, Dialogs.Count);
    }
}
