using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Timing;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// The screen of Game 01. It shows the model's board as 25 pooled cell views and turns every report
/// of the model into an animation; when an animation ends it calls the model's next step, so this
/// screen sets the pace of a move: merge, fall and refill, cascade, heart, end of game. The player's
/// side (lives, drag and tap, props, guide, idle offer) is in the other half of this class.
/// </summary>
public sealed partial class G001 : Behaviour
{
    public const string PREFAB = "Prefabs/G001";
    public const string PREFAB_NEW_NUMBER = "Prefabs/G00104";
    public const float AD_FIRST_DELAY = 80f;
    public const float AD_RETRY_DELAY = 10f;

    public static G001? Instance;

    private readonly M001 m_model;
    private readonly BlockPool<G00101> m_pool;
    private readonly Action<List<int>, int> m_onDelete;
    private readonly Action<List<sDropData>, List<int>> m_onDrop;
    private readonly Action m_onRefresh;
    private readonly Action<int> m_onNewNumber;
    // Handed to a tween on every fall and every combo: made once.
    private readonly Action m_afterDrop;
    private readonly Action m_afterMergeMoves;
    private readonly Action m_hideDouble;

    public Node gameBox = null!;
    public List<G00101?> blocks = new();
    public Label txt_score = null!;
    public Label? txt_best;
    public Image m_img_double = null!;
    public Node m_img_heart = null!;
    public int m_dobleTotal;

    /// <summary>The node the screen's own coordinates refer to ("the screen's local space").</summary>
    public Node screen = null!;

    // The in-game ad break, on the stage's timers: the check, then the notice's 2.5 s before the ad.
    // One of the two waits at a time; it holds still while the screen is hidden (the player is home).
    private readonly Action m_checkAdBreak;
    private readonly Action m_showAdBreak;
    private DelayedCall? m_adCall;
    private Action? m_adAction;
    private double m_adDue;
    private float m_adLeftWhenHidden = -1f;

    /// <summary>The rolling number on <see cref="txt_score"/>.</summary>
    public OverlayNumber m_scoreRoll = null!;

    public G001(M001 model)
    {
        m_model = model;
        // The model this screen shows is the game's: the saved-game slot and the dialogs reach it by the model's instance.
        M001.SetInstance(model);
        m_pool = new BlockPool<G00101>(stage =>
        {
            var block = G00101.Create(stage);
            block.model = model;
            block.pool = m_pool;
            return block;
        });
        m_onDelete = Delete;
        m_onDrop = Drop;
        m_onRefresh = RefreshMap;
        m_onNewNumber = PlayNewNumber;
        m_afterDrop = AfterDrop;
        m_afterMergeMoves = AfterMergeMoves;
        m_hideDouble = () => m_img_double.SetActive(false);
        m_checkAdBreak = CheckAdBreak;
        m_showAdBreak = MyFunction;
        // Completions of steps that come all game long (a placement, a heart, a prop), made with the
        // screen: made at their first use, each would cost that frame a delegate.
        m_runAdAction = RunAdAction;
        m_headArrived = HeadArrived;
        m_placeNow = PlaceNow;
        m_heartPulse = HeartPulse;
        m_heartLanded = HeartLanded;
        m_heartFaded = HeartFaded;
        m_startProp = StartProp;
        m_propEffect = PropEffect;
        m_propFlightEnded = PropFlightEnded;
        m_afterPropEffect = AfterPropEffect;
    }

    public M001 Model => m_model;

    /// <summary>The screen's cell views and score popups.</summary>
    public BlockPool<G00101> Pool => m_pool;


    protected override void Start()
    {
        m_model.Start();
        Instance = this;
        Node.AddBehaviour(new MergeKeys(this));
        WarmPools();
        LoadUI();
        LoadBlock();
        InitEvent();
        runGuide();
        CallMyFunction(AD_FIRST_DELAY);
        ResumePendingStep();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        m_model.DoRefreshHandle -= m_onRefresh;
        m_model.DoDeleteHandle -= m_onDelete;
        m_model.DoDropHandle -= m_onDrop;
        m_model.DoCompMaxNumber -= m_onNewNumber;
        GlobalEventHandle.CancelProps -= m_onCancelProps;
    }

