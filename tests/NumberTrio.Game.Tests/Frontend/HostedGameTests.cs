/*
 * Plugs a recording game into the host and drives the main scene through taps, keys and global
 * events to see which callbacks reach the game, and in what order. The constructor registers the
 * game and its template, but each test calls Boot itself, so that store values and templates can
 * be put in place first. Recording writes its callbacks as strings into one list, and comparing
 * that whole list catches missing, extra and misplaced calls alike. HostedModelTests stands apart:
 * it needs no scene and checks the shared model instances of two games.
 */
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Tests.Frontend;

/// <summary>
/// The host, the main scene and the game-over dialog reach a game only through its registration:
/// a recording game under the Game 02 card (page 0) stands for any game plugged in.
/// </summary>
public sealed class HostedGameTests : MainSceneFixture
{
    private const string TEMPLATE = "Prefabs/TestGame";
    private readonly Recording m_game = new();

    public HostedGameTests()
    {
        Stage.Templates.Register(TEMPLATE, () => new Node("TestGame"));
        HostedGames.Register(m_game);
    }

    private GameList List => Main.gameContral!;

    private sealed class Recording : IHostedGame
    {
        /// <summary>
        /// One list for the logged callbacks keeps their order relative to each other. Tests that
        /// start the game only as preparation clear it afterwards, so "created 0" does not show up
        /// in their expectations.
        /// </summary>
        public readonly List<string> Calls = new();
        public Node? View;
        public string? Entry;
        public string? Tip;

        public int GameId => 2;
        public string Template => TEMPLATE;
        public string? PropTipKey => Tip;
        /// <summary>
        /// Not logged in Calls, so a test can demand an empty list even though the host has asked
        /// for the entry page. Null, the default, lets the start go on to the game's own view.
        /// </summary>
        public string? EntryPage(int value) => Entry;

        public void OnViewCreated(Node view, int value)
        {
            View = view;
            Calls.Add($"created {value}");
        }

        public void StartNewGame(int value) => Calls.Add($"new {value}");
        public void OnClickReturn(GameList host) => Calls.Add("return");
        public void SetPaused(bool paused) => Calls.Add($"paused {paused}");
        /// <summary>
        /// Reads the saved game id at the moment of the call. The game-over test never sets that id
        /// itself, so "revive 2" also shows that it was already in place when the game was revived.
        /// </summary>
        public void Revive() => Calls.Add($"revive {GM.GetInstance().GetSavedGameID()}");
        public void ShowResults(Stage stage) => Calls.Add("results");
    }

    private void StartFromCard()
    {
        // The start button acts on the card in view, so the list has to stand on page 0 before the
        // tap.
        Main.gameview!.ScrollToPage(0, null, false);
        Tap(Main.m_btn_start!);
        Frames(1);
    }

    [Fact]
    public void A_card_makes_the_games_view_once_under_the_host_and_later_starts_reuse_it()
    {
        Boot();
        StartFromCard();
        Assert.Same(List.m_gameDict[2], m_game.View);
        Assert.Same(Main.content, m_game.View!.Parent);
        Assert.True(Main.BarsAreOut());

        // The value is passed through as given: 7 must arrive as "new 7" and 0 as "new 0". The
        // first start logged only "created 0", so making the view does not also call StartNewGame.
        List.LoadGame(2, 7, true);
        List.LoadGame(2, 0, true);
        Assert.Equal(["created 0", "new 7", "new 0"], m_game.Calls);
        // An empty toast list shows that the start did not fall back to the message for a card
        // with no game.
        Assert.Empty(Toasts.ToastList);
    }

    [Fact]
    public void A_game_with_an_entry_page_opens_the_page_instead()
    {
        Store.SetInt(MainScene.GUIDE_KEY, 1);
        m_game.Entry = "G00103";
        Boot();
        StartFromCard();
        Assert.NotNull(Main.Page("G00103"));
        // With an entry page the host must neither make the view nor start a game, so nothing is
        // logged and the dictionary below has no entry for id 2.
        Assert.Empty(m_game.Calls);
        Assert.False(List.m_gameDict.ContainsKey(2));
    }

