using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Frontend;

/// <summary>One open dialog: the mask that holds it, the dialog, and whether the back key must leave it open.</summary>
public readonly record struct DialogData(Node parent, Node child, bool isIgnoreBack)
{
    /// <summary>
    /// For a layer that lives elsewhere (an ad panel, the prop overlay, a guide mask): what closing
    /// it does. A layer is hidden by its owner, never destroyed by the stack.
    /// </summary>
    public Action? onClose { get; init; }

    /// <summary>The layer's drawing order before it joined the stack, given back when it leaves.</summary>
    internal (bool Override, int Order) savedSorting { get; init; }

    /// <summary>A layer of the page beneath the dialogs (a guide mask, a prop overlay).</summary>
    internal bool ofPage { get; init; }

    /// <summary>For a dialog its owner keeps: where it goes back to, hidden, when it closes.</summary>
    internal Node? home { get; init; }

    public bool IsLayer => parent == child;
}

/// <summary>
/// The stack of everything modal. Each dialog is put into a fresh mask (a dimming layer that swallows
/// taps), pops in, and is closed strictly from the top, without a closing animation. Layers that
/// live elsewhere (ad panels, the prop overlay, guide masks) join the same stack, so there is one
/// back-key rule for all of them. Every entry draws in its own layer, above the screens and above
/// the entries below it, whatever the tree it sits in.
/// </summary>
public sealed class DialogManager : Behaviour
{
    public const string MASK = "Prefabs/mask";

    /// <summary>Drawing order of the bottom entry; each entry above takes the next one.</summary>
    public const int DIALOG_ORDER = 700;

    /// <summary>Flying effects (gems into the counter) over the dialogs.</summary>
    public const int EFFECT_ORDER = 860;

    /// <summary>Toasts over the dialogs and effects, under full-screen ads.</summary>
    public const int TOAST_ORDER = 880;

    private static DialogManager? s_instance;
    private readonly Port m_port;

    public readonly Stack<DialogData> m_childs = new();
    public string m_prefab_mask = MASK;
    public Node? m_parent;

    // The stack copied out while an entry is taken from under the top.
    private readonly List<DialogData> m_scratch = new();

    // Masks of kept dialogs that closed, hidden under this node for the next kept dialog.
    private readonly Stack<Node> m_spareMasks = new();

    public DialogManager()
    {
        m_port = new Port(this);
    }

    public static DialogManager? Instance => s_instance;

    public static DialogManager? GetInstance() => s_instance;

    protected override void Awake()
    {
        s_instance = this;
        ScreenPorts.Dialogs = m_port;
        // The keyboard's ring stays inside the top dialog while one is open.
        Stage.Focus.Scope = m_focusScope ??= FocusScope;
    }

    private Func<Node?>? m_focusScope;

    private Node? FocusScope()
    {
        DropStale();
        return m_childs.TryPeek(out var top) ? top.parent : null;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
        if (ScreenPorts.Dialogs == m_port) ScreenPorts.Dialogs = null;
        if (Node.Stage is { } stage && stage.Focus.Scope == m_focusScope) stage.Focus.Scope = null;
        // Layers outlive the scene: they go back to their own drawing order.
        while (m_childs.TryPop(out var entry))
        {
            if (entry.IsLayer) RestoreSorting(entry);
        }
    }

    // The back key reaches the stack even on screens that do not listen for it themselves.
    protected override void Update(float deltaTime)
    {
        if (IsShow()) Utils.BackListener(Node, null);
    }

    /// <summary>Opens an already created dialog on top of the others.</summary>
    public void show(Node obj, bool isIgnoreBack)
    {
        var mask = Stage.Templates.Instantiate(m_prefab_mask) ?? new Node("mask");
        mask.LocalPosition = Vector2.Zero;
        (m_parent ?? Node).AddChild(mask);
        Open(mask, obj, isIgnoreBack, home: null);
    }

