namespace NumberTrio.Engine.Input;

// Implemented by behaviours. An event goes to the behaviours of the nearest node, from the node hit
// upwards, that has a running behaviour implementing the event's interface.

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>A press and release over the same handler, unless a drag went to another handler meanwhile.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}

public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}

/// <summary>Takes mouse-wheel turns over its node (positive: towards the content's start).</summary>
public interface IScrollHandler
{
    void OnScroll(float notches);
}
