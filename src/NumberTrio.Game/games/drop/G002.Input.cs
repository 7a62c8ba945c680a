using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Games.Drop;

// The player's side of the Game 02 screen: presses on the board, the launch bar and its drag, the
// shot and its flight, the guided first shots, the props, returning (pause) and the revive.
public sealed partial class G002
{
    /// <summary>The columns of the guide's first three shots, whatever the player taps.</summary>
    public static readonly int[] GuideColumns = [2, 2, 3];
    /// <summary>Shown when a tap on a full column does nothing.</summary>
    public const string TXT_COLUMN_FULL = "TXT_NO_50103";
    /// <summary>Shown when a prop is tapped before the first shot of a game.</summary>
    public const string TXT_PROP_FIRST_SHOT = "TXT_NO_50104";
    /// <summary>The prop tips over the overlay, by prop id 1 to 3.</summary>
    public static readonly string[] PropTips = ["TXT_NO_50100", "TXT_NO_50101", "TXT_NO_50102"];

    private readonly Action<G00201> m_shotLanded;
    // Blocks in flight, not yet on the board (a new game frees them).
    private readonly List<G00201> m_flying = new();

    // Why the game is held: the pause dialog, a dialog of the main scene (the level-up), a prop.
    private bool m_heldByPause;
    private bool m_heldByDialog;

    // ---------------------------------------------------------------- holding the game

    private void UpdateHold() => m_model.m_isPuase = m_heldByPause || m_heldByDialog || m_model.m_curPropId != 0;

    /// <summary>A dialog of the main scene (the level-up) holds the game, or lets it go on.</summary>
    public void HoldForDialog(bool held)
    {
        m_heldByDialog = held;
        UpdateHold();
    }

    // ---------------------------------------------------------------- presses on the board

    /// <summary>A press on the board: a shot into the column under it, or the prop's block.</summary>
    public void OnTouchMap(PointerEvent e)
    {
        var local = m_map.ScreenToLocal(e.Position);
        var col = (int)MathF.Floor((local.X + (m_map.Size.X / 2f)) / M002.CONSTANT_CELL_WIDTH);
        if (col is < 0 or >= M002.CONSTANT_MAP_COL) return;
        if (m_model.m_curPropId != 0)
        {
            // The blocks stay on the board when no overlay lifts them: the tapped cell's block takes the prop.
            var row = (int)MathF.Floor((local.Y + (m_map.Size.Y / 2f)) / M002.CONSTANT_CELL_HEIGHT);
            if (row is >= 0 and < M002.CONSTANT_MAP_ROW && blocks[m_model.GetIndex(row, col)] is { } block) block.OnClick();
            return;
        }
        OnClickBox(col);
    }

    // ---------------------------------------------------------------- the launch bar

    private bool m_aiming;
    private int m_aimColumn = -1;

    /// <summary>The launch position under a screen point (left and bottom edges inclusive); −1 for none.</summary>
    public int LaunchPositionAt(Vector2 screenPoint)
    {
        for (var i = 0; i < bloodPosList.Count; i++)
        {
            var pos = bloodPosList[i];
            var local = pos.ScreenToLocal(screenPoint);
            var half = pos.Size / 2f;
            if (local.X >= -half.X && local.X < half.X && local.Y >= -half.Y && local.Y < half.Y) return i;
        }
        return -1;
    }

    public void OnTouchStartBox(PointerEvent e)
    {
        if (m_model.m_isPuase || m_model.m_isGameOver) return;
        if (m_model.isPlaying)
        {
            WaitToast.Show();
            return;
        }
        m_aiming = true;
        m_aimColumn = -1;
        AimAt(LaunchPositionAt(e.Position));
    }

    public void OnTouchMoveBox(PointerEvent e)
    {
        if (!m_aiming) return;
        AimAt(LaunchPositionAt(e.Position));
    }

    public void onTouchEndBox(PointerEvent e)
    {
        if (!m_aiming) return;
        m_aiming = false;
        m_aimColumn = -1;
        HidePreview();
        PutLaunchBlock(M002.CURRENT_SLOT);
        var i = LaunchPositionAt(e.Position);
        if (i >= 0) OnClickBox(i);
    }

