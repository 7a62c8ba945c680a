using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Games.Merge;

// The player's side of the Game 01 screen: the life queue, dragging and tapping the head life, the
// props panel and the flight of a prop, the guided first move and the idle bomb offer.
public sealed partial class G001
{
    public const float IDLE_OFFER_SECONDS = 30f;
    public const int GUIDE_CELL = 12;
    public const float PROP_START_Y = 700f;

    private static readonly int[] s_guideCells = [11, 12, 13];
    private static readonly Action s_keepOpen = static () => { };

    public Node bloodBox = null!;
    public List<Node> bloodPosList = new();
    public List<G00105?> bloodList = [null, null, null, null, null];
    public Node m_pannel_props = null!;
    public List<object> m_tranformObjs = new();
    public Node[] m_img_props = [];
    public Node m_figner = null!;
    public Node m_mask = null!;
    public List<TransformControl> m_transformList = new();
    public Vector3 m_fingerRect2 = new(100f, -70f, 0f);
    public float m_tips_time;
    public bool m_markTips = true;
    public int m_guideStatus;

    // A bomb earned by watching the offer's video: selected without the price and used for free.
    private bool m_freeBomb;

    /// <summary>An object lifted above an overlay and the node it goes back to.</summary>
    public readonly record struct TransformControl(Node parent, Node self);

    /// <summary>Whether the board takes the player's input now.</summary>
    public bool IsBusy => m_model.IsPlaying || m_model.HeartIndex != -1;

    /// <summary>A watched video's bomb is waiting to be used.</summary>
    public bool HasFreeBomb => m_freeBomb;

    // ---------------------------------------------------------------- life items

    // The screen's life items, and their handlers made once (each item made or reused takes them).
    private readonly LifeItemPool m_lifePool = new();
    private Action<G00105, PointerEvent>? m_lifeDown, m_lifeDrag, m_lifeUp;

    private Action<G00105, PointerEvent> LifeDown => m_lifeDown ??= onBegainDragLife;
    private Action<G00105, PointerEvent> LifeDrag => m_lifeDrag ??= OnDragLife;
    private Action<G00105, PointerEvent> LifeUp => m_lifeUp ??= OnEndDragLife;

    /// <summary>The screen's life items (for tests and diagnostics).</summary>
    public LifeItemPool LifePool => m_lifePool;

    /// <summary>One item per life of the model, at its slot's anchor; the head item can be dragged.</summary>
    public void InitLife()
    {
        for (var slot = 0; slot < bloodList.Count; slot++)
        {
            bloodList[slot]?.Free();
            bloodList[slot] = null;
            var value = m_model.BloodList[slot];
            if (value == 0) continue;
            var item = CreateNewLife(value, bloodBox, slot);
            item.Node.LocalPosition = bloodPosList[slot].LocalPosition;
            item.Node.LocalScale = bloodPosList[slot].LocalScale;
            if (slot == 0) item.m_disableDrag = false;
        }
        m_markTips = true;
    }

    public G00105 CreateNewLife(int number, Node parent, int idx)
    {
        var item = m_lifePool.Take(Stage, parent, number, idx, LifeDown, LifeDrag, LifeUp);
        bloodList[idx] = item;
        return item;
    }

    /// <summary>
    /// The pools filled before play: cell views for a full board and its refills, their score
    /// popups, and life items for a full queue and the ones still fading out.
    /// </summary>
    private void WarmPools()
    {
        m_pool.WarmPool(gameBox, (M001.CONSTANT_MAP_ROW * M001.CONSTANT_MAP_COL) + 10);
        foreach (var cell in m_pool.Pooled) MergeKeys.MakeStop(cell.Node);
        if (m_pool.PeekPooled()?.scoreTemplate is { } template && gameBox.Parent is { } board) m_pool.WarmScorePopups(template, board, 16);
        m_lifePool.Warm(Stage, bloodBox, bloodList.Count + 3, LifeDown, LifeDrag, LifeUp);
        m_newNumber.Get(Stage, screen);
        Warmup.WakeHidden(m_img_double);
        HeartCopy();
        KeepOffer();
        // A hammer clears a row and a column.
        ParticlesControl.GetInstance()?.ReserveExplosions(M001.CONSTANT_MAP_ROW + M001.CONSTANT_MAP_COL - 1);
        // A cascade's slides, falls and floating points at once.
        Stage.Tweens.Reserve(properties: 160, sequences: 40);
    }

