using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Games.Link;

// The player's side of the board: the pointer read once a frame, the forgiving drag, the hint and
// the undo of the last strokes.
public sealed partial class G00301
{
    public const int UNDO_DEPTH = 64;
    public const string TXT_NOTHING_TO_UNDO = "TXT_NO_50121";
    public const string TXT_UNDO_IN_GUIDE = "TXT_NO_50122";

    /// <summary>The node that takes the board's presses (a little larger than the board, so strokes may start at its edge).</summary>
    public Node touchArea = null!;
    public Button? btn_hint;
    public Button? btn_undo;

    private PointerEvent? m_pointer;
    private bool m_pressFrame;
    private bool m_releaseFrame;
    private bool m_holding;
    private Vector2 m_pressAt;
    private Vector2 m_releaseAt;
    private Vector2 m_lastDrag;
    private readonly List<int> m_run = new();
    private readonly List<int> m_runB = new();
    private Action? m_settingsHandler;
    private Action m_onSettings => m_settingsHandler ??= RefreshSymbols;
    private Action? m_skinHandler;
    private Action m_onSkin => m_skinHandler ??= RefreshSkin;

    private List<int> m_strokeStart = new();
    private readonly List<List<int>> m_history = new();
    private readonly Stack<List<int>> m_spare = new();

    private void BindTools()
    {
        if (touchArea.GetBehaviour<PointerListener>() is not { } listener) listener = touchArea.AddBehaviour(new PointerListener());
        listener.Down = OnPointerDown;
        listener.Up = OnPointerUp;
        btn_hint?.OnClick.AddListener(OnClickPrompted);
        btn_undo?.OnClick.AddListener(OnClickUndo);
        AccessibilitySettings.Changed += m_onSettings;
        GlobalEventHandle.DoTransiformSkin += m_onSkin;
        RefreshTools();
    }

    private void UnbindTools()
    {
        AccessibilitySettings.Changed -= m_onSettings;
        GlobalEventHandle.DoTransiformSkin -= m_onSkin;
        if (touchArea?.GetBehaviour<PointerListener>() is { } listener)
        {
            listener.Down = null;
            listener.Up = null;
        }
    }

    private void OnPointerDown(PointerEvent e)
    {
        m_pointer = e;
        m_pressFrame = true;
        m_releaseFrame = false;
        m_pressAt = e.Position;
    }

    private void OnPointerUp(PointerEvent e)
    {
        if (m_pointer != e) return;
        m_releaseFrame = true;
        m_releaseAt = e.Position;
    }

    private void ResetInput()
    {
        m_pointer = null;
        m_pressFrame = m_releaseFrame = m_holding = false;
    }

    /// <summary>The pointer is held on the board (a stroke is being drawn).</summary>
    public bool IsHolding => m_holding;

    protected override void Update(float deltaTime)
    {
        if (Stage.Input.WasKeyPressed(Key.Undo) && Node.ActiveInHierarchy && DialogManager.GetInstance()?.IsShow() != true) OnClickUndo();
        if (m_model.mask_isVictory || m_victoryStarted)
        {
            ResetInput();
            return;
        }
        // The solve time runs while the board can be played: not under the pause dialog or another.
        if (DialogManager.GetInstance()?.HasDialog != true) m_model.AddPlayTime(deltaTime);
        if (m_pressFrame)
        {
            m_pressFrame = false;
            m_holding = true;
            var pos = ToBoard(m_pressAt);
            mouseClickPosition = pos;
            m_model.SaveLinks(m_strokeStart);
            isDragTarget = m_isCanClick ? m_model.CheckClickPos(pos) : -1;
            m_lastDrag = pos;
        }
        if (m_holding && isDragTarget != -1 && m_pointer is not null)
        {
            var pos = ToBoard(m_releaseFrame ? m_releaseAt : m_pointer.Position);
            mousePosition = pos;
            DragTo(pos);
        }
        if (!m_releaseFrame) return;
        var wasHolding = m_holding;
        m_releaseFrame = false;
        m_holding = false;
        m_pointer = null;
        // The victory may have begun during this frame's drag: the board takes nothing more.
        if (m_victoryStarted || !wasHolding) return;
        m_model.CheckUpPos(ToBoard(m_releaseAt));
        RefreshBoard();
        // No anchor until the next press: a press swallowed elsewhere never draws from a stale cell.
        isDragTarget = -1;
        EndStroke();
    }