    /// <summary>
    /// Opens a dialog its owner keeps under <paramref name="home"/> and opens again, for one that
    /// opens often: building it each time would cost a frame tens of kilobytes. It looks and behaves
    /// as any dialog; closing it hides it and moves it back under <paramref name="home"/> instead of
    /// destroying it, and its mask waits for the next opening. The dialog wakes (OnEnable) at each
    /// opening, which is where it brings its texts and prices up to date.
    /// </summary>
    public void ShowKept(Node obj, Node home, bool isIgnoreBack)
    {
        ArgumentNullException.ThrowIfNull(home);
        if (Contains(obj)) return;
        var parent = m_parent ?? Node;
        if (!m_spareMasks.TryPop(out var mask))
        {
            mask = Stage.Templates.Instantiate(m_prefab_mask) ?? new Node("mask");
            parent.AddChild(mask);
        }
        else if (mask.Parent != parent)
        {
            mask.SetParent(parent, worldPositionStays: false);
        }
        mask.LocalPosition = Vector2.Zero;
        mask.SetActive(true);
        Open(mask, obj, isIgnoreBack, home);
        obj.SetActive(true);
    }

    private void Open(Node mask, Node obj, bool isIgnoreBack, Node? home)
    {
        mask.LocalPosition = Vector2.Zero;
        obj.SetParent(mask, worldPositionStays: false);
        obj.LocalScale = new Vector2(0.5f, 0.5f);
        // Dialogs answer while boards are frozen, so they play on unscaled time.
        Stage.Tweens.Sequence()
            .Append(obj.ScaleTo(1.1f, 0.2f))
            .Append(obj.ScaleTo(1f, 0.1f).SetEase(Ease.InOutBack))
            .SetMotion(MotionKind.Entrance)
            .SetTarget(mask)
            .SetUnscaled();
        if (mask.GetBehaviour<DialogMask>() is { } dim) dim.FadeIn();
        mask.OverrideSorting = true;
        m_childs.Push(new DialogData(mask, obj, isIgnoreBack) { home = home });
        Renumber();
        AudioManager.GetInstance().PlayEffect("sound_eff_popup");
    }

    /// <summary>
    /// Puts a layer that lives elsewhere (it should be shown already) into the stack: it draws and
    /// takes taps above everything below it, and the back key, unless <paramref name="isIgnoreBack"/>,
    /// runs <paramref name="onClose"/>, which must hide it. Its owner calls <see cref="RemoveLayer"/>
    /// when it hides the layer itself. A layer of a page (<paramref name="ofPage"/>: a guide mask, a
    /// prop overlay) belongs under every dialog, so it goes beneath the open ones (a dialog that
    /// restarted the page keeps its place on top); other layers go on top. A layer already in the
    /// stack stays where it is.
    /// </summary>
    public void ShowLayer(Node layer, bool isIgnoreBack, Action onClose, bool ofPage = false)
    {
        ArgumentNullException.ThrowIfNull(onClose);
        if (Contains(layer)) return;
        var entry = new DialogData(layer, layer, isIgnoreBack)
        {
            onClose = onClose,
            savedSorting = (layer.OverrideSorting, layer.SortingOrder),
            ofPage = ofPage,
        };
        layer.OverrideSorting = true;
        m_scratch.Clear();
        if (ofPage)
        {
            while (m_childs.TryPeek(out var above) && !above.ofPage) m_scratch.Add(m_childs.Pop());
        }
        m_childs.Push(entry);
        for (int i = m_scratch.Count - 1; i >= 0; i--) m_childs.Push(m_scratch[i]);
        m_scratch.Clear();
        Renumber();
    }

    /// <summary>Takes a layer out of the stack wherever it is (its owner hid it); false when it was not there.</summary>
    public bool RemoveLayer(Node layer)
    {
        if (!Contains(layer)) return false;
        m_scratch.Clear();
        while (m_childs.TryPop(out var entry))
        {
            if (entry.child == layer && entry.IsLayer)
            {
                RestoreSorting(entry);
                break;
            }
            m_scratch.Add(entry);
        }
        for (int i = m_scratch.Count - 1; i >= 0; i--) m_childs.Push(m_scratch[i]);
        Renumber();
        m_scratch.Clear();
        return true;
    }

    /// <summary>Whether <paramref name="node"/> is an open dialog or layer of the stack.</summary>
    public bool Contains(Node node)
    {
        foreach (var entry in m_childs)
        {
            if (entry.child == node || entry.parent == node) return true;
        }
        return false;
    }

    /// <summary>Closes the top dialog, then runs <paramref name="callfunc"/>; with no dialog open nothing runs.</summary>
    public void Close(Action? callfunc)
    {
        DropStale();
        if (m_childs.Count == 0) return;
        var top = m_childs.Pop();
        if (top.IsLayer)
        {
            RestoreSorting(top);
            top.onClose?.Invoke();
        }
        else if (top.home is not null)
        {
            PutAway(top);
        }
        else
        {
            top.child.KillTweens();
            top.parent.KillTweens();
            top.parent.Destroy();
        }
        callfunc?.Invoke();
    }

