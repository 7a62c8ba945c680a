using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Frontend;

/// <summary>One short message: it waits half a second, fades out over two (its words at the end), then removes itself.</summary>
public sealed class Toast : Behaviour
{
    public const float FADE_DELAY = 0.5f;
    public const float FADE_TIME = 2f;
    /// <summary>The words' own fade, the end of the pill's.</summary>
    public const float TEXT_FADE_TIME = 0.6f;
    private const float PADDING_X = 44f;

    public Image? image;
    public Label? text;

    public const float MIN_WIDTH = 220f;

    /// <summary>The width the text asks for; <see cref="FitWidth"/> may narrow the toast (the text then shrinks).</summary>
    public float NaturalWidth { get; private set; } = MIN_WIDTH;

    /// <summary>Narrows the toast to at most <paramref name="max"/> units, never below its natural width's need otherwise.</summary>
    public void FitWidth(float max)
    {
        if (image is null || text is null) return;
        float width = MathF.Max(MIN_WIDTH, MathF.Min(NaturalWidth, max));
        image.Width = width;
        text.Width = width - PADDING_X;
    }

    /// <summary>Height of the background, which sets the spacing of the stack.</summary>
    public float Height => image?.Height ?? 0f;

    public void InitToast(string str, Action? callback)
    {
        m_callback = callback;
        if (text is not null)
        {
            text.Text = str;
            if (Language.GetFont() is { } font) text.Font = font;
            if (image is not null)
            {
                float width = Math.Clamp(text.PreferredSize.X + (PADDING_X * 2f), MIN_WIDTH, 660f);
                NaturalWidth = width;
                image.Width = width;
                text.Width = width - PADDING_X;
            }
        }
        FadeOut(callback);
    }

    public Toast()
    {
        m_faded = Faded;
        m_moved = () => m_move = null;
    }

    public void FadeOut(Action? callback)
    {
        m_callback = callback;
        // Toasts tell the player something also while the game is paused: unscaled time.
        // Node alpha, not colour alpha, so that the background's shadow fades with it.
        // Nobody keeps the fades, so they go back to the runner: a toast shown again builds nothing.
        // The light words sit on the pill, so fading both at once takes their contrast away twice
        // over and leaves an empty pill for the last second: the words fade out over the pill's
        // last stretch instead, and both are gone together.
        if (text is not null) text.FadeTo(0f, TEXT_FADE_TIME).SetDelay(FADE_DELAY + FADE_TIME - TEXT_FADE_TIME).SetTarget(Node).SetUnscaled().SetRecyclable();
        if (image is null)
        {
            callback?.Invoke();
            Node.Destroy();
            return;
        }
        image.FadeTo(0f, FADE_TIME).SetDelay(FADE_DELAY).SetTarget(Node).SetUnscaled().SetRecyclable().OnComplete(m_faded);
    }

    private void Faded()
    {
        m_callback?.Invoke();
        if (Recycle is { } recycle) recycle(this);
        else Node.Destroy();
    }

    /// <summary>Takes a faded toast instead of it being destroyed, for a manager that reuses toasts.</summary>
    internal Action<Toast>? Recycle { get; set; }

    /// <summary>Undoes the fade and the move of a faded toast, so it can be shown again.</summary>
    internal void ResetForReuse()
    {
        if (m_move is { IsActive: true } running) running.Kill();
        m_move = null;
        m_slot = 0;
        Node.LocalPosition = Vector2.Zero;
        if (text is not null) text.Alpha = 1f;
        if (image is not null) image.Alpha = 1f;
    }

    /// <summary>Shows the same words again from the start of their life, in the slot they hold.</summary>
    public void Refresh()
    {
        Node.KillTweens();
        m_move = null;
        Node.LocalPosition = new Vector2(Node.LocalPosition.X, (Height + 10f) * m_slot);
        if (text is not null) text.Alpha = 1f;
        if (image is not null) image.Alpha = 1f;
        FadeOut(m_callback);
    }

    /// <summary>The slot the toast moves to (negative: below the spawn point).</summary>
    public int Slot => m_slot;

    public void Move(float speed, int targetPos)
    {
        // A toast comes in by its first move, from the spawn point; later moves make room for newer ones.
        var motion = m_slot == 0 ? MotionKind.Entrance : MotionKind.Plain;
        m_slot = targetPos;
        float y = (Height + 10f) * targetPos;
        // A newer move replaces a running one; the fades go on.
        if (m_move is { IsActive: true } running) running.Kill();
        // Recycled once done; the handle is dropped as it completes, so it never names a reused tween.
        m_move = Node.LocalMoveYTo(y, speed).SetEase(Ease.OutBack).SetMotion(motion).SetUnscaled().SetRecyclable().OnComplete(m_moved);
    }

    private Tween? m_move;
    private Action? m_callback;
    private readonly Action m_faded, m_moved;

    /// <summary>Set once by a manager that reuses toasts: takes the toast off its list when it has faded.</summary>
    internal Action? Removal { get; set; }
    private int m_slot;
}
