using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Platform;
using static NumberTrio.Game.Games.Merge.MergeUi;

namespace NumberTrio.Game.Ads;

/// <summary>
/// A layout object the ad adapters show and hide: visible means active. A modal panel joins the
/// dialog stack while it shows, so the back key closes it before anything beneath it.
/// </summary>
public sealed class NodePanel(Node node, bool modal = false) : IPanelView
{
    private Action? m_hide;

    public Node Node { get; } = node;

    public bool Visible
    {
        get => Node.ActiveSelf && !Node.IsDestroyed;
        set
        {
            if (Node.IsDestroyed) return;
            Node.SetActive(value);
            if (!modal) return;
            if (value) ScreenPorts.ShowLayerWhenReady(Node, m_hide ??= () => Visible = false);
            else ScreenPorts.RemoveLayer(Node);
        }
    }
}

/// <summary>
/// The consent question of the simulated network: a card over everything with an allow and a
/// decline button. The answer is kept by the network, so the card shows once per install.
/// </summary>
public sealed class ConsentFormView(Stage stage) : IConsentFormView
{
    public const int SORTING_ORDER = 910;

    /// <summary>The card while it is shown (for tests and scripts).</summary>
    public Node? Current { get; private set; }

    public Button? AllowButton { get; private set; }
    public Button? DeclineButton { get; private set; }

    public void Show(Action<bool> onAnswer)
    {
        Current?.Destroy();
        var root = Modal("ConsentForm");
        var card = root.AddChild(DialogLayouts.Frame("card", 640f, "TXT_NO_31507", null, ThemeRole.Secondary));
        card.AddChild(Shield()).LocalPosition = new Vector2(0f, 180f);
        card.AddChild(Caption("text", "TXT_NO_31508", 30f, ThemeRole.TextDark, new Vector2(540f, 230f), TextAlign.MiddleCenter, wrap: true)).LocalPosition = new Vector2(0f, 10f);
        AllowButton = TextButton(card, "btn_allow", "TXT_NO_31509", new Vector2(480f, 100f), ThemeRole.ExpFill, new Vector2(0f, -170f));
        var decline = card.AddChild(Caption("btn_decline", "TXT_NO_31510", 30f, ThemeRole.TextSoft, new Vector2(400f, 64f)));
        decline.Touchable = Touchable.Enabled;
        decline.LocalPosition = new Vector2(0f, -268f);
        DeclineButton = decline.AddBehaviour(new Button());
        var answered = false;
        void Answer(bool allowed)
        {
            if (answered) return;
            answered = true;
            ScreenPorts.RemoveLayer(root);
            root.Destroy();
            if (Current == root) Current = null;
            onAnswer(allowed);
        }
        AllowButton.OnClick.AddListener(() => Answer(true));
        DeclineButton.OnClick.AddListener(() => Answer(false));
        Attach(stage, root, SORTING_ORDER);
        // The question must be answered: the back key leaves it open. Asked during the splash, it
        // joins the stack once there is one, so a dialog opened later (the key card) goes above it.
        ScreenPorts.ShowLayerWhenReady(root, () => { }, isIgnoreBack: true);
        Current = root;
    }

    /// <summary>A full-screen dimmed layer that swallows the touches meant for what lies beneath.</summary>
    internal static Image Modal(string name)
    {
        var root = Ui.Box(name, 720f, 1280f, ThemeRole.Dim);
        root.Stretch();
        root.Touchable = Touchable.Enabled;
        return root;
    }

    private static Node Shield() => Icons.Shield(110f, Palette.Current[ThemeRole.Secondary], Color4.White, "shield");

    internal static void Attach(Stage stage, Node layer, int order)
    {
        stage.Root.AddChild(layer);
        layer.OverrideSorting = true;
        layer.SortingOrder = order;
    }
}

/// <summary>The ad adapters' panels: the free-diamond box, the rate-us prompt and the ad-break notice.</summary>
public static class AdPanels
{
    public const int PANEL_ORDER = 800;
    public const int NOTICE_ORDER = 850;

