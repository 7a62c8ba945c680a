/*
 * Builds the node trees of the link game in code and registers each builder under its prefab path,
 * so that a screen, row, cell, piece or dialog can be made from its template. Each builder here
 * follows one pattern: create the root, create the behaviour object, hand it references to the
 * child nodes as they are added, and attach it to the root last. The behaviours find a few
 * children by name instead, so those node names are part of the contract. Layout numbers are
 * design units measured from the middle of a 720 by 1280 screen, with y pointing up.
 */
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Merge;

namespace NumberTrio.Game.Games.Link;

/// <summary>
/// The UI templates of Game 03, registered by resource path: the select page "Prefabs/G003" with its
/// level item "Prefabs/G00305" and checkpoint item "Prefabs/G00300", the board screen
/// "Prefabs/G00301" (which carries the model) with its cell "Prefabs/G00304" and piece
/// "Prefabs/G00302", the victory dialog "Prefabs/G00303", and the stats page's best times of a level
/// "Prefabs/statsTimes".
/// </summary>
public static class LinkPrefabs
{
    /// <summary>
    /// Shared by the select page and the board screen, both as the size of their content node and
    /// as the DesignSize of its FitToParent. The fixed positions in both builders assume it.
    /// </summary>
    public static readonly Vector2 ScreenSize = new(720f, 1280f);
    /// <summary>The board panel around the 565 × 565 board.</summary>
    public const float BOARD_PANEL = 630f;
    /// <summary>
    /// With a panel of 630 this puts the board's edges at 305 and -325. The caption node above ends
    /// at 310 and the tips below start at -330, so moving or resizing the panel means moving those
    /// as well.
    /// </summary>
    public const float BOARD_Y = -10f;
    /// <summary>
    /// The list begins 14 units under the select page's top bar, which is centred at 414 and 120
    /// high and so ends at 354.
    /// </summary>
    public const float VIEWPORT_TOP = 340f;
    public const float VIEWPORT_BOTTOM = -610f;

    /// <param name="newModel">Makes the model of a new board screen; the game's own services when omitted.</param>
    /// <param name="keepExisting">Leaves a path alone that already has a template (a stand-in a test registered first).</param>
    public static void Register(TemplateLibrary templates, Func<M00301>? newModel = null, bool keepExisting = false)
    {
        void Add(string path, Func<Node> factory)
        {
            // Without keepExisting the path is registered whether or not it already has a
            // template; with it, a template found there wins over the one built here.
            if (!keepExisting || !templates.Contains(path)) templates.Register(path, factory);
        }
        Add(G003.PREFAB, BuildSelect);
        Add(G00305.PREFAB, BuildLvItem);
        Add(G00300.PREFAB, BuildCheckPointItem);
        // The model is obtained inside the factory, not at registration, so each screen built asks
        // for one again. A newModel that is omitted or returns null falls back to a new M00301.
        Add(G00301.PREFAB, () => BuildScreen(newModel?.Invoke() ?? new M00301()));
        Add(G00304.PREFAB, BuildCell);
        Add(LinkTimes.PREFAB, LinkTimes.Build);
        Add(G00302.PREFAB, BuildPiece);
        Add(G00303.PREFAB, BuildVictory);
    }

    /// <summary>
    /// Read at each call, so a piece takes the skin in force when it is built.
    /// </summary>
    private static int Skin => GM.GetInstance().m_skinID;

    // ---------------------------------------------------------------- select page

