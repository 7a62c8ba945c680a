namespace NumberTrio.Game.Games.Drop;

// The callbacks whose arguments are screen types. The blocks themselves are pooled by the screen.
public sealed partial class M002
{
    /// <summary>Raised by a board block tapped while a prop is selected; the screen handles it.</summary>
    public Action<G00201>? DoClickBlock;
}
