using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Games.Link;

/// <summary>
/// The Game 03 board screen. It draws the model's board in three layers (cell backgrounds, path
/// bars, end points), turns the pointer into presses, drags and releases in board space once a
/// frame, plays the guide's hand, and closes a solved board with a wave and the victory dialog.
/// The player's tools (hint, undo, forgiving drawing) are in the other half of this class.
/// </summary>
public sealed partial class G00301 : Behaviour, ILinkBoardView
{
    public const string PREFAB = "Prefabs/G00301";
    /// <summary>The pause dialog names the puzzle ("Puzzle", "5/300" as the board's header shows it): a puzzle has no score.</summary>
    public const string TXT_PAUSE_TITLE = "TXT_NO_30610";
    /// <summary>The solved board stays in view at least this long before the victory dialog.</summary>
    public const float VICTORY_MIN_SECONDS = 1f;
    /// <summary>Delay per step of row + column in the victory wave, and its three beats.</summary>
    public const float WAVE_STEP = 0.1f;
    public const float WAVE_BEAT = 0.04f;
    public const float WAVE_LENGTH = 0.44f;

    private readonly M00301 m_model;
    private readonly Action m_onReload;
    private readonly Action m_onRefresh;
    private readonly Action<int> m_onAdd;
    private readonly Action<int> m_onRemove;
    private readonly Action m_openVictory;

    /// <summary>The board area: its local space is the model's board space.</summary>
    public Node gameBox = null!;
    public Node game_board = null!;
    public Node game_block = null!;
    public Node game_line = null!;
    public Node guide_finger = null!;
    /// <summary>Where the fingertip lies in the finger's own space.</summary>
    public Vector2 fingerTip;
    public Label? txt_title;
    public Label? txt_number;
    public Node? m_tips;

    public bool m_isCanClick = true;
    public readonly List<G00304> m_boards = new();
    public readonly List<G00302> m_maps = new();
    public readonly Dictionary<int, G00302> m_blocks = new();
    public readonly Stack<G00302> m_recovery = new();
    public int isDragTarget = -1;
    public Vector2 mousePosition;
    public Vector2 mouseClickPosition;

    // The shop opens in place of the board: the player is told why (placed on the shop, clear of its buttons).
    private static readonly Action s_sayLackOfDiamonds = () => Platform.ScreenPorts.Toasts?.Show("TXT_NO_50001", true);

    private Tween? m_hand;
    private bool m_victoryStarted;
    private bool m_silent;

    public G00301(M00301 model)
    {
        m_model = model;
        model.View = this;
        m_onReload = ReloadMaps;
        m_onRefresh = RefreshMaps;
        m_onAdd = AddBlock;
        m_onRemove = RemoveBlock;
        m_openVictory = OpenVictory;
        // Bound at creation: the host may start a board before the first frame of the screen.
        m_model.DoReloadMapsHandle += m_onReload;
        m_model.DoRefreshHandle += m_onRefresh;
        m_model.DoAddBlockHandle += m_onAdd;
        m_model.DoRemoveBlockHandle += m_onRemove;
        m_model.DoLackDiamondsHandle += s_sayLackOfDiamonds;
        M00301.SetInstance(model);
        Instance = this;
    }

    /// <summary>The board screen the app shows, or null before one was made.</summary>
    public static G00301? Instance { get; private set; }

    public M00301 Model => m_model;

    /// <summary>The victory has begun (input is over for this board).</summary>
    public bool IsVictoryRunning => m_victoryStarted;

    protected override void Start()
    {
        m_isCanClick = !m_victoryStarted;
        BindTools();
        touchArea.AddBehaviour(new LinkKeys(this));
    }

