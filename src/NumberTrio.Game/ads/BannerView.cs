using System.Globalization;
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Platform;
using static NumberTrio.Game.Games.Merge.MergeUi;

namespace NumberTrio.Game.Ads;

/// <summary>
/// The bottom banner on the screen: once the adapter's banner has loaded, its area
/// (<see cref="IBannerAd.GetArea"/>) is kept free by lifting the bottom edge of <see cref="Content"/>,
/// and the simulated banner is drawn there. Before that, and without a banner unit, nothing is reserved.
/// </summary>
public sealed class BannerView : Behaviour
{
    private readonly Func<IBannerAd?> m_banner;
    private Node m_strip = null!;
    private float m_reserved = -1f;

    /// <param name="banner">The adapter's banner, read every frame (it is created after consent).</param>
    public BannerView(Func<IBannerAd?> banner)
    {
        m_banner = banner;
    }

    /// <summary>The area the screens use; its bottom margin grows by the banner's height.</summary>
    public Node? Content { get; set; }

    /// <summary>Gives the area when it changes over time (the current scene); read every frame, it wins over <see cref="Content"/>.</summary>
    public Func<Node?>? ContentProvider { get; set; }

    private Node? m_fitted;

    /// <summary>Margins of <see cref="Content"/> without a banner: left, bottom, right, top.</summary>
    public Vector4 ContentMargins { get; set; }

    /// <summary>Height kept free at the bottom of the screen, in UI units.</summary>
    public float ReservedHeight => Math.Max(0f, m_reserved);

    protected override void Awake()
    {
        Node.Touchable = Touchable.ChildrenOnly;
        m_strip = Node.AddChild(Build());
        m_strip.SetActive(false);
    }

    protected override void LateUpdate(float deltaTime)
    {
        var banner = m_banner();
        var loaded = banner is { IsLoaded: true };
        var area = loaded ? banner!.GetArea(Stage.Width, Stage.Height) : default;
        var reserved = loaded ? area.Height : 0f;
        var content = ContentProvider?.Invoke() ?? Content;
        if (reserved == m_reserved && content == m_fitted) return;
        m_fitted = content;
        m_reserved = reserved;
        m_strip.SetActive(loaded);
        if (loaded)
        {
            // The whole bottom strip is the banner's; the creative fills its standard size in the middle.
            m_strip.Size = new Vector2(Stage.Width, area.Height);
            m_strip.WorldPosition = Stage.ScreenToWorld(new Vector2(Stage.Width / 2f, area.Y + (area.Height / 2f)));
            if (m_strip.Find("creative") is { } creative) creative.Size = new Vector2(area.Width, area.Height);
        }
        var m = ContentMargins;
        content?.Stretch(m.X, m.Y + reserved, m.Z, m.W);
    }

    private static Node Build()
    {
        var back = Ui.Box("banner", 720f, 100f, ThemeRole.PanelInset);
        var strip = back.AddChild(Ui.Box("creative", 640f, 100f, ThemeRole.Panel, 12f, shadow: true));
        strip.AddChild(Ui.Shape("choices", 18f, 18f, Color4.FromHex("#5DADE2"), Engine.Rendering.ImageShape.Circle)).LocalPosition = new Vector2(300f, 30f);
        for (var i = 0; i < 3; i++)
        {
            var tile = strip.AddChild(Games.Common.NumberTile.Create("tile" + i, 56f, i + 1));
            tile.LocalPosition = new Vector2(-230f + (i * 64f), 0f);
        }
        var name = strip.AddChild(Caption("name", "TXT_NO_10001", 34f, ThemeRole.TextDark, new Vector2(300f, 50f), TextAlign.MiddleLeft));
        name.LocalPosition = new Vector2(110f, 12f);
        var what = strip.AddChild(Caption("what", "TXT_NO_31502", 20f, ThemeRole.TextSoft, new Vector2(300f, 30f), TextAlign.MiddleLeft));
        what.LocalPosition = new Vector2(110f, -24f);
        return back;
    }
}
