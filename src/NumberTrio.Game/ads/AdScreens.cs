using System.Numerics;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Game.Ads;

/// <summary>
/// The screen side of the desktop's ads, plugged into the adapters' seams: the full-screen ad
/// window of both networks, the consent card, the free-diamond box, the rate-us prompt, the
/// ad-break notice and the bottom banner. Attach before <see cref="DesktopAds.Start"/>, so that the
/// consent card and the first rate-us prompt have somewhere to appear.
/// </summary>
public sealed class AdScreens
{
    private AdScreens(FullScreenAdView fullScreen, ConsentFormView consent, NodePanel rewardBox, NodePanel rateUs, NodePanel adBreak, BannerView banner)
    {
        FullScreen = fullScreen;
        Consent = consent;
        RewardBox = rewardBox;
        RateUs = rateUs;
        AdBreak = adBreak;
        Banner = banner;
    }

    public FullScreenAdView FullScreen { get; }
    public ConsentFormView Consent { get; }
    public NodePanel RewardBox { get; }
    public NodePanel RateUs { get; }
    public NodePanel AdBreak { get; }
    public BannerView Banner { get; }

    /// <param name="content">The area of the screens, whose bottom edge makes room for the banner.</param>
    /// <param name="contentMargins">Its margins (left, bottom, right, top) without a banner.</param>
    public static AdScreens Attach(DesktopAds ads, Stage stage, Node? content = null, Vector4 contentMargins = default, Func<Node?>? contentProvider = null)
    {
        var fullScreen = new FullScreenAdView(stage);
        ads.Primary.AdView = fullScreen;
        ads.Fallback.AdView = fullScreen;
        var consent = new ConsentFormView(stage);
        ads.Primary.ConsentForm = consent;
        ads.Fallback.ConsentForm = consent;

        var rewardBox = AdPanels.RewardBox(stage, ads.Admob);
        var rateUs = AdPanels.RateUs(stage, ads.Admob);
        var adBreak = AdPanels.AdBreakNotice(stage);
        ads.Admob.RewardBox = rewardBox;
        ads.Admob.rateUsPanel = rateUs;
        ads.Admob.AdBreakShow = adBreak;
        ads.InGame.AdBreakShow = adBreak;

        var bannerNode = stage.Root.AddChild(new Node("BannerArea"));
        bannerNode.Stretch();
        var banner = bannerNode.AddBehaviour(new BannerView(() => ads.Admob.BannerView) { Content = content, ContentProvider = contentProvider, ContentMargins = contentMargins });
        return new AdScreens(fullScreen, consent, rewardBox, rateUs, adBreak, banner);
    }
}
