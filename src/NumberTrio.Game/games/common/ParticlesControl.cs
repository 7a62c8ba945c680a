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
        var effect = Stage.Templates.Instantiate(EFFECT_EXPLODE);
        if (effect is null) return null;
        effect.SetParent(parent, worldPositionStays: true);
        if (effect.Find("child") is ParticleSystem coloured) coloured.StartColor = color;
        effect.WorldPosition = pos;
        effect.SetActive(true);
        foreach (var emitter in Emitters(effect)) emitter.Play();
        effect.Destroy(EXPLODE_LIFE);
        return effect;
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

    private static IEnumerable<ParticleSystem> Emitters(Node root)
    {
        if (root is ParticleSystem e) yield return e;
        foreach (var child in root.Children)
        {
            foreach (var inner in Emitters(child)) yield return inner;
        }
    }
}
