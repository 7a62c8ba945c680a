using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Engine.Widgets;

/// <summary>
/// Makes its node a button: a click runs <see cref="OnClick"/>, and while pressed the node shrinks
/// a little (on unscaled time, so buttons answer while the game is paused). Put it on an
/// <see cref="Image"/> (or any touchable node) so the press has something to hit.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private float m_target = 1f;

    public Signal OnClick { get; } = new();

    /// <summary>A button that is not interactable ignores presses and clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Scale while pressed; 1 turns the feedback off.</summary>
    public float PressedScale { get; set; } = 0.92f;

    /// <summary>Seconds the press feedback takes to settle.</summary>
    public float FeedbackTime { get; set; } = 0.06f;

    public void OnPointerDown(PointerEvent e)
    {
        if (Interactable) m_target = PressedScale;
    }

    public void OnPointerUp(PointerEvent e) => m_target = 1f;

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable) OnClick.Invoke();
    }

    /// <summary>Runs the click listeners as if the button had been clicked.</summary>
    public void Click()
    {
        if (Interactable) OnClick.Invoke();
    }

    protected internal override void Update(float deltaTime)
    {
        float current = Node.FeedbackScale;
        if (current == m_target) return;
        float step = FeedbackTime <= 0f ? 1f : Stage.UnscaledDeltaTime / FeedbackTime * (1f - PressedScale);
        current = current < m_target ? MathF.Min(m_target, current + step) : MathF.Max(m_target, current - step);
        Node.FeedbackScale = current;
    }

    protected internal override void OnDisable()
    {
        m_target = 1f;
        Node.FeedbackScale = 1f;
    }
}
