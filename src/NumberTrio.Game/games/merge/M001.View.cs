namespace NumberTrio.Game.Games.Merge;

// The one callback of the model whose argument is a screen type.
public sealed partial class M001
{
    /// <summary>Invoked by a cell view when it is tapped; the board view subscribes.</summary>
    public Action<G00101>? DoClickBlock;
}
