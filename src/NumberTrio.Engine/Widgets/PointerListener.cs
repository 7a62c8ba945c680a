/*
 * Lets code react to a node's presses, clicks and drags without its own Behaviour subclass: each
 * handler passes its event synchronously to the delegate in the matching property.
 */
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Engine.Widgets;

/// <summary>Forwards every pointer event of its node to settable callbacks; unset ones are skipped.</summary>
public sealed class PointerListener : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Plain assignment replaces the earlier callback; += keeps both, and null stops the
    /// forwarding.
    /// </summary>
    public Action<PointerEvent>? Down { get; set; }
    public Action<PointerEvent>? Up { get; set; }
    public Action<PointerEvent>? Click { get; set; }
    public Action<PointerEvent>? BeginDrag { get; set; }
    public Action<PointerEvent>? Drag { get; set; }
    public Action<PointerEvent>? EndDrag { get; set; }

    /// <summary>
    /// The property is read once per event, so a callback that replaces itself takes effect from
    /// the next one.
    /// </summary>
    public void OnPointerDown(PointerEvent e) => Down?.Invoke(e);
    public void OnPointerUp(PointerEvent e) => Up?.Invoke(e);
    public void OnPointerClick(PointerEvent e) => Click?.Invoke(e);
    /// <summary>
    /// No drag state is kept between these three calls; a callback that needs the starting point
    /// must store it.
    /// </summary>
    public void OnBeginDrag(PointerEvent e) => BeginDrag?.Invoke(e);
    public void OnDrag(PointerEvent e) => Drag?.Invoke(e);
    public void OnEndDrag(PointerEvent e) => EndDrag?.Invoke(e);
}
