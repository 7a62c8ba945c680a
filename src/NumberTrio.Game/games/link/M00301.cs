using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Games.Link;

/// <summary>
/// One Game 03 board: pairs of coloured targets to be joined by paths that together fill the board.
/// Pointer positions in board space become path edits (press, drag, release); paid hints draw one
/// colour's solution; the first checkpoint runs a scripted guide. The model reports through four
/// callbacks and asks its view (<see cref="View"/>) for the victory sequence and the guide's hand.
/// </summary>
public sealed partial class M00301
{
    public const float MAP_WIDTH = 565.0f;
    public const float MAP_HEIGHT = 565.0f;
    public const int HINT_PRICE = 100;
    public const int GUIDE_CHECKPOINT = 30001;
    public const int GAME_ID = 3;

    private static readonly int[][] s_guideSteps =
    [
        [15, 19, 20, 21, 22, 23, 24],
        [6, 7, 8, 11, 16],
        [0, 1, 2, 3, 4, 5, 9, 10, 13, 14],
        [12, 17, 18],
    ];

    private static M00301? m_instance;
    private readonly IGameServices m_services;
    private readonly ILogger m_log;

    public int m_map_row = 5;
    public int m_map_col = 5;
    public float m_cell_width = 113;
    public float m_cell_height = 113;
    public int m_checkPoint;
    public int m_topCheckPoint;
    public TG00301? m_map_config;
    public Color_Node[,] m_maps = new Color_Node[0, 0];
    public List<int[]> m_node_config = new();
    public List<int[]>[] m_path = [];
    public Grid m_grid = new(0, 0);
    public bool mask_tips_click;
    public bool mask_isVictory;
    public int mask_isInGuide = -1;
    /// <summary>Seconds of play on this board since it was loaded, up to its solve.</summary>
    public float m_boardSeconds;
    public List<int> l_guides = new();

    public event Action? DoReloadMapsHandle;
    public event Action? DoRefreshHandle;
    public event Action<int>? DoAddBlockHandle;
    public event Action<int>? DoRemoveBlockHandle;
    /// <summary>A hint the balance cannot pay: raised once the shop is opened, so the view can say why.</summary>
    public event Action? DoLackDiamondsHandle;

    /// <summary>The board view; the model plays without one.</summary>
    public ILinkBoardView? View;

    public M00301(IGameServices? services = null)
    {
        m_services = services ?? ProfileServices.Instance;
        m_log = Services.Log(nameof(M00301));
    }

    /// <summary>The model the app's screen shows (set by that screen); other models, such as the tools' parallel games, never are.</summary>
    public static M00301 GetInstance() => m_instance ?? throw new InvalidOperationException("The Game 03 board is not loaded.");

    /// <summary>The hosted model, or null while no screen shows one.</summary>
    public static M00301? Current => m_instance;

    /// <summary>Makes <paramref name="model"/> the one <see cref="GetInstance"/> returns (its screen calls this when it is made).</summary>
    public static void SetInstance(M00301? model) => m_instance = model;

    // The loaded board, not the configured size: before the first board loads there are no cells to touch.
    private int CellCount => m_maps.Length;

    // ---------------------------------------------------------------- board set-up

    /// <summary>Loads checkpoint <paramref name="idx"/> empty. An id the table does not hold changes nothing.</summary>
    public void StartNewGame(int idx)
    {
        if (!Configs.TG00301.TryGetValue(Configs.Key(idx), out var config))
        {
            m_log.LogWarning("Checkpoint {Id} is not in the table; the board stays as it is", idx);
            return;
        }
        mask_isVictory = false;
        m_boardSeconds = 0f;
        // Hint paths belong to the board they were prepared for.
        mask_tips_click = false;
        m_checkPoint = idx;
        using (m_services.BeginBatch())
        {
            m_services.SetSavedGameID(GAME_ID);
            m_services.SaveScore(GAME_ID, idx);
        }

        m_map_config = config;
        m_map_row = Math.Max(1, config.Row);
        m_map_col = Math.Max(1, config.Col);
        m_cell_width = MAP_WIDTH / m_map_col;
        m_cell_height = MAP_HEIGHT / m_map_row;
        m_maps = new Color_Node[m_map_row, m_map_col];
        for (var i = 0; i < CellCount; i++) m_maps[GetRow(i), GetCol(i)] = new Color_Node(i, 0);
        ReloadNodes(config.Maps);

        // Grid x is the row and y the column; a board of any shape gets a node for every cell.
        m_grid = new Grid(m_map_row, m_map_col);
        for (var i = 0; i < CellCount; i++) m_grid.setWalk(GetRow(i), GetCol(i), GetNode(i).type != Node_type.TARGET);

        DoReloadMapsHandle?.Invoke();
        if (idx == GUIDE_CHECKPOINT) StartNoviceGuide(0);
        else StopNoviceGuide();
    }

