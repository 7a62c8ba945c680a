using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// "Wait for the board to settle": what a board says to a tap or a drag that comes while its
/// pieces still move, so that the tap is not lost without a word.
/// </summary>
public static class WaitToast
{
    public const string TXT_WAIT = "TXT_NO_50170";

    public static void Show() => ScreenPorts.Toasts?.Show(TXT_WAIT, true);
}
