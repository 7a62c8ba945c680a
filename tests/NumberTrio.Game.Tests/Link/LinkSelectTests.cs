/*
 * Drives the Game 03 select page from a headless stage, from its level list through a level's
 * checkpoint grid to the board that a checkpoint starts. Expected values come from the loaded
 * Configs tables and are compared with the widgets' state. A test seeds progress or edits the
 * tables first, then calls Open, which makes the stage and its templates, and then OpenSelect,
 * which builds the page from them. Taps and the Back key pass through the stage's input, and what
 * the page asks of the main scene lands in PageEvents.
 */
using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Link;

namespace NumberTrio.Game.Tests.Link;

public class LinkSelectTests
{
    /// <summary>
    /// Returns a list of its own in table order, so a test can index it by checkpoint place and
    /// change TG00301 while looping over it.
    /// </summary>
    private static List<string> Keys(int lv) => Configs.TG00301.Values.Where(c => c.G003 == lv).Select(c => Configs.Key(c.ID)).ToList();

    /// <summary>
    /// Takes the first match in table order; First throws if the level has no checkpoint left.
    /// </summary>
    private static int FirstOf(int lv) => Configs.TG00301.Values.First(c => c.G003 == lv).ID;

    /// <summary>
    /// With nothing recorded, index 0 is the only open entry in both the list and the grid.
    /// </summary>
    [Fact]
    public void A_fresh_install_opens_the_first_level_at_nought_and_only_its_first_checkpoint()
    {
        using var s = LinkScreen.Fresh().Open().OpenSelect();
        var page = s.Select!;
        Assert.True(page.IsLvListShown);
        Assert.Equal(Configs.TG003.Count, page.m_lvs.Count);
        var first = page.m_lvs[0];
        Assert.True(first.m_isActivity);
        Assert.Equal($"0/{Configs.TG003["301"].Count}", first.Label.Text);
        Assert.Equal(0f, first.Progress.FillAmount);
        Assert.All(page.m_lvs.Skip(1), lv => Assert.False(lv.m_isActivity));

        s.Tap(first.Node);
        Assert.False(page.IsLvListShown);
        // Only active items belong to the level on show; the list can also hold hidden ones.
        var items = page.m_checkPoints.Where(c => c.Node.ActiveSelf).ToList();
        Assert.Equal(Keys(301).Count, items.Count);
        Assert.True(items[0].activity);
        Assert.All(items.Skip(1), c => Assert.False(c.activity));
    }

    /// <summary>
    /// The value is how many checkpoints are done, with -1 standing for the whole level, whose
    /// length is known only once the tables are loaded.
    /// </summary>
    [Theory]
    // The record at the third checkpoint: 3 over Count, the bar at 3 / checkpoints, four open.
    [InlineData(3)]
    // The record at the last checkpoint of the level: all open, and the next level opens at nought.
    [InlineData(-1)]
    public void A_record_shows_its_place_and_opens_the_checkpoints_after_it(int done)
    {
        using var s = LinkScreen.Fresh();
        var keys = Keys(301);
        var count = done == -1 ? keys.Count : done;
        // CompleteUpTo stops before the ID it is given, so it needs the first checkpoint not done:
        // for 3 that is keys[3], the fourth. A full level has no such key, so the first of 302 is
        // passed, which also gives level 302 its nought record.
        s.CompleteUpTo(count == keys.Count ? FirstOf(302) : Configs.TG00301[keys[count]].ID);
        s.Open().OpenSelect();
        var page = s.Select!;
        var item = page.m_lvs[0];
        Assert.Equal($"{count}/{Configs.TG003["301"].Count}", item.Label.Text);
        // The label divides by the Count column of TG003, the bar by the number of checkpoint
        // rows; the two are read from different tables.
        Assert.Equal(count / (float)keys.Count, item.Progress.FillAmount, 4);
        s.Tap(item.Node);
        var open = page.m_checkPoints.Where(c => c.Node.ActiveSelf).Select(c => c.activity).ToList();
        // Index i is open when i <= count: 3 done opens 0 to 3, and a full level opens the whole
        // grid.
        Assert.Equal(Enumerable.Range(0, keys.Count).Select(i => i <= count).ToList(), open);
        Assert.Equal(count == keys.Count, page.m_lvs[1].m_isActivity);
        if (count == keys.Count) Assert.Equal("0/" + Configs.TG003["302"].Count, page.m_lvs[1].Label.Text);
    }

