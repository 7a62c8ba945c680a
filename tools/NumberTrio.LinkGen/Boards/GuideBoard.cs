namespace NumberTrio.LinkGen.Boards;

/// <summary>
/// The first checkpoint teaches the game with a scripted guide: four steps on a 5 × 5 board, step k for
/// colour k + 1. Each step allows exactly the cells of one colour's path, and the guide's hand draws the
/// path from a fixed target, so the board's paths are fixed here, numbered from the hand's start.
/// </summary>
public static class GuideBoard
{
    public const int SIZE = 5;

    /// <summary>The cells each guide step allows, as the game lists them.</summary>
    public static readonly int[][] StepCells =
    [
        [15, 19, 20, 21, 22, 23, 24],
        [6, 7, 8, 11, 16],
        [0, 1, 2, 3, 4, 5, 9, 10, 13, 14],
        [12, 17, 18],
    ];

    /// <summary>The paths in drawing order: from the target where the hand starts to the other one.</summary>
    public static readonly int[][] Paths =
    [
        [19, 24, 23, 22, 21, 20, 15],
        [16, 11, 6, 7, 8],
        [13, 14, 9, 4, 3, 2, 1, 0, 5, 10],
        [12, 17, 18],
    ];

    public static LinkSolution Solution() => new(GridShape.Of(SIZE, SIZE), Paths);
}
