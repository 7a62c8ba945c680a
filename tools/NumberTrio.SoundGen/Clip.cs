namespace NumberTrio.SoundGen;

/// <summary>
/// A mono mix bus. A looping clip wraps every write past its end back to the start, so a note or
/// tail that crosses the loop point continues seamlessly on the next pass.
/// </summary>
public sealed class Clip(double seconds, bool loop = false)
{
    public double[] Samples { get; } = new double[Dsp.Samples(seconds)];

    public bool Loop { get; } = loop;

    public double Seconds => (double)Samples.Length / Dsp.Rate;

    public void Add(double at, ReadOnlySpan<double> sound, double gain = 1.0)
    {
        var start = Dsp.Samples(at);
        var n = Samples.Length;
        for (var i = 0; i < sound.Length; i++)
        {
            var j = start + i;
            if (Loop) j = ((j % n) + n) % n;
            else if (j >= n) break;
            if (j >= 0) Samples[j] += gain * sound[i];
        }
    }
}
