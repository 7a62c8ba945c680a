using System.Numerics;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Engine.Input;

/// <summary>Keys the game reacts to; the backend maps its devices onto them.</summary>
public enum Key
{
    /// <summary>The device back key: Escape and the mouse's back button on the desktop.</summary>
    Back,

    /// <summary>Take back the last action: Ctrl+Z on the desktop.</summary>
    Undo,

    Up,
    Down,
    Left,
    Right,
    Tab,
    Enter,
    Space,

    /// <summary>Held with Tab it moves the focus backwards.</summary>
    Shift,

    D1,
    D2,
    D3,
    D4,
    D5,

    /// <summary>Ask for a hint.</summary>
    H,

    /// <summary>The help card with every key.</summary>
    F1,

    /// <summary>The frame counters of the diagnostics overlay.</summary>
    F3,

    /// <summary>The log panel of the diagnostics overlay.</summary>
    F4,
}

/// <summary>
/// Pointer and key input. The backend (or a test) queues plain events at any time; the stage
/// dispatches them at the start of the next tick. Per press the handlers see, in order: down,
/// begin drag (once the pointer has moved <see cref="DragThreshold"/> units), drag..., up, click
/// (when released over the pressed handler and no other handler took the drag), end drag.
/// </summary>
public sealed class StageInput
{
    private const int MaxPointers = 10;

    private enum Kind : byte
    {
        Down,
        Move,
        Up,
        KeyDown,
        KeyUp,
        Wheel,
    }

    private readonly record struct Queued(Kind Kind, int Id, Vector2 Position, Key Key)
    {
        public float Amount { get; init; }
    }

    private sealed class PointerState(PointerEvent e)
    {
        public readonly PointerEvent Event = e;
        public bool IsDown;
        public bool Eligible;
    }

