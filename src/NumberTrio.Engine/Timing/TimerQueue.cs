using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;

namespace NumberTrio.Engine.Timing;

/// <summary>A pending delayed call.</summary>
public sealed class DelayedCall
{
    internal Action Action = null!;
    internal object? Owner;
    internal double Remaining;
    internal bool UnscaledTime;
    internal int CreatedFrame;
    internal TimerQueue? Queue;
    // In the queue's list: a call cancelled and scheduled again before the next update is still there.
    internal bool Listed;

    public bool IsPending { get; internal set; }

    public void Cancel() => IsPending = false;
}

/// <summary>
/// Calls after a delay, counted from the frame after the one they were scheduled in. Calls due in
/// the same frame run in the order they were scheduled; a call scheduled by a call waits at least
/// until the next frame. Calls with an owner die with it (<see cref="CancelAll"/>, or when the
/// owning behaviour's node is destroyed).
/// </summary>
public sealed class TimerQueue
{
    private readonly Stage m_stage;
    private readonly List<DelayedCall> m_calls = new();

    private static readonly Predicate<DelayedCall> s_done = static c =>
    {
        if (c.IsPending) return false;
        c.Listed = false;
        return true;
    };

    internal TimerQueue(Stage stage)
    {
        m_stage = stage;
    }

    public int Count => m_calls.Count(static c => c.IsPending);

    public DelayedCall After(float seconds, Action action, object? owner = null, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new DelayedCall
        {
            Action = action,
            Owner = owner,
            Remaining = Math.Max(0f, seconds),
            UnscaledTime = unscaledTime,
            CreatedFrame = m_stage.FrameCount,
            IsPending = true,
            Queue = this,
        };
        Enlist(call);
        return call;
    }

    /// <summary>
    /// Schedules <paramref name="call"/> again, <paramref name="seconds"/> from now, with its action
    /// and owner: a holder whose call comes back all the time keeps its one handle instead of taking
    /// a new one each time. A call still pending moves to the new time. Only the holder may do this:
    /// whoever else kept the handle sees it pending again.
    /// </summary>
    public void Again(DelayedCall call, float seconds)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (call.Queue != this) throw new ArgumentException("The call belongs to another stage's timers.", nameof(call));
        call.Remaining = Math.Max(0f, seconds);
        call.CreatedFrame = m_stage.FrameCount;
        call.IsPending = true;
        if (!call.Listed) Enlist(call);
    }

    private void Enlist(DelayedCall call)
    {
        call.Listed = true;
        m_calls.Add(call);
    }

    public void CancelAll(object owner)
    {
        for (int i = 0; i < m_calls.Count; i++)
        {
            if (ReferenceEquals(m_calls[i].Owner, owner)) m_calls[i].IsPending = false;
        }
    }

    internal void Update(float scaled, float unscaled, int frame)
    {
        for (int i = 0, n = m_calls.Count; i < n; i++)
        {
            DelayedCall c = m_calls[i];
            if (!c.IsPending || c.CreatedFrame >= frame) continue;
            c.Remaining -= c.UnscaledTime ? unscaled : scaled;
            if (c.Remaining > Tween.Epsilon) continue;
            c.IsPending = false;
            try
            {
                c.Action();
            }
            catch (Exception e) when (m_stage.HasErrorHandler)
            {
                m_stage.ReportError(e, "delayed call");
            }
        }
        m_calls.RemoveAll(s_done);
    }
}