    [Fact]
    public void A_shorter_level_after_a_longer_one_leaves_the_extra_items_hidden()
    {
        using var s = LinkScreen.Fresh();
        // Level 302 cut down to its first eight checkpoints.
        foreach (var key in Keys(302).Skip(8)) Configs.TG00301.Remove(key);
        // Finishes level 301 so that the second row is unlocked and can be tapped below.
        s.CompleteUpTo(FirstOf(302));
        s.Open().OpenSelect();
        var page = s.Select!;
        s.Tap(page.m_lvs[0].Node);
        Assert.Equal(Keys(301).Count, page.m_checkPoints.Count(c => c.Node.ActiveSelf));
        s.Stage.Input.PressKey(Key.Back);
        s.Tick();
        s.Tap(page.m_lvs[1].Node);
        // The grid keeps the items made for the longer level: the total stays, the first eight
        // take the keys of 302, and the rest are switched off.
        Assert.Equal(Keys(301).Count, page.m_checkPoints.Count);
        Assert.Equal(8, page.m_checkPoints.Count(c => c.Node.ActiveSelf));
        Assert.All(page.m_checkPoints.Skip(8), c => Assert.False(c.Node.ActiveSelf));
        Assert.Equal(Keys(302), page.m_checkPoints.Take(8).Select(c => c.key));
        Assert.True(page.m_checkPoints[0].activity);
        Assert.False(page.m_checkPoints[1].activity);
    }

    [Fact]
    public void A_locked_level_says_so_and_a_locked_checkpoint_does_nothing()
    {
        using var s = LinkScreen.Fresh().Open().OpenSelect();
        var page = s.Select!;
        s.Tap(page.m_lvs[1].Node);
        Assert.Equal([G00305.TXT_LOCKED], s.Toasts);
        Assert.True(page.IsLvListShown);

        s.Tap(page.m_lvs[0].Node);
        s.Tap(page.m_checkPoints[1].Node);
        Assert.Empty(s.PageEvents);
        Assert.Null(s.Board);
    }

    /// <summary>
    /// The expected places step by 35 from -17 × (stars - 1): three stars start at -34 and go on to
    /// 1 and 36.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { -34f, 1f, 36f })]
    [InlineData(1, new[] { 0f })]
    [InlineData(5, new[] { -68f, -33f, 2f, 37f, 72f })]
    [InlineData(0, new float[0])]
    public void Stars_are_centred_on_their_count(int stars, float[] xs)
    {
        using var s = LinkScreen.Fresh().Open().OpenSelect();
        var item = s.Select!.m_lvs[0];
        item.SetImgStar(stars);
        var shown = Enumerable.Range(1, 5).Select(k => item.Img_Star.Find("img_star_" + k)!).Where(n => n.ActiveSelf).Select(n => n.LocalPosition.X).ToArray();
        Assert.Equal(xs, shown);
        // Six is more than the five star nodes; the call must leave the earlier count showing.
        item.SetImgStar(6);
        Assert.Equal(xs.Length, Enumerable.Range(1, 5).Count(k => item.Img_Star.Find("img_star_" + k)!.ActiveSelf));
    }

    [Fact]
    public void Back_goes_from_the_grid_to_the_list_and_from_the_list_to_the_main_page()
    {
        using var s = LinkScreen.Fresh().Open().OpenSelect();
        var page = s.Select!;
        s.Tap(page.m_lvs[0].Node);
        // The first Back is used up by the page itself, hence no event; only the second, pressed
        // on the list, asks for the main page.
        s.Stage.Input.PressKey(Key.Back);
        s.Tick();
        Assert.True(page.IsLvListShown);
        Assert.Empty(s.PageEvents);
        s.Stage.Input.PressKey(Key.Back);
        s.Tick();
        Assert.Equal(["main 0"], s.PageEvents);
    }

    [Fact]
    public void An_open_checkpoint_starts_its_board_and_the_page_steps_aside()
    {
        using var s = LinkScreen.Fresh().Open().OpenSelect();
        var page = s.Select!;
        s.Tap(page.m_lvs[0].Node);
        s.Tap(page.m_checkPoints[0].Node);
        Assert.Equal([$"Game03 {FirstOf(301)}"], s.PageEvents);
        Assert.False(page.Node.ActiveSelf);
        s.Run(0.1f);
        Assert.Equal(FirstOf(301), s.Model.m_checkPoint);
        var gm = GM.GetInstance();
        Assert.Equal(3, gm.GetSavedGameID());
        // For game 3 the score slot holds the ID of the checkpoint in play, not points.
        Assert.Equal(FirstOf(301), gm.GetScore(3));
    }

    [Fact]
    public void The_video_button_calls_for_attention_while_the_free_video_waits()
    {
        using var s = LinkScreen.Fresh().Open();
        // A free video is watchable once its cooldown has passed; a fresh install waits for it.
        GlobalEventHandle.EmitAdsHandle("09:59", false);
        s.OpenSelect();
        var page = s.Select!;
        GlobalEventHandle.EmitAdsHandle("09:58", false);
        Assert.False(page.IsAttentionPlaying);
        Assert.Equal("09:58", page.m_videoTimer!.Text);
        GlobalEventHandle.EmitAdsHandle("00:00", true);
        Assert.True(page.IsAttentionPlaying);
        // Gives the animation time to move the icon off its rest scale, so that the reset checked
        // below means something.
        s.Run(1.2f);
        Assert.NotEqual(Vector2.One, page.m_video!.Find("icon")!.LocalScale);
        GlobalEventHandle.EmitAdsHandle("09:59", false);
        Assert.False(page.IsAttentionPlaying);
        // No frame runs after the event, so stopping must restore the scale at once.
        Assert.Equal(Vector2.One, page.m_video.Find("icon")!.LocalScale);
    }
}