    private readonly Stage m_stage;
    private List<Queued> m_queue = new();
    private List<Queued> m_dispatching = new();
    private readonly PointerState?[] m_pointers = new PointerState?[MaxPointers];
    private readonly bool[] m_keyDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] m_keyPressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] m_keyReleased = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] m_keyTaken = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] m_keyShifted = new bool[Enum.GetValues<Key>().Length];
    private int m_primary = -1;

    internal StageInput(Stage stage)
    {
        m_stage = stage;
    }

    /// <summary>With multi-touch off (the default) a second finger is ignored while the first is down.</summary>
    public bool MultiTouch { get; set; }

    /// <summary>How far (screen units) a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Any pointer is currently pressed.</summary>
    public bool IsPointerDown => m_primary >= 0 || Array.Exists(m_pointers, p => p?.IsDown == true);

    public void PointerDown(int pointerId, Vector2 screen) => Enqueue(new Queued(Kind.Down, pointerId, screen, default));

    public void PointerMove(int pointerId, Vector2 screen) => Enqueue(new Queued(Kind.Move, pointerId, screen, default));

    public void PointerUp(int pointerId, Vector2 screen) => Enqueue(new Queued(Kind.Up, pointerId, screen, default));

    public void KeyDown(Key key) => Enqueue(new Queued(Kind.KeyDown, 0, default, key));

    public void KeyUp(Key key) => Enqueue(new Queued(Kind.KeyUp, 0, default, key));

    /// <summary>Queues a press and release at one point (a tap).</summary>
    public void Tap(Vector2 screen, int pointerId = 0)
    {
        PointerDown(pointerId, screen);
        PointerUp(pointerId, screen);
    }

    /// <summary>Queues a tap on the centre of a node (which must be in the stage).</summary>
    public void Tap(Node node, int pointerId = 0) => Tap(node.LocalToScreen(node.LocalRect.Center), pointerId);

    /// <summary>Queues a press at <paramref name="from"/>, <paramref name="steps"/> moves and a release at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int pointerId = 0)
    {
        PointerDown(pointerId, from);
        for (int i = 1; i <= steps; i++) PointerMove(pointerId, Vector2.Lerp(from, to, i / (float)steps));
        PointerUp(pointerId, to);
    }

    /// <summary>Queues a mouse-wheel turn over a screen point: positive scrolls the content up (towards its start).</summary>
    public void Wheel(Vector2 screen, float notches) => Enqueue(new Queued(Kind.Wheel, 0, screen, default) { Amount = notches });

    /// <summary>Queues a press and release of a key.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public bool IsKeyDown(Key key) => m_keyDown[(int)key];

    /// <summary>The key went down during this frame's input (and the focus ring did not take it).</summary>
    public bool WasKeyPressed(Key key) => m_keyPressed[(int)key] && !m_keyTaken[(int)key];

    /// <summary>The key went down during this frame's input, whoever took it.</summary>
    internal bool WasKeyPressedRaw(Key key) => m_keyPressed[(int)key];

    /// <summary>The key went down during this frame's input while Shift was held.</summary>
    public bool WasKeyPressedWithShift(Key key) => m_keyShifted[(int)key];

    /// <summary>Marks a pressed key as handled, so behaviours that poll it in their update see nothing.</summary>
    internal void TakeKey(Key key) => m_keyTaken[(int)key] = true;

    /// <summary>The key was released during this frame's input (what the back-key rule listens to).</summary>
    public bool WasKeyReleased(Key key) => m_keyReleased[(int)key];

    private void Enqueue(Queued q) => m_queue.Add(q);

    private readonly System.Text.StringBuilder m_typing = new();

    /// <summary>Queues typed characters (from the keyboard's text input: backspace as '\b', Enter as '\r').</summary>
    public void TypeText(string text) => m_typing.Append(text);

    /// <summary>The characters typed before this frame; a focused text field reads them in its update.</summary>
    public string TypedText { get; private set; } = "";

    internal void Dispatch()
    {
        Array.Clear(m_keyPressed);
        Array.Clear(m_keyReleased);
        Array.Clear(m_keyTaken);
        Array.Clear(m_keyShifted);
        TypedText = m_typing.Length == 0 ? "" : m_typing.ToString();
        m_typing.Clear();
        // Handlers may queue more input (tests, scripted taps); that waits for the next frame.
        (m_dispatching, m_queue) = (m_queue, m_dispatching);
        for (int i = 0; i < m_dispatching.Count; i++)
        {
            Queued q = m_dispatching[i];
            switch (q.Kind)
            {
                case Kind.KeyDown:
                    if (!m_keyDown[(int)q.Key])
                    {
                        m_keyPressed[(int)q.Key] = true;
                        m_keyShifted[(int)q.Key] = m_keyDown[(int)Key.Shift];
                    }
                    m_keyDown[(int)q.Key] = true;
                    break;
                case Kind.KeyUp:
                    if (m_keyDown[(int)q.Key]) m_keyReleased[(int)q.Key] = true;
                    m_keyDown[(int)q.Key] = false;
                    break;
                case Kind.Wheel:
                    if (FindHandler<IScrollHandler>(m_stage.HitTest(q.Position)) is { } list)
                    {
                        foreach (Behaviour b in list.BehaviourList)
                        {
                            if (b is IScrollHandler h && b.Running) h.OnScroll(q.Amount);
                        }
                    }
                    break;
                case Kind.Down:
                    // A real press hides the focus ring; the ring's own presses keep it.
                    if (q.Id != FocusManager.KeyPointerId) m_stage.Focus.PointerUsed();
                    OnDown(q.Id, q.Position);
                    break;
                case Kind.Move:
                    OnMove(q.Id, q.Position);
                    break;
                case Kind.Up:
                    OnUp(q.Id, q.Position);
                    break;
            }
        }
        m_dispatching.Clear();
    }

    private PointerState? State(int id, bool create)
    {
        if ((uint)id >= MaxPointers) return null;
        if (m_pointers[id] is null && create) m_pointers[id] = new PointerState(new PointerEvent(m_stage, id));
        return m_pointers[id];
    }

    private void OnDown(int id, Vector2 pos)
    {
        if (!MultiTouch && m_primary >= 0 && m_primary != id) return;
        PointerState? s = State(id, create: true);
        if (s is null) return;
        if (s.IsDown) OnUp(id, s.Event.Position); // a release we never saw
        m_primary = id;
        PointerEvent e = s.Event;
        s.IsDown = true;
        s.Eligible = true;
        e.Position = pos;
        e.PressPosition = pos;
        e.Delta = Vector2.Zero;
        e.IsDragging = false;
        Node? hit = m_stage.HitTest(pos);
        e.Hit = hit;
        Node? pressed = ExecuteUpwards<IPointerDownHandler>(hit, e);
        e.PressTarget = pressed ?? FindHandler<IPointerClickHandler>(hit);
        e.DragTarget = FindHandler<IDragHandler>(hit);
    }

    private void OnMove(int id, Vector2 pos)
    {
        PointerState? s = State(id, create: false);
        if (s is null || !s.IsDown) return;
        PointerEvent e = s.Event;
        e.Delta = pos - e.Position;
        e.Position = pos;
        if (e.DragTarget is null) return;
        if (!e.IsDragging && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
        {
            e.IsDragging = true;
            Execute<IBeginDragHandler>(e.DragTarget, e);
        }
        if (!e.IsDragging) return;
        // A drag taken by another handler than the pressed one cancels the press: no click follows.
        if (e.PressTarget is not null && e.PressTarget != e.DragTarget)
        {
            Execute<IPointerUpHandler>(e.PressTarget, e);
            e.PressTarget = null;
            s.Eligible = false;
        }
        if (e.DragTarget is not null) Execute<IDragHandler>(e.DragTarget, e);
    }

    private void OnUp(int id, Vector2 pos)
    {
        PointerState? s = State(id, create: false);
        if (s is null || !s.IsDown) return;
        if (pos != s.Event.Position) OnMove(id, pos);
        PointerEvent e = s.Event;
        e.Delta = Vector2.Zero;
        Node? hit = m_stage.HitTest(pos);
        e.Hit = hit;
        Node? pressed = e.PressTarget;
        if (pressed is not null) Execute<IPointerUpHandler>(pressed, e);
        if (pressed is not null && s.Eligible && FindHandler<IPointerClickHandler>(hit) == pressed)
            Execute<IPointerClickHandler>(pressed, e);
        if (e.IsDragging && e.DragTarget is not null) Execute<IEndDragHandler>(e.DragTarget, e);
        s.IsDown = false;
        e.IsDragging = false;
        e.PressTarget = null;
        e.DragTarget = null;
        if (m_primary == id) m_primary = -1;
    }

    /// <summary>The nearest node from <paramref name="start"/> upwards with a running handler of type T.</summary>
    public static Node? FindHandler<T>(Node? start) where T : class
    {
        for (Node? n = start; n is not null; n = n.Parent)
        {
            if (HasRunning<T>(n)) return n;
        }
        return null;
    }

    private static bool HasRunning<T>(Node n) where T : class
    {
        if (!n.ActiveInHierarchy) return false;
        List<Behaviour> list = n.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T && list[i].Running) return true;
        }
        return false;
    }

    private Node? ExecuteUpwards<T>(Node? start, PointerEvent e) where T : class
    {
        Node? target = FindHandler<T>(start);
        if (target is not null) Execute<T>(target, e);
        return target;
    }

    private void Execute<T>(Node target, PointerEvent e) where T : class
    {
        if (!target.ActiveInHierarchy) return;
        List<Behaviour> list = target.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list[i];
            if (b is not T || !b.Running) continue;
            try
            {
                switch (b)
                {
                    case IPointerDownHandler h when typeof(T) == typeof(IPointerDownHandler): h.OnPointerDown(e); break;
                    case IPointerUpHandler h when typeof(T) == typeof(IPointerUpHandler): h.OnPointerUp(e); break;
                    case IPointerClickHandler h when typeof(T) == typeof(IPointerClickHandler): h.OnPointerClick(e); break;
                    case IBeginDragHandler h when typeof(T) == typeof(IBeginDragHandler): h.OnBeginDrag(e); break;
                    case IDragHandler h when typeof(T) == typeof(IDragHandler): h.OnDrag(e); break;
                    case IEndDragHandler h when typeof(T) == typeof(IEndDragHandler): h.OnEndDrag(e); break;
                }
            }
            catch (Exception ex) when (m_stage.HasErrorHandler)
            {
                m_stage.ReportError(ex, $"{b.GetType().Name} pointer handler");
            }
        }
    }
}