    /// <summary>A merge earned a life: it pops up in the first free slot (and is lost when the queue is full).</summary>
    public void AddNewLife(G00101? block)
    {
        var slot = m_model.AddLife();
        if (slot == -1) return;
        var item = CreateNewLife(m_model.BloodList[slot], bloodBox, slot);
        item.Node.WorldPosition = bloodPosList[slot].WorldPosition;
        item.Node.LocalScale = Vector2.One;
        item.Node.ScaleTo(bloodPosList[slot].LocalScale, 0.3f).SetRecyclable();
        if (slot == 0) item.m_disableDrag = false;
    }

    private bool IsHead(G00105 obj) => bloodList[0] == obj && !IsBusy;

    public void onBegainDragLife(G00105 obj, PointerEvent eventData)
    {
        if (bloodList[0] == obj && IsBusy) WaitToast.Show();
        if (!IsHead(obj)) return;
        obj.Node.KillTweens();
        obj.Node.ScaleTo(1f, 0.1f);
    }

    public void OnDragLife(G00105 obj, PointerEvent eventData)
    {
        if (!IsHead(obj)) return;
        m_markTips = false;
        if (obj.Node.LocalScale != Vector2.One && !Stage.Tweens.IsTweening(obj.Node)) obj.Node.ScaleTo(1f, 0.1f);
        if (m_guideStatus != 0 && obj.Node.Parent != screen) obj.Node.SetParent(screen, worldPositionStays: true);
        var pointer = obj.Node.Parent!.WorldToLocal(eventData.WorldPosition);
        obj.Node.LocalPosition = pointer + new Vector2(0f, 100f);
    }

    public void OnEndDragLife(G00105 obj, PointerEvent eventData)
    {
        if (!IsHead(obj)) return;
        m_markTips = true;
        if (!eventData.IsDragging)
        {
            obj.m_disableDrag = true;
            obj.Node.KillTweens();
            obj.Node.ScaleTo(bloodPosList[0].LocalScale, 0.1f).OnComplete(() => obj.m_disableDrag = false);
            return;
        }
        var screenPoint = obj.Node.Stage!.WorldToScreen(obj.Node.WorldPosition);
        if (!gameBox.ContainsScreenPoint(screenPoint))
        {
            BackToSlot(obj);
            return;
        }
        var local = gameBox.ScreenToLocal(screenPoint);
        var size = gameBox.Size;
        var col = (int)MathF.Floor((local.X + (size.X / 2f)) / M001.CONSTANT_CELL_WIDTH);
        var row = (int)MathF.Floor((local.Y + (size.Y / 2f)) / M001.CONSTANT_CELL_HEIGHT);
        if (row is < 0 or > 4 || col is < 0 or > 4) return;
        var index = m_model.GetIndex(row, col);
        if ((m_guideStatus != 0 || index == GUIDE_CELL) && blocks[index] is { } target) MoveBloodToMap(target);
        else BackToSlot(obj);
        AudioManager.GetInstance().PlayEffect("sound_eff_click_1");
    }

    /// <summary>The head item flies back to slot 0 and can be dragged again once there.</summary>
    private void BackToSlot(G00105 obj)
    {
        obj.m_disableDrag = true;
        obj.Node.KillTweens();
        var anchor = bloodPosList[0];
        Tweens.Sequence()
            .Append(obj.Node.MoveTo(anchor.WorldPosition, 0.1f))
            .Join(obj.Node.ScaleTo(anchor.LocalScale, 0.1f))
            .OnComplete(() =>
            {
                if (obj.Node.Parent != bloodBox && m_guideStatus != 0) obj.Node.SetParent(bloodBox, worldPositionStays: true);
                obj.m_disableDrag = false;
            });
    }

    // The placement in flight: one at a time, as the model is busy until it has landed. Its
    // completions are made once, since every move of the game is one.
    private G00101? m_placeCell;
    private G00105? m_placeHead;
    private int m_placeIndex;
    private int m_placeNumber;
    private readonly Action m_headArrived;
    private readonly Action m_placeNow;