    public static Node BuildSelect()
    {
        var root = Ui.Box(G003.PAGE, 720f, 1280f, ThemeRole.Background);
        root.Stretch();
        var page = new G003();
        // The root stretches over its parent while the body keeps the design size, so everything
        // placed below can use fixed coordinates.
        var body = root.AddChild(new Node("body") { Size = ScreenSize });
        body.AddBehaviour(new FitToParent { DesignSize = ScreenSize });

        // Under the main scene's top bar: return on the left, the video on the right, the title between.
        var bar = body.AddChild(new Node("panel_top") { Size = new Vector2(720f, 120f), LocalPosition = new Vector2(0f, 414f) });
        var back = bar.AddChild(Ui.Button("btn_return", 96f, 96f, ThemeRole.Panel));
        back.LocalPosition = new Vector2(-284f, 0f);
        back.AddChild(Icons.Back(52f, Palette.Current[ThemeRole.Primary]));
        page.m_btn_return = back.GetBehaviour<Button>();
        page.m_title = bar.AddChild(Ui.Text("title", G003.TXT_TITLE_LV, 40f, ThemeRole.TextDark, 380f, 60f));
        var video = bar.AddChild(Ui.Button("btn_video", 96f, 96f, ThemeRole.Accent));
        video.LocalPosition = new Vector2(284f, 8f);
        video.AddChild(Icons.Video(60f));
        page.m_video = video;
        var timer = video.AddChild(Ui.Box("timer", 110f, 36f, ThemeRole.ToastBack, 18f));
        // The badge hangs over the lower edge of the video button: it spans -72 to -36 and the
        // button ends at -48. Being untouchable, it does not take presses meant for the button.
        timer.Touchable = Touchable.Disabled;
        timer.LocalPosition = new Vector2(0f, -54f);
        page.m_videoTimer = timer.AddChild(Ui.Text("txt", G003.TXT_FREE, 22f, ThemeRole.TextLight, 104f, 32f));

        // With the current constants the height is 950 and the centre -135, which leaves 30 units
        // free at the bottom of the screen.
        var height = VIEWPORT_TOP - VIEWPORT_BOTTOM;
        var centre = (VIEWPORT_TOP + VIEWPORT_BOTTOM) / 2f;
        // Both lists fill the same rectangle, one over the other. The out arguments store each
        // list's content node straight into the page, which is where rows are to be added.
        page.ScrollViewLv = Viewport(body, "ScrollViewLv", height, centre, out page.gamebox_LV);
        page.ScrollView = Viewport(body, "ScrollView", height, centre, out page.gamebox);
        root.AddBehaviour(page);
        return root;
    }

    private static Node Viewport(Node body, string name, float height, float centre, out Node content)
    {
        // The view itself takes touches and the content passes them to its children, so a drag
        // that starts in a gap between rows still reaches the view that holds the ScrollArea.
        var view = body.AddChild(new Node(name) { Size = new Vector2(680f, height), LocalPosition = new Vector2(0f, centre), Touchable = Touchable.Enabled });
        content = view.AddChild(new Node("content") { Size = new Vector2(680f, height), Touchable = Touchable.ChildrenOnly });
        // Anchor and pivot both sit at the top centre, so the content hangs from the view's upper
        // edge. If it grows from 950 to 1500, the extra 550 extends downwards and the first row
        // stays in place. The position is set after them because it is measured from the anchor to
        // the pivot.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        view.AddBehaviour(new ScrollArea { Content = content });
        // The keyboard's ring starts on the list, not on the bar above it.
        view.AddBehaviour(new Focusable { IsStop = false, Order = -1 });
        return view;
    }

