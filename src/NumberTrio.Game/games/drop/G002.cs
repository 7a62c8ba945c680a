using System.Globalization;
using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Games.Drop;

/// <summary>
/// The screen of Game 02. It shows the model's board as pooled blocks, lets the whole board
/// descend towards the end line (every shot and merge pushes it back up), and turns every report
/// of the model into an animation whose end calls the model's next step: flight, merge, closing of
/// gaps, cascade. Reaching the line ends the game. The player's side (shots, the launch bar, props,
/// the guide, return and revive) is in the other half of this class.
/// </summary>
public sealed partial class G002 : Behaviour
{
    public const string PREFAB = "Prefabs/G002";
    public const string PREFAB_NEW_NUMBER = "Prefabs/G00204";
    public const string SCORE_FORMAT = "{0:0,00}";
    public const float BOARD_HEIGHT = M002.CONSTANT_MAP_ROW * M002.CONSTANT_CELL_HEIGHT;
    /// <summary>Game-overs that open the game-over dialog before the results open directly.</summary>
    public const int FINISH_LIMIT = 1000;
    /// <summary>A block this close above the end line counts as on it.</summary>
    public const float END_TOLERANCE = 0.55f;
    /// <summary>The game-over dialog's title and message in this game.</summary>
    public const string TXT_GAME_OVER_TITLE = "TXT_NO_30505";
    public const string TXT_GAME_OVER_MESSAGE = "TXT_NO_30506";

    public static G002? Instance;

    private readonly M002 m_model;
    private readonly BlockPool<G00201> m_pool;
    private readonly Action<List<int>, int> m_onDelete;
    private readonly Action<List<sDropData>, List<int>> m_onDrop;
    private readonly Action m_onRefresh;
    private readonly Action m_onNullDelete;
    private readonly Action<int> m_onNewNumber;
    private readonly Action m_afterDrop;
    private readonly Action m_afterMergeMoves;
    private readonly Action m_backDone;
    private readonly Action m_hideDouble;
    private readonly Action m_onCancelProps;

    // Layout-bound parts (the template sets them).
    public Node screen = null!;
    public Node m_field = null!;
    public Node m_map = null!;
    public Node m_mask = null!;
    public Node m_objEndPos = null!;
    public Node m_launchBar = null!;
    public List<Node> bloodPosList = new();
    public Node m_pannel_props = null!;
    public Node m_img_coin = null!;
    public Label m_txt_tips = null!;
    public Label txt_score = null!;
    public Label? txt_best;
    public OverlayNumber m_scoreRoll = null!;
    public Node m_img_finger = null!;
    public Node m_img_double = null!;

    // State.
    public List<G00201?> blocks = new(new G00201?[M002.CONSTANT_MAP_ROW * M002.CONSTANT_MAP_COL]);
    public List<G00201?> bloodList = [null, null, null, null, null];
    public List<object> m_tranformObjs = new();
    public float m_downSpeed = 10f;
    public float m_backLength = 50f;
    public float m_deleteBackLength = 100f;
    public float m_upSpeed = 500f;
    public bool m_isBack;
    public float m_backTotal;
    public int m_dobleTotal;
    public Vector3 m_saveFingerPos;
    public int m_step;
    public string[] m_data_tiptxts = ["TXT_NO_50011", "TXT_NO_50033", "TXT_NO_50034", "TXT_NO_50035"];

    // Where the running push-back ends (board area's local y).
    private float m_backTarget;
    // The merge cell of the merge being animated.
    private int m_mergeIndex = -1;
    // A prop's explosion plays before the gaps close.
    private float m_dropDelay;

    public G002(M002 model)
    {
        m_model = model;
        m_pool = new BlockPool<G00201>(stage =>
        {
            var block = G00201.Create(stage);
            block.model = model;
            block.pool = m_pool;
            return block;
        });
        // The model this screen shows is the game's: the saved-game slot and the dialogs reach it by the model's instance.
        M002.SetInstance(model);
        m_onDelete = Delete;
        m_onDrop = Drop;
        m_onRefresh = RefreshMap;
        m_onNullDelete = OnNullDelete;
        m_onNewNumber = PlayNewNumber;
        m_afterDrop = AfterDrop;
        m_afterMergeMoves = AfterMergeMoves;
        m_backDone = BackDone;
        m_hideDouble = () => m_img_double.SetActive(false);
        m_shotLanded = ShotLanded;
        m_onCancelProps = CancelProp;
    }