    private void AimAt(int column)
    {
        if (column < 0 || column == m_aimColumn) return;
        m_aimColumn = column;
        PutLaunchBlock(column);
        UpdatePreview();
    }

    private void PutLaunchBlock(int position)
    {
        if (LaunchBlock is not { } block) return;
        if (block.Node.Parent != bloodPosList[position]) block.Node.SetParent(bloodPosList[position], worldPositionStays: false);
        block.Node.LocalPosition = Vector2.Zero;
    }

    // ---------------------------------------------------------------- the shot

    /// <summary>Shoots the current number into column <paramref name="idx"/> (the guide chooses the first three).</summary>
    public void OnClickBox(int idx)
    {
        m_model.m_isStart = true;
        if (m_model.m_isPuase || m_model.m_isGameOver) return;
        if (m_model.isPlaying)
        {
            WaitToast.Show();
            return;
        }
        if (!m_model.m_isFinishGuide)
        {
            var s = m_step;
            m_step += 1;
            if (s < GuideColumns.Length)
            {
                idx = GuideColumns[s];
            }
            else
            {
                m_model.FinishGuide();
                ShowTip(m_data_tiptxts[0]);
            }
        }
        m_dobleTotal = 0;
        var row = m_model.AddBock(idx);
        if (row == -1)
        {
            ScreenPorts.Toasts?.Show(TXT_COLUMN_FULL, true);
            return;
        }
        var index = m_model.GetIndex(row, idx);
        var block = m_pool.CreateBlock(m_model.GetNumber(index), index, m_map);
        block.Node.WorldPosition = bloodPosList[idx].WorldPosition;
        var to = G00201.GetToPosition(index);
        var duration = MathF.Abs(to.Y - block.Node.LocalPosition.Y) / m_upSpeed;
        m_flying.Add(block);
        block.Node.LocalMoveTo(to, duration).SetEase(Ease.Linear).SetRecyclable().OnComplete(LandingOf(block));

        // The flight starts: the launch bar shows the next number.
        m_model.AddLife();
        LaunchBlock?.setNum(m_model.GetBlood());

        m_model.isPlaying = true;
        m_txt_tips.SetActive(false);
        StopFinger();
        AudioManager.GetInstance().PlayEffect("sound_eff_click_1");
    }

    // One completion per pooled block, made the first time the block flies.
    private readonly Dictionary<G00201, Action> m_landings = new();

    private Action LandingOf(G00201 block)
    {
        if (!m_landings.TryGetValue(block, out var action)) m_landings[block] = action = NewLanding(block);
        return action;
    }

    // Apart from LandingOf: a lambda there would make its captured block's closure on every call, found or not.
    private Action NewLanding(G00201 block) => () => m_shotLanded(block);

    private void ShotLanded(G00201 block)
    {
        m_flying.Remove(block);
        var index = block.index;
        blocks[index] = block;
        BackMap(1);
        m_model.isPlaying = false;
        m_model.Delete(index);
        if (index == m_model.m_coinIndex)
        {
            GM.GetInstance().AddDiamond(1, true);
            m_model.m_coinIndex = -1;
            m_img_coin.KillTweens();
            m_img_coin.SetActive(false);
        }
        TaskData.GetInstance().Add(100102, 1, true);
    }

    // ---------------------------------------------------------------- the guide

    private void ShowTip(string key)
    {
        m_txt_tips.SetActive(true);
        m_txt_tips.GetBehaviour<LanguageLabel>()?.SetText(key);
    }

    /// <summary>The guide's next tip; the finger moves on to the column of the next forced shot, then to the launch bar's end.</summary>
    public void ShowGuide()
    {
        if (m_model.m_isFinishGuide) return;
        if (m_step < m_data_tiptxts.Length) ShowTip(m_data_tiptxts[m_step]);
        if (m_step == 3)
        {
            var last = m_img_finger.Parent!.WorldToLocal(bloodPosList[^1].WorldPosition);
            m_saveFingerPos = new Vector3(last.X + 70f, last.Y - 70f, 0f);
        }
        if (m_step == 2) m_saveFingerPos = new Vector3(FingerRest.X + M002.CONSTANT_CELL_WIDTH, FingerRest.Y, 0f);
    }