    public void LoadUI()
    {
        RefreshScore(false);
        InitLife();
        m_img_heart.SetActive(false);
    }

    /// <summary>One cell view per non-empty cell; a board saved mid-move has empty cells still to fall into.</summary>
    public void LoadBlock()
    {
        blocks.Clear();
        for (var row = 0; row < M001.CONSTANT_MAP_ROW; row++)
        {
            for (var col = 0; col < M001.CONSTANT_MAP_COL; col++)
            {
                var number = m_model.GetNumber(row, col);
                blocks.Add(number == 0 ? null : CreateBlock(number, m_model.GetIndex(row, col)));
            }
        }
    }

    private G00101 CreateBlock(int number, int index) => m_pool.CreateBlock(number, index, gameBox);

    public void InitEvent()
    {
        m_onCancelProps ??= CancelProp;
        GlobalEventHandle.CancelProps -= m_onCancelProps;
        GlobalEventHandle.CancelProps += m_onCancelProps;
        m_model.DoRefreshHandle += m_onRefresh;
        m_model.DoDeleteHandle += m_onDelete;
        m_model.DoDropHandle += m_onDrop;
        m_model.DoClickBlock += OnClickBlock;
        m_model.DoFillLife += InitLife;
        m_model.DoCompMaxNumber += m_onNewNumber;
        m_model.OnRandomHeartHandle = OnRandomHeart;
        m_model.OnUseHeartHandle = UseHeart;
    }

    /// <summary>A resumed board goes on with the step it was saved before, as if its animation had just ended.</summary>
    private void ResumePendingStep()
    {
        m_model.PendingStep.Resume(
            fall: m_model.Down,
            mergeEnded: () =>
            {
                AddNewLife(null);
                m_model.Down();
            },
            fallEnded: () =>
            {
                m_model.IsPlaying = false;
                m_model.AutoDelete();
            });
        GameOver();
    }

    /// <summary>A new game: every cell view back to the pool, every life item gone, all built again.</summary>
    public void RefreshMap()
    {
        // A new game during the guided first move deals the guided board again, and its guide.
        ToMask(m_transformList, "", true, System.Numerics.Vector3.Zero);
        m_figner.KillTweens();
        foreach (var block in blocks) m_pool.FreeBlock(block);
        blocks.Clear();
        for (var i = 0; i < bloodList.Count; i++)
        {
            bloodList[i]?.Free();
            bloodList[i] = null;
        }
        m_img_heart.KillTweens();
        LoadBlock();
        LoadUI();
        runGuide();
    }

    // ---------------------------------------------------------------- score

    public void RefreshScore(bool isAni)
    {
        if (isAni)
        {
            m_scoreRoll.setNum(m_model.Score);
            return;
        }
        m_scoreRoll.Reset();
        m_scoreRoll.setNum(m_model.Score);
        txt_score.Text = FormatScore(m_model.Score);
        RefreshBest();
    }

    public const string SCORE_FORMAT = "{0:0,00}";

    /// <summary>"{0}" below 1000, digits grouped by thousands from 1000 on, as the rolling number writes it.</summary>
    public static string FormatScore(int score) => OverlayNumber.Format(score, SCORE_FORMAT);

    // A new record rolls up with the score instead of jumping ahead of it; the text is made only
    // when the value shown changes.
    private int m_bestShown = -1;

    private void RefreshBest()
    {
        if (txt_best is null) return;
        // While a new record rolls, the best score waits for the roll to end rather than write a second text every frame.
        if (m_model.MaxScore == m_model.Score && m_scoreRoll.startNumber != m_scoreRoll.endNumber) return;
        var best = m_model.MaxScore;
        if (best == m_bestShown) return;
        m_bestShown = best;
        // A player past their best raises it at the end of every roll: shown without a string.
        OverlayNumber.Show(txt_best, best, SCORE_FORMAT);
    }


