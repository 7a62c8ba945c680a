using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Games.Drop;

/// <summary>
/// The rules of Game 02: numbers shot into the columns of a 7 × 5 board settle from the far end
/// (row 6), equal neighbours merge into the settled cell, gaps close towards row 6 and merges run
/// on. The descent of the board, which ends the game, belongs to the screen. The block pool and
/// the callbacks that carry view types live beside the screen in the other half of this class.
/// </summary>
public sealed partial class M002 : IFallingBoard
{
    public const int CONSTANT_MAP_ROW = 7;
    public const int CONSTANT_MAP_COL = 5;
    public const float CONSTANT_CELL_WIDTH = 110.0f;
    public const float CONSTANT_CELL_HEIGHT = 110.0f;

    public const int GAME_ID = 2;
    public const string GUIDE_KEY = "LocalData_guide_game02";
    /// <summary>The step owed by a board saved in the middle of a turn (<see cref="PendingStep"/>).</summary>
    public const string STEP_KEY = "LocalData_Game02_Step";
    /// <summary>The life slot that holds the current number.</summary>
    public const int CURRENT_SLOT = 2;
    private const int CELL_COUNT = CONSTANT_MAP_ROW * CONSTANT_MAP_COL;
    private const int LIFE_SLOTS = 5;
    private const int FAR_ROW = CONSTANT_MAP_ROW - 1;

    private static readonly BoardGrid s_grid = new(CONSTANT_MAP_ROW, CONSTANT_MAP_COL);

    private static M002? m_instance;

    private readonly IGameServices m_services;
    private readonly Func<Random> m_newRandom;
    private readonly ILogger m_log;

    public int m_score;
    public int m_maxScore;
    public Random rd;
    public bool isPlaying;
    public bool m_isStart;
    public bool m_isPuase;
    public bool m_isGameOver;
    public bool m_isFinishGuide;
    public int m_coinIndex = -1;
    public int m_finishCount;
    public int m_curPropId;
    public int[,] map = new int[CONSTANT_MAP_ROW, CONSTANT_MAP_COL];
    public List<int> bloodList = new();
    private PendingStep m_pendingStep;

    // The lists of a turn, reused: a merge search per cell and the reports below would otherwise
    // make several lists on every step.
    private readonly List<int> m_groupScan = new(CELL_COUNT);
    private readonly List<int> m_mergeGroup = new(CELL_COUNT);
    private readonly List<sDropData> m_dropList = new(CELL_COUNT);
    private readonly List<int> m_noRefills = new(0);

    public event Action? DoRefreshHandle;

    /// <summary>A merge: the group (the model's list, read during the call: the next merge fills it again) and its merge cell.</summary>
    public event Action<List<int>, int>? DoDeleteHandle;

    /// <summary>Gaps closed: the moves (the model's list, read during the call) and the refills, none in this game.</summary>
    public event Action<List<sDropData>, List<int>>? DoDropHandle;
    public event Action? DoNullDelete;
    public event Action<int>? DoCompMaxNumber;

    public Action? DoVedioRefresh;
    public Action? OnRandomCoinHandle;

    /// <param name="services">The profile and stores; the game's singletons when omitted.</param>
    /// <param name="newRandom">Makes each new generator; clock-seeded when omitted.</param>
    public M002(IGameServices? services = null, Func<Random>? newRandom = null)
    {
        m_services = services ?? ProfileServices.Instance;
        m_newRandom = newRandom ?? GameRandom.FromClock;
        rd = m_newRandom();
        m_log = Services.Log(nameof(M002));
    }

    /// <summary>The model the app's screen shows (set by that screen); other models, such as the tools' parallel games, never are.</summary>
    public static M002 GetInstance() => m_instance ?? throw new InvalidOperationException("Game 02 is not loaded.");

    /// <summary>The hosted model, or null while no screen shows one.</summary>
    public static M002? Current => m_instance;

    /// <summary>Makes <paramref name="model"/> the one <see cref="GetInstance"/> returns (its screen calls this when it is made).</summary>
    public static void SetInstance(M002? model) => m_instance = model;

