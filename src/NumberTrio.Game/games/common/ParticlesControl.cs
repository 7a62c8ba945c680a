using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The boards' particle effects: the explosion where a prop clears a cell, and a pulse over a
/// set of cells (which no screen asks for).
/// </summary>
public sealed class ParticlesControl : Behaviour
{
    public const string EFFECT_EXPLODE = "Prefabs/effect/eff_comp";
    /// <summary>Seconds an explosion lives before it is destroyed.</summary>
    public const float EXPLODE_LIFE = 2f;

    public static ParticlesControl? psControl;

    public List<Node> blocks = new();
    public int currentChooseType;
    public List<Tween> m_actions = new();
    public bool isRunninig;

    public static ParticlesControl? GetInstance() => psControl;

    protected override void Awake() => psControl = this;

    protected override void OnDestroy()
    {
        if (psControl == this) psControl = null;
    }

    /// <summary>An explosion in <paramref name="color"/> at a world position, gone after two seconds.</summary>
    public Node? PlayExplodeEffic(Vector2 pos, Color4 color)
    {
        var parent = Node.Parent;
        if (parent is null) return null;
        var effect = m_spareExplosions.TryPop(out var spare) ? spare : MakeExplosion();
        if (effect is null) return null;
        effect.Play(parent, pos, color);
        return effect.Node;
    }

    /// <summary>
    /// Makes explosions ahead, up to <paramref name="count"/> waiting: a prop clears up to nine
    /// cells at once, and an explosion made in the middle of play costs that frame a few kilobytes.
    /// </summary>
    public void ReserveExplosions(int count)
    {
        if (Node.Parent is not { } parent) return;
        m_waking.Clear();
        while (m_spareExplosions.Count + m_waking.Count < count && MakeExplosion() is { } made) m_waking.Add(made);
        // Shown all at once, as a prop's explosions are: the lists of the stage and of the parent
        // grow to hold them now, and not at the first prop.
        foreach (var explosion in m_waking) explosion.Wake(parent);
        foreach (var explosion in m_waking) explosion.PutAway();
        m_waking.Clear();
    }

    // Explosions that played out, hidden under this node until the next.
    private readonly Stack<Explosion> m_spareExplosions = new();
    private readonly List<Explosion> m_waking = new();

    private Explosion? MakeExplosion()
    {
        var node = Stage.Templates.Instantiate(EFFECT_EXPLODE);
        if (node is null) return null;
        node.SetActive(false);
        Node.AddChild(node);
        return node.AddBehaviour(new Explosion(this));
    }

    /// <summary>One pooled explosion: it plays where it is asked to, and after its life goes back to the spares.</summary>
    private sealed class Explosion : Behaviour
    {
        private readonly ParticlesControl m_owner;
        private readonly List<ParticleSystem> m_emitters = new();
        private readonly Action m_putAway;
        private Engine.Timing.DelayedCall? m_life;

        public Explosion(ParticlesControl owner)
        {
            m_owner = owner;
            m_putAway = PutAway;
        }

        protected override void Awake() => Collect(Node);

        private void Collect(Node node)
        {
            if (node is ParticleSystem emitter) m_emitters.Add(emitter);
            foreach (var child in node.Children) Collect(child);
        }

        public void Wake(Node parent)
        {
            Node.SetParent(parent, worldPositionStays: true);
            Node.SetActive(true);
            // Its life's timer handle too, made now and scheduled again at each showing.
            m_life ??= Invoke(m_putAway, EXPLODE_LIFE);
            m_life.Cancel();
        }

        public void Play(Node parent, Vector2 pos, Color4 color)
        {
            // Last among its parent's children, as an explosion made now would be: it draws over what came before it.
            if (Node.Parent != parent) Node.SetParent(parent, worldPositionStays: true);
            else Node.SetAsLastSibling();
            if (Node.Find("child") is ParticleSystem coloured) coloured.StartColor = color;
            Node.WorldPosition = pos;
            Node.SetActive(true);
            foreach (var emitter in m_emitters) emitter.Play();
            if (m_life is null) m_life = Invoke(m_putAway, EXPLODE_LIFE);
            else Stage.Timers.Again(m_life, EXPLODE_LIFE);
        }

        public void PutAway()
        {
            if (m_owner.Node.IsDestroyed)
            {
                Node.Destroy();
                return;
            }
            Node.SetActive(false);
            if (Node.Parent != m_owner.Node) Node.SetParent(m_owner.Node, worldPositionStays: false);
            m_owner.m_spareExplosions.Push(this);
        }
    }

    /// <summary>Remembers the cells and, for types 1 to 3, toggles their pulse.</summary>
    public void PlayChooseAllEffic(List<Node> _blocks, int type)
    {
        blocks = _blocks;
        currentChooseType = type;
        if (type is >= 1 and <= 3) SetEffct1();
    }

    public void StopChooseAllEffic()
    {
        if (currentChooseType is >= 1 and <= 3) SetEffct1();
    }

    public void SetEffct1()
    {
        if (!isRunninig)
        {
            foreach (var cell in blocks)
            {
                if (cell.Stage is null) continue;
                var pulse = Stage.Tweens.Sequence()
                    .Append(cell.ScaleTo(0.95f, 0.5f).SetEase(Ease.Linear))
                    .Append(cell.ScaleTo(1f, 0.5f).SetEase(Ease.Linear))
                    .SetMotion(MotionKind.Decorative)
                    .SetTarget(cell)
                    .SetLoops(-1);
                m_actions.Add(pulse);
            }
            isRunninig = true;
            return;
        }
        foreach (var pulse in m_actions) pulse.Kill();
        foreach (var cell in blocks) cell.LocalScale = Vector2.One;
        m_actions.Clear();
        isRunninig = false;
    }
}