    public M002 Model => m_model;

    /// <summary>The screen's block and score pop-up pool.</summary>
    public BlockPool<G00201> Pool => m_pool;


    /// <summary>Whether a step is being animated (input waits).</summary>
    public bool IsBusy => m_model.isPlaying;

    protected override void Awake()
    {
        m_field.AddBehaviour(new PointerListener { Down = OnTouchMap });
        m_launchBar.AddBehaviour(new PointerListener { Down = OnTouchStartBox, Drag = OnTouchMoveBox, Up = onTouchEndBox });
        m_field.AddBehaviour(new DropKeys(this));
    }

    protected override void Start()
    {
        m_model.Start();
        Instance = this;
        // A full board and the launch block, and a few more for the blocks in flight.
        m_pool.WarmPool(m_map, (M002.CONSTANT_MAP_ROW * M002.CONSTANT_MAP_COL) + 4);
        // Each block's landing, and the score pop-ups of a cascade, made before play too.
        foreach (var block in m_pool.Pooled) LandingOf(block);
        if (m_pool.PeekPooled()?.prefabScore is { } template && m_map.Parent is { } board) m_pool.WarmScorePopups(template, board, 16);
        // A cascade's slides, closing gaps and floating points at once.
        Stage.Tweens.Reserve(properties: 160, sequences: 40);
        m_newNumber.Get(Stage, screen);
        Warmup.WakeHidden(m_img_double);
        // A hammer clears three rows.
        ParticlesControl.GetInstance()?.ReserveExplosions(3 * M002.CONSTANT_MAP_COL);
        LoadUI();
        LoadBlock();
        InitEvent();
        OnRandomCoin();
        ResumePendingStep();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        m_model.DoRefreshHandle -= m_onRefresh;
        m_model.DoDeleteHandle -= m_onDelete;
        m_model.DoDropHandle -= m_onDrop;
        m_model.DoNullDelete -= m_onNullDelete;
        m_model.DoCompMaxNumber -= m_onNewNumber;
        GlobalEventHandle.CancelProps -= m_onCancelProps;
    }

