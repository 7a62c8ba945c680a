using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Leaderboard;

/// <summary>
/// "Prefabs/leaderboard_name": asks for the name shown on the online boards. OK keeps a valid name
/// (1 to 16 printable characters) and closes; a bad one is refused with a toast and the dialog stays.
/// </summary>
public sealed class NameDialog : Behaviour
{
    public const string PREFAB = "Prefabs/leaderboard_name";
    public const string TXT_BAD_NAME = "TXT_NO_50210";
    public const string TXT_SAVED = "TXT_NO_50211";

    public NameField? m_field;
    /// <summary>Runs after the dialog closed: true when a name was saved.</summary>
    public Action<bool>? Done;

    protected override void Awake()
    {
        if (m_field is null) return;
        m_field.Text = LeaderboardProfile.Name;
        m_field.OnSubmit = OnClickOk;
    }

    /// <summary>Opens the dialog on the dialog stack; <paramref name="done"/> hears whether a name was saved.</summary>
    public static NameDialog? Show(Stage stage, Action<bool>? done = null)
    {
        if (DialogManager.GetInstance() is not { } manager) return null;
        var dialog = stage.Templates.Instantiate<NameDialog>(PREFAB);
        if (dialog is null) return null;
        dialog.Done = done;
        manager.show(dialog.Node, false);
        return dialog;
    }

    public void OnClickOk()
    {
        string name = (m_field?.Text ?? "").Trim();
        if (!LeaderboardProfile.IsValidName(name))
        {
            ToastManager.Show(TXT_BAD_NAME, true);
            return;
        }
        LeaderboardProfile.Name = name;
        ToastManager.Show(TXT_SAVED, true);
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        var done = Done;
        DialogManager.GetInstance()?.Close(() => done?.Invoke(true));
    }

    public void OnClickCancel()
    {
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        var done = Done;
        DialogManager.GetInstance()?.Close(() => done?.Invoke(false));
    }
}
