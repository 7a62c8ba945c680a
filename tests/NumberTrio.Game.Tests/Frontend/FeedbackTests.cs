/*
 * Tests what the player is told when an action has no visible effect, and the share button of the
 * results dialog. Messages are read from the toast list, copied texts and opened pages from the
 * recorded device, and the bonus from the diamond count. Tests that need Game 01 open it through
 * OpenGame01, which boots the scene itself, so device changes must come before it.
 */
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Tests.Frontend;

/// <summary>When a tap does nothing the player sees why; the desktop's share is real.</summary>
public sealed class FeedbackTests : MainSceneFixture
{
    private G001 Game01 => Main.gameContral!.m_gameDict[1].GetBehaviour<G001>()!;

    /// <summary>
    /// Starts Game 01 from the home page. Both flags are stored before booting, so they are already
    /// in place when the game is opened.
    /// </summary>
    private void OpenGame01()
    {
        Store.SetInt(G00103.KEY, 1);
        Store.SetInt(M001.GUIDE_KEY, 1);
        Boot();
        Seconds(0.6f);
        Tap(Main.m_btn_start!);
        Seconds(1f);
    }

    private string[] ToastTexts => Toasts.ToastList.Select(t => t.text!.Text).ToArray();

    /// <summary>
    /// Shows the results dialog directly, without playing a game to its end, and waits half a
    /// second so that its buttons can be tapped.
    /// </summary>
    private G00102 OpenResults(int score)
    {
        var results = Stage.Templates.Instantiate<G00102>(G00102.PREFAB)!;
        results.Load(score, score);
        Dialogs.show(results.Node, true);
        Seconds(0.5f);
        return results;
    }

    [Fact]
    public void On_the_desktop_share_copies_a_short_score_text_says_so_and_pays_its_bonus_once()
    {
        OpenGame01();
        int before = GM.GetInstance().diamond;
        var results = OpenResults(1234);
        Assert.True(results.m_btn_share.Node.ActiveInHierarchy);
        Assert.True(results.m_btn_share.Node.Find("bonus")!.ActiveSelf);

        Tap(results.m_btn_share.Node);
        Assert.Equal([Language.Format("TXT_NO_50171", 1234)], Device.Copied!);
        // Guards against a text that lacks the score: the comparison above would pass even if the
        // format had no place for it.
        Assert.Contains("1234", Device.Copied![0]);
        Assert.Contains(Language.GetText("TXT_NO_50172"), ToastTexts);
        Assert.Equal(before + G00102.SHARE_BONUS, GM.GetInstance().diamond);
        // The tag that promised the bonus goes with it.
        Assert.False(results.m_btn_share.Node.Find("bonus")!.ActiveSelf);

        // The second share copies the text again, but the diamonds stay at the count reached by
        // the first.
        Seconds(0.5f);
        Tap(results.m_btn_share.Node);
        Assert.Equal(2, Device.Copied!.Count);
        Assert.Equal(before + G00102.SHARE_BONUS, GM.GetInstance().diamond);
    }

    [Fact]
    public void Where_nothing_can_share_the_share_button_and_its_bonus_tag_are_not_offered()
    {
        // With no list to copy into, the device cannot share. The bonus tag sits under the button,
        // so hiding the button hides both.
        Device.Copied = null;
        OpenGame01();
        var results = OpenResults(50);
        Assert.False(results.m_btn_share.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("cell")]
    [InlineData("prop")]
    [InlineData("life")]
    public void A_tap_or_a_drag_while_the_board_still_moves_says_to_wait_and_takes_nothing(string what)
    {
        OpenGame01();
        // Set by hand, which holds the board in its moving state for as long as the test needs.
        Game01.Model.IsPlaying = true;
        switch (what)
        {
            case "cell":
                Game01.blocks[7]!.OnClick();
                // Tapping on does not pile the message up.
                Game01.blocks[8]!.OnClick();
                Game01.blocks[9]!.OnClick();
                break;
            case "prop":
                Game01.OnClickProp(2);
                Assert.Equal(0, Game01.Model.CurPropId);
                break;
            case "life":
                var head = Game01.bloodList[0]!;
                Game01.onBegainDragLife(head, default!);
                // No tween on the head block means that the drag was refused before it moved
                // anything.
                Assert.False(Stage.Tweens.IsTweening(head.Node));
                break;
        }
        // One message in each case, even after the three taps on cells.
        Assert.Equal([Language.GetText(WaitToast.TXT_WAIT)], ToastTexts);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    public void An_outside_page_without_a_web_address_says_it_is_not_available(string url)
    {
        Boot();
        Assert.False(CustomManu.Open(url));
        Assert.Equal([Language.GetText(CustomManu.TXT_NO_PAGE)], ToastTexts);
        Assert.Empty(Device.OpenedUrls);
    }
}
