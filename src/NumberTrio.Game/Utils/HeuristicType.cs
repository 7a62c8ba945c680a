namespace NumberTrio.Game.Utils;

/// <summary>The distance estimate of the path finder. Every user of this game passes <see cref="MANHATTAN"/>.</summary>
public enum HeuristicType
{
    MANHATTAN = 0,
    EUCLIDEAN = 1,
    OCTILE = 2,
    CHEBYSHEV = 3,
}