    protected override void OnDestroy()
    {
        m_model.DoReloadMapsHandle -= m_onReload;
        m_model.DoRefreshHandle -= m_onRefresh;
        m_model.DoAddBlockHandle -= m_onAdd;
        m_model.DoRemoveBlockHandle -= m_onRemove;
        m_model.DoLackDiamondsHandle -= s_sayLackOfDiamonds;
        if (m_model.View == this) m_model.View = null;
        if (Instance == this) Instance = null;
        UnbindTools();
    }

    // ---------------------------------------------------------------- board

    public void ReloadMaps()
    {
        ClearWidgets();
        m_victoryStarted = false;
        m_isCanClick = true;
        isDragTarget = -1;
        ResetInput();
        ClearHistory();
        GM.GetInstance().GameId = M00301.GAME_ID;
        var size = new Vector2(m_model.m_cell_width, m_model.m_cell_height);
        var cells = m_model.CellTotal;
        for (var i = 0; i < cells; i++)
        {
            var node = Stage.Templates.Instantiate(G00304.PREFAB, game_board);
            if (node?.GetBehaviour<G00304>() is not { } background) continue;
            background.board = m_model;
            background.SetContentSize(size.X, size.Y);
            background.Init(i, 0);
            m_boards.Add(background);
        }
        var symbols = AccessibilitySettings.ColorSymbols;
        for (var i = 0; i < cells; i++)
        {
            var node = Stage.Templates.Instantiate(G00302.PREFAB, game_block);
            if (node?.GetBehaviour<G00302>() is not { } piece) continue;
            var cell = m_model.GetNode(i);
            piece.board = m_model;
            piece.showSymbol = symbols;
            piece.SetContentSize(size.X, size.Y);
            piece.Init(i, cell.color, cell.type);
            m_maps.Add(piece);
        }
        RefreshHeader();
        RefreshTools();
    }

    public void AddBlock(int index)
    {
        if (m_blocks.ContainsKey(index)) return;
        var piece = m_recovery.Count > 0 ? m_recovery.Pop() : NewSegment();
        if (piece is null) return;
        piece.Node.SetActive(true);
        piece.SetContentSize(m_model.m_cell_width, m_model.m_cell_height);
        piece.Init(index, m_model.GetNode(index).color, Node_type.SEGMENT);
        m_blocks[index] = piece;
        if (!m_silent) AudioManager.GetInstance().PlayEffect("sound_eff_click_2");
    }

    private G00302? NewSegment()
    {
        var node = Stage.Templates.Instantiate(G00302.PREFAB, game_line);
        if (node?.GetBehaviour<G00302>() is not { } piece) return null;
        piece.board = m_model;
        return piece;
    }

    public void RemoveBlock(int index)
    {
        if (!m_blocks.Remove(index, out var piece)) return;
        piece.Node.SetActive(false);
        piece.Node.KillTweens();
        m_recovery.Push(piece);
    }

    public void RefreshMaps()
    {
        foreach (var (index, piece) in m_blocks)
        {
            var cell = m_model.GetNode(index);
            piece.SetDirection(DirectionOf(index, cell.per, m_model.m_map_col));
            piece.SetColor(cell.color);
        }
    }

    /// <summary>Which way the path runs into cell <paramref name="i"/> from its predecessor <paramref name="p"/>.</summary>
    public static Direction DirectionOf(int i, int p, int col)
    {
        if (p == i - col) return Direction.DOWN;
        if (p == i + 1) return Direction.LEFT;
        if (p == i + col) return Direction.UP;
        if (i == p + 1) return Direction.RIGHT;
        return Direction.NONE;
    }

    /// <summary>After a release: cells take their path's colour, and joined end points show their star.</summary>
    public void RefreshBoard()
    {
        for (var i = 0; i < m_boards.Count; i++)
        {
            var cell = m_model.GetNode(m_boards[i].index);
            var bare = cell.type == Node_type.TARGET && !cell.HasPer && !cell.HasNext;
            m_boards[i].SetColor(bare ? 0 : cell.color);
        }
        foreach (var piece in m_maps)
        {
            if (piece.type != Node_type.TARGET) continue;
            if (m_model.CheckIsConnected(m_model.GetNode(piece.index))) piece.ShowStar();
            else piece.HideStar();
        }
    }

