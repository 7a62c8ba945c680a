using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// The rules of Game 01: a 5 × 5 board of numbers fed from a queue of five lives. Every step is
/// reported through a callback and saved at once; the screen animates the step and calls the next
/// operation, so the model never waits. The cell-view pool and the callbacks that carry view types
/// live beside the board view in the other half of this partial class.
/// </summary>
public sealed partial class M001 : IFallingBoard
{
    public const int CONSTANT_MAP_ROW = 5;
    public const int CONSTANT_MAP_COL = 5;
    public const int CONSTANT_CELL_WIDTH = 120;
    public const int CONSTANT_CELL_HEIGHT = 120;

    public const int GAME_ID = 1;
    public const string GUIDE_KEY = "LocalData_guide_game0102";
    /// <summary>The step owed by a board saved in the middle of a move (<see cref="PendingStep"/>).</summary>
    public const string STEP_KEY = "LocalData_Game01_Step";
    /// <summary>The bomb's second charge, on top of its table price.</summary>
    public const int BOMB_EXTRA_PRICE = 50;
    private const int CELL_COUNT = CONSTANT_MAP_ROW * CONSTANT_MAP_COL;
    private const int LIFE_SLOTS = 5;

    private static readonly int[] s_guideBoard =
    [
        4, 1, 1, 5, 5,
        1, 3, 2, 4, 2,
        3, 2, 1, 2, 1,
        3, 2, 1, 2, 3,
        5, 4, 5, 3, 2,
    ];

    private static readonly BoardGrid s_grid = new(CONSTANT_MAP_ROW, CONSTANT_MAP_COL);

    private static M001? m_instance;

    private readonly IGameServices m_services;
    private readonly Func<Random> m_newRandom;
    private readonly ILogger m_log;

    public Random rd;
    private bool isPlaying;
    private int m_finishCount;
    private int m_score;
    private int m_maxScore;

    public Action? DoFillLife;
    public Action? OnRandomHeartHandle;
    public Action<int>? OnUseHeartHandle;

    private int[,] map = new int[CONSTANT_MAP_ROW, CONSTANT_MAP_COL];
    private List<int> bloodList = new();
    // The lists of a move, reused: a merge search per cell and the reports below would otherwise
    // make several lists on every step.
    private readonly List<int> m_groupScan = new(CELL_COUNT);
    private readonly List<int> m_mergeGroup = new(CELL_COUNT);
    private readonly List<int> m_cleared = new(CELL_COUNT);
    private readonly List<sDropData> m_dropList = new(CELL_COUNT);
    private readonly List<int> m_refills = new(CELL_COUNT);
    private int m_curPropId;
    private int m_heartIndex = -1;
    private PendingStep m_pendingStep;

    public event Action? DoRefreshHandle;
    /// <summary>A merge: the group (the model's list, read during the call: the next merge fills it again) and its target cell.</summary>
    public event Action<List<int>, int>? DoDeleteHandle;

    /// <summary>A fall: the moves and the refilled cells (the model's lists, read during the call).</summary>
    public event Action<List<sDropData>, List<int>>? DoDropHandle;
    public event Action<int>? DoCompMaxNumber;

    /// <param name="services">The profile and stores; the game's singletons when omitted.</param>
    /// <param name="newRandom">Makes each new generator; clock-seeded when omitted.</param>
    public M001(IGameServices? services = null, Func<Random>? newRandom = null)
    {
        m_services = services ?? ProfileServices.Instance;
        m_newRandom = newRandom ?? GameRandom.FromClock;
        rd = m_newRandom();
        m_log = Services.Log(nameof(M001));
    }

    /// <summary>The model the app's screen shows (set by that screen); other models, such as the tools' parallel games, never are.</summary>
    public static M001 GetInstance() => m_instance ?? throw new InvalidOperationException("Game 01 is not loaded.");

    /// <summary>The hosted model, or null while no screen shows one.</summary>
    public static M001? Current => m_instance;

    /// <summary>Makes <paramref name="model"/> the one <see cref="GetInstance"/> returns (its screen calls this when it is made).</summary>
    public static void SetInstance(M001? model) => m_instance = model;