    /// <summary>Parses the layout text "[[colour,position],...]"; position 0 makes the cell a target.</summary>
    public void ReloadNodes(string maps)
    {
        m_node_config = new List<int[]>();
        var pairs = new List<(int Colour, int Position)>();
        if (!LinkLayoutText.TryRead(maps, pairs, out var error))
            m_log.LogWarning("Layout of checkpoint {Id}: {Error}; the layout stops there", m_checkPoint, error);
        for (var k = 0; k < pairs.Count && k < CellCount; k++)
        {
            var (color, position) = pairs[k];
            m_node_config.Add([color, position]);
            if (position == 0) SetNode(k, color, Node_type.TARGET);
        }
    }

    // ---------------------------------------------------------------- helpers

    public Color_Node GetNode(int index) => m_maps[GetRow(index), GetCol(index)];
    public Color_Node GetNode(int row, int col) => m_maps[row, col];
    public int GetRow(int index) => index / m_map_col;
    public int GetCol(int index) => index % m_map_col;
    public int GetIndex(int row, int col) => (row * m_map_col) + col;

    public void SetNode(int index, int cr, Node_type type)
    {
        var node = GetNode(index);
        node.color = cr;
        node.type = type;
    }

    public void SetNode(int row, int col, int cr, Node_type ty) => SetNode(GetIndex(row, col), cr, ty);

    /// <summary>The first cell of the path through <paramref name="node"/>.</summary>
    public Color_Node GetHeadQueue(Color_Node node)
    {
        // The bound only guards against a loop of links, which no edit makes.
        for (var i = 0; i < CellCount && node.HasPer; i++) node = GetNode(node.per);
        return node;
    }

    /// <summary>The last cell of the path through <paramref name="head"/>.</summary>
    public Color_Node GetEndQueue(Color_Node head)
    {
        for (var i = 0; i < CellCount && head.HasNext; i++) head = GetNode(head.next);
        return head;
    }

    /// <summary>The orthogonal neighbours: above, right, below, left.</summary>
    public List<int> GetAroundNode(int idx)
    {
        var around = new List<int>(4);
        if (idx >= m_map_col) around.Add(idx - m_map_col);
        if (GetCol(idx) < m_map_col - 1) around.Add(idx + 1);
        if (GetRow(idx) < m_map_row - 1) around.Add(idx + m_map_col);
        if (GetCol(idx) > 0) around.Add(idx - 1);
        return around;
    }

    /// <summary>A shortest route from <paramref name="per"/> to <paramref name="end"/> around the targets; empty when none.</summary>
    public List<int> GetPathNode(int per, int end)
    {
        var cells = new List<int>();
        FillPathNode(per, end, cells);
        return cells;
    }

    // One finder and one result per board: a drag asks for a route every frame.
    private AStar? m_finder;
    private readonly List<Utils.Node> m_found = new();
    private readonly List<int> m_route = new();

    private void FillPathNode(int per, int end, List<int> cells)
    {
        cells.Clear();
        if (m_finder is null || m_finder.grid != m_grid) m_finder = new AStar(m_grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN);
        m_grid.setWalk(GetRow(per), GetCol(per), true);
        m_grid.setWalk(GetRow(end), GetCol(end), true);
        m_finder.Find(new AVec2(GetRow(per), GetCol(per)), new AVec2(GetRow(end), GetCol(end)), m_found);
        m_grid.setWalk(GetRow(per), GetCol(per), GetNode(per).type != Node_type.TARGET);
        m_grid.setWalk(GetRow(end), GetCol(end), GetNode(end).type != Node_type.TARGET);
        foreach (var n in m_found) cells.Add(GetIndex(n.x, n.y));
    }