    /// <summary>What the screen must call first when it shows a resumed board.</summary>
    public PendingStep PendingStep => m_pendingStep;

    // ---------------------------------------------------------------- life cycle

    /// <summary>Runs once, before the screen draws: resumes the saved game (after the guide) or sets up a new one.</summary>
    public void Start()
    {
        using (m_services.BeginBatch())
        {
            m_score = m_services.GetScore(GAME_ID);
            m_maxScore = m_services.GetScoreRecord(GAME_ID);
            m_isFinishGuide = m_services.GetInt(GUIDE_KEY, 0) == 1;

            Array.Clear(map);
            m_pendingStep = PendingStep.None;
            var saved = m_isFinishGuide ? ReadSavedGame() : null;
            if (saved is { } game)
            {
                for (var i = 0; i < CELL_COUNT; i++) map[GetRow(i), GetCol(i)] = game.Board[i];
                bloodList = [.. game.Lives];
                m_pendingStep = game.Step;
            }
            else
            {
                if (m_isFinishGuide && m_services.isSavedGame() && m_services.GetSavedGameID() == GAME_ID) m_score = 0;
                m_services.BeginRun(GAME_ID);
                rd = m_newRandom();
                m_services.SaveGame("", "", 0, 0);
                FillLife();
            }
            SaveGame();
            m_services.SetSavedGameID(GAME_ID);
        }
    }

    public void StartNewGame()
    {
        using (m_services.BeginBatch())
        {
            m_services.SetSavedGameID(GAME_ID);
            m_services.BeginRun(GAME_ID);
            m_isGameOver = m_isStart = m_isPuase = false;
            m_coinIndex = -1;
            m_score = 0;
            m_isFinishGuide = m_services.GetInt(GUIDE_KEY, 0) == 1;
            m_maxScore = m_services.GetScoreRecord(GAME_ID);
            Array.Clear(map);
            rd = m_newRandom();
            m_services.SaveGame("", "", 0, 0);
            FillLife();
            m_pendingStep = PendingStep.None;
            SaveGame();
        }
        DoRefreshHandle?.Invoke();
    }

    // ---------------------------------------------------------------- board access

    /// <summary>The board's cell arithmetic.</summary>
    public static BoardGrid Grid => s_grid;

    public int GetIndex(int row, int col) => s_grid.Index(row, col);
    public int GetRow(int index) => s_grid.Row(index);
    public int GetCol(int index) => s_grid.Col(index);
    public int GetLeftIdx(int row, int col) => s_grid.Left(row, col);
    public int GetRightIdx(int row, int col) => s_grid.Right(row, col);
    public int GetUpIdx(int row, int col) => s_grid.Up(row, col);
    public int GetDownIdx(int row, int col) => s_grid.Down(row, col);

    public int GetNumber(int index) => s_grid.Number(map, index);

    public int GetMapMaxNumber() => BoardGrid.MaxNumber(map);

    // ---------------------------------------------------------------- turn

    /// <summary>Puts the current number into the first free cell of <paramref name="col"/> from row 6; −1 when full.</summary>
    public int AddBock(int col)
    {
        for (var row = FAR_ROW; row >= 0; row--)
        {
            if (map[row, col] != 0) continue;
            map[row, col] = GetBlood();
            return row;
        }
        return -1;
    }

    public int GetBlood() => bloodList[CURRENT_SLOT];

    /// <summary>Draws the next current number.</summary>
    public int AddLife()
    {
        bloodList[CURRENT_SLOT] = NextNumber();
        return CURRENT_SLOT;
    }

    /// <summary>Resolves the cell where a shot just settled.</summary>
    public void Delete(int index)
    {
        if (GetNumber(index) == 0)
        {
            Down();
            return;
        }
        m_mergeGroup.Clear();
        FillDeleteList(m_mergeGroup, index);
        Delete(m_mergeGroup, index);
    }

    /// <summary>Depth-first flood fill of equal numbers: left, right, row − 1, row + 1; an empty cell is no group.</summary>
    public List<int> GetDeletList(int idx)
    {
        var list = new List<int>();
        FillDeleteList(list, idx);
        return list;
    }