    /// <summary>Places the head life on a cell: the item flies there, then the model resolves the cell.</summary>
    public void MoveBloodToMap(G00101 toObj)
    {
        if (m_guideStatus == 0)
        {
            m_guideStatus = 1;
            Platform.Services.Store.SetInt(M001.GUIDE_KEY, 1);
            m_figner.KillTweens();
            m_figner.SetActive(false);
            ToMask(m_transformList, "", true, Vector3.Zero);
        }
        var index = toObj.index;
        var life = m_model.GetBlood();
        m_model.AddNumber(index, life);
        var n = m_model.GetNumber(index);

        var head = bloodList[0];
        for (var slot = 0; slot < bloodList.Count - 1; slot++)
        {
            var item = bloodList[slot + 1];
            bloodList[slot] = item;
            if (item is null) continue;
            item.index = slot;
            item.Node.KillTweens();
            var anchor = bloodPosList[slot];
            item.Node.LocalMoveTo(anchor.LocalPosition, 0.2f).SetRecyclable();
            var scale = item.Node.ScaleTo(anchor.LocalScale, 0.2f).SetRecyclable();
            if (slot == 0) scale.OnComplete(item.EnableDragAction);
        }
        bloodList[^1] = null;

        m_placeCell = toObj;
        m_placeHead = head;
        m_placeIndex = index;
        m_placeNumber = n;
        if (head is not null)
        {
            head.m_disableDrag = true;
            head.Node.KillTweens();
            head.Node.SetParent(screen, worldPositionStays: true);
            head.Node.MoveTo(toObj.Node.WorldPosition, 0.2f).SetRecyclable().OnComplete(m_headArrived);
        }
        else
        {
            Tweens.DelayedCall(0.2f, m_placeNow, Node).SetRecyclable();
        }
        m_model.IsPlaying = true;
    }

    // The head item has reached its cell: the cell resolves, and the item fades into it.
    private void HeadArrived()
    {
        var toObj = m_placeCell!;
        var head = m_placeHead!;
        var n = m_placeNumber;
        var color = toObj.img_block.Color;
        PlaceNow();
        if (n <= 0)
        {
            head.Free();
            return;
        }
        head.Node.ScaleTo(1.5f, 0.5f).SetRecyclable();
        head.FadeOut(color.WithAlpha(1f)).SetRecyclable().OnComplete(head.FreeAction);
    }

    private void PlaceNow()
    {
        var toObj = m_placeCell!;
        m_placeCell = null;
        m_placeHead = null;
        Placed(toObj, m_placeIndex, m_placeNumber);
    }

    // The life has reached its cell: show the new number and let the model resolve it.
    private void Placed(G00101 toObj, int index, int n)
    {
        if (n <= 0)
        {
            m_pool.FreeBlock(toObj);
            if (blocks[index] == toObj) blocks[index] = null;
        }
        else
        {
            toObj.setNum(n);
        }
        m_dobleTotal = 0;
        m_model.IsPlaying = false;
        m_model.Delete(index);
        TaskData.GetInstance().Add(100102, 1, true);
        GameOver();
    }

    /// <summary>A tapped cell takes the head life, or the selected prop.</summary>
    public void OnClickBlock(G00101 block)
    {
        if (m_model.CurPropId == 0)
        {
            MoveBloodToMap(block);
            return;
        }
        m_dobleTotal = 0;
        StopChooseAllEffic();
        m_propBlock = block;
        if (m_model.CurPropId == 1)
        {
            AdsManager.GetInstance().Play(AdType.UseProp, m_startProp, null, 5, null);
            m_markTips = true;
            return;
        }
        StartProp();
    }

    // A prop is used a few times a game: the cell it goes to waits here, and its steps' completions
    // are made once, rather than a closure per step.
    private G00101? m_propBlock;
    private Node? m_propImage;
    private Action? m_propLanded;
    private readonly Action m_startProp, m_propFlightEnded, m_propEffect, m_afterPropEffect;

    private void StartProp()
    {
        if (m_propBlock is not { } block) return;
        m_model.IsPlaying = true;
        ControlPropsPannel(true);
        UseProps(block);
    }

    // ---------------------------------------------------------------- props

    /// <summary>What the balance must cover to select a prop: its table price, and the bomb's second charge.</summary>
    public static int SelectionPrice(int type) =>
        Constant.COMMON_CONFIG_PROP[type - 1] + (type == 1 ? M001.BOMB_EXTRA_PRICE : 0);

    /// <summary>Selects a prop, or cancels the selection when one is already selected.</summary>
    public void OnClickProp(int type)
    {
        m_markTips = true;
        if (type is < 1 or > 3) return;
        if (IsBusy)
        {
            WaitToast.Show();
            return;
        }
        if (m_model.CurPropId != 0)
        {
            m_model.CurPropId = 0;
            ControlPropsPannel(true);
            return;
        }
        var free = type == 1 && m_freeBomb;
        if (!free && !GM.GetInstance().isFullGEM(SelectionPrice(type)))
        {
            Frontend.Utils.OfferDiamondsForLack();
            return;
        }
        m_model.CurPropId = type;
        ControlPropsPannel(false);
    }

