/*
 * Drives the skin page and the level-up dialog through the booted game, by taps and by stepping
 * frames, and checks what the player sees together with what the game manager and the store hold.
 * The skin tests seed the diamonds, boot, open the page and read each item's status picture; the
 * level-up tests call AddExp and answer the dialogs one after another. Seeding comes before Boot,
 * so the game starts with those values. The small properties at the top look the page or dialog up
 * again at each use, so they follow dialogs that open and close during a test.
 */
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Progression;

using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Tests.Progression;

public sealed class SkinAndLevelUpTests : ProgressionFixture
{
    private Skin SkinPage => Main.Page(Skin.PAGE)!.GetBehaviour<Skin>()!;

    /// <summary>
    /// Skin ids start at 1 and m_items at 0, so skin 2 is read from m_items[1].
    /// </summary>
    private int Shown(int skin) => SkinPage.m_items[skin - 1].Find("img_status")!.GetBehaviour<SkinStatus>()!.Shown;

    /// <summary>
    /// Null when no dialog is open or when the top one is of another kind, so the same property
    /// serves to open, to compare and to prove that the dialog has closed.
    /// </summary>
    private SkinUnLock? Unlock => TopDialog?.GetBehaviour<SkinUnLock>();

    private LevelUp? LevelDialog => TopDialog?.GetBehaviour<LevelUp>();

    private void WithDiamonds(int count) => Store.SetInt(GM.KEY_DIAMOND, count);

    [Fact]
    public void A_fresh_install_uses_skin_one_and_skin_two_is_locked()
    {
        Boot();
        OpenPage(Skin.PAGE);
        Assert.Equal(Skin.PICTURE_SELECTED, Shown(1));
        Assert.Equal(Skin.PICTURE_LOCKED, Shown(2));
    }

    /// <summary>
    /// One diamond below the price of 100 checks the boundary. The refused buy leaves the same
    /// dialog instance open, and the balance, the ownership data and the selected skin stay as they
    /// were.
    /// </summary>
    [Fact]
    public void With_99_diamonds_the_buy_says_not_enough_and_nothing_changes()
    {
        WithDiamonds(99);
        Boot();
        OpenPage(Skin.PAGE);
        Tap(SkinPage.m_items[1]);
        var unlock = Unlock ?? throw new InvalidOperationException("No unlock dialog");
        Assert.Equal("100", Caption(unlock.m_skinPrice));
        Assert.True(unlock.m_skins[1].ActiveSelf);
        Assert.False(unlock.m_skins[0].ActiveSelf);

        Tap(unlock.Node.Find("btn_buy")!);
        Assert.Contains(Text("TXT_NO_50001"), ToastTexts);
        Assert.Same(unlock, Unlock);
        Assert.Equal(99, Diamonds);
        // One entry per skin, skin 1 first. Across these tests 0 goes with an owned skin, 1 with a
        // locked one and 2 with a running trial.
        Assert.Equal([0, 1], GM.GetInstance().GetSkinData());
        Assert.Equal(1, GM.GetInstance().m_skinID);
    }

    [Fact]
    public void Buying_with_150_diamonds_leaves_50_owns_and_selects_the_skin_and_redraws_every_skinned_widget()
    {
        WithDiamonds(150);
        Boot();
        // Taken before the purchase and kept, so the later colour checks prove that this very
        // widget is recoloured, not that a new one was built in the new palette.
        var background = Find<Image>("bg");
        Assert.Equal(Palette.Day[ThemeRole.Background], background.Color);
        OpenPage(Skin.PAGE);
        Tap(SkinPage.m_items[1]);
        Tap(Unlock!.Node.Find("btn_buy")!);

        // 150 held less the price of 100.
        Assert.Equal(50, Diamonds);
        Assert.Equal([0, 0], GM.GetInstance().GetSkinData());
        Assert.Equal(2, GM.GetInstance().m_skinID);
        Assert.Null(Unlock);
        Assert.Equal(Palette.Night[ThemeRole.Background], background.Color);
        Assert.Equal(Skin.PICTURE_USABLE, Shown(1));
        Assert.Equal(Skin.PICTURE_SELECTED, Shown(2));

        // An owned skin is selected at once, without a dialog.
        Tap(SkinPage.m_items[0]);
        Assert.False(Dialogs.IsShow());
        Assert.Equal(1, GM.GetInstance().m_skinID);
        Assert.Equal(Palette.Day[ThemeRole.Background], background.Color);
    }