    /// <summary>Adds the group of <paramref name="idx"/> to <paramref name="list"/>, as <see cref="GetDeletList"/> finds it.</summary>
    public void FillDeleteList(List<int> list, int idx) => s_grid.FloodFill(map, list, idx, skipEmpty: true);

    /// <summary>Merges <paramref name="list"/> into <paramref name="index"/>, doubling it ⌈n / 2⌉ times.</summary>
    public void Delete(List<int> list, int index)
    {
        var n = list.Count;
        var newHighest = 0;
        using (m_services.BeginBatch())
        {
            m_services.RecordMove(GAME_ID);
            if (n < 2)
            {
                m_pendingStep = PendingStep.None;
                SaveGame();
            }
            else
            {
                isPlaying = true;
                // The highest power of two an int holds is 2^30: a shift past it would save a negative
                // cell that the board reader refuses, losing the game.
                map[GetRow(index), GetCol(index)] = (int)Math.Min((long)map[GetRow(index), GetCol(index)] << (n - (n / 2)), 1 << 30);
                foreach (var c in list)
                {
                    var value = GetNumber(c);
                    if (c == index)
                    {
                        if (m_services.GetTaskValue(100104) < value) m_services.AddTask(100104, value, false);
                        if (m_services.GetAchiveValue(6) < value)
                        {
                            m_services.AddAchive(6, value, false);
                            if (value > 64) newHighest = value;
                        }
                    }
                    else
                    {
                        var l = (int)(Math.Log(value) / Math.Log(2));
                        AddScore(10 * l);
                        m_services.AddExp(2 * l);
                        m_services.AddAchive(2, 1, true);
                        m_services.AddTask(100101, 1, true);
                        map[GetRow(c), GetCol(c)] = 0;
                    }
                }
                m_pendingStep = PendingStep.Down;
                SaveGame();
            }
        }
        // Listeners hear of the merge once it is whole and committed: one raised inside the batch
        // would run while the merged cell stands beside partners not yet cleared, and whatever it
        // wrote would join this step's commit.
        if (newHighest > 0) DoCompMaxNumber?.Invoke(newHighest);
        if (n < 2) DoNullDelete?.Invoke();
        else DoDeleteHandle?.Invoke(list, index);
    }

    private void AddScore(int points)
    {
        m_score += points;
        if (m_score <= m_maxScore) return;
        m_maxScore = m_score;
        m_services.AddAchive(5, m_maxScore, false);
        m_services.SaveScoreRecord(GAME_ID, m_maxScore);
    }

    /// <summary>Closes the gaps of every column towards row 6.</summary>
    public void Down()
    {
        var dropList = m_dropList;
        dropList.Clear();
        using (m_services.BeginBatch())
        {
            m_services.RecordMove(GAME_ID);
            for (var col = 0; col < CONSTANT_MAP_COL; col++)
            {
                var k = 0;
                for (var row = FAR_ROW; row >= 0; row--)
                {
                    if (map[row, col] == 0) continue;
                    var to = FAR_ROW - k;
                    if (row != to)
                    {
                        map[to, col] = map[row, col];
                        map[row, col] = 0;
                        dropList.Add(new sDropData(GetIndex(row, col), GetIndex(to, col)));
                    }
                    k++;
                }
            }
            m_pendingStep = PendingStep.Cascade;
            SaveGame();
        }
        m_noRefills.Clear();
        DoDropHandle?.Invoke(dropList, m_noRefills);
    }

    /// <summary>
    /// Merges the next group (the highest-indexed cell of any group of two) or, with none left,
    /// may place a coin; a board that comes to rest is saved.
    /// </summary>
    public void AutoDelete()
    {
        var scan = m_groupScan;
        for (var index = CELL_COUNT - 1; index >= 0; index--)
        {
            scan.Clear();
            FillDeleteList(scan, index);
            if (scan.Count >= 2)
            {
                m_mergeGroup.Clear();
                m_mergeGroup.AddRange(scan);
                Delete(m_mergeGroup, index);
                return;
            }
        }
        m_pendingStep = PendingStep.None;
        SaveGame();
        RandomCoinPosition();
    }

