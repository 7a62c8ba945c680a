/*
 * Checks that a language change reaches the visible labels, and that the home pager turns, snaps,
 * scales and opens games as its thresholds say. Language tests go through the real settings
 * dialogs and compare label text with the text table. Pager tests place the strip directly or drag
 * it through stage input, then run fixed 1/60 s frames and read the page index, the strip's
 * position or the callbacks. Bound and Swipe are the shared helpers for the two groups.
 */
using System.Numerics;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Tests.Frontend;

public sealed class LanguageAndPagerTests : MainSceneFixture
{
    private PageView Pager => Main.gameview!;

    /// <summary>
    /// Page i rests at minus (i + 0.5) card cells, so page 1 is centred at -1.5 cells.
    /// </summary>
    private float StripX => Pager.m_content!.LocalPosition.X;

    [Fact]
    public void Choosing_a_language_re_texts_every_label_at_once()
    {
        Boot();
        Tap(Find<Node>("panel_top/top_bar/btn_setting"));
        Seconds(0.4f);
        Tap(TopDialog!.Find("btn_language")!);
        Seconds(0.4f);
        var dialog = TopDialog!.GetBehaviour<SettingLanguage>()!;
        Assert.True(dialog.m_toggles[0].IsOn);
        // The old text is kept per label component, not per key, so the same component can be
        // compared after the switch.
        var english = Bound().ToDictionary(b => b, b => ((Label)b.Node).Text);

        Tap(dialog.m_toggles[5].Node);
        Assert.Equal(Language.JAPANESE, Language.GetInstance().m_id);
        Assert.Equal(Language.JAPANESE, Store.GetInt(Language.KEY_LANGUAGE_ID, 0));
        Assert.True(dialog.m_toggles[5].IsOn);
        Assert.Single(dialog.m_toggles, t => t.IsOn);

        // Bound is a lazy query that walks the scene again on each use; the list fixes one set for
        // the checks below.
        var bound = Bound().ToList();
        // Without a minimum count the loop below would pass on an empty list.
        Assert.True(bound.Count > 30, $"only {bound.Count} bound labels");
        foreach (var b in bound)
        {
            Assert.Equal(Language.GetText(b.Key), ((Label)b.Node).Text);
        }
        // The loop above compares labels with the current table only. This comparison with the
        // earlier text proves that the words really changed.
        Assert.NotEqual(english[bound.First(b => b.Key == "TXT_NO_30106")], ((Label)bound.First(b => b.Key == "TXT_NO_30106").Node).Text);

        // Nothing on screen shows words that no key stands behind.
        foreach (var label in Scene.VisibleLabels())
        {
            // Labels made of digits or signs alone need no text key.
            if (!label.Text.Any(char.IsLetter)) continue;
            Assert.True(label.GetBehaviour<LanguageLabel>() is { IsPlain: false }, $"\"{label.Text}\" ({label.Name}) has no text key");
        }
    }

    /// <summary>
    /// Two Chinese ids share toggle 1, and 7 ends on toggle 0, as English does.
    /// </summary>
    [Theory]
    [InlineData(Language.ENGLISH, 0)]
    [InlineData(Language.CHINESE, 1)]
    [InlineData(Language.CHINESE_SIMPLIFIED, 1)]
    [InlineData(Language.CHINESE_TRADITIONAL, 2)]
    [InlineData(Language.INDONESIAN, 3)]
    [InlineData(Language.PORTUGUESE, 4)]
    [InlineData(Language.JAPANESE, 5)]
    [InlineData(Language.RUSSIAN, 6)]
    [InlineData(7, 0)]
    public void The_language_dialog_marks_the_current_language(int language, int toggle)
    {
        Assert.Equal(toggle, SettingLanguage.ToggleOf(language));
    }

