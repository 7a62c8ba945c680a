using System.Globalization;
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Platform;
using static NumberTrio.Game.Games.Merge.MergeUi;

namespace NumberTrio.Game.Ads;

/// <summary>
/// Draws the simulated network's full-screen ad over everything: a house ad, the seconds left, a
/// bar of the time played and a close button that ends it at once (a rewarded ad then earns
/// nothing). It swallows every touch meant for the screens beneath while it shows.
/// </summary>
public sealed class FullScreenAdView(Stage stage) : IFullScreenAdView
{
    /// <summary>Above the dialogs, panels and toasts: an ad covers the whole app (the stack keeps that height).</summary>
    public const int SORTING_ORDER = 900;

    private readonly Dictionary<SimulatedFullScreenAd, Node> m_open = new();

    /// <summary>The window of the ad now showing, if any (for tests and scripts).</summary>
    public Node? Current => m_open.Values.LastOrDefault();

    public void Open(SimulatedFullScreenAd ad)
    {
        if (m_open.ContainsKey(ad)) return;
        var window = Build(ad);
        stage.Root.AddChild(window);
        window.OverrideSorting = true;
        window.SortingOrder = SORTING_ORDER;
        m_open[ad] = window;
        // On the dialog stack like every other modal thing: the ring moves on the ad's own buttons
        // rather than on a dialog it covers, the back key ends it as its close button does, and the
        // key card opens above it. An ad shown during the splash joins once the stack is there.
        ScreenPorts.ShowLayerWhenReady(window, ad.OnClickClose);
    }

    public void Close(SimulatedFullScreenAd ad)
    {
        if (!m_open.Remove(ad, out var window)) return;
        ScreenPorts.RemoveLayer(window);
        window.Destroy();
    }

    private static Node Build(SimulatedFullScreenAd ad)
    {
        var root = new Image("FullScreenAd") { Color = new Color4(0.03f, 0.04f, 0.07f, 0.96f) };
        root.Stretch();
        var countdown = new AdCountdown(ad);
        root.AddBehaviour(countdown);

        var tag = root.AddChild(Ui.Shape("tag", 230f, 56f, new Color4(1f, 1f, 1f, 0.14f), ImageShape.RoundedRect, 28f));
        tag.SetAnchor(new Vector2(0f, 1f));
        tag.AnchoredPosition = new Vector2(40f, -50f);
        tag.AddChild(Caption("txt", "TXT_NO_31502", 26f, ThemeRole.TextLight, new Vector2(210f, 44f)));

        var timer = root.AddChild(new Image("timer") { Size = new Vector2(76f), Shape = ImageShape.Circle, Color = new Color4(1f, 1f, 1f, 0.14f) });
        timer.SetAnchor(new Vector2(1f, 1f));
        timer.AnchoredPosition = new Vector2(-140f, -40f);
        countdown.seconds = timer.AddChild(Text("txt", "", 34f, ThemeRole.TextLight, new Vector2(70f, 50f)));

        var close = root.AddChild(new Image("btn_close") { Size = new Vector2(76f), Shape = ImageShape.Circle, Color = Color4.White });
        close.SetAnchor(new Vector2(1f, 1f));
        close.AnchoredPosition = new Vector2(-40f, -40f);
        close.AddChild(Icons.Close(34f, Color4.FromHex("#2B2F45")));
        close.AddBehaviour(new Button()).OnClick.AddListener(ad.OnClickClose);

        // The house ad: the game's own name over three of its tiles.
        var creative = root.AddChild(new Image("creative") { Size = new Vector2(580f, 760f), Shape = ImageShape.RoundedRect, CornerRadius = 48f, Color = Color4.FromHex("#2B2F77") });
        creative.LocalPosition = new Vector2(0f, 40f);
        creative.AddChild(Ui.Shape("glow", 520f, 520f, new Color4(1f, 1f, 1f, 0.06f), ImageShape.Circle)).LocalPosition = new Vector2(0f, 60f);
        for (var i = 0; i < 3; i++)
        {
            var tile = creative.AddChild(Games.Common.NumberTile.Create("tile" + i, 140f, i + 1));
            tile.LocalPosition = new Vector2((i - 1) * 160f, 110f + (i == 1 ? 40f : 0f));
        }
        creative.AddChild(Caption("name", "TXT_NO_10001", 60f, ThemeRole.TextLight, new Vector2(520f, 90f))).LocalPosition = new Vector2(0f, -110f);
        creative.AddChild(Caption("games", "TXT_NO_30201", 30f, ThemeRole.TextLight, new Vector2(500f, 90f), wrap: true)).LocalPosition = new Vector2(0f, -210f);
        creative.AddBehaviour(new Button { PressedScale = 0.98f }).OnClick.AddListener(ad.OnClick);

        var bar = root.AddChild(Ui.Shape("bar", 580f, 12f, new Color4(1f, 1f, 1f, 0.15f), ImageShape.RoundedRect, 6f));
        bar.LocalPosition = new Vector2(0f, -380f);
        countdown.progress = bar.AddChild(new Image("fill") { Size = new Vector2(580f, 12f), Shape = ImageShape.RoundedRect, CornerRadius = 6f, Color = Color4.FromHex("#FF8A3D"), Fill = FillMethod.Horizontal, FillAmount = 0f });
        if (ad.Format == AdFormat.Rewarded)
        {
            root.AddChild(Caption("reward", "TXT_NO_31503", 30f, ThemeRole.TextLight, new Vector2(600f, 80f), wrap: true)).LocalPosition = new Vector2(0f, -450f);
        }
        return root;
    }

    /// <summary>Keeps the seconds and the bar of the ad's countdown up to date, on unscaled time.</summary>
    private sealed class AdCountdown(SimulatedFullScreenAd ad) : Behaviour
    {
        private static readonly string[] s_numbers = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

        public Label seconds = null!;
        public Image progress = null!;
        private int m_total = -1;
        private int m_shown = -1;
        private float m_sinceTick;

        protected override void Update(float deltaTime)
        {
            var remaining = ad.Remaining;
            if (m_total < 0) m_total = Math.Max(1, remaining);
            if (remaining != m_shown)
            {
                m_shown = remaining;
                m_sinceTick = 0f;
                seconds.Text = remaining is >= 0 and < 100 ? s_numbers[remaining] : remaining.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                m_sinceTick = MathF.Min(1f, m_sinceTick + Stage.UnscaledDeltaTime);
            }
            progress.FillAmount = Math.Clamp((m_total - remaining + m_sinceTick) / m_total, 0f, 1f);
        }
    }
}
