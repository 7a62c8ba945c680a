/*
 * Builds the node trees of three dialogs in code, each as a framed card with a dialog behaviour on
 * its root. MergePrefabs.Register hands the three public builders to the template library as
 * factories, so each call must return a new tree and a new behaviour. A builder makes the card,
 * adds children at offsets from their parent's centre, stores the controls that the dialog needs
 * in its fields, and attaches the dialog last. The builders wire no click handlers; they only hand
 * the buttons over. PriceButton and the MergeUi helpers supply the shared pieces.
 */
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

/// <summary>The dialogs that close a Game 01: game over ("Prefabs/finish"), results ("Prefabs/G00102") and the bomb offer ("Prefabs/G00106").</summary>
public static class MergeDialogPrefabs
{
    private static Image Card(string name, float height, string titleKey, ThemeRole ribbon = ThemeRole.Primary) =>
        DialogLayouts.Frame(name, height, titleKey, null, ribbon);

    /// <summary>A wide button with a caption and a price in diamonds on its right.</summary>
    private static Button PriceButton(Node parent, string name, string key, ThemeRole role, Vector2 position, out Label price)
    {
        // Relies on TextButton naming its caption label "txt"; with another name the lookup below
        // yields null and building the dialog fails.
        var button = TextButton(parent, name, key, new Vector2(480f, 100f), role, position);
        var label = button.Node.Find<Label>("txt")!;
        // The caption is narrowed and moved left to clear the price pill: it spans -210 to 50, the
        // pill 68 to 228, within a button reaching 240.
        label.Size = new Vector2(260f, 80f);
        label.LocalPosition = new Vector2(-80f, 0f);
        var tag = button.Node.AddChild(new Image("price") { Size = new Vector2(160f, 66f), Shape = ImageShape.RoundedRect, CornerRadius = 33f, Color = Color4.Black.WithAlpha(0.24f), Touchable = Touchable.Disabled });
        tag.LocalPosition = new Vector2(148f, 0f);
        tag.AddChild(Gem("gem", 44f)).LocalPosition = new Vector2(-46f, 0f);
        // Shows "0" until someone writes the price, so each caller has to fill this label or pass
        // it to its dialog.
        price = tag.AddChild(Text("value", "0", 32f, ThemeRole.TextLight, new Vector2(96f, 44f), TextAlign.MiddleLeft));
        price.LocalPosition = new Vector2(26f, 0f);
        return button;
    }

    /// <summary>
    /// Builds the revive offer: a video button, a diamond button and a plain refusal, under the
    /// tile that shows the number reached.
    /// </summary>
    public static Node BuildFinish()
    {
        var card = Card("finish", 800f, "TXT_NO_30306", ThemeRole.Danger);
        var dialog = new Finish();
        card.AddChild(Caption("caption", "TXT_NO_10008", 28f, ThemeRole.TextSoft, new Vector2(400f, 40f))).LocalPosition = new Vector2(0f, 270f);
        var tile = card.AddChild(MergePrefabs.BuildCell());
        // BuildCell names its root "G00101"; this copy gets its own name within the card.
        tile.Name = "g00101";
        tile.LocalPosition = new Vector2(0f, 160f);
        tile.LocalScale = new Vector2(1.3f);
        // Tiles are keyed by game id, so the dialog can pick the one belonging to the game that
        // ended.
        dialog.m_numberTiles[M001.GAME_ID] = tile;
        // Game 02's tile: its hosted game draws the number into it.
        var g02 = card.AddChild(new Node("g00201") { Size = new Vector2(120f), LocalPosition = new Vector2(0f, 160f) });
        // Both tiles stand at (0, 160), so this one starts hidden; otherwise the two would
        // overlap.
        g02.SetActive(false);
        dialog.m_numberTiles[2] = g02;
        card.AddChild(Caption("message", "TXT_NO_30307", 30f, ThemeRole.TextDark, new Vector2(520f, 110f), TextAlign.MiddleCenter, wrap: true)).LocalPosition = new Vector2(0f, 20f);
        dialog.m_btn_continue = TextButton(card, "btn_continue", "TXT_NO_20007", new Vector2(480f, 100f), ThemeRole.Accent, new Vector2(0f, -105f));
        dialog.m_btn_continue.Node.WithVideoIcon(62f, -170f, 34f);
        dialog.m_btn_coins = PriceButton(card, "btn_coins", "TXT_NO_20013", ThemeRole.ExpFill, new Vector2(0f, -225f), out var price);
        // The revive price is a constant, so it is written here once, with culture-independent
        // digits.
        price.Text = Finish.REVIVE_PRICE.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var no = card.AddChild(Caption("btn_no", "TXT_NO_20011", 30f, ThemeRole.TextSoft, new Vector2(300f, 64f)));
        // The refusal is only a caption, so it needs touch enabled and a Button behaviour added by
        // hand.
        no.Touchable = Touchable.Enabled;
        no.LocalPosition = new Vector2(0f, -332f);
        dialog.m_btn_no = no.AddBehaviour(new Button());
        // Attached after the fields are filled, so the behaviour never joins the node with its
        // controls missing.
        card.AddBehaviour(dialog);
        return card;
    }

