/*
 * Builds the shop page: rows that lead to sources of diamonds, then rows that show what diamonds
 * buy. Build moves a cursor down a fixed-height list; headings are only placed, while rows go
 * through Add, which also records them in Shop.m_rows for the entrance animation of ProgressPage.
 * The row for each game comes from ShopCatalog, so games must have added their offers before the
 * page is built. Prices are read during the build and stay as text until the page is built again.
 */
using System.Globalization;
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Progression;

/// <summary>The shop page: diamonds in, diamonds out.</summary>
public static class ShopLayout
{
    private const float RowHeight = 96f;
    private const float Gap = 8f;
    private const float HeadingHeight = 52f;

    public const string TXT_GET = "TXT_NO_31403";
    public const string TXT_SPEND = "TXT_NO_31404";

    public static Node Build()
    {
        var shop = new Shop();
        var root = ProgressUi.Page(Shop.PAGE, "TXT_NO_30105", shop.OnClickReturn, shop.OnClickAds, out var headerVideo, out var headerTimer);
        // The free video is the first row of the page; the header's copy would only repeat it.
        headerVideo.SetActive(false);
        // The pill is a separate child of the page, not part of the video button, so it has to be
        // found by name and hidden too.
        root.Find("timer_pill")?.SetActive(false);

        // The centre lies half the height, 480, below ListTop, which puts the list's top edge
        // exactly there. The height does not grow with the catalogue: three game rows end at -464,
        // just inside the bottom edge at -480.
        var list = new Node("list") { Size = new Vector2(ProgressUi.RowWidth, 960f), Touchable = Touchable.ChildrenOnly }
            .Anchored(0.5f, 1f, 0f, ProgressUi.ListTop - 480f);
        root.AddChild(list);
        // The top edge of the next node, measured from the list's centre. Place lowers it after
        // each node, so the order of the calls is the order on the page.
        float y = 480f;
        void Place(Node node, float height)
        {
            // Nodes are positioned by their centre. The first heading goes to 480 - 26 = 454 and
            // moves y to 420; the first row then goes to 420 - 48 = 372.
            node.LocalPosition = new Vector2(0f, y - (height * 0.5f));
            list.AddChild(node);
            y -= height + Gap;
        }

        Place(Heading("txt_get", TXT_GET), HeadingHeight);
        var video = SourceRow("row_video", Icons.Video(64f), "TXT_NO_30107", "TXT_NO_31405", shop.OnClickAds, out var videoButton, out var videoCaption);
        videoButton.GetBehaviour<Themed>()?.SetRole(ThemeRole.Accent);
        videoCaption.GetBehaviour<LanguageLabel>()!.SetText("TXT_NO_50037");
        // ProgressPage animates m_video and writes the countdown to m_videoTimer, so pointing them
        // at this row makes it take over the work of the hidden header button.
        shop.m_video = videoButton;
        shop.m_videoTimer = videoCaption;
        Add(shop, video, Place);
        Add(shop, SourceRow("row_activity", Icons.Calendar(64f), "TXT_NO_30901", "TXT_NO_31406", () => shop.OnClickGo(Activity.PAGE), out _, out _), Place);
        Add(shop, SourceRow("row_task", Icons.Clipboard(64f), "TXT_NO_30801", "TXT_NO_31407", () => shop.OnClickGo(Task.PAGE), out _, out _), Place);
        Add(shop, SourceRow("row_achive", Icons.Trophy(64f), "TXT_NO_30101", "TXT_NO_31408", () => shop.OnClickGo(Achive.PAGE), out _, out _), Place);

        Place(Heading("txt_spend", TXT_SPEND), HeadingHeight);
        var skins = SourceRow("row_skin", Icons.Brush(64f), "TXT_NO_30104", "TXT_NO_31409", () => shop.OnClickGo(Skin.PAGE), out _, out _);
        skins.AddChild(Price(Icons.Gem(34f), SkinUnLock.Prices[1]).At(92f, 0f));
        Add(shop, skins, Place);
        // A game without offers still gets a row, with its name and no chips.
        foreach (var (gameKey, offers) in ShopCatalog.Games) Add(shop, GameRow(gameKey, offers), Place);

        // Attached after the rows are placed, because ProgressPage takes each row's resting height
        // from its position the first time the entrance runs.
        root.AddBehaviour(shop);
        return root;
    }

