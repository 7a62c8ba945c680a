namespace NumberTrio.Game.Games.Link;

public sealed partial class M003
{
    /// <summary>The select screen's model, or null before the screen was made.</summary>
    public static M003? Current => m_instance;

    /// <summary>A level item was tapped while open (the select screen shows its checkpoints).</summary>
    public Action<G00305>? DoClickLvHandler;

    /// <summary>An open checkpoint item was tapped (the select screen starts it).</summary>
    public Action<G00300>? DoClickCheckPointHandler;
}
