namespace NumberTrio.Engine.Tweens;

public enum LoopType : byte
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart,
    /// <summary>Odd cycles play backwards (single tweens only).</summary>
    Yoyo,
}

/// <summary>
/// Something that plays over time: a property tween or a sequence. Time is carried exactly: a
/// tween's position is its total elapsed time, so the overshoot of a frame flows into the end of a
/// delay, the next loop and the next step of a sequence instead of being lost.
/// A tween starts counting at the first tick after the one in which it was created.
/// </summary>
public abstract class Tween
{
    // Frame sums such as 10 × 0.1 fall a hair short of 1.0; that must still count as 1.0.
    internal const double Epsilon = 1e-6;

    private Action? m_onComplete;
    private Action? m_onKill;
    private bool m_completed;
    private bool m_killed;

    /// <summary>What <see cref="TweenRunner.Kill"/> matches; node tweens target their node.</summary>
    public object? Target { get; internal set; }

    public float Delay { get; internal set; }

    /// <summary>Number of cycles; -1 loops until killed.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>What the movement means (see <see cref="MotionPolicy"/>); a tween in a sequence takes its sequence's unless it has its own.</summary>
    public MotionKind Motion { get; internal set; }

    internal MotionKind EffectiveMotion => Motion != MotionKind.Plain ? Motion : Parent?.EffectiveMotion ?? MotionKind.Plain;

    /// <summary>Whether the stage asks for reduced motion (false for a tween outside a stage).</summary>
    internal bool MotionReduced => Runner?.Motion.Reduced == true;

    /// <summary>Plays on unscaled time (runs while the time scale is 0).</summary>
    public bool Unscaled { get; internal set; }

    public bool IsPaused { get; private set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => !m_completed && !m_killed;

    public bool IsComplete => m_completed;

    /// <summary>Seconds played, delay included.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Length of one cycle, delay excluded.</summary>
    public abstract float Duration { get; }

    /// <summary>Delay plus all cycles; infinity for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    internal TweenRunner? Runner { get; set; }

    /// <summary>Goes back to its runner's free list once finished (see <see cref="TweenSettings.SetRecyclable"/>).</summary>
    internal bool Recyclable { get; set; }

    internal Sequence? Parent { get; set; }

    internal int CreatedFrame { get; set; }

    internal bool HasStarted { get; private set; }

    internal bool PlaybackDone { get; private set; }

    internal void SetOnComplete(Action? action) => m_onComplete = action;

    internal void AddOnComplete(Action action) => m_onComplete += action;

    internal void SetOnKill(Action? action) => m_onKill = action;

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (an endless loop
    /// to the end of its current cycle), running every callback it had still to run, then OnComplete.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (Parent is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence is controlled by its sequence.");
        }
        if (complete) Complete();
        if (!IsActive) return;
        m_killed = true;
        Killed();
        m_onKill?.Invoke();
    }

    /// <summary>Jumps to the end and completes (see <see cref="Kill"/>).</summary>
    public void Complete()
    {
        if (!IsActive) return;
        GotoEnd();
        FinishCompleted();
    }

    /// <summary>Advances a top-level tween; true once it has finished.</summary>
    internal bool Advance(double dt)
    {
        if (!IsActive) return true;
        Goto(Elapsed + dt);
        if (PlaybackDone && IsActive) FinishCompleted();
        return !IsActive;
    }

    internal void FinishCompleted()
    {
        if (m_completed || m_killed) return;
        m_completed = true;
        m_onComplete?.Invoke();
    }

    /// <summary>Kills without callbacks (its target was destroyed).</summary>
    internal void Abandon() => m_killed = true;

    /// <summary>Starts at once, whatever the timeline says (a sequence that must show its entrance's end from the first frame).</summary>
    internal void StartNow()
    {
        if (HasStarted) return;
        HasStarted = true;
        Startup();
    }

    /// <summary>Runs as a started tween is killed without completing, before OnKill.</summary>
    internal virtual void Killed()
    {
    }

    /// <summary>Moves to a position in time (delay included), applying values and firing what was crossed.</summary>
    internal void Goto(double elapsed)
    {
        Elapsed = elapsed;
        double t = elapsed - Delay;
        if (t < -Epsilon) return;
        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
        }
        if (t < 0) t = 0;
        PlaybackDone = GotoPlayed(t);
    }

    internal void GotoEnd()
    {
        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
        }
        GotoEndOfCycle();
        PlaybackDone = true;
    }

    /// <summary>Back to the start of the first cycle, for a sequence that loops.</summary>
    internal void Rewind()
    {
        m_completed = false;
        PlaybackDone = false;
        Elapsed = 0;
        if (HasStarted) RewindValues();
    }

    /// <summary>Back to the state of a new tween, before a recycled one is handed out again.</summary>
    internal virtual void ResetForReuse()
    {
        m_onComplete = null;
        m_onKill = null;
        m_completed = false;
        m_killed = false;
        Target = null;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        Motion = MotionKind.Plain;
        Unscaled = false;
        IsPaused = false;
        Elapsed = 0;
        Runner = null;
        Parent = null;
        Recyclable = false;
        HasStarted = false;
        PlaybackDone = false;
    }

    /// <summary>A tween in a free list reads as killed, so a stale handle's Kill or Complete does nothing to it.</summary>
    internal void Park() => m_killed = true;

    /// <summary>Called once, when the delay is over: capture start values.</summary>
    protected abstract void Startup();

    /// <summary>Apply the state at <paramref name="played"/> seconds after the delay; true when the last cycle is done.</summary>
    internal abstract bool GotoPlayed(double played);

    internal abstract void GotoEndOfCycle();

    internal abstract void RewindValues();
}
