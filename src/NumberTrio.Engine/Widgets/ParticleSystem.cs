using System.Numerics;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Engine.Widgets;

/// <summary>
/// Small particles in the node's local space: a burst of <see cref="BurstCount"/> on
/// <see cref="Play"/>, and/or a steady <see cref="EmissionRate"/> while playing. Each particle flies
/// out at a random angle within <see cref="Spread"/> of <see cref="Direction"/>, falls with
/// <see cref="Gravity"/>, shrinks and fades over its life, and is drawn as a disc (or
/// <see cref="Sprite"/>) tinted by <see cref="StartColor"/>. Runs on scaled time; allocates only
/// when <see cref="Capacity"/> grows.
/// </summary>
public class ParticleSystem : Node
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
        public float Rotation;
    }

    private Particle[] m_particles;
    private int m_count;
    private float m_emitCarry;
    private Random m_random;

    public ParticleSystem(string name = "", int capacity = 64) : base(name)
    {
        m_particles = new Particle[Math.Max(1, capacity)];
        m_random = new Random();
        AddBehaviour(new Driver(this));
    }

    // What live particles look like: only a system with some alive draws differently.
    private void SetLook<T>(ref T field, T value)
    {
        field = value;
        if (m_count > 0) Invalidate();
    }

    public Color4 StartColor
    {
        get => m_startColor;
        set => SetLook(ref m_startColor, value);
    }

    private Color4 m_startColor = Color4.White;

    /// <summary>Colour multiplied in at the end of a particle's life (alpha 0: fade out).</summary>
    public Color4 EndColor
    {
        get => m_endColor;
        set => SetLook(ref m_endColor, value);
    }

    private Color4 m_endColor = Color4.White.WithAlpha(0f);

    public string? Sprite
    {
        get => m_sprite;
        set => SetLook(ref m_sprite, value);
    }

    private string? m_sprite;

    public ImageShape Shape
    {
        get => m_shape;
        set => SetLook(ref m_shape, value);
    }

    private ImageShape m_shape = ImageShape.Circle;

    public int BurstCount { get; set; } = 24;

    /// <summary>Particles per second while playing (0: bursts only).</summary>
    public float EmissionRate { get; set; }

    public float MinLifetime { get; set; } = 0.5f;
    public float MaxLifetime { get; set; } = 1f;
    public float MinSpeed { get; set; } = 150f;
    public float MaxSpeed { get; set; } = 400f;
    public float MinSize { get; set; } = 10f;
    public float MaxSize { get; set; } = 24f;

    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSizeFactor
    {
        get => m_endSizeFactor;
        set => SetLook(ref m_endSizeFactor, value);
    }

    private float m_endSizeFactor = 0.2f;

    /// <summary>Degrees, counter-clockwise from +x; with the default spread of 360 every direction.</summary>
    public float Direction { get; set; } = 90f;

    public float Spread { get; set; } = 360f;

    /// <summary>Acceleration in local units per second² (negative y falls).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -600f);

    /// <summary>Speed lost per second, as a fraction (0 keeps speed).</summary>
    public float Drag { get; set; } = 1f;

    public bool IsEmitting { get; private set; }

    public int AliveCount => m_count;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => IsEmitting || m_count > 0;

    public int Capacity
    {
        get => m_particles.Length;
        set
        {
            if (value <= m_particles.Length) return;
            Array.Resize(ref m_particles, value);
        }
    }

    /// <summary>Makes the randomness repeatable (tests, screenshots).</summary>
    public void Seed(int seed) => m_random = new Random(seed);

    /// <summary>Emits the burst and starts the steady emission, if any; nothing under the stage's reduced motion.</summary>
    public void Play()
    {
        m_emitCarry = 0f;
        if (Stage?.Motion.Reduced == true)
        {
            IsEmitting = false;
            return;
        }
        for (int i = 0; i < BurstCount; i++) Emit();
        IsEmitting = EmissionRate > 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsEmitting = false;

    public void Clear()
    {
        IsEmitting = false;
        if (m_count > 0) Invalidate();
        m_count = 0;
    }

    private float Range(float a, float b) => a + ((float)m_random.NextDouble() * (b - a));

    private void Emit()
    {
        if (m_count >= m_particles.Length) return;
        Invalidate();
        float angle = (Direction + Range(-Spread * 0.5f, Spread * 0.5f)) * (MathF.PI / 180f);
        float speed = Range(MinSpeed, MaxSpeed);
        m_particles[m_count++] = new Particle
        {
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = MathF.Max(0.01f, Range(MinLifetime, MaxLifetime)),
            Size = Range(MinSize, MaxSize),
            Spin = Range(-180f, 180f),
        };
    }

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        if (IsEmitting)
        {
            m_emitCarry += EmissionRate * dt;
            while (m_emitCarry >= 1f)
            {
                m_emitCarry -= 1f;
                Emit();
            }
        }
        // Live particles move every step: what this node draws changes with each one.
        if (m_count > 0) Invalidate();
        float keep = MathF.Max(0f, 1f - (Drag * dt));
        for (int i = 0; i < m_count; i++)
        {
            ref Particle p = ref m_particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // Swap the last live particle into this slot and look at the slot again.
                m_particles[i] = m_particles[--m_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + (Gravity * dt)) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    protected internal override void Render(IRenderer renderer, in Matrix3x2 toScreen, float alpha)
    {
        for (int i = 0; i < m_count; i++)
        {
            Particle p = m_particles[i];
            float t = p.Age / p.Life;
            float size = p.Size * (1f + ((EndSizeFactor - 1f) * t));
            Color4 c = Color4.Lerp(StartColor, StartColor * EndColor, t);
            float rad = p.Rotation * (MathF.PI / 180f);
            Matrix3x2 local = Matrix3x2.CreateRotation(rad) * Matrix3x2.CreateTranslation(p.Position);
            var cmd = new ImageCommand
            {
                Transform = local * toScreen,
                Rect = new Rect(-size * 0.5f, -size * 0.5f, size, size),
                Color = c.WithAlpha(c.A * alpha),
                Sprite = Sprite,
                Uv = new Vector4(0f, 0f, 1f, 1f),
                Shape = Shape,
                Source = this,
            };
            renderer.DrawImage(cmd);
        }
    }

    private sealed class Driver(ParticleSystem system) : Behaviour
    {
        protected internal override void Update(float deltaTime) => system.Step(deltaTime);

        protected internal override void OnDisable() => system.Clear();
    }
}
