using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using static NumberTrio.Game.Games.Merge.MergeUi;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// The UI templates of Game 01, registered by resource path: the screen "Prefabs/G001" (which
/// carries the model), the cell "Prefabs/G00101", the life "Prefabs/G00105", the new-best banner
/// "Prefabs/G00104", the guide page "Prefabs/G00103" and the dialogs (<see cref="MergeDialogPrefabs"/>).
/// </summary>
public static class MergePrefabs
{
    /// <summary>The design size of the screen; it is scaled down to fit a smaller host.</summary>
    public static readonly Vector2 ScreenSize = new(720f, 1100f);

    public static readonly Vector2 TileSize = new(108f, 108f);
    public static readonly Vector2 LifeSize = new(104f, 104f);

    /// <param name="newModel">Makes the model of a new screen; the game's own services and a clock-seeded generator when omitted.</param>
    public static void Register(TemplateLibrary templates, Func<M001>? newModel = null)
    {
        templates.Register(G00101.PREFAB, BuildCell);
        templates.Register(G00105.PREFAB, BuildLife);
        templates.Register(G001.PREFAB_NEW_NUMBER, BuildNewNumber);
        templates.Register(G001.PREFAB, () => BuildScreen(newModel?.Invoke() ?? new M001()));
        templates.Register("Prefabs/" + G00103.PAGE, BuildGuide);
        MergeDialogPrefabs.Register(templates);
    }

    // ---------------------------------------------------------------- cell and life

    public static Node BuildCell()
    {
        var root = new Node("G00101") { Size = new Vector2(G00101.CELL), Touchable = Touchable.Enabled };
        var view = new G00101 { colors = [.. TileColors] };
        view.img_mask = CellFrameView.Build(TileSize);
        root.AddChild(view.img_mask.Node);
        view.img_block = root.AddChild(new Image("img_block")
        {
            Size = TileSize,
            Shape = ImageShape.RoundedRect,
            CornerRadius = 22f,
            Shadow = new ShadowStyle(new Color4(0f, 0f, 0f, 0.3f), new Vector2(0f, -5f), 6f),
        });
        view.img_block.AddChild(new Image("gloss")
        {
            Size = new Vector2(TileSize.X - 16f, TileSize.Y * 0.42f),
            LocalPosition = new Vector2(0f, TileSize.Y * 0.22f),
            Shape = ImageShape.RoundedRect,
            CornerRadius = 16f,
            Color = new Color4(1f, 1f, 1f, 0.14f),
            Touchable = Touchable.Disabled,
        });
        view.txt_number = root.AddChild(Text("txt_number", "1", 62f, Paper, TileSize - new Vector2(14f, 20f)));
        view.txt_number.Shadow = TextShadow;
        view.boxSprite = [new CellFrame(5f, 0), new CellFrame(6f, 1), new CellFrame(7f, 2), new CellFrame(8f, 3)];
        view.scoreTemplate = BuildScorePopup;
        root.AddBehaviour(view);
        return root;
    }

    private static Node BuildScorePopup()
    {
        var root = new Node("score") { Size = new Vector2(160f, 60f), Touchable = Touchable.Disabled };
        var txt = root.AddChild(Text("txt", "+10", 44f, Paper, new Vector2(160f, 60f)));
        txt.Shadow = new ShadowStyle(new Color4(0f, 0f, 0f, 0.55f), new Vector2(0f, -3f), 3f);
        return root;
    }

    public static Node BuildLife()
    {
        var root = new Node("G00105") { Size = LifeSize, Touchable = Touchable.Enabled };
        var item = new G00105 { colors = [.. LifeColors] };
        item.img_block = root.AddChild(new Image("img_block")
        {
            Size = LifeSize,
            Shape = ImageShape.Circle,
            Shadow = new ShadowStyle(new Color4(0f, 0f, 0f, 0.3f), new Vector2(0f, -5f), 6f),
        });
        item.img_block.AddChild(new Image("ring")
        {
            Size = LifeSize - new Vector2(14f),
            Shape = ImageShape.Circle,
            Color = new Color4(1f, 1f, 1f, 0.16f),
            Touchable = Touchable.Disabled,
        });
        item.txt_number = root.AddChild(Text("txt_number", "+1", 52f, Paper, LifeSize - new Vector2(16f, 24f)));
        item.txt_number.Shadow = TextShadow;
        root.AddBehaviour(item);
        return root;
    }

