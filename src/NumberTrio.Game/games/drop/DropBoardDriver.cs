using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Games.Drop;

/// <summary>
/// Plays the screen's side of Game 02 with no screen and no descent: shots, the guide's fixed
/// columns, the answers to every model callback, the coin's climb and its collection. One call to
/// <see cref="Shoot"/> plays a whole turn to rest.
/// </summary>
public sealed class DropBoardDriver : BoardDriver<M002>
{
    private static readonly int[] s_guideColumns = [2, 2, 3];

    private readonly IGameServices m_services;
    private int m_step;

    public int Shots { get; private set; }
    public int Merges { get; private set; }
    public int Coins { get; private set; }

    public DropBoardDriver(M002 model, IGameServices? services = null) : base(model)
    {
        m_services = services ?? ProfileServices.Instance;
        model.DoRefreshHandle += () => m_step = 0;
        model.DoDeleteHandle += (_, _) => Owe(AfterMerge);
        model.DoDropHandle += (_, _) =>
        {
            ClimbCoin();
            Owe(AfterDrop);
        };
    }

    // A shot's merge earns no life: both fall steps are the end of a merge.
    protected override void Fall() => AfterMerge();

    public bool IsIdle => !Model.isPlaying && Owed == 0;

    /// <summary>True when no column has room for another shot.</summary>
    public bool IsBoardFull
    {
        get
        {
            foreach (var v in Model.map)
            {
                if (v == 0) return false;
            }
            return true;
        }
    }

    /// <summary>Shoots the current number into <paramref name="col"/> and plays the turn to rest; false when nothing was shot.</summary>
    public bool Shoot(int col)
    {
        Model.m_isStart = true;
        if (Model.m_isPuase || !IsIdle || col is < 0 or >= M002.CONSTANT_MAP_COL) return false;
        if (!Model.m_isFinishGuide)
        {
            var s = m_step++;
            if (s < s_guideColumns.Length) col = s_guideColumns[s];
            else Model.FinishGuide();
        }

        var row = Model.AddBock(col);
        if (row < 0) return false;
        var index = Model.GetIndex(row, col);
        Model.isPlaying = true;
        // The flight starts: the launch bar takes the next number.
        Model.AddLife();
        // The flight ends.
        Model.isPlaying = false;
        Model.Delete(index);
        Step("Delete");
        if (index == Model.m_coinIndex)
        {
            m_services.AddDiamond(1, true);
            Model.m_coinIndex = -1;
            Coins++;
        }
        m_services.AddTask(100102, 1, true);
        Shots++;
        Drain();
        return true;
    }

    /// <summary>The revive without the screen's geometry: clears three rows from <paramref name="index"/>'s row.</summary>
    public List<int> Revive(int index)
    {
        var cleared = Model.Use(index, 2);
        Step("Use");
        Model.m_isStart = true;
        Model.m_isGameOver = false;
        return cleared;
    }

    protected override void AfterMerge()
    {
        Merges++;
        Down();
    }

    protected override void AfterDrop()
    {
        Model.isPlaying = false;
        Model.AutoDelete();
        Step("AutoDelete");
    }

    /// <summary>When gaps close above the coin, it climbs to the new landing cell of its column.</summary>
    private void ClimbCoin()
    {
        var coin = Model.m_coinIndex;
        if (coin < 0) return;
        int col = Model.GetCol(coin), coinRow = Model.GetRow(coin);
        for (var row = M002.CONSTANT_MAP_ROW - 1; row > coinRow; row--)
        {
            if (Model.map[row, col] != 0) continue;
            Model.m_coinIndex = Model.GetIndex(row, col);
            return;
        }
    }
}
