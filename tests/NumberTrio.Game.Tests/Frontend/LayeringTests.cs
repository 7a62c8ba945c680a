/*
 * Checks how dialogs, ad panels, the consent card, the guide mask and toasts share the screen.
 * Modal things sit on the one stack in DialogManager, whose top entry receives the back key and
 * whose sorting orders follow the stack. Tests open real screens or bare nodes, press Back one
 * step at a time and read Dialogs.Top, the sorting orders and the state of the game beneath. The
 * toast tests compare screen rectangles instead, so that messages and dialog buttons do not
 * overlap.
 */
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Merge;

using UiUtils = NumberTrio.Game.Frontend.Utils;

namespace NumberTrio.Game.Tests.Frontend;

/// <summary>One stack for every modal thing, one back-key rule, and toasts that keep off the buttons.</summary>
public sealed class LayeringTests : MainSceneFixture
{
    /// <summary>
    /// Usable only once the game has been opened, as OpenGame01 does; before that the lookup has no
    /// view to return.
    /// </summary>
    private G001 Game01 => Main.gameContral!.m_gameDict[1].GetBehaviour<G001>()!;

    /// <summary>
    /// Writes the stored values before Boot, so that the scene and the game start from them, then
    /// opens the game by tapping Play and waits a second for it to come in. With guideDone false
    /// the guide mask is left covering the game.
    /// </summary>
    private void OpenGame01(bool guideDone = true, int diamonds = 0)
    {
        // With this key at 1 the tap on Play goes straight to the game; without it the G00103 page
        // comes first.
        Store.SetInt(G00103.KEY, 1);
        Store.SetInt(M001.GUIDE_KEY, guideDone ? 1 : 0);
        Store.SetInt(GM.KEY_DIAMOND, diamonds);
        Boot();
        Seconds(0.6f);
        Tap(Main.m_btn_start!);
        Seconds(1f);
        Assert.True(Game01.Node.ActiveInHierarchy);
    }

    private Node SettingsButton => Find<Node>("panel_top/top_bar/btn_setting");

    [Fact]
    public void A_modal_ad_panel_is_closed_by_the_back_key_before_the_game_beneath_pauses()
    {
        OpenGame01();
        var box = ConsentFormView.Modal("box");
        Stage.Root.AddChild(box);
        var panel = new NodePanel(box, modal: true);
        // Making a modal panel visible is what puts its box on the dialog stack; adding the box to
        // the stage does not.
        panel.Visible = true;
        Frames(1);
        Assert.Same(box, Dialogs.Top);

        Back();
        // Back has to hide the panel itself as well as empty the stack, or the box would stay
        // drawn with nothing left to close it.
        Assert.False(panel.Visible);
        Assert.False(Dialogs.IsShow());
        // Only the next back reaches the game: its pause dialog.
        Back();
        Assert.NotNull(Dialogs.Top?.GetBehaviour<Pause>());
    }

    [Fact]
    public void A_modal_ad_panel_shown_before_the_main_scene_joins_its_stack_when_it_comes()
    {
        // The rate-us prompt opens while the splash still shows, before any dialog stack exists.
        NumberTrio.Game.Platform.ScreenPorts.Dialogs = null;
        var box = ConsentFormView.Modal("box");
        Stage.Root.AddChild(box);
        var panel = new NodePanel(box, modal: true);
        panel.Visible = true;
        Store.SetInt(G00103.KEY, 1);
        // Boot brings the dialog stack into being. The panel was made visible earlier and is not
        // shown again, so it must be picked up from its waiting state.
        Boot();
        Assert.Same(box, Dialogs.Top);

        Back();
        Assert.False(panel.Visible);
        Assert.False(Dialogs.IsShow());
    }

