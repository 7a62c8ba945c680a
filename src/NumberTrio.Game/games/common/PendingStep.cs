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

/// <summary>What a board saved mid-move calls next: one table for the screens and the headless drivers.</summary>
public static class PendingSteps
{
    /// <summary>
    /// Calls what <paramref name="step"/> owes, as if the animation of the saved step had just ended:
    /// <paramref name="fall"/> for emptied cells, <paramref name="mergeEnded"/> for a merge (its life
    /// and its fall), <paramref name="fallEnded"/> for the cascade check. At rest nothing is called.
    /// </summary>
    public static void Resume(this PendingStep step, Action fall, Action mergeEnded, Action fallEnded)
    {
        switch (step)
        {
            case PendingStep.Down:
                fall();
                break;
            case PendingStep.DownAndLife:
                mergeEnded();
                break;
            case PendingStep.Cascade:
                fallEnded();
                break;
        }
    }
}
