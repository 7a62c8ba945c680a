using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Games.Drop;

// While the player aims, the cell where the shot would land is outlined and the cells it would
// merge with at once are lit. Everything is made once with the screen; aiming only moves and shows
// it, so a frame of aiming allocates nothing. No rule is decided here.
public sealed partial class G002
{
    private const int CELLS = M002.CONSTANT_MAP_ROW * M002.CONSTANT_MAP_COL;

    private Image m_previewOutline = null!;
    private readonly Image[] m_previewMarks = new Image[CELLS];
    private readonly int[] m_previewStack = new int[CELLS];
    private readonly bool[] m_previewSeen = new bool[CELLS];

    /// <summary>The outlined landing cell while aiming, −1 otherwise (for tests).</summary>
    public int PreviewCell { get; private set; } = -1;

    /// <summary>How many cells are lit as merging with the shot (for tests).</summary>
    public int PreviewMergeCount { get; private set; }

    internal void BuildPreview(Node map)
    {
        // Lit cells: a ring in the skin's accent around each block the shot would merge with.
        for (var i = 0; i < CELLS; i++)
        {
            var mark = map.AddChild(Ui.Box("merge" + i, DropPrefabs.BlockSize.X + 16f, DropPrefabs.BlockSize.Y + 16f, ThemeRole.Primary, 28f));
            mark.Touchable = Touchable.Disabled;
            mark.LocalPosition = G00201.GetToPosition(i);
            mark.SetActive(false);
            m_previewMarks[i] = mark;
        }
        // The landing cell: a ring in the same colour around the empty slot.
        m_previewOutline = map.AddChild(Ui.Box("landing", DropPrefabs.BlockSize.X + 8f, DropPrefabs.BlockSize.Y + 8f, ThemeRole.Primary, 26f));
        m_previewOutline.Touchable = Touchable.Disabled;
        var hole = m_previewOutline.AddChild(Ui.Box("hole", DropPrefabs.BlockSize.X - 10f, DropPrefabs.BlockSize.Y - 10f, ThemeRole.PanelInset, 18f));
        hole.Touchable = Touchable.Disabled;
        m_previewOutline.SetActive(false);
    }

    /// <summary>Shows where a shot into the aimed column would land and what it would merge with.</summary>
    private void UpdatePreview()
    {
        var col = m_aimColumn;
        if (col < 0 || m_model.m_isPuase || m_model.isPlaying || m_model.m_isGameOver)
        {
            HidePreview();
            return;
        }
        var landing = -1;
        for (var row = M002.CONSTANT_MAP_ROW - 1; row >= 0; row--)
        {
            if (m_model.map[row, col] != 0) continue;
            landing = m_model.GetIndex(row, col);
            break;
        }
        if (landing < 0)
        {
            HidePreview();
            return;
        }
        if (landing == PreviewCell && m_previewOutline.ActiveSelf) return;
        HidePreview();
        PreviewCell = landing;
        m_previewOutline.LocalPosition = G00201.GetToPosition(landing);
        m_previewOutline.SetActive(true);
        // The cells that hold the shot's number and touch the landing cell through equal numbers.
        var value = m_model.GetBlood();
        Array.Clear(m_previewSeen);
        var top = 0;
        m_previewStack[top++] = landing;
        m_previewSeen[landing] = true;
        var count = 0;
        while (top > 0)
        {
            var cell = m_previewStack[--top];
            int r = m_model.GetRow(cell), c = m_model.GetCol(cell);
            for (var k = 0; k < 4; k++)
            {
                var next = k switch
                {
                    0 => m_model.GetLeftIdx(r, c),
                    1 => m_model.GetRightIdx(r, c),
                    2 => m_model.GetDownIdx(r, c),
                    _ => m_model.GetUpIdx(r, c),
                };
                if (next < 0 || m_previewSeen[next] || m_model.GetNumber(next) != value) continue;
                m_previewSeen[next] = true;
                m_previewStack[top++] = next;
                m_previewMarks[next].SetActive(true);
                count++;
            }
        }
        PreviewMergeCount = count;
    }

    private void HidePreview()
    {
        if (PreviewCell < 0 && !m_previewOutline.ActiveSelf) return;
        m_previewOutline.SetActive(false);
        foreach (var mark in m_previewMarks)
        {
            if (mark.ActiveSelf) mark.SetActive(false);
        }
        PreviewCell = -1;
        PreviewMergeCount = 0;
    }
}
