using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Games.Common;
using static NumberTrio.Game.Games.Merge.MergeUi;

namespace NumberTrio.Game.Games.Merge;

/// <summary>The dialogs that close a Game 01: game over ("Prefabs/finish"), results ("Prefabs/G00102") and the bomb offer ("Prefabs/G00106").</summary>
public static class MergeDialogPrefabs
{
    public static void Register(TemplateLibrary templates)
    {
        templates.Register(Finish.PREFAB, BuildFinish);
        templates.Register(G00102.PREFAB, BuildResults);
        templates.Register(G00106.PREFAB, BuildBombOffer);
    }

    private static Image Card(string name, Vector2 size, string titleKey)
    {
        var card = Panel(name, size, Paper, 44f);
        var title = card.AddChild(Caption("title", titleKey, 46f, Ink, new Vector2(size.X - 60f, 70f)));
        title.LocalPosition = new Vector2(0f, (size.Y / 2f) - 70f);
        return card;
    }

    /// <summary>A wide button with a caption and, when given, a price in diamonds on its right.</summary>
    private static Button PriceButton(Node parent, string name, string key, Color4 color, Vector2 position, out Label price)
    {
        var button = TextButton(parent, name, key, new Vector2(480f, 96f), color, position);
        var label = button.Node.Find<Label>("label")!;
        label.Size = new Vector2(270f, 80f);
        label.LocalPosition = new Vector2(-70f, 0f);
        var tag = button.Node.AddChild(Panel("price", new Vector2(150f, 64f), new Color4(0f, 0f, 0f, 0.18f), 32f, shadow: false));
        tag.Touchable = Touchable.Disabled;
        tag.LocalPosition = new Vector2(150f, 0f);
        tag.AddChild(Diamond("gem", 34f)).LocalPosition = new Vector2(-44f, 0f);
        price = tag.AddChild(Text("value", "0", 32f, Paper, new Vector2(90f, 44f), TextAlign.MiddleLeft));
        price.LocalPosition = new Vector2(26f, 0f);
        return button;
    }

    public static Node BuildFinish()
    {
        var card = Card("finish", new Vector2(600f, 760f), "TXT_NO_30306");
        var dialog = new Finish();
        card.AddChild(Caption("caption", "TXT_NO_10008", 28f, Muted, new Vector2(400f, 40f))).LocalPosition = new Vector2(0f, 225f);
        var tile = card.AddChild(MergePrefabs.BuildCell());
        tile.Name = "g00101";
        tile.LocalPosition = new Vector2(0f, 120f);
        tile.LocalScale = new Vector2(1.25f);
        dialog.m_g00101 = tile.GetBehaviour<G00101>();
        var g02 = card.AddChild(new Node("g00201") { Size = new Vector2(120f), LocalPosition = new Vector2(0f, 120f) });
        g02.SetActive(false);
        dialog.m_g00201 = g02;
        card.AddChild(Caption("message", "TXT_NO_30307", 30f, Ink, new Vector2(520f, 110f), TextAlign.MiddleCenter, wrap: true)).LocalPosition = new Vector2(0f, -5f);
        dialog.m_btn_continue = TextButton(card, "btn_continue", "TXT_NO_20007", new Vector2(480f, 96f), Video, new Vector2(0f, -125f));
        dialog.m_btn_coins = PriceButton(card, "btn_coins", "TXT_NO_20013", Good, new Vector2(0f, -235f), out var price);
        price.Text = Finish.REVIVE_PRICE.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var no = card.AddChild(Caption("btn_no", "TXT_NO_20011", 30f, Muted, new Vector2(300f, 60f)));
        no.Touchable = Touchable.Enabled;
        no.LocalPosition = new Vector2(0f, -330f);
        dialog.m_btn_no = no.AddBehaviour(new Button());
        card.AddBehaviour(dialog);
        return card;
    }