    private static void Add(Shop shop, Node row, Action<Node, float> place)
    {
        place(row, RowHeight);
        // The order in this list sets the stagger: each row starts 0.05 s after the one before.
        // Headings are not in it and stay still.
        shop.m_rows.Add(row);
    }

    private static Label Heading(string name, string key) =>
        Ui.Text(name, key, 30f, ThemeRole.TextDark, ProgressUi.RowWidth - 40f, HeadingHeight, TextAlign.MiddleLeft);

    /// <summary>A way to earn diamonds: icon, caption, a line of detail and a button that goes there.</summary>
    private static Image SourceRow(string name, Node icon, string titleKey, string detailKey, Action onGo, out Image button, out Label caption)
    {
        var row = ProgressUi.Row(name, RowHeight);
        row.AddChild(Ui.Disc("badge", 76f, ThemeRole.PanelInset).At(-280f, 0f).With(icon));
        row.AddChild(Ui.Text("txt_title", titleKey, 28f, ThemeRole.TextDark, 300f, 40f, TextAlign.MiddleLeft).At(-80f, 18f));
        row.AddChild(Ui.Text("txt_detail", detailKey, 20f, ThemeRole.TextSoft, 300f, 34f, TextAlign.MiddleLeft).At(-80f, -20f));
        button = Ui.TextButton("btn_go", "TXT_NO_20002", 140f, 64f, ThemeRole.Secondary, onGo, 26f).At(250f, 0f);
        // Relies on TextButton naming its caption "txt"; under another name the lookup would find
        // nothing and the video row would fail on a null caption.
        caption = button.Find<Label>("txt")!;
        row.AddChild(button);
        return row;
    }

    /// <summary>A game's offers: its name and a chip per offer with its price.</summary>
    private static Image GameRow(string gameKey, List<ShopOffer> offers)
    {
        var row = ProgressUi.Row("row_" + gameKey, RowHeight);
        row.AddChild(Ui.Text("txt_game", gameKey, 26f, ThemeRole.TextDark, 200f, 60f, TextAlign.MiddleLeft).At(-215f, 0f));
        // The left edge of the next chip. Chips are 126 wide with 8 between them, so three have
        // their centres at -7, 127 and 261; the third ends at 324, inside the card's edge at 330.
        float x = -70f;
        foreach (var offer in offers)
        {
            var chip = Ui.Box("chip", 126f, 70f, ThemeRole.PanelInset, 35f).At(x + 63f, 0f);
            chip.Touchable = Touchable.Disabled;
            chip.AddChild(offer.Icon(44f).At(-34f, 0f));
            chip.AddChild(Price(Icons.Gem(24f), offer.Price()).At(26f, 0f));
            row.AddChild(chip);
            x += 134f;
        }
        return row;
    }

    /// <summary>Two end points joined by a path: the link puzzle's hint.</summary>
    public static Node LinkHint(float size)
    {
        var root = new Node("hint") { Size = new Vector2(size, size), Touchable = Touchable.Disabled };
        var color = Color4.FromHex("#2EC4B6");
        // At size 100 the path is 70 long and the disc centres are about 73.5 apart on the
        // diagonal, so its ends lie under the discs, which have a radius of 19.
        var path = Ui.Shape("path", size * 0.7f, size * 0.18f, color, ImageShape.RoundedRect, size * 0.09f);
        path.LocalRotation = 45f;
        root.AddChild(path);
        root.AddChild(Ui.Shape("a", size * 0.38f, size * 0.38f, color, ImageShape.Circle).At(-size * 0.26f, -size * 0.26f));
        root.AddChild(Ui.Shape("b", size * 0.38f, size * 0.38f, color, ImageShape.Circle).At(size * 0.26f, size * 0.26f));
        root.AddChild(Ui.Shape("spark", size * 0.16f, size * 0.16f, Color4.White, ImageShape.Circle).At(size * 0.26f, size * 0.26f));
        return root;
    }

    private static Node Price(Node gem, int price)
    {
        var root = new Node("price") { Size = new Vector2(90f, 40f), Touchable = Touchable.Disabled };
        root.AddChild(gem.At(-24f, 0f));
        root.AddChild(Ui.Number("txt_price", 24f, ThemeRole.TextDark, 60f, TextAlign.MiddleLeft).At(28f, 0f));
        root.Find<Label>("txt_price")!.Text = price.ToString(CultureInfo.InvariantCulture);
        return root;
    }
}