    protected override void Update(float deltaTime)
    {
        RefreshBest();
        UpdateIdleOffer(deltaTime);
    }

    // ---------------------------------------------------------------- merge, fall, refill

    /// <summary>Every removed cell slides one cell along its path towards the target, farthest first.</summary>
    public void Delete(List<int> list, int index)
    {
        AudioManager.GetInstance().PlayEffect("sound_eff_clear_1");
        m_dobleTotal += 1;
        // The sequence belongs to the screen: a cell's kill when it is pooled must not stop the merge.
        // Nothing keeps it, so it and its slides are recycled when it ends.
        var moves = Tweens.Sequence().SetTarget(Node).SetRecyclable();
        MergeSlides.Add(moves, FindPath(list, index), blocks, m_mergePaths.Board, m_pool);
        m_mergeIndex = index;
        moves.AppendInterval(0.1f).AppendCallback(m_afterMergeMoves);
        m_model.IsPlaying = true;
        RefreshScore(true);
    }

    // The merge cell of the merge being animated (one at a time: the model is busy until it ends).
    private int m_mergeIndex = -1;

    private void AfterMergeMoves()
    {
        var index = m_mergeIndex;
        m_mergeIndex = -1;
        PlayDoubleAni();
        var cell = index >= 0 ? blocks[index] : null;
        cell?.setNum(m_model.GetNumber(index));
        AddNewLife(cell);
        m_model.Down();
    }

    private readonly MergePaths m_mergePaths = new(new BoardGrid(M001.CONSTANT_MAP_ROW, M001.CONSTANT_MAP_COL));

    /// <summary>The shortest path of every other cell of the group to the merge cell, inside the group, longest first: the screen's lists, refilled by the next merge's search.</summary>
    public List<PathRDM> FindPath(List<int> list, int index) => m_mergePaths.Find(list, index);

    /// <summary>The columns fall and new numbers drop in from above the board, then the cascade check.</summary>
    public void Drop(List<sDropData> dropList, List<int> newList)
    {
        var moves = Tweens.Sequence().SetTarget(Node).SetRecyclable();
        foreach (var d in dropList)
        {
            var v = blocks[d.srcIdx];
            blocks[d.srcIdx] = null;
            blocks[d.dstIdx] = v;
            if (v is null) continue;
            v.index = d.dstIdx;
            moves.Insert(0f, v.Move(d.dstIdx));
        }
        for (var c = 0; c < M001.CONSTANT_MAP_COL; c++)
        {
            var k = 0;
            foreach (var index in newList)
            {
                if (M001.GetColOf(index) != c) continue;
                var block = CreateBlock(m_model.GetNumber(index), index);
                block.SetPosition(k + M001.CONSTANT_MAP_ROW, c);
                blocks[index] = block;
                moves.Insert(0f, block.Move(index));
                k += 1;
            }
        }
        // A fall with nothing to move still takes its pause, so every step of a move has a beat.
        if (moves.Duration < 0.3f) moves.AppendInterval(0.3f - moves.Duration);
        moves.AppendInterval(0.2f).AppendCallback(m_afterDrop);
        m_model.IsPlaying = true;
    }

    private void AfterDrop()
    {
        m_model.IsPlaying = false;
        m_model.AutoDelete();
        GameOver();
    }

    // ---------------------------------------------------------------- combo, heart, new best

    /// <summary>The combo badge, from the second merge of one move on.</summary>
    public void PlayDoubleAni() => ComboBadge.Play(m_img_double, m_dobleTotal, m_hideDouble);

