using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Games.Merge;

namespace NumberTrio.Balance;

/// <summary>
/// Players that look one placement ahead: take the biggest merge on offer, else build a pair,
/// else raise a small number. They stand in for a careful but not clever human.
/// </summary>
internal static class GreedyPlayers
{
    /// <summary>The cell a greedy player drops the head life of Game 01 on.</summary>
    public static int ChooseMergeCell(M001 model)
    {
        var life = model.BloodList[0];
        var board = new int[25];
        for (var i = 0; i < 25; i++) board[i] = model.GetNumber(i);

        var best = 0;
        var bestScore = double.MinValue;
        for (var i = 0; i < 25; i++)
        {
            var old = board[i];
            var value = Math.Max(0, old + life);
            double score;
            if (value == 0)
            {
                score = 20; // emptied: a fresh number falls in
            }
            else
            {
                board[i] = value;
                var group = GroupSize(board, 5, 5, i, minimum: 0);
                board[i] = old;
                score = group >= 3 ? 1000 + (value * (group - 1) * 10) + value
                    : group == 2 ? 100 - value
                    : 50 - value;
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The column a greedy player shoots the current Game 02 number into; −1 when every column is full.</summary>
    public static int ChooseDropColumn(M002 model)
    {
        var value = model.GetBlood();
        var board = new int[35];
        for (var i = 0; i < 35; i++) board[i] = model.GetNumber(i);

        var best = -1;
        var bestScore = double.MinValue;
        for (var col = 0; col < 5; col++)
        {
            var row = 6;
            while (row >= 0 && board[(row * 5) + col] != 0) row--;
            if (row < 0) continue;
            var cell = (row * 5) + col;
            board[cell] = value;
            var group = GroupSize(board, 7, 5, cell, minimum: 1);
            board[cell] = 0;
            // A merge first, the bigger the better; otherwise the column with the most room.
            var score = group >= 2 ? 1000 + (group * 100) + value : row;
            if (score > bestScore)
            {
                bestScore = score;
                best = col;
            }
        }
        return best;
    }

    private static int GroupSize(int[] board, int rows, int cols, int start, int minimum)
    {
        var value = board[start];
        if (value < minimum) return 0;
        Span<bool> seen = stackalloc bool[rows * cols];
        Span<int> stack = stackalloc int[rows * cols];
        var top = 0;
        var count = 0;
        stack[top++] = start;
        seen[start] = true;
        Span<int> around = stackalloc int[4];
        while (top > 0)
        {
            var idx = stack[--top];
            count++;
            int r = idx / cols, c = idx % cols, n = 0;
            if (c > 0) around[n++] = idx - 1;
            if (c < cols - 1) around[n++] = idx + 1;
            if (r > 0) around[n++] = idx - cols;
            if (r < rows - 1) around[n++] = idx + cols;
            for (var k = 0; k < n; k++)
            {
                var next = around[k];
                if (seen[next] || board[next] != value) continue;
                seen[next] = true;
                stack[top++] = next;
            }
        }
        return count;
    }
}