    /// <summary>Cuts the path after <paramref name="node"/>: its successors leave the path, targets keeping their colour.</summary>
    public void CleanRestColor(Color_Node node)
    {
        if (!node.HasNext) return;
        var current = GetNode(node.next);
        node.next = node.index;
        for (var i = 0; i < CellCount; i++)
        {
            var following = current.next;
            var wasEnd = !current.HasNext;
            current.Unlink();
            if (current.type == Node_type.SEGMENT)
            {
                current.color = 0;
                current.type = Node_type.NONE;
            }
            DoRemoveBlockHandle?.Invoke(current.index);
            if (wasEnd) break;
            current = GetNode(following);
        }
    }

    /// <summary>Erases every path cell of <paramref name="color"/>; its targets stay, unlinked.</summary>
    public void CleanAllColor(int color)
    {
        for (var i = 0; i < CellCount; i++)
        {
            var node = GetNode(i);
            if (node.color != color) continue;
            if (node.type != Node_type.TARGET)
            {
                node.color = 0;
                node.type = Node_type.NONE;
            }
            node.Unlink();
            DoRemoveBlockHandle?.Invoke(i);
        }
    }

    private bool TryGetCell(Vector2 pos, out int index)
    {
        index = -1;
        const float halfW = MAP_WIDTH / 2, halfH = MAP_HEIGHT / 2;
        if (!(pos.X > -halfW && pos.X < halfW && pos.Y > -halfH && pos.Y < halfH)) return false;
        var col = Math.Clamp((int)MathF.Floor((pos.X + halfW) / m_cell_width), 0, m_map_col - 1);
        var row = Math.Clamp((int)MathF.Floor((halfH - pos.Y) / m_cell_height), 0, m_map_row - 1);
        index = GetIndex(row, col);
        return index < CellCount;
    }

    /// <summary>The centre of a cell in board space.</summary>
    public Vector2 GetCellCentre(int index) =>
        new((-MAP_WIDTH / 2) + ((GetCol(index) + 0.5f) * m_cell_width), (MAP_HEIGHT / 2) - ((GetRow(index) + 0.5f) * m_cell_height));

    // ---------------------------------------------------------------- input

    /// <summary>Pointer pressed: returns the cell that anchors the drag, or −1.</summary>
    public int CheckClickPos(Vector2 pos)
    {
        if (!TryGetCell(pos, out var idx)) return -1;
        if (mask_isInGuide != -1 && !HandelGuideClick(idx)) return -1;
        var node = GetNode(idx);
        switch (node.type)
        {
            case Node_type.SEGMENT:
                CleanRestColor(node);
                break;
            case Node_type.TARGET:
                CleanAllColor(node.color);
                break;
            default:
                return -1;
        }
        return idx;
    }

    /// <summary>Pointer held at <paramref name="pos"/> while anchored at <paramref name="click"/>; returns a new anchor or −1.</summary>
    public int CheckDropPos(int click, Vector2 pos)
    {
        if (!TryGetCell(pos, out var p) || click < 0 || click >= CellCount) return -1;
        var head = GetHeadQueue(GetNode(click));
        var end = GetEndQueue(head);
        if (p == end.index) return -1;
        if (IsComplete(head, end)) return -1;
        if (mask_isInGuide != -1 && !HandelGuideClick(p)) return -1;

        var route = m_route;
        FillPathNode(end.index, p, route);
        if (route.Count > 0)
        {
            var last = GetNode(route[^1]);
            if (last.type == Node_type.TARGET && last.color != end.color) route.RemoveAt(route.Count - 1);
            if (route.Count > 0) route.RemoveAt(0);
        }

        var anchor = click;
        var backtracked = false;
        var previous = -1;
        foreach (var c in route)
        {
            if (backtracked && previous != -1) anchor = previous;
            head = GetHeadQueue(GetNode(anchor));
            end = GetEndQueue(head);
            var cell = GetNode(c);
            previous = c;
            if (end.color == 0) break;

            switch (cell.type)
            {
                case Node_type.NONE:
                    Link(end, cell);
                    cell.type = Node_type.SEGMENT;
                    cell.color = end.color;
                    DoAddBlockHandle?.Invoke(c);
                    break;
                case Node_type.TARGET:
                    if (cell.color == end.color && cell != head && !IsComplete(head, end))
                    {
                        Link(end, cell);
                        DoAddBlockHandle?.Invoke(c);
                        AdvanceGuide();
                        CheckIsVictory();
                    }
                    break;
                case Node_type.SEGMENT when cell.color == end.color:
                    Backtrack(end, cell, head);
                    backtracked = true;
                    break;
                case Node_type.SEGMENT:
                    TakeOver(end, cell);
                    break;
            }
        }
        DoRefreshHandle?.Invoke();
        return backtracked ? previous : -1;
    }