    public static Node BuildResults()
    {
        var card = Card("G00102", new Vector2(600f, 860f), "TXT_NO_30308");
        var dialog = new G00102();
        var scores = card.AddChild(Panel("scores", new Vector2(520f, 170f), Color4.FromHex("#F1F3F8"), 30f, shadow: false));
        scores.LocalPosition = new Vector2(0f, 235f);
        scores.AddChild(Caption("score", "TXT_NO_10007", 28f, Muted, new Vector2(240f, 40f))).LocalPosition = new Vector2(-130f, 40f);
        scores.AddChild(Caption("best", "TXT_NO_10005", 28f, Muted, new Vector2(240f, 40f))).LocalPosition = new Vector2(130f, 40f);
        dialog.m_txt_score_value = scores.AddChild(Text("score_value", "0", 56f, Ink, new Vector2(240f, 70f)));
        dialog.m_txt_score_value.LocalPosition = new Vector2(-130f, -22f);
        dialog.m_txt_record_value = scores.AddChild(Text("record_value", "0", 56f, Accent, new Vector2(240f, 70f)));
        dialog.m_txt_record_value.LocalPosition = new Vector2(130f, -22f);

        dialog.m_btn_diamond = PriceButton(card, "btn_diamond", "TXT_NO_20013", Good, new Vector2(0f, 75f), out var need);
        dialog.m_txt_needGEM = need;
        dialog.m_btn_ads = TextButton(card, "btn_ads", "TXT_NO_20013", new Vector2(480f, 96f), Video, new Vector2(0f, -40f));
        var free = dialog.m_btn_ads.Node.AddChild(Panel("free", new Vector2(110f, 46f), Accent, 23f, shadow: false));
        free.Touchable = Touchable.Disabled;
        free.LocalPosition = new Vector2(170f, 0f);
        free.AddChild(Caption("txt", "TXT_NO_50037", 24f, Paper, new Vector2(100f, 40f)));
        dialog.m_btn_again = TextButton(card, "btn_again", "TXT_NO_20012", new Vector2(480f, 96f), Accent, new Vector2(0f, -155f));
        dialog.m_btn_home = TextButton(card, "btn_home", "TXT_NO_20008", new Vector2(230f, 88f), Color4.FromHex("#5C6B8A"), new Vector2(-125f, -280f), 30f);
        dialog.m_btn_share = TextButton(card, "btn_share", "TXT_NO_20014", new Vector2(230f, 88f), Color4.FromHex("#3B82F6"), new Vector2(125f, -280f), 30f);
        var bonus = dialog.m_btn_share.Node.AddChild(Panel("bonus", new Vector2(96f, 40f), Color4.FromHex("#FFD166"), 20f, shadow: false));
        bonus.Touchable = Touchable.Disabled;
        bonus.LocalPosition = new Vector2(90f, 42f);
        bonus.AddChild(Diamond("gem", 24f)).LocalPosition = new Vector2(-26f, 0f);
        bonus.AddChild(Text("txt", "+" + G00102.SHARE_BONUS, 24f, Ink, new Vector2(56f, 34f), TextAlign.MiddleLeft)).LocalPosition = new Vector2(16f, 0f);
        card.AddBehaviour(dialog);
        return card;
    }

    public static Node BuildBombOffer()
    {
        var card = Card("G00106", new Vector2(600f, 640f), "TXT_NO_30310");
        var dialog = new G00106();
        card.AddChild(Bomb("bomb", 150f)).LocalPosition = new Vector2(0f, 120f);
        card.AddChild(Caption("message", "TXT_NO_30311", 30f, Ink, new Vector2(520f, 90f), TextAlign.MiddleCenter, wrap: true)).LocalPosition = new Vector2(0f, -5f);
        dialog.m_btn_buy = PriceButton(card, "btn_buy", "TXT_NO_20015", Good, new Vector2(0f, -115f), out var price);
        dialog.m_txt_price = price;
        dialog.m_btn_video = TextButton(card, "btn_video", "TXT_NO_20007", new Vector2(480f, 96f), Video, new Vector2(0f, -225f));
        var close = card.AddChild(new Image("btn_close") { Size = new Vector2(72f), Shape = ImageShape.Circle, Color = Color4.FromHex("#E4E7EE"), LocalPosition = new Vector2(262f, 282f) });
        close.AddChild(new Image("a") { Size = new Vector2(34f, 7f), LocalRotation = 45f, Color = Muted, Touchable = Touchable.Disabled });
        close.AddChild(new Image("b") { Size = new Vector2(34f, 7f), LocalRotation = -45f, Color = Muted, Touchable = Touchable.Disabled });
        dialog.m_btn_close = close.AddBehaviour(new Button());
        card.AddBehaviour(dialog);
        return card;
    }
}
