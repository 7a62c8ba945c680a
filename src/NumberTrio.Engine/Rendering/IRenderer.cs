namespace NumberTrio.Engine.Rendering;

/// <summary>
/// What the stage draws through. All coordinates are screen units of the stage (origin top left,
/// y down); the backend scales them to the window. Calls arrive back to front.
/// </summary>
public interface IRenderer
{
    void DrawImage(in ImageCommand command);

    void DrawText(in TextCommand command);

    /// <summary>Restricts drawing to a screen rectangle (intersected with any enclosing clip) until the matching pop.</summary>
    void PushClip(Rect screenRect);

    void PopClip();
}