    /// <summary>Pointer released: a path end beside its partner target joins it.</summary>
    public void CheckUpPos(Vector2 pos)
    {
        if (!TryGetCell(pos, out var idx)) return;
        var node = GetNode(idx);
        if (node.type != Node_type.SEGMENT) return;
        // Only the end of a path may join: joining from inside a path would strand the cells after it.
        if (node.HasNext) return;
        var head = GetHeadQueue(node);
        foreach (var m in GetAroundNode(idx))
        {
            var target = GetNode(m);
            if (target == head || target.type != Node_type.TARGET || target.color != node.color) continue;
            Link(node, target);
            DoAddBlockHandle?.Invoke(m);
            AdvanceGuide();
            DoRefreshHandle?.Invoke();
            CheckIsVictory();
            return;
        }
    }

    private static bool IsComplete(Color_Node head, Color_Node end) =>
        head != end && end.type == Node_type.TARGET && head.color == end.color;

    private static void Link(Color_Node from, Color_Node to)
    {
        from.next = to.index;
        to.per = from.index;
    }

    /// <summary>The pointer came back over its own path: everything after <paramref name="to"/> goes.</summary>
    private void Backtrack(Color_Node end, Color_Node to, Color_Node head)
    {
        var current = end;
        for (var i = 0; i < CellCount && current != to && current != head; i++)
        {
            var before = GetNode(current.per);
            current.Unlink();
            current.color = 0;
            current.type = Node_type.NONE;
            DoRemoveBlockHandle?.Invoke(current.index);
            current = before;
        }
        to.next = to.index;
    }

    /// <summary>Cuts another colour's path at <paramref name="cell"/> and adds the cell to the path ending at <paramref name="end"/>.</summary>
    private void TakeOver(Color_Node end, Color_Node cell)
    {
        if (cell.HasPer) GetNode(cell.per).next = cell.per;
        CleanRestColor(cell);
        Link(end, cell);
        cell.color = end.color;
    }

    public bool CheckIsConnected(Color_Node node)
    {
        Color_Node other;
        if (!node.HasNext)
        {
            if (!node.HasPer) return false;
            other = GetHeadQueue(node);
        }
        else
        {
            other = GetEndQueue(node);
        }
        return other != node && other.type == Node_type.TARGET && other.color == node.color;
    }

    /// <summary>Solved when no cell is empty and every target is connected; the view then plays the victory.</summary>
    public bool CheckIsVictory()
    {
        if (CellCount == 0) return false;
        for (var i = 0; i < CellCount; i++)
        {
            var node = GetNode(i);
            if (node.type == Node_type.NONE) return false;
            if (node.type == Node_type.TARGET && !CheckIsConnected(node)) return false;
        }
        View?.ShowVictory();
        return true;
    }

    /// <summary>Records the solved checkpoint (the view calls it when the victory sequence ends).</summary>
    public void SaveScore()
    {
        m_topCheckPoint = m_checkPoint;
        if (m_map_config is { } config) M003.RecordCompleted(m_services, config, Configs.TG00301, m_boardSeconds);
    }

    /// <summary>The screen's time on the board while it is played; nothing counts once it is solved.</summary>
    public void AddPlayTime(float seconds)
    {
        if (mask_isVictory || !(seconds > 0f)) return;
        m_boardSeconds += seconds;
    }

    public void DestroyMap()
    {
        mask_tips_click = false;
        View?.DestroyMap();
    }

    // ---------------------------------------------------------------- hints

