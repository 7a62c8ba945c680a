/*
 * Drives the ad screens through real stage input and checks that they agree with the adapters
 * behind them. Launch attaches AdScreens to a DesktopAds before starting it, Frames moves the
 * stage and the scheduler forward together, and Tap presses a button at its place on the screen.
 * The tests then compare windows, layout, stored values and diamonds. Launch stops before the
 * first loads finish, so a test that needs an ad must run Frames for longer than the 0.5 s load
 * delay.
 */
using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Tests.Ads;

/// <summary>The ad adapters' screens on a headless stage: consent card, full-screen ad window, banner area and panels.</summary>
public sealed class AdScreensTests : ServiceFixture
{
    private readonly Stage m_stage = new();
    private readonly Node m_content;
    private DesktopAds m_ads = null!;
    private AdScreens m_screens = null!;

    public AdScreensTests()
    {
        m_content = m_stage.Root.AddChild(new Node("content"));
        // Leaves 120 of the 1280 stage height free, the same inset that Launch passes to Attach,
        // so the content is 1160 high without a banner.
        m_content.Stretch(0f, 0f, 0f, 120f);
        GM.GetInstance().Init();
    }

    private void Launch(bool consent, double fill = 1)
    {
        var settings = new AdSettings
        {
            bannerId = "banner",
            intId = "int",
            inthighId = "int-high",
            rewardedId = "rw",
            rewardedIdHigh = "rw-high",
            Primary = new SimulatedNetworkSettings { FillRate = fill, LoadDelaySeconds = 0.5f, ConsentRequired = consent, AdSeconds = 3 },
            Fallback = new SimulatedNetworkSettings { FillRate = 0 },
        };
        // The tests use fill rates of 1 and 0 only, so the seed does not affect the outcome.
        m_ads = DesktopAds.Create(settings, random: new Random(1));
        // Attached before Start because starting may ask for consent at once, and the card must be
        // there to show it.
        m_screens = AdScreens.Attach(m_ads, m_stage, m_content, new Vector4(0f, 0f, 0f, 120f));
        m_ads.Start();
        Frames(0.1f);
    }

    /// <summary>
    /// Runs whole steps of 1/64 s, a value that floats hold exactly, and rounds up: Frames(0.05f)
    /// makes 4 steps, or 0.0625 s.
    /// </summary>
    private void Frames(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 64f)
        {
            m_stage.Tick(1f / 64f);
            Run(1f / 64f);
        }
    }

    private void Tap(Button button)
    {
        // Goes through hit testing rather than calling the button, so anything lying over it would
        // take the touch.
        m_stage.Input.Tap(button.Node.LocalToScreen(button.Node.LocalRect.Center));
        Frames(0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consent_card_decides_whether_ads_load_and_the_banner_takes_its_area(bool allow)
    {
        Launch(consent: true);
        Assert.NotNull(m_screens.Consent.Current);
        Assert.Empty(m_ads.Primary.LoadRequests);

        Tap(allow ? m_screens.Consent.AllowButton! : m_screens.Consent.DeclineButton!);
        Assert.Null(m_screens.Consent.Current);
        Frames(1f);

        // The default of -1 tells an answer that was never stored from a stored refusal, which is
        // 0.
        Assert.Equal(allow ? 1 : 0, Store.GetInt(m_ads.Primary.ConsentKey, -1));
        Assert.Equal(allow ? 100f : 0f, m_screens.Banner.ReservedHeight);
        Assert.Equal(allow ? 1280f - 120f - 100f : 1280f - 120f, m_content.Size.Y);
        Assert.Equal(allow, m_stage.Root.Find("BannerArea/banner")!.ActiveSelf);
        Assert.Equal(allow, m_ads.Admob.isRewardedReady());
    }

    [Fact]
    public void A_full_screen_ad_counts_down_swallows_touches_and_closes_by_its_button()
    {
        Launch(consent: false);
        Frames(1f);
        // Covers the point tapped below, so a touch that got through the ad window would be
        // counted.
        var beneath = m_content.AddChild(new Image("button") { Size = new Vector2(720f, 1280f) });
        var clicks = 0;
        beneath.AddBehaviour(new Button()).OnClick.AddListener(() => clicks++);

        m_ads.Admob.ShowInterstitialAd();
        Frames(0.05f);
        var window = m_screens.FullScreen.Current!;
        Assert.Equal("3", window.Find<Label>("timer/txt")!.Text);
        // About 1.125 s of the 3 s ad have now run: the timer shows 2 and the bar is about 0.375
        // full.
        Frames(1.05f);
        Assert.Equal("2", window.Find<Label>("timer/txt")!.Text);
        Assert.InRange(window.Find<Image>("bar/fill")!.FillAmount, 0.3f, 0.45f);

        m_stage.Input.Tap(new Vector2(360f, 700f));
        Frames(0.05f);
        Assert.Equal(0, clicks);

        Tap(window.Find("btn_close")!.GetBehaviour<Button>()!);
        Assert.True(window.IsDestroyed);
        Assert.Null(m_ads.Primary.Showing);
        // The same tap now counts, which proves the button was reachable and only the window had
        // blocked it. A total of 1 also shows that the tap on the close button did not pass
        // through.
        m_stage.Input.Tap(new Vector2(360f, 700f));
        Frames(0.05f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_reward_box_video_pays_100_diamonds_when_watched_to_its_end()
    {
        Launch(consent: false);
        Frames(1f);
        m_screens.RewardBox.Visible = true;
        Tap(m_screens.RewardBox.Node.Find("card/btn_video")!.GetBehaviour<Button>()!);
        var window = m_screens.FullScreen.Current!;
        Assert.NotNull(window.Find("reward"));
        Frames(3.2f);
        Assert.True(window.IsDestroyed);
        Assert.False(m_screens.RewardBox.Visible);
        Assert.Equal(AdmobAdsScript.COINS_REWARD, GM.GetInstance().diamond);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_pays_nothing()
    {
        Launch(consent: false);
        Frames(1f);
        m_screens.RewardBox.Visible = true;
        Tap(m_screens.RewardBox.Node.Find("card/btn_video")!.GetBehaviour<Button>()!);
        Frames(1f);
        Tap(m_screens.FullScreen.Current!.Find("btn_close")!.GetBehaviour<Button>()!);
        // Runs past the moment the 3 s ad would have ended, so a payment made late by a countdown
        // still running would show up.
        Frames(3f);
        Assert.True(m_screens.RewardBox.Visible);
        Assert.Equal(0, GM.GetInstance().diamond);
    }

    [Fact]
    public void The_rate_prompt_shows_from_the_second_launch_until_rated()
    {
        // One stored launch makes the next one the second, which is when the prompt first appears.
        Store.SetInt(AdmobAdsScript.KEY_PLAYCOUNT, 1);
        Launch(consent: false);
        Assert.True(m_screens.RateUs.Visible);
        Tap(m_screens.RateUs.Node.Find("card/btn_rate")!.GetBehaviour<Button>()!);
        Assert.False(m_screens.RateUs.Visible);
        Assert.Equal(1, Store.GetInt(AdmobAdsScript.KEY_RATE));
    }

    /// <summary>
    /// The banner unit is configured here, but with a fill rate of 0 it never loads. Space is
    /// reserved for a loaded banner, not for a configured one.
    /// </summary>
    [Fact]
    public void Without_a_banner_unit_nothing_is_reserved()
    {
        Launch(consent: false, fill: 0);
        Frames(2f);
        Assert.Equal(0f, m_screens.Banner.ReservedHeight);
        Assert.Equal(1280f - 120f, m_content.Size.Y);
    }
}