    [Fact]
    public void A_trial_started_on_the_first_is_still_on_on_the_fourth_and_gone_on_the_fifth()
    {
        Boot();
        OpenPage(Skin.PAGE);
        Tap(SkinPage.m_items[1]);
        Tap(Unlock!.Node.Find("btn_vedio")!);
        // The trial is granted only after the video has run, so time must pass before the skin
        // data is read.
        Seconds(5.5f);
        Assert.Equal([0, 2], GM.GetInstance().GetSkinData());
        Assert.Equal(2, GM.GetInstance().m_skinID);
        Assert.Equal(Skin.PICTURE_SELECTED, Shown(2));

        // Three day changes lead from the first to the fourth day, with the trial skin still
        // selected after each. The fourth change, below the loop, reaches the fifth day, where the
        // skin is locked again and skin 1 returns.
        for (int day = 2; day <= 4; day++)
        {
            NextDay();
            Assert.Equal(2, GM.GetInstance().m_skinID);
        }
        NextDay();
        Assert.Equal([0, 1], GM.GetInstance().GetSkinData());
        Assert.Equal(1, GM.GetInstance().m_skinID);
        Assert.Equal(Palette.Day[ThemeRole.Background], Find<Image>("bg").Color);
    }

    /// <summary>
    /// A hosted game that does nothing but note its pause calls. Its GameId of 2 must equal the
    /// m_gameId the test sets, as that is how the level-up flow finds the game to pause.
    /// </summary>
    private sealed class FakeGame : IHostedGame
    {
        /// <summary>
        /// Holds each SetPaused argument in call order, so a repeated pause or an early resume
        /// would show up as an extra entry.
        /// </summary>
        public List<bool> Pauses { get; } = new();
        public int GameId => 2;
        public string Template => "Prefabs/none";
        public string? PropTipKey => null;
        public void OnViewCreated(Node view, int value) { }
        public void StartNewGame(int value) { }
        public void OnClickReturn(GameList host) { }
        public void SetPaused(bool paused) => Pauses.Add(paused);
        public void Revive() { }
        public void ShowResults(Stage stage) { }
    }

    [Fact]
    public void Two_levels_from_one_gain_show_one_dialog_each_and_pay_each_level_once_while_the_game_waits()
    {
        var game = new FakeGame();
        HostedGames.Register(game);
        Store.SetInt(GM.KEY_LV, 3);
        Boot();
        GM.GetInstance().m_gameId = 2;

        // Level 3 needs 160, level 4 needs 200: 361 reaches level 5.
        GM.GetInstance().AddExp(361);
        Assert.Equal(5, GM.GetInstance().lv);
        Assert.Equal([true], game.Pauses);
        var first = LevelDialog ?? throw new InvalidOperationException("No level-up dialog");
        Assert.Equal(4, first.m_level);
        Assert.Equal(Text("TXT_NO_10006").Replace("{0}", "4"), Caption(first.m_txt_lv_value));
        Assert.Equal("+10", Caption(first.m_txt_awards));

        Tap(first.Node.Find("btn_ok")!);
        Assert.Equal(10, Diamonds);
        var second = LevelDialog ?? throw new InvalidOperationException("No dialog for the second level");
        Assert.Equal(5, second.m_level);
        Assert.Equal("+15", Caption(second.m_txt_awards));
        // Still a single entry: the game is not resumed between the first dialog and the second.
        Assert.Equal([true], game.Pauses);

        // The back key pays like OK, and the game goes on once the last level has closed.
        Back();
        Frames(1);
        // 10 for level 4 and 15 for level 5, each paid when its own dialog closes.
        Assert.Equal(25, Diamonds);
        Assert.False(Dialogs.IsShow());
        Assert.Equal([true, false], game.Pauses);
        Assert.Equal([("level_up", "level", "4"), ("level_up", "level", "5")], Analytics.Reports);
    }

