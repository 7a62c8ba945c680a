/*
 * Builds the node tree of the home page in code and wires it to the objects that run it. Build
 * makes one GameList first, hands it to the three game cards so that they can store their animated
 * nodes and score labels in its fields, then fills in the rest and attaches it to the page.
 * CardFrame gives those cards their shared panel, while Cell gives every card a slot of equal size
 * in the pager strip. The main scene receives the page, the host, the pager, the start button and
 * the GameList. At run time PagerDots polls the pager and restyles the dots when the page changes.
 */
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// Builds the home page "gamelist": the list face ("list", with the pager at "list/view") and the
/// host face ("content", where game views are created) with its top buttons.
/// </summary>
public static class GameListLayout
{
    /// <summary>
    /// The cell is 40 units wider than the card (470 against 430), which is the gap seen between
    /// neighbouring cards. The grid sets no spacing of its own.
    /// </summary>
    public const float CardCell = 470f;
    public const float CardWidth = 430f;
    public const float CardHeight = 620f;

    public static Node Build(MainScene main)
    {
        var page = new Node("gamelist");
        page.Stretch();
        // Made before the cards because Card0, Card1 and Card2 write into its fields. It joins the
        // page only at the end.
        var list = new GameList();

        var face = new Node("list");
        page.AddChild(face.Fill());
        face.AddChild(SplashLayout.SmallLogo().At(0f, 430f));
        // The stats, across from the video button, with its caption in the same kind of pill.
        var stats = Ui.Button("m_btn_stats", 112f, 112f, ThemeRole.Panel, () => GlobalEventHandle.EmitClickPageButtonHandle(Progression.Stats.PAGE, 0))
            .Anchored(0f, 1f, 86f, -228f);
        stats.AddChild(Icons.BarChart(72f));
        face.AddChild(stats);
        var statsPill = Ui.Box("stats_pill", 150f, 50f, ThemeRole.Primary, 25f, shadow: true).Anchored(0f, 1f, 86f, -310f);
        statsPill.Touchable = Touchable.Disabled;
        statsPill.AddChild(Ui.Text("txt", Progression.StatsSheet.TXT_TITLE, 28f, ThemeRole.TextLight, 140f, 44f));
        face.AddChild(statsPill);

        // Drawn with zero alpha yet touchable, so a drag that starts beside a card still lands on
        // the pager.
        var view = Ui.Box("view", 720f, CardHeight + 40f, ThemeRole.Background, alpha: 0f).At(0f, 20f);
        view.Touchable = Touchable.Enabled;
        var strip = new Node("content") { Touchable = Touchable.ChildrenOnly };
        strip.AnchorMin = strip.AnchorMax = new Vector2(0.5f, 0.5f);
        // With the pivot at its left edge and the anchor in the middle of the view, x = 0 puts the
        // start of the strip, not its centre, at the middle.
        strip.Pivot = new Vector2(0f, 0.5f);
        strip.Size = new Vector2(CardCell * 4f, CardHeight);
        // The order of these calls is the order of the pages: Game 02, Game 01, Game 03, then the
        // blank cell. Code that turns a page index into a game has to agree with it.
        strip.AddChild(Card0(list));
        strip.AddChild(Card1(list));
        strip.AddChild(Card2(list));
        strip.AddChild(Card3());
        strip.AddBehaviour(new GridLayout
        {
            CellSize = new Vector2(CardCell, CardHeight),
            Constraint = GridConstraint.FixedRowCount,
            ConstraintCount = 1,
            FitContent = true,
        });
        view.AddChild(strip);
        var pager = view.AddBehaviour(new PageView { m_content = strip });
        view.AddBehaviour(new PagerKeys(pager));
        face.AddChild(view);
        main.gameview = pager;

        var dots = new Node("dots") { Size = new Vector2(200f, 24f), Touchable = Touchable.Disabled }.At(0f, -316f);
        var indicator = dots.AddBehaviour(new PagerDots { m_pager = pager });
        // One dot per playable card: the "coming soon" card only peeks in and is never a page of its own.
        for (int i = 0; i < 3; i++)
        {
            // Centred on the middle dot: i = 0, 1, 2 gives x = -46, 0, 46.
            var dot = Ui.Disc("dot" + i, 18f, ThemeRole.TextSoft).At((i - 1f) * 46f, 0f);
            dot.Touchable = Touchable.Disabled;
            dots.AddChild(dot);
            // PagerDots compares the position in this list with the page index, so dots must be
            // added in page order.
            indicator.m_dots.Add(dot);
        }
        face.AddChild(dots);

        // Between the dots and the bottom bar, clear of both.
        var start = Ui.TextButton("m_btn_start", "TXT_NO_20020", 300f, 100f, ThemeRole.Primary, () => main.OnClickStartGame(0), 44f).At(0f, -392f);
        face.AddChild(start);
        // The keyboard's ring starts on Play; Left/Right there turn the cards.
        start.AddBehaviour(new PlayKeys(pager));
        main.m_btn_start = start;

        // The pager's strip is named "content" as well. Code that needs the host should use the
        // fields set below instead of a search by name.
        var host = new Node("content");
        page.AddChild(host.Fill());
        var back = Ui.Button("m_btn_return", 96f, 96f, ThemeRole.Panel, list.OnClickReturn).Anchored(0f, 1f, 76f, -226f);
        // The arrow follows the skin: the first skin's orange is too dark on the second skin's disc.
        var arrow = back.AddChild(Icons.Back(52f, Palette.Current[ThemeRole.Emphasis]));
        foreach (var part in arrow.Children) part.AddBehaviour(new Themed(ThemeRole.Emphasis));
        host.AddChild(back);
        var video = Ui.Button("m_video", 112f, 112f, ThemeRole.Panel, main.onClickAds).Anchored(1f, 1f, -86f, -228f);
        // GameList finds this node by the name "icon" to wiggle it. Under another name the search
        // finds nothing and the animation is skipped silently.
        video.AddChild(Icons.Video(76f, "icon"));
        host.AddChild(video);
        var pill = Ui.Box("m_videoTimer", 150f, 50f, ThemeRole.Primary, 25f, shadow: true).Anchored(1f, 1f, -86f, -310f);
        pill.Touchable = Touchable.Disabled;
        var timer = Ui.Text("txt", "TXT_NO_50037", 28f, ThemeRole.TextLight, 140f, 44f);
        // GameList looks for the timer's text binding among the pill's children, inactive ones
        // included, so the label has to stay under the pill.
        pill.AddChild(timer);
        host.AddChild(pill);
        // Hidden from the start, so the list is the face shown until GameList.Init chooses between
        // them, resuming a saved game if it can be hosted.
        host.SetActive(false);

        // The fields are set before the behaviour is attached, so its callbacks find them filled.
        // PlayRecordAni, for one, returns without starting anything while gamelist is null.
        list.gamelist = face;
        list.content = host;
        list.m_btn_return = back;
        list.m_video = video;
        list.m_videoTimer = pill;
        page.AddBehaviour(list);
        // Same field name, different node: the main scene's gamelist is the whole page, while
        // GameList's own is only the list face.
        main.gamelist = page;
        main.content = host;
        main.gameContral = list;
        return page;
    }