    // A heart is a few merges in a hundred all game long: its animations reuse one cell copy and
    // completions made once. One heart at a time: the model holds a single heart cell.
    private readonly Action m_heartPulse, m_heartLanded, m_heartFaded;
    private G00101? m_heartCopy;
    private int m_heartCell = -1;

    /// <summary>A heart was granted: it appears over the merged cell and pulses until the cascade ends.</summary>
    public void OnRandomHeart()
    {
        m_img_heart.KillTweens();
        m_img_heart.SetActive(true);
        m_img_heart.WorldPosition = gameBox.LocalToWorld(G00101.GetToPosition(m_model.HeartIndex));
        m_img_heart.LocalScale = new Vector2(0.2f);
        Tweens.Sequence().SetRecyclable()
            .Append(m_img_heart.ScaleTo(1.1f, 0.5f))
            .Append(m_img_heart.ScaleTo(1f, 0.3f))
            .SetMotion(MotionKind.Entrance)
            .SetTarget(m_img_heart)
            .OnComplete(m_heartPulse);
    }

    private void HeartPulse() =>
        m_img_heart.ScaleTo(1.1f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetMotion(MotionKind.Decorative).SetRecyclable();

    /// <summary>The heart jumps onto the smallest cell, which goes up by one.</summary>
    public void UseHeart(int idx)
    {
        m_img_heart.KillTweens();
        m_img_heart.LocalScale = Vector2.One;
        m_heartCell = idx;
        m_img_heart.JumpTo(gameBox.LocalToWorld(G00101.GetToPosition(idx)), 40f, 1, 0.5f).SetRecyclable().OnComplete(m_heartLanded);
    }

    private void HeartLanded()
    {
        var idx = m_heartCell;
        var cell = blocks[idx];
        cell?.setNum(m_model.GetNumber(idx));
        m_img_heart.SetActive(false);
        AudioManager.GetInstance().PlayEffect("sound_eff_click_1");
        var copy = HeartCopy();
        copy.Node.SetActive(true);
        copy.Init(m_model.GetNumber(idx), idx);
        copy.RemoveClick();
        copy.Node.SetAsLastSibling();
        copy.Node.ScaleTo(1.5f, 0.5f).SetMotion(MotionKind.Decorative).SetRecyclable();
        copy.FadeOut().SetRecyclable().OnComplete(m_heartFaded);
        GameOver();
    }

    private void HeartFaded()
    {
        m_model.HeartIndex = -1;
        m_heartCell = -1;
        m_model.AutoDelete();
        m_heartCopy?.Node.SetActive(false);
        // The cascade may have ended with this heart: the end-of-game check is owed here too.
        GameOver();
    }

    // The cell that swells and fades over the raised cell: outside the pool, made once and hidden between hearts.
    private G00101 HeartCopy()
    {
        if (m_heartCopy is { Node.IsDestroyed: false } made) return made;
        var copy = G00101.Create(gameBox.Stage!);
        copy.Node.SetParent(gameBox, worldPositionStays: false);
        copy.Node.Touchable = Touchable.Disabled;
        copy.Node.SetActive(false);
        return m_heartCopy = copy;
    }

    // The banner is made before play (hidden) and shown again for every new best number.
    private readonly NewNumberPopup m_newNumber = new(PREFAB_NEW_NUMBER, holdSeconds: 1f);

    /// <summary>The banner of a new best number of 6 or more.</summary>
    public void PlayNewNumber(int number) => m_newNumber.Show(Stage, screen)?.FindBehaviour<G00101>("prefab_max")?.setNum(number);

    // ---------------------------------------------------------------- end of game, return, ad break

    /// <summary>Opens the game-over dialog once the last life is gone and the board is at rest.</summary>
    public void GameOver()
    {
        if (m_model.IsPlaying || m_model.HeartIndex != -1 || !m_model.IsGameOver()) return;
        m_markTips = false;
        if (m_model.FinishCount < 1000)
        {
            m_model.FinishCount += 1;
            var finish = Stage.Templates.Instantiate<Finish>(Finish.PREFAB);
            if (finish is null) return;
            finish.Load(M001.GAME_ID, m_model.GetMapMaxNumber());
            ShowDialog(finish.Node, true);
            AdmobAdsScript.instance?.ShowInterstitialAd();
            return;
        }
        var results = Stage.Templates.Instantiate<G00102>(G00102.PREFAB);
        if (results is null) return;
        results.Load(m_model.Score, m_model.MaxScore);
        ShowDialog(results.Node, true);
    }

    /// <summary>The game list's return button: the pause dialog, unless a step is being animated.</summary>
    public void OnClickReturn(GameList gameList)
    {
        if (m_model.IsPlaying) return;
        m_markTips = false;
        ShowPause(m_model.Score,
            home: () =>
            {
                ClearRun();
                m_model.Score = 0;
                GlobalEventHandle.EmitDoGoHome();
                GlobalEventHandle.EmitClickPageButtonHandle("main", 0);
                HideTopButtons(gameList);
            },
            refresh: () =>
            {
                ClearRun();
                m_model.Score = 0;
                m_model.StartNewGame();
                m_tips_time = 0f;
                m_markTips = true;
            },
            resume: () => m_markTips = true);
    }

    /// <summary>
    /// Forgets the running game in the profile (no saved game, no current score, revives at their
    /// first price) and counts it if it was played; before the model's score is cleared.
    /// </summary>
    internal static void ClearRun()
    {
        var model = M001.GetInstance();
        GameEnd.Leave(M001.GAME_ID, model.Score, model.GetMapMaxNumber());
    }

    /// <summary>Checks for an ad break <paramref name="delay"/> seconds from now (a wait already running is replaced).</summary>
    public void CallMyFunction(float delay) => WaitForAd(m_checkAdBreak, delay);

    private void CheckAdBreak()
    {
        if (InGameAd.instance?.isAdReadytoDisplay() == true)
        {
            if (InGameAd.instance.AdBreakShow is { } notice) notice.Visible = true;
            WaitForAd(m_showAdBreak, 2.5f);
        }
        else
        {
            CallMyFunction(AD_RETRY_DELAY);
        }
    }

    private void WaitForAd(Action action, float delay)
    {
        m_adAction = action;
        m_adDue = Stage.Time + delay;
        // The check comes back every ten seconds all game long: one handle and one completion serve
        // every wait, and the completion runs the action of the wait it ends (a new wait moves the
        // old one's time).
        if (m_adCall is null) m_adCall = Invoke(m_runAdAction, delay);
        else Stage.Timers.Again(m_adCall, delay);
    }

    private readonly Action m_runAdAction;

    private void RunAdAction() => m_adAction?.Invoke();

    protected override void OnDisable()
    {
        if (m_adCall is not { IsPending: true } call || m_adAction is null) return;
        call.Cancel();
        m_adLeftWhenHidden = Math.Max(0f, (float)(m_adDue - Stage.Time));
    }

    protected override void OnEnable()
    {
        if (m_adLeftWhenHidden < 0f || m_adAction is null) return;
        var left = m_adLeftWhenHidden;
        m_adLeftWhenHidden = -1f;
        WaitForAd(m_adAction, left);
    }

    public void MyFunction()
    {
        if (InGameAd.instance is not { } ad) return;
        if (ad.AdBreakShow is { } notice) notice.Visible = false;
        ad.ShowInterstitialAd();
    }

    /// <summary>The in-game ad closed: the next break comes 80 s later.</summary>
    public void RecallAd() => CallMyFunction(AD_FIRST_DELAY);

    /// <summary>Seconds until the next ad-break check; −1 while none is scheduled (for tests).</summary>
    public float AdCheckIn =>
        m_adAction != m_checkAdBreak ? -1f
        : m_adCall is { IsPending: true } ? (float)(m_adDue - Stage.Time)
        : m_adLeftWhenHidden;
}
