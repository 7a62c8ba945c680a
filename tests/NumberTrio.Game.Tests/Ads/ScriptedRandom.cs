namespace NumberTrio.Game.Tests.Ads;

/// <summary>A generator whose draws are given in advance; running out of them is a test fault.</summary>
public sealed class ScriptedRandom(params double[] draws) : Random
{
    private readonly Queue<double> m_draws = new(draws);

    public int Left => m_draws.Count;

    public void Add(params double[] draws)
    {
        foreach (var d in draws) m_draws.Enqueue(d);
    }

    public override double NextDouble() => m_draws.Count > 0 ? m_draws.Dequeue() : throw new InvalidOperationException("no scripted draw left");
}
