using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Games.Drop;

public sealed partial class M002
{
    /// <summary>
    /// The game host's return button (and back key) while Game 02 runs: set by the Game 02 view, which
    /// decides what returning means in this game. Unset, the button does nothing.
    /// </summary>
    public Action<GameList>? OnClickReturnHandle;
}
