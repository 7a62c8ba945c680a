/*
 * Drives a guided game as a state machine on m_step. Start builds the board and life queue, and
 * the entrance animation moves step 0 to 1 and opens input. A tap or a drop on the expected column
 * raises the step and sends the head life to a cell. Tween completions then carry the script on:
 * some steps merge through Delete, and Drop raises the step again and brings in the next tiles
 * before Landed reopens input. m_maps with m_blocks, and m_lifes with bloodList, are parallel
 * arrays that must change together.
 */
using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// The scripted tutorial before the first Game 01: six fixed moves on a board of three cells with
/// five fixed lives. It keeps its own tiny board and knows in advance what every move does; it
/// shares only the cell and life widgets with the real game.
/// </summary>
public sealed class G00103 : Behaviour
{
    public const string PAGE = "G00103";
    public const string KEY = "LocalData_guide_game01";
    public const int CONSTANT_MAP_ROW = 5;
    public const int CONSTANT_MAP_COL = 5;
    public const float CONSTANT_CELL_WIDTH = 120f;
    public const float CONSTANT_CELL_HEIGHT = 120f;

    /// <summary>
    /// Steps 1, 3, 4, 6, 8 and 10 wait for a move. OnClick raises the step when the move is made,
    /// and Drop raises it again when new tiles fall; 12 is the end.
    /// </summary>
    public int m_step;
    /// <summary>
    /// True while input is closed: during the entrance, and from each accepted move until its
    /// animations have finished.
    /// </summary>
    public bool m_isPuase = true;
    /// <summary>
    /// Values of the queued lives, head first. 0 marks an empty slot, which AddNewLife looks for.
    /// </summary>
    public int[] m_lifes = [1, 1, 1, 2, -1];
    /// <summary>
    /// Row 0 is the opening board; Drop brings in the later rows. There a 0 means "leave this
    /// column alone", so [3, 0, 3] falls on both sides of the tile already in the middle.
    /// </summary>
    public int[][] m_nextMap = [[0, 1, 0], [1, 0, 1], [3, 1, 0], [3, 0, 3], [2, 0, 2], [2, 0, 2]];
    public int[] m_maps = new int[3];
    public List<G00101?> m_blocks = [null, null, null];
    public Node gameBox = null!;
    public Node bloodBox = null!;
    public List<Node> bloodPosList = new();
    public List<G00105?> bloodList = [null, null, null, null, null];
    public Node m_img_finger = null!;
    public Label m_tips01 = null!;
    public Node m_mask = null!;
    public string[] m_tipTxt = ["TXT_NO_50051"];
    /// <summary>
    /// Offset added to the finger's position, so that it points at a spot from beside it.
    /// </summary>
    public Vector3 m_fingerRect2 = new(100f, -70f, 0f);
    public Button m_btn_skip = null!;
    public Button m_btn_return = null!;
    public Node m_panel_top = null!;

    /// <summary>The key the tip line shows (for tests and the script).</summary>
    public string TipKey => m_tips01.GetBehaviour<LanguageLabel>()?.Key ?? "";

    /// <summary>The key the mask's box shows.</summary>
    public string MaskKey => m_mask.FindBehaviour<LanguageLabel>("txt")?.Key ?? "";

    /// <summary>
    /// Made once, because Update passes it on in every frame.
    /// </summary>
    private readonly Action m_onReturn;

    public G00103()
    {
        m_onReturn = OnClickReturn;
    }

    protected override void Awake()
    {
        m_btn_skip.OnClick.AddListener(OnClickSkip);
        m_btn_return.OnClick.AddListener(OnClickReturn);
    }

    protected override void Start() => LoadUI();

    protected override void OnDestroy()
    {
        // The finger's loops have no end of their own, so they are stopped with the page.
        m_img_finger.KillTweens();
    }

    // The back key closes an open dialog first, else leaves the page the way the return button does.
    protected override void Update(float deltaTime) => Frontend.Utils.BackListener(Node, m_onReturn);

    public void LoadUI()
    {
        // The order matters: InitMap reads the m_maps filled here, and the entrance ends by using
        // the head life that InitLife makes.
        LoadData();
        InitMap();
        InitLife();
        InPageAni();
    }

