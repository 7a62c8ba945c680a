using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Games.Merge;

public sealed partial class M001
{
    /// <summary>
    /// The game host's return button (and back key) while Game 01 runs: set by the Game 01 view, which
    /// decides what returning means in this game. Unset, the button does nothing.
    /// </summary>
    public Action<GameList>? OnClickReturnHandle;
}
