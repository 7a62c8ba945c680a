using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Frontend;

/// <summary>The effect templates: the flying gem, the level-up burst and the explosion of a cleared cell.</summary>
public static class EffectLayouts
{
    public const string GEM = "Prefabs/effect/eff_gem";
    public const string LEVEL_UP = "Prefabs/effect/eff_levelup";

    public static Node Gem()
    {
        var gem = Icons.Gem(64f, "eff_gem");
        return gem;
    }

    /// <summary>
    /// Sparks in the cell's colour ("child", which takes the colour) over a few white flecks, and
    /// a ring that flashes out.
    /// </summary>
    public static Node Explode()
    {
        var root = new Node("eff_comp") { Size = new Vector2(10f, 10f), Touchable = Touchable.Disabled };
        // Small from its first frame: it grows from there once its behaviour starts, a frame later.
        var flash = Ui.Shape("flash", 90f, 90f, Color4.White.WithAlpha(0.8f), ImageShape.Circle);
        flash.LocalScale = new Vector2(0.2f, 0.2f);
        flash.AddBehaviour(new FlashRing());
        root.AddChild(flash);
        root.AddChild(new ParticleSystem("white", 8)
        {
            BurstCount = 8,
            StartColor = Color4.White,
            MinSize = 6f,
            MaxSize = 14f,
            MinSpeed = 200f,
            MaxSpeed = 420f,
            MinLifetime = 0.3f,
            MaxLifetime = 0.6f,
            Touchable = Touchable.Disabled,
        });
        root.AddChild(new ParticleSystem("child", 24)
        {
            BurstCount = 22,
            MinSize = 12f,
            MaxSize = 28f,
            MinSpeed = 220f,
            MaxSpeed = 560f,
            MinLifetime = 0.45f,
            MaxLifetime = 0.9f,
            Gravity = new Vector2(0f, -900f),
            Drag = 2.2f,
            Shape = ImageShape.RoundedRect,
            Touchable = Touchable.Disabled,
        });
        return root;
    }

    /// <summary>A ring of light, rays, confetti and a "Level up!" banner that rise and fade over five seconds.</summary>
    public static Node LevelUp()
    {
        var root = new Node("eff_levelup") { Touchable = Touchable.Disabled };
        root.Stretch();
        var rays = new Node("rays") { Size = new Vector2(10f, 10f), Touchable = Touchable.Disabled }.At(0f, 120f);
        for (int i = 0; i < 12; i++)
        {
            var ray = Ui.Shape("ray" + i, 36f, 620f, Color4.FromHex("#FFE27A").WithAlpha(0.35f), ImageShape.RoundedRect, 18f);
            ray.LocalRotation = i * 15f;
            rays.AddChild(ray);
        }
        root.AddChild(rays);
        var badge = Ui.Shape("badge", 230f, 230f, Color4.FromHex("#FFC83D"), ImageShape.Circle).At(0f, 120f);
        badge.Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.25f), new Vector2(0f, -10f), 26f);
        badge.AddChild(Ui.Shape("face", 190f, 190f, Color4.FromHex("#FF9F1C"), ImageShape.Circle));
        var level = Ui.Number("txt_level", 96f, ThemeRole.TextLight, 180f);
        badge.AddChild(level);
        root.AddChild(badge);
        var banner = Ui.Box("banner", 520f, 110f, ThemeRole.Primary, 55f, shadow: true).At(0f, -60f);
        banner.AddChild(Ui.Text("txt", "TXT_NO_31101", 54f, ThemeRole.TextLight, 480f, 96f));
        root.AddChild(banner);
        root.AddChild(Confetti("confetti", "#FF5D8F", 40));
        root.AddChild(Confetti("confetti2", "#38B6FF", 30));
        root.AddBehaviour(new LevelUpEffect { m_rays = rays, m_badge = badge, m_banner = banner, m_level = level });
        return root;
    }

    private static ParticleSystem Confetti(string name, string color, int count) => new ParticleSystem(name, count)
    {
        BurstCount = count,
        StartColor = Color4.FromHex(color),
        Shape = ImageShape.RoundedRect,
        MinSpeed = 400f,
        MaxSpeed = 900f,
        MinLifetime = 1.2f,
        MaxLifetime = 2.2f,
        Gravity = new Vector2(0f, -700f),
        Drag = 1.2f,
        EndSizeFactor = 0.6f,
        Touchable = Touchable.Disabled,
    }.At(0f, 120f);
}

/// <summary>A disc that flashes out: grows and fades in a third of a second, each time its explosion is shown.</summary>
public sealed class FlashRing : Behaviour
{
    private bool m_due;

    // Explosions are pooled: every showing plays the flash again, from the frame after it is shown
    // (as a new explosion's first frame would).
    protected override void OnEnable()
    {
        Node.LocalScale = new Vector2(0.2f, 0.2f);
        Node.Alpha = 1f;
        m_due = true;
    }

    protected override void Update(float deltaTime)
    {
        if (!m_due) return;
        m_due = false;
        Node.ScaleTo(2.2f, 0.35f).SetEase(Ease.OutCubic).SetMotion(MotionKind.Decorative).SetRecyclable();
        Node.FadeTo(0f, 0.35f).SetEase(Ease.Linear).SetRecyclable();
    }
}

/// <summary>Plays the level-up burst once it is shown.</summary>
public sealed class LevelUpEffect : Behaviour
{
    public Node? m_rays;
    public Node? m_badge;
    public Node? m_banner;
    public Label? m_level;

    protected override void Start()
    {
        if (m_level is not null) m_level.Text = GameManager.GM.GetInstance().lv.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_rays is not null)
        {
            m_rays.LocalScale = new Vector2(0.2f, 0.2f);
            m_rays.ScaleTo(1f, 0.6f).SetEase(Ease.OutBack).SetMotion(MotionKind.Entrance).SetUnscaled();
            m_rays.RotateBy(-90f, 5f).SetEase(Ease.Linear).SetMotion(MotionKind.Decorative).SetUnscaled();
            m_rays.FadeTo(0f, 1f).SetDelay(3.6f).SetUnscaled();
        }
        foreach (var node in new[] { m_badge, m_banner })
        {
            if (node is null) continue;
            node.LocalScale = new Vector2(0.3f, 0.3f);
            Stage.Tweens.Sequence()
                .Append(node.ScaleTo(1.1f, 0.35f).SetEase(Ease.OutBack))
                .Append(node.ScaleTo(1f, 0.15f))
                .AppendInterval(2.8f)
                .Append(node.FadeTo(0f, 0.7f))
                .SetMotion(MotionKind.Entrance)
                .SetTarget(node)
                .SetUnscaled();
        }
        foreach (var emitter in new[] { "confetti", "confetti2" })
        {
            (Node.Find(emitter) as ParticleSystem)?.Play();
        }
    }
}
