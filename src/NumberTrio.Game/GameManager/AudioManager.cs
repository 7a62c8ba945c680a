using NumberTrio.Game.Platform;

namespace NumberTrio.Game.GameManager;

/// <summary>
/// The looping background music and the one-shot effects, played by sound id from the sound table,
/// with the two on/off switches of the settings.
/// </summary>
public sealed class AudioManager
{
    public const string KEY_MUSIC = "LocalData_Music";
    public const string KEY_EFFECT = "LocalData_Effect";
    public const string KEY_MUSIC_VOLUME = "LocalData_MusicVolume";
    public const string KEY_EFFECT_VOLUME = "LocalData_EffectVolume";
    /// <summary>The sound id of the background music.</summary>
    public const string MUSIC_ID = "sound_bg_music";

    private static AudioManager? g_intance;

    public int switch_bg = 1;
    public int switch_eff = 1;
    private string? m_musicClip;
    private bool m_musicPlaying;
    private bool m_muted;

    /// <summary>Registers itself as the instance, as the screen layout creates it.</summary>
    public AudioManager()
    {
        g_intance = this;
        switch_bg = Services.Store.GetInt(KEY_MUSIC, 1);
        switch_eff = Services.Store.GetInt(KEY_EFFECT, 1);
    }

    /// <summary>
    /// The registered instance. Code that runs without the main screen (tests, tools) gets a silent-
    /// until-told one rather than a null.
    /// </summary>
    public static AudioManager GetInstance() => g_intance ?? new AudioManager();

    public int Switch_bg { get => switch_bg; set => switch_bg = value; }
    public int Switch_eff { get => switch_eff; set => switch_eff = value; }

    /// <summary>
    /// Resource path of the music clip: as set, else the sound table's <see cref="MUSIC_ID"/> row, else
    /// its first row that is not an effect.
    /// </summary>
    public string? MusicClip
    {
        get => m_musicClip
            ?? Configs.TSounds.GetValueOrDefault(MUSIC_ID)?.Path
            ?? Configs.TSounds.Values.FirstOrDefault(s => !s.ID.StartsWith("sound_eff_", StringComparison.Ordinal))?.Path;
        set => m_musicClip = value;
    }

    public bool IsMusicPlaying => m_musicPlaying;

    /// <summary>The music's volume in percent (0 to 100, 100 until changed); the switch still mutes it.</summary>
    public int MusicVolume
    {
        get => Math.Clamp(Services.Store.GetInt(KEY_MUSIC_VOLUME, 100), 0, 100);
        set
        {
            Services.Store.SetInt(KEY_MUSIC_VOLUME, Math.Clamp(value, 0, 100));
            ApplyVolumes();
        }
    }

    /// <summary>The effects' volume in percent (0 to 100, 100 until changed); the switch still mutes them.</summary>
    public int EffectVolume
    {
        get => Math.Clamp(Services.Store.GetInt(KEY_EFFECT_VOLUME, 100), 0, 100);
        set
        {
            Services.Store.SetInt(KEY_EFFECT_VOLUME, Math.Clamp(value, 0, 100));
            ApplyVolumes();
        }
    }

    /// <summary>Hands the stored volumes to the audio backend.</summary>
    public void ApplyVolumes()
    {
        Services.Audio.MusicVolume = MusicVolume / 100f;
        Services.Audio.EffectVolume = EffectVolume / 100f;
    }

    public void Init()
    {
        switch_bg = Services.Store.GetInt(KEY_MUSIC, 1);
        switch_eff = Services.Store.GetInt(KEY_EFFECT, 1);
        ApplyVolumes();
        PlayBgMusic();
    }

    /// <summary>Starts the music when it is switched on (and not already playing), stops it otherwise.</summary>
    public void PlayBgMusic()
    {
        if (switch_bg != 1)
        {
            StopBgMusic();
            return;
        }
        if (m_musicPlaying || m_muted || MusicClip is not { Length: > 0 } clip) return;
        Services.Audio.PlayMusic(clip, true);
        m_musicPlaying = true;
    }

    public void StopBgMusic()
    {
        if (!m_musicPlaying) return;
        Services.Audio.StopMusic();
        m_musicPlaying = false;
    }

    /// <summary>Silences the music for a moment (the splash) without touching the switch.</summary>
    public void SetMusicMuted(bool muted)
    {
        m_muted = muted;
        if (muted) StopBgMusic();
        else PlayBgMusic();
    }

    /// <summary>Plays the effect once, overlapping any others, when the id is known and effects are on.</summary>
    public void PlayEffect(string idx)
    {
        if (switch_eff != 1) return;
        if (!Configs.TSounds.TryGetValue(idx, out var sound) || sound.Path.Length == 0) return;
        Services.Audio.PlayEffect(sound.Path);
    }

    /// <summary>Stores the music switch; the caller starts or stops the music.</summary>
    public void SetMusicSwitch(int _switch)
    {
        switch_bg = _switch;
        Services.Store.SetInt(KEY_MUSIC, _switch);
    }

    /// <summary>Stores the effect switch; effects already playing run to their end.</summary>
    public void SetEffectSwitch(int _switch)
    {
        switch_eff = _switch;
        Services.Store.SetInt(KEY_EFFECT, _switch);
    }

    internal static void ResetForTests() => g_intance = null;
}
