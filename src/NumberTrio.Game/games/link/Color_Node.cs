namespace NumberTrio.Game.Games.Link;

/// <summary>
/// One cell of a link puzzle and its place on a path: <see cref="per"/> and <see cref="next"/> are
/// the neighbouring cells of the chain, each equal to <see cref="index"/> where there is none.
/// </summary>
public sealed class Color_Node(int index, int color)
{
    public int index = index;
    public int color = color;
    public int per = index;
    public int next = index;
    public Node_type type = Node_type.NONE;

    public bool HasNext => next != index;
    public bool HasPer => per != index;

    /// <summary>Forgets both links.</summary>
    public void Unlink() => per = next = index;

    public override string ToString() => $"{index}:{type}/{color} {per}->{next}";
}