    /// <summary>
    /// Cloned because moves add to m_maps in place, which would otherwise alter the script's own
    /// row.
    /// </summary>
    public void LoadData() => m_maps = (int[])m_nextMap[m_step].Clone();

    public void InitMap()
    {
        for (var i = 0; i < m_maps.Length; i++)
        {
            if (m_maps[i] == 0) continue;
            // Columns 0, 1 and 2 stand at x = -120, 0 and 120, around the centre of gameBox.
            m_blocks[i] = CreateCell(m_maps[i], i, new Vector2((i * CONSTANT_CELL_WIDTH) - CONSTANT_CELL_WIDTH, 0f));
        }
    }

    private G00101 CreateCell(int value, int index, Vector2 position)
    {
        var cell = Stage.Templates.Instantiate<G00101>(G00101.PREFAB, gameBox)
            ?? throw new InvalidOperationException($"The template {G00101.PREFAB} is not registered.");
        // Init places the cell by the real board's grid and restores its own tap listener, so the
        // position and SetClick must come after it.
        cell.Init(value, index);
        cell.Node.LocalPosition = position;
        cell.SetClick(OnClick);
        return cell;
    }

    public void InitLife()
    {
        for (var slot = 0; slot < m_lifes.Length; slot++)
        {
            if (m_lifes[slot] == 0) continue;
            var item = CreateLife(m_lifes[slot], slot);
            // Overrides the position and scale that G00105.Init has just set, so the life takes
            // the look of its slot.
            item.Node.LocalPosition = bloodPosList[slot].LocalPosition;
            item.Node.LocalScale = bloodPosList[slot].LocalScale;
        }
    }

    private G00105 CreateLife(int value, int slot)
    {
        var item = G00105.Create(Stage, bloodBox, value, slot, OnDownLife, OnDragLife, OnUpLife);
        bloodList[slot] = item;
        return item;
    }

    public void InPageAni()
    {
        SetTipsText("TXT_NO_50043");
        m_mask.SetActive(false);
        m_img_finger.SetActive(false);
        // The resting places are read before both boxes are shifted 500 units outwards, since the
        // tweens must end there.
        var boardHome = gameBox.LocalPosition;
        var lifeHome = bloodBox.LocalPosition;
        gameBox.LocalPosition = boardHome - new Vector2(500f, 0f);
        bloodBox.LocalPosition = lifeHome + new Vector2(500f, 0f);
        Tweens.Sequence()
            .Append(gameBox.LocalMoveTo(boardHome, 1f).SetEase(Ease.OutBack))
            .Join(bloodBox.LocalMoveTo(lifeHome, 1f).SetEase(Ease.OutBack))
            .SetMotion(MotionKind.Entrance)
            .OnComplete(() =>
            {
                OnTouchScreen();
                m_isPuase = false;
            });
    }

    public void OnTouchScreen()
    {
        // Only the first call counts: it opens step 1, where the head life is expected on the
        // middle column.
        if (m_step != 0) return;
        m_step = 1;
        PlayFingerMoveAni(1);
        if (bloodList[0] is { } head) head.m_disableDrag = false;
    }

    /// <summary>The column the current step expects the head life on, or −1 while no move is expected.</summary>
    public int ExpectedColumn => m_step switch
    {
        1 or 6 or 8 or 10 => 1,
        3 => 0,
        4 => 2,
        _ => -1,
    };

    // ---------------------------------------------------------------- life item input

    private void OnDownLife(G00105 obj, PointerEvent e)
    {
        // A press clears m_disableDrag on whichever life was touched, so the handlers themselves
        // must turn away all but the head of the queue.
        if (bloodList[0] != obj) return;
        obj.Node.KillTweens();
        obj.Node.ScaleTo(1f, 0.1f);
        // Moved under the page without a visible jump, because OnDragLife sets its position in the
        // page's coordinates.
        obj.Node.SetParent(Node, worldPositionStays: true);
    }

    private void OnDragLife(G00105 obj, PointerEvent e)
    {
        if (bloodList[0] != obj || m_isPuase) return;
        m_img_finger.SetActive(false);
        // The life rides 100 units above the pointer. OnUpLife tests the life's position, not the
        // pointer's.
        obj.Node.LocalPosition = Node.WorldToLocal(e.WorldPosition) + new Vector2(0f, 100f);
    }