    private Vector2 ToBoard(Vector2 screen) => gameBox.WorldToLocal(Stage.ScreenToWorld(screen));

    // ---------------------------------------------------------------- forgiving drawing

    /// <summary>
    /// One frame of a held pointer. When the pointer skipped cells since the path's end (a fast
    /// stroke), the straight or L-shaped run between them is walked cell by cell, as a slow stroke
    /// would have been, provided every cell of it is free or the path's own; otherwise the model
    /// finds its own way there.
    /// </summary>
    public void DragTo(Vector2 pos)
    {
        var p = m_model.GetCellAt(pos);
        if (p != -1 && isDragTarget >= 0 && isDragTarget < m_model.CellTotal)
        {
            var end = m_model.GetEndQueue(m_model.GetHeadQueue(m_model.GetNode(isDragTarget)));
            if (p != end.index && !IsNeighbour(end.index, p) && FindRun(end, p, m_lastDrag, pos, m_run))
            {
                foreach (var cell in m_run)
                {
                    Drop(m_model.GetCellCentre(cell));
                    if (m_victoryStarted || isDragTarget == -1) break;
                }
                m_lastDrag = pos;
                return;
            }
        }
        Drop(pos);
        m_lastDrag = pos;
    }

    private void Drop(Vector2 pos)
    {
        var anchor = m_model.CheckDropPos(isDragTarget, pos);
        if (anchor != -1) isDragTarget = anchor;
    }

    private bool IsNeighbour(int a, int b)
    {
        int col = m_model.m_map_col;
        int ra = a / col, ca = a % col, rb = b / col, cb = b % col;
        return Math.Abs(ra - rb) + Math.Abs(ca - cb) == 1;
    }

    /// <summary>
    /// The cells from after <paramref name="end"/> to <paramref name="p"/> along a straight line or
    /// an L. Of the two Ls, the one that does not run back over the path's own cells wins (a quick
    /// stroke round a corner means to go on, not to take back), then the one whose corner lies
    /// nearer the pointer's way from <paramref name="from"/> to <paramref name="to"/>. False when no
    /// such run is free.
    /// </summary>
    public bool FindRun(Color_Node end, int p, Vector2 from, Vector2 to, List<int> run)
    {
        run.Clear();
        if (end.color == 0) return false;
        int col = m_model.m_map_col;
        int er = end.index / col, ec = end.index % col, pr = p / col, pc = p % col;
        if (er == pr || ec == pc) return TryLeg(end, er, ec, pr, pc, p, run, true);
        var okA = TryL(end, er, ec, er, pc, pr, pc, p, run);
        var ownA = okA ? OwnCells(end, run, p) : int.MaxValue;
        m_runB.Clear();
        var okB = TryL(end, er, ec, pr, ec, pr, pc, p, m_runB);
        var ownB = okB ? OwnCells(end, m_runB, p) : int.MaxValue;
        if (!okA && !okB) return false;
        var useA = okA && (!okB || ownA < ownB ||
            (ownA == ownB && DistanceToSegment(m_model.GetCellCentre((er * col) + pc), from, to) <= DistanceToSegment(m_model.GetCellCentre((pr * col) + ec), from, to)));
        if (!useA)
        {
            run.Clear();
            run.AddRange(m_runB);
        }
        return true;
    }

    private int OwnCells(Color_Node end, List<int> run, int p)
    {
        var own = 0;
        foreach (var cell in run)
        {
            if (cell != p && m_model.GetNode(cell).type == Node_type.SEGMENT) own++;
        }
        return own;
    }

