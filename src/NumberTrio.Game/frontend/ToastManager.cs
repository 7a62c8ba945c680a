using System.Numerics;
using NumberTrio.Engine;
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
        var text = isID ? Language.GetText(msg) : msg;
        // Tapping again while the answer still shows starts that toast afresh instead of piling up copies.
        foreach (var live in ToastList)
        {
            if (live.text?.Text != text) continue;
            live.Refresh();
            // The screen may have changed since it first showed: it finds its place again.
            Place();
            ToastMove(MOVE_TIME);
            return;
        }
        if (CreatToast(text) is null) return;
        Place();
        ToastMove(MOVE_TIME);
    }

    /// <summary>The point the toasts rise from (or, below a dialog, hang from), in design units of the safe area.</summary>
    public static readonly Vector2 SPAWN = new(0f, -330f);

    private const float GAP = 12f;
    private const float SCAN_STEP = 8f;

    private readonly List<(Node Control, Rect Rect)> m_controls = new();

    /// <summary>
    /// Puts the spawn point where the stack of toasts covers no control a tap can reach (the top
    /// dialog's buttons, or the page's): the default spot when it is free, else the nearest free
    /// place inside the safe area.
    /// </summary>
    private void Place()
    {
        Node spawn = m_parent ?? Node;
        if (spawn.Parent is not { } layer || ToastList.Count == 0) return;
        var safe = SafeArea.Current;
        float scale = safe?.Scale ?? 1f;
        Rect area = safe?.ScreenRect ?? new Rect(0f, 0f, Stage.Width, Stage.Height);
        float height = ToastList[0].Height;
        float natural = 0f;
        foreach (var toast in ToastList) natural = MathF.Max(natural, toast.NaturalWidth);
        float half = height * 0.5f * scale;
        float slot = (height + 10f) * scale;
        float stack = (slot * (ToastList.Count - 1)) + (half * 2f);
        float home = area.Y + (((Engine.Scene.Stage.DesignHeight * 0.5f) - SPAWN.Y) * scale);
        ScreenRects.LiveControls(Stage, m_controls);
        // The stack's bottom edge for a spawn point: the newest toast sits one slot up from it.
        bool Free(float y, float width)
        {
            float bottom = y - slot + half, top = bottom - stack;
            float left = area.Center.X - (width * scale * 0.5f), right = area.Center.X + (width * scale * 0.5f);
            if (top < area.Y || bottom > area.YMax) return false;
            foreach (var (_, r) in m_controls)
            {
                if (r.X < right && r.XMax > left && r.Y < bottom + GAP && r.YMax > top - GAP) return false;
            }
            return true;
        }
        // The nearest free place for the full width, else for a narrower toast (its text shrinks to fit).
        float at = home, fitted = natural;
        bool found = false;
        float narrowest = MathF.Min(natural, Toast.MIN_WIDTH * 1.8f);
        for (float width = natural; !found && width >= narrowest; width -= 40f)
        {
            for (float d = 0f; d < area.Height && !found; d += SCAN_STEP)
            {
                if (Free(home + d, width)) (at, fitted, found) = (home + d, width, true);
                else if (d > 0f && Free(home - d, width)) (at, fitted, found) = (home - d, width, true);
            }
        }
        if (!found)
        {
            // Nowhere is free: the place that covers the least of the controls.
            float least = float.MaxValue;
            for (float y = area.Y + slot; y <= area.YMax + slot; y += SCAN_STEP)
            {
                float bottom = y - slot + half, top = bottom - stack, covered = 0f;
                if (top < area.Y || bottom > area.YMax) continue;
                float left = area.Center.X - (natural * scale * 0.5f), right = area.Center.X + (natural * scale * 0.5f);
                foreach (var (_, r) in m_controls)
                {
                    float w = MathF.Min(right, r.XMax) - MathF.Max(left, r.X), h = MathF.Min(bottom, r.YMax) - MathF.Max(top, r.Y);
                    if (w > 0f && h > 0f) covered += w * h;
                }
                if (covered < least - 0.5f || (MathF.Abs(covered - least) <= 0.5f && MathF.Abs(y - home) < MathF.Abs(at - home))) (least, at) = (covered, y);
            }
            fitted = natural;
        }
        foreach (var toast in ToastList) toast.FitWidth(fitted);
        m_controls.Clear();
        spawn.LocalScale = new Vector2(scale, scale);
        spawn.LocalPosition = layer.WorldToLocal(Stage.ScreenToWorld(new Vector2(area.Center.X, at)));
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
            toast.Removal = () => ToastList.Remove(toast);
        }
        ToastList.Insert(0, toast);
        toast.InitToast(str, toast.Removal);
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
