/*
 * Drives the main scene with key presses and checks where the focus ring lands and what the
 * focused control then does. Each test writes its stored settings, boots, waits for the scene to
 * settle, then alternates key presses with enough frames for the animation they start. The results
 * are read from the stage's focus, the pager, the dialog stack and the store. Nodes without a
 * field of their own are looked up by name through a depth-first walk of the live scene.
 */
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Tests.Frontend;

/// <summary>Places of the main scene that keys alone must reach and work, as a player without a mouse meets them.</summary>
public sealed class KeyboardReachTests : MainSceneFixture
{
    /// <summary>
    /// Queues the key and runs one frame, because input takes effect in the stage's tick. A
    /// modifier must be held with KeyDown before this call and released after it, so that the frame
    /// sees both keys.
    /// </summary>
    private void Press(Key key)
    {
        Stage.Input.PressKey(key);
        Frames(1);
    }

    [Fact]
    public void Left_and_Right_on_Play_turn_the_cards_and_the_pager_ring_goes_round_the_card_shown()
    {
        Store.SetInt(NumberTrio.Game.Games.Merge.G00103.KEY, 1);
        Boot();
        Seconds(1f);
        PageView pager = Main.gameview!;
        Press(Key.Down);
        Assert.Same(Main.m_btn_start, Stage.Focus.Current);
        int first = pager.PageIdx;

        Press(Key.Left);
        // 48 frames let the card finish turning before the next key, so each press starts from a
        // resting page.
        Seconds(0.8f);
        Assert.Equal((first - 1, Main.m_btn_start), (pager.PageIdx, Stage.Focus.Current));
        Press(Key.Right);
        Seconds(0.8f);
        Press(Key.Right);
        Seconds(0.8f);
        // From a first page of 1 the presses go 1, 0, 1, 2, so two Rights after one Left end one
        // card beyond the start. The focus is compared in the same tuple because the arrows must
        // turn cards without leaving Play.
        Assert.Equal((first + 1, Main.m_btn_start), (pager.PageIdx, Stage.Focus.Current));

        // On the pager the ring is the card's outline, not the strip's, whose ends lie off the screen.
        Press(Key.Up);
        Assert.Same(pager.Node, Stage.Focus.Current);
        var card = pager.m_content!.GetChild(pager.PageIdx).Find("card")!;
        Assert.Equal(FocusManager.ScreenRect(card), pager.Node.GetBehaviour<PagerKeys>()!.FocusRect(Stage));
    }

    [Fact]
    public void A_dialog_opened_by_keys_shows_the_ring_on_its_first_control_once_it_has_popped_in()
    {
        Store.SetInt(NumberTrio.Game.Games.Merge.G00103.KEY, 1);
        Boot();
        Seconds(1f);
        Press(Key.Down);
        Stage.Input.KeyDown(Key.Shift);
        Press(Key.Tab);
        Stage.Input.KeyUp(Key.Shift);
        var cog = Stage.Focus.Current;
        Assert.Equal("btn_setting", cog?.Name);
        Press(Key.Enter);
        Seconds(0.8f);
        var dialog = TopDialog!;
        Assert.True(Stage.Focus.Visible);
        Assert.NotNull(Stage.Focus.Current);
        Assert.True(Stage.Focus.Current!.IsDescendantOf(dialog), Stage.Focus.Current.Name);
        // The next arrow moves it, instead of only showing it.
        var first = Stage.Focus.Current;
        Press(Key.Down);
        // A ring that was hidden when the dialog opened would spend this key on becoming visible
        // and stay on the same control.
        Assert.NotSame(first, Stage.Focus.Current);
    }