    [Fact]
    public void The_running_game_takes_the_return_button_the_level_up_pause_and_the_prop_tip()
    {
        Boot();
        StartFromCard();
        // Neither the return tap nor the events below name a game; the saved id marks game 2 as
        // the running one.
        GM.GetInstance().SetSavedGameID(2);
        m_game.Calls.Clear();

        Tap(List.m_btn_return!);
        // With no level-up dialog to show (a build without it), the game is let go at once.
        Stage.Templates.Unregister("Prefabs/LevelUp");
        GlobalEventHandle.EmitAddExpHandle(true);
        Assert.Equal(["return", "paused True", "paused False"], m_game.Calls);

        // Set long after registration and start, so the tip shown proves that the key is read when
        // the prop event arrives and not kept from earlier.
        m_game.Tip = "TXT_NO_50040";
        GlobalEventHandle.EmitDoUseProps(false, [Main.panel_cotent!.AddChild(new Image("cell"))]);
        Assert.Equal(Language.GetText("TXT_NO_50040"), Main.panel_handle!.Find<Label>("txt_tips")!.Text);
    }

    [Fact]
    public void A_level_up_holds_the_game_while_its_dialog_is_open_and_the_back_key_lets_it_go()
    {
        Stage.Templates.Register("Prefabs/LevelUp", () => new Image("LevelUp"));
        Boot();
        StartFromCard();
        GM.GetInstance().SetSavedGameID(2);
        m_game.Calls.Clear();

        GlobalEventHandle.EmitAddExpHandle(true);
        Frames(2);
        // Still only one entry after two frames: the pause has to last as long as the dialog is
        // open, unlike the case without a dialog, where the release follows at once.
        Assert.Equal(["paused True"], m_game.Calls);

        Stage.Input.PressKey(Engine.Input.Key.Back);
        Frames(2);
        Assert.Equal(["paused True", "paused False"], m_game.Calls);
        Assert.False(Dialogs.IsShow());
    }

    [Fact]
    public void With_no_game_registered_for_the_card_it_says_the_game_is_coming()
    {
        Boot();
        // Cleared after Boot, so the card must look the game up when it is started and not rely on
        // what was registered during boot.
        HostedGames.Clear();
        StartFromCard();
        Assert.Equal(Language.GetText(MainScene.TXT_GAME_SOON), Assert.Single(Toasts.ToastList).text!.Text);
        Assert.Empty(List.m_gameDict);
    }

    [Fact]
    public void The_game_over_dialog_revives_and_shows_the_results_of_the_game_it_was_opened_for()
    {
        Boot();
        var revive = Stage.Templates.Instantiate<Finish>(Finish.PREFAB)!;
        revive.Load(2, 64);
        Dialogs.show(revive.Node, true);
        Frames(1);
        revive.ReviveAfterAd();
        // Thirty frames give the dialog time to close and be destroyed, which the assertions below
        // depend on.
        Frames(30);
        Assert.Equal(["revive 2"], m_game.Calls);
        Assert.True(revive.Node.IsDestroyed);

        var decline = Stage.Templates.Instantiate<Finish>(Finish.PREFAB)!;
        decline.Load(2, 64);
        Dialogs.show(decline.Node, true);
        Frames(1);
        decline.ShowFinish();
        Frames(30);
        // Calls is not cleared between the two dialogs, so this also proves that declining adds
        // "results" without a second revive.
        Assert.Equal(["revive 2", "results"], m_game.Calls);
    }
}

/// <summary>Models made off the screen (the tools' parallel games) never become the hosted one.</summary>
public sealed class HostedModelTests : ServiceFixture
{
    [Fact]
    public void Only_the_screen_sets_the_hosted_model_whatever_runs_in_parallel()
    {
        var merge = new M001();
        var drop = new M002();
        M001.SetInstance(merge);
        M002.SetInstance(drop);
        // The 256 model pairs are built on several threads while the hosted ones are set. A
        // constructor that stored itself as the shared instance would replace merge or drop and
        // fail the checks below.
        Parallel.For(0, 256, i =>
        {
            _ = new M001(null, GameRandom.Seeded(i));
            _ = new M002(null, GameRandom.Seeded(i));
        });
        Assert.Same(merge, M001.GetInstance());
        Assert.Same(drop, M002.GetInstance());

        // Clearing the instance separates the two accessors: Current answers null, while
        // GetInstance throws, so code that may run without a hosted game has to ask Current.
        M001.SetInstance(null);
        Assert.Null(M001.Current);
        Assert.Throws<InvalidOperationException>(M001.GetInstance);
    }
}
