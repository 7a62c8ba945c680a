using System.Globalization;
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Merge;
using static NumberTrio.Game.Games.Merge.MergeUi;

namespace NumberTrio.Game.Games.Drop;

/// <summary>
/// The UI templates of Game 02, registered by resource path: the screen "Prefabs/G002" (which
/// carries the model), the block "Prefabs/G00201", the new-number pop-up "Prefabs/G00204" and the
/// results dialog "Prefabs/G00203". The game-over dialog is shared with Game 01.
/// </summary>
public static class DropPrefabs
{
    public static readonly Vector2 ScreenSize = new(720f, 1280f);
    public static readonly Vector2 BlockSize = new(102f, 102f);

    /// <summary>Where the board's start height puts its centre, in the playfield's space (the screen's, before <see cref="PLAY_SCALE"/>).</summary>
    public const float BOARD_Y = 0f;
    /// <summary>The launch bar's centre, in the playfield's space.</summary>
    public const float LAUNCH_Y = -470f;
    /// <summary>The end line, in the playfield's space: just under the board's lowest row at the start.</summary>
    public const float END_Y = -395f;

    /// <summary>
    /// The top edge of the playfield in the screen's space: just under the host's free-video timer pill
    /// (whose bottom edge is 335 units under the top of the screen).
    /// </summary>
    public const float PLAY_TOP = 640f - 346f;

    /// <summary>The scale of the playfield and the launch bar, so that they fit between <see cref="PLAY_TOP"/> and the props panel.</summary>
    public const float PLAY_SCALE = 0.9f;

    /// <summary>Font sizes by digit count: 2 … 512 large, 1024 … 65536 smaller, then smaller still.</summary>
    public static readonly int[] FontSizes = [58, 54, 46, 38, 32, 27];

    /// <param name="newModel">Makes the model of a new screen; the game's services and a clock-seeded generator when omitted.</param>
    /// <param name="keepExisting">Leaves a path alone that already has a template (a stand-in a test registered first).</param>
    public static void Register(TemplateLibrary templates, Func<M002>? newModel = null, bool keepExisting = false)
    {
        void Add(string path, Func<Node> factory)
        {
            if (!keepExisting || !templates.Contains(path)) templates.Register(path, factory);
        }
        Add(G00201.PREFAB, BuildBlock);
        Add(G002.PREFAB_NEW_NUMBER, BuildNewNumber);
        Add(G00203.PREFAB, BuildResults);
        Add(G002.PREFAB, () => BuildScreen(newModel?.Invoke() ?? new M002()));
    }

    /// <summary>Puts a block showing <paramref name="number"/> into <paramref name="holder"/> (once) and sets its number.</summary>
    public static void ShowNumberIn(Node holder, int number)
    {
        var block = holder.GetBehaviourInChildren<G00201>(includeInactive: true);
        if (block is null)
        {
            // The dialog is loaded before it is shown, so the block is built here rather than from the stage's templates.
            var made = holder.AddChild(BuildBlock());
            block = made.GetBehaviour<G00201>()!;
            block.Node.Touchable = Touchable.Disabled;
            block.Node.LocalScale = new Vector2(holder.Size.X / G00201.CELL);
        }
        block.setNum(number);
    }

    public static List<Color4> BlockColors()
    {
        var palette = Palette.Current;
        return Enumerable.Range(0, 20).Select(palette.Tile).ToList();
    }

    public static List<Color4> BlockTextColors()
    {
        var palette = Palette.Current;
        return Enumerable.Range(0, 20).Select(palette.TileText).ToList();
    }

    // ---------------------------------------------------------------- block and pop-ups