    /// <summary>"New highest number!": a ribbon across the screen with the number's tile.</summary>
    public static Node BuildNewNumber()
    {
        var root = Panel("G00104", new Vector2(640f, 300f), new Color4(0.12f, 0.14f, 0.22f, 0.94f), 36f);
        root.Touchable = Touchable.Disabled;
        root.AddChild(Caption("title", "TXT_NO_30305", 44f, Color4.FromHex("#FFD166"), new Vector2(580f, 70f))).LocalPosition = new Vector2(0f, 95f);
        var cell = root.AddChild(BuildCell());
        cell.Name = "prefab_max";
        cell.LocalPosition = new Vector2(0f, -30f);
        cell.LocalScale = new Vector2(1.35f);
        return root;
    }

    // ---------------------------------------------------------------- the screen

    public static Node BuildScreen(M001 model)
    {
        var root = new Node("G001");
        root.Stretch();
        var screen = root.AddChild(new Node("content") { Size = ScreenSize });
        screen.AddBehaviour(new FitToParent { DesignSize = ScreenSize });
        var view = new G001(model) { screen = screen };

        // Score at the top: the current score large, the best beside it.
        var top = screen.AddChild(new Node("top") { Size = new Vector2(680f, 130f), LocalPosition = new Vector2(0f, 470f) });
        top.AddChild(Caption("caption", "TXT_NO_10007", 28f, Muted, new Vector2(300f, 36f))).LocalPosition = new Vector2(0f, 44f);
        view.txt_score = top.AddChild(Text("txt_score", "0", 76f, Paper, new Vector2(420f, 84f)));
        view.txt_score.LocalPosition = new Vector2(0f, -14f);
        view.txt_score.Shadow = TextShadow;
        var best = top.AddChild(Panel("best", new Vector2(170f, 74f), new Color4(1f, 1f, 1f, 0.1f), 24f, shadow: false));
        best.LocalPosition = new Vector2(250f, 0f);
        best.AddChild(Caption("caption", "TXT_NO_10005", 22f, Muted, new Vector2(150f, 28f))).LocalPosition = new Vector2(0f, 16f);
        view.txt_best = best.AddChild(Text("value", "0", 30f, Color4.FromHex("#FFD166"), new Vector2(150f, 36f)));
        view.txt_best.LocalPosition = new Vector2(0f, -14f);

        // The board: a panel with 25 empty slots under the cells, which are clipped to it.
        var board = screen.AddChild(Panel("board", new Vector2(640f, 640f), Board, 36f));
        board.LocalPosition = new Vector2(0f, 90f);
        for (var i = 0; i < 25; i++)
        {
            board.AddChild(new Image("slot" + i)
            {
                Size = TileSize,
                LocalPosition = G00101.GetToPosition(i),
                Shape = ImageShape.RoundedRect,
                CornerRadius = 22f,
                Color = Slot,
                Touchable = Touchable.Disabled,
            });
        }
        view.gameBox = board.AddChild(new Node("gameBox") { Size = new Vector2(600f, 600f), ClipChildren = true });

        // The life queue: the head life large on the left, the next four smaller beside it.
        var tray = screen.AddChild(Panel("tray", new Vector2(660f, 160f), new Color4(1f, 1f, 1f, 0.08f), 40f, shadow: false));
        tray.LocalPosition = new Vector2(0f, -320f);
        tray.AddChild(Caption("caption", "TXT_NO_30309", 24f, Muted, new Vector2(420f, 30f), TextAlign.MiddleLeft)).LocalPosition = new Vector2(70f, 52f);
        tray.AddChild(new Image("headRing") { Size = LifeSize + new Vector2(22f), LocalPosition = new Vector2(-230f, 0f), Shape = ImageShape.Circle, Color = new Color4(1f, 1f, 1f, 0.16f), Touchable = Touchable.Disabled });
        view.bloodBox = tray.AddChild(new Node("bloodBox") { Size = tray.Size });
        float[] xs = [-230f, -70f, 45f, 160f, 275f];
        for (var slot = 0; slot < 5; slot++)
        {
            var anchor = view.bloodBox.AddChild(new Node("pos" + slot)
            {
                Size = LifeSize,
                LocalPosition = new Vector2(xs[slot], slot == 0 ? 0f : -12f),
                LocalScale = new Vector2(slot == 0 ? 1f : 0.74f),
            });
            view.bloodPosList.Add(anchor);
        }

        // The props panel: bomb, hammer and star with their prices.
        view.m_pannel_props = screen.AddChild(new Node("img_pros") { Size = new Vector2(680f, 140f), LocalPosition = new Vector2(0f, -480f) });
        for (var id = 1; id <= 3; id++) BuildPropButton(view, id);

        // Effects over the board.
        view.m_img_double = screen.AddChild(Panel("img_double", new Vector2(200f, 96f), Accent, 48f));
        view.m_img_double.Touchable = Touchable.Disabled;
        view.m_img_double.LocalPosition = new Vector2(0f, 420f);
        view.m_img_double.AddChild(Caption("caption", "TXT_NO_30301", 26f, Paper, new Vector2(110f, 36f), TextAlign.MiddleRight)).LocalPosition = new Vector2(-30f, 0f);
        var times = view.m_img_double.AddChild(Text("x", "×", 34f, Paper, new Vector2(30f, 40f)));
        times.LocalPosition = new Vector2(36f, 0f);
        var count = view.m_img_double.AddChild(Text("txt", "2", 48f, Paper, new Vector2(60f, 60f)));
        count.LocalPosition = new Vector2(70f, 2f);
        count.Shadow = TextShadow;
        view.m_img_double.SetActive(false);

        view.m_img_heart = screen.AddChild(Heart("img_heart", 96f, Color4.FromHex("#FF4D6D")));
        view.m_img_heart.SetActive(false);

        view.m_img_props = [screen.AddChild(Bomb("fly_bomb", 150f)), screen.AddChild(Hammer("fly_hammer", 160f)), screen.AddChild(Star("fly_star", 140f))];
        foreach (var image in view.m_img_props) image.SetActive(false);

        // The guide of the first move: a dimming mask over everything and the finger on top.
        view.m_mask = screen.AddChild(new Image("mask") { Size = new Vector2(4000f, 4000f), Color = new Color4(0.02f, 0.03f, 0.08f, 0.72f) });
        view.m_figner = view.m_mask.AddChild(Finger("finger"));
        view.m_mask.SetActive(false);

        root.AddBehaviour(view);
        return root;
    }