    public int[,] Map { get => map; set => map = value; }
    public bool IsPlaying { get => isPlaying; set => isPlaying = value; }
    public List<int> BloodList { get => bloodList; set => bloodList = value; }
    public int CurPropId { get => m_curPropId; set => m_curPropId = value; }
    public int Score { get => m_score; set => m_score = value; }
    public int MaxScore { get => m_maxScore; set => m_maxScore = value; }
    public int HeartIndex { get => m_heartIndex; set => m_heartIndex = value; }
    public int FinishCount { get => m_finishCount; set => m_finishCount = value; }

    /// <summary>What the screen must call first when it shows a resumed board.</summary>
    public PendingStep PendingStep => m_pendingStep;

    // ---------------------------------------------------------------- life cycle

    /// <summary>Runs once, before the board view reads the board: resumes the saved game or deals a new one.</summary>
    public void Start()
    {
        using (m_services.BeginBatch())
        {
            m_score = m_services.GetScore(GAME_ID);
            m_maxScore = m_services.GetScoreRecord(GAME_ID);
            var saved = ReadSavedGame();
            if (saved is null && m_services.isSavedGame() && m_services.GetSavedGameID() == GAME_ID) m_score = 0;

            InitMap();
            m_pendingStep = PendingStep.None;
            if (saved is { } game)
            {
                for (var i = 0; i < CELL_COUNT; i++) setNumber(i, game.Board[i]);
                InitBlood();
                for (var i = 0; i < LIFE_SLOTS; i++) bloodList[i] = game.Lives[i];
                m_pendingStep = game.Step;
            }
            else
            {
                m_services.BeginRun(GAME_ID);
                InitNewGame();
                FillLife(true);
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
            m_services.ResetToNewGame();
            m_services.BeginRun(GAME_ID);
            m_score = 0;
            m_heartIndex = -1;
            m_maxScore = m_services.GetScoreRecord(GAME_ID);
            InitMap();
            InitNewGame();
            m_pendingStep = PendingStep.None;
            FillLife(true);
            SaveGame();
        }
        DoRefreshHandle?.Invoke();
    }

    // ---------------------------------------------------------------- board access

    public int GetNumber(int row, int col) => map[row, col];
    public int GetNumber(int index) => map[GetRow(index), GetCol(index)];
    public void setNumber(int row, int col, int value) => map[row, col] = value;
    public void setNumber(int index, int value) => map[GetRow(index), GetCol(index)] = value;

    /// <summary>Adds a life to a cell; a negative life never takes the cell below 0.</summary>
    public void AddNumber(int index, int value) => AddNumber(GetRow(index), GetCol(index), value);
    public void AddNumber(int row, int col, int value) => map[row, col] = Math.Max(0, StoredText.SaturatingAdd(map[row, col], value));

    /// <summary>The board's cell arithmetic.</summary>
    public static BoardGrid Grid => s_grid;

    public static int GetRowOf(int index) => s_grid.Row(index);
    public static int GetColOf(int index) => s_grid.Col(index);

    public int GetRow(int index) => s_grid.Row(index);
    public int GetCol(int index) => s_grid.Col(index);
    public int GetIndex(int row, int col) => s_grid.Index(row, col);
    public int GetLeftIdx(int row, int col) => s_grid.Left(row, col);
    public int GetRightIdx(int row, int col) => s_grid.Right(row, col);
    public int GetUpIdx(int row, int col) => s_grid.Up(row, col);
    public int GetDownIdx(int row, int col) => s_grid.Down(row, col);

    public int GetMapMaxNumber() => BoardGrid.MaxNumber(map);

    public void InitMap() => Array.Clear(map);

    // ---------------------------------------------------------------- moves

    /// <summary>Resolves the cell the player just changed.</summary>
    public void Delete(int index)
    {
        if (GetNumber(index) <= 0)
        {
            Down();
            return;
        }
        m_mergeGroup.Clear();
        FillDeleteList(m_mergeGroup, index);
        Delete(m_mergeGroup, index);
    }

    /// <summary>Merges the connected group <paramref name="list"/> into <paramref name="index"/>.</summary>
    public void Delete(List<int> list, int index)
    {
        // The new-number banner is raised once the step is whole in the model and the save.
        int newHighest = 0;
        using (m_services.BeginBatch())
        {
            m_services.RecordMove(GAME_ID);
            if (list.Count < 3)
            {
                m_pendingStep = PendingStep.None;
                SaveGame();
                return;
            }

            isPlaying = true;
            // A cell at the end of int stays there: wrapping would save a board the reader refuses.
            setNumber(index, StoredText.SaturatingAdd(GetNumber(index), 1));
            foreach (var c in list)
            {
                var n = GetNumber(c);
                if (c != index)
                {
                    AddScore(n);
                    m_services.AddExp(n);
                    m_services.AddAchive(2, 1, true);
                    m_services.AddTask(100101, 1, true);
                    setNumber(c, 0);
                }
                else
                {
                    if (m_services.GetTaskValue(100103) < n) m_services.AddTask(100103, n, false);
                    if (m_services.GetAchiveValue(3) < n)
                    {
                        m_services.AddAchive(3, n, false);
                        if (n >= 6) newHighest = n;
                    }
                }
            }
            OnRandomHeart(index);
            m_pendingStep = PendingStep.DownAndLife;
            SaveGame();
        }
        if (newHighest > 0) DoCompMaxNumber?.Invoke(newHighest);
        DoDeleteHandle?.Invoke(list, index);
    }

    public List<int> GetDeletList(int idx)
    {
        var list = new List<int>();
        FillDeleteList(list, idx);
        return list;
    }

    /// <summary>Depth-first flood fill: left, right, below, above (empty cells group too).</summary>
    public void FillDeleteList(List<int> list, int idx) => s_grid.FloodFill(map, list, idx, skipEmpty: false);

    /// <summary>Lets every column fall to row 0 and refills the empty cells above with 1 to 5.</summary>
    public void Down()
    {
        var dropList = m_dropList;
        var newList = m_refills;
        dropList.Clear();
        newList.Clear();
        using (m_services.BeginBatch())
        {
            m_services.RecordMove(GAME_ID);
            for (var col = 0; col < CONSTANT_MAP_COL; col++)
            {
                var k = 0;
                for (var row = 0; row < CONSTANT_MAP_ROW; row++)
                {
                    if (map[row, col] == 0) continue;
                    if (row != k)
                    {
                        map[k, col] = map[row, col];
                        map[row, col] = 0;
                        dropList.Add(new sDropData(GetIndex(row, col), GetIndex(k, col)));
                    }
                    k++;
                }
                for (var row = k; row < CONSTANT_MAP_ROW; row++)
                {
                    map[row, col] = rd.Next(1, 6);
                    newList.Add(GetIndex(row, col));
                }
            }
            m_pendingStep = PendingStep.Cascade;
            SaveGame();
        }
        DoDropHandle?.Invoke(dropList, newList);
    }

    /// <summary>
    /// Merges the next cascade group (the highest-indexed cell of any group of three) or, with
    /// none left, applies a pending heart. A board that comes to rest is saved, so the raise of an
    /// applied heart survives a restart.
    /// </summary>
    public void AutoDelete()
    {
        // Most cells are in no group: the search reuses one list, and a group that merges goes to the
        // listeners in the merge list.
        var scan = m_groupScan;
        for (var index = CELL_COUNT - 1; index >= 0; index--)
        {
            scan.Clear();
            FillDeleteList(scan, index);
            if (scan.Count >= 3)
            {
                m_mergeGroup.Clear();
                m_mergeGroup.AddRange(scan);
                Delete(m_mergeGroup, index);
                return;
            }
        }
        if (m_heartIndex != -1)
        {
            UseHeart();
            return;
        }
        m_pendingStep = PendingStep.None;
        SaveGame();
    }

    /// <summary>
    /// Applies the selected prop to <paramref name="idx"/> and returns the cleared cells (the
    /// model's own list, good until the next use). A prop whose whole price the balance does not
    /// cover clears and charges nothing.
    /// </summary>
    public List<int> Use(int idx) => Use(idx, free: false);

    /// <summary>As <see cref="Use(int)"/>; a <paramref name="free"/> prop (earned by a watched video) is not charged.</summary>
    public List<int> Use(int idx, bool free)
    {
        var list = m_cleared;
        list.Clear();
        using (m_services.BeginBatch())
        {
            m_services.RecordMove(GAME_ID);
            var id = m_curPropId;
            m_pendingStep = PendingStep.Down;
            if (id is < 1 or > 3)
            {
                SaveGame();
                return list;
            }
            var price = free ? 0 : Constant.COMMON_CONFIG_PROP[id - 1];
            var extra = id == 1 && !free ? BOMB_EXTRA_PRICE : 0;
            if (!m_services.isFullGEM(price + extra))
            {
                m_log.LogWarning("Prop {Prop} needs {Price} diamonds; nothing used", id, GetPropPrice(id));
                SaveGame();
                return list;
            }

            if (price > 0) m_services.ConsumeGEM(price);
            var row = GetRow(idx);
            var column = GetCol(idx);
            switch (id)
            {
                case 1:
                    list.Add(idx);
                    break;
                case 2:
                    for (var c = 0; c < CONSTANT_MAP_COL; c++) list.Add(GetIndex(row, c));
                    for (var r = 0; r < CONSTANT_MAP_ROW; r++)
                    {
                        if (r != row) list.Add(GetIndex(r, column));
                    }
                    break;
                case 3:
                    s_grid.AddCellsOf(map, GetNumber(idx), list);
                    break;
            }
            foreach (var cell in list) setNumber(cell, 0);

            // The main screen's diamond counter follows the consume event of each charge.
            if (extra > 0) m_services.ConsumeGEM(extra);
            m_services.PlayEffect(id switch { 1 => "sound_eff_item_bomb", 2 => "sound_eff_item_hammer", _ => "sound_eff_item_star" });
            m_services.AddAchive(4, 1, true);
            SaveGame();
        }
        return list;
    }

    /// <summary>
    /// Everything prop <paramref name="propId"/> charges when used, the bomb's second charge included:
    /// the balance the props panel asks for before it lets the prop be selected.
    /// </summary>
    public static int GetPropPrice(int propId) =>
        propId is < 1 or > 3 ? 0 : Constant.COMMON_CONFIG_PROP[propId - 1] + (propId == 1 ? BOMB_EXTRA_PRICE : 0);

    // ---------------------------------------------------------------- lives

    /// <summary>Takes the head life; 0 when the queue is empty.</summary>
    public int GetBlood()
    {
        if (IsGameOver()) return 0;
        var head = bloodList[0];
        for (var i = 0; i < bloodList.Count - 1; i++) bloodList[i] = bloodList[i + 1];
        bloodList[^1] = 0;
        return head;
    }

    /// <summary>Puts a new life into the first empty slot and returns it; −1 when the queue is full.</summary>
    public int AddLife()
    {
        var slot = bloodList.IndexOf(0);
        if (slot < 0) return -1;
        bloodList[slot] = GetNewBloodNumber();
        return slot;
    }

    public void FillLife(bool isNewGame)
    {
        using (m_services.BeginBatch())
        {
            InitBlood();
            for (var i = 0; i < LIFE_SLOTS; i++) bloodList[i] = isNewGame ? 1 : GetNewBloodNumber();
            SaveGame();
        }
    }

    public void InitBlood()
    {
        bloodList.Clear();
        for (var i = 0; i < LIFE_SLOTS; i++) bloodList.Add(0);
    }

    public bool IsGameOver()
    {
        foreach (var v in bloodList)
        {
            if (v != 0) return false;
        }
        return true;
    }

    /// <summary>One weighted draw from the life table; may yield 0, and 1 from an empty table.</summary>
    public int RandomBlood() => LifeTable.Draw(Configs.TLifes.Values, rd);

    public int GetNewBloodNumber() => LifeTable.DrawNonZero(Configs.TLifes.Values, rd, m_log);

    // ---------------------------------------------------------------- hearts

    /// <summary>The heart roll after a merge into <paramref name="idx"/>: 3 chances in 99.</summary>
    public void OnRandomHeart(int idx)
    {
        if (m_heartIndex != -1) return;
        if (rd.Next(1, 100) < 97) return;
        m_heartIndex = idx;
        OnRandomHeartHandle?.Invoke();
    }

    /// <summary>Raises the smallest cell by one; the screen clears the heart when its animation ends.</summary>
    public void UseHeart()
    {
        if (m_heartIndex == -1) return;
        var smallest = 0;
        for (var i = 1; i < CELL_COUNT; i++)
        {
            if (GetNumber(i) < GetNumber(smallest)) smallest = i;
        }
        AddNumber(smallest, 1);
        OnUseHeartHandle?.Invoke(smallest);
    }

    // ---------------------------------------------------------------- score and saving

    public void AddScore(int number)
    {
        m_score = StoredText.SaturatingAdd(m_score, StoredText.SaturatingMultiply(number, 10));
        if (m_score > m_maxScore)
        {
            m_maxScore = m_score;
            m_services.AddAchive(5, m_maxScore, false);
            m_services.SaveScoreRecord(GAME_ID, m_maxScore);
        }
    }

    public void SaveGame() => SavedBoard.Write(m_services, GAME_ID, STEP_KEY, s_grid, map, CollectionsMarshal.AsSpan(bloodList), m_score, m_pendingStep);

    /// <summary>The 25 cells in index order, as the profile stores them.</summary>
    public string BoardText() => s_grid.Text(map);

    public string LifeText() => SaveText.Join(bloodList);

    public void LoadMapData()
    {
        InitMap();
        if (ReadSavedGame() is not null) LoadLocalData();
        else InitNewGame();
    }

    /// <summary>The saved board into the cells; a damaged one leaves them as they are.</summary>
    public void LoadLocalData()
    {
        if (ReadSavedGame() is not { } game) return;
        for (var i = 0; i < CELL_COUNT; i++) setNumber(i, game.Board[i]);
    }

    public void LoadBlood()
    {
        if (ReadSavedGame() is null)
        {
            FillLife(true);
            return;
        }
        InitBlood();
        LoadLocalLife();
    }

    /// <summary>The saved lives into the queue; a damaged text leaves it empty.</summary>
    public void LoadLocalLife()
    {
        InitBlood();
        if (ReadSavedGame() is not { } game) return;
        for (var i = 0; i < LIFE_SLOTS; i++) bloodList[i] = game.Lives[i];
    }

    /// <summary>
    /// The saved Game 01, or null when none is saved or its texts cannot be a Game 01: a board of
    /// fewer than 25 integers or with a negative cell, a life queue that is not five integers with
    /// the lives first. A damaged save is logged and a new game dealt instead.
    /// </summary>
    private SavedBoard? ReadSavedGame()
    {
        var saved = SavedBoard.Read(m_services, m_log, GAME_ID, CELL_COUNT, STEP_KEY, static v => v >= 0, ReadLives);
        // A board that still has empty cells owes its fall whatever the marker says.
        if (saved is { Step: not (PendingStep.Down or PendingStep.DownAndLife) } && saved.Board.Contains(0)) return saved with { Step = PendingStep.Down };
        return saved;
    }

    private static bool ReadLives(string text, out int[] lives) => SaveText.TryParse(text, LIFE_SLOTS, out lives) && IsLifeQueue(lives);

    private static bool IsLifeQueue(int[] lives)
    {
        var ended = false;
        foreach (var v in lives)
        {
            if (v == 0) ended = true;
            else if (ended) return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- new board

    public void InitNewGame()
    {
        if (m_services.GetInt(GUIDE_KEY, 0) == 0)
        {
            for (var i = 0; i < CELL_COUNT; i++) setNumber(i, s_guideBoard[i]);
            return;
        }
        rd = m_newRandom();
        for (var row = 0; row < CONSTANT_MAP_ROW; row++)
        {
            for (var col = 0; col < CONSTANT_MAP_COL; col++) RandomNewGameNumber(row, col);
        }
    }

    /// <summary>Draws a cell until it completes no group of three with the cells dealt before it.</summary>
    public void RandomNewGameNumber(int row, int col)
    {
        do
        {
            map[row, col] = rd.Next(1, 6);
        }
        while (GetDeletList(GetIndex(row, col)).Count > 2);
    }

    public void PrintMap()
    {
        for (var row = 0; row < CONSTANT_MAP_ROW; row++)
        {
            var line = string.Concat(Enumerable.Range(0, CONSTANT_MAP_COL).Select(col => map[row, col] + ", "));
            m_log.LogDebug("{Row}", line);
        }
        m_log.LogDebug("{Rule}", new string('-', 24));
    }
}
