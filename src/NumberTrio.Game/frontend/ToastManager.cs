using NumberTrio.Engine.Scene;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;

using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// Stacks fading toasts above a spawn point: the newest one slot up, older ones pushed further up.
/// Positions are recomputed only when a toast arrives, so a faded one leaves a gap until then.
/// </summary>
public sealed class ToastManager : Behaviour, IToasts
{
    public const string TOAST = "Prefabs/toast";
    public const float MOVE_TIME = 0.2f;

    private static ToastManager? m_instance;

    public string ToastPrefab = TOAST;
    public readonly List<Toast> ToastList = new();
    public Node? m_parent;

    // Faded toasts wait here, detached, for the next message: a new toast then builds no nodes.
    private readonly Stack<Toast> m_idle = new();
    private readonly Action<Toast> m_release;

    public ToastManager() => m_release = Release;

    public static ToastManager? GetInstance() => m_instance;

    protected override void Awake()
    {
        m_instance = this;
        ScreenPorts.Toasts = this;
    }

    protected override void OnDestroy()
    {
        if (m_instance == this) m_instance = null;
        if (ScreenPorts.Toasts == this) ScreenPorts.Toasts = null;
        // Detached, the idle toasts are not destroyed with the scene: their behaviours must still be told.
        while (m_idle.TryPop(out Toast? idle))
        {
            if (!idle.Node.IsDestroyed) idle.Node.Destroy();
        }
    }

    /// <summary>Shows a toast; with <paramref name="isID"/> the message is a text key. Skipped while no main scene exists.</summary>
    public static void Show(string msg, bool isID) => m_instance?.ShowToast(msg, isID);

    void IToasts.Show(string msg, bool isID) => ShowToast(msg, isID);

    public void ShowToast(string msg, bool isID)
    {
        if (CreatToast(isID ? Language.GetText(msg) : msg) is null) return;
        ToastMove(MOVE_TIME);
    }

    public Toast? CreatToast(string str)
    {
        Node parent = m_parent ?? Node;
        Toast? toast = Reuse(parent);
        if (toast is null)
        {
            var node = Stage.Templates.Instantiate(ToastPrefab, parent);
            if (node?.GetBehaviour<Toast>() is not { } made) return null;
            toast = made;
            toast.Recycle = m_release;
        }
        ToastList.Insert(0, toast);
        toast.InitToast(str, () => ToastList.Remove(toast));
        return toast;
    }

    private Toast? Reuse(Node parent)
    {
        while (m_idle.TryPop(out Toast? toast))
        {
            if (toast.Node.IsDestroyed) continue;
            toast.ResetForReuse();
            toast.Node.SetParent(parent, worldPositionStays: false);
            return toast;
        }
        return null;
    }

    private void Release(Toast toast)
    {
        if (Node.IsDestroyed || toast.Node.IsDestroyed)
        {
            if (!toast.Node.IsDestroyed) toast.Node.Destroy();
            return;
        }
        toast.Node.SetParent(null, worldPositionStays: false);
        m_idle.Push(toast);
    }

    public void ToastMove(float speed)
    {
        for (int k = 0; k < ToastList.Count; k++) ToastList[k].Move(speed, k + 1);
    }

    internal static void ResetForTests() => m_instance = null;
}
