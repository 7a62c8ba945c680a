/*
 * Builds the node trees of the dialog mask, the toast, the confirm dialogs and the pause dialog in
 * code. GameBoot.RegisterTemplates registers these methods as templates, and DialogManager
 * instantiates the mask around the dialogs it opens. Confirm and Pause both start from Frame, then
 * create their behaviour, hand its methods to the buttons, store the finished widgets in its
 * fields and attach it last. Positions are offsets from the parent's centre with y pointing up, so
 * half the height is the top edge.
 */
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Frontend;

/// <summary>The templates of the common dialogs and of the toast.</summary>
public static class DialogLayouts
{
    public const float Width = 600f;

    /// <summary>
    /// A dialog card: a white rounded panel with a soft shadow, a coloured title ribbon and, when
    /// <paramref name="onClose"/> is given, a round close button at its top right corner.
    /// </summary>
    public static Image Frame(string name, float height, string titleKey, Action? onClose, ThemeRole ribbon = ThemeRole.Primary)
    {
        var panel = Ui.Box(name, Width, height, ThemeRole.Panel, 44f, shadow: true);
        panel.Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.3f), new Vector2(0f, -14f), 30f);
        // The ribbon straddles the top edge: on the 640-high pause card its centre is at 314, so
        // it spans 271 to 357 while the card ends at 320.
        var band = Ui.Box("ribbon", Width - 120f, 86f, ribbon, 43f, shadow: true).At(0f, (height * 0.5f) - 6f);
        band.Touchable = Touchable.Disabled;
        var title = Ui.Text("m_lb_title", titleKey, 40f, ThemeRole.TextLight, Width - 180f, 70f);
        title.Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.2f), new Vector2(0f, -2f), 0f);
        band.AddChild(title);
        panel.AddChild(band);
        // Confirm and Pause pass null and so get no corner button.
        if (onClose is not null)
        {
            var close = Ui.Button("btn_close", 76f, 76f, ThemeRole.Danger, onClose).At((Width * 0.5f) - 30f, (height * 0.5f) - 10f);
            close.AddChild(Icons.Close(34f, Color4.White));
            panel.AddChild(close);
        }
        return panel;
    }

    public static Node Mask() => DialogMask.Create();

    public static Node Toast()
    {
        var root = new Node("toast") { Size = new Vector2(660f, 80f) };
        var back = Ui.Box("image", 420f, 80f, ThemeRole.ToastBack, 40f, shadow: true);
        back.Touchable = Touchable.Disabled;
        // The text starts at size 30 and may shrink to 16 to fit 380 units, which keeps it 20
        // units inside each end of the 420-wide back.
        var text = new Label("text") { Size = new Vector2(380f, 70f), FontSize = 30f, BestFit = true, MinFontSize = 16f };
        text.AddBehaviour(new Themed(ThemeRole.TextLight));
        root.AddChild(back);
        root.AddChild(text);
        root.AddBehaviour(new Toast { image = back, text = text });
        return root;
    }

    /// <summary>"Prefabs/confirm" and, with <paramref name="withValue"/>, the video offer "Prefabs/confirm02".</summary>
    public static Node Confirm(bool withValue)
    {
        // Created before the widgets because the buttons below take its methods as callbacks.
        var confirm = new Confirm();
        float height = withValue ? 560f : 480f;
        var panel = Frame(withValue ? "confirm02" : "confirm", height, "TXT_NO_31302", null, withValue ? ThemeRole.Accent : ThemeRole.Primary);
        var message = Ui.Text("m_txt_content", "TXT_NO_50052", 34f, ThemeRole.TextDark, Width - 90f, 170f, TextAlign.MiddleCenter, wrap: true)
            .At(0f, withValue ? 90f : 40f);
        panel.AddChild(message);
        confirm.m_txt_content = message;
        // Only this variant sets m_txt_value; the message sits at 90 instead of 40 to clear the
        // row, ending at 5 while the row starts at -5.
        if (withValue)
        {
            var row = Ui.Box("value", 260f, 90f, ThemeRole.PanelInset, 45f).At(0f, -50f);
            row.Touchable = Touchable.Disabled;
            row.AddChild(Icons.Gem(70f).At(-70f, 0f));
            var value = Ui.Number("m_txt_value", 46f, ThemeRole.TextDark, 140f, TextAlign.MiddleLeft).At(40f, 0f);
            row.AddChild(value);
            panel.AddChild(row);
            confirm.m_txt_value = value;
        }
        // Keeps the button row 86 above the bottom edge: -154 for the 480 card, -194 for the 560
        // one.
        float y = -(height * 0.5f) + 86f;
        // The four buttons share one row and overlap, so they are alternatives: this one centred
        // (-150 to 150), or cancel on the left with ok or video on the right. The choice is not
        // made here. All but cancel run OnClickOk.
        confirm.m_btn_confirm = panel.AddChild(Ui.TextButton("m_btn_confirm", "TXT_NO_20005", 300f, 100f, ThemeRole.Primary, confirm.OnClickOk).At(0f, y));
        confirm.m_btn_cancel = panel.AddChild(Ui.TextButton("m_btn_cancel", "TXT_NO_20006", 240f, 100f, ThemeRole.Neutral, confirm.OnClickCancel).At(-135f, y));
        confirm.m_btn_ok = panel.AddChild(Ui.TextButton("m_btn_ok", "TXT_NO_20005", 240f, 100f, ThemeRole.Primary, confirm.OnClickOk).At(135f, y));
        var video = Ui.TextButton("m_btn_vedio", "TXT_NO_20007", 260f, 100f, ThemeRole.Accent, confirm.OnClickOk, 28f).At(125f, y)
            .WithVideoIcon(56f, -86f, 30f, captionWidth: 170f);
        confirm.m_btn_vedio = panel.AddChild(video);
        panel.AddBehaviour(confirm);
        return panel;
    }

    public static Node Pause()
    {
        var pause = new Pause();
        var panel = Frame("pause", 640f, "TXT_NO_31301", null, ThemeRole.Secondary);
        // Frame builds the title, so it is looked up by path; renaming either node there breaks
        // this.
        pause.m_lb_title = panel.Find<Label>("ribbon/m_lb_title");
        var scoreBox = Ui.Box("score", 420f, 190f, ThemeRole.PanelInset, 36f).At(0f, 120f);
        scoreBox.Touchable = Touchable.Disabled;
        var caption = Ui.Text("m_lb_score", "TXT_NO_10007", 30f, ThemeRole.TextSoft, 380f, 44f).At(0f, 52f);
        var value = Ui.Number("m_lb_score_value", 84f, ThemeRole.TextDark, 380f).At(0f, -22f);
        scoreBox.With(caption, value);
        panel.AddChild(scoreBox);
        pause.m_lb_score = caption;
        pause.m_lb_score_value = value;

        var resume = Ui.TextButton("m_btn_continue", "TXT_NO_20010", 420f, 104f, ThemeRole.ExpFill, pause.OnClickContinue, 38f).At(0f, -60f);
        // Two 200-wide buttons at -110 and 110 leave a gap of 20 and line up with the 420-wide
        // button above.
        var home = Ui.TextButton("m_btn_home", "TXT_NO_20008", 200f, 96f, ThemeRole.Secondary, pause.OnClickHome, 30f).At(-110f, -190f);
        var restart = Ui.TextButton("m_btn_refresh", "TXT_NO_20009", 200f, 96f, ThemeRole.Primary, pause.OnClickRefresh, 30f).At(110f, -190f);
        pause.m_btn_continue = panel.AddChild(resume);
        pause.m_btn_home = panel.AddChild(home);
        pause.m_btn_refresh = panel.AddChild(restart);
        panel.AddBehaviour(pause);
        return panel;
    }
}
