using NumberTrio.Engine.Scene;

namespace NumberTrio.Game.Progression;

/// <summary>
/// The achievements page ("Prefabs/achive"): one row per counter type, each showing the current
/// step of its chain. Rows bind themselves when shown; the page slides them in.
/// </summary>
public sealed class Achive : ProgressPage
{
    public const string PAGE = "achive";
    public const string PREFAB = "Prefabs/achive";

    public readonly List<AchiveItem> m_items = new();
    private Node[]? m_rows;

    protected override IReadOnlyList<Node> EntranceRows => m_rows ??= m_items.Select(i => i.Node).ToArray();
}
