namespace NumberTrio.Game.Utils;

/// <summary>When the path finder may step diagonally. Every user of this game passes <see cref="NEVER"/>.</summary>
public enum DiagonalMovement
{
    ALWAYS = 1,
    NEVER = 2,
    IFATMOSTONEOBSTACLE = 3,
    ONLYWHENNOOBSTACLES = 4,
}