    /// <summary>
    /// Draws the solution of the lowest colour that differs from it, for 100 diamonds. A board on
    /// which no colour needs help costs nothing; a short balance opens the shop.
    /// </summary>
    public void GetPrompted()
    {
        if (!mask_tips_click)
        {
            PreparePaths();
            mask_tips_click = true;
        }
        var color = GetColorNeedingHelp();
        if (color == 0) return;
        if (!m_services.isFullGEM(HINT_PRICE))
        {
            m_services.EmitClickPageButtonHandle("shop", 0);
            DoLackDiamondsHandle?.Invoke();
            return;
        }
        using (m_services.BeginBatch())
        {
            m_services.ConsumeGEM(HINT_PRICE);
            m_services.RecordHint(GAME_ID);
        }

        CleanAllColor(color);
        var cells = m_path[color - 1];
        if (cells.Count > 0)
        {
            var previous = GetNode(cells[0][0]);
            for (var i = 1; i < cells.Count; i++)
            {
                var cell = GetNode(cells[i][0]);
                switch (cell.type)
                {
                    case Node_type.NONE:
                        Link(previous, cell);
                        cell.type = Node_type.SEGMENT;
                        cell.color = color;
                        DoAddBlockHandle?.Invoke(cell.index);
                        break;
                    case Node_type.TARGET:
                        Link(previous, cell);
                        DoAddBlockHandle?.Invoke(cell.index);
                        AdvanceGuide();
                        CheckIsVictory();
                        break;
                    case Node_type.SEGMENT:
                        TakeOver(previous, cell);
                        break;
                }
                previous = cell;
            }
        }
        DoRefreshHandle?.Invoke();
    }

    /// <summary>Each colour's solution cells as [cell, colour, position], from one target through 1, 2, … to the other.</summary>
    public void PreparePaths()
    {
        var target = m_map_config?.Target ?? 0;
        m_path = new List<int[]>[Math.Max(0, target)];
        for (var c = 0; c < m_path.Length; c++) m_path[c] = new List<int[]>();
        for (var k = 0; k < m_node_config.Count; k++)
        {
            var (color, position) = (m_node_config[k][0], m_node_config[k][1]);
            if (color >= 1 && color <= m_path.Length) m_path[color - 1].Add([k, color, position]);
        }
        foreach (var list in m_path)
        {
            var sorted = list.OrderBy(e => e[2]).ToList();
            list.Clear();
            list.AddRange(sorted);
            if (list.Count < 3) continue;
            // The start is the target beside cell 1. When cell 1 touches both targets, the start is
            // the one whose partner touches the last cell; otherwise the hint would link across the board.
            var afterFirst = GetAroundNode(list[2][0]);
            var beforeLast = GetAroundNode(list[^1][0]);
            int t0 = list[0][0], t1 = list[1][0];
            var startAtFirst = afterFirst.Contains(t0) && (beforeLast.Contains(t1) || !afterFirst.Contains(t1) || !beforeLast.Contains(t0));
            if (startAtFirst)
            {
                var second = list[1];
                list.RemoveAt(1);
                list.Add(second);
            }
            else if (afterFirst.Contains(t1))
            {
                var first = list[0];
                list.RemoveAt(0);
                list.Add(first);
            }
        }
    }

    /// <summary>The lowest colour whose cells differ from the solution or whose targets are not joined; 0 when none.</summary>
    public int GetColorNeedingHelp()
    {
        for (var c = 1; c <= m_path.Length; c++)
        {
            var inList = new HashSet<int>(m_path[c - 1].Select(e => e[0]));
            for (var i = 0; i < CellCount; i++)
            {
                var current = GetNode(i).color;
                if (inList.Contains(i) ? current != c : current == c) return c;
            }
            // Every cell may hold the right colour while the path is still broken in the middle
            // (a release inside a path strands its tail): the colour still needs its path drawn.
            foreach (var entry in m_path[c - 1])
            {
                var node = GetNode(entry[0]);
                if (node.type == Node_type.TARGET && !CheckIsConnected(node)) return c;
            }
        }
        return 0;
    }

    // ---------------------------------------------------------------- guide

    public void StartNoviceGuide(int idx)
    {
        if (idx < 0 || idx >= s_guideSteps.Length)
        {
            StopNoviceGuide();
            return;
        }
        mask_isInGuide = idx;
        l_guides = [.. s_guideSteps[idx]];
        View?.PlayHandAnimation(idx);
    }

    public void StopNoviceGuide()
    {
        mask_isInGuide = -1;
        l_guides = new List<int>();
        View?.StopHandAnimation();
    }

    public bool HandelGuideClick(int idx) => l_guides.Contains(idx);

    private void AdvanceGuide()
    {
        if (mask_isInGuide != -1) StartNoviceGuide(mask_isInGuide + 1);
    }
}
