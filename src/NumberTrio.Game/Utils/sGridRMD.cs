namespace NumberTrio.Game.Utils;

/// <summary>
/// Pairs a board cell with the grid node that stands for it when a small grid is laid over part of
/// a board (grid x = <see cref="gridCol"/>, grid y = <see cref="gridRow"/>).
/// </summary>
public readonly record struct sGridRMD(int gameRow, int gameCol, int gridRow, int gridCol);
