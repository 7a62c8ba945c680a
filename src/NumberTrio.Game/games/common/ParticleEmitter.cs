/*
 * Play throws a fixed set of child images out from the node's centre, and Update then moves,
 * turns, shrinks and fades each one until its life runs out. The images are built at the first
 * Play and only hidden when they expire, so later bursts reuse them. Play and Update share the
 * piece array and the playing flag, which Update clears once no piece is left alive.
 */
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// A burst of small discs and squares flung out from the node's centre, slowed by drag, pulled
/// down by gravity, shrinking and fading over their life. The pieces are made once and reused.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private struct Piece
    {
        public Image Image;
        public Vector2 Velocity;
        public float Spin;
        public float Age;
        public float Life;
        public float Size;
    }

    private Piece[] m_pieces = [];
    /// <summary>
    /// Set by Play and cleared by the Update that finds no live piece, so an idle emitter returns
    /// at once.
    /// </summary>
    private bool m_playing;
    private readonly Random m_random;

    public ParticleEmitter(int count = 18, int seed = 0)
    {
        Count = count;
        // Seed 0 means an unseeded generator; another seed repeats the same sequence of bursts.
        m_random = seed == 0 ? new Random() : new Random(seed);
    }

    public int Count { get; }

    /// <summary>Colour of every piece at its birth.</summary>
    public Color4 StartColor { get; set; } = Color4.White;

    public float MinSpeed { get; set; } = 220f;
    public float MaxSpeed { get; set; } = 560f;
    public float MinSize { get; set; } = 10f;
    public float MaxSize { get; set; } = 26f;
    public float MinLife { get; set; } = 0.45f;
    public float MaxLife { get; set; } = 0.9f;
    public float Gravity { get; set; } = 900f;
    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag { get; set; } = 2.2f;

    public bool IsPlaying => m_playing;

    public void Play()
    {
        // Count is fixed at construction, so a second Play skips this and restarts the same
        // pieces, even those still in flight.
        if (m_pieces.Length != Count) Build();
        for (int i = 0; i < m_pieces.Length; i++)
        {
            // Piece is a struct: without ref the writes below would change a copy and not the
            // array.
            ref Piece p = ref m_pieces[i];
            float angle = (float)(m_random.NextDouble() * Math.PI * 2.0);
            float speed = Lerp(MinSpeed, MaxSpeed, (float)m_random.NextDouble());
            p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            p.Spin = Lerp(-360f, 360f, (float)m_random.NextDouble());
            p.Life = Lerp(MinLife, MaxLife, (float)m_random.NextDouble());
            p.Size = Lerp(MinSize, MaxSize, (float)m_random.NextDouble());
            p.Age = 0f;
            p.Image.Shape = (i & 1) == 0 ? ImageShape.Circle : ImageShape.RoundedRect;
            p.Image.CornerRadius = p.Size * 0.25f;
            p.Image.Size = new Vector2(p.Size, p.Size);
            p.Image.LocalPosition = Vector2.Zero;
            p.Image.LocalRotation = 0f;
            p.Image.Color = StartColor;
            p.Image.SetActive(true);
        }
        m_playing = true;
    }

    protected override void Update(float deltaTime)
    {
        if (!m_playing) return;
        bool alive = false;
        // With drag 2.2, a 0.1 s frame keeps 0.78 of the speed; the floor of 0 stops a frame
        // longer than about 0.45 s from reversing the velocity.
        float keep = MathF.Max(0f, 1f - (Drag * deltaTime));
        for (int i = 0; i < m_pieces.Length; i++)
        {
            ref Piece p = ref m_pieces[i];
            if (p.Age >= p.Life) continue;
            p.Age += deltaTime;
            if (p.Age >= p.Life)
            {
                p.Image.SetActive(false);
                continue;
            }
            alive = true;
            p.Velocity = (p.Velocity * keep) - new Vector2(0f, Gravity * deltaTime);
            p.Image.LocalPosition += p.Velocity * deltaTime;
            p.Image.LocalRotation += p.Spin * deltaTime;
            float t = p.Age / p.Life;
            // t stays below 1 here, so the scale stays positive: at half life it is 0.75, while
            // the alpha factor is still 0.875.
            float scale = 1f - (t * t);
            p.Image.LocalScale = new Vector2(scale, scale);
            p.Image.Color = StartColor.WithAlpha(StartColor.A * (1f - (t * t * t)));
        }
        m_playing = alive;
    }

    private void Build()
    {
        foreach (var old in m_pieces) old.Image.Destroy();
        m_pieces = new Piece[Count];
        for (int i = 0; i < Count; i++)
        {
            var image = new Image("p" + i) { Touchable = Touchable.Disabled };
            image.SetActive(false);
            Node.AddChild(image);
            m_pieces[i].Image = image;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
