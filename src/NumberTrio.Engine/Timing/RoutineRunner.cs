using System.Collections;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;

namespace NumberTrio.Engine.Timing;

/// <summary>A running routine; stop it, or yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal Behaviour? Owner;
    internal bool UnscaledTime;
    internal int YieldFrame;
    internal WaitKind Wait;
    internal double Needed;
    internal double Waited;
    internal double Carry;
    internal object? WaitingOn;

    public bool IsRunning { get; internal set; }

    internal RoutineRunner? Runner;

    public void Stop() => Runner?.Stop(this);
}

internal enum WaitKind : byte
{
    Frame,
    Seconds,
    Realtime,
    Routine,
    Tween,
}

/// <summary>
/// Routines written as iterators. A routine runs at once up to its first yield; then it waits for
/// what it yielded: null (the next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// another <see cref="Routine"/> or a <see cref="Tween"/> (until it ends), or a nested IEnumerator
/// (run inside this one). A wait started in a frame counts from the next frame, and the overshoot
/// of one wait is carried into a wait yielded straight after it. A routine with an owner stops when
/// the owner's node is hidden or destroyed.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Stage m_stage;
    private readonly List<Routine> m_routines = new();

    internal RoutineRunner(Stage stage)
    {
        m_stage = stage;
    }

    public int Count => m_routines.Count(static r => r.IsRunning);

    public Routine Start(IEnumerator routine, Behaviour? owner = null, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine { Owner = owner, UnscaledTime = unscaledTime, IsRunning = true, Runner = this };
        r.Stack.Add(routine);
        m_routines.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine routine)
    {
        routine.IsRunning = false;
        routine.Stack.Clear();
    }

    /// <summary>Stops every routine started for <paramref name="owner"/>.</summary>
    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < m_routines.Count; i++)
        {
            if (m_routines[i].Owner == owner) Stop(m_routines[i]);
        }
    }

    internal void Update(float scaled, float unscaled, int frame)
    {
        // Routines started during this walk are appended and already ran to their first yield.
        for (int i = 0, n = m_routines.Count; i < n; i++)
        {
            Routine r = m_routines[i];
            if (!r.IsRunning || r.YieldFrame >= frame) continue;
            if (r.Owner is { } owner && (!owner.Running || owner.Node.IsDestroyed))
            {
                Stop(r);
                continue;
            }
            bool resume;
            switch (r.Wait)
            {
                case WaitKind.Frame:
                    resume = true;
                    break;
                case WaitKind.Seconds:
                case WaitKind.Realtime:
                    r.Waited += r.Wait == WaitKind.Realtime || r.UnscaledTime ? unscaled : scaled;
                    resume = r.Waited >= r.Needed - Tween.Epsilon;
                    if (resume) r.Carry = Math.Max(0, r.Waited - r.Needed);
                    break;
                case WaitKind.Routine:
                    resume = !((Routine)r.WaitingOn!).IsRunning;
                    break;
                default:
                    resume = !((Tween)r.WaitingOn!).IsActive;
                    break;
            }
            if (resume) Step(r);
        }
        m_routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Step(Routine r)
    {
        double carry = r.Wait is WaitKind.Seconds or WaitKind.Realtime ? r.Carry : 0;
        r.Carry = 0;
        r.WaitingOn = null;
        while (r.IsRunning)
        {
            IEnumerator top = r.Stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (m_stage.HasErrorHandler)
            {
                Stop(r);
                m_stage.ReportError(e, "routine");
                return;
            }
            if (!r.IsRunning) return; // stopped itself
            if (!more)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }
                continue;
            }
            object? current = top.Current;
            r.YieldFrame = m_stage.FrameCount;
            switch (current)
            {
                case null:
                    r.Wait = WaitKind.Frame;
                    return;
                case WaitForSeconds w:
                    BeginWait(r, WaitKind.Seconds, w.Seconds, carry);
                    return;
                case WaitForSecondsRealtime w:
                    BeginWait(r, WaitKind.Realtime, w.Seconds, carry);
                    return;
                case Routine other:
                    r.Wait = WaitKind.Routine;
                    r.WaitingOn = other;
                    return;
                case Tween tween:
                    r.Wait = WaitKind.Tween;
                    r.WaitingOn = tween;
                    return;
                case IEnumerator nested:
                    r.Stack.Add(nested);
                    continue;
                default:
                    r.Wait = WaitKind.Frame;
                    return;
            }
        }
    }

    private static void BeginWait(Routine r, WaitKind kind, float seconds, double carry)
    {
        r.Wait = kind;
        r.Needed = Math.Max(0f, seconds);
        r.Waited = carry;
    }
}