    /// <summary>
    /// Builds the results card; MergeHostedGame.ShowResults instantiates it and then calls Load
    /// with the score and the record.
    /// </summary>
    public static Node BuildResults()
    {
        var card = Card("G00102", 990f, "TXT_NO_30308", ThemeRole.Secondary);
        var dialog = new G00102();
        (dialog.m_txt_score_value, dialog.m_txt_record_value) = ScoresPanel(card, 250f, 58f);

        dialog.m_btn_diamond = PriceButton(card, "btn_diamond", "TXT_NO_20013", ThemeRole.ExpFill, new Vector2(0f, 80f), out var need);
        // The amount stays "0" here; the label goes to the dialog, which holds it as the diamonds
        // needed.
        dialog.m_txt_needGEM = need;
        // Carries the same caption as the diamond button above; only the pill on its right tells
        // the two apart.
        dialog.m_btn_ads = TextButton(card, "btn_ads", "TXT_NO_20013", new Vector2(480f, 100f), ThemeRole.Accent, new Vector2(0f, -40f));
        var free = dialog.m_btn_ads.Node.AddChild(new Image("free") { Size = new Vector2(120f, 50f), Shape = ImageShape.RoundedRect, CornerRadius = 25f, Color = Color4.Black.WithAlpha(0.24f), Touchable = Touchable.Disabled });
        free.LocalPosition = new Vector2(168f, 0f);
        free.AddChild(Caption("txt", "TXT_NO_50037", 24f, ThemeRole.TextLight, new Vector2(110f, 40f)));
        dialog.m_btn_again = TextButton(card, "btn_again", "TXT_NO_20012", new Vector2(480f, 100f), ThemeRole.Primary, new Vector2(0f, -160f));
        // Home and share split one row: 230 wide at -125 and 125, they leave a gap of 20 and
        // together span the 480 of the wide buttons.
        dialog.m_btn_home = TextButton(card, "btn_home", "TXT_NO_20008", new Vector2(230f, 92f), ThemeRole.Neutral, new Vector2(-125f, -290f), 30f);
        dialog.m_btn_share = TextButton(card, "btn_share", "TXT_NO_20014", new Vector2(230f, 92f), ThemeRole.Secondary, new Vector2(125f, -290f), 30f);
        var bonus = dialog.m_btn_share.Node.AddChild(Panel("bonus", new Vector2(100f, 44f), ThemeRole.Panel, 22f));
        bonus.Touchable = Touchable.Disabled;
        // Overhangs the share button's top right corner, by 27 to the right and 22 upwards.
        bonus.LocalPosition = new Vector2(92f, 46f);
        bonus.AddChild(Gem("gem", 30f)).LocalPosition = new Vector2(-28f, 0f);
        bonus.AddChild(Text("txt", "+" + G00102.SHARE_BONUS, 24f, ThemeRole.TextDark, new Vector2(60f, 34f), TextAlign.MiddleLeft)).LocalPosition = new Vector2(18f, 0f);
        dialog.m_btn_rank = TextButton(card, "btn_rank", "TXT_NO_31601", new Vector2(480f, 92f), ThemeRole.Neutral, new Vector2(0f, -405f), 30f);
        card.AddBehaviour(dialog);
        return card;
    }

    /// <summary>
    /// Builds the offer of a bomb for diamonds or for a video, with a separate close button in the
    /// corner.
    /// </summary>
    public static Node BuildBombOffer()
    {
        var card = DialogLayouts.Frame("G00106", 660f, "TXT_NO_30310", null, ThemeRole.Primary);
        var dialog = new G00106();
        // Added before the bomb and larger than it, 190 against 150, so it shows as a disc behind
        // it.
        card.AddChild(Ui.Disc("glow", 190f, ThemeRole.PanelInset)).LocalPosition = new Vector2(0f, 150f);
        card.AddChild(Bomb("bomb", 150f)).LocalPosition = new Vector2(0f, 150f);
        card.AddChild(Caption("message", "TXT_NO_30311", 30f, ThemeRole.TextDark, new Vector2(520f, 90f), TextAlign.MiddleCenter, wrap: true)).LocalPosition = new Vector2(0f, 0f);
        dialog.m_btn_buy = PriceButton(card, "btn_buy", "TXT_NO_20015", ThemeRole.ExpFill, new Vector2(0f, -115f), out var price);
        // Unlike the revive price, this one is not written here; the dialog receives the label.
        dialog.m_txt_price = price;
        dialog.m_btn_video = TextButton(card, "btn_video", "TXT_NO_20007", new Vector2(480f, 100f), ThemeRole.Accent, new Vector2(0f, -235f));
        dialog.m_btn_video.Node.WithVideoIcon(62f, -170f, 34f);
        var close = card.AddChild(Ui.Button("btn_close", 76f, 76f, ThemeRole.Danger));
        close.LocalPosition = new Vector2(270f, 320f);
        close.AddChild(Icons.Close(34f, Color4.White));
        dialog.m_btn_close = close.GetBehaviour<Button>()!;
        card.AddBehaviour(dialog);
        return card;
    }
}
