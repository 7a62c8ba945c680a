/*
 * Draws an on/off switch that holds no input handling: Create builds the track and knob and
 * attaches this behaviour, then callers pass each state to Show, which recolours the track and
 * places the knob.
 */
using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Frontend;

/// <summary>An on/off switch picture: a pill whose knob slides right and turns green when on.</summary>
public sealed class SwitchView : Behaviour
{
    public Image? m_track;
    public Node? m_knob;

    public bool IsOn { get; private set; }

    public void Show(bool on)
    {
        IsOn = on;
        if (m_track?.GetBehaviour<Themed>() is { } themed) themed.SetRole(on ? ThemeRole.SwitchOn : ThemeRole.SwitchOff);
        if (m_knob is null || m_track is null) return;
        // Leaves a 6-unit gap at either end: a 112 by 60 track has a 48 knob, so x = 32 - 6 = 26.
        float x = (m_track.Width - m_knob.Width) * 0.5f - 6f;
        var target = new Vector2(on ? x : -x, 0f);
        // Off stage or inactive, the knob jumps straight to its place without a slide.
        if (m_knob.Stage is null || !m_knob.ActiveInHierarchy)
        {
            m_knob.LocalPosition = target;
            return;
        }
        // Stops a slide still running, so quick toggles don't pull the knob two ways.
        m_knob.KillTweens();
        m_knob.LocalMoveTo(target, 0.15f).SetUnscaled();
    }

    public static Image Create(string name, float width = 112f, float height = 60f)
    {
        var track = Ui.Box(name, width, height, ThemeRole.SwitchOff, height * 0.5f);
        var knob = Ui.Disc("knob", height - 12f, ThemeRole.Panel, shadow: true);
        knob.Touchable = Touchable.Disabled;
        track.AddChild(knob);
        track.AddBehaviour(new SwitchView { m_track = track, m_knob = knob });
        return track;
    }
}