    /// <summary>Release offsets on the pager: a swipe of 120 turns the card, 119 snaps back; swipes stay within cards 0 to 2.</summary>
    [Theory]
    [InlineData(1, 120, 0)]
    [InlineData(1, 119, 1)]
    [InlineData(1, -120, 2)]
    [InlineData(1, -119, 1)]
    [InlineData(0, 120, 0)]
    [InlineData(2, -120, 2)]
    public void A_swipe_turns_the_card_only_from_120_units(int from, float dx, int expected)
    {
        Boot();
        // Placed without animation, so the swipe starts from a resting strip.
        Pager.ScrollToPage(from, null, false);
        Swipe(dx);
        Seconds(1.2f);
        Assert.Equal(expected, Pager.PageIdx);
        // For an expected page of 2 the strip must rest at -2.5 cells. Checking the position as
        // well as the index catches a page that was chosen but never reached.
        Assert.Equal(-(GameListLayout.CardCell * (expected + 0.5f)), StripX, 1);
        Assert.False(Pager.m_isMove);
    }

    [Theory]
    [InlineData(30, 1)]
    [InlineData(31, 0)]
    [InlineData(0, 1)]
    public void A_touch_that_moved_more_than_30_units_is_no_tap(float dx, int taps)
    {
        Boot();
        int clicks = 0;
        // The callback counts taps: a drag of exactly 30 still clicks, one of 31 does not.
        Pager.OnClickHandle = _ => clicks++;
        Swipe(dx);
        Assert.Equal(taps, clicks);
    }

    [Fact]
    public void Cards_shrink_with_their_distance_from_the_centre()
    {
        Boot();
        var cards = Pager.m_content!.Children;
        Assert.Equal(1f, cards[1].LocalScale.X, 3);
        Assert.Equal(0.8f, cards[0].LocalScale.X, 3);
        Pager.m_content.LocalPosition += new Vector2(180f, 0f);
        // Called by hand because no frame runs after the strip is moved. Card 1 is then 180 units
        // off centre, giving 1 - 0.2 * 180 / 360 = 0.9.
        Pager.DoDragAni();
        Assert.Equal(1f - (0.2f * 180f / 360f), cards[1].LocalScale.X, 3);
    }

    [Fact]
    public void A_snap_from_800_units_away_takes_one_second()
    {
        Boot();
        bool done = false;
        Pager.m_content!.LocalPosition = new Vector2(-(GameListLayout.CardCell * 1.5f) + 800f, 0f);
        Pager.ScrollToPage(1, () => done = true, true);
        // At 1/60 s a frame, 59 frames fall just short of the second and the 60th completes it.
        Frames(59);
        Assert.False(done);
        Frames(1);
        Assert.True(done);
    }

    [Fact]
    public void Tapping_a_card_starts_its_game_or_says_it_is_coming()
    {
        Boot();
        // Page 1, Game 01: its guide page comes first.
        Tap(Main.m_btn_start!);
        Assert.NotNull(Main.Page("G00103"));
        Assert.Empty(Toasts.ToastList);
        // The guide page is removed and the home page chosen again, since the cases below share
        // this one booted scene.
        Main.Page("G00103")!.Destroy();
        Main.OnClickPageButton(MainScene.MAIN, 0);
        Frames(1);

        // Page 3 has no game: nothing at all.
        Pager.ScrollToPage(3, null, false);
        Stage.Input.Tap(ScreenCentre(Pager.Node));
        Frames(1);
        Assert.Empty(Toasts.ToastList);
        Assert.True(Main.gamelist!.ActiveInHierarchy);
        Assert.True(Main.BarsAreIn());

        // Page 0, Game 02: its screen opens in the host.
        Pager.ScrollToPage(0, null, false);
        Tap(Main.m_btn_start!);
        Frames(1);
        Assert.True(Main.gameContral!.HasView(2));
        Assert.Empty(Toasts.ToastList);
        Assert.True(Main.BarsAreOut());
    }

    /// <summary>
    /// OfType drops the nulls of labels that have no LanguageLabel, and the filter then drops those
    /// marked plain.
    /// </summary>
    private IEnumerable<LanguageLabel> Bound() =>
        Scene.VisibleLabels().Select(l => l.GetBehaviour<LanguageLabel>()).OfType<LanguageLabel>().Where(b => !b.IsPlain);

    private void Swipe(float dx)
    {
        var from = ScreenCentre(Pager.Node);
        Stage.Input.Drag(from, from + new Vector2(dx, 0f), steps: 6);
        Frames(1);
    }
}
