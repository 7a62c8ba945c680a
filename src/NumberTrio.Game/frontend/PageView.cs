using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// The card pager: it follows the finger, resists being pulled past its ends, snaps to the nearest
/// card or to the next one after a swipe, scales the cards by their distance from the centre, and
/// reports a tap on the current card. The strip's x is its left edge in the pager's space.
/// </summary>
public sealed class PageView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>A release at least this far from the press turns to the neighbouring card.</summary>
    public const float SWIPE = 120f;
    /// <summary>A touch that moved further than this is a drag, not a tap.</summary>
    public const float TAP_SLOP = 30f;
    /// <summary>Highest card a swipe can reach.</summary>
    public const int LAST_SWIPE_PAGE = 2;

    public float m_scrollSpeed = 800f;
    public Node? m_content;
    public int pageIdx = 1;
    public bool m_isMove;
    public bool m_isDrag;
    public GridLayout? m_grid;
    public Vector2 m_startPosition;
    public float m_edge;
    public Action? OnDragHandle;
    public Action<int>? OnClickHandle;

    private Tween? m_snap;

    public int PageIdx => pageIdx;

    private float Cell => m_grid?.CellSize.X ?? 0f;

    private int Columns => m_grid?.Columns ?? 0;

    protected override void Start()
    {
        if (m_content is null) return;
        m_grid = m_content.GetBehaviour<GridLayout>();
        m_grid?.Rebuild();
        m_edge = (m_content.Width - (Cell * Columns)) * 0.5f;
        ScrollToPage(pageIdx, null, false);
    }

    protected override void Update(float deltaTime)
    {
        if (m_isMove) DoDragAni();
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (m_content is null) return;
        StopSnap(complete: false);
        m_startPosition = e.PressPosition;
        m_isMove = true;
        m_isDrag = false;
    }

    public void OnDrag(PointerEvent e)
    {
        if (m_content is null) return;
        if (Vector2.Distance(m_startPosition, e.Position) > TAP_SLOP) m_isDrag = true;
        float x = m_content.LocalPosition.X;
        float next = x + e.Delta.X;
        if (next > -(m_edge + (Cell * 0.5f))) next = x + 2f;
        else if (next < -(m_edge + (Cell * Columns) - (Cell * 0.5f))) next = x - 2f;
        m_content.LocalPosition = new Vector2(next, m_content.LocalPosition.Y);
        OnDragHandle?.Invoke();
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (m_content is null) return;
        float d = e.Position.X - m_startPosition.X;
        int target;
        if (d >= SWIPE) target = Math.Max(0, pageIdx - 1);
        else if (d <= -SWIPE) target = Math.Min(LAST_SWIPE_PAGE, pageIdx + 1);
        else target = ConvertToIdx(m_content.LocalPosition);
        ScrollToPage(target, null, true);
        m_isDrag = false;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!m_isDrag) OnClickHandle?.Invoke(0);
    }

    public void ScrollToPage(int idx, Action? callFunc, bool isAni)
    {
        if (m_content is null) return;
        float targetX = -(m_edge + (Cell * 0.5f) + (Cell * idx));
        m_isMove = true;
        pageIdx = idx;
        if (!isAni)
        {
            StopSnap(complete: false);
            m_content.LocalPosition = new Vector2(targetX, m_content.LocalPosition.Y);
            DoDragAni();
            callFunc?.Invoke();
            return;
        }
        StopSnap(complete: true);
        float duration = MathF.Abs(targetX - m_content.LocalPosition.X) / m_scrollSpeed;
        m_snap = m_content.LocalMoveTo(new Vector2(targetX, m_content.LocalPosition.Y), duration).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            m_isMove = false;
            DoDragAni();
            callFunc?.Invoke();
        });
    }

    /// <summary>The card under the pager's centre for the strip's current x.</summary>
    public int ConvertToIdx(Vector2 position)
    {
        if (m_content is null || Cell <= 0f) return 0;
        float x = m_content.LocalPosition.X;
        if (x >= 0f) return 0;
        if (x <= -m_content.Width) return Columns - 1;
        return Math.Clamp((int)MathF.Floor(MathF.Abs(x + m_edge) / Cell), 0, Math.Max(0, Columns - 1));
    }

    public bool isOutLeftEdge(float x) => x > -(m_edge + (Cell * 0.5f));

    public bool isOutRightEdge(float x) => x < -(m_edge + (Cell * Columns) - (Cell * 0.5f));

    /// <summary>Cards shrink from 1 at the centre to 0.8 at half the pager's width or farther.</summary>
    public void DoDragAni()
    {
        if (m_content is null) return;
        float h = Node.Width * 0.5f;
        if (h <= 0f) return;
        float stripX = m_content.LocalPosition.X;
        var cards = m_content.Children;
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            // The strip is neither scaled nor turned, so a card's place in the pager is a sum.
            float x = stripX + card.LocalPosition.X;
            float s = 1f - (0.2f * MathF.Min(h, MathF.Abs(x)) / h);
            card.LocalScale = new Vector2(s, s);
        }
    }

    /// <summary>Whether a snap is playing.</summary>
    public bool IsSnapping => m_snap is { IsActive: true };

    private void StopSnap(bool complete)
    {
        if (m_snap is { IsActive: true } snap) snap.Kill(complete);
        m_snap = null;
    }
}
