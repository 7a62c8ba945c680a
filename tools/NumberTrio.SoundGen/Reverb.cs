/*
 * Turns a mono signal into its reverberation, one sample per Process call. The result holds no dry
 * signal, so the caller mixes that in. Delay buffers and positions persist between calls, so each
 * signal needs its own instance, and zeros must be fed after the input ends to hear the tail.
 */
namespace NumberTrio.SoundGen;

/// <summary>
/// A small room: eight damped feedback combs in parallel into four allpasses (the classic
/// Schroeder-Moorer layout), with delay lengths scaled from 44.1 kHz.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] s_combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] s_allpasses = [556, 441, 341, 225];

    private readonly double[][] _comb = s_combs.Select(n => new double[n]).ToArray();
    private readonly double[] _combFilter = new double[s_combs.Length];
    private readonly int[] _combPos = new int[s_combs.Length];
    private readonly double[][] _allpass = s_allpasses.Select(n => new double[n]).ToArray();
    private readonly int[] _allpassPos = new int[s_allpasses.Length];
    private readonly double _feedback;
    private readonly double _damp;

    public Reverb(double roomSize = 0.78, double damp = 0.4)
    {
        // Must stay below 1, or the combs never die away.
        _feedback = roomSize;
        _damp = damp;
    }

    public double Process(double x)
    {
        // Offsets the gain of the combs: at the default 0.78 a steady input grows by 1 / (1 -
        // 0.78), about 4.5, in each of eight, and 36.4 * 0.015 is about 0.55.
        var input = x * 0.015;
        var sum = 0.0;
        for (var c = 0; c < _comb.Length; c++)
        {
            var buf = _comb[c];
            var pos = _combPos[c];
            var y = buf[pos];
            // This low-pass sits inside the feedback path, so high frequencies lose more on each
            // pass and the tail darkens.
            _combFilter[c] = (y * (1 - _damp)) + (_combFilter[c] * _damp);
            buf[pos] = input + (_combFilter[c] * _feedback);
            _combPos[c] = (pos + 1) % buf.Length;
            sum += y;
        }
        for (var a = 0; a < _allpass.Length; a++)
        {
            var buf = _allpass[a];
            var pos = _allpassPos[a];
            var delayed = buf[pos];
            buf[pos] = sum + (delayed * 0.5);
            _allpassPos[a] = (pos + 1) % buf.Length;
            sum = delayed - sum;
        }
        return sum;
    }
}
