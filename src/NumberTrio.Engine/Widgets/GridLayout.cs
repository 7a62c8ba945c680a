using System.Numerics;
using System.Runtime.CompilerServices;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;

namespace NumberTrio.Engine.Widgets;

public enum GridConstraint : byte
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>
/// Places the active children of its node in equal cells, row by row from the top left, and sizes
/// each child to the cell. It lays out again at frame end whenever children are added, removed,
/// shown, hidden or reordered; <see cref="Rebuild"/> does it at once.
/// </summary>
public class GridLayout : Behaviour
{
    private int m_signature;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.FixedColumnCount;

    /// <summary>Columns (or rows) for the fixed constraints.</summary>
    public int ConstraintCount { get; set; } = 1;

    /// <summary>Where the block of cells sits when it is smaller than the node.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.UpperLeft;

    /// <summary>Resize the node to the block of cells plus padding (as a list or strip does).</summary>
    public bool FitContent { get; set; }

    /// <summary>Columns of the last layout.</summary>
    public int Columns { get; private set; }

    public int Rows { get; private set; }

    protected internal override void Awake() => Rebuild();

    protected internal override void LateUpdate(float deltaTime)
    {
        if (Signature() != m_signature) Rebuild();
    }

    public void Rebuild()
    {
        m_signature = Signature();
        IReadOnlyList<Node> children = Node.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf) n++;
        }
        Vector2 cell = CellSize, gap = Spacing;
        int count = Math.Max(1, ConstraintCount);
        int cols = Constraint switch
        {
            GridConstraint.FixedColumnCount => count,
            GridConstraint.FixedRowCount => Math.Max(1, (n + count - 1) / count),
            _ => Math.Max(1, (int)((Node.Width - PaddingLeft - PaddingRight + gap.X) / (cell.X + gap.X))),
        };
        int rows = Math.Max(1, (n + cols - 1) / cols);
        if (Constraint == GridConstraint.FixedRowCount) rows = count;
        Columns = cols;
        Rows = rows;
        int usedCols = Math.Min(cols, Math.Max(1, n));
        var block = new Vector2((usedCols * cell.X) + ((usedCols - 1) * gap.X), (rows * cell.Y) + ((rows - 1) * gap.Y));
        if (FitContent) Node.Size = block + new Vector2(PaddingLeft + PaddingRight, PaddingTop + PaddingBottom);

        Rect rect = Node.LocalRect;
        float areaW = rect.Width - PaddingLeft - PaddingRight, areaH = rect.Height - PaddingTop - PaddingBottom;
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float left = rect.X + PaddingLeft + (col * 0.5f * (areaW - block.X));
        float top = rect.YMax - PaddingTop - (row * 0.5f * (areaH - block.Y));
        int k = 0;
        for (int i = 0; i < children.Count; i++)
        {
            Node child = children[i];
            if (!child.ActiveSelf) continue;
            int r = k / cols, c = k % cols;
            k++;
            child.Size = cell;
            var cellMin = new Vector2(left + (c * (cell.X + gap.X)), top - ((r + 1) * cell.Y) - (r * gap.Y));
            child.LocalPosition = cellMin + (child.Pivot * cell);
        }
    }

    private int Signature()
    {
        var hash = new HashCode();
        hash.Add(Node.Size);
        IReadOnlyList<Node> children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            hash.Add(RuntimeHelpers.GetHashCode(children[i]));
            hash.Add(children[i].ActiveSelf);
        }
        return hash.ToHashCode();
    }
}