    [Fact]
    public void The_consent_card_asked_before_the_main_scene_holds_the_back_key_and_the_key_card_opens_above_it()
    {
        NumberTrio.Game.Platform.ScreenPorts.Dialogs = null;
        var consent = new ConsentFormView(Stage);
        bool? answer = null;
        consent.Show(allowed => answer = allowed);
        // Stored after the question is already open but before Boot, which is when the main scene
        // comes up.
        Store.SetInt(G00103.KEY, 1);
        Boot();
        Assert.Same(consent.Current, Dialogs.Top);

        // The question must be answered: the back key leaves it open.
        Back();
        Assert.Same(consent.Current, Dialogs.Top);
        // A null answer shows that the callback has not run: Back neither closed the card nor
        // counted as a refusal.
        Assert.Null(answer);

        HelpCard.Open(Stage);
        Frames(1);
        var card = Dialogs.Top!;
        Assert.NotNull(card.GetBehaviour<HelpCard>());
        // The dialog's order is read from its parent, the consent card's from the node itself. A
        // layer on the stack carries its own order, while a dialog is held by a parent that does.
        Assert.True(card.Parent!.SortingOrder > consent.Current!.SortingOrder, "the key card is drawn beneath the consent card");
        Back();
        Assert.Same(consent.Current, Dialogs.Top);
    }

    [Fact]
    public void A_full_screen_ad_over_a_dialog_takes_the_ring_and_the_back_key_and_the_key_card_opens_above_it()
    {
        OpenGame01();
        Back();
        var pause = Dialogs.Top!;
        Assert.NotNull(pause.GetBehaviour<Pause>());
        Seconds(0.5f);

        // An interstitial over the open dialog, as the game-over dialog gets one.
        var network = new SimulatedAdNetwork("main", new SimulatedNetworkSettings { AdSeconds = 30 }, Scheduler, Store, new Random(1));
        var view = new FullScreenAdView(Stage);
        network.AdView = view;
        var ad = new SimulatedFullScreenAd(network, "int", NumberTrio.Game.Platform.AdFormat.Interstitial);
        // The ad lasts 30 seconds, far beyond the frames run below, so it cannot end by itself
        // before the last Back.
        ad.Show();
        Frames(1);
        var window = view.Current!;
        Assert.Same(window, Dialogs.Top);
        // The ad has to be above the toasts, and the key card is checked to be above the ad, which
        // puts the card above both.
        Assert.True(window.SortingOrder > DialogManager.TOAST_ORDER, "a toast is drawn over the ad");

        // The ring is on the ad's buttons, not lost on the covered dialog.
        Stage.Input.PressKey(NumberTrio.Engine.Input.Key.Tab);
        Frames(1);
        Assert.True(Stage.Focus.Current?.IsDescendantOf(window), $"the ring is on {Stage.Focus.Current}");

        HelpCard.Open(Stage);
        Frames(1);
        var card = Dialogs.Top!;
        Assert.NotNull(card.GetBehaviour<HelpCard>());
        Assert.True(card.Parent!.SortingOrder > window.SortingOrder, "the key card is drawn beneath the ad");
        Back();
        // The first Back closes only the key card, and the ad is on top again.
        Assert.Same(window, Dialogs.Top);

        // The back key ends the ad as its close button does; the dialog beneath stays open.
        Back();
        Assert.True(window.IsDestroyed);
        // The network must also forget the ad; a destroyed window alone would leave it believing
        // that one is still showing.
        Assert.Null(network.Showing);
        Assert.Same(pause, Dialogs.Top);
    }

    [Fact]
    public void The_back_key_during_prop_selection_drops_the_prop_and_opens_no_pause()
    {
        // With an empty purse a prop can open the free-diamond offer instead, as the bomb does in
        // a later test, so the purse is filled here.
        OpenGame01(diamonds: 1000);
        Tap(Game01.PropButton(2)!.Find("face")!);
        Assert.Equal(2, Game01.Model.CurPropId);
        Assert.True(Main.panel_handle!.ActiveInHierarchy);
        // The overlay is above the bars: the settings button cannot be reached.
        Assert.NotSame(SettingsButton, Stage.HitTest(ScreenCentre(SettingsButton)));

        Back();
        // One Back must undo the whole selection: the prop id in the model, the overlay and the
        // mark on the button. An empty stack afterwards shows that the same key press did not go
        // on to open the pause dialog.
        Assert.Equal(0, Game01.Model.CurPropId);
        Assert.False(Main.panel_handle.ActiveInHierarchy);
        Assert.False(Game01.PropButton(2)!.Find("img01")!.ActiveSelf);
        Assert.False(Dialogs.IsShow());
    }