    /// <summary>While the guide runs, the finger bobs at its rest point.</summary>
    public void PlayFinger()
    {
        if (m_model.m_isFinishGuide)
        {
            StopFinger();
            return;
        }
        m_img_finger.KillTweens();
        m_img_finger.SetAsLastSibling();
        var rest = new Vector2(m_saveFingerPos.X, m_saveFingerPos.Y);
        m_img_finger.LocalPosition = rest;
        m_img_finger.SetActive(true);
        Tweens.Sequence()
            .Append(m_img_finger.LocalMoveTo(rest + new Vector2(0f, -10f), 0.5f))
            .Append(m_img_finger.LocalMoveTo(rest, 0.3f))
            .SetTarget(m_img_finger)
            .SetLoops(-1);
    }

    private void StopFinger()
    {
        m_img_finger.KillTweens();
        m_img_finger.SetActive(false);
    }

    // ---------------------------------------------------------------- props

    /// <summary>Selects a prop (the board holds still and its blocks take the prop), or cancels the selection.</summary>
    public void OnClickProp(int type)
    {
        if (type is < 1 or > 3 || m_model.m_isGameOver) return;
        if (m_model.isPlaying)
        {
            WaitToast.Show();
            return;
        }
        if (m_model.m_curPropId != 0)
        {
            CancelProp();
            return;
        }
        if (!m_model.m_isStart)
        {
            ScreenPorts.Toasts?.Show(TXT_PROP_FIRST_SHOT, true);
            return;
        }
        if (!GM.GetInstance().isFullGEM(PropPrice(type)))
        {
            ScreenPorts.Toasts?.Show("TXT_NO_50001", true);
            return;
        }
        m_aiming = false;
        HidePreview();
        PutLaunchBlock(M002.CURRENT_SLOT);
        m_model.m_curPropId = type;
        UpdateHold();
        ControlPropsPannel(false);
    }

    public static int PropPrice(int type) => type is >= 1 and <= 3 ? Constant.COMMON_CONFIG_PROP[type - 1] : 0;

    /// <summary>Cancels a selected prop without a charge; nothing happens when none is selected.</summary>
    public void CancelProp()
    {
        if (m_model.m_curPropId == 0) return;
        m_model.m_curPropId = 0;
        ControlPropsPannel(true);
        UpdateHold();
    }

    /// <summary>Lifts the blocks and the chosen prop above the main scene's dimming overlay, or puts them back.</summary>
    public void ControlPropsPannel(bool isDel)
    {
        if (!isDel)
        {
            m_tranformObjs.Clear();
            foreach (var block in blocks)
            {
                if (block is null) continue;
                block.AddClickListener();
                m_tranformObjs.Add(block.Node);
            }
            if (PropButton(m_model.m_curPropId) is { } button)
            {
                button.Find("img01")?.SetActive(true);
                m_tranformObjs.Add(button);
            }
            GlobalEventHandle.EmitDoUseProps(false, m_tranformObjs);
            return;
        }
        for (var i = 0; i < m_tranformObjs.Count; i++)
        {
            if (m_tranformObjs[i] is not Node node || node.IsDestroyed) continue;
            if (node.GetBehaviour<G00201>() is { } block)
            {
                block.RemoveClick();
                if (node.Parent != m_map) node.SetParent(m_map, worldPositionStays: true);
            }
            else
            {
                if (node.Parent != m_pannel_props) node.SetParent(m_pannel_props, worldPositionStays: true);
                node.Find("img01")?.SetActive(false);
            }
        }
        m_tranformObjs.Clear();
        GlobalEventHandle.EmitDoUseProps(true, m_tranformObjs);
    }

