/*
 * Plays effects and one music track from clips held in a cache keyed by resource path. Effects
 * decode on the caller's thread at first use. Music that is not cached decodes in a pool task, and
 * Update, which has to be called regularly, picks up the finished clip, caches it and starts it.
 * The cache is touched only outside that task, so it needs no lock. Once the device fails,
 * m_failed turns later play calls into no-ops.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Audio;
using NumberTrio.Engine.Platform;
using NVorbis;

namespace NumberTrio.Desktop.Platform;

/// <summary>
/// Sound through MonoGame's SoundEffect: WAV and Ogg Vorbis clips by resource path, decoded once
/// and cached; music is one looping instance, decoded off the game thread so start-up does not wait
/// for it. <see cref="Create"/> returns the silent port when the machine has no audio device.
/// </summary>
public sealed class DesktopAudio : IAudioPort, IDisposable
{
    private readonly IResources m_resources;
    private readonly ILogger m_log;
    /// <summary>
    /// A null value records a clip that was missing or unreadable, so it is not decoded again. The
    /// clips belong to this class and live until Dispose.
    /// </summary>
    private readonly Dictionary<string, SoundEffect?> m_effects = new(StringComparer.Ordinal);
    private SoundEffectInstance? m_music;
    private string? m_musicPath;
    /// <summary>
    /// Non-null only while m_musicPath names the clip being decoded: PlayMusic sets both and
    /// StopMusic clears both.
    /// </summary>
    private Task<SoundEffect?>? m_pendingMusic;
    private bool m_pendingLoop;
    private bool m_failed;

    private DesktopAudio(IResources resources, ILogger log)
    {
        m_resources = resources;
        m_log = log;
    }

    /// <summary>The audio port of this machine: sound when an output device opens, silence otherwise.</summary>
    public static IAudioPort Create(IResources resources, ILogger log)
    {
        try
        {
            // Making a clip opens the output device; that throws on machines without one.
            using (var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono)) probe.CreateInstance().Dispose();
            return new DesktopAudio(resources, log);
        }
        catch (Exception e) when (IsNoAudio(e) || e is InvalidOperationException)
        {
            log.LogWarning("No audio device ({Reason}); the game runs silent", e.GetType().Name);
            return new SilentAudio();
        }
    }

    /// <summary>
    /// A missing native library can surface as itself or wrapped in a failed type initializer,
    /// hence both types; the OpenAL exceptions are matched by type name.
    /// </summary>
    private static bool IsNoAudio(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException
            || e.GetType().Name.Contains("OpenAL", StringComparison.Ordinal);

    private float m_musicVolume = 1f;

    public float MusicVolume
    {
        get => m_musicVolume;
        set
        {
            // Kept as well as applied, so that a track started later gets the same volume.
            m_musicVolume = Math.Clamp(value, 0f, 1f);
            if (m_music is { } music) music.Volume = m_musicVolume;
        }
    }

    public float EffectVolume { get; set; } = 1f;

    public void PlayEffect(string clipPath)
    {
        if (m_failed) return;
        SoundEffect? fx = Effect(clipPath);
        if (fx is null) return;
        try
        {
            // At volume zero nothing plays, yet the clip has already been decoded and cached by
            // the call above.
            if (EffectVolume > 0f) fx.Play(Math.Clamp(EffectVolume, 0f, 1f), 0f, 0f);
        }
        catch (InstancePlayLimitException)
        {
            // Too many overlapping effects: this one is skipped.
        }
        catch (Exception e) when (IsNoAudio(e))
        {
            Fail(e);
        }
    }

    public void PlayMusic(string clipPath, bool loop)
    {
        if (m_failed) return;
        // A track already playing goes on without a restart, and the new loop value is then
        // ignored.
        if (clipPath == m_musicPath && m_music?.State == SoundState.Playing) return;
        StopMusic();
        m_musicPath = clipPath;
        m_pendingLoop = loop;
        if (m_effects.TryGetValue(clipPath, out SoundEffect? cached))
        {
            StartMusic(cached);
            return;
        }
        string path = clipPath;
        m_pendingMusic = Task.Run(() => Decode(path));
    }

    public void StopMusic()
    {
        // The decoding task is not cancelled; with the reference gone, Update never starts its
        // clip.
        m_pendingMusic = null;
        m_musicPath = null;
        m_music?.Stop();
        m_music?.Dispose();
        m_music = null;
    }

    /// <summary>Starts music whose decoding has finished; called once per frame by the window.</summary>
    public void Update()
    {
        if (m_pendingMusic is not { IsCompleted: true } done) return;
        m_pendingMusic = null;
        // A faulted task also counts as completed, and reading its Result would throw, so it is
        // treated as an unreadable clip.
        SoundEffect? fx = done.IsCompletedSuccessfully ? done.Result : null;
        if (m_musicPath is not null) m_effects[m_musicPath] = fx;
        StartMusic(fx);
    }

    private void StartMusic(SoundEffect? fx)
    {
        if (fx is null) return;
        try
        {
            m_music = fx.CreateInstance();
            m_music.Volume = m_musicVolume;
            m_music.IsLooped = m_pendingLoop;
            m_music.Play();
        }
        catch (Exception e) when (IsNoAudio(e))
        {
            Fail(e);
        }
    }

    private SoundEffect? Effect(string path)
    {
        if (m_effects.TryGetValue(path, out SoundEffect? fx)) return fx;
        fx = Decode(path);
        m_effects[path] = fx;
        return fx;
    }

    /// <summary>
    /// Also runs on a pool thread for music, so it returns the clip and leaves caching to its
    /// callers.
    /// </summary>
    private SoundEffect? Decode(string path)
    {
        string? file = m_resources.Locate(path);
        if (file is null)
        {
            m_log.LogWarning("Sound {Path} not found", path);
            return null;
        }
        try
        {
            if (!file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) return SoundEffect.FromFile(file);
            using var reader = new VorbisReader(file);
            var samples = new List<short>((int)Math.Min(int.MaxValue / 2, reader.TotalSamples * reader.Channels));
            var buffer = new float[4096];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                // Scales floats to 16 bits: 0.5 becomes 16383, while 1.2 would give 39320 and is
                // held at 32767 instead of overflowing the cast.
                for (int i = 0; i < read; i++) samples.Add((short)Math.Clamp(buffer[i] * short.MaxValue, short.MinValue, short.MaxValue));
            }
            // Two bytes for each 16-bit sample; BlockCopy counts bytes, not elements.
            byte[] pcm = new byte[samples.Count * 2];
            Buffer.BlockCopy(samples.ToArray(), 0, pcm, 0, pcm.Length);
            return new SoundEffect(pcm, reader.SampleRate, reader.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
        }
        catch (Exception e) when (IsNoAudio(e))
        {
            Fail(e);
            return null;
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidDataException or NotSupportedException or InvalidOperationException)
        {
            m_log.LogWarning(e, "Sound {Path} could not be read", path);
            return null;
        }
    }

    private void Fail(Exception e)
    {
        // Only the first failure is logged, and the flag is never reset.
        if (m_failed) return;
        m_failed = true;
        m_log.LogWarning(e, "The audio device failed; the game goes on silent");
    }

    public void Dispose()
    {
        // The music instance goes first, as it was created from one of the clips disposed next.
        StopMusic();
        foreach (SoundEffect? fx in m_effects.Values) fx?.Dispose();
        m_effects.Clear();
    }
}
