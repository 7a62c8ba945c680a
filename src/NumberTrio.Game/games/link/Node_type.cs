namespace NumberTrio.Game.Games.Link;

/// <summary>What a link-puzzle cell holds.</summary>
public enum Node_type
{
    NONE = 0,
    TARGET = 1,
    SEGMENT = 2,
}