    /// <summary>Every widget of the board goes, pooled ones too.</summary>
    public void DestroyMap()
    {
        ClearWidgets();
        m_isCanClick = true;
    }

    private void ClearWidgets()
    {
        Stage.Timers.CancelAll(this);
        StopHandAnimation();
        while (m_recovery.Count > 0) m_recovery.Pop().Node.Destroy();
        foreach (var piece in m_blocks.Values) piece.Node.Destroy();
        m_blocks.Clear();
        foreach (var piece in m_maps) piece.Node.Destroy();
        m_maps.Clear();
        foreach (var background in m_boards)
        {
            background.Node.KillTweens();
            background.Node.Destroy();
        }
        m_boards.Clear();
    }

    private void RefreshHeader()
    {
        if (m_model.m_map_config is not { } config) return;
        if (Configs.TG003.TryGetValue(Configs.Key(config.G003), out var lv)) txt_title?.GetBehaviour<LanguageLabel>()?.SetText(lv.Lang);
        if (txt_number is not null) txt_number.Text = PuzzleNumber(config);
        m_tips?.SetActive(config.ID == M00301.GUIDE_CHECKPOINT);
    }

    // "5/300": the puzzle's place among all of them, in the header and the pause dialog alike.
    private static string PuzzleNumber(TG00301 config) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", config.Level, Configs.TG00301.Count);

    /// <summary>A new skin: the pieces take its colours, the cells its tints.</summary>
    public void RefreshSkin()
    {
        var pieces = LinkColors.Pieces(GM.GetInstance().m_skinID);
        foreach (var piece in m_maps.Concat(m_blocks.Values).Concat(m_recovery))
        {
            piece.colors = pieces;
            piece.SetColor(piece.color);
        }
        foreach (var background in m_boards) background.SetColor(background.color);
    }

    /// <summary>The colour-blind symbols were switched on or off in the settings.</summary>
    public void RefreshSymbols()
    {
        var symbols = AccessibilitySettings.ColorSymbols;
        foreach (var piece in m_maps) piece.SetSymbolVisible(symbols);
    }

    // ---------------------------------------------------------------- victory

    public void ShowVictory()
    {
        // Once per board: a release or a hint landing during the wave must not start it again.
        if (m_victoryStarted) return;
        m_victoryStarted = true;
        m_isCanClick = false;
        isDragTarget = -1;
        ResetInput();
        AudioManager.GetInstance().PlayEffect("sound_eff_star_2");
        StopHandAnimation();
        RefreshBoard();
        RefreshTools();
        var last = 0f;
        foreach (var background in m_boards)
        {
            var cell = background.Node;
            cell.KillTweens();
            cell.LocalScale = Vector2.One;
            var start = (background.row + background.col) * WAVE_STEP;
            last = MathF.Max(last, start);
            Stage.Tweens.Sequence()
                .AppendInterval(start)
                .Append(cell.ScaleTo(0.95f, WAVE_BEAT).SetEase(Ease.Linear))
                .AppendInterval(0.2f - WAVE_BEAT)
                .Append(cell.ScaleTo(1.05f, WAVE_BEAT).SetEase(Ease.Linear))
                .AppendInterval(0.2f - WAVE_BEAT)
                .Append(cell.ScaleTo(1f, WAVE_BEAT).SetEase(Ease.Linear))
                .SetMotion(MotionKind.Decorative)
                .SetTarget(cell);
        }
        Stage.Timers.After(MathF.Max(VICTORY_MIN_SECONDS, last + WAVE_LENGTH), m_openVictory, this);
    }

