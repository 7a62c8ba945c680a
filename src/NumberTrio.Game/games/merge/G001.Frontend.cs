using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Games.Merge;

// Where the screen reaches the main scene: the dialog stack, the pause dialog, the game list's top
// buttons and the particle effects. Each is skipped while the main scene is not there.
public sealed partial class G001
{
    /// <summary>Opens a dialog on top of the dialog stack.</summary>
    internal static void ShowDialog(Node dialog, bool isIgnoreBack)
    {
        if (DialogManager.GetInstance() is { } manager) manager.show(dialog, isIgnoreBack);
        else dialog.Destroy();
    }

    /// <summary>Opens a dialog the screen keeps under <paramref name="home"/> on top of the dialog stack; closing it hides it there.</summary>
    internal static void ShowKeptDialog(Node dialog, Node home, bool isIgnoreBack) =>
        DialogManager.GetInstance()?.ShowKept(dialog, home, isIgnoreBack);

    /// <summary>Closes the top dialog, then runs the callback; with no dialog open nothing happens.</summary>
    internal static void CloseDialog(Action? callfunc) => DialogManager.GetInstance()?.Close(callfunc);

    private static void ShowPause(int score, Action home, Action refresh, Action resume) => Frontend.Utils.ShowPause(score, home, refresh, resume);

    private static void HideTopButtons(GameList gameList) => gameList.HideTopBtn();

    private static void Explode(Vector2 worldPosition, Color4 color) => ParticlesControl.GetInstance()?.PlayExplodeEffic(worldPosition, color);

    private static void StopChooseAllEffic() => ParticlesControl.GetInstance()?.StopChooseAllEffic();
}