    [Fact]
    public void The_guide_mask_covers_the_bars_and_the_back_key_leaves_it_alone()
    {
        OpenGame01(guideDone: false);
        Assert.True(Game01.m_mask.ActiveInHierarchy);
        var hit = Stage.HitTest(ScreenCentre(SettingsButton));
        // The hit may be the mask itself or something inside it; either way the settings button
        // gets no tap.
        Assert.True(hit == Game01.m_mask || hit!.IsDescendantOf(Game01.m_mask), $"hit {hit}");
        Back();
        Assert.False(Dialogs.Top?.GetBehaviour<Pause>() is not null);
        Assert.True(Game01.m_mask.ActiveInHierarchy);
        // The guide's own tip says what to do: no "choose an option" on top of it.
        Assert.Empty(Toasts.ToastList);
        // A dialog opened over the guide still draws above it and closes first.
        UiUtils.ShowConfirm(null, "TXT_NO_50001", true);
        Frames(20);
        Assert.True(Dialogs.Top!.OverrideSorting || Dialogs.Top.Parent!.OverrideSorting);
        Assert.True(Dialogs.Top.Parent!.SortingOrder > Game01.m_mask.SortingOrder);
        Back();
        // The mask is an entry on the stack like any dialog, so closing the confirm box uncovers
        // it there.
        Assert.Same(Game01.m_mask, Dialogs.Top);
    }

    [Fact]
    public void Entries_draw_one_above_the_other_and_a_layer_leaving_from_the_middle_closes_the_gap()
    {
        Boot();
        UiUtils.ShowConfirm(null, "TXT_NO_50001", true);
        var layer = Stage.Root.AddChild(new Node("layer"));
        // The third argument is the action that hides the layer, given by the caller because the
        // stack only holds the node.
        Dialogs.ShowLayer(layer, false, () => layer.SetActive(false));
        UiUtils.ShowConfirm(null, "TXT_NO_50013", true);
        var orders = Dialogs.m_childs.Select(e => e.parent.SortingOrder).ToList();
        // The list runs from newest to oldest, so three entries read +2, +1, +0 above
        // DIALOG_ORDER.
        Assert.Equal([DialogManager.DIALOG_ORDER + 2, DialogManager.DIALOG_ORDER + 1, DialogManager.DIALOG_ORDER], orders);

        Assert.True(Dialogs.RemoveLayer(layer));
        // A node that leaves the stack gives up its own sorting and is drawn in tree order again.
        Assert.False(layer.OverrideSorting);
        // The top dialog drops from +2 to +1 to fill the gap, while the bottom one keeps +0.
        Assert.Equal([DialogManager.DIALOG_ORDER + 1, DialogManager.DIALOG_ORDER], Dialogs.m_childs.Select(e => e.parent.SortingOrder));
        // Removing a layer that is no longer there reports false and does not throw.
        Assert.False(Dialogs.RemoveLayer(layer));
    }

    [Fact]
    public void One_release_of_the_back_key_closes_one_dialog_however_many_screens_listen()
    {
        Boot();
        UiUtils.ShowConfirm(null, "TXT_NO_50001", true);
        UiUtils.ShowConfirm(null, "TXT_NO_50013", true);
        Back();
        Assert.Equal(1, Dialogs.Count);
    }

