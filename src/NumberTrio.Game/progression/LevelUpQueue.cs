using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Progression;

/// <summary>
/// One level-up dialog per level gained, one after the other: a move that raises several levels
/// (or raises them one merge at a time) shows each level with its own reward, paid once. The
/// running game stays paused until the last of them has closed.
/// </summary>
public sealed class LevelUpQueue : Behaviour
{
    private static LevelUpQueue? s_instance;

    private readonly Queue<int> m_pending = new();
    private readonly Action<bool> m_onAddExp;
    private readonly Action<LevelUp> m_onClosed;
    private int m_known;
    private LevelUp? m_open;

    public LevelUpQueue()
    {
        m_onAddExp = OnAddExp;
        m_onClosed = OnDialogClosed;
    }

    public static LevelUpQueue? GetInstance() => s_instance;

    /// <summary>The levels gained whose dialogs have not been shown yet.</summary>
    public int PendingCount => m_pending.Count;

    public LevelUp? Open => m_open;

    public static LevelUpQueue Attach(Node scene) => scene.AddBehaviour(new LevelUpQueue());

    protected override void Awake()
    {
        s_instance = this;
        m_known = GM.GetInstance().lv;
        // Attached before the main scene subscribes, so the levels are queued before it asks for the dialog.
        GlobalEventHandle.AddExpHandle += m_onAddExp;
    }

    protected override void OnDestroy()
    {
        GlobalEventHandle.AddExpHandle -= m_onAddExp;
        if (s_instance == this) s_instance = null;
    }

    private void OnAddExp(bool isLevelUp)
    {
        int lv = GM.GetInstance().lv;
        // A level below the one last seen (a wiped save) starts the count again.
        if (lv < m_known) m_known = lv;
        if (!isLevelUp) return;
        // A level-up that names no level above the last one seen still shows the player's level.
        if (lv <= m_known && m_open is null && m_pending.Count == 0) m_known = lv - 1;
        for (int level = m_known + 1; level <= lv; level++) m_pending.Enqueue(level);
        m_known = lv;
    }

    /// <summary>Shows the next gained level, unless one is open (it shows the next when it closes).</summary>
    public void ShowNext()
    {
        if (m_open is not null || m_pending.Count == 0) return;
        if (DialogManager.GetInstance() is not { } manager || Node.IsDestroyed) return;
        var node = Stage.Templates.Instantiate(LevelUp.PREFAB);
        if (node?.GetBehaviour<LevelUp>() is not { } dialog)
        {
            // A build without the dialog: nothing will ever show these levels.
            node?.Destroy();
            m_pending.Clear();
            return;
        }
        dialog.m_level = m_pending.Dequeue();
        dialog.OnClosed = m_onClosed;
        m_open = dialog;
        manager.show(node, false);
    }

    private void OnDialogClosed(LevelUp dialog)
    {
        if (m_open != dialog) return;
        m_open = null;
        if (Node.IsDestroyed) return;
        if (m_pending.Count > 0)
        {
            ShowNext();
            return;
        }
        // Every gained level has been shown: the game that the level-up stopped goes on.
        HostedGames.Get(GM.GetInstance().GameId)?.SetPaused(false);
    }

    internal static void ResetForTests() => s_instance = null;
}