    [Fact]
    public void Levels_raised_one_merge_at_a_time_also_get_a_dialog_each()
    {
        Boot();
        GM.GetInstance().AddExp(101);
        // This gain arrives while the dialog for level 2 is still open. That dialog must stay on
        // top, and the one for level 3 has to wait until it closes.
        GM.GetInstance().AddExp(130);
        Assert.Equal(3, GM.GetInstance().lv);
        Assert.Equal(2, LevelDialog!.m_level);
        Tap(LevelDialog.Node.Find("btn_ok")!);
        Assert.Equal(3, LevelDialog!.m_level);
        Tap(LevelDialog.Node.Find("btn_ok")!);
        Frames(1);
        Assert.Equal(20, Diamonds);
        Assert.False(Dialogs.IsShow());
    }

    [Fact]
    public void The_video_pays_five_times_once_and_with_no_video_ready_the_player_is_told()
    {
        Store.SetInt(GM.KEY_LV, 4);
        Boot();
        // Level 4 needs 200, so 201 gives exactly one level and one dialog.
        GM.GetInstance().AddExp(201);
        var dialog = LevelDialog!;
        Assert.Equal(5, dialog.m_level);

        // No ad network in this build: the double says why nothing plays.
        Tap(dialog.Node.Find("btn_double")!);
        Assert.Contains(Text("TXT_NO_50014"), ToastTexts);
        Assert.Same(dialog, LevelDialog);

        // Invoking the port directly plays the part of a finished video. The award of 15 for level
        // 5 becomes 5 × 15 = 75, and the port is null afterwards, so the same claim cannot be paid
        // a second time through it.
        ScreenPorts.GetDoubleCoins!.Invoke();
        Frames(1);
        Assert.Equal(75, Diamonds);
        Assert.False(Dialogs.IsShow());
        Assert.Null(ScreenPorts.GetDoubleCoins);
    }

    [Fact]
    public void With_a_video_ready_the_five_fold_claim_plays_it_and_pays_five_times_once()
    {
        // Only rewarded units: no interstitial comes between the dialog and its video.
        var ads = new NumberTrio.Game.Ads.AdSettings
        {
            rewardedId = "rw",
            rewardedIdHigh = "rw-high",
            Primary = new NumberTrio.Game.Ads.SimulatedNetworkSettings { FillRate = 1, LoadDelaySeconds = 0.2f, ConsentRequired = false, AdSeconds = 3 },
            Fallback = new NumberTrio.Game.Ads.SimulatedNetworkSettings { FillRate = 0 },
        };
        Boot(options: new GameBootOptions { StartAds = stage => NumberTrio.Game.Ads.DesktopAds.StartOn(stage, ads) });
        // Longer than the load delay of 0.2 s, so a video is ready before the level-up dialog
        // opens.
        Seconds(1f);
        GM.GetInstance().AddExp(101);
        var dialog = LevelDialog!;
        Assert.Equal(2, dialog.m_level);

        Tap(dialog.Node.Find("btn_double")!);
        Assert.DoesNotContain(Text("TXT_NO_50014"), ToastTexts);
        Seconds(1f);
        // One second into a three-second video nothing is paid yet. The next 2.5 s bring the total
        // to 3.5 s, past its end, and only then does the award arrive.
        Assert.Equal(0, Diamonds);
        Seconds(2.5f);
        Assert.Equal(5 * Configs.TPlayers[Configs.Key(2)].Item, Diamonds);
        Assert.False(Dialogs.IsShow());
    }
}
