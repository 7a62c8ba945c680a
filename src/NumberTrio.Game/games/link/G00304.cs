using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Games.Link;

/// <summary>The background of one cell: the empty colour, or after a release the tint of the path on it.</summary>
public sealed class G00304 : Behaviour
{
    public const string PREFAB = "Prefabs/G00304";

    public Image img_block = null!;
    public List<Color4> colors = new();
    public List<Color4> colors2 = new();
    public int index;
    public int row;
    public int col;
    public int color;
    public float width;
    public float height;

    /// <summary>The board the cell belongs to (its columns and cell size place it).</summary>
    public M00301? board;

    public void Init(int idx, int color)
    {
        index = idx;
        SetPosition(idx);
        SetColor(color);
    }

    public void SetContentSize(float x, float y)
    {
        width = x;
        height = y;
        Node.Size = new Vector2(x, y);
        // A hairline of board between the cells keeps them apart at every size.
        var gap = MathF.Max(2f, x * 0.06f);
        img_block.Size = new Vector2(x - gap, y - gap);
        img_block.CornerRadius = MathF.Min(x, y) * 0.18f;
    }

    public void SetPosition(int index)
    {
        if (board is null) return;
        row = board.GetRow(index);
        col = board.GetCol(index);
        Node.LocalPosition = board.GetCellCentre(index);
    }

    public void SetColor(int color)
    {
        this.color = color;
        var list = GM.GetInstance().m_skinID == 2 ? colors2 : colors;
        img_block.Color = LinkColors.At(list, color);
    }
}
