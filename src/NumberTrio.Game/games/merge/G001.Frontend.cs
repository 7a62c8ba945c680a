using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Game.Games.Merge;

// Where the screen reaches the main scene: the dialog stack, the pause dialog, the game list's top
// buttons and the particle effects.
public sealed partial class G001
{
    private static readonly List<Node> s_dialogs = new();

    /// <summary>Opens a dialog on top of the others.</summary>
    internal static void ShowDialog(Node dialog, bool isIgnoreBack)
    {
        _ = isIgnoreBack;
        var stage = Instance?.Stage;
        if (stage is null) return;
        stage.Root.AddChild(dialog);
        s_dialogs.Add(dialog);
    }

    /// <summary>Closes the top dialog, then runs the callback; with no dialog open nothing happens.</summary>
    internal static void CloseDialog(Action? callfunc)
    {
        s_dialogs.RemoveAll(d => d.IsDestroyed);
        if (s_dialogs.Count == 0) return;
        var top = s_dialogs[^1];
        s_dialogs.RemoveAt(s_dialogs.Count - 1);
        top.Destroy();
        callfunc?.Invoke();
    }

    internal static int OpenDialogCount
    {
        get
        {
            s_dialogs.RemoveAll(d => d.IsDestroyed);
            return s_dialogs.Count;
        }
    }

    /// <summary>Set by tests until the pause dialog exists: receives the three choices.</summary>
    internal static Action<int, Action, Action, Action>? PauseOpener;

    private void ShowPause(int score, Action home, Action refresh, Action resume) => PauseOpener?.Invoke(score, home, refresh, resume);

    private static void HideTopButtons(object gameList) => _ = gameList;

    private static void Explode(Vector2 worldPosition, Color4 color)
    {
        _ = worldPosition;
        _ = color;
    }

    private static void StopChooseAllEffic() { }
}
