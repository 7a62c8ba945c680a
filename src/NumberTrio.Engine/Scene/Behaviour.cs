using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using NumberTrio.Engine.Timing;
using NumberTrio.Engine.Tweens;

namespace NumberTrio.Engine.Scene;

/// <summary>
/// Code attached to a node. The stage calls, in this order over a behaviour's life:
/// <see cref="Awake"/> when its node is first active in a stage; <see cref="OnEnable"/> each time it
/// becomes active and enabled; <see cref="Start"/> once, at the next frame, before its first
/// <see cref="Update"/>; <see cref="Update"/> and <see cref="LateUpdate"/> every frame while active;
/// <see cref="OnDisable"/> when hidden or disabled; <see cref="OnDestroy"/> at the end of the frame
/// in which its node was destroyed (only if it was awake).
/// </summary>
public abstract class Behaviour
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> s_overrides = new();
    private bool m_enabled = true;

    /// <summary>The node this behaviour is attached to (set by <see cref="Scene.Node.AddBehaviour{T}(T)"/>).</summary>
    public Node Node { get; private set; } = null!;

    public Stage Stage => Node.Stage ?? throw new InvalidOperationException($"{GetType().Name} on \"{Node.Name}\" is not in a stage.");

    /// <summary>A disabled behaviour gets no Update; OnDisable runs when it is switched off.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            Node?.Stage?.SyncBehaviour(this);
        }
    }

    public bool IsStarted => Started;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update(float deltaTime) { }
    protected internal virtual void LateUpdate(float deltaTime) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- Conveniences bound to this behaviour (stopped when its node goes away) ----

    public TweenRunner Tweens => Stage.Tweens;

    /// <summary>Runs a routine that stops when this node is hidden or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine, bool unscaledTime = false) =>
        Stage.Routines.Start(routine, this, unscaledTime);

    public void StopAllRoutines() => Node.Stage?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after a delay; cancelled when this node is destroyed.</summary>
    public DelayedCall Invoke(Action action, float delay, bool unscaledTime = false) =>
        Stage.Timers.After(delay, action, this, unscaledTime);

    public void CancelInvokes() => Node.Stage?.Timers.CancelAll(this);

    // ---- State kept by the stage ----

    internal bool Awoken;
    internal bool Running;
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateIndex = -1;
    internal int LateUpdateIndex = -1;

    internal bool HasUpdate => Overrides.Update;

    internal bool HasLateUpdate => Overrides.LateUpdate;

    private (bool Update, bool LateUpdate) Overrides => s_overrides.GetOrAdd(GetType(), static t => (
        IsOverridden(t, nameof(Update)), IsOverridden(t, nameof(LateUpdate))));

    internal void Attach(Node node) => Node = node;

    private static bool IsOverridden(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(float)])?.DeclaringType != typeof(Behaviour);
}