    private static void BuildPropButton(G001 view, int id)
    {
        var button = view.m_pannel_props.AddChild(Panel("item" + id, new Vector2(200f, 128f), new Color4(1f, 1f, 1f, 0.12f), 30f, shadow: false));
        button.LocalPosition = new Vector2((id - 2) * 224f, 0f);
        var mark = button.AddChild(new Image("img01") { Size = new Vector2(212f, 140f), Shape = ImageShape.RoundedRect, CornerRadius = 34f, Color = new Color4(1f, 0.82f, 0.4f, 0.9f), Touchable = Touchable.Disabled });
        mark.SetActive(false);
        button.AddChild(Panel("face", new Vector2(200f, 128f), Color4.FromHex("#41507A"), 30f)).Touchable = Touchable.Disabled;
        var icon = button.AddChild(id switch { 1 => Bomb("icon", 74f), 2 => Hammer("icon", 78f), _ => Star("icon", 70f) });
        icon.LocalPosition = new Vector2(-48f, 12f);
        button.AddChild(Caption("name", id switch { 1 => "TXT_NO_30302", 2 => "TXT_NO_30303", _ => "TXT_NO_30304" }, 26f, Paper, new Vector2(104f, 40f), TextAlign.MiddleLeft)).LocalPosition = new Vector2(42f, 20f);
        var price = button.AddChild(new Node("price") { Size = new Vector2(180f, 40f), LocalPosition = new Vector2(0f, -38f), Touchable = Touchable.Disabled });
        price.AddChild(Diamond("gem", 30f)).LocalPosition = new Vector2(-36f, 0f);
        price.AddChild(Text("value", G001.SelectionPrice(id).ToString(System.Globalization.CultureInfo.InvariantCulture), 28f, Color4.FromHex("#BDE9FF"), new Vector2(90f, 36f), TextAlign.MiddleLeft)).LocalPosition = new Vector2(26f, 0f);
        var propId = id;
        button.AddBehaviour(new Button()).OnClick.AddListener(() => view.OnClickProp(propId));
    }

    // ---------------------------------------------------------------- the guide page