    /// <summary>Seconds from the victory to the dialog on a board of <paramref name="row"/> × <paramref name="col"/>.</summary>
    public static float VictoryDelay(int row, int col) => MathF.Max(VICTORY_MIN_SECONDS, ((row - 1) + (col - 1)) * WAVE_STEP + WAVE_LENGTH);

    private void OpenVictory()
    {
        if (m_model.m_map_config is not { } config) return;
        var gm = GM.GetInstance();
        // Read before the result is recorded: only a checkpoint past the record pays.
        var first = config.ID >= gm.GetScoreRecord(M00301.GAME_ID) + 1;
        var node = Stage.Templates.Instantiate(G00303.PREFAB);
        var dialog = node?.GetBehaviour<G00303>();
        dialog?.Load(config.ID, config.Next, config.G003, config.Award, 10 * config.Target);
        dialog?.IsShowAward(first);
        m_model.SaveScore();
        m_model.mask_isVictory = true;
        if (node is null) return;
        if (DialogManager.GetInstance() is { } manager) manager.show(node, true);
        else node.Destroy();
    }

    // ---------------------------------------------------------------- guide hand

    private static readonly (int Start, (int Cell, float Seconds)[] Moves)[] s_hand =
    [
        (19, [(24, 0.4f), (20, 1.4f), (15, 0.3f)]),
        (16, [(6, 0.5f), (8, 0.5f)]),
        (13, [(14, 0.4f), (4, 0.8f), (0, 1.3f), (10, 0.6f)]),
        (12, [(17, 0.4f), (18, 0.5f)]),
    ];

    public void PlayHandAnimation(int idx)
    {
        if (idx < 0 || idx >= s_hand.Length || guide_finger is null)
        {
            StopHandAnimation();
            return;
        }
        m_hand?.Kill();
        guide_finger.KillTweens();
        guide_finger.SetActive(true);
        var (start, moves) = s_hand[idx];
        var sequence = Stage.Tweens.Sequence().AppendCallback(() => guide_finger.LocalPosition = HandAt(start));
        foreach (var (cell, seconds) in moves) sequence.Append(guide_finger.LocalMoveTo(HandAt(cell), seconds).SetEase(Ease.Linear));
        m_hand = sequence.AppendInterval(0.2f).SetTarget(guide_finger).SetLoops(-1);
    }

    public void StopHandAnimation()
    {
        m_hand?.Kill();
        m_hand = null;
        if (guide_finger is null) return;
        guide_finger.KillTweens();
        guide_finger.SetActive(false);
    }

    /// <summary>The guide's step whose hand plays, or −1.</summary>
    public int HandStep => guide_finger is { ActiveSelf: true } ? m_model.mask_isInGuide : -1;

    // The finger lives beside the layers in the board's space: the tip rests on the cell's centre.
    private Vector2 HandAt(int cell) => m_model.GetCellCentre(cell) - fingerTip;

    // ---------------------------------------------------------------- return

    public void OnClickReturn(GameList obj)
    {
        // A solved board finishes its wave and records the result before anything else happens to it.
        if (m_victoryStarted || m_model.m_map_config is not { } config) return;
        var pause = Frontend.Utils.ShowPause(config.Level,
            () =>
            {
                var lv = config.G003;
                m_model.DestroyMap();
                GlobalEventHandle.EmitDoRefreshCheckPoint(lv);
                var gm = GM.GetInstance();
                gm.SetSavedGameID(0);
                gm.ResetConsumeCount();
                gm.GameId = 0;
                GlobalEventHandle.EmitDoGoHome();
                GlobalEventHandle.EmitClickPageButtonHandle(MainScene.MAIN, 0);
                obj?.HideTopBtn();
            },
            () =>
            {
                GM.GetInstance().SetSavedGameID(M00301.GAME_ID);
                m_model.DestroyMap();
                m_model.StartNewGame(config.ID);
            },
            null);
        pause?.SetTitle(TXT_PAUSE_TITLE);
        pause?.SetValueText(PuzzleNumber(config));
    }
}
