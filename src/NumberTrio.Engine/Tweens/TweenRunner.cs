using System.Numerics;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Engine.Tweens;

/// <summary>
/// Plays the stage's tweens once per tick. Tweens made during a tick start with the next one;
/// tweens whose target node is destroyed stop without callbacks.
/// </summary>
public sealed class TweenRunner
{
    private readonly Stage m_stage;
    private readonly List<Tween> m_tweens = new();
    // Screens start tweens on every step of a move all game long; recyclable ones come back here
    // when they finish instead of being left to the garbage collector.
    private readonly Stack<PropertyTween> m_freeProperties = new();
    private readonly Stack<Sequence> m_freeSequences = new();
    private readonly List<Tween> m_finished = new();
    private readonly Action<Tween> m_release;
    private bool m_holes;
    private bool m_updating;

    internal TweenRunner(Stage stage)
    {
        m_stage = stage;
        m_release = Release;
    }

    internal MotionPolicy Motion => m_stage.Motion;

    /// <summary>
    /// The short fade that stands in for an entrance under reduced motion: the node goes
    /// transparent now and comes back to its alpha. Killed with the node's tweens, it gives the
    /// node its alpha back at once, so an entrance started again never begins half faded.
    /// </summary>
    internal void FadeIn(Node node, float seconds, bool unscaled)
    {
        float alpha = node.Alpha;
        // An entrance with nothing to play (already in place) must not blink.
        if (alpha <= 0f || !(seconds > 0f)) return;
        node.Alpha = 0f;
        PropertyTween fade = Add(RentProperty().Init(TweenProperty.Alpha, node, new Vector4(alpha, 0f, 0f, 0f), seconds));
        fade.Ease = Ease.Linear;
        fade.Unscaled = unscaled;
        fade.Recyclable = true;
        fade.SettlesOnKill = true;
    }

    /// <summary>
    /// Fills the free lists with tweens to reuse, and the runner's lists with room, before play: a
    /// screen whose biggest cascade needs more tweens at once than any before it then takes them
    /// from here instead of making them in the middle of a move. Only recyclable tweens come back.
    /// </summary>
    public void Reserve(int properties, int sequences)
    {
        m_freeProperties.EnsureCapacity(properties);
        m_freeSequences.EnsureCapacity(sequences);
        while (m_freeProperties.Count < properties)
        {
            var tween = new PropertyTween();
            tween.Park();
            m_freeProperties.Push(tween);
        }
        while (m_freeSequences.Count < sequences)
        {
            var sequence = new Sequence(ReservedSequenceLength);
            sequence.Park();
            m_freeSequences.Push(sequence);
        }
        m_tweens.EnsureCapacity(m_tweens.Count + properties + sequences);
        m_finished.EnsureCapacity(properties + sequences);
    }

    // A board's fall moves every cell of it in one sequence.
    private const int ReservedSequenceLength = 32;

    /// <summary>Finished recyclable tweens waiting to be reused (for tests and diagnostics).</summary>
    public int FreeCount => m_freeProperties.Count + m_freeSequences.Count;

    /// <summary>Top-level tweens playing or waiting (nested ones count with their sequence).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_tweens.Count; i++)
            {
                if (m_tweens[i].IsActive && m_tweens[i].Parent is null) n++;
            }
            return n;
        }
    }

    public Sequence Sequence() => Add(m_freeSequences.TryPop(out Sequence? s) ? Reused(s) : new Sequence());

    /// <summary>Hands <paramref name="setter"/> the values from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public PropertyTween Value(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(RentProperty().Init(TweenProperty.Value, null, new Vector4(to, 0f, 0f, 0f), duration, setter, new Vector4(from, 0f, 0f, 0f)));
    }

    /// <summary>A call after a delay that can be killed like any tween (by its target, if given).</summary>
    public Sequence DelayedCall(float delay, Action callback, object? target = null)
    {
        Sequence s = Sequence().AppendInterval(delay).AppendCallback(callback);
        s.Target = target;
        return s;
    }

    /// <summary>Stops every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Walked like an update: a completion that kills again must not compact the list under this loop.
        bool outermost = !m_updating;
        m_updating = true;
        try
        {
            // Completion callbacks may start new tweens on the same target; those are not killed.
            for (int i = 0, n = m_tweens.Count; i < n; i++)
            {
                Tween t = m_tweens[i];
                if (t.Parent is not null || !t.IsActive || !ReferenceEquals(t.Target, target)) continue;
                t.Kill(complete);
                killed++;
            }
        }
        finally
        {
            if (outermost) m_updating = false;
        }
        if (killed == 0) return 0;
        m_holes = true;
        // Outside an update the killed ones go back to the pool at once: a node whose tweens are
        // killed and started again in one go (a toast shown again while it shows) reuses them
        // instead of making new ones while the old wait for the next update.
        Compact();
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0, n = m_tweens.Count; i < n; i++)
        {
            Tween t = m_tweens[i];
            if (t.Parent is null && t.IsActive) t.Kill(complete);
        }
        m_holes = true;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < m_tweens.Count; i++)
        {
            Tween t = m_tweens[i];
            if (t.Parent is null && t.IsActive && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    internal PropertyTween RentProperty() => m_freeProperties.TryPop(out PropertyTween? t) ? Reused(t) : new PropertyTween();

    private static T Reused<T>(T tween) where T : Tween
    {
        tween.ResetForReuse();
        return tween;
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Runner = this;
        tween.CreatedFrame = m_stage.FrameCount;
        m_tweens.Add(tween);
        return tween;
    }

    internal void Update(float scaled, float unscaled, int frame)
    {
        m_updating = true;
        try
        {
            for (int i = 0, n = m_tweens.Count; i < n; i++)
            {
                Tween t = m_tweens[i];
                if (t.Parent is not null || !t.IsActive)
                {
                    m_holes = true;
                    continue;
                }
                if (t.CreatedFrame >= frame || t.IsPaused) continue;
                if (t.Target is Node { IsDestroyed: true })
                {
                    t.Abandon();
                    m_holes = true;
                    continue;
                }
                try
                {
                    if (t.Advance(t.Unscaled ? unscaled : scaled)) m_holes = true;
                }
                catch (Exception e) when (m_stage.HasErrorHandler)
                {
                    t.Abandon();
                    m_holes = true;
                    m_stage.ReportError(e, "tween");
                }
            }
        }
        finally
        {
            m_updating = false;
        }
        if (m_holes) Compact();
    }

    private void Compact()
    {
        if (m_updating) return;
        int kept = 0;
        for (int i = 0; i < m_tweens.Count; i++)
        {
            Tween t = m_tweens[i];
            if (t.Parent is null && t.IsActive) m_tweens[kept++] = t;
            else if (t.Parent is null && t.Recyclable) m_finished.Add(t);
        }
        m_tweens.RemoveRange(kept, m_tweens.Count - kept);
        m_holes = false;
        // Released only once out of the list, so a reused tween is never dropped as the old one.
        foreach (Tween t in m_finished) Release(t);
        m_finished.Clear();
    }

    private void Release(Tween tween)
    {
        if (tween is Sequence s) s.ForEachNested(m_release);
        // Its references go now, so the pool holds on to no node or callback of its old owner.
        tween.ResetForReuse();
        tween.Park();
        if (tween is Sequence seq) m_freeSequences.Push(seq);
        else if (tween is PropertyTween p) m_freeProperties.Push(p);
    }
}
