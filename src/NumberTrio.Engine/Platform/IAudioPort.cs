namespace NumberTrio.Engine.Platform;

/// <summary>Plays clips by resource path: one looping music source and overlapping one-shot effects.</summary>
public interface IAudioPort
{
    void PlayMusic(string clipPath, bool loop);
    void StopMusic();
    void PlayEffect(string clipPath);

    /// <summary>The music's loudness, 0 to 1 (applies to the playing music at once).</summary>
    float MusicVolume { get => 1f; set { } }

    /// <summary>The effects' loudness, 0 to 1 (for effects started from now on).</summary>
    float EffectVolume { get => 1f; set { } }
}

/// <summary>The audio of a machine without sound, and the default until a backend provides one.</summary>
public sealed class SilentAudio : IAudioPort
{
    public void PlayMusic(string clipPath, bool loop) { }
    public void StopMusic() { }
    public void PlayEffect(string clipPath) { }
}
