using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Games.Link;

public sealed partial class M00301
{
    /// <summary>The board's model, or null before the board screen was made.</summary>
    public static M00301? Current => m_instance;

    /// <summary>
    /// The game host's return button (and back key) while Game 03 runs: set by the Game 03 board view, which
    /// decides what returning means in this game. Unset, the button does nothing.
    /// </summary>
    public Action<GameList>? OnClickReturnHandle;
}