    // A kept dialog goes home hidden (its owner's subtree: it dies with its owner), its mask to the spares.
    private void PutAway(in DialogData entry)
    {
        var (mask, dialog) = (entry.parent, entry.child);
        dialog.KillTweens();
        mask.KillTweens();
        if (!dialog.IsDestroyed)
        {
            dialog.SetActive(false);
            if (entry.home is { IsDestroyed: false } home) dialog.SetParent(home, worldPositionStays: false);
            else dialog.Destroy();
        }
        if (mask.IsDestroyed) return;
        mask.SetActive(false);
        m_spareMasks.Push(mask);
    }

    public bool IsShow()
    {
        DropStale();
        return m_childs.Count > 0;
    }

    /// <summary>
    /// Whether a dialog (not a layer such as the prop overlay or a guide mask) stands open: a game
    /// under a dialog is paused, asked something or over, and its time is not play.
    /// </summary>
    public bool HasDialog
    {
        get
        {
            DropStale();
            foreach (var entry in m_childs)
            {
                if (!entry.IsLayer) return true;
            }
            return false;
        }
    }

    public bool isIgnoreBack()
    {
        DropStale();
        return m_childs.Count > 0 && m_childs.Peek().isIgnoreBack;
    }

    /// <summary>
    /// Whether the top entry is a question the back key may not dismiss (game over, results, the
    /// consent card...), so the player is told to answer it. A guide mask also holds the back key,
    /// but its own tip already says what to do.
    /// </summary>
    public bool TopAwaitsAnswer => isIgnoreBack() && !m_childs.Peek().ofPage;

    /// <summary>The dialog (or layer) on top, or null.</summary>
    public Node? Top
    {
        get
        {
            DropStale();
            return m_childs.Count > 0 ? m_childs.Peek().child : null;
        }
    }

    // A layer hidden or destroyed behind the stack's back (its screen went away) must not keep the
    // back key or the toasts' place; nor must a dialog destroyed directly.
    private void DropStale()
    {
        while (m_childs.Count > 0)
        {
            var top = m_childs.Peek();
            bool gone = top.parent.IsDestroyed || top.child.IsDestroyed || (top.IsLayer && !top.child.ActiveInHierarchy);
            if (!gone) return;
            m_childs.Pop();
            if (top.IsLayer) RestoreSorting(top);
            else if (top.home is not null) PutAway(top);
        }
    }

    public int Count => m_childs.Count;

    // Each entry draws one step above the one below it. A layer that drew higher on its own (a
    // full-screen ad over the toasts, the consent card over the splash) keeps its height, and the
    // entries above it go on from there.
    private void Renumber()
    {
        m_bottomUp.Clear();
        foreach (var entry in m_childs) m_bottomUp.Add(entry);
        int order = DIALOG_ORDER - 1;
        for (int i = m_bottomUp.Count - 1; i >= 0; i--)
        {
            var entry = m_bottomUp[i];
            int own = entry.IsLayer && entry.savedSorting.Override ? entry.savedSorting.Order : int.MinValue;
            order = Math.Max(order + 1, own);
            entry.parent.SortingOrder = order;
        }
        m_bottomUp.Clear();
    }

    private readonly List<DialogData> m_bottomUp = new();

    private static void RestoreSorting(in DialogData entry)
    {
        if (entry.child.IsDestroyed) return;
        entry.child.SortingOrder = entry.savedSorting.Order;
        entry.child.OverrideSorting = entry.savedSorting.Override;
    }

    internal static void ResetForTests() => s_instance = null;

    /// <summary>The dialog stack and its common dialogs as the services reach them.</summary>
    private sealed class Port(DialogManager owner) : IDialogs
    {
        public void ShowLoginRewards() => Utils.ShowLoginRewards();

        public void ShowWinAds(ADSimulator simulator) => Utils.ShowWinAds(simulator);

        public void Close(Action? callfunc) => owner.Close(callfunc);

        public void ShowLayer(Node layer, bool isIgnoreBack, Action onClose, bool ofPage) => owner.ShowLayer(layer, isIgnoreBack, onClose, ofPage);

        public void RemoveLayer(Node layer) => owner.RemoveLayer(layer);
    }
}