    /// <summary>
    /// Positions are measured from the card's centre, so its edges lie at y = 310 and -310. From
    /// the top: ribbon 282 to 198, picture 195 to -75, description -88 to -168, best row -193 to
    /// -263. Only 3 units part ribbon and picture, so growing either makes them overlap. The caller
    /// fills the picture and passes the score label on to GameList.
    /// </summary>
    private static Image CardFrame(string name, string titleKey, string descKey, ThemeRole accent, out Node picture, out Label best)
    {
        var card = Ui.Box(name, CardWidth, CardHeight, ThemeRole.Panel, 48f, shadow: true);
        card.Shadow = new ShadowStyle(Palette.Current[ThemeRole.Shadow], new Vector2(0f, -12f), 26f);
        card.Touchable = Touchable.Enabled;
        var ribbon = Ui.Box("ribbon", CardWidth - 60f, 84f, accent, 42f).At(0f, (CardHeight * 0.5f) - 70f);
        ribbon.Touchable = Touchable.Disabled;
        var title = Ui.Text("txt_title", titleKey, 42f, ThemeRole.TextLight, CardWidth - 90f, 72f);
        title.Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.18f), new Vector2(0f, -2f), 0f);
        ribbon.AddChild(title);
        card.AddChild(ribbon);
        picture = new Node("picture") { Size = new Vector2(CardWidth - 40f, 270f), Touchable = Touchable.Disabled }.At(0f, 60f);
        card.AddChild(picture);
        card.AddChild(Ui.Text("txt_desc", descKey, 26f, ThemeRole.TextSoft, CardWidth - 60f, 80f, TextAlign.MiddleCenter, wrap: true).At(0f, -128f));
        var bestRow = Ui.Box("best", 300f, 70f, ThemeRole.PanelInset, 35f).At(0f, -228f);
        bestRow.Touchable = Touchable.Disabled;
        bestRow.AddChild(Icons.Trophy(52f).At(-110f, 0f));
        bestRow.AddChild(Ui.Text("txt_best", "TXT_NO_10005", 26f, ThemeRole.TextSoft, 100f, 40f, TextAlign.MiddleLeft).At(-30f, 0f));
        best = Ui.Number("txt_score", 36f, ThemeRole.TextDark, 130f, TextAlign.MiddleRight).At(70f, 0f);
        bestRow.AddChild(best);
        card.AddChild(bestRow);
        return card;
    }

    /// <summary>Game 02: a block shot up into its twin, which doubles.</summary>
    private static Node Card0(GameList list)
    {
        var cell = Cell("card0");
        var card = CardFrame("card", "TXT_NO_10003", "TXT_NO_30202", ThemeRole.Secondary, out var picture, out var best);
        var well = Ui.Box("well", 150f, 270f, ThemeRole.PanelInset, 28f);
        well.Touchable = Touchable.Disabled;
        picture.AddChild(well);
        var target = NumberTile.Create("m_maxNumber02", 110f, 64, powerOfTwo: true, colorMark: true).At(0f, 66f);
        // Lies exactly on the target. In the loop this copy grows and fades out after the merge,
        // while the target beneath keeps showing the doubled number.
        var pop = NumberTile.Create("m_maxNumber03", 110f, 64, powerOfTwo: true, colorMark: true).At(0f, 66f);
        var arrow = new Node("m_arrow") { Size = new Vector2(40f, 40f), Touchable = Touchable.Disabled }.At(0f, -18f);
        var chevA = Ui.Shape("a", 30f, 10f, Palette.Current[ThemeRole.TextSoft], ImageShape.RoundedRect, 5f).At(-9f, 0f);
        chevA.LocalRotation = 45f;
        var chevB = Ui.Shape("b", 30f, 10f, Palette.Current[ThemeRole.TextSoft], ImageShape.RoundedRect, 5f).At(9f, 0f);
        chevB.LocalRotation = -45f;
        arrow.With(chevA, chevB);
        // GameList.Start remembers this position as the place each loop begins. The shot then
        // moves to the target's local position, from y = -92 to 66, which is only right while both
        // have the same parent.
        var shot = NumberTile.Create("m_node002", 110f, 64, powerOfTwo: true, colorMark: true).At(0f, -92f);
        // GameList looks up "img_02" by name to hide the glow at the merge and bring it back on
        // reset.
        var glow = Ui.Shape("img_02", 130f, 130f, Color4.White.WithAlpha(0.35f), ImageShape.Circle);
        shot.AddChild(glow);
        glow.SetAsFirstSibling();
        picture.With(target, pop, arrow, shot);
        cell.AddChild(card);
        list.m_maxNumber02 = target.GetBehaviour<NumberTile>();
        list.m_maxNumber03 = pop.GetBehaviour<NumberTile>();
        list.m_node002 = shot;
        list.m_arrow = arrow;
        list.m_txt_maxScore02 = best;
        return cell;
    }

    /// <summary>Game 01: a small board around its best number, rocking gently.</summary>
    private static Node Card1(GameList list)
    {
        var cell = Cell("card1");
        var card = CardFrame("card", "TXT_NO_10002", "TXT_NO_30201", ThemeRole.Primary, out var picture, out var best);
        var board = Ui.Box("m_node001", 250f, 250f, ThemeRole.PanelInset, 34f);
        board.Touchable = Touchable.Disabled;
        // Read row by row from the top left. The fifth entry is not used: the centre tile is made
        // separately with 5, the lowest number RefreshRecord shows there.
        int[] numbers = [1, 2, 1, 3, 5, 2, 2, 3, 4];
        for (int i = 0; i < 9; i++)
        {
            int r = i / 3, c = i % 3;
            // Row 0 is at the top because y grows upwards: i = 5 gives r = 1, c = 2 and the
            // position (78, 0).
            var pos = new Vector2((c - 1) * 78f, (1 - r) * 78f);
            if (i == 4)
            {
                var maxTile = NumberTile.Create("m_maxNumber01", 84f, 5, colorMark: true);
                board.AddChild(maxTile.At(pos.X, pos.Y));
                list.m_maxNumber01 = maxTile.GetBehaviour<NumberTile>();
                continue;
            }
            board.AddChild(NumberTile.Create("tile" + i, 70f, numbers[i], colorMark: true).At(pos.X, pos.Y));
        }
        picture.AddChild(board);
        cell.AddChild(card);
        // GameList rocks the whole board, so the tiles turn with it as its children.
        list.m_node001 = board;
        list.m_txt_maxScore01 = best;
        return cell;
    }

    /// <summary>Game 03: coloured paths joining their end points on a small grid.</summary>
    private static Node Card2(GameList list)
    {
        var cell = Cell("card2");
        var card = CardFrame("card", "TXT_NO_10004", "TXT_NO_30203", ThemeRole.Accent, out var picture, out var best);
        var board = Ui.Box("board", 250f, 250f, ThemeRole.PanelInset, 34f);
        board.Touchable = Touchable.Disabled;
        const float step = 56f;
        // Centre of a cell in a 4 by 4 grid, with row 0 at the top: (0, 0) gives (-84, 84) and (3,
        // 3) gives (84, -84).
        static Vector2 P(int c, int r) => new((c - 1.5f) * step, (1.5f - r) * step);
        (string Color, (int C, int R)[] Path)[] paths =
        [
            ("#FF5D8F", [(0, 0), (1, 0), (2, 0), (3, 0)]),
            ("#38B6FF", [(0, 1), (0, 2), (0, 3), (1, 3)]),
            ("#FFC83D", [(1, 1), (2, 1), (3, 1), (3, 2), (3, 3)]),
            ("#5BC96B", [(1, 2), (2, 2), (2, 3)]),
        ];
        foreach (var (hex, path) in paths)
        {
            var color = Color4.FromHex(hex);
            for (int i = 0; i + 1 < path.Length; i++)
            {
                var a = P(path[i].C, path[i].R);
                var b = P(path[i + 1].C, path[i + 1].R);
                var mid = (a + b) * 0.5f;
                // Consecutive cells of a path must be direct neighbours in a row or column, since
                // a segment is only ever laid flat or upright.
                bool horizontal = MathF.Abs(a.Y - b.Y) < 0.1f;
                // A segment is 76 long for a step of 56, reaching 10 past both cell centres. That
                // is half its thickness, so two segments meeting at a corner overlap in a rounded
                // joint.
                board.AddChild(Ui.Shape("seg", horizontal ? step + 20f : 20f, horizontal ? 20f : step + 20f, color, ImageShape.RoundedRect, 10f).At(mid.X, mid.Y));
            }
            // Added after the segments so that the discs lie over the line's ends.
            foreach (var end in new[] { path[0], path[^1] })
            {
                var p = P(end.C, end.R);
                board.AddChild(Ui.Shape("end", 42f, 42f, color, ImageShape.Circle).At(p.X, p.Y));
            }
        }
        picture.AddChild(board);
        cell.AddChild(card);
        // This label shows a level out of 300, which RefreshMaxScore looks up from the third
        // record, not the raw score.
        list.m_txt_maxScore03 = best;
        return cell;
    }

    /// <summary>The last card: more games later.</summary>
    private static Node Card3()
    {
        var cell = Cell("card3");
        var card = Ui.Box("card", CardWidth, CardHeight, ThemeRole.PanelInset, 48f);
        card.Touchable = Touchable.Enabled;
        for (int i = 0; i < 3; i++)
        {
            card.AddChild(Ui.Disc("dot" + i, 40f, ThemeRole.TextSoft).At((i - 1) * 64f, 60f));
        }
        card.AddChild(Ui.Text("txt_soon", "TXT_NO_30204", 36f, ThemeRole.TextSoft, CardWidth - 60f, 120f, TextAlign.MiddleCenter, wrap: true).At(0f, -70f));
        cell.AddChild(card);
        // The pager's last cell holds no game: it keeps its place in the strip but is never seen,
        // not even when the strip is pulled past the last game.
        cell.Alpha = 0f;
        // Replaces the ChildrenOnly set by Cell, because the card inside is touchable itself.
        cell.Touchable = Touchable.Disabled;
        return cell;
    }

    private static Node Cell(string name) => new(name) { Size = new Vector2(CardCell, CardHeight), Touchable = Touchable.ChildrenOnly };
}

/// <summary>The pager's position: the current card's dot is wide and coloured.</summary>
public sealed class PagerDots : Behaviour
{
    public PageView? m_pager;
    public readonly List<Image> m_dots = new();
    /// <summary>
    /// No page has index -1, so the first Update always styles the dots.
    /// </summary>
    private int m_shown = -1;

    protected override void Update(float deltaTime)
    {
        // Without a pager the first dot is marked. An index past the last dot leaves them all
        // small and round.
        int idx = m_pager?.PageIdx ?? 0;
        if (idx == m_shown) return;
        m_shown = idx;
        for (int i = 0; i < m_dots.Count; i++)
        {
            bool on = i == idx;
            m_dots[i].Size = new Vector2(on ? 40f : 18f, 18f);
            m_dots[i].Shape = on ? ImageShape.RoundedRect : ImageShape.Circle;
            // Half the height of 18, so the 40 wide dot gets fully round ends.
            m_dots[i].CornerRadius = 9f;
            m_dots[i].GetBehaviour<Themed>()?.SetRole(on ? ThemeRole.Primary : ThemeRole.TextSoft);
        }
    }
}
