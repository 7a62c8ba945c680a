using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The share button of a game's results: it tells the score, and the first share while the share
/// bonus is open pays the game's bonus. Its "bonus" tag shows only while there is one to pay.
/// </summary>
public static class ShareBonus
{
    /// <summary>Shows the tag while the bonus is open; where nothing can share, the button and its promise are not offered.</summary>
    public static void Offer(Button share)
    {
        share.Node.Find("bonus")?.SetActive(GM.GetInstance().isFirstShare());
        if (!FacebookUtil.CanShare) share.Node.SetActive(false);
    }

    /// <summary>Shares <paramref name="score"/>; a first share pays <paramref name="bonus"/> diamonds and takes the tag down.</summary>
    public static void Share(Button share, int score, int bonus) => FacebookUtil.ShareScore(score, () =>
    {
        var gm = GM.GetInstance();
        if (!gm.isFirstShare()) return;
        gm.ResetFirstShare(1);
        gm.AddDiamond(bonus, true);
        if (!share.Node.IsDestroyed) share.Node.Find("bonus")?.SetActive(false);
    });
}
