using NumberTrio.Engine.Scene;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Progression;

/// <summary>
/// The daily tasks page ("Prefabs/task"): one row per daily task. Rows follow their task's changes;
/// the whole page redraws when the daily reset runs, also while it is open.
/// </summary>
public sealed class Task : ProgressPage
{
    public const string PAGE = "task";
    public const string PREFAB = "Prefabs/task";

    /// <summary>The daily task ids the rows show, in order.</summary>
    public static readonly int[] TaskIds = [100101, 100102, 100103, 100104, 100105];

    public readonly List<TaskItem> items = new();
    private Node[]? m_rows;
    private readonly Action m_refresh;

    public Task() => m_refresh = Refresh;

    protected override IReadOnlyList<Node> EntranceRows => m_rows ??= items.Select(i => i.Node).ToArray();

    protected override bool RotatingTip => false;

    protected override void Awake()
    {
        base.Awake();
        GlobalTimer.GetInstance().RefreshHandle += m_refresh;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GlobalTimer.GetInstance().RefreshHandle -= m_refresh;
    }

    public void Refresh()
    {
        foreach (var item in items) item.BindDataToUI();
    }
}
