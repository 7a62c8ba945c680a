using System.Numerics;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Engine.Input;

/// <summary>
/// The keyboard's focus ring. The stops are the controls a pointer could press now: active, drawn
/// (not faded out), interactable, and hit by a tap on their centre (so nothing covers them), inside
/// <see cref="Scope"/> (the top dialog, when one is open). Arrows move to the nearest stop in their
/// direction, Tab and Shift+Tab go in <see cref="Focusable.Order"/> and reading order, Enter and
/// Space press: a tap on the stop's centre, so a key does exactly what the pointer does. The ring
/// shows from the first key and hides at the first real press of the pointer.
/// The stops are gathered only when a key asks for them; a frame without keys allocates nothing.
/// </summary>
public sealed class FocusManager
{
    /// <summary>The pointer id of the ring's taps (a real press with any other id hides the ring).</summary>
    public const int KeyPointerId = 9;

    /// <summary>Controls larger than this part of the screen are taken for backgrounds, not stops.</summary>
    private const float MaxStopArea = 0.5f;

    /// <summary>An arrow reaches a stop at most this many times farther to the side than ahead (about 72°).</summary>
    private const float MaxSideways = 3f;

    private readonly Stage m_stage;
    private readonly List<Node> m_stops = new();
    private readonly List<(Node Scope, Node Focus)> m_remembered = new();
    private Node? m_current;
    private Node? m_lastScope;
    private Rect m_lastRect;
    private bool m_hasLastRect;
    // Frames left to look for the first stop of a scope that had none yet when it opened (a dialog popping in).
    private int m_placeFrames;
    private Node? m_lost;
    private Rect m_lostRect;

    /// <summary>How long a newly opened scope is watched for its first stop (frames at 60 a second).</summary>
    private const int PlaceFrames = 90;

    internal FocusManager(Stage stage)
    {
        m_stage = stage;
    }

    /// <summary>The subtree the stops are searched in (the top dialog); null for the whole stage.</summary>
    public Func<Node?>? Scope { get; set; }

    /// <summary>The focused stop, or null.</summary>
    public Node? Current => m_current;

    /// <summary>Whether the ring is drawn (after a key, until the pointer is pressed).</summary>
    public bool Visible { get; private set; }

    /// <summary>The ring's colours: the bright band and the dark edge around it, so it reads on any background.</summary>
    public Color4 RingColor { get; set; } = new(1f, 0.78f, 0.1f, 1f);

    public Color4 EdgeColor { get; set; } = new(0.08f, 0.08f, 0.12f, 0.9f);

    /// <summary>Screen pixels per UI unit (the window's scale): in a small window the ring stays a few pixels wide.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    /// <summary>Hides the ring: the player went back to the pointer.</summary>
    internal void PointerUsed() => Visible = false;

    /// <summary>Gives the focus to <paramref name="node"/> (shown only once the keyboard is used).</summary>
    public void Focus(Node? node)
    {
        m_current = node;
        m_placeFrames = 0;
        m_lost = null;
        if (node is not null) Reveal(node);
    }

    /// <summary>
    /// A new page took the screen: the ring starts afresh on its first stop (once it has one), and
    /// what it remembered of the page beneath the dialogs is dropped.
    /// </summary>
    public void Restart()
    {
        m_current = null;
        m_hasLastRect = false;
        m_lost = null;
        for (int i = m_remembered.Count - 1; i >= 0; i--)
        {
            if (m_remembered[i].Scope == m_stage.Root) m_remembered.RemoveAt(i);
        }
        m_placeFrames = Visible ? PlaceFrames : 0;
    }

    /// <summary>A queued tap on the centre of a node's bounds, with the ring's pointer id.</summary>
    public static void TapCentre(Stage stage, Node node) => stage.Input.Tap(ScreenRect(node).Center, KeyPointerId);

    /// <summary>A node's bounds on the screen (units, origin top left, y down).</summary>
    public static Rect ScreenRect(Node node) =>
        Stage.ScreenBounds(node.LocalRect, node.WorldMatrix * node.Stage!.WorldToScreenMatrix);

