using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Games.Link;

/// <summary>
/// Game 03 by keys: a cell cursor on the board. Space (or Enter) presses the pointer on the
/// cursor's cell, the arrows then carry the pressed pointer from cell centre to cell centre, and
/// Space again releases it, so a stroke by keys is a drag, with the drag's starts, extensions,
/// backtracking and cuts. H taps the hint button; Ctrl+Z is the undo the board already takes.
/// </summary>
public sealed class LinkKeys(G00301 board) : Focusable
{
    private int m_row, m_col;
    private bool m_drawing;
    private Vector2 m_at;

    /// <summary>The cursor's cell index on the board.</summary>
    public int Cell => board.Model.GetIndex(m_row, m_col);

    /// <summary>A stroke is being drawn by keys.</summary>
    public bool IsDrawing => m_drawing;

    protected override void Awake() => Order = -1;

    public override Rect FocusRect(Stage stage)
    {
        M00301 model = board.Model;
        ClampCursor(model);
        Vector2 c = model.GetCellCentre(Cell);
        Vector2 half = new(model.m_cell_width * 0.5f, model.m_cell_height * 0.5f);
        Matrix3x2 toScreen = board.gameBox.WorldMatrix * stage.WorldToScreenMatrix;
        return Stage.ScreenBounds(new Rect(c.X - half.X, c.Y - half.Y, half.X * 2f, half.Y * 2f), toScreen);
    }

    public override bool OnKey(Key key)
    {
        M00301 model = board.Model;
        (int dr, int dc) = key switch
        {
            Key.Up => (-1, 0),
            Key.Down => (1, 0),
            Key.Left => (0, -1),
            Key.Right => (0, 1),
            _ => (0, 0),
        };
        if (dr == 0 && dc == 0) return false;
        int row = m_row + dr, col = m_col + dc;
        // At the board's edge the cursor stays (a drawn stroke never leaves the board).
        if (row < 0 || col < 0 || row >= model.m_map_row || col >= model.m_map_col) return true;
        m_row = row;
        m_col = col;
        if (m_drawing)
        {
            m_at = CellOnScreen();
            Stage.Input.PointerMove(FocusManager.KeyPointerId, m_at);
        }
        return true;
    }

    public override void Activate(Stage stage)
    {
        if (m_drawing)
        {
            Release();
            return;
        }
        m_drawing = true;
        m_at = CellOnScreen();
        stage.Input.PointerDown(FocusManager.KeyPointerId, m_at);
    }

    private void Release()
    {
        m_drawing = false;
        Stage.Input.PointerUp(FocusManager.KeyPointerId, m_at);
    }

    private Vector2 CellOnScreen() => Stage.WorldToScreen(board.gameBox.LocalToWorld(board.Model.GetCellCentre(Cell)));

    private void ClampCursor(M00301 model)
    {
        m_row = Math.Clamp(m_row, 0, Math.Max(0, model.m_map_row - 1));
        m_col = Math.Clamp(m_col, 0, Math.Max(0, model.m_map_col - 1));
    }

    protected override void Update(float deltaTime)
    {
        FocusManager focus = Stage.Focus;
        bool dialog = DialogManager.GetInstance()?.IsShow() == true;
        // The ring left the board mid-stroke (Tab, a dialog): the stroke ends where it is.
        if (m_drawing && (focus.Current != Node || dialog)) Release();
        if (dialog || !Node.ActiveInHierarchy) return;
        if (Stage.Input.WasKeyPressed(Key.H) && board.btn_hint is { } hint && hint.Node.ActiveInHierarchy) FocusManager.TapCentre(Stage, hint.Node);
        if (focus.Current is null && focus.IsStop(Node, null)) focus.Focus(Node);
    }

    protected override void OnDisable()
    {
        if (m_drawing) Release();
    }
}
