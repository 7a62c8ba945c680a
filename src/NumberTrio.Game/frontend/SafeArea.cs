using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// The part of the screen that the pages may use: the whole stage less the strips that something
/// else owns (the banner at the bottom). Each panel given to it keeps its 720 × 1280 design and is
/// scaled down, whole, into what is left, so a page laid out for the full screen never reaches
/// under the banner and nothing on it moves relative to anything else.
/// </summary>
public sealed class SafeArea : Behaviour
{
    /// <summary>The height kept free at the bottom of the screen (the banner's), in UI units; read every frame.</summary>
    public static Func<float>? BottomInset { get; set; }

    /// <summary>The safe area of the running main scene.</summary>
    public static SafeArea? Current { get; private set; }

    /// <summary>The panels laid into the safe area (direct children of this node).</summary>
    public readonly List<Node> Panels = new();

    private float m_fitted = float.NaN;

    /// <summary>The safe area in screen units (origin at the top left, y down).</summary>
    public Rect ScreenRect { get; private set; } = new(0f, 0f, Stage.DesignWidth, Stage.DesignHeight);

    /// <summary>The scale the panels are drawn at (1 without a banner).</summary>
    public float Scale { get; private set; } = 1f;

    protected override void Awake()
    {
        Current = this;
        Fit();
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    protected override void LateUpdate(float deltaTime) => Fit();

    /// <summary>Lays the panels again now (after adding one).</summary>
    public void Fit()
    {
        var stage = Node?.Stage;
        float width = stage?.Width ?? Stage.DesignWidth;
        float height = stage?.Height ?? Stage.DesignHeight;
        float inset = Math.Clamp(BottomInset?.Invoke() ?? 0f, 0f, height * 0.5f);
        if (inset == m_fitted) return;
        m_fitted = inset;
        float left = height - inset;
        float scale = MathF.Min(1f, MathF.Min(width / Stage.DesignWidth, left / Stage.DesignHeight));
        Scale = scale;
        ScreenRect = new Rect((width - (Stage.DesignWidth * scale)) * 0.5f, 0f, Stage.DesignWidth * scale, left);
        foreach (var panel in Panels) Place(panel, inset, scale);
    }

    private static void Place(Node panel, float inset, float scale)
    {
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.SizeDelta = new Vector2(Stage.DesignWidth, Stage.DesignHeight);
        // Centred in what is left: with the banner's scale the top edges stay together.
        panel.AnchoredPosition = new Vector2(0f, inset * 0.5f);
        panel.LocalScale = new Vector2(scale, scale);
    }

    internal static void ResetForTests()
    {
        BottomInset = null;
        Current = null;
    }
}