    private Action? m_onCancelProps;

    /// <summary>The back key on the prop overlay: the selection is dropped, as a second tap on the prop would.</summary>
    public void CancelProp()
    {
        if (m_model.CurPropId == 0 || m_model.IsPlaying) return;
        m_model.CurPropId = 0;
        ControlPropsPannel(true);
    }

    /// <summary>The bomb offer's video was watched: the bomb is selected and its use costs nothing.</summary>
    public void GiveFreeBomb()
    {
        m_freeBomb = true;
        if (m_model.CurPropId == 1 || IsBusy) return;
        if (m_model.CurPropId != 0)
        {
            m_model.CurPropId = 0;
            ControlPropsPannel(true);
        }
        OnClickProp(1);
    }

    /// <summary>Lifts the board and the chosen prop button above the main screen's dimming panel, or puts them back.</summary>
    public void ControlPropsPannel(bool isDel)
    {
        if (!isDel)
        {
            m_tranformObjs.Clear();
            foreach (var block in blocks)
            {
                if (block is not null) m_tranformObjs.Add(block.Node);
            }
            if (PropButton(m_model.CurPropId) is { } button)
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
            var last = i == m_tranformObjs.Count - 1 && node.GetBehaviour<G00101>() is null;
            if (last)
            {
                node.SetParent(m_pannel_props, worldPositionStays: true);
                node.Find("img01")?.SetActive(false);
            }
            else if (node.Parent != gameBox)
            {
                node.SetParent(gameBox, worldPositionStays: true);
            }
        }
        m_tranformObjs.Clear();
        GlobalEventHandle.EmitDoUseProps(true, m_tranformObjs);
    }

    /// <summary>The props panel's button of prop 1 to 3 ("img_pros/item{0}").</summary>
    public Node? PropButton(int id) => id is >= 1 and <= 3 ? m_pannel_props.Find(s_propButtons[id - 1]) : null;

    private static readonly string[] s_propButtons = ["item1", "item2", "item3"];

    public void UseProps(G00101 block)
    {
        m_propBlock = block;
        PlayUseProp(block, m_model.CurPropId, m_propEffect);
    }

    /// <summary>The prop's image falls onto its cell (the star onto the board's centre) and plays its move.</summary>
    public void PlayUseProp(G00101 toBlock, int propID, Action callfunc)
    {
        if (propID < 1 || m_img_props.Length < propID) return;
        var image = m_img_props[propID - 1];
        var cell = screen.WorldToLocal(toBlock.Node.WorldPosition);
        image.KillTweens();
        image.LocalPosition = new Vector2(cell.X, PROP_START_Y);
        image.SetActive(true);
        var d = cell.Y;
        var fall = MathF.Abs(d - PROP_START_Y) / 800f;
        var flight = Tweens.Sequence();
        switch (propID)
        {
            case 1:
                flight.Append(image.LocalMoveTo(cell, fall).SetEase(Ease.OutBounce));
                break;
            case 2:
                image.LocalRotation = 0f;
                flight.Append(image.LocalMoveTo(cell + new Vector2(80f, 0f), fall).SetEase(Ease.OutBounce))
                    .AppendInterval(0.2f)
                    .Append(image.RotateBy(-50f, 0.2f).SetMotion(MotionKind.Decorative))
                    .Append(image.RotateBy(90f, 0.1f).SetMotion(MotionKind.Decorative));
                break;
            default:
                image.LocalScale = Vector2.One;
                image.Alpha = 1f;
                var centre = screen.WorldToLocal(gameBox.WorldPosition);
                flight.Append(image.LocalMoveTo(centre, MathF.Abs(centre.Y - PROP_START_Y) / 800f).SetEase(Ease.OutBounce))
                    .AppendInterval(0.2f)
                    .Append(image.ScaleTo(15f, 0.5f).SetMotion(MotionKind.Decorative))
                    .Join(image.FadeTo(0f, 0.5f));
                break;
        }
        m_propImage = image;
        m_propLanded = callfunc;
        flight.OnComplete(m_propFlightEnded);
    }

    private void PropFlightEnded()
    {
        if (m_propImage is { } image)
        {
            image.SetActive(false);
            image.LocalScale = Vector2.One;
            image.Alpha = 1f;
            image.LocalRotation = 0f;
        }
        var landed = m_propLanded;
        m_propImage = null;
        m_propLanded = null;
        landed?.Invoke();
    }