    public static Node BuildLvItem()
    {
        var size = new Vector2(620f, 132f);
        var root = Ui.Box("G00305", size.X, size.Y, ThemeRole.Panel, 36f, shadow: true);
        // The colours stand in the order SetIsUnLock reads them: index 0 for an open level, index
        // 1 for a locked one. They are used if the background carries no Themed behaviour.
        var item = new G00305
        {
            Img_bg = root,
            colors = [Palette.Current[ThemeRole.Panel], Palette.Current[ThemeRole.PanelInset]],
        };
        // The button belongs on the same node as the item, since G00305.Awake looks it up there;
        // without it a tap on the row would do nothing.
        var button = root.AddBehaviour(new Button());
        button.PressedScale = 0.97f;
        item.Desc = root.AddChild(Ui.Text("Desc", "TXT_NO_40301", 34f, ThemeRole.TextDark, 380f, 50f, TextAlign.MiddleLeft));
        item.Desc.LocalPosition = new Vector2(-90f, 26f);
        item.Img_Star = root.AddChild(new Node("Img_Star") { Size = new Vector2(180f, 36f), LocalPosition = new Vector2(205f, 28f), Touchable = Touchable.Disabled });
        // SetImgStar finds the stars by these names, counting from 1. They are given no position
        // here, so they lie on top of each other until it spreads them out.
        for (var k = 1; k <= 5; k++) item.Img_Star.AddChild(Icons.Star(32f, Color4.FromHex("#FFC83D"), "img_star_" + k));
        // The track must stay the direct parent of the progress bar: SetIsUnLock hides
        // Progress.Parent on a locked level, and the bar disappears with it. The count label is a
        // child of the root instead and stays visible.
        var track = root.AddChild(Ui.Box("track", 420f, 22f, ThemeRole.ExpTrack, 11f));
        track.Touchable = Touchable.Disabled;
        track.LocalPosition = new Vector2(-70f, -30f);
        item.Progress = track.AddChild(Ui.Box("Progress", 420f, 22f, ThemeRole.ExpFill, 11f));
        // The bar keeps its full width of 420 and is revealed by FillAmount, so 0.5 shows 210
        // units of it.
        item.Progress.Fill = FillMethod.Horizontal;
        item.Progress.FillAmount = 0f;
        item.Label = root.AddChild(Ui.Number("Label", 28f, ThemeRole.TextSoft, 140f, TextAlign.MiddleRight));
        item.Label.LocalPosition = new Vector2(220f, -30f);
        item.Img_lock = root.AddChild(Padlock("Img_lock", 54f));
        // Same place as the track, because SetIsUnLock shows one or the other.
        item.Img_lock.LocalPosition = new Vector2(-70f, -30f);
        item.Img_lock.SetActive(false);
        root.AddBehaviour(item);
        return root;
    }