    /// <summary>The props panel's item of prop 1 to 3 ("img_pros/item{0}").</summary>
    public Node? PropButton(int id) => id is >= 1 and <= 3 ? m_pannel_props.Find("item" + id) : null;

    /// <summary>A block tapped with a prop selected: the prop is paid for and clears its cells, and the gaps close.</summary>
    public void OnClickBlock(G00201 block)
    {
        var id = m_model.m_curPropId;
        if (id == 0 || m_model.isPlaying || block.index < 0) return;
        var gm = GM.GetInstance();
        var price = PropPrice(id);
        if (!gm.isFullGEM(price))
        {
            // The balance went down since the prop was chosen.
            ScreenPorts.Toasts?.Show("TXT_NO_50001", true);
            CancelProp();
            return;
        }
        var index = block.index;
        CancelProp();
        if (price > 0) gm.ConsumeGEM(price);
        AchiveData.GetInstance().Add(4, 1, true);
        AudioManager.GetInstance().PlayEffect(id switch { 1 => "sound_eff_item_bomb", 2 => "sound_eff_item_hammer", _ => "sound_eff_item_star" });
        ClearCells(m_model.Use(index, id));
        // The explosions play for half a second before the gaps close; the closing is already saved.
        m_dobleTotal = 0;
        m_dropDelay = 0.5f;
        m_model.Down();
    }

    /// <summary>The blocks of cleared cells explode in their colours and go back to the pool.</summary>
    private void ClearCells(List<int> cleared)
    {
        foreach (var cell in cleared)
        {
            if (blocks[cell] is not { } view) continue;
            ParticlesControl.GetInstance()?.PlayExplodeEffic(view.Node.WorldPosition, view.Color);
            m_pool.FreeBlock(view);
            blocks[cell] = null;
        }
    }

    // ---------------------------------------------------------------- return and revive

    /// <summary>
    /// The host's return button and the back key: cancels a selected prop first; otherwise the pause
    /// dialog, unless a step is being animated. Closing the dialog any way but home or restart goes on.
    /// </summary>
    public void OnClickReturn(GameList gameList)
    {
        if (m_model.isPlaying) return;
        if (m_model.m_curPropId != 0)
        {
            CancelProp();
            return;
        }
        m_heldByPause = true;
        UpdateHold();
        var pause = Frontend.Utils.ShowPause(m_model.m_score,
            homeCallFunc: () =>
            {
                ClearRun();
                m_model.m_score = 0;
                GlobalEventHandle.EmitDoGoHome();
                GlobalEventHandle.EmitClickPageButtonHandle("main", 0);
                gameList.HideTopBtn();
            },
            refreshCallFunc: () =>
            {
                ClearRun();
                m_model.m_score = 0;
                m_model.StartNewGame();
            },
            continueCallFunc: Resume);
        if (pause is null)
        {
            Resume();
            return;
        }
        pause.SetTitle("TXT_NO_10007");
        pause.OnClosedHandle = Resume;
    }

    private void Resume()
    {
        m_heldByPause = false;
        UpdateHold();
    }

    /// <summary>
    /// Forgets the running game in the profile (no saved game, no current score, revives at their
    /// first price) and counts it if it was played; before the model's score is cleared.
    /// </summary>
    internal static void ClearRun()
    {
        var model = M002.GetInstance();
        GameEnd.Leave(M002.GAME_ID, model.m_score, model.GetMapMaxNumber());
    }

    /// <summary>
    /// The revive: three rows cleared from the first block on the end line, and the board pushed
    /// back. Play goes on even when no block is on the line (the ceiling ended the game).
    /// </summary>
    public void UseVedioRefresh()
    {
        if (m_mask.LocalPosition.Y > 0f)
        {
            var first = FirstBlockAtEnd();
            if (first >= 0) ClearCells(m_model.Use(first, 2));
        }
        BackMap(3);
        m_model.m_isStart = true;
        m_model.m_isGameOver = false;
        // The game-over dialog cleared the stored score; the revived game is saved with it again.
        m_model.SaveGame();
        GM.GetInstance().SetSavedGameID(M002.GAME_ID);
    }
}
