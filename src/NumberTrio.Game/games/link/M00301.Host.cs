using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Games.Link;

public sealed partial class M00301
{
    /// <summary>
    /// The game host's return button (and back key) while Game 03 runs: set by the Game 03 board view, which
    /// decides what returning means in this game. Unset, the button does nothing.
    /// </summary>
    public Action<GameList>? OnClickReturnHandle;
}