    /// <summary>100 diamonds for a rewarded video ("Coins_Rewarded"); hidden until a screen shows it.</summary>
    public static NodePanel RewardBox(Stage stage, AdmobAdsScript ads)
    {
        var root = ConsentFormView.Modal("RewardBox");
        var panel = new NodePanel(root, modal: true);
        var card = root.AddChild(DialogLayouts.Frame("card", 620f, "TXT_NO_30107", () => panel.Visible = false, ThemeRole.Accent));
        card.AddChild(Ui.Disc("glow", 200f, ThemeRole.PanelInset)).LocalPosition = new Vector2(0f, 130f);
        card.AddChild(Gem("gem", 150f)).LocalPosition = new Vector2(0f, 130f);
        card.AddChild(Text("amount", "+" + AdmobAdsScript.COINS_REWARD, 46f, ThemeRole.Gem, new Vector2(200f, 60f))).LocalPosition = new Vector2(0f, 10f);
        card.AddChild(Caption("text", "TXT_NO_31401", 30f, ThemeRole.TextDark, new Vector2(520f, 90f), TextAlign.MiddleCenter, wrap: true)).LocalPosition = new Vector2(0f, -80f);
        var video = TextButton(card, "btn_video", "TXT_NO_20007", new Vector2(480f, 100f), ThemeRole.Accent, new Vector2(0f, -210f));
        video.Node.WithVideoIcon(62f, -170f, 34f);
        video.OnClick.AddListener(() =>
        {
            // Without a video anywhere the request only logs; the player is told rather than left waiting.
            if (!ads.isRewardedReady() && ApplovinRewarded.instance?.isApplovinReadyAd() != true) ScreenPorts.Toasts?.Show("TXT_NO_50014", true);
            ads.ShowRewardedAd(AdmobAdsScript.Coins_Rewarded);
        });
        ConsentFormView.Attach(stage, root, PANEL_ORDER);
        root.SetActive(false);
        return panel;
    }

    /// <summary>Asks for five stars; the rate button opens the store page and never asks again.</summary>
    public static NodePanel RateUs(Stage stage, AdmobAdsScript ads)
    {
        var root = ConsentFormView.Modal("RateUs");
        var card = root.AddChild(DialogLayouts.Frame("card", 580f, "TXT_NO_31504", null, ThemeRole.Primary));
        for (var i = 0; i < 5; i++) card.AddChild(Star("star" + i, 84f)).LocalPosition = new Vector2((i - 2) * 92f, 150f);
        card.AddChild(Caption("text", "TXT_NO_31505", 30f, ThemeRole.TextDark, new Vector2(520f, 90f), TextAlign.MiddleCenter, wrap: true)).LocalPosition = new Vector2(0f, 30f);
        TextButton(card, "btn_rate", "TXT_NO_31205", new Vector2(480f, 100f), ThemeRole.Primary, new Vector2(0f, -100f)).OnClick.AddListener(ads.RateUs);
        var panel = new NodePanel(root, modal: true);
        var later = card.AddChild(Caption("btn_later", "TXT_NO_31506", 30f, ThemeRole.TextSoft, new Vector2(300f, 60f)));
        later.Touchable = Touchable.Enabled;
        later.LocalPosition = new Vector2(0f, -205f);
        later.AddBehaviour(new Button()).OnClick.AddListener(() => panel.Visible = false);
        ConsentFormView.Attach(stage, root, PANEL_ORDER);
        root.SetActive(false);
        return panel;
    }

    /// <summary>"Ad break": a notice at the top of the screen before an in-game ad.</summary>
    public static NodePanel AdBreakNotice(Stage stage)
    {
        var root = new Node("AdBreak") { Touchable = Touchable.Disabled };
        root.Stretch();
        var pill = root.AddChild(Panel("pill", new Vector2(300f, 80f), ThemeRole.ToastBack, 40f));
        pill.SetAnchor(new Vector2(0.5f, 1f));
        pill.AnchoredPosition = new Vector2(0f, -170f);
        pill.AddChild(Caption("txt", "TXT_NO_31501", 34f, ThemeRole.TextLight, new Vector2(260f, 60f)));
        ConsentFormView.Attach(stage, root, NOTICE_ORDER);
        root.SetActive(false);
        return new NodePanel(root);
    }
}