    /// <summary>With no coin on the board, places one on a landing cell with probability 30 / 99.</summary>
    public void RandomCoinPosition()
    {
        if (m_coinIndex >= 0) return;
        if (rd.Next(1, 100) < 70) return;
        Span<int> candidates = stackalloc int[CONSTANT_MAP_COL];
        var count = 0;
        for (var col = 0; col < CONSTANT_MAP_COL; col++)
        {
            for (var row = FAR_ROW; row >= 0; row--)
            {
                if (map[row, col] != 0) continue;
                candidates[count++] = GetIndex(row, col);
                break;
            }
        }
        if (count == 0) return;
        m_coinIndex = candidates[rd.Next(0, count)];
        OnRandomCoinHandle?.Invoke();
    }

    /// <summary>Clears cells around <paramref name="idx"/>: 1 the cell, 2 three rows from its row, 3 every equal number.</summary>
    public List<int> Use(int idx, int id)
    {
        var list = new List<int>();
        var row = GetRow(idx);
        switch (id)
        {
            case 1:
                list.Add(idx);
                break;
            case 2:
                for (var r = row; r <= Math.Min(row + 2, FAR_ROW); r++)
                {
                    for (var c = 0; c < CONSTANT_MAP_COL; c++) list.Add(GetIndex(r, c));
                }
                break;
            case 3:
                s_grid.AddCellsOf(map, GetNumber(idx), list);
                break;
        }
        foreach (var cell in list) map[GetRow(cell), GetCol(cell)] = 0;
        using (m_services.BeginBatch())
        {
            m_services.RecordMove(GAME_ID);
            m_pendingStep = PendingStep.None;
            SaveGame();
        }
        return list;
    }

    public void FinishGuide()
    {
        m_isFinishGuide = true;
        m_services.SetInt(GUIDE_KEY, 1);
    }

    // ---------------------------------------------------------------- numbers

    private void FillLife()
    {
        bloodList = [0, 0, 0, 0, 0];
        bloodList[CURRENT_SLOT] = NextNumber();
    }

    /// <summary>2 while the guide runs, afterwards a weighted draw from "Config/Life2".</summary>
    private int NextNumber() =>
        m_isFinishGuide ? LifeTable.DrawNonZero(Configs.TLifes2.Values, rd, m_log) : 2;

    // ---------------------------------------------------------------- saving

    public void SaveGame() => SavedBoard.Write(m_services, GAME_ID, STEP_KEY, s_grid, map, CollectionsMarshal.AsSpan(bloodList), m_score, m_pendingStep);

    /// <summary>The 35 cells in index order, as the profile stores them.</summary>
    public string BoardText() => s_grid.Text(map);

    public string LifeText() => SaveText.Join(bloodList);

    /// <summary>
    /// The saved Game 02, or null when none is saved or its texts cannot be one: a board of fewer
    /// than 35 integers or with a cell that is neither 0 nor a power of two, a life text without a
    /// power of two as its current number. A damaged save is logged and a new game set up instead.
    /// </summary>
    private SavedBoard? ReadSavedGame() =>
        SavedBoard.Read(m_services, m_log, GAME_ID, CELL_COUNT, STEP_KEY, static v => v == 0 || IsPowerOfTwo(v), ReadLives);

    private static bool ReadLives(string text, out int[] lives) =>
        TryReadLives(text, out lives) && SaveText.TryParse(text, CURRENT_SLOT + 1, out _) && IsPowerOfTwo(lives[CURRENT_SLOT]);

    /// <summary>Slots 0 to 4 from the text; extra parts are ignored, missing ones stay 0.</summary>
    private static bool TryReadLives(string text, out int[] lives)
    {
        lives = new int[LIFE_SLOTS];
        var pieces = text.Split(',');
        for (var i = 0; i < Math.Min(pieces.Length, LIFE_SLOTS); i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out lives[i])) return false;
        }
        return true;
    }

    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;
}