    private void OnUpLife(G00105 obj, PointerEvent e)
    {
        if (bloodList[0] != obj) return;
        var expected = ExpectedColumn;
        if (expected < 0) return;
        var screenPoint = Stage.WorldToScreen(obj.Node.WorldPosition);
        if (gameBox.ContainsScreenPoint(screenPoint))
        {
            var local = gameBox.ScreenToLocal(screenPoint);
            // Shifts x from centre-based to left-based before dividing. In a box 360 wide, x = 0
            // gives 180 / 120, so column 1, and x = -100 gives 80 / 120, so column 0.
            var col = (int)MathF.Floor((local.X + (gameBox.Size.X / 2f)) / CONSTANT_CELL_WIDTH);
            // Needs a real drag: a mere press and release sends the life back to its slot.
            if (col == expected && e.IsDragging)
            {
                OnClick();
                return;
            }
        }
        BackToInitPosition(obj, expected);
    }

    /// <summary>
    /// Returns the head life to slot 0 and locks it until it arrives. The idx is not a slot but the
    /// column the finger demonstration then points to.
    /// </summary>
    public void BackToInitPosition(G00105 obj, int idx)
    {
        obj.m_disableDrag = true;
        obj.Node.KillTweens();
        obj.Node.SetParent(bloodBox, worldPositionStays: true);
        var anchor = bloodPosList[0];
        Tweens.Sequence()
            .Append(obj.Node.LocalMoveTo(anchor.LocalPosition, 0.1f))
            .Join(obj.Node.ScaleTo(anchor.LocalScale, 0.1f))
            .OnComplete(() =>
            {
                obj.m_disableDrag = false;
                PlayFingerMoveAni(idx);
            });
    }

    // ---------------------------------------------------------------- the script

    /// <summary>The placement of the current step, on the step's own target cell whichever cell was tapped.</summary>
    public void OnClick()
    {
        if (m_isPuase) return;
        // Closed at once, so a second tap during the animations cannot use up another life or skip
        // a step.
        m_isPuase = true;
        m_step += 1;
        StopFingerAni();
        // The step is already raised here, so each case is one above its partner in
        // ExpectedColumn: step 3 expects column 0, and 4 targets it. The two tables must be
        // changed together.
        var target = m_step switch
        {
            2 or 7 or 9 or 11 => 1,
            4 => 0,
            5 => 2,
            _ => -1,
        };
        AudioManager.GetInstance().PlayEffect("sound_eff_click_1");
        if (target >= 0 && m_blocks[target] is { } cell) MoveBloodToMap(cell, target);
    }

    /// <summary>
    /// Takes the head value and moves the rest forward: [1, 1, 1, 2, -1] returns 1 and leaves [1,
    /// 1, 2, -1, 0].
    /// </summary>
    public int GetBlood()
    {
        var life = m_lifes[0];
        for (var i = 0; i < m_lifes.Length - 1; i++) m_lifes[i] = m_lifes[i + 1];
        m_lifes[^1] = 0;
        return life;
    }

    public void MoveBloodToMap(G00101 toObj, int idx)
    {
        var life = GetBlood();
        // The value is added at once, but the tile shows it only when the life lands. A negative
        // life lowers it: 4 with -1 becomes 3, which matches its neighbours.
        m_maps[idx] += life;
        // Kept before the loop overwrites slot 0. The loop repeats on the widgets the shift
        // GetBlood made on the values, and leaves only the new head draggable.
        var head = bloodList[0];
        for (var slot = 0; slot < bloodList.Count - 1; slot++)
        {
            var item = bloodList[slot + 1];
            bloodList[slot] = item;
            if (item is null) continue;
            item.index = slot;
            item.Node.KillTweens();
            item.Node.LocalMoveTo(bloodPosList[slot].LocalPosition, 0.2f);
            item.Node.ScaleTo(bloodPosList[slot].LocalScale, 0.2f);
            item.m_disableDrag = slot != 0;
        }
        bloodList[^1] = null;
        if (head is null) return;

        // Captured because m_step moves on during the animations: after a merge, Drop can raise it
        // before the 0.8 second fade below ends.
        var step = m_step;
        head.m_disableDrag = true;
        head.Node.KillTweens();
        head.Node.SetParent(Node, worldPositionStays: true);
        head.Node.MoveTo(toObj.Node.WorldPosition, 0.2f).OnComplete(() =>
        {
            toObj.setNum(m_maps[idx]);
            // These moves complete three equal tiles. Step 2 has no neighbours yet and drops them
            // after the fade; step 4 leaves 2, 2, 1 and only asks for the next move.
            if (step is 5 or 7 or 9 or 11) Delete();
            head.Node.ScaleTo(1.5f, 0.5f);
            head.FadeOut(toObj.img_block.Color.WithAlpha(1f)).OnComplete(() =>
            {
                head.Node.Destroy();
                if (step == 4)
                {
                    SetTipsText("TXT_NO_50046");
                    PlayFingerMoveAni(2);
                    m_isPuase = false;
                }
                else if (step == 2)
                {
                    Drop();
                }
            });
        });
    }