    [Fact]
    public void A_page_opened_by_keys_starts_the_ring_on_its_own_controls_and_the_bar_over_every_page_comes_last()
    {
        Store.SetInt(NumberTrio.Game.Games.Merge.G00103.KEY, 1);
        Boot();
        Seconds(1f);
        Press(Key.Down);
        Assert.Same(Main.m_btn_start, Stage.Focus.Current);
        // Tab goes on to the home page's own controls; Shift+Tab from Play wraps to the bar's cog.
        Press(Key.Tab);
        Assert.NotEqual("btn_setting", Stage.Focus.Current?.Name);
        // The Tab above moved the ring away, so it is put back on Play; otherwise Shift+Tab would
        // only undo that step instead of wrapping.
        Stage.Focus.Focus(Main.m_btn_start);
        Stage.Input.KeyDown(Key.Shift);
        Press(Key.Tab);
        Stage.Input.KeyUp(Key.Shift);
        Assert.Equal("btn_setting", Stage.Focus.Current?.Name);

        foreach ((string button, string page, string first) in new[] { ("m_btn_stats", "stats", "btn_return"), ("m_btn_task", "task", "list") })
        {
            // Named finds active nodes only, so the second round also needs Back to have brought
            // the home page's buttons back.
            Stage.Focus.Focus(Named(button));
            Press(Key.Enter);
            Seconds(1f);
            // Without a further key: on the page's back button, or on its list's first row.
            Node? at = Stage.Focus.Current;
            Assert.True(at is not null && at.IsDescendantOf(Named(page)), $"{page}: the ring is on {at?.Name} under {at?.Parent?.Name}");
            // The two pages need different matches: the back button carries the expected name
            // itself, while the task page's ring sits on a row somewhere under "list".
            Assert.True(at!.Name == first || at.IsDescendantOf(Named(page).Find(first)!), $"{page}: the ring is on {at.Name}");
            Back();
            Seconds(1f);
            // Closing the page returns the ring to Play, although another button opened the page.
            Assert.Same(Main.m_btn_start, Stage.Focus.Current);
        }

        // A page opened from a dialog (the leaderboard from the settings) takes the ring too.
        Main.OnClickSetting();
        Seconds(0.8f);
        Stage.Focus.Focus(TopDialog!.Find("btn_leaderboard"));
        Press(Key.Enter);
        Seconds(1.5f);
        Assert.True(Stage.Focus.Current?.IsDescendantOf(Named("leaderboard")) == true, $"the ring is on {Stage.Focus.Current?.Name}");
    }

    /// <summary>
    /// Takes the first match in depth-first order. Inactive nodes of the same name are passed over,
    /// and a missing node throws here instead of surfacing later as a null.
    /// </summary>
    private Node Named(string name) => Descendants(Scene).FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy)
        ?? throw new InvalidOperationException("No " + name);

    /// <summary>
    /// Yields each parent before its children, lazily, without the starting node. Inactive branches
    /// are included, so the caller has to filter them.
    /// </summary>
    private static IEnumerable<Node> Descendants(Node node)
    {
        foreach (Node child in node.Children)
        {
            yield return child;
            foreach (Node n in Descendants(child)) yield return n;
        }
    }

    [Fact]
    public void Enter_on_a_volume_slider_flips_the_mute_beside_it_as_its_row_does()
    {
        Store.SetInt(NumberTrio.Game.Games.Merge.G00103.KEY, 1);
        Boot();
        Seconds(1f);
        Main.OnClickSetting();
        Seconds(0.5f);
        var dialog = TopDialog!;
        var music = dialog.Find("btn_music/m_slider_music")!;
        var effect = dialog.Find("btn_effect/m_slider_effect")!;
        Press(Key.Tab);
        Stage.Focus.Focus(music);
        Press(Key.Enter);
        Frames(1);
        // The fallback of 1 stands for "not muted", so (0, 1) shows that Enter wrote the music key
        // and left the effect key as it was.
        Assert.Equal((0, 1), (Store.GetInt(AudioManager.KEY_MUSIC, 1), Store.GetInt(AudioManager.KEY_EFFECT, 1)));
        Assert.False(dialog.Find("btn_music/m_img_music_switch")!.GetBehaviour<SwitchView>()!.IsOn);
        Press(Key.Down);
        Assert.Same(effect, Stage.Focus.Current);
        Press(Key.Space);
        Frames(1);
        Press(Key.Up);
        Press(Key.Enter);
        Frames(1);
        // Space on the effect slider mutes it and the second Enter on music undoes the first,
        // turning (0, 1) into (1, 0).
        Assert.Equal((1, 0), (Store.GetInt(AudioManager.KEY_MUSIC, 1), Store.GetInt(AudioManager.KEY_EFFECT, 1)));
        // Muting is kept apart from the level: two flips leave the slider at 100.
        Assert.Equal(100, music.GetBehaviour<VolumeSlider>()!.Value);
    }
}
