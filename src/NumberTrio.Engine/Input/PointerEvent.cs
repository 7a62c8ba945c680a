using System.Numerics;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Engine.Input;

/// <summary>
/// What a pointer handler is told. One object per pointer is reused for every event, so a handler
/// copies what it wants to keep. Positions are screen units (origin top left, y down).
/// </summary>
public sealed class PointerEvent
{
    internal PointerEvent(Stage stage, int pointerId)
    {
        Stage = stage;
        PointerId = pointerId;
    }

    public Stage Stage { get; }

    /// <summary>0 for the mouse and the first finger.</summary>
    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this pointer, in screen units (y down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The drag threshold was crossed during this press.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The node that received the press (and will get the click), if any.</summary>
    public Node? PressTarget { get; internal set; }

    /// <summary>The node that receives the drag events, if any.</summary>
    public Node? DragTarget { get; internal set; }

    /// <summary>The node under the pointer when this event was raised (down, up and click).</summary>
    public Node? Hit { get; internal set; }

    public Vector2 WorldPosition => Stage.ScreenToWorld(Position);

    /// <summary><see cref="Delta"/> in world orientation (y up).</summary>
    public Vector2 WorldDelta => new(Delta.X, -Delta.Y);

    public Vector2 LocalPosition(Node node) => node.WorldToLocal(WorldPosition);
}
