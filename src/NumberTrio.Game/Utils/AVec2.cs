namespace NumberTrio.Game.Utils;

/// <summary>A position on a path-finder grid.</summary>
public readonly record struct AVec2(int x, int y);
