namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The cell arithmetic of a board stored as <c>map[row, col]</c> and numbered row by row from row 0
/// (index = row × columns + column): neighbours, the flood fill of equal numbers and the saved text.
/// </summary>
public readonly record struct BoardGrid(int Rows, int Cols)
{
    public int CellCount => Rows * Cols;

    public int Index(int row, int col) => (row * Cols) + col;
    public int Row(int index) => index / Cols;
    public int Col(int index) => index % Cols;

    /// <summary>The neighbour one column lower; −1 at the edge.</summary>
    public int Left(int row, int col) => col > 0 ? Index(row, col) - 1 : -1;

    /// <summary>The neighbour one column higher; −1 at the edge.</summary>
    public int Right(int row, int col) => col < Cols - 1 ? Index(row, col) + 1 : -1;

    /// <summary>The neighbour one row higher; −1 at the edge.</summary>
    public int Up(int row, int col) => row < Rows - 1 ? Index(row, col) + Cols : -1;

    /// <summary>The neighbour one row lower; −1 at the edge.</summary>
    public int Down(int row, int col) => row > 0 ? Index(row, col) - Cols : -1;

    public int Number(int[,] map, int index) => map[Row(index), Col(index)];

    /// <summary>The highest number on the board, at least 1.</summary>
    public static int MaxNumber(int[,] map)
    {
        var max = 1;
        foreach (var v in map) max = Math.Max(max, v);
        return max;
    }

    /// <summary>
    /// Adds to <paramref name="list"/> the cells connected to <paramref name="index"/> through equal
    /// numbers, depth first in the order left, right, row − 1, row + 1; cells already in the list are
    /// not entered again. With <paramref name="skipEmpty"/> an empty cell joins no group.
    /// </summary>
    public void FloodFill(int[,] map, List<int> list, int index, bool skipEmpty)
    {
        var value = Number(map, index);
        if ((skipEmpty && value == 0) || list.Contains(index)) return;
        list.Add(index);
        int row = Row(index), col = Col(index);
        if (col > 0 && map[row, col - 1] == value) FloodFill(map, list, index - 1, skipEmpty);
        if (col < Cols - 1 && map[row, col + 1] == value) FloodFill(map, list, index + 1, skipEmpty);
        if (row > 0 && map[row - 1, col] == value) FloodFill(map, list, index - Cols, skipEmpty);
        if (row < Rows - 1 && map[row + 1, col] == value) FloodFill(map, list, index + Cols, skipEmpty);
    }

    /// <summary>Adds every cell holding <paramref name="value"/>, column by column from column 0, each from row 0.</summary>
    public void AddCellsOf(int[,] map, int value, List<int> list)
    {
        for (var c = 0; c < Cols; c++)
        {
            for (var r = 0; r < Rows; r++)
            {
                if (map[r, c] == value) list.Add(Index(r, c));
            }
        }
    }

    /// <summary>The cells in index order, comma-joined as the profile stores them (the text is the only allocation).</summary>
    public string Text(int[,] map)
    {
        Span<char> text = CellCount <= 256 ? stackalloc char[MaxTextLength] : new char[MaxTextLength];
        return new string(text[..Format(map, text)]);
    }

    /// <summary>The most characters <see cref="Format"/> writes.</summary>
    public int MaxTextLength => SaveText.MaxLength(CellCount);

    /// <summary>Writes the text of <see cref="Text"/> into <paramref name="into"/> and returns its length: a board saved from a stack buffer.</summary>
    public int Format(int[,] map, Span<char> into)
    {
        Span<int> cells = CellCount <= 256 ? stackalloc int[CellCount] : new int[CellCount];
        for (var i = 0; i < cells.Length; i++) cells[i] = Number(map, i);
        return SaveText.Format(cells, into);
    }
}