    internal void Process()
    {
        StageInput input = m_stage.Input;
        Node? scope = Scope?.Invoke();
        if (scope != m_lastScope) ScopeChanged(scope);
        bool tab = input.WasKeyPressedRaw(Key.Tab);
        bool up = input.WasKeyPressedRaw(Key.Up), down = input.WasKeyPressedRaw(Key.Down);
        bool left = input.WasKeyPressedRaw(Key.Left), right = input.WasKeyPressedRaw(Key.Right);
        bool enter = input.WasKeyPressedRaw(Key.Enter), space = input.WasKeyPressedRaw(Key.Space);
        bool anyKey = tab || up || down || left || right || enter || space;
        if (m_current is not null && !StillStop(m_current, scope, look: Visible || anyKey))
        {
            // A control that went away on its own (a merged tile) leaves the ring near where it was;
            // one whose page went away leaves it free to start at the new page's first stop. One
            // that only slid past the screen's edge for a moment (a dialog's corner button
            // overshooting as the dialog pops in) gets the ring back when it is on the screen again.
            m_hasLastRect = m_current.Parent is { IsDestroyed: false, ActiveInHierarchy: true };
            if (Visible && m_hasLastRect && m_current.ActiveInHierarchy && m_current.Stage == m_stage && !OnScreen(RectOf(m_current)))
            {
                m_lost = m_current;
                m_lostRect = RectOf(m_current);
                m_placeFrames = PlaceFrames;
            }
            m_current = null;
        }

        if (!anyKey)
        {
            if (m_placeFrames > 0) PlaceWhenReady(scope);
            return;
        }
        // A key settles the ring where it is.
        m_placeFrames = 0;
        m_lost = null;

        bool wasVisible = Visible;
        Visible = true;
        if (m_current is null)
        {
            // The first key only shows where the ring is (near where it was, or at the first stop).
            Gather(scope);
            m_current = m_hasLastRect ? Nearest(m_lastRect.Center) : First();
            TakeAll(input);
            if (m_current is not null) Reveal(m_current);
            return;
        }
        if (!wasVisible)
        {
            TakeAll(input);
            return;
        }

        // The focused stop and the nodes around it may take the keys first (a board's cursor, a pager).
        if (Offer(Key.Up, up) | Offer(Key.Down, down) | Offer(Key.Left, left) | Offer(Key.Right, right) | Offer(Key.Enter, enter) | Offer(Key.Space, space))
        {
            // Keys a stop took are its own; the rest still move the ring below.
        }
        if (m_current is null) return;
        up &= !Taken(Key.Up);
        down &= !Taken(Key.Down);
        left &= !Taken(Key.Left);
        right &= !Taken(Key.Right);
        enter &= !Taken(Key.Enter);
        space &= !Taken(Key.Space);

        if (enter || space)
        {
            input.TakeKey(Key.Enter);
            input.TakeKey(Key.Space);
            Press(m_current);
        }
        if (!(tab || up || down || left || right)) return;
        Gather(scope);
        Node? next = m_current;
        if (tab) next = Step(input.WasKeyPressedWithShift(Key.Tab) ? -1 : 1);
        else if (up) next = Toward(new Vector2(0f, -1f));
        else if (down) next = Toward(new Vector2(0f, 1f));
        else if (left) next = Toward(new Vector2(-1f, 0f));
        else if (right) next = Toward(new Vector2(1f, 0f));
        input.TakeKey(Key.Tab);
        input.TakeKey(Key.Up);
        input.TakeKey(Key.Down);
        input.TakeKey(Key.Left);
        input.TakeKey(Key.Right);
        if (next is not null)
        {
            m_current = next;
            Reveal(next);
        }
    }

    // The ring is shown but not settled: a new page or a scope opened (it takes the first stop, and
    // follows the first stop while the page or dialog moves in, until a key is pressed), or the
    // focused control slid past the screen's edge for a moment. Watched for a while, never longer.
    private void PlaceWhenReady(Node? scope)
    {
        if (!Visible || --m_placeFrames <= 0 || (m_current is not null && m_lost is not null))
        {
            m_placeFrames = 0;
            m_lost = null;
            return;
        }
        if (m_lost is { } lost)
        {
            // Back where it went out of reach, not a pooled control reused elsewhere.
            float reach = MathF.Max(m_lostRect.Width, m_lostRect.Height);
            if (!IsStop(lost, scope) || Vector2.Distance(RectOf(lost).Center, m_lostRect.Center) > reach) return;
            m_current = lost;
            m_placeFrames = 0;
            m_lost = null;
            Reveal(lost);
            return;
        }
        Gather(scope);
        if (First() is { } first && first != m_current)
        {
            m_current = first;
            Reveal(first);
        }
    }

