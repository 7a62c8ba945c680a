namespace NumberTrio.Game.Tests.Ads;

/// <summary>A generator whose draws are given in advance; once they run out every draw is <paramref name="then"/>.</summary>
public sealed class ScriptedRandom(double then = double.NaN) : Random
{
    private readonly Queue<double> m_draws = new();

    public int Left => m_draws.Count;

    public void Add(params double[] draws)
    {
        foreach (var d in draws) m_draws.Enqueue(d);
    }

    public override double NextDouble() =>
        m_draws.Count > 0 ? m_draws.Dequeue()
        : double.IsNaN(then) ? throw new InvalidOperationException("no scripted draw left") : then;
}
