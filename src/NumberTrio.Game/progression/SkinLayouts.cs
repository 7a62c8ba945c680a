/*
 * Builds the page that lists two skins and the dialog that unlocks one, and wires them to the Skin
 * and SkinUnLock behaviours. SkinPage() makes a card per skin through SkinCard(), whose status
 * node is later switched by SkinStatus when Skin refreshes the page. SkinBuy() makes the dialog
 * that Skin opens for a locked skin; its previews and price are settled by SkinUnLock.Load, which
 * has to run before the dialog is shown. Both use Preview(), which draws a miniature board from
 * the palette of a given skin. In both builders the behaviour is created first, so that buttons
 * can bind to it, and attached once its fields are filled.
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

/// <summary>The skins page and the unlock dialog, with a small board drawn in each skin's own colours.</summary>
public static class SkinLayouts
{
    /// <summary>
    /// Index = skin id − 1. A further skin needs an entry here and in SkinUnLock.Prices, a higher
    /// limit in the loops of SkinPage() and SkinBuy(), and a larger previews array.
    /// </summary>
    public static readonly string[] SkinNames = ["TXT_NO_31001", "TXT_NO_31002"];
    public const string TXT_USE = "TXT_NO_31007";
    public const string TXT_TRIAL = "TXT_NO_31008";
    private const float CardHeight = 400f;

    public static Node SkinPage()
    {
        var page = new Skin();
        var root = ProgressUi.Page(Skin.PAGE, "TXT_NO_30104", page.OnClickReturn, page.OnClickAds, out var video, out var timer);
        page.m_video = video;
        page.m_videoTimer = timer;
        var list = ProgressUi.List("list", 2f * (CardHeight + 24f));
        for (int id = 1; id <= 2; id++)
        {
            var card = SkinCard(id, page);
            // Centres each card in its own slot of 424, counted from the top: in a list 848 high,
            // skin 1 lands at y = 424 - 212 = 212 and skin 2 at 424 - 636 = -212.
            card.LocalPosition = new Vector2(0f, (list.Size.Y * 0.5f) - ((CardHeight + 24f) * (id - 0.5f)));
            list.AddChild(card);
            // Skin matches m_items to the skin data by index, so cards must be added in id order.
            page.m_items.Add(card);
        }
        root.AddChild(list);
        // Skin copies m_items into its entrance rows on first use and keeps that copy, so all
        // cards have to be in the list before the page is enabled.
        root.AddBehaviour(page);
        return root;
    }

    private static Node SkinCard(int id, Skin page)
    {
        var card = ProgressUi.Row("skin" + id.ToString(CultureInfo.InvariantCulture), CardHeight);
        card.Touchable = Touchable.Enabled;
        card.AddBehaviour(new Button { PressedScale = 0.97f }).OnClick.AddListener(() => page.OnClickSkin(id));
        card.AddChild(Preview(id, 300f, 340f).At(-160f, 0f));
        card.AddChild(Ui.Text("txt_name", SkinNames[id - 1], 40f, ThemeRole.TextDark, 300f, 60f).At(165f, 110f));

        // Skin.InitUI finds this node by its name and skips the card without an error if the name
        // differs, leaving the status as built.
        var status = new Node("img_status") { Size = new Vector2(280f, 90f), Touchable = Touchable.Disabled }.At(165f, -40f);
        var usable = Pill("usable", TXT_USE, ProgressUi.StateColors1[0]);
        var selected = Pill("selected", "TXT_NO_31003", ProgressUi.StateColors1[1]);
        selected.AddChild(Icons.Check(34f, Color4.White).At(-100f, 0f));
        // Makes room for the tick, whose right edge is at -83: at 170 wide and moved to x = 20,
        // the caption starts at -65, where the original 220 would start at -110.
        if (selected.Find("txt") is { } caption)
        {
            caption.Width = 170f;
            caption.LocalPosition = new Vector2(20f, 0f);
        }
        var locked = new Image("locked") { Size = new Vector2(240f, 76f), Shape = ImageShape.RoundedRect, CornerRadius = 38f, Color = Color4.FromHex("#8C7A6B") };
        locked.AddChild(Lock(40f).At(-80f, 0f));
        locked.AddChild(Icons.Gem(44f).At(-20f, 0f));
        // The price is written once, when the card is built, from the table the unlock dialog uses
        // by default; skin 2 shows 100.
        locked.AddChild(new Label("txt_price", SkinUnLock.Prices[id - 1].ToString(CultureInfo.InvariantCulture)) { Size = new Vector2(90f, 60f), FontSize = 36f, Font = Ui.NumberFont, Color = Color4.White, Alignment = TextAlign.MiddleLeft }.At(50f, 0f));
        status.With(usable, selected, locked);
        var trial = Ui.Text("txt_trial", TXT_TRIAL, 26f, ThemeRole.TextSoft, 280f, 40f).At(0f, -70f);
        status.AddChild(trial);
        // The order must match Skin.PICTURE_USABLE, PICTURE_SELECTED and PICTURE_LOCKED (0, 1, 2).
        // The three lie on top of each other until Show leaves one active. The trial tag stays out
        // of the array because it can appear together with a picture.
        status.AddBehaviour(new SkinStatus { m_sprites = [usable, selected, locked], m_trial = trial });
        card.AddChild(status);
        return card;
    }

    private static Image Pill(string name, string key, Color4 color)
    {
        var pill = new Image(name) { Size = new Vector2(240f, 76f), Shape = ImageShape.RoundedRect, CornerRadius = 38f, Color = color };
        var caption = Ui.Text("txt", key, 30f, ThemeRole.TextLight, 220f, 64f);
        pill.AddChild(caption);
        return pill;
    }

    /// <summary>A padlock.</summary>
    public static Node Lock(float size)
    {
        var root = new Node("lock") { Size = new Vector2(size, size), Touchable = Touchable.Disabled };
        var white = Color4.White;
        root.AddChild(Ui.Shape("shackle", size * 0.6f, size * 0.62f, white, ImageShape.RoundedRect, size * 0.3f).At(0f, size * 0.16f));
        // Painted in the colour of the locked pill, so the shackle looks hollow. On another
        // background the patch would show. The body comes last and hides the lower ends of both
        // shapes.
        root.AddChild(Ui.Shape("hole", size * 0.34f, size * 0.4f, Color4.FromHex("#8C7A6B"), ImageShape.RoundedRect, size * 0.17f).At(0f, size * 0.12f));
        root.AddChild(Ui.Shape("body", size * 0.8f, size * 0.56f, white, ImageShape.RoundedRect, size * 0.1f).At(0f, -size * 0.18f));
        return root;
    }

    /// <summary>A small board in skin <paramref name="skinId"/>'s own colours, whatever skin is selected.</summary>
    public static Node Preview(int skinId, float width, float height)
    {
        var palette = Palette.For(skinId);
        var root = new Image("preview" + skinId.ToString(CultureInfo.InvariantCulture))
        {
            Size = new Vector2(width, height),
            Shape = ImageShape.RoundedRect,
            CornerRadius = 28f,
            Color = palette[ThemeRole.Background],
            Touchable = Touchable.Disabled,
        };
        root.AddChild(Ui.Shape("blob", width * 0.5f, width * 0.5f, palette[ThemeRole.BackgroundBlob], ImageShape.Circle).At(width * 0.2f, height * 0.14f));
        root.AddChild(Ui.Shape("bar", width - 40f, 40f, palette[ThemeRole.Bar], ImageShape.RoundedRect, 20f).At(0f, (height * 0.5f) - 38f));
        root.AddChild(Ui.Shape("gem_pill", 90f, 26f, palette[ThemeRole.PanelInset], ImageShape.RoundedRect, 13f).At(30f, (height * 0.5f) - 38f));
        // The smaller side decides. A 300 by 340 preview gives min(260, 250) = 250, a 280 by 300
        // one gives min(240, 210) = 210. When the height decides, the board's top edge ends 9
        // below the bar.
        float board = MathF.Min(width - 40f, height - 90f);
        root.AddChild(Ui.Shape("board", board, board, palette[ThemeRole.Panel], ImageShape.RoundedRect, 22f).At(0f, -22f));
        // Tile values row by row from the top left; the loop below expects nine.
        int[] values = [1, 2, 3, 5, 4, 2, 3, 3, 6];
        float cell = (board - 28f) / 3f;
        for (int i = 0; i < 9; i++)
        {
            int v = values[i];
            // Column and row are taken relative to the middle tile, with y growing upwards. With a
            // cell of 74, i = 0 lies at (-74, 52) and i = 5 at (74, -22), where -22 is the board's
            // own centre.
            float x = ((i % 3) - 1) * cell, y = -22f + ((1 - (i / 3)) * cell);
            var tile = Ui.Shape("tile" + i.ToString(CultureInfo.InvariantCulture), cell - 8f, cell - 8f, palette.Tile(v), ImageShape.RoundedRect, 14f).At(x, y);
            tile.AddChild(new Label("n", v.ToString(CultureInfo.InvariantCulture))
            {
                Size = new Vector2(cell - 16f, cell - 16f),
                FontSize = 40f,
                Font = Ui.NumberFont,
                Color = palette.TileText(v),
            });
            root.AddChild(tile);
        }
        return root;
    }

    public static Node SkinBuy()
    {
        var unlock = new SkinUnLock();
        var panel = DialogLayouts.Frame("skinBuy", 860f, "TXT_NO_31004", unlock.OnClickClose, ThemeRole.Secondary);
        var icon = new Node("m_skinIcon") { Size = new Vector2(300f, 300f), Touchable = Touchable.Disabled }.At(0f, 190f);
        // Both previews are stacked in the same place, index = skin id − 1. Load activates the one
        // for the chosen skin; before that, both are active.
        var previews = new Node[2];
        for (int id = 1; id <= 2; id++)
        {
            previews[id - 1] = Preview(id, 280f, 300f);
            icon.AddChild(previews[id - 1]);
        }
        panel.AddChild(icon);
        panel.AddChild(Ui.Text("txt_desc", "TXT_NO_31005", 28f, ThemeRole.TextDark, 520f, 100f, TextAlign.MiddleCenter, wrap: true).At(0f, -40f));

        var buy = Ui.Button("btn_buy", 420f, 100f, ThemeRole.Primary, unlock.OnClickBuy).At(0f, -170f);
        var buyCaption = Ui.Text("txt", "TXT_NO_20015", 34f, ThemeRole.TextLight, 200f, 80f).At(-80f, 0f);
        buy.AddChild(buyCaption);
        buy.AddChild(Icons.Gem(54f).At(60f, 0f));
        // Left empty because the price depends on the skin; Load fills it in.
        var price = new Label("m_skinPrice", "") { Size = new Vector2(110f, 70f), FontSize = 40f, Font = Ui.NumberFont, Color = Color4.White, Alignment = TextAlign.MiddleLeft }.At(145f, 0f);
        buy.AddChild(price);
        panel.AddChild(buy);

        var trial = Ui.TextButton("btn_vedio", "TXT_NO_20016", 420f, 100f, ThemeRole.Accent, unlock.OnClickVedio, 32f).At(0f, -296f)
            .WithVideoIcon(60f, -150f, 40f, captionWidth: 300f);
        panel.AddChild(trial);

        unlock.m_skins = previews;
        unlock.m_skinIcon = icon;
        unlock.m_skinPrice = price;
        panel.AddBehaviour(unlock);
        return panel;
    }
}