    private bool Taken(Key key) => !m_stage.Input.WasKeyPressed(key);

    private static void TakeAll(StageInput input)
    {
        input.TakeKey(Key.Tab);
        input.TakeKey(Key.Up);
        input.TakeKey(Key.Down);
        input.TakeKey(Key.Left);
        input.TakeKey(Key.Right);
        input.TakeKey(Key.Enter);
        input.TakeKey(Key.Space);
    }

    // Offers one pressed key to the focused stop and then to its ancestors' Focusables.
    private bool Offer(Key key, bool pressed)
    {
        if (!pressed) return false;
        for (Node? n = m_current; n is not null; n = n.Parent)
        {
            List<Behaviour> list = n.BehaviourList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not Focusable f || !f.Running) continue;
                bool taken;
                try
                {
                    taken = f.OnKey(key);
                }
                catch (Exception e) when (m_stage.HasErrorHandler)
                {
                    m_stage.ReportError(e, $"{f.GetType().Name} key handler");
                    taken = true;
                }
                if (!taken) continue;
                m_stage.Input.TakeKey(key);
                return true;
            }
        }
        return false;
    }

    // A dialog opened or closed: the focus of the page beneath is kept for its return.
    private void ScopeChanged(Node? scope)
    {
        if (m_current is not null && m_lastScope is not null && !m_lastScope.IsDestroyed) Remember(m_lastScope, m_current);
        else if (m_current is not null && m_lastScope is null) Remember(m_stage.Root, m_current);
        Node? before = m_current;
        m_lastScope = scope;
        m_lost = null;
        m_placeFrames = 0;
        m_current = null;
        m_hasLastRect = false;
        Node key = scope ?? m_stage.Root;
        // A control that moved out of the closed layer (a guide's lifted cell back on its board) keeps the ring.
        if (before is not null && IsStop(before, scope))
        {
            m_current = before;
            for (int i = m_remembered.Count - 1; i >= 0; i--)
            {
                if (m_remembered[i].Scope == key) m_remembered.RemoveAt(i);
            }
        }
        for (int i = m_remembered.Count - 1; i >= 0 && m_current is null; i--)
        {
            (Node s, Node f) = m_remembered[i];
            if (s.IsDestroyed || f.IsDestroyed)
            {
                m_remembered.RemoveAt(i);
                continue;
            }
            if (s != key) continue;
            m_remembered.RemoveAt(i);
            if (IsStop(f, scope)) m_current = f;
            break;
        }
        if (m_current is null && Visible)
        {
            Gather(scope);
            m_current = First();
            // A dialog still popping in has nothing pressable yet: its first stop takes the ring once it has.
            if (m_current is null) m_placeFrames = PlaceFrames;
        }
        if (m_current is not null) Reveal(m_current);
    }

    private void Remember(Node scope, Node focus)
    {
        for (int i = m_remembered.Count - 1; i >= 0; i--)
        {
            if (m_remembered[i].Scope == scope) m_remembered.RemoveAt(i);
        }
        m_remembered.Add((scope, focus));
        if (m_remembered.Count > 16) m_remembered.RemoveAt(0);
    }

    private void Reveal(Node node)
    {
        if (node.GetBehaviourInParent<ScrollArea>() is { } scroll && scroll.Node != node) scroll.ScrollIntoView(node);
        m_lastRect = RectOf(node);
        m_hasLastRect = true;
    }

    private Rect RectOf(Node node) => node.GetBehaviour<Focusable>() is { } f ? f.FocusRect(m_stage) : ScreenRect(node);

    // ---------------------------------------------------------------- the stops

    /// <summary>The stops in the current scope, in Tab order (for tests and for pages that list them).</summary>
    public IReadOnlyList<Node> Stops()
    {
        Gather(Scope?.Invoke());
        return m_stops;
    }

    private void Gather(Node? scope)
    {
        m_stops.Clear();
        Collect(scope ?? m_stage.Root, scope);
        // Insertion sort by order, then rows top to bottom, then left to right; allocation-free.
        for (int i = 1; i < m_stops.Count; i++)
        {
            Node item = m_stops[i];
            int j = i - 1;
            while (j >= 0 && Before(item, m_stops[j]))
            {
                m_stops[j + 1] = m_stops[j];
                j--;
            }
            m_stops[j + 1] = item;
        }
    }

    private bool Before(Node a, Node b)
    {
        int oa = OrderOf(a), ob = OrderOf(b);
        if (oa != ob) return oa < ob;
        Vector2 ca = RectOf(a).Center, cb = RectOf(b).Center;
        if (MathF.Abs(ca.Y - cb.Y) > 12f) return ca.Y < cb.Y;
        return ca.X < cb.X;
    }

    // A stop's own order, or that of the nearest Focusable around it (a list that the ring starts in).
    private static int OrderOf(Node node)
    {
        for (Node? n = node; n is not null; n = n.Parent)
        {
            if (n.GetBehaviour<Focusable>() is { } f) return f.Order;
        }
        return 0;
    }

    private void Collect(Node node, Node? scope)
    {
        if (!node.ActiveInHierarchy || node.Alpha <= 0.01f) return;
        Focusable? f = node.GetBehaviour<Focusable>();
        if (f is { Running: true, Excluded: true }) return;
        if (IsStopHere(node, f, scope))
        {
            m_stops.Add(node);
            if (f is { Running: true, IsStop: true }) return;
        }
        List<Node> children = node.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i], scope);
    }

    /// <summary>Whether <paramref name="node"/> is a stop now (the same rules as gathering them).</summary>
    public bool IsStop(Node node, Node? scope) => IsHeld(node, scope) && IsStopHere(node, node.GetBehaviour<Focusable>(), scope);

    // Everything of being a stop but where it is on the screen and what lies over it.
    private bool IsHeld(Node node, Node? scope)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy || node.Stage != m_stage) return false;
        if (scope is not null && node != scope && !node.IsDescendantOf(scope)) return false;
        for (Node? n = node; n is not null; n = n.Parent)
        {
            if (n.Alpha <= 0.01f) return false;
            if (n != node && n.GetBehaviour<Focusable>() is { Running: true } up && (up.Excluded || up.IsStop)) return false;
        }
        return true;
    }

    // The focused stop is still one. Without a look (the ring hidden, no key), a stop that leaves
    // its hit test to the next key is only checked for what costs no walk of the stage.
    private bool StillStop(Node node, Node? scope, bool look) =>
        !look && node.GetBehaviour<Focusable>() is { Running: true, CheckedWhileHidden: false, IsStop: true, Excluded: false } f
            ? IsHeld(node, scope) && f.CanFocus
            : IsStop(node, scope);

    private bool IsStopHere(Node node, Focusable? f, Node? scope)
    {
        if (f is { Running: true, Excluded: false, IsStop: true })
        {
            if (!f.CanFocus) return false;
            Rect r = f.FocusRect(m_stage);
            if (!OnScreen(r)) return false;
            Node? hit = m_stage.HitTest(r.Center);
            return hit is not null && (hit == node || hit.IsDescendantOf(node));
        }
        if (!Pressable(node)) return false;
        Rect rect = ScreenRect(node);
        if (rect.Width * rect.Height > MaxStopArea * m_stage.Width * m_stage.Height) return false;
        if (OnScreen(rect) && PressPoint(node, rect) is not null) return true;
        // Scrolled out of its list: a stop as long as the list itself can be reached (focusing it scrolls it in).
        if (node.GetBehaviourInParent<ScrollArea>() is { } list && list.Node != node)
        {
            Rect view = ScreenRect(list.Node);
            if (view.Contains(rect.Center) || !OnScreen(view)) return false;
            Node? hit = m_stage.HitTest(view.Center);
            return hit is not null && (hit == list.Node || hit.IsDescendantOf(list.Node));
        }
        // Covered or outside the scope's reach: the pointer could not press it, nor can the ring.
        return false;
    }

    // Where a tap reaches the control: its centre, or (a control with a smaller one on its centre,
    // as a row with a slider) a point along its middle line.
    private Vector2? PressPoint(Node node, Rect rect)
    {
        for (int i = 0; i < s_samples.Length; i++)
        {
            Vector2 p = new(rect.X + (rect.Width * s_samples[i]), rect.Center.Y);
            if (StageInput.FindHandler<IPointerClickHandler>(m_stage.HitTest(p)) == node) return p;
        }
        return null;
    }

    private static readonly float[] s_samples = [0.5f, 0.25f, 0.75f, 0.1f, 0.9f];

    private void Press(Node node)
    {
        if (node.GetBehaviour<Focusable>() is { } f)
        {
            f.Activate(m_stage);
            return;
        }
        Rect rect = ScreenRect(node);
        m_stage.Input.Tap(PressPoint(node, rect) ?? rect.Center, KeyPointerId);
    }

    private bool OnScreen(Rect r) => r.Width > 0f && r.Height > 0f && r.Center.X >= 0f && r.Center.Y >= 0f && r.Center.X <= m_stage.Width && r.Center.Y <= m_stage.Height;

    private static bool Pressable(Node node)
    {
        List<Behaviour> list = node.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list[i];
            if (!b.Running) continue;
            switch (b)
            {
                case Button button when button.Interactable:
                case Toggle toggle when toggle.Interactable:
                case PointerListener { Click: not null }:
                    return true;
                case Button or Toggle or PointerListener:
                    continue;
                case IPointerClickHandler:
                    return true;
            }
        }
        return false;
    }

    private Node? First() => m_stops.Count > 0 ? m_stops[0] : null;

    private Node? Nearest(Vector2 p)
    {
        Node? best = null;
        float bestD = float.MaxValue;
        foreach (Node n in m_stops)
        {
            float d = Vector2.DistanceSquared(RectOf(n).Center, p);
            if (d < bestD)
            {
                bestD = d;
                best = n;
            }
        }
        return best;
    }

    private Node? Step(int direction)
    {
        if (m_stops.Count == 0) return m_current;
        int i = m_current is null ? -1 : m_stops.IndexOf(m_current);
        if (i < 0) return direction > 0 ? m_stops[0] : m_stops[^1];
        return m_stops[(i + direction + m_stops.Count) % m_stops.Count];
    }

    // The nearest stop whose centre lies ahead; a stop off to the side counts as twice as far, and
    // one far more to the side than ahead (a corner's Left reaching a button high above) is not ahead.
    private Node? Toward(Vector2 dir)
    {
        if (m_current is null) return First();
        Vector2 from = RectOf(m_current).Center;
        Node? best = null;
        float bestScore = float.MaxValue;
        foreach (Node n in m_stops)
        {
            if (n == m_current) continue;
            Vector2 d = RectOf(n).Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            if (across > along * MaxSideways) continue;
            float score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = n;
            }
        }
        return best ?? m_current;
    }

    // ---------------------------------------------------------------- the ring

    internal void Draw(IRenderer renderer)
    {
        if (!Visible || m_current is null || m_current.IsDestroyed || !m_current.ActiveInHierarchy) return;
        Rect r = RectOf(m_current);
        m_lastRect = r;
        // 4 and 2 units wide, and never thinner than 3 and 1.5 pixels, or a shrunk window loses it.
        float ppu = PixelsPerUnit > 0.01f ? PixelsPerUnit : 1f;
        float band = MathF.Max(4f, 3f / ppu), edge = MathF.Max(2f, 1.5f / ppu);
        const float gap = 3f;
        Rect inner = new(r.X - gap, r.Y - gap, r.Width + (2f * gap), r.Height + (2f * gap));
        Frame(renderer, Grow(inner, band + edge), edge, EdgeColor);
        Frame(renderer, Grow(inner, band), band, RingColor);
        Frame(renderer, inner, edge, EdgeColor);
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + (2f * by), r.Height + (2f * by));

    private void Frame(IRenderer renderer, Rect outer, float width, Color4 color)
    {
        Bar(renderer, new Rect(outer.X, outer.Y, outer.Width, width), color);
        Bar(renderer, new Rect(outer.X, outer.YMax - width, outer.Width, width), color);
        Bar(renderer, new Rect(outer.X, outer.Y + width, width, outer.Height - (2f * width)), color);
        Bar(renderer, new Rect(outer.XMax - width, outer.Y + width, width, outer.Height - (2f * width)), color);
    }

    // A screen rectangle drawn through the stage's world-to-screen transform (image rectangles are y up).
    private void Bar(IRenderer renderer, Rect screen, Color4 color)
    {
        var command = new ImageCommand
        {
            Transform = m_stage.WorldToScreenMatrix,
            Rect = new Rect(screen.X - (m_stage.Width * 0.5f), (m_stage.Height * 0.5f) - screen.YMax, screen.Width, screen.Height),
            Color = color,
            Uv = new Vector4(0f, 0f, 1f, 1f),
            Shape = ImageShape.Rectangle,
        };
        renderer.DrawImage(command);
    }
}