    public static Node BuildCheckPointItem()
    {
        var size = new Vector2(126f, 126f);
        var root = new Image("G00300")
        {
            Size = size,
            Shape = ImageShape.RoundedRect,
            CornerRadius = 30f,
            Shadow = Themed.SoftShadow(10f, 4f),
        };
        root.AddBehaviour(new Themed(ThemeRole.Primary));
        // Both colours are copied from the palette in force at build time, so this array does not
        // follow a later skin change.
        var item = new G00300
        {
            m_image = root,
            m_colors = [Palette.Current[ThemeRole.Primary], Palette.Current[ThemeRole.SwitchOff]],
        };
        root.AddBehaviour(new Button());
        item.m_text = root.AddChild(Ui.Number("m_text", 50f, ThemeRole.TextLight, 110f));
        item.m_text.Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.2f), new Vector2(0f, -2f), 0f);
        item.m_done = root.AddChild(Ui.Disc("done", 40f, ThemeRole.Panel));
        // The badge lies over a corner of the button, so it leaves the touches there to the root.
        item.m_done.Touchable = Touchable.Disabled;
        item.m_done.LocalPosition = new Vector2(44f, 44f);
        item.m_done.AddChild(Icons.Check(26f, Palette.Current[ThemeRole.ExpFill]));
        item.m_lock = root.AddChild(Padlock("m_lock", 56f));
        root.AddBehaviour(item);
        return root;
    }

    /// <summary>A padlock: a shackle over a body with a keyhole.</summary>
    public static Node Padlock(string name, float size)
    {
        // All parts are fractions of size and are drawn in the order added, later ones on top. At
        // size 100 the shackle spans -15 to 47 in height, the hole -1 to 41 and the body -44 to
        // 12, so the body hides the lower ends of both and an arch remains above it.
        var node = new Node(name) { Size = new Vector2(size), Touchable = Touchable.Disabled };
        var ink = Palette.Current[ThemeRole.TextSoft];
        node.AddChild(Ui.Shape("shackle", size * 0.6f, size * 0.62f, ink, ImageShape.RoundedRect, size * 0.3f)).LocalPosition = new Vector2(0f, size * 0.16f);
        // The opening is painted over the shackle, not cut out of it. It uses PanelInset, the role
        // SetIsUnLock gives to the background of a locked level.
        node.AddChild(Ui.Shape("hole", size * 0.34f, size * 0.42f, Palette.Current[ThemeRole.PanelInset], ImageShape.RoundedRect, size * 0.17f)).LocalPosition = new Vector2(0f, size * 0.2f);
        node.AddChild(Ui.Shape("body", size * 0.8f, size * 0.56f, ink, ImageShape.RoundedRect, size * 0.12f)).LocalPosition = new Vector2(0f, -size * 0.16f);
        node.AddChild(Ui.Shape("key", size * 0.14f, size * 0.22f, Color4.White, ImageShape.RoundedRect, size * 0.07f)).LocalPosition = new Vector2(0f, -size * 0.16f);
        return node;
    }

    // ---------------------------------------------------------------- board screen

    public static Node BuildScreen(M00301 model)
    {
        var root = new Node("G00301");
        root.Stretch();
        var screen = root.AddChild(new Node("content") { Size = ScreenSize });
        screen.AddBehaviour(new FitToParent { DesignSize = ScreenSize });
        // The view receives its model here, and the rest of the method fills in the nodes it works
        // with.
        var view = new G00301(model);

        // The level's caption and the puzzle's number between the host's return and video buttons.
        var top = screen.AddChild(new Node("top") { Size = new Vector2(400f, 130f), LocalPosition = new Vector2(0f, 375f) });
        view.txt_title = top.AddChild(Ui.Text("txt_title", "TXT_NO_40301", 28f, ThemeRole.TextSoft, 400f, 40f));
        view.txt_title.LocalPosition = new Vector2(0f, 36f);
        view.txt_number = top.AddChild(Ui.Number("txt_number", 56f, ThemeRole.TextDark, 360f));
        view.txt_number.LocalPosition = new Vector2(0f, -18f);

        var board = screen.AddChild(Ui.Box("board", BOARD_PANEL, BOARD_PANEL, ThemeRole.Panel, 36f, shadow: true));
        board.LocalPosition = new Vector2(0f, BOARD_Y);
        // Touches are taken by the whole panel, not just the board inside it, so a stroke can also
        // pass through the margin of 32.5 units on each side. The nodes within the panel are
        // untouchable so that they don't intercept it.
        view.touchArea = board;
        board.Touchable = Touchable.Enabled;
        // This node is the board's coordinate space: the positions from the model's GetCellCentre
        // are local to it, and LinkKeys converts them to the screen through it. Scaling or moving
        // a cell's position therefore has to go through this node.
        view.gameBox = board.AddChild(new Node("gameBox") { Size = new Vector2(M00301.MAP_WIDTH, M00301.MAP_HEIGHT), Touchable = Touchable.Disabled });
        // The three layers have the same size and centre, so a cell's position means the same
        // point in each. The order of adding is the order of drawing, with game_board lowest and
        // the guide finger above all three.
        view.game_board = view.gameBox.AddChild(new Node("game_board") { Size = view.gameBox.Size, Touchable = Touchable.Disabled });
        view.game_line = view.gameBox.AddChild(new Node("game_line") { Size = view.gameBox.Size, Touchable = Touchable.Disabled });
        view.game_block = view.gameBox.AddChild(new Node("game_block") { Size = view.gameBox.Size, Touchable = Touchable.Disabled });
        view.guide_finger = view.gameBox.AddChild(MergeUi.Finger("guide_finger"));
        // The tip belongs to the finger made by the same helper, so the two must be changed
        // together.
        view.fingerTip = MergeUi.FingerTip;
        view.guide_finger.SetActive(false);

        // The text box spans -330 to -420, between the panel's lower edge at -325 and the tops of
        // the buttons at -452. It wraps, so a longer translation has room for more lines.
        view.m_tips = screen.AddChild(Ui.Text("tips", "TXT_NO_30603", 28f, ThemeRole.TextSoft, 620f, 90f, TextAlign.MiddleCenter, wrap: true));
        view.m_tips.LocalPosition = new Vector2(0f, -375f);

        // The tools under the board: undo on the left, the hint with its price on the right.
        var undo = screen.AddChild(Ui.TextButton("btn_undo", "TXT_NO_30609", 260f, 96f, ThemeRole.Secondary));
        undo.LocalPosition = new Vector2(-150f, -500f);
        view.btn_undo = undo.GetBehaviour<Button>();
        var hint = screen.AddChild(Ui.TextButton("btn_hint", "TXT_NO_20022", 260f, 96f, ThemeRole.Primary));
        hint.LocalPosition = new Vector2(150f, -500f);
        // Relies on TextButton naming its label "txt"; under another name the next line would fail
        // on null. The caption is narrowed and shifted to span -115 to 15, which frees the right
        // side of the button for the price, spanning 11 to 121.
        var caption = hint.Find<Label>("txt")!;
        caption.Size = new Vector2(130f, 80f);
        caption.LocalPosition = new Vector2(-50f, 0f);
        var price = hint.AddChild(new Image("price") { Size = new Vector2(110f, 60f), Shape = ImageShape.RoundedRect, CornerRadius = 30f, Color = Color4.Black.WithAlpha(0.24f), Touchable = Touchable.Disabled });
        price.LocalPosition = new Vector2(66f, 0f);
        price.AddChild(Icons.Gem(36f, "gem")).LocalPosition = new Vector2(-28f, 0f);
        var value = price.AddChild(Ui.Number("value", 28f, ThemeRole.TextLight, 64f, TextAlign.MiddleLeft));
        // Taken from the model's constant, so the price shown follows a change of HINT_PRICE.
        value.Text = M00301.HINT_PRICE.ToString(System.Globalization.CultureInfo.InvariantCulture);
        value.LocalPosition = new Vector2(22f, 0f);
        view.btn_hint = hint.GetBehaviour<Button>();

        root.AddBehaviour(view);
        return root;
    }

    public static Node BuildCell()
    {
        // 113 is a fifth of the 565 board and just a starting size; G00304.SetContentSize sets the
        // real one.
        var root = new Node("G00304") { Size = new Vector2(113f), Touchable = Touchable.Disabled };
        // A cell holds the tints of both skins because SetColor chooses between them at each call,
        // so recolouring a cell after a skin change picks the right list.
        var cell = new G00304
        {
            colors = LinkColors.Cells(1),
            colors2 = LinkColors.Cells(2),
        };
        // Size and corner radius last until SetContentSize replaces them. For a cell of 113 it
        // computes a gap of 6.78, hence a block of 106.22 with a radius of 20.34.
        cell.img_block = root.AddChild(new Image("img_block") { Size = new Vector2(105f), Shape = ImageShape.RoundedRect, CornerRadius = 18f, Touchable = Touchable.Disabled });
        root.AddBehaviour(cell);
        return root;
    }

    public static Node BuildPiece()
    {
        var root = new Node("G00302") { Size = new Vector2(113f), Touchable = Touchable.Disabled };
        // Unlike a cell, a piece gets the colours of one skin, fixed when it is built.
        var piece = new G00302 { colors = LinkColors.Pieces(Skin) };
        piece.img_block = root.AddChild(new Image("img_block") { Size = new Vector2(80f), Shape = ImageShape.RoundedRect, Touchable = Touchable.Disabled });
        // White with a dark shadow, so that the symbol can be read on light colours such as yellow
        // too. It starts hidden; G00302 shows it on a target with a colour above 0 while symbols
        // are switched on.
        piece.txt_symbol = root.AddChild(new Label("txt_symbol")
        {
            Size = new Vector2(80f, 60f),
            FontSize = 40f,
            Font = Ui.NumberFont,
            Alignment = TextAlign.MiddleCenter,
            BestFit = true,
            MinFontSize = 8f,
            Color = Color4.White,
            Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.55f), new Vector2(0f, -1.5f), 0f),
            Touchable = Touchable.Disabled,
        });
        piece.txt_symbol.SetActive(false);
        // G00302.Init hides the star without a null check, so a piece needs this node. Its size of
        // 40 is also the divisor PieceLayout uses to scale it.
        piece.img_star = root.AddChild(Icons.Star(40f, Color4.FromHex("#FFC83D"), "img_star"));
        piece.img_star.SetActive(false);
        root.AddBehaviour(new PieceLayout(piece));
        root.AddBehaviour(piece);
        return root;
    }

    /// <summary>Keeps the symbol and the star in proportion to the piece's cell.</summary>
    private sealed class PieceLayout(G00302 piece) : Behaviour
    {
        /// <summary>
        /// No real width is negative, so the first LateUpdate lays the piece out.
        /// </summary>
        private float m_width = -1f;

        protected override void LateUpdate(float deltaTime)
        {
            // G00302.SetContentSize resizes the block but not the symbol or the star, so this
            // watches the width and does the work when it changes. The height plays no part.
            if (piece.width == m_width) return;
            m_width = piece.width;
            var c = piece.width;
            if (piece.txt_symbol is { } symbol)
            {
                symbol.Size = new Vector2(c * 0.6f, c * 0.5f);
                symbol.FontSize = c * 0.42f;
            }
            // For a cell of 113 the scale is about 1.19, making the star some 47 units wide, the
            // same as the symbol's font size. Its centre then lies 33.9 units right of and above
            // the middle.
            piece.img_star.LocalScale = new Vector2(c * 0.42f / 40f);
            piece.img_star.LocalPosition = new Vector2(c * 0.3f, c * 0.3f);
        }
    }

    // ---------------------------------------------------------------- victory dialog

    public static Node BuildVictory()
    {
        var card = DialogLayouts.Frame("G00303", 760f, "TXT_NO_30604", null, ThemeRole.ExpFill);
        var dialog = new G00303();
        dialog.m_img_circle = card.AddChild(Ui.Disc("img_circle", 170f, ThemeRole.PanelInset));
        dialog.m_img_circle.Touchable = Touchable.Disabled;
        dialog.m_img_circle.LocalPosition = new Vector2(0f, 215f);
        dialog.m_img_circle.AddChild(Icons.Star(120f, Color4.FromHex("#FFC83D"), "star"));

        // G00303.IsShowAward finds this panel by its name to hide it on a replay. A renamed panel
        // would be skipped without an error and stay visible.
        var award = card.AddChild(Ui.Box("panel_award", 500f, 150f, ThemeRole.PanelInset, 36f));
        award.Touchable = Touchable.Disabled;
        award.LocalPosition = new Vector2(0f, 45f);
        award.AddChild(Ui.Text("caption", "TXT_NO_30605", 26f, ThemeRole.TextSoft, 440f, 36f)).LocalPosition = new Vector2(0f, 46f);
        award.AddChild(Icons.Gem(50f, "gem")).LocalPosition = new Vector2(-170f, -18f);
        dialog.m_txt_coin = award.AddChild(Ui.Number("m_txt_coin", 44f, ThemeRole.TextDark, 150f, TextAlign.MiddleLeft));
        dialog.m_txt_coin.LocalPosition = new Vector2(-60f, -18f);
        award.AddChild(Icons.Level(44f)).LocalPosition = new Vector2(50f, -18f);
        dialog.m_txt_exp = award.AddChild(Ui.Number("m_txt_exp", 44f, ThemeRole.TextDark, 150f, TextAlign.MiddleLeft));
        dialog.m_txt_exp.LocalPosition = new Vector2(155f, -18f);

        // Shares its place with the next button; G00303.Load shows this message after the last
        // checkpoint and the button otherwise.
        dialog.m_txt_end = card.AddChild(Ui.Text("txt_end", G00303.TXT_ALL_SOLVED, 32f, ThemeRole.TextDark, 500f, 110f, TextAlign.MiddleCenter, wrap: true));
        dialog.m_txt_end.LocalPosition = new Vector2(0f, -90f);
        dialog.m_txt_end.SetActive(false);

        var next = card.AddChild(Ui.TextButton("btn_next", "TXT_NO_20018", 480f, 100f, ThemeRole.Primary));
        next.LocalPosition = new Vector2(0f, -90f);
        dialog.m_btn_next = next.GetBehaviour<Button>();
        var again = card.AddChild(Ui.TextButton("btn_again", "TXT_NO_20003", 480f, 100f, ThemeRole.Accent));
        again.LocalPosition = new Vector2(0f, -205f);
        again.WithVideoIcon(62f, -170f, 34f);
        dialog.m_btn_again = again.GetBehaviour<Button>();
        var home = card.AddChild(Ui.TextButton("btn_home", "TXT_NO_20008", 300f, 84f, ThemeRole.Secondary, null, 30f));
        home.LocalPosition = new Vector2(0f, -318f);
        dialog.m_btn_home = home.GetBehaviour<Button>();
        // Attached after the three button fields are filled, because G00303.Awake adds its click
        // listeners through them and skips a null field, which would leave that button without
        // effect.
        card.AddBehaviour(dialog);
        return card;
    }
}