    public static Node BuildBlock()
    {
        var root = new Node("G00201") { Size = new Vector2(G00201.CELL), Touchable = Touchable.Enabled };
        var view = new G00201 { colors = BlockColors(), textColors = BlockTextColors(), fontSizes = FontSizes };
        view.img_block = root.AddChild(new Image("img_block")
        {
            Size = BlockSize,
            Shape = ImageShape.RoundedRect,
            CornerRadius = 22f,
            Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.2f), new Vector2(0f, -5f), 8f),
            Touchable = Touchable.Disabled,
        });
        view.img_block.AddChild(new Image("gloss")
        {
            Size = new Vector2(BlockSize.X - 18f, BlockSize.Y * 0.42f),
            LocalPosition = new Vector2(0f, BlockSize.Y * 0.22f),
            Shape = ImageShape.RoundedRect,
            CornerRadius = 16f,
            Color = new Color4(1f, 1f, 1f, 0.22f),
            Touchable = Touchable.Disabled,
        });
        view.txt_number = root.AddChild(new Label("txt_number", "2")
        {
            Size = BlockSize - new Vector2(12f, 20f),
            FontSize = FontSizes[0],
            Font = Ui.NumberFont,
            BestFit = true,
            MinFontSize = 18f,
        });
        view.mark = ColorMark.Add(root, view.txt_number, new Vector2(-(BlockSize.X * 0.5f) + 19f, (BlockSize.Y * 0.5f) - 19f), 38f);
        view.prefabScore = BuildScorePopup;
        root.AddBehaviour(view);
        return root;
    }

    // Game 01's pill: dark digits under a white glow all but vanished on the light blocks and the
    // pale columns. Narrower than a cell, so the points of neighbouring blocks stand side by side
    // ("+300", the most a block scores, fits).
    private static Node BuildScorePopup() => ScorePill(new Vector2(100f, 48f), new Vector2(94f, 44f), 32f, "+300");

    /// <summary>"New highest number!": a ribbon with the number's block.</summary>
    public static Node BuildNewNumber() => NewNumberBanner("G00204", BuildBlock());

    // ---------------------------------------------------------------- the screen

    public static Node BuildScreen(M002 model)
    {
        var root = new Node("G002");
        root.Stretch();
        var screen = root.AddChild(new Node("content") { Size = ScreenSize });
        screen.AddBehaviour(new FitToParent { DesignSize = ScreenSize });
        // Shots fly faster than the model's defaults would have them: a shot reaches the far row in about half a second.
        var view = new G002(model) { screen = screen, m_upSpeed = 1500f };

        // Between the host's return and video buttons: the score, and the best score beside it.
        var top = screen.AddChild(new Node("top") { Size = new Vector2(420f, 100f), LocalPosition = new Vector2(0f, 440f) });
        top.AddChild(Caption("caption", "TXT_NO_10007", 22f, ThemeRole.TextSoft, new Vector2(200f, 28f))).LocalPosition = new Vector2(-70f, 32f);
        view.txt_score = top.AddChild(Text("txt_score", "0", 54f, ThemeRole.TextDark, new Vector2(230f, 60f)));
        view.txt_score.LocalPosition = new Vector2(-70f, -10f);
        view.m_scoreRoll = view.txt_score.AddBehaviour(new OverlayNumber { m_formatString = G002.SCORE_FORMAT });
        var best = top.AddChild(Panel("best", new Vector2(150f, 84f), ThemeRole.PanelInset, 24f, shadow: false));
        best.LocalPosition = new Vector2(120f, 0f);
        best.AddChild(Icons.Trophy(26f, "icon")).LocalPosition = new Vector2(-44f, 20f);
        best.AddChild(Caption("caption", "TXT_NO_10005", 20f, ThemeRole.TextSoft, new Vector2(80f, 28f), TextAlign.MiddleLeft)).LocalPosition = new Vector2(12f, 20f);
        view.txt_best = best.AddChild(Text("value", "0", 30f, ThemeRole.TextDark, new Vector2(130f, 38f)));
        view.txt_best.LocalPosition = new Vector2(0f, -16f);

        // The playfield: a clipped window from under the score down to the launch bar. Presses on it
        // shoot into the column under the pointer. The field, the launch bar and what stands over
        // them are drawn a little smaller, from under the host's video button and its timer pill
        // down to the props panel, so that no corner of the board hides under the host's controls.
        const float fieldTop = 385f;
        const float fieldBottom = -530f;
        var play = screen.AddChild(new Node("play") { Size = ScreenSize, Touchable = Touchable.ChildrenOnly });
        play.LocalScale = new Vector2(PLAY_SCALE);
        play.LocalPosition = new Vector2(0f, PLAY_TOP - (fieldTop * PLAY_SCALE));
        var field = play.AddChild(Panel("field", new Vector2(580f, fieldTop - fieldBottom), ThemeRole.Panel, 36f));
        field.LocalPosition = new Vector2(0f, (fieldTop + fieldBottom) / 2f);
        field.ClipChildren = true;
        view.m_field = field;
        var origin = field.AddChild(new Node("origin") { Size = new Vector2(550f, 770f), LocalPosition = new Vector2(0f, BOARD_Y - field.LocalPosition.Y) });
        origin.Touchable = Touchable.Disabled;

        // The board area: its height is the board's descent; the five column lanes move with it
        // (one panel a column rather than one a cell: the same look for a seventh of the drawing).
        view.m_map = origin.AddChild(new Node("map") { Size = new Vector2(550f, 770f), Touchable = Touchable.ChildrenOnly });
        for (var col = 0; col < M002.CONSTANT_MAP_COL; col++)
        {
            var lane = view.m_map.AddChild(Panel("lane" + col, new Vector2(BlockSize.X, 770f - 8f), ThemeRole.PanelInset, 22f, shadow: false));
            lane.LocalPosition = new Vector2(G00201.GetToPosition(0, col).X, 0f);
            lane.Touchable = Touchable.Disabled;
        }
        view.m_img_coin = view.m_map.AddChild(Coin("img_coin", 64f));
        view.m_img_coin.SetActive(false);
        view.BuildPreview(view.m_map);

        // The ceiling: one board height above the board, coming down with it; its edge is the
        // warning of how far the board has fallen.
        view.m_mask = origin.AddChild(new Node("mask") { Size = new Vector2(550f, 770f), Touchable = Touchable.Disabled });
        view.m_mask.AddChild(Ui.Box("fill", 580f, 770f, ThemeRole.Dim, 0f, false, 0.3f));
        var edge = view.m_mask.AddChild(Ui.Box("edge", 580f, 14f, ThemeRole.Danger, 7f));
        edge.LocalPosition = new Vector2(0f, -385f + 7f);

        // The end line, fixed in the playfield.
        view.m_objEndPos = field.AddChild(new Node("end") { Size = new Vector2(560f, 8f), LocalPosition = new Vector2(0f, END_Y - field.LocalPosition.Y), Touchable = Touchable.Disabled });
        for (var i = 0; i < 14; i++)
        {
            var dash = view.m_objEndPos.AddChild(Ui.Box("dash" + i, 26f, 6f, ThemeRole.Danger, 3f));
            dash.LocalPosition = new Vector2(-260f + (i * 40f), 0f);
        }

        // The launch bar: five positions, one under each column; the current number waits over the middle one.
        var bar = play.AddChild(new Node("launch") { Size = new Vector2(550f, 110f), LocalPosition = new Vector2(0f, LAUNCH_Y), Touchable = Touchable.Enabled });
        view.m_launchBar = bar;
        for (var col = 0; col < M002.CONSTANT_MAP_COL; col++)
        {
            var pos = bar.AddChild(new Node("pos" + col) { Size = new Vector2(110f), LocalPosition = new Vector2(G00201.GetToPosition(0, col).X, 0f), Touchable = Touchable.Disabled });
            pos.AddChild(Ui.Disc("ring", 96f, ThemeRole.PanelInset)).Alpha = 0.6f;
            view.bloodPosList.Add(pos);
        }

        // The props panel: bomb, hammer and star with their prices.
        view.m_pannel_props = screen.AddChild(new Node("img_pros") { Size = new Vector2(680f, 100f), LocalPosition = new Vector2(0f, -588f) });
        for (var id = 1; id <= 3; id++) BuildPropButton(view, id);

        // Over the board: the tip, the combo badge and the finger of the guide.
        view.m_txt_tips = play.AddChild(Caption("txt_tips", "TXT_NO_50011", 32f, ThemeRole.TextDark, new Vector2(560f, 90f), TextAlign.MiddleCenter, wrap: true));
        view.m_txt_tips.LocalPosition = new Vector2(0f, -300f);
        view.m_txt_tips.Shadow = new ShadowStyle(new Color4(1f, 1f, 1f, 0.85f), new Vector2(0f, -2f), 4f);

        view.m_img_double = play.AddChild(Panel("img_double", new Vector2(230f, 100f), ThemeRole.Primary, 50f));
        view.m_img_double.Touchable = Touchable.Disabled;
        view.m_img_double.LocalPosition = new Vector2(0f, 120f);
        var comboCaption = view.m_img_double.AddChild(Caption("caption", "TXT_NO_30301", 30f, ThemeRole.TextLight, new Vector2(120f, 40f)));
        var comboX = view.m_img_double.AddChild(Text("x", "×", 36f, ThemeRole.TextLight, new Vector2(30f, 44f)));
        var comboCount = view.m_img_double.AddChild(Text("txt", "2", 54f, ThemeRole.TextLight, new Vector2(60f, 64f)));
        comboCount.LocalPosition = new Vector2(0f, 2f);
        view.m_img_double.AddBehaviour(new CentredRow(10f, comboCaption, comboX, comboCount));
        view.m_img_double.SetActive(false);

        view.m_img_finger = play.AddChild(Finger("finger"));
        view.m_img_finger.LocalPosition = new Vector2(G00201.GetToPosition(0, 2).X, LAUNCH_Y) + new Vector2(100f, -70f);
        view.m_img_finger.SetActive(false);

        root.AddBehaviour(view);
        return root;
    }

    private static void BuildPropButton(G002 view, int id)
    {
        var button = view.m_pannel_props.AddChild(new Node("item" + id) { Size = new Vector2(212f, 96f), Touchable = Touchable.ChildrenOnly });
        button.LocalPosition = new Vector2((id - 2) * 226f, 0f);
        var mark = button.AddChild(Panel("img01", new Vector2(226f, 110f), ThemeRole.Primary, 34f, shadow: false));
        mark.Touchable = Touchable.Disabled;
        mark.SetActive(false);
        var face = button.AddChild(Panel("face", new Vector2(212f, 96f), ThemeRole.Panel, 30f));
        var icon = face.AddChild(id switch { 1 => Bomb("icon", 66f), 2 => Hammer("icon", 70f), _ => Star("icon", 58f) });
        icon.LocalPosition = new Vector2(-58f, 8f);
        face.AddChild(Caption("name", id switch { 1 => "TXT_NO_30302", 2 => "TXT_NO_30303", _ => "TXT_NO_30304" }, 24f, ThemeRole.TextDark, new Vector2(108f, 36f), TextAlign.MiddleLeft)).LocalPosition = new Vector2(40f, 18f);
        var price = face.AddChild(Panel("price", new Vector2(140f, 36f), ThemeRole.PanelInset, 18f, shadow: false));
        price.Touchable = Touchable.Disabled;
        price.LocalPosition = new Vector2(14f, -28f);
        price.AddChild(Gem("gem", 30f)).LocalPosition = new Vector2(-44f, 0f);
        price.AddChild(Text("value", Constant.COMMON_CONFIG_PROP[id - 1].ToString(CultureInfo.InvariantCulture), 24f, ThemeRole.TextDark, new Vector2(84f, 32f), TextAlign.MiddleLeft)).LocalPosition = new Vector2(16f, 0f);
        var propId = id;
        face.AddBehaviour(new Button()).OnClick.AddListener(() => view.OnClickProp(propId));
    }

    /// <summary>The diamond coin: a gold disc with the gem on it.</summary>
    private static Node Coin(string name, float size)
    {
        var node = new Node(name) { Size = new Vector2(size), Touchable = Touchable.Disabled };
        node.AddChild(new Image("rim") { Size = new Vector2(size), Shape = ImageShape.Circle, Color = Color4.FromHex("#E0A021"), Shadow = SoftShadow });
        node.AddChild(new Image("face") { Size = new Vector2(size * 0.82f), Shape = ImageShape.Circle, Color = Color4.FromHex("#FFD34D") });
        node.AddChild(Gem("gem", size * 0.56f));
        return node;
    }

    // ---------------------------------------------------------------- the results dialog

    public static Node BuildResults()
    {
        var card = DialogLayouts.Frame("G00203", 970f, "TXT_NO_30501", null, ThemeRole.Secondary);
        var dialog = new G00203();
        (dialog.m_txt_score_value, dialog.m_txt_record_value) = ScoresPanel(card, 240f, 56f);

        dialog.m_txt_tips = card.AddChild(Caption("tips", "TXT_NO_30502", 26f, ThemeRole.TextSoft, new Vector2(520f, 70f), TextAlign.MiddleCenter, wrap: true));
        dialog.m_txt_tips.LocalPosition = new Vector2(0f, 100f);

        dialog.m_btn_ads = TextButton(card, "btn_ads", "TXT_NO_20013", new Vector2(480f, 100f), ThemeRole.Accent, new Vector2(0f, -10f));
        dialog.m_btn_ads.Node.WithVideoIcon(62f, -170f, 34f);
        dialog.m_btn_again = TextButton(card, "btn_again", "TXT_NO_20012", new Vector2(480f, 100f), ThemeRole.Primary, new Vector2(0f, -130f));
        dialog.m_btn_main = TextButton(card, "btn_home", "TXT_NO_20008", new Vector2(230f, 92f), ThemeRole.Neutral, new Vector2(-125f, -270f), 30f);
        dialog.m_btn_share = TextButton(card, "btn_share", "TXT_NO_20014", new Vector2(230f, 92f), ThemeRole.Secondary, new Vector2(125f, -270f), 30f);
        var bonus = dialog.m_btn_share.Node.AddChild(Panel("bonus", new Vector2(100f, 44f), ThemeRole.Panel, 22f));
        bonus.Touchable = Touchable.Disabled;
        bonus.LocalPosition = new Vector2(92f, 46f);
        bonus.AddChild(Gem("gem", 30f)).LocalPosition = new Vector2(-28f, 0f);
        bonus.AddChild(Text("txt", "+" + G00203.SHARE_BONUS.ToString(CultureInfo.InvariantCulture), 24f, ThemeRole.TextDark, new Vector2(60f, 34f), TextAlign.MiddleLeft)).LocalPosition = new Vector2(18f, 0f);
        dialog.m_btn_rank = TextButton(card, "btn_rank", "TXT_NO_31601", new Vector2(480f, 92f), ThemeRole.Neutral, new Vector2(0f, -385f), 30f);
        card.AddBehaviour(dialog);
        return card;
    }
}
