using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Frontend;

/// <summary>The splash scene and the two logos: the game's three tiles with its name, and the trio mark.</summary>
public static class SplashLayout
{
    public const string NAME = "Splash";

    public static Node Build()
    {
        var scene = new Node(NAME);
        scene.Stretch();
        scene.AddChild(MainSceneLayout.Background());
        var logo = TitleCard().At(0f, 90f);
        logo.Name = "m_logo";
        var mark = GameNames().At(0f, -360f);
        mark.Name = "m_logo2";
        scene.AddChild(logo);
        scene.AddChild(mark);
        scene.AddBehaviour(new Splash { m_logo = logo, m_logo2 = mark });
        return scene;
    }

    /// <summary>The title card: the tiles and the name on a white card with a soft shadow and a coloured band.</summary>
    public static Node TitleCard()
    {
        var card = Ui.Box("title_card", 600f, 560f, ThemeRole.Panel, 56f, shadow: true);
        card.Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.18f), new Vector2(0f, -16f), 36f);
        card.Touchable = Touchable.Disabled;
        var band = Ui.Box("band", 600f, 120f, ThemeRole.Primary, 56f).At(0f, -220f);
        band.Touchable = Touchable.Disabled;
        // The band's top corners square off under the card's face.
        var joint = Ui.Box("joint", 600f, 60f, ThemeRole.Primary).At(0f, -190f);
        joint.Touchable = Touchable.Disabled;
        card.With(band, joint);
        card.AddChild(Ui.Text("txt_tagline", "TXT_NO_30201", 28f, ThemeRole.TextLight, 540f, 100f, Engine.Text.TextAlign.MiddleCenter, wrap: true).At(0f, -215f));
        card.AddChild(GameLogo(0.92f).At(0f, 60f));
        return card;
    }

    /// <summary>The three games by name, each on a pill in its card's colour.</summary>
    public static Node GameNames()
    {
        var root = new Node("game_names") { Size = new Vector2(660f, 80f), Touchable = Touchable.Disabled };
        (string Key, ThemeRole Role)[] games = [("TXT_NO_10003", ThemeRole.Secondary), ("TXT_NO_10002", ThemeRole.Primary), ("TXT_NO_10004", ThemeRole.Accent)];
        for (int i = 0; i < games.Length; i++)
        {
            var pill = Ui.Box("game" + i, 206f, 64f, games[i].Role, 32f, shadow: true).At((i - 1) * 220f, 0f);
            pill.Touchable = Touchable.Disabled;
            pill.AddChild(Ui.Text("txt", games[i].Key, 26f, ThemeRole.TextLight, 190f, 56f));
            root.AddChild(pill);
        }
        return root;
    }

    /// <summary>Three tiles 1, 2, 3 in a tumble above the game's name.</summary>
    public static Node GameLogo(float scale = 1f)
    {
        var root = new Node("logo") { Size = new Vector2(560f, 420f) * scale, Touchable = Touchable.Disabled };
        float[] angles = [-8f, 4f, -3f];
        float[] lift = [0f, 30f, 0f];
        for (int i = 0; i < 3; i++)
        {
            var tile = NumberTile.Create("tile" + (i + 1), 150f * scale, i + 1).At((i - 1) * 160f * scale, (60f + lift[i]) * scale);
            tile.LocalRotation = angles[i];
            root.AddChild(tile);
        }
        var title = Ui.Text("txt_title", "TXT_NO_10001", 76f * scale, ThemeRole.TextDark, 600f * scale, 110f * scale).At(0f, -120f * scale);
        title.Shadow = new ShadowStyle(Color4.White.WithAlpha(0.8f), new Vector2(0f, -4f * scale), 0f);
        root.AddChild(title);
        return root;
    }

    /// <summary>The name with three small tiles, for the top of the home page.</summary>
    public static Node SmallLogo()
    {
        var root = new Node("small_logo") { Size = new Vector2(420f, 90f), Touchable = Touchable.Disabled };
        for (int i = 0; i < 3; i++)
        {
            var tile = NumberTile.Create("tile" + (i + 1), 46f, i + 1).At(-170f + (i * 40f), (i == 1 ? 8f : 0f));
            tile.LocalRotation = i == 1 ? 6f : -6f;
            root.AddChild(tile);
        }
        root.AddChild(Ui.Text("txt_title", "TXT_NO_10001", 48f, ThemeRole.TextDark, 300f, 70f, Engine.Text.TextAlign.MiddleLeft).At(90f, 0f));
        return root;
    }

    /// <summary>Three overlapping discs in a triangle: the mark of the trio.</summary>
    public static Node TrioMark(float size)
    {
        var root = new Node("trio") { Size = new Vector2(size, size), Touchable = Touchable.Disabled };
        string[] colors = ["#FF8A3D", "#38B6FF", "#5BC96B"];
        for (int i = 0; i < 3; i++)
        {
            float a = (90f + (i * 120f)) * MathF.PI / 180f;
            var disc = Ui.Shape("disc" + i, size * 0.56f, size * 0.56f, Color4.FromHex(colors[i]).WithAlpha(0.85f), ImageShape.Circle)
                .At(MathF.Cos(a) * size * 0.2f, MathF.Sin(a) * size * 0.2f);
            root.AddChild(disc);
        }
        root.AddChild(Ui.Shape("core", size * 0.2f, size * 0.2f, Color4.White, ImageShape.Circle));
        return root;
    }
}

/// <summary>
/// The splash: both logos fade in over a second while the main scene is built in the background;
/// the main scene takes over once the first logo is in and the build is done.
/// </summary>
public sealed class Splash : Behaviour
{
    public const float FADE_TIME = 1f;

    public Node? m_logo;
    public Node? m_logo2;
    public bool m_isComplateAni;
    public SceneLoad? m_async;

    protected override void Awake()
    {
        foreach (var logo in new[] { m_logo, m_logo2 })
        {
            if (logo is null) continue;
            logo.SetActive(false);
            logo.Alpha = 0f;
        }
    }

    protected override void Start()
    {
        if (m_logo is not null)
        {
            m_logo.SetActive(true);
            m_logo.FadeTo(1f, FADE_TIME).SetEase(Ease.Linear).SetUnscaled().OnComplete(() => m_isComplateAni = true);
        }
        else
        {
            m_isComplateAni = true;
        }
        if (m_logo2 is not null)
        {
            m_logo2.SetActive(true);
            m_logo2.FadeTo(1f, FADE_TIME).SetEase(Ease.Linear).SetUnscaled();
        }
        m_async = Stage.Scenes.LoadAsync(MainSceneLayout.NAME, allowActivation: false);
    }

    protected override void Update(float deltaTime)
    {
        if (m_async is { IsDone: false } load && m_isComplateAni) load.AllowActivation = true;
    }
}