    /// <summary>Score, the current number on the launch bar, the tip, the board's position and the guide.</summary>
    public void LoadUI()
    {
        RefreshScore(false);
        InitLife();
        if (!Stage.Tweens.IsTweening(m_txt_tips))
        {
            m_txt_tips.LocalScale = Vector2.One;
            m_txt_tips.ScaleTo(0.95f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetMotion(MotionKind.Decorative);
        }
        ShowTip(m_model.m_isFinishGuide ? m_data_tiptxts[0] : m_data_tiptxts[Math.Min(m_step, m_data_tiptxts.Length - 1)]);
        var saved = GM.GetInstance().GetSavedPos();
        // A stored position above the start or below a full descent is not one this screen wrote.
        var y = Math.Clamp(saved.Y, -BOARD_HEIGHT, 0f);
        m_map.LocalPosition = new Vector2(0f, y);
        m_mask.LocalPosition = new Vector2(0f, y + BOARD_HEIGHT);
        m_backTarget = y;
        // A new game has just saved the start height: reported before the next frame, as a push-back is.
        Platform.Services.Probe?.DropBoard(Stage.FrameCount, y, y, m_downSpeed, false);
        m_saveFingerPos = new Vector3(FingerRest, 0f);
        if (!m_model.m_isFinishGuide) PlayFinger();
        else StopFinger();
    }

    private Vector2 m_fingerRest;
    private bool m_fingerRestKnown;

    // The finger's first rest point is where the template put it.
    private Vector2 FingerRest
    {
        get
        {
            if (!m_fingerRestKnown)
            {
                m_fingerRest = m_img_finger.LocalPosition;
                m_fingerRestKnown = true;
            }
            return m_fingerRest;
        }
    }

    /// <summary>The current number's block over the middle launch position.</summary>
    public void InitLife()
    {
        for (var slot = 0; slot < bloodList.Count; slot++)
        {
            m_pool.FreeBlock(bloodList[slot]);
            bloodList[slot] = null;
            var value = m_model.bloodList.Count > slot ? m_model.bloodList[slot] : 0;
            if (value == 0) continue;
            var block = m_pool.CreateBlock(value, 0, bloodPosList[slot]);
            block.Node.LocalPosition = Vector2.Zero;
            block.Node.Touchable = Touchable.Disabled;
            bloodList[slot] = block;
        }
    }

    private G00201? LaunchBlock => bloodList[M002.CURRENT_SLOT];

    /// <summary>One block per non-empty cell.</summary>
    public void LoadBlock()
    {
        for (var i = 0; i < blocks.Count; i++)
        {
            var number = m_model.GetNumber(i);
            blocks[i] = number == 0 ? null : m_pool.CreateBlock(number, i, m_map);
        }
    }

    public void InitEvent()
    {
        m_model.DoRefreshHandle += m_onRefresh;
        m_model.DoDeleteHandle += m_onDelete;
        m_model.DoDropHandle += m_onDrop;
        m_model.DoNullDelete += m_onNullDelete;
        m_model.DoCompMaxNumber += m_onNewNumber;
        m_model.DoClickBlock = OnClickBlock;
        m_model.DoVedioRefresh = UseVedioRefresh;
        m_model.OnRandomCoinHandle = OnRandomCoin;
        // The back key on the main scene's prop overlay drops the selected prop.
        GlobalEventHandle.CancelProps -= m_onCancelProps;
        GlobalEventHandle.CancelProps += m_onCancelProps;
    }

    /// <summary>A resumed board goes on with the step it was saved before, as if its animation had just ended.</summary>
    private void ResumePendingStep()
    {
        switch (m_model.PendingStep)
        {
            case PendingStep.Down:
            case PendingStep.DownAndLife:
                m_model.Down();
                break;
            case PendingStep.Cascade:
                m_model.isPlaying = false;
                m_model.AutoDelete();
                break;
        }
    }

    /// <summary>A new game: every block back to the pool and everything shown again from the model.</summary>
    public void RefreshMap()
    {
        CancelProp();
        m_heldByPause = m_heldByDialog = false;
        m_aiming = false;
        HidePreview();
        Stage.Tweens.Kill(Node);
        m_map.KillTweens();
        m_mask.KillTweens();
        m_isBack = false;
        m_backTotal = 0f;
        m_dropDelay = 0f;
        m_mergeIndex = -1;
        for (var i = 0; i < blocks.Count; i++)
        {
            m_pool.FreeBlock(blocks[i]);
            blocks[i] = null;
        }
        foreach (var flying in m_flying) m_pool.FreeBlock(flying);
        m_flying.Clear();
        m_img_double.KillTweens();
        m_img_double.SetActive(false);
        if (!m_model.m_isFinishGuide) m_step = 0;
        LoadUI();
        LoadBlock();
        OnRandomCoin();
    }

    // ---------------------------------------------------------------- score

    public void RefreshScore(bool isAni)
    {
        if (isAni)
        {
            m_scoreRoll.setNum(m_model.m_score);
            return;
        }
        m_scoreRoll.Reset();
        m_scoreRoll.SetStartNumber(m_model.m_score);
        m_bestShown = -1;
        RefreshBest();
    }

    private int m_bestShown = -1;

    private void RefreshBest()
    {
        if (txt_best is null) return;
        // A new record rolls up with the score rather than jumping ahead of it.
        if (m_model.m_maxScore == m_model.m_score && m_scoreRoll.startNumber != m_scoreRoll.endNumber) return;
        var best = m_model.m_maxScore;
        if (best == m_bestShown) return;
        m_bestShown = best;
        // A player past their best raises it at the end of every roll: shown without a string.
        OverlayNumber.Show(txt_best, best, G001.SCORE_FORMAT);
    }

    // ---------------------------------------------------------------- descent and end of game

    /// <summary>Whether the board descends this frame.</summary>
    public bool IsDescending =>
        m_model.m_isStart && !m_model.m_isPuase && !m_model.m_isGameOver && m_model.m_isFinishGuide && !m_isBack;

    protected override void Update(float deltaTime)
    {
        RefreshBest();
        var descending = IsDescending;
        if (descending) DownMap(deltaTime);
        Platform.Services.Probe?.DropBoard(Stage.FrameCount, m_map.LocalPosition.Y, BoardRestY, m_downSpeed, descending);
        if (m_aiming) UpdatePreview();
    }

    /// <summary>The board and the ceiling come down; the position is saved and the end line checked.</summary>
    public void DownMap(float deltaTime)
    {
        var step = m_downSpeed * deltaTime;
        var y = m_map.LocalPosition.Y - step;
        m_map.LocalPosition = new Vector2(m_map.LocalPosition.X, y);
        m_mask.LocalPosition = new Vector2(m_mask.LocalPosition.X, m_mask.LocalPosition.Y - step);
        m_backTarget = y;
        SavePosition();
        GameOver();
    }

    // The board only ever moves up and down: its x stays as the start and the push-backs wrote it.
    private void SavePosition() => GM.GetInstance().SaveGame("", "", GM.KEEP_POS, m_map.LocalPosition.Y);

    /// <summary>The board has reached the end line: a block on it, or the ceiling all the way down.</summary>
    public bool HasReachedEnd()
    {
        if (m_mask.LocalPosition.Y <= 0f) return true;
        return FirstBlockAtEnd() >= 0;
    }

    /// <summary>The first cell, in cell order, whose block is on or below the end line; −1 for none.</summary>
    public int FirstBlockAtEnd()
    {
        var line = m_objEndPos.WorldPosition.Y + END_TOLERANCE;
        for (var i = 0; i < blocks.Count; i++)
        {
            if (blocks[i] is { } block && block.Node.WorldPosition.Y <= line) return i;
        }
        return -1;
    }

    /// <summary>Ends the game when the board has reached the end line and no step is animated.</summary>
    public void GameOver()
    {
        if (m_model.isPlaying || !HasReachedEnd()) return;
        m_model.m_isStart = false;
        m_model.m_isGameOver = true;
        m_aiming = false;
        HidePreview();
        if (m_model.m_finishCount < FINISH_LIMIT)
        {
            m_model.m_finishCount += 1;
            var finish = Stage.Templates.Instantiate<Finish>(Finish.PREFAB);
            if (finish is null) return;
            finish.Load(M002.GAME_ID, m_model.GetMapMaxNumber());
            G001.ShowDialog(finish.Node, true);
            AdmobAdsScript.instance?.ShowInterstitialAd();
            return;
        }
        ShowResults();
    }

    /// <summary>The results dialog of this game, over everything, the back key ignored.</summary>
    public void ShowResults()
    {
        var results = Stage.Templates.Instantiate<G00203>(G00203.PREFAB);
        if (results is null) return;
        results.Load(m_model.m_score, m_model.m_maxScore);
        G001.ShowDialog(results.Node, true);
    }

    /// <summary>
    /// Pushes the board back up: 770 for a revive, the shot's or the merge's length otherwise. A
    /// push-back that starts while another runs adds to what that one had still to go; the board
    /// never rises above its start.
    /// </summary>
    public void BackMap(int type)
    {
        var amount = type switch { 3 => BOARD_HEIGHT, 1 => m_backLength, _ => m_deleteBackLength };
        var y = m_map.LocalPosition.Y;
        var remaining = m_isBack ? m_backTarget - y : 0f;
        m_backTotal = remaining + amount;
        if (y + m_backTotal > 0f) m_backTotal = -y;
        m_backTarget = y + m_backTotal;
        m_isBack = true;
        // The board is where the push-back ends a tenth of a second from now: that is what a game
        // closed meanwhile resumes at.
        GM.GetInstance().SaveGame("", "", m_map.LocalPosition.X, m_backTarget);
        // The steps that push back run after this frame's report (from animation completions), and
        // their save goes to the file at once: told now, a kill before the next frame is not taken
        // for a save that ran ahead of the screen.
        Platform.Services.Probe?.DropBoard(Stage.FrameCount, m_map.LocalPosition.Y, m_backTarget, m_downSpeed, false);
        m_map.KillTweens();
        m_mask.KillTweens();
        m_map.LocalMoveYTo(m_backTarget, 0.1f).SetRecyclable().OnComplete(m_backDone);
        m_mask.LocalMoveYTo(m_backTarget + BOARD_HEIGHT, 0.1f).SetRecyclable();
    }

    private void BackDone()
    {
        m_backTotal = 0f;
        m_isBack = false;
    }

    /// <summary>Where the board is, or where its running push-back takes it (the board area's local y).</summary>
    public float BoardRestY => m_isBack ? m_backTarget : m_map.LocalPosition.Y;

    // ---------------------------------------------------------------- merge and closing of gaps

    /// <summary>Every other cell of the group slides one cell along its path to the merge cell, farthest first.</summary>
    public void Delete(List<int> list, int index)
    {
        AudioManager.GetInstance().PlayEffect("sound_eff_clear_2");
        m_dobleTotal += 1;
        var moves = Tweens.Sequence().SetTarget(Node).SetRecyclable();
        MergeSlides.Add(moves, FindPath(list, index), blocks, m_mergePaths.Board, m_pool);
        m_mergeIndex = index;
        moves.AppendCallback(m_afterMergeMoves);
        m_model.isPlaying = true;
        RefreshScore(true);
    }

    private void AfterMergeMoves()
    {
        PlayDoubleAni();
        BackMap(2);
        var index = m_mergeIndex;
        m_mergeIndex = -1;
        if (index >= 0) blocks[index]?.setNum(m_model.GetNumber(index));
        m_model.Down();
    }

    private readonly MergePaths m_mergePaths = new(new BoardGrid(M002.CONSTANT_MAP_ROW, M002.CONSTANT_MAP_COL));

    /// <summary>The shortest path of every other cell of the group to the merge cell, inside the group, longest first: the screen's lists, refilled by the next merge's search.</summary>
    public List<PathRDM> FindPath(List<int> list, int index) => m_mergePaths.Find(list, index);

    /// <summary>The numbers close up towards the far end of their columns; the coin climbs with the gaps.</summary>
    public void Drop(List<sDropData> dropList, List<int> newList)
    {
        var delay = m_dropDelay;
        m_dropDelay = 0f;
        var moves = Tweens.Sequence().SetTarget(Node).SetRecyclable();
        if (delay > 0f) moves.AppendInterval(delay);
        foreach (var d in dropList)
        {
            var v = blocks[d.srcIdx];
            blocks[d.srcIdx] = null;
            blocks[d.dstIdx] = v;
            if (v is null) continue;
            v.index = d.dstIdx;
            moves.Insert(delay, v.Move(d.dstIdx));
        }
        ClimbCoin();
        moves.AppendCallback(m_afterDrop);
        m_model.isPlaying = true;
    }

    private void ClimbCoin()
    {
        var coin = m_model.m_coinIndex;
        if (coin < 0) return;
        int col = m_model.GetCol(coin), coinRow = m_model.GetRow(coin);
        for (var row = M002.CONSTANT_MAP_ROW - 1; row > coinRow; row--)
        {
            if (m_model.map[row, col] != 0) continue;
            var to = m_model.GetIndex(row, col);
            m_model.m_coinIndex = to;
            m_img_coin.KillTweens();
            m_img_coin.LocalMoveTo(G00201.GetToPosition(to), 0.3f).SetRecyclable();
            return;
        }
    }

    private void AfterDrop()
    {
        m_model.isPlaying = false;
        m_model.AutoDelete();
        ShowGuide();
        PlayFinger();
    }

    private void OnNullDelete()
    {
        ShowGuide();
        PlayFinger();
    }

    // ---------------------------------------------------------------- coin, combo, new number

    /// <summary>The coin on its cell when the model has one, hidden otherwise.</summary>
    public void OnRandomCoin()
    {
        var coin = m_model.m_coinIndex;
        m_img_coin.KillTweens();
        if (coin < 0)
        {
            m_img_coin.SetActive(false);
            return;
        }
        m_img_coin.LocalPosition = G00201.GetToPosition(coin);
        m_img_coin.SetActive(true);
    }

    /// <summary>The combo badge, from the second merge of one turn on.</summary>
    public void PlayDoubleAni() => ComboBadge.Play(m_img_double, m_dobleTotal, m_hideDouble);

    // The pop-up is made before play (hidden) and shown again for every new highest number.
    private readonly NewNumberPopup m_newNumber = new(PREFAB_NEW_NUMBER, holdSeconds: 0.5f);

    /// <summary>A merge made a new highest number: its block pops up for half a second.</summary>
    public void PlayNewNumber(int number) => m_newNumber.Show(Stage, screen)?.FindBehaviour<G00201>("prefab_max")?.setNum(number);
}
