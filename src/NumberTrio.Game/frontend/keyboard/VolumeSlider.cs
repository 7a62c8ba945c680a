using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// A 0–100 % slider: pressed or dragged along its track by the pointer, or moved in tens by
/// Left/Right when the focus ring is on it. It swallows its own taps, so a slider inside a
/// settings row never toggles the row; Enter or Space on it does what <see cref="Pressed"/> says.
/// </summary>
public sealed class VolumeSlider : Focusable, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler
{
    public const int STEP = 10;

    private Node m_fill = null!;
    private Node m_knob = null!;
    private int m_value = 100;

    /// <summary>Raised with the new value (0 to 100) after every change.</summary>
    public Action<int>? Changed { get; set; }

    public int Value
    {
        get => m_value;
        set
        {
            int v = Math.Clamp(value, 0, 100);
            if (v == m_value) return;
            m_value = v;
            Layout();
            Changed?.Invoke(v);
        }
    }

    /// <summary>Shows <paramref name="value"/> without raising <see cref="Changed"/>.</summary>
    public void SetWithoutNotify(int value)
    {
        m_value = Math.Clamp(value, 0, 100);
        Layout();
    }

    public static VolumeSlider Create(string name, float width)
    {
        var track = Ui.Box(name, width, 40f, ThemeRole.PanelInset, 20f);
        track.Color = new Color4(0f, 0f, 0f, 0f);
        var groove = Ui.Box("groove", width - 20f, 12f, ThemeRole.Panel, 6f);
        groove.Touchable = Touchable.Disabled;
        var fill = Ui.Box("fill", width - 20f, 12f, ThemeRole.Primary, 6f);
        fill.Touchable = Touchable.Disabled;
        var knob = Ui.Shape("knob", 30f, 30f, Palette.Current[ThemeRole.Primary], ImageShape.Circle);
        knob.Touchable = Touchable.Disabled;
        knob.AddChild(Ui.Shape("dot", 14f, 14f, Color4.White, ImageShape.Circle));
        track.With(groove, fill, knob);
        var slider = track.AddBehaviour(new VolumeSlider());
        slider.m_fill = fill;
        slider.m_knob = knob;
        slider.Layout();
        return slider;
    }

    private float Span => Node.Size.X - 20f;

    private void Layout()
    {
        if (m_fill is null) return;
        float t = m_value / 100f;
        float left = -Span * 0.5f;
        m_fill.Size = new Vector2(MathF.Max(12f, Span * t), 12f);
        m_fill.LocalPosition = new Vector2(left + (m_fill.Size.X * 0.5f), 0f);
        m_knob.LocalPosition = new Vector2(left + (Span * t), 0f);
    }

    private void SetFromPointer(PointerEvent e)
    {
        float x = Node.ScreenToLocal(e.Position).X;
        float t = Math.Clamp((x + (Span * 0.5f)) / Span, 0f, 1f);
        Value = (int)MathF.Round(t * 100f / 5f) * 5;
    }

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e);

    public void OnPointerClick(PointerEvent e) { }

    public void OnBeginDrag(PointerEvent e) => SetFromPointer(e);

    public void OnDrag(PointerEvent e) => SetFromPointer(e);

    public override bool OnKey(Key key)
    {
        switch (key)
        {
            case Key.Left:
                Value = ((m_value + STEP - 1) / STEP * STEP) - STEP;
                return true;
            case Key.Right:
                Value = (m_value / STEP * STEP) + STEP;
                return true;
            default:
                return false;
        }
    }

    /// <summary>What Enter or Space on the slider does (the row's own press: the mute beside it); nothing without.</summary>
    public Action? Pressed { get; set; }

    // The arrows set the value; Enter presses the row the slider sits in, so the key is never dead.
    public override void Activate(Stage stage) => Pressed?.Invoke();
}
