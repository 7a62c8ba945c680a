namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The step a board owes when it is saved mid-move: the screen calls it once the animation of the
/// saved step would have ended. Stored beside the saved board so that a game killed during an
/// animation goes on from exactly there.
/// </summary>
public enum PendingStep
{
    /// <summary>The board is at rest and waits for the player.</summary>
    None = 0,

    /// <summary>Cells were emptied; the columns must fall (or close up) next.</summary>
    Down = 1,

    /// <summary>A Game 01 merge was saved: the earned life and the fall are still due.</summary>
    DownAndLife = 2,

    /// <summary>The columns have fallen; the cascade check is due.</summary>
    Cascade = 3,
}
