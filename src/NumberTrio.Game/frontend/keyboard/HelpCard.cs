using NumberTrio.Engine;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// The card of every key binding: F1 anywhere (a second F1, Escape or its close button closes it),
/// or the settings' Keys row. A dialog of the stack like any other.
/// </summary>
public sealed class HelpCard : Behaviour
{
    public const string PREFAB = "Prefabs/help_keys";
    public const string TXT_TITLE = "TXT_NO_31701";

    /// <summary>One line per place: menus, the home page's cards, the three games, the function keys.</summary>
    public static readonly string[] Lines = ["TXT_NO_31702", "TXT_NO_31707", "TXT_NO_31703", "TXT_NO_31704", "TXT_NO_31705", "TXT_NO_31706"];

    // Six rows of two wrapped lines each, and the card still leaves the bars above and below in sight.
    private const float LineHeight = 136f;

    public static Node Build()
    {
        var card = new HelpCard();
        float height = 150f + (Lines.Length * LineHeight) + 40f;
        var panel = DialogLayouts.Frame("help_keys", height, TXT_TITLE, card.OnClickClose, ThemeRole.Secondary);
        float y = (height * 0.5f) - 130f - (LineHeight * 0.5f);
        for (int i = 0; i < Lines.Length; i++)
        {
            var row = Ui.Box("row" + i, 500f, LineHeight - 14f, ThemeRole.PanelInset, 30f).At(0f, y - (i * LineHeight));
            row.Touchable = Touchable.Disabled;
            row.AddChild(Ui.Text("txt", Lines[i], 28f, ThemeRole.TextDark, 470f, LineHeight - 30f, TextAlign.MiddleLeft, wrap: true));
            panel.AddChild(row);
        }
        panel.AddBehaviour(card);
        return panel;
    }

    /// <summary>Opens the card on top of whatever is open (once).</summary>
    public static void Open(Stage stage)
    {
        if (DialogManager.GetInstance() is not { } manager) return;
        if (manager.Top?.GetBehaviour<HelpCard>() is not null) return;
        if (stage.Templates.Instantiate(PREFAB) is { } dialog) manager.show(dialog, false);
    }

    public void OnClickClose()
    {
        if (DialogManager.GetInstance()?.Top == Node) DialogManager.GetInstance()!.Close(null);
    }
}

/// <summary>Listens for F1 on every screen: it opens the help card, or closes it when it is on top.</summary>
public sealed class HelpKey : Behaviour
{
    protected override void Update(float deltaTime)
    {
        if (!Stage.Input.WasKeyPressed(Key.F1)) return;
        if (DialogManager.GetInstance()?.Top?.GetBehaviour<HelpCard>() is { } open) open.OnClickClose();
        else HelpCard.Open(Stage);
    }
}
