using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// The Game 01 screen's life items. Every placement uses up the head item and every merge earns a
/// new one, all game long: freed items are hidden and handed out again instead of built from their
/// template and destroyed each time.
/// </summary>
public sealed class LifeItemPool
{
    private readonly Stack<G00105> m_items = new();

    /// <summary>Items waiting in the pool (for tests and diagnostics).</summary>
    public int PooledCount => m_items.Count;

    /// <summary>An item from the pool (or a new one) showing <paramref name="number"/> in slot <paramref name="idx"/> under <paramref name="parent"/>, wired to the handlers.</summary>
    public G00105 Take(Stage stage, Node parent, int number, int idx,
        Action<G00105, PointerEvent> onDown, Action<G00105, PointerEvent> onDrag, Action<G00105, PointerEvent> onUp)
    {
        if (!m_items.TryPop(out var item) || item.Node.IsDestroyed)
        {
            item = G00105.Create(stage, parent, number, idx, onDown, onDrag, onUp);
            item.pool = this;
            return item;
        }
        item.Node.SetParent(parent, worldPositionStays: false);
        item.Node.SetActive(true);
        item.m_disableDrag = true;
        item.Init(number, idx);
        item.OnDownHandle = onDown;
        item.OnDragHandle = onDrag;
        item.OnUpHandle = onUp;
        return item;
    }

    /// <summary>Fills the pool up to <paramref name="count"/> items before play, under <paramref name="parent"/>.</summary>
    public void Warm(Stage stage, Node parent, int count,
        Action<G00105, PointerEvent> onDown, Action<G00105, PointerEvent> onDrag, Action<G00105, PointerEvent> onUp)
    {
        while (m_items.Count < count)
        {
            var item = G00105.Create(stage, parent, 1, 0, onDown, onDrag, onUp);
            item.pool = this;
            Free(item);
        }
    }

    /// <summary>Hides an item, stops its animations and pools it (never twice).</summary>
    public void Free(G00105? item)
    {
        if (item is null || item.Node.IsDestroyed || !item.Node.ActiveSelf) return;
        item.Node.KillTweens();
        item.Node.SetActive(false);
        item.m_disableDrag = true;
        m_items.Push(item);
    }
}