    /// <summary>The scripted merge: the outer cells slide into the target, which goes up by one.</summary>
    public void Delete()
    {
        var moves = Tweens.Sequence().SetTarget(Node);
        int target;
        // The row is 2, 2, 2 and the last tile is the target, so the merge runs as a chain: tile 0
        // slides to the middle, and 0.3 seconds later tile 1 slides from there to the right.
        // Otherwise both outer tiles slide to the middle together.
        if (m_step == 5)
        {
            target = 2;
            AddSlide(moves, 0, 0f, 0f);
            AddSlide(moves, 1, CONSTANT_CELL_WIDTH, 0.3f);
        }
        else
        {
            target = 1;
            AddSlide(moves, 0, 0f, 0f);
            AddSlide(moves, 2, 0f, 0f);
        }
        AudioManager.GetInstance().PlayEffect("sound_eff_clear_1");
        moves.AppendCallback(() =>
        {
            // Runs after the slides. AddNewLife must come before Drop, because it picks its value
            // by m_step, which Drop raises.
            m_maps[target] += 1;
            m_blocks[target]?.setNum(m_maps[target]);
            AddNewLife();
            Drop();
        });
    }

    private void AddSlide(Sequence moves, int index, float toX, float delay)
    {
        var cell = m_blocks[index];
        // The column is emptied before the slide starts, so Drop finds it free and the sliding
        // tile is left to destroy itself on arrival.
        m_blocks[index] = null;
        m_maps[index] = 0;
        if (cell is null) return;
        moves.Insert(0f, cell.Node.LocalMoveXTo(toX, 0.3f).SetDelay(delay).OnComplete(cell.Node.Destroy));
    }

    public void AddNewLife()
    {
        // Fills the first empty slot. After the first merge [2, -1, 0, 0, 0] becomes [2, -1, -2,
        // 0, 0]; that -2 is the life used in the last move.
        var slot = Array.IndexOf(m_lifes, 0);
        if (slot < 0) return;
        m_lifes[slot] = m_step == 5 ? -2 : 1;
        var item = CreateLife(m_lifes[slot], slot);
        item.Node.LocalPosition = bloodPosList[slot].LocalPosition;
        item.Node.LocalScale = Vector2.One;
        item.Node.ScaleTo(bloodPosList[slot].LocalScale, 0.3f);
        item.m_disableDrag = slot != 0;
    }

    /// <summary>The next scripted board drops in; then the step's tip and finger, and input again.</summary>
    public void Drop()
    {
        m_step += 1;
        // Picks the row of m_nextMap for the step just reached; for other steps nothing falls.
        var k = m_step switch { 3 => 1, 6 => 2, 8 => 3, 10 => 4, 12 => 5, _ => -1 };
        if (k < 0) return;
        var next = m_nextMap[k];
        var moves = Tweens.Sequence().SetTarget(Node);
        for (var i = 0; i < next.Length; i++)
        {
            if (next[i] == 0) continue;
            var home = new Vector2((i * CONSTANT_CELL_WIDTH) - CONSTANT_CELL_WIDTH, 0f);
            m_blocks[i]?.Node.Destroy();
            // Starts one cell above its place and falls into it.
            var cell = CreateCell(next[i], i, home + new Vector2(0f, CONSTANT_CELL_HEIGHT));
            m_maps[i] = next[i];
            m_blocks[i] = cell;
            moves.Insert(0f, cell.Node.LocalMoveTo(home, 0.3f));
        }
        moves.AppendCallback(Landed);
    }

