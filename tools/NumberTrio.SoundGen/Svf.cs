namespace NumberTrio.SoundGen;

/// <summary>
/// Topology-preserving state-variable filter: stays stable while its cutoff moves every sample,
/// which the swept noise of the explosion and the whooshes need.
/// </summary>
public sealed class Svf(double q = 0.7071)
{
    private readonly double _k = 1.0 / q;
    private double _ic1, _ic2;

    public (double Low, double Band, double High) Process(double x, double cutoff)
    {
        var g = Math.Tan(Math.PI * Math.Min(cutoff, 0.45 * Dsp.Rate) / Dsp.Rate);
        var a1 = 1.0 / (1.0 + (g * (g + _k)));
        var v3 = x - _ic2;
        var v1 = a1 * (_ic1 + (g * v3));
        var v2 = _ic2 + (g * v1);
        _ic1 = (2 * v1) - _ic1;
        _ic2 = (2 * v2) - _ic2;
        return (v2, v1, x - (_k * v1) - v2);
    }
}
