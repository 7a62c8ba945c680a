using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Games.Merge;

// Where the screen reaches the main scene: the dialog stack, the pause dialog, the game list's top
// buttons and the particle effects.
public sealed partial class G001
{
    /// <summary>Opens a dialog on the dialog stack.</summary>
    internal static void ShowDialog(Node dialog, bool isIgnoreBack)
    {
        _ = isIgnoreBack;
        var stage = Instance?.Stage;
        stage?.Root.AddChild(dialog);
    }

    private void ShowPause(int score, Action home, Action refresh, Action resume)
    {
        _ = score;
        _ = home;
        _ = refresh;
        _ = resume;
    }

    private static void HideTopButtons(object gameList) => _ = gameList;

    private static void Explode(Vector2 worldPosition, Color4 color)
    {
        _ = worldPosition;
        _ = color;
    }

    private static void StopChooseAllEffic() { }

    internal static void CloseDialog(Action? callfunc) => ScreenPorts.Dialogs?.Close(callfunc);
}
