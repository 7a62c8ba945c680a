/*
 * Walks the chunks of a WAV file and returns the format fields with the 16-bit samples, throwing
 * when the header is wrong or no 16-bit data chunk is found.
 */
using System.Buffers.Binary;
using System.Text;

namespace NumberTrio.Game.Tests.Assets;

/// <summary>Minimal RIFF WAV reader for checking the shipped clips: PCM format, rate and samples.</summary>
internal sealed record WavFile(int Format, int Channels, int SampleRate, int BitsPerSample, short[] Samples)
{
    /// <summary>
    /// Samples holds the channels interleaved, hence the division by Channels: 44100 samples in one
    /// channel at 22050 Hz last 2 s.
    /// </summary>
    public double Seconds => (double)Samples.Length / Channels / SampleRate;

    public static WavFile Read(string file)
    {
        var b = File.ReadAllBytes(file);
        if (b.Length < 12 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            throw new InvalidDataException($"{file}: not a RIFF WAVE file");
        // bits stays 0 until the fmt chunk is read, so that chunk must come before the data.
        int format = 0, channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        for (var at = 12; at + 8 <= b.Length;)
        {
            var id = Encoding.ASCII.GetString(b, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            // Cut to the bytes present, so a truncated last chunk still yields its samples.
            var body = b.AsSpan(at + 8, Math.Min(size, b.Length - at - 8));
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data" && bits == 16)
            {
                samples = new short[body.Length / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
            }
            // Chunks are padded to an even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            at += 8 + size + (size & 1);
        }
        return new WavFile(format, channels, rate, bits, samples ?? throw new InvalidDataException($"{file}: no 16-bit data chunk"));
    }
}
