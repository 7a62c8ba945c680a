using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Games.Common;
using static NumberTrio.Game.Games.Merge.MergeUi;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// The UI templates of Game 01, registered by resource path: the screen "Prefabs/G001" (which
/// carries the model), the cell "Prefabs/G00101", the life "Prefabs/G00105", the new-best banner
/// "Prefabs/G00104", the guide page "Prefabs/G00103" and the dialogs (<see cref="MergeDialogPrefabs"/>).
/// </summary>
public static class MergePrefabs
{
    /// <summary>The design size of the screen (the whole host); it is scaled down to fit a smaller host.</summary>
    public static readonly Vector2 ScreenSize = new(720f, 1280f);

    public static readonly Vector2 TileSize = new(108f, 108f);
    public static readonly Vector2 LifeSize = new(104f, 104f);
    private const float PropHeight = 112f;

    /// <param name="newModel">Makes the model of a new screen; the game's own services and a clock-seeded generator when omitted.</param>
    /// <param name="keepExisting">Leaves a path alone that already has a template (a stand-in a test registered first).</param>
    public static void Register(TemplateLibrary templates, Func<M001>? newModel = null, bool keepExisting = false)
    {
        void Add(string path, Func<Node> factory)
        {
            if (!keepExisting || !templates.Contains(path)) templates.Register(path, factory);
        }
        Add(G00101.PREFAB, BuildCell);
        Add(G00105.PREFAB, BuildLife);
        Add(G001.PREFAB_NEW_NUMBER, BuildNewNumber);
        Add(G001.PREFAB, () => BuildScreen(newModel?.Invoke() ?? new M001()));
        Add("Prefabs/" + G00103.PAGE, BuildGuide);
        Add(Common.Finish.PREFAB, MergeDialogPrefabs.BuildFinish);
        Add(G00102.PREFAB, MergeDialogPrefabs.BuildResults);
        Add(G00106.PREFAB, MergeDialogPrefabs.BuildBombOffer);
    }

    // ---------------------------------------------------------------- cell and life

