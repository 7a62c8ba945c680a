using System.Numerics;

namespace NumberTrio.Game.Games.Link;

// What the board screen needs beyond the rules: which cell a point falls in, and the links of the
// board as they stood before a stroke, to put back on undo.
public sealed partial class M00301
{
    /// <summary>Values kept per cell by <see cref="SaveLinks"/>: colour, type, previous, next.</summary>
    public const int LINK_FIELDS = 4;

    /// <summary>The cell under a point in board space, or −1 off the board.</summary>
    public int GetCellAt(Vector2 pos) => TryGetCell(pos, out var index) ? index : -1;

    public int CellTotal => CellCount;

    /// <summary>Writes every cell's colour, type and links into <paramref name="into"/> (resized to fit).</summary>
    public void SaveLinks(List<int> into)
    {
        into.Clear();
        for (var i = 0; i < CellCount; i++)
        {
            var node = GetNode(i);
            into.Add(node.color);
            into.Add((int)node.type);
            into.Add(node.per);
            into.Add(node.next);
        }
    }

    /// <summary>Whether the board still stands exactly as <paramref name="links"/> recorded it.</summary>
    public bool SameLinks(List<int> links)
    {
        if (links.Count != CellCount * LINK_FIELDS) return false;
        for (var i = 0; i < CellCount; i++)
        {
            var node = GetNode(i);
            var k = i * LINK_FIELDS;
            if (node.color != links[k] || (int)node.type != links[k + 1] || node.per != links[k + 2] || node.next != links[k + 3]) return false;
        }
        return true;
    }

    /// <summary>
    /// Puts the board back as <paramref name="links"/> recorded it (a record of another board is
    /// ignored). The view hears it as every path cell leaving and the recorded ones entering again.
    /// Targets keep their colour whatever the record says.
    /// </summary>
    public bool RestoreLinks(List<int> links)
    {
        if (links.Count != CellCount * LINK_FIELDS) return false;
        for (var i = 0; i < CellCount; i++)
        {
            if (GetNode(i).type != Node_type.TARGET && links[(i * LINK_FIELDS) + 1] == (int)Node_type.TARGET) return false;
        }
        for (var i = 0; i < CellCount; i++) DoRemoveBlockHandle?.Invoke(i);
        for (var i = 0; i < CellCount; i++)
        {
            var node = GetNode(i);
            var k = i * LINK_FIELDS;
            if (node.type != Node_type.TARGET)
            {
                node.color = links[k];
                node.type = (Node_type)links[k + 1];
            }
            node.per = Valid(links[k + 2]) ? links[k + 2] : i;
            node.next = Valid(links[k + 3]) ? links[k + 3] : i;
        }
        for (var i = 0; i < CellCount; i++)
        {
            var node = GetNode(i);
            if (node.type == Node_type.SEGMENT || (node.type == Node_type.TARGET && node.HasPer)) DoAddBlockHandle?.Invoke(i);
        }
        DoRefreshHandle?.Invoke();
        return true;
    }

    private bool Valid(int index) => index >= 0 && index < CellCount;
}
