/*
 * Lights a dot on a page button while a reward waits behind it. Attach builds the dots hidden and
 * adds the manager to its host; Awake then hooks one check into the CheckDot of each store, and
 * Start runs the checks once for rewards that already wait. After that a store's call re-reads
 * that store and shows or hides its dot. The hooks are static, so OnDestroy has to release them.
 */
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Progression;

/// <summary>
/// The markers on the achievements, tasks and sign-in buttons of the bottom bar, shown while a
/// reward there waits. The stores ask it to check again after every change of status (and the
/// daily reset after every reset); while no dot manager exists their requests are skipped.
/// </summary>
public sealed class DotManager : Behaviour
{
    private static DotManager? m_instance;

    public Node? m_achievDot;
    public Node? m_taskDot;
    public Node? m_loginDot;

    /// <summary>
    /// Each delegate is kept so that OnDestroy can compare it with the store's hook and tell
    /// whether the hook is still this manager's.
    /// </summary>
    private readonly Action m_checkAchiev;
    private readonly Action m_checkTask;
    private readonly Action m_checkLogin;

    public DotManager()
    {
        m_checkAchiev = CheckAchiev;
        m_checkTask = CheckTask;
        m_checkLogin = CheckLogin;
    }

    public static DotManager? GetInstance() => m_instance;

    /// <summary>Puts a marker on each of the three page buttons of <paramref name="main"/> and the manager on <paramref name="host"/>.</summary>
    public static DotManager Attach(Node host, MainScene main)
    {
        // The dots are set before AddBehaviour, so Awake and Start find them in place.
        var dots = new DotManager
        {
            m_achievDot = AddDot(main.m_btn_achiev),
            m_taskDot = AddDot(main.m_btn_task),
            m_loginDot = AddDot(main.m_btn_activity),
        };
        host.AddBehaviour(dots);
        return dots;
    }

    protected override void Awake()
    {
        m_instance = this;
        AchiveData.CheckDot = m_checkAchiev;
        TaskData.CheckDot = m_checkTask;
        LoginData.CheckDot = m_checkLogin;
    }

    protected override void Start()
    {
        CheckAchiev();
        CheckTask();
        CheckLogin();
    }

    protected override void OnDestroy()
    {
        // Clears only what still points here: if a second manager woke before this one is
        // destroyed, its instance entry and hooks survive.
        if (m_instance == this) m_instance = null;
        if (AchiveData.CheckDot == m_checkAchiev) AchiveData.CheckDot = null;
        if (TaskData.CheckDot == m_checkTask) TaskData.CheckDot = null;
        if (LoginData.CheckDot == m_checkLogin) LoginData.CheckDot = null;
    }

    public void Check()
    {
        CheckAchiev();
        CheckTask();
        CheckLogin();
    }

    public void CheckAchiev()
    {
        var store = AchiveData.GetInstance();
        bool waiting = false;
        // Covers counter types 1 to 6 and stops at the first waiting reward; Has guards Get
        // against a type the store lacks.
        for (int type = 1; type <= 6 && !waiting; type++)
        {
            waiting = store.Has(type) && store.Get(type).status == LocalData.RewardWaiting;
        }
        m_achievDot?.SetActive(waiting);
    }

    public void CheckTask()
    {
        var store = TaskData.GetInstance();
        bool waiting = false;
        for (int i = 0; i < Task.TaskIds.Length && !waiting; i++)
        {
            waiting = store.Has(Task.TaskIds[i]) && store.Get(Task.TaskIds[i]).status == LocalData.RewardWaiting;
        }
        m_taskDot?.SetActive(waiting);
    }

    /// <summary>
    /// IndexOf gives 0 for day 1 and -1 for no waiting day, hence the test for &gt;= 0.
    /// </summary>
    public void CheckLogin() => m_loginDot?.SetActive(Array.IndexOf(LoginData.GetInstance().GetSignInData(), LoginData.DAY_WAITING) >= 0);

    private static Node? AddDot(Node? button)
    {
        // Without a button there is no dot, and the checks skip a null one.
        if (button is null) return null;
        var ring = new Image("dot")
        {
            Size = new Vector2(34f, 34f),
            Shape = ImageShape.Circle,
            Color = Color4.White,
            Touchable = Touchable.Disabled,
        };
        ring.AddChild(new Image("core")
        {
            Size = new Vector2(24f, 24f),
            Shape = ImageShape.Circle,
            Color = Color4.FromHex("#F0433A"),
            Touchable = Touchable.Disabled,
        });
        // Set in from half the button's size: a 200 by 100 button puts the dot at (78, 32).
        ring.LocalPosition = new Vector2((button.Size.X * 0.5f) - 22f, (button.Size.Y * 0.5f) - 18f);
        ring.SetActive(false);
        button.AddChild(ring);
        return ring;
    }

    /// <summary>
    /// Drops only the instance reference; the stores' hooks stay as they are.
    /// </summary>
    internal static void ResetForTests() => m_instance = null;
}