    private bool TryL(Color_Node end, int r0, int c0, int r1, int c1, int r2, int c2, int p, List<int> run)
    {
        run.Clear();
        if (!TryLeg(end, r0, c0, r1, c1, p, run, false)) return false;
        return TryLeg(end, r1, c1, r2, c2, p, run, true);
    }

    // Appends the cells after (r0, c0) up to (r1, c1); the last one is the pointer's cell only when it ends the run.
    private bool TryLeg(Color_Node end, int r0, int c0, int r1, int c1, int p, List<int> run, bool last)
    {
        int col = m_model.m_map_col;
        int dr = Math.Sign(r1 - r0), dc = Math.Sign(c1 - c0);
        int r = r0, c = c0;
        while (r != r1 || c != c1)
        {
            r += dr;
            c += dc;
            var index = (r * col) + c;
            var isLast = last && index == p;
            if (!IsFree(end, index, isLast)) return false;
            run.Add(index);
        }
        return true;
    }

    // Free: an empty cell or a cell of the path's own; the pointer's cell may also be the path's partner target.
    private bool IsFree(Color_Node end, int index, bool isLast)
    {
        var cell = m_model.GetNode(index);
        return cell.type switch
        {
            Node_type.NONE => true,
            Node_type.SEGMENT => cell.color == end.color,
            Node_type.TARGET => isLast && cell.color == end.color && !cell.HasNext,
            _ => false,
        };
    }

    private static float DistanceToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        var t = length <= 0f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / length, 0f, 1f);
        return Vector2.Distance(point, a + (ab * t));
    }

    // ---------------------------------------------------------------- hint and undo

    /// <summary>The hint button: draws one colour's solution for diamonds (the model opens the shop when they are short).</summary>
    public void OnClickPrompted()
    {
        if (!m_isCanClick || m_holding) return;
        m_model.GetPrompted();
        // What was undone by hand before a paid hint stays behind it.
        ClearHistory();
        if (!m_victoryStarted) RefreshBoard();
        RefreshTools();
    }

    /// <summary>Undo (the button or Ctrl+Z): the board as it was before the last stroke that changed it.</summary>
    public void OnClickUndo()
    {
        if (!m_isCanClick || m_victoryStarted || m_holding) return;
        if (m_model.mask_isInGuide != -1)
        {
            ScreenPorts.Toasts?.Show(TXT_UNDO_IN_GUIDE, true);
            return;
        }
        if (m_history.Count == 0)
        {
            ScreenPorts.Toasts?.Show(TXT_NOTHING_TO_UNDO, true);
            return;
        }
        var links = m_history[^1];
        m_history.RemoveAt(m_history.Count - 1);
        m_silent = true;
        try
        {
            m_model.RestoreLinks(links);
        }
        finally
        {
            m_silent = false;
        }
        m_spare.Push(links);
        isDragTarget = -1;
        RefreshBoard();
        RefreshTools();
    }

    public int UndoCount => m_history.Count;

    private void EndStroke()
    {
        if (m_model.SameLinks(m_strokeStart)) return;
        m_history.Add(m_strokeStart);
        if (m_history.Count > UNDO_DEPTH)
        {
            m_spare.Push(m_history[0]);
            m_history.RemoveAt(0);
        }
        m_strokeStart = m_spare.Count > 0 ? m_spare.Pop() : new List<int>();
        RefreshTools();
    }

    private void ClearHistory()
    {
        foreach (var links in m_history) m_spare.Push(links);
        m_history.Clear();
    }

    /// <summary>Undo looks disabled while there is nothing it could take back.</summary>
    private void RefreshTools()
    {
        var undo = m_history.Count > 0 && m_isCanClick && !m_victoryStarted && m_model.mask_isInGuide == -1;
        if (btn_undo is not null) btn_undo.Node.Alpha = undo ? 1f : 0.45f;
        if (btn_hint is not null) btn_hint.Node.Alpha = m_isCanClick && !m_victoryStarted ? 1f : 0.45f;
    }
}