    private void Landed()
    {
        // Input reopens only here, once the tiles are in place. Step 12 leaves it closed, since
        // only the confirmation remains.
        switch (m_step)
        {
            case 3:
                SetTipsText("TXT_NO_50045");
                PlayFingerMoveAni(0);
                m_isPuase = false;
                break;
            case 6:
                SetTipsText("TXT_NO_50047");
                BobFinger();
                m_isPuase = false;
                break;
            case 8:
                ToMask("TXT_NO_50049");
                BobFinger();
                m_isPuase = false;
                break;
            case 10:
                ToMask("TXT_NO_50050");
                BobFinger();
                m_isPuase = false;
                break;
            case 12:
                m_mask.SetActive(false);
                Tweens.DelayedCall(0.5f, () => ShowFinalConfirm(m_tipTxt[^1]), Node);
                break;
        }
    }

    /// <summary>The last step's confirmation; its answer starts the game.</summary>
    private void ShowFinalConfirm(string text) => Frontend.Utils.ShowConfirm(StartGame, text, true);

    // ---------------------------------------------------------------- finger and tips

    public void PlayFingerMoveAni(int endIdx)
    {
        // Stops the previous loop first, or two tweens would pull the finger at once.
        m_img_finger.KillTweens();
        if (bloodList[0] is null) return;
        var offset = new Vector2(m_fingerRect2.X, m_fingerRect2.Y);
        var space = m_img_finger.Parent!;
        // The slot and the board have other parents than the finger, so both ends go through world
        // coordinates into the finger's own space.
        var from = space.WorldToLocal(bloodPosList[0].WorldPosition) + offset;
        var to = space.WorldToLocal(gameBox.LocalToWorld(new Vector2((endIdx * CONSTANT_CELL_WIDTH) - CONSTANT_CELL_WIDTH, 0f))) + offset;
        m_img_finger.SetActive(true);
        m_img_finger.LocalPosition = from;
        Tweens.Sequence()
            .AppendCallback(() => m_img_finger.LocalPosition = from)
            .Append(m_img_finger.LocalMoveTo(to, 1f).SetEase(Ease.InOutSine))
            .AppendInterval(0.5f)
            .SetLoops(-1)
            .SetTarget(m_img_finger);
    }

    private void BobFinger()
    {
        m_img_finger.KillTweens();
        var offset = new Vector2(m_fingerRect2.X, m_fingerRect2.Y);
        // The centre of gameBox is the middle column, the target of the three moves that use this.
        m_img_finger.LocalPosition = m_img_finger.Parent!.WorldToLocal(gameBox.LocalToWorld(Vector2.Zero)) + offset;
        m_img_finger.SetActive(true);
        m_img_finger.LocalMoveYTo(m_img_finger.LocalPosition.Y - 10f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetMotion(MotionKind.Decorative);
    }

    public void StopFingerAni()
    {
        m_img_finger.KillTweens();
        m_img_finger.SetActive(false);
    }

    public void SetTipsText(string txt)
    {
        m_tips01.GetBehaviour<LanguageLabel>()?.SetText(txt);
        m_tips01.SetActive(true);
    }

    /// <summary>The tip moves into the highlighted box of the mask.</summary>
    public void ToMask(string txt)
    {
        m_tips01.SetActive(false);
        m_mask.SetActive(true);
        m_mask.FindBehaviour<LanguageLabel>("txt")?.SetText(txt);
    }

    // ---------------------------------------------------------------- leaving

    public void OnClickSkip() => StartGame();

    public void StartGame()
    {
        // Skip and the final confirmation both lead here, so a page already gone must not start
        // the game again.
        if (Node.IsDestroyed) return;
        // Skipping sets this flag as well; leaving by the return button does not.
        Services.Store.SetInt(KEY, 1);
        GlobalEventHandle.EmitClickPageButtonHandle("Game01", 0);
        Node.Destroy();
    }

    public void OnClickReturn()
    {
        if (Node.IsDestroyed) return;
        // Held in a local because it is still needed after the node is destroyed.
        var stage = Stage;
        stage.TimeScale = 1f;
        Node.Destroy();
        if (stage.Scenes.Contains(SplashLayout.NAME)) stage.Scenes.Load(SplashLayout.NAME);
    }
}
