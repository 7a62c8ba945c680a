using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Desktop.Scripting;

/// <summary>
/// Feeds a script to the stage, one window frame at a time. <see cref="NextFrame"/> says whether
/// this frame ticks the stage and whether the frame drawn afterwards is to be saved.
/// </summary>
public sealed class ScriptPlayer(IReadOnlyList<ScriptCommand> commands)
{
    private int m_index;
    private int m_framesLeft;

    public bool IsDone => m_index >= commands.Count && m_framesLeft == 0;

    /// <summary>Advances the script by one frame; returns (tick the stage, file to save after drawing).</summary>
    public (bool Tick, string? Shot) NextFrame(Stage stage)
    {
        if (m_framesLeft > 0)
        {
            m_framesLeft--;
            return (true, null);
        }
        while (m_index < commands.Count)
        {
            ScriptCommand c = commands[m_index++];
            switch (c.Verb)
            {
                case ScriptVerb.Frames:
                    if (c.Frames == 0) continue;
                    m_framesLeft = c.Frames - 1;
                    return (true, null);
                case ScriptVerb.Shot:
                    // Draw what the last tick left, without ticking again.
                    return (false, c.Argument);
                case ScriptVerb.Down:
                    stage.Input.PointerDown(0, c.Position);
                    return (true, null);
                case ScriptVerb.Drag:
                    stage.Input.PointerMove(0, c.Position);
                    return (true, null);
                case ScriptVerb.Up:
                    stage.Input.PointerUp(0, c.Position);
                    return (true, null);
                case ScriptVerb.Click:
                    stage.Input.Tap(c.Position);
                    return (true, null);
                case ScriptVerb.Key:
                    if (c.Argument == "shift") stage.Input.KeyDown(Key.Shift);
                    stage.Input.PressKey(c.Key);
                    if (c.Argument == "shift") stage.Input.KeyUp(Key.Shift);
                    return (true, null);
                case ScriptVerb.Type:
                    stage.Input.TypeText(c.Argument ?? "");
                    return (true, null);
            }
        }
        return (false, null);
    }
}
