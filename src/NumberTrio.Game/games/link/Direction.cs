namespace NumberTrio.Game.Games.Link;

/// <summary>Where a drawn segment points, seen from its predecessor (used by the board view).</summary>
public enum Direction
{
    NONE = 0,
    UP = 1,
    RIGHT = 2,
    DOWN = 3,
    LEFT = 4,
}