    [Fact]
    public void The_same_message_again_refreshes_its_toast_instead_of_stacking_a_copy()
    {
        Boot();
        for (int i = 0; i < 7; i++)
        {
            // Seven calls 0.4 s apart span 2.8 s, longer than one toast lives, so the survivor
            // must have been refreshed on the way.
            ToastManager.Show("TXT_NO_50001", true);
            Seconds(0.4f);
        }
        var toast = Assert.Single(Toasts.ToastList);
        // Refreshed 0.4 s ago: fully shown still, and alive for its whole time from now.
        Assert.Equal(1f, toast.text!.Alpha * toast.Node.Alpha, 2);
        // Counted from the last refresh, the toast is alive at 0.4 + 1.9 = 2.3 s and gone at 2.6
        // s.
        Seconds(1.9f);
        Assert.Single(Toasts.ToastList);
        Seconds(0.3f);
        Assert.Empty(Toasts.ToastList);
        ToastManager.Show("TXT_NO_50013", true);
        ToastManager.Show("TXT_NO_50001", true);
        // Different messages do stack; only a repeated one is merged.
        Assert.Equal(2, Toasts.ToastList.Count);
    }

    [Fact]
    public void The_reason_for_the_free_diamond_offer_is_toasted_clear_of_its_buttons()
    {
        // Game 01's bomb with an empty purse: the offer opens over the board, and a toast says why.
        OpenGame01(diamonds: 0);
        // Consent is not required here, so no consent question takes the top of the stack from the
        // offer. The fixed seed repeats the same random sequence on each run.
        var ads = DesktopAds.Create(new AdSettings { Primary = new() { ConsentRequired = false } }, random: new Random(1));
        AdScreens.Attach(ads, Stage);
        ads.Start();
        Tap(Game01.PropButton(1)!.Find("face")!);
        Seconds(0.4f);
        var offer = Dialogs.Top ?? throw new InvalidOperationException("No free-diamond offer");
        Assert.Contains(Toasts.ToastList, t => t.text!.Text == Game.Utils.Language.GetText("TXT_NO_50001"));
        var controls = ScreenRects.ControlBounds(offer)!.Value;
        foreach (var toast in Toasts.ToastList.Where(t => t.Node.ActiveInHierarchy))
        {
            // An overlap needs both a positive width and a positive height, so a toast that only
            // touches the edge of the controls passes.
            var cut = ScreenRects.Of(toast.image!).Intersect(controls);
            Assert.False(cut.Width > 0f && cut.Height > 0f, $"{toast.text!.Text} covers the offer's buttons at {controls}");
        }
    }

    // The settings fill the screen with rows: one toast finds room under them, not a stack of four.
    public static TheoryData<string, int> Dialogs_with_buttons_low => new()
    {
        { UiUtils.CONFIRM, 4 }, { UiUtils.CONFIRM02, 4 }, { UiUtils.PAUSE, 4 }, { Setting.SETTING, 1 },
    };

    [Theory]
    [MemberData(nameof(Dialogs_with_buttons_low))]
    public void Toasts_shown_over_a_dialog_cover_none_of_its_buttons(string template, int toasts)
    {
        Boot();
        Dialogs.show(Stage.Templates.Instantiate(template)!, false);
        // Long and short words: the short one is narrower than any narrowed toast.
        foreach (var (text, isID) in new[] { ("Hi", false), ("TXT_NO_50014", true), ("TXT_NO_50001", true), ("TXT_NO_50013", true) }.Take(toasts))
        {
            // "Hi" is shown as it stands, the others are looked up as text keys. The settings row
            // of the data takes only one toast, which is "Hi".
            ToastManager.Show(text, isID);
        }
        // Dialog and toasts get 24 frames to move into place before their rectangles are measured.
        Seconds(0.4f);
        var controls = ScreenRects.ControlBounds(Dialogs.Top!)!.Value;
        var safe = SafeArea.Current!.ScreenRect;
        foreach (var toast in Toasts.ToastList)
        {
            var r = ScreenRects.Of(toast.image!);
            Assert.False(r.Intersect(controls).Width > 0f && r.Intersect(controls).Height > 0f, $"{toast.text!.Text} at {r} covers the buttons at {controls}");
            // Only the top and bottom edges are held to the safe area here.
            Assert.True(r.Y >= safe.Y && r.YMax <= safe.YMax, $"{r} leaves the safe area {safe}");
        }
    }
}
