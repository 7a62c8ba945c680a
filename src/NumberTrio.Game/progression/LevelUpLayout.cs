/*
 * Builds the node tree of the level-up dialog and wires it to a new LevelUp behaviour. The
 * behaviour is created first so that both buttons can bind to its methods, and attached last, once
 * its fields point at the nodes it drives. ProgressionPrefabs registers Build as the template for
 * LevelUp.PREFAB, and LevelUpQueue instantiates that template for each level it shows.
 */
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Progression;

/// <summary>The level-up dialog: the new level, a glowing reward, OK and the five-fold video.</summary>
public static class LevelUpLayout
{
    public static Node Build()
    {
        var dialog = new LevelUp();
        var panel = DialogLayouts.Frame("LevelUp", 760f, "TXT_NO_31101", null, ThemeRole.Accent);
        var level = Ui.Text("m_txt_lv_value", "TXT_NO_10006", 52f, ThemeRole.TextDark, 480f, 76f).At(0f, 250f);
        panel.AddChild(level);

        var glow = new Image("m_img_cirlce")
        {
            Size = new Vector2(260f, 260f),
            Shape = ImageShape.Circle,
            Color = Color4.FromHex("#FFD56B"),
            Touchable = Touchable.Disabled,
        }.At(0f, 70f);
        panel.AddChild(glow);
        panel.AddChild(Ui.Shape("halo", 170f, 170f, Color4.FromHex("#FFF1C9"), ImageShape.Circle).At(0f, 70f));
        panel.AddChild(Icons.Gem(110f).At(0f, 76f));
        var awards = Ui.Number("m_txt_awards", 56f, ThemeRole.TextDark, 300f).At(0f, -90f);
        panel.AddChild(awards);
        panel.AddChild(Ui.Text("txt_tip", "TXT_NO_31102", 26f, ThemeRole.TextSoft, 520f, 70f, TextAlign.MiddleCenter, wrap: true).At(0f, -168f));

        // Half the panel's height down from its centre, then 90 up: -380 + 90 = -290. The 760 must
        // match the height given to Frame above.
        float y = -(760f * 0.5f) + 90f;
        var ok = Ui.TextButton("btn_ok", "TXT_NO_20005", 230f, 100f, ThemeRole.Neutral, dialog.OnClickOK).At(-135f, y);
        panel.AddChild(ok);
        // Spans 0 to 270, which leaves 20 units to the OK button, whose right edge is at -135 +
        // 115 = -20.
        var five = Ui.TextButton("btn_double", "TXT_NO_20021", 270f, 100f, ThemeRole.Accent, dialog.DoubleOK, 30f).At(135f, y)
            .WithVideoIcon(56f, -86f, 34f, captionWidth: 170f);
        panel.AddChild(five);

        dialog.m_img_cirlce = glow;
        dialog.m_txt_lv_value = level;
        dialog.m_txt_awards = awards;
        panel.AddBehaviour(dialog);
        return panel;
    }
}