    public static Node BuildGuide()
    {
        var root = new Image(G00103.PAGE) { Color = Color4.FromHex("#1E2640") };
        root.Stretch();
        var page = new G00103();
        var bar = root.AddChild(new Node("panel_top") { Size = new Vector2(720f, 110f) });
        bar.SetAnchor(new Vector2(0.5f, 1f));
        bar.AnchoredPosition = Vector2.Zero;
        page.m_panel_top = bar;
        page.m_btn_return = TextButton(bar, "btn_return", "TXT_NO_20023", new Vector2(170f, 70f), new Color4(1f, 1f, 1f, 0.16f), new Vector2(-255f, -55f), 28f);
        page.m_btn_skip = TextButton(bar, "btn_skip", "TXT_NO_20019", new Vector2(170f, 70f), Accent, new Vector2(255f, -55f), 28f);
        bar.AddChild(Caption("title", "TXT_NO_30401", 38f, Paper, new Vector2(320f, 60f))).LocalPosition = new Vector2(0f, -55f);

        var body = root.AddChild(new Node("body") { Size = new Vector2(720f, 1000f) });
        body.AddBehaviour(new FitToParent { DesignSize = new Vector2(720f, 1100f) });
        page.m_tips01 = body.AddChild(Caption("tips", "TXT_NO_50043", 38f, Paper, new Vector2(620f, 170f), TextAlign.MiddleCenter, wrap: true));
        page.m_tips01.LocalPosition = new Vector2(0f, 330f);

        var board = body.AddChild(Panel("board", new Vector2(400f, 160f), Board, 34f));
        board.LocalPosition = new Vector2(0f, 80f);
        for (var i = 0; i < 3; i++)
        {
            board.AddChild(new Image("slot" + i) { Size = TileSize, LocalPosition = new Vector2((i - 1) * 120f, 0f), Shape = ImageShape.RoundedRect, CornerRadius = 22f, Color = Slot, Touchable = Touchable.Disabled });
        }
        page.gameBox = board.AddChild(new Node("gameBox") { Size = new Vector2(360f, 120f) });

        var tray = body.AddChild(Panel("tray", new Vector2(660f, 160f), new Color4(1f, 1f, 1f, 0.08f), 40f, shadow: false));
        tray.LocalPosition = new Vector2(0f, -180f);
        tray.AddChild(new Image("headRing") { Size = LifeSize + new Vector2(22f), LocalPosition = new Vector2(-230f, 0f), Shape = ImageShape.Circle, Color = new Color4(1f, 1f, 1f, 0.16f), Touchable = Touchable.Disabled });
        page.bloodBox = tray.AddChild(new Node("bloodBox") { Size = tray.Size });
        float[] xs = [-230f, -70f, 45f, 160f, 275f];
        for (var slot = 0; slot < 5; slot++)
        {
            page.bloodPosList.Add(page.bloodBox.AddChild(new Node("pos" + slot)
            {
                Size = LifeSize,
                LocalPosition = new Vector2(xs[slot], slot == 0 ? 0f : -12f),
                LocalScale = new Vector2(slot == 0 ? 1f : 0.74f),
            }));
        }

        page.m_mask = body.AddChild(Panel("mask", new Vector2(640f, 170f), new Color4(0f, 0f, 0f, 0.35f), 30f, shadow: false));
        page.m_mask.Touchable = Touchable.Disabled;
        page.m_mask.LocalPosition = new Vector2(0f, 330f);
        page.m_mask.AddChild(Caption("txt", "TXT_NO_50049", 38f, Color4.FromHex("#FFD166"), new Vector2(600f, 150f), TextAlign.MiddleCenter, wrap: true));

        page.m_img_finger = body.AddChild(Finger("finger"));
        root.AddBehaviour(page);
        return root;
    }
}

/// <summary>Scales a node of a fixed design size down (never up) so that it fits its parent.</summary>
public sealed class FitToParent : Behaviour
{
    public Vector2 DesignSize { get; set; }

    protected override void Awake() => Fit();

    protected override void LateUpdate(float deltaTime) => Fit();

    private void Fit()
    {
        if (Node.Parent is not { } parent || DesignSize.X <= 0f || DesignSize.Y <= 0f) return;
        var size = parent.Size;
        var scale = MathF.Min(1f, MathF.Min(size.X / DesignSize.X, size.Y / DesignSize.Y));
        if (scale > 0f && Node.LocalScale.X != scale) Node.LocalScale = new Vector2(scale);
    }
}