    public static Node BuildCell()
    {
        var root = new Node("G00101") { Size = new Vector2(G00101.CELL), Touchable = Touchable.Enabled };
        var view = new G00101 { colors = TileColors(), textColors = TileTextColors() };
        view.img_mask = CellFrameView.Build(TileSize);
        root.AddChild(view.img_mask.Node);
        view.img_block = root.AddChild(new Image("img_block")
        {
            Size = TileSize,
            Shape = ImageShape.RoundedRect,
            CornerRadius = 24f,
            Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.2f), new Vector2(0f, -5f), 8f),
        });
        view.img_block.AddChild(new Image("gloss")
        {
            Size = new Vector2(TileSize.X - 18f, TileSize.Y * 0.42f),
            LocalPosition = new Vector2(0f, TileSize.Y * 0.22f),
            Shape = ImageShape.RoundedRect,
            CornerRadius = 18f,
            Color = new Color4(1f, 1f, 1f, 0.22f),
            Touchable = Touchable.Disabled,
        });
        view.txt_number = root.AddChild(new Label("txt_number", "1")
        {
            Size = TileSize - new Vector2(14f, 20f),
            FontSize = 62f,
            Font = Ui.NumberFont,
            BestFit = true,
            MinFontSize = 24f,
        });
        view.mark = ColorMark.Add(root, view.txt_number, new Vector2(-(TileSize.X * 0.5f) + 20f, (TileSize.Y * 0.5f) - 20f), 40f);
        view.boxSprite = [new CellFrame(5f, 0), new CellFrame(6f, 1), new CellFrame(7f, 2), new CellFrame(8f, 3)];
        view.scoreTemplate = BuildScorePopup;
        root.AddBehaviour(view);
        // A fresh cell already wears its number's colours, wherever it is shown first.
        view.setNum(1);
        return root;
    }

    private static Node BuildScorePopup() => ScorePill(new Vector2(116f, 52f), new Vector2(108f, 48f), 34f, "+10");

    public static Node BuildLife()
    {
        var root = new Node("G00105") { Size = LifeSize, Touchable = Touchable.Enabled };
        var item = new G00105 { colors = LifeColors() };
        item.img_block = root.AddChild(new Image("img_block")
        {
            Size = LifeSize,
            Shape = ImageShape.Circle,
            Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.22f), new Vector2(0f, -5f), 8f),
        });
        item.img_block.AddChild(new Image("ring")
        {
            Size = LifeSize - new Vector2(16f),
            Shape = ImageShape.Circle,
            Color = new Color4(1f, 1f, 1f, 0.2f),
            Touchable = Touchable.Disabled,
        });
        item.txt_number = root.AddChild(Text("txt_number", "+1", 50f, ThemeRole.TextLight, LifeSize - new Vector2(16f, 24f)));
        item.txt_number.Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.2f), new Vector2(0f, -2f), 0f);
        // A round life has no corner: its symbol stands over the digits, inside the ring.
        item.mark = ColorMark.Add(root, item.txt_number, new Vector2(0f, (LifeSize.Y * 0.5f) - 19f), 30f);
        root.AddBehaviour(item);
        return root;
    }

    /// <summary>"New highest number!": a ribbon across the screen with the number's tile.</summary>
    public static Node BuildNewNumber() => NewNumberBanner("G00104", BuildCell());

    // ---------------------------------------------------------------- the screen

    public static Node BuildScreen(M001 model)
    {
        var root = new Node("G001");
        root.Stretch();
        var screen = root.AddChild(new Node("content") { Size = ScreenSize });
        screen.AddBehaviour(new FitToParent { DesignSize = ScreenSize });
        var view = new G001(model) { screen = screen };

        // The score between the host's return and video buttons, the best score under it.
        var top = screen.AddChild(new Node("top") { Size = new Vector2(380f, 200f), LocalPosition = new Vector2(0f, 395f) });
        top.AddChild(Caption("caption", "TXT_NO_10007", 26f, ThemeRole.TextSoft, new Vector2(300f, 34f))).LocalPosition = new Vector2(0f, 52f);
        view.txt_score = top.AddChild(Text("txt_score", "0", 68f, ThemeRole.TextDark, new Vector2(360f, 76f)));
        view.txt_score.LocalPosition = new Vector2(0f, 6f);
        view.m_scoreRoll = view.txt_score.AddBehaviour(new Common.OverlayNumber { m_formatString = G001.SCORE_FORMAT });
        var best = top.AddChild(Panel("best", new Vector2(230f, 48f), ThemeRole.PanelInset, 24f, shadow: false));
        best.LocalPosition = new Vector2(0f, -62f);
        best.AddChild(Icons.Trophy(34f, "icon")).LocalPosition = new Vector2(-86f, 0f);
        best.AddChild(Caption("caption", "TXT_NO_10005", 22f, ThemeRole.TextSoft, new Vector2(80f, 30f), TextAlign.MiddleLeft)).LocalPosition = new Vector2(-18f, 0f);
        view.txt_best = best.AddChild(Text("value", "0", 26f, ThemeRole.TextDark, new Vector2(100f, 34f), TextAlign.MiddleRight));
        view.txt_best.LocalPosition = new Vector2(52f, 0f);

        // The board: a panel with 25 empty slots under the cells, which are clipped to it.
        var board = screen.AddChild(Panel("board", new Vector2(640f, 640f), ThemeRole.Panel, 40f));
        board.LocalPosition = new Vector2(0f, -20f);
        for (var i = 0; i < 25; i++)
        {
            var slot = board.AddChild(Panel("slot" + i, TileSize, ThemeRole.PanelInset, 24f, shadow: false));
            slot.LocalPosition = G00101.GetToPosition(i);
            slot.Touchable = Touchable.Disabled;
        }
        view.gameBox = board.AddChild(new Node("gameBox") { Size = new Vector2(600f, 600f), ClipChildren = true });

        // The life queue: the head life large on the left, the next four smaller beside it.
        // Between the board and the props cards, clear of both.
        var tray = screen.AddChild(Panel("tray", new Vector2(660f, 150f), ThemeRole.Panel, 44f));
        tray.LocalPosition = new Vector2(0f, -429f);
        tray.AddChild(Caption("caption", "TXT_NO_30309", 22f, ThemeRole.TextSoft, new Vector2(380f, 28f), TextAlign.MiddleLeft)).LocalPosition = new Vector2(60f, 50f);
        tray.AddChild(Ui.Disc("headRing", LifeSize.X + 24f, ThemeRole.PanelInset)).LocalPosition = new Vector2(-230f, 0f);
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

        // The props panel: bomb, hammer and star with their prices, as far from the bottom edge as
        // the queue is from the board, and 10 units under the queue.
        view.m_pannel_props = screen.AddChild(new Node("img_pros") { Size = new Vector2(680f, PropHeight), LocalPosition = new Vector2(0f, -570f) });
        for (var id = 1; id <= 3; id++) BuildPropButton(view, id);

        // The combo count stands over the best score while it shows, off the board's tiles; its
        // caption, cross and count are centred as one line.
        view.m_img_double = screen.AddChild(Panel("img_double", new Vector2(260f, 64f), ThemeRole.Primary, 32f));
        view.m_img_double.Touchable = Touchable.Disabled;
        view.m_img_double.LocalPosition = new Vector2(0f, 333f);
        var comboCaption = view.m_img_double.AddChild(Caption("caption", "TXT_NO_30301", 30f, ThemeRole.TextLight, new Vector2(140f, 44f)));
        var comboX = view.m_img_double.AddChild(Text("x", "×", 32f, ThemeRole.TextLight, new Vector2(28f, 44f)));
        var count = view.m_img_double.AddChild(Text("txt", "2", 44f, ThemeRole.TextLight, new Vector2(56f, 56f)));
        count.LocalPosition = new Vector2(0f, 2f);
        view.m_img_double.AddBehaviour(new CentredRow(10f, comboCaption, comboX, count));
        view.m_img_double.SetActive(false);

        view.m_img_heart = screen.AddChild(Heart("img_heart", 96f));
        view.m_img_heart.SetActive(false);

        view.m_img_props = [screen.AddChild(Bomb("fly_bomb", 150f)), screen.AddChild(Hammer("fly_hammer", 160f)), screen.AddChild(Star("fly_star", 140f))];
        foreach (var image in view.m_img_props) image.SetActive(false);

        // The guide of the first move: a dimming mask over everything and the finger on top.
        view.m_mask = screen.AddChild(Ui.Box("mask", 4000f, 4000f, ThemeRole.Dim));
        view.m_mask.Touchable = Touchable.Enabled;
        view.m_figner = view.m_mask.AddChild(Finger("finger"));
        view.m_mask.SetActive(false);

        root.AddBehaviour(view);
        return root;
    }

    private static void BuildPropButton(G001 view, int id)
    {
        var button = view.m_pannel_props.AddChild(new Node("item" + id) { Size = new Vector2(212f, PropHeight), Touchable = Touchable.ChildrenOnly });
        button.LocalPosition = new Vector2((id - 2) * 226f, 0f);
        // The selected prop's rim stays within the gap to the queue above.
        var mark = button.AddChild(Panel("img01", new Vector2(226f, PropHeight + 12f), ThemeRole.Primary, 38f, shadow: false));
        mark.Touchable = Touchable.Disabled;
        mark.SetActive(false);
        var face = button.AddChild(Panel("face", new Vector2(212f, PropHeight), ThemeRole.Panel, 32f));
        var icon = face.AddChild(id switch { 1 => Bomb("icon", 74f), 2 => Hammer("icon", 78f), _ => Star("icon", 66f) });
        icon.LocalPosition = new Vector2(-54f, 10f);
        face.AddChild(Caption("name", id switch { 1 => "TXT_NO_30302", 2 => "TXT_NO_30303", _ => "TXT_NO_30304" }, 26f, ThemeRole.TextDark, new Vector2(108f, 40f), TextAlign.MiddleLeft)).LocalPosition = new Vector2(42f, 22f);
        var price = face.AddChild(Panel("price", new Vector2(150f, 40f), ThemeRole.PanelInset, 20f, shadow: false));
        price.Touchable = Touchable.Disabled;
        price.LocalPosition = new Vector2(10f, -30f);
        price.AddChild(Gem("gem", 34f)).LocalPosition = new Vector2(-48f, 0f);
        price.AddChild(Text("value", G001.SelectionPrice(id).ToString(System.Globalization.CultureInfo.InvariantCulture), 26f, ThemeRole.TextDark, new Vector2(90f, 34f), TextAlign.MiddleLeft)).LocalPosition = new Vector2(18f, 0f);
        var propId = id;
        face.AddBehaviour(new Button()).OnClick.AddListener(() => view.OnClickProp(propId));
    }

    // ---------------------------------------------------------------- the guide page

    public static Node BuildGuide()
    {
        var root = Ui.Box(G00103.PAGE, 720f, 1280f, ThemeRole.Background);
        root.Stretch();
        var page = new G00103();
        var body = root.AddChild(new Node("body") { Size = ScreenSize });
        body.AddBehaviour(new FitToParent { DesignSize = ScreenSize });

        // Under the main scene's top bar: return on the left, skip on the right, the title between.
        var bar = body.AddChild(new Node("panel_top") { Size = new Vector2(720f, 120f), LocalPosition = new Vector2(0f, 414f) });
        page.m_panel_top = bar;
        var back = bar.AddChild(Ui.Button("btn_return", 96f, 96f, ThemeRole.Panel));
        back.LocalPosition = new Vector2(-284f, 0f);
        back.AddChild(Icons.Back(52f, Palette.Current[ThemeRole.Primary]));
        page.m_btn_return = back.GetBehaviour<Button>()!;
        page.m_btn_skip = TextButton(bar, "btn_skip", "TXT_NO_20019", new Vector2(170f, 84f), ThemeRole.Secondary, new Vector2(255f, 0f), 30f);
        bar.AddChild(Caption("title", "TXT_NO_30401", 40f, ThemeRole.TextDark, new Vector2(300f, 60f)));

        page.m_tips01 = body.AddChild(Caption("tips", "TXT_NO_50043", 36f, ThemeRole.TextDark, new Vector2(620f, 170f), TextAlign.MiddleCenter, wrap: true));
        page.m_tips01.LocalPosition = new Vector2(0f, 170f);
        page.m_mask = body.AddChild(Panel("mask", new Vector2(640f, 180f), ThemeRole.Secondary, 40f));
        page.m_mask.Touchable = Touchable.Disabled;
        page.m_mask.LocalPosition = new Vector2(0f, 170f);
        page.m_mask.AddChild(Caption("txt", "TXT_NO_50049", 36f, ThemeRole.TextLight, new Vector2(600f, 160f), TextAlign.MiddleCenter, wrap: true));

        // Board and queue spread down the page, the queue where the game's own queue sits.
        var board = body.AddChild(Panel("board", new Vector2(400f, 160f), ThemeRole.Panel, 40f));
        board.LocalPosition = new Vector2(0f, -60f);
        for (var i = 0; i < 3; i++)
        {
            var slot = board.AddChild(Panel("slot" + i, TileSize, ThemeRole.PanelInset, 24f, shadow: false));
            slot.LocalPosition = new Vector2((i - 1) * 120f, 0f);
            slot.Touchable = Touchable.Disabled;
        }
        page.gameBox = board.AddChild(new Node("gameBox") { Size = new Vector2(360f, 120f) });

        var tray = body.AddChild(Panel("tray", new Vector2(660f, 150f), ThemeRole.Panel, 44f));
        tray.LocalPosition = new Vector2(0f, -380f);
        // The caption stands over the right end of the queue, clear of the finger's path from the head life up to the board.
        tray.AddChild(Caption("caption", "TXT_NO_30309", 22f, ThemeRole.TextSoft, new Vector2(260f, 28f), TextAlign.MiddleRight)).LocalPosition = new Vector2(180f, 95f);
        tray.AddChild(Ui.Disc("headRing", LifeSize.X + 24f, ThemeRole.PanelInset)).LocalPosition = new Vector2(-230f, 0f);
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