    // The prop lands: its cells explode and empty, and half a second later the board falls.
    private void PropEffect()
    {
        if (m_propBlock is not { } block) return;
        m_propBlock = null;
        var cleared = m_model.Use(block.index, m_freeBomb && m_model.CurPropId == 1);
        if (m_model.CurPropId == 1) m_freeBomb = false;
        foreach (var index in cleared)
        {
            var view = blocks[index];
            if (view is null) continue;
            Explode(view.Node.WorldPosition, view.img_block.Color);
            m_pool.FreeBlock(view);
            blocks[index] = null;
        }
        Tweens.DelayedCall(0.5f, m_afterPropEffect, Node).SetRecyclable();
    }

    private void AfterPropEffect()
    {
        m_model.Down();
        m_model.CurPropId = 0;
    }

    // ---------------------------------------------------------------- guide and idle offer

    /// <summary>The first game ever: everything but cells 11 to 13 and the head life is dimmed, and a finger shows cell 12.</summary>
    public void runGuide()
    {
        m_guideStatus = Platform.Services.Store.GetInt(M001.GUIDE_KEY, 0);
        if (m_guideStatus != 0)
        {
            m_mask.SetActive(false);
            ScreenPorts.Dialogs?.RemoveLayer(m_mask);
            return;
        }
        m_transformList.Clear();
        foreach (var cell in s_guideCells)
        {
            if (blocks[cell] is { } block) m_transformList.Add(new TransformControl(gameBox, block.Node));
        }
        if (bloodList[0] is { } head) m_transformList.Add(new TransformControl(bloodBox, head.Node));
        ToMask(m_transformList, "", false, Vector3.Zero);

        m_figner.KillTweens();
        m_figner.SetAsLastSibling();
        var target = m_mask.WorldToLocal(gameBox.LocalToWorld(G00101.GetToPosition(GUIDE_CELL)));
        m_figner.LocalPosition = target + new Vector2(m_fingerRect2.X, m_fingerRect2.Y);
        m_figner.SetActive(true);
        m_figner.LocalMoveYTo(m_figner.LocalPosition.Y - 10f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetMotion(MotionKind.Decorative);
    }

    /// <summary>Lifts the listed objects onto the mask (shown), or sends them home and hides it.</summary>
    public void ToMask(List<TransformControl> list, string txt, bool isOut, Vector3 tipsPos)
    {
        if (!isOut)
        {
            m_mask.SetActive(true);
            foreach (var t in list) t.self.SetParent(m_mask, worldPositionStays: true);
            // The guide is modal: above the bars (their buttons wait), and deaf to the back key.
            ScreenPorts.Dialogs?.ShowLayer(m_mask, true, s_keepOpen, ofPage: true);
            return;
        }
        m_mask.SetActive(false);
        ScreenPorts.Dialogs?.RemoveLayer(m_mask);
        foreach (var t in list)
        {
            if (!t.self.IsDestroyed && t.self.Parent == m_mask) t.self.SetParent(t.parent, worldPositionStays: true);
        }
        list.Clear();
    }

    private void UpdateIdleOffer(float dt)
    {
        var lives = m_model.BloodList;
        if (lives.Count < 2 || lives[1] != 0 || !m_markTips) return;
        m_tips_time += dt;
        if (m_tips_time < IDLE_OFFER_SECONDS) return;
        m_markTips = false;
        m_tips_time = 0f;
        if (m_offer is { Node.IsDestroyed: false } offer) ShowKeptDialog(offer.Node, Node, false);
    }

    // The offer opens whenever the player sits stuck, many times in a long game: one is kept
    // (built before play and woken hidden), with its answers made once.
    private G00106? m_offer;

    private void KeepOffer()
    {
        var offer = Stage.Templates.Instantiate<G00106>(G00106.PREFAB);
        if (offer is null) return;
        offer.Node.SetActive(false);
        Node.AddChild(offer.Node);
        offer.OnClickAdsHandle = () =>
        {
            OnClickProp(1);
            m_markTips = false;
        };
        offer.OnClickAdsHandle2 = () =>
        {
            GiveFreeBomb();
            m_markTips = true;
        };
        offer.OnClickCloseHandle = () => m_markTips = true;
        Warmup.WakeHidden(offer.Node);
        m_offer = offer;
    }

    /// <summary>The bomb offer this screen keeps (hidden while it is not open), for tests.</summary>
    internal G00106? KeptOffer => m_offer;
}
