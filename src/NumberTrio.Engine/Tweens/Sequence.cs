namespace NumberTrio.Engine.Tweens;

/// <summary>
/// Tweens and callbacks laid out on one timeline. <see cref="Append"/> places at the current end,
/// <see cref="Join"/> at the start of the previous append, <see cref="Insert"/> at a given time.
/// Items that share a time run in the order they were added. A nested tween takes its start
/// values when the timeline first reaches it; once past its end it is left alone. On a loop
/// restart every item is rewound (last to first) and runs again. Build it before its first tick.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public double Time;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;
    }

    private readonly List<Entry> m_entries;
    private double m_duration;
    private double m_lastStart;
    private long m_cycle;

    internal Sequence(int capacity = 0) => m_entries = new List<Entry>(capacity);

    public override float Duration => (float)m_duration;

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        // The list keeps its capacity: that is most of what recycling a sequence saves.
        m_entries.Clear();
        m_duration = 0;
        m_lastStart = 0;
        m_cycle = 0;
    }

    /// <summary>Hands every nested tween to <paramref name="release"/> (for recycling the whole timeline).</summary>
    internal void ForEachNested(Action<Tween> release)
    {
        foreach (Entry e in m_entries)
        {
            if (e.Tween is not null) release(e.Tween);
        }
    }

    public Sequence Append(Tween tween)
    {
        m_lastStart = m_duration;
        return Place(m_duration, tween);
    }

    /// <summary>Runs together with the previously appended (or joined) tween.</summary>
    public Sequence Join(Tween tween) => Place(m_lastStart, tween);

    public Sequence Insert(float time, Tween tween)
    {
        m_lastStart = time;
        return Place(time, tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds));
        m_duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)m_duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(callback);
        if (!(time >= 0f)) throw new ArgumentOutOfRangeException(nameof(time));
        m_entries.Add(new Entry { Time = time, Callback = callback });
        m_duration = Math.Max(m_duration, time);
        return this;
    }

    private Sequence Place(double time, Tween tween)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(tween);
        if (!(time >= 0)) throw new ArgumentOutOfRangeException(nameof(time));
        if (tween == this || tween.Parent is not null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.HasStarted || !tween.IsActive) throw new InvalidOperationException("Only a tween that has not played yet can join a sequence.");
        if (tween.Loops < 0) throw new InvalidOperationException("An endlessly looping tween cannot be part of a sequence.");
        tween.Parent = this;
        m_entries.Add(new Entry { Time = time, Tween = tween });
        m_duration = Math.Max(m_duration, time + tween.FullDuration);
        Target ??= tween.Target;
        return this;
    }

    private void EnsureEditable()
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    protected override void Startup()
    {
        if (LoopType == LoopType.Yoyo) throw new NotSupportedException("Sequences loop by restarting only.");
        // Stable insertion sort by time: equal times keep the order of building.
        for (int i = 1; i < m_entries.Count; i++)
        {
            Entry item = m_entries[i];
            int j = i - 1;
            while (j >= 0 && m_entries[j].Time > item.Time)
            {
                m_entries[j + 1] = m_entries[j];
                j--;
            }
            m_entries[j + 1] = item;
        }
        if (EffectiveMotion == MotionKind.Entrance && MotionReduced) StandAtEnd();
    }

    /// <summary>
    /// Reduced motion: every step that moves shows its end from the first frame (in timeline order,
    /// so the last step's value is what stays), and each node they move fades in once. Steps that
    /// fade or tint still play when the timeline reaches them, and callbacks keep their moments.
    /// </summary>
    private void StandAtEnd()
    {
        float fade = MathF.Min(Runner!.Motion.EntranceFade, (float)m_duration);
        for (int i = 0; i < m_entries.Count; i++)
        {
            // Only the steps that move: a fade that starts later must take its start value when it starts.
            if (m_entries[i].Tween is not PropertyTween { Moves: true } step) continue;
            step.StartNow();
            if (!step.HeldAtEnd || step.Node is not { } node || MovedBefore(node, i)) continue;
            Runner.FadeIn(node, fade, Unscaled);
        }
    }

    private bool MovedBefore(Scene.Node node, int index)
    {
        for (int i = 0; i < index; i++)
        {
            if (m_entries[i].Tween is PropertyTween { HeldAtEnd: true } step && ReferenceEquals(step.Node, node)) return true;
        }
        return false;
    }

    internal override bool GotoPlayed(double played)
    {
        double d = m_duration;
        if (d <= Epsilon)
        {
            GotoLocal(d);
            return Loops >= 0;
        }
        for (int guard = 0; ; guard++)
        {
            double local = played - (m_cycle * d);
            bool cycleEnds = local >= d - Epsilon;
            GotoLocal(cycleEnds ? d : Math.Max(0, local));
            if (!IsActive || !cycleEnds) return false;
            if (Loops >= 0 && m_cycle + 1 >= Loops) return true;
            if (guard > 1000)
            {
                // A frame longer than a thousand cycles: skip the cycles in between.
                long skipTo = (long)Math.Floor(played / d);
                if (Loops >= 0) skipTo = Math.Min(skipTo, Loops - 1);
                m_cycle = Math.Max(m_cycle, skipTo - 1);
                guard = 0;
            }
            m_cycle++;
            RewindEntries();
        }
    }

    internal override void GotoEndOfCycle() => GotoLocal(m_duration);

    internal override void RewindValues()
    {
        m_cycle = 0;
        RewindEntries();
    }

    private void RewindEntries()
    {
        for (int i = m_entries.Count - 1; i >= 0; i--)
        {
            Entry e = m_entries[i];
            e.Done = false;
            m_entries[i] = e;
            e.Tween?.Rewind();
        }
    }

    private void GotoLocal(double local)
    {
        for (int i = 0; i < m_entries.Count; i++)
        {
            Entry e = m_entries[i];
            if (e.Time > local + Epsilon) break;
            if (e.Done) continue;
            if (e.Callback is not null)
            {
                e.Done = true;
                m_entries[i] = e;
                e.Callback();
                if (!IsActive) return;
                continue;
            }
            Tween t = e.Tween!;
            t.Goto(Math.Clamp(local - e.Time, 0, t.FullDuration));
            if (!t.PlaybackDone) continue;
            e.Done = true;
            m_entries[i] = e;
            t.FinishCompleted();
            if (!IsActive) return;
        }
    }
}
