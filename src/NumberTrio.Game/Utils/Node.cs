namespace NumberTrio.Game.Utils;

/// <summary>One grid position with the search fields the path finder overwrites on every search.</summary>
public sealed class Node(int x, int y, bool isWalk)
{
    public int x = x;
    public int y = y;
    public float g;
    public float h;
    public float f;
    public bool isWalk = isWalk;
    public bool isOpened;
    public bool isClosed;
    public Node? parent;

    public override string ToString() => $"({x}, {y})";
}
