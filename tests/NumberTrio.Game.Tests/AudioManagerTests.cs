/*
 * Checks which sounds the audio manager asks the backend to play, by comparing the ordered text
 * log in Audio.Calls, and which switches it saves in Store. The constructor fills the sound table
 * directly, so no config is loaded. Init starts the music, while effects can be played without it.
 */
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Tests;

public sealed class AudioManagerTests : TestGame
{
    public AudioManagerTests()
    {
        Configs.TSounds["sound_eff_coin"] = new TSound { ID = "sound_eff_coin", Path = "sound/coin" };
        Configs.TSounds["sound_eff_button"] = new TSound { ID = "sound_eff_button", Path = "sound/button" };
        Configs.TSounds["sound_bg_music"] = new TSound { ID = "sound_bg_music", Path = "sound/music" };
    }

    [Fact]
    public void A_fresh_install_plays_music_and_effects()
    {
        var audio = new AudioManager();
        audio.Init();
        audio.PlayEffect("sound_eff_coin");

        Assert.Equal((1, 1), (audio.Switch_bg, audio.Switch_eff));
        Assert.Same(audio, AudioManager.GetInstance());
        Assert.Equal(["music sound/music loop", "effect sound/coin"], Audio.Calls);
    }

    [Fact]
    public void Music_switched_off_stays_silent_after_a_restart_until_switched_on()
    {
        var audio = new AudioManager();
        audio.Init();
        audio.SetMusicSwitch(0);
        audio.StopBgMusic();
        // Store is left as it is, so the next manager starts from the switch the first one saved.
        AudioManager.ResetForTests();
        Audio.Calls.Clear();

        var next = new AudioManager();
        next.Init();
        Assert.Empty(Audio.Calls);
        next.SetMusicSwitch(1);
        next.PlayBgMusic();

        Assert.Equal(["music sound/music loop"], Audio.Calls);
        Assert.Equal(1, Store.GetInt("LocalData_Music"));
    }

    [Fact]
    public void Playing_music_that_already_plays_does_not_restart_it()
    {
        var audio = new AudioManager();
        audio.Init();
        // Init has already started the music, so this call must add no entry.
        audio.PlayBgMusic();

        Assert.Equal(["music sound/music loop"], Audio.Calls);
    }

    [Fact]
    public void Effects_overlap_and_follow_their_switch()
    {
        var audio = new AudioManager();
        audio.PlayEffect("sound_eff_coin");
        audio.PlayEffect("sound_eff_coin");
        // An id with no row is ignored without an exception.
        audio.PlayEffect("sound_eff_unknown");
        audio.SetEffectSwitch(0);
        audio.PlayEffect("sound_eff_button");

        Assert.Equal(["effect sound/coin", "effect sound/coin"], Audio.Calls);
        // The fallback of 1 makes the 0 prove a write, as an absent key would read 1.
        Assert.Equal(0, Store.GetInt("LocalData_Effect", 1));
        Assert.Equal(0, new AudioManager().Switch_eff);
    }

    [Fact]
    public void Muting_for_the_splash_stops_and_resumes_the_music_without_touching_the_switch()
    {
        var audio = new AudioManager();
        audio.Init();
        audio.SetMusicMuted(true);
        audio.PlayBgMusic();
        audio.SetMusicMuted(false);

        // Muting gives the stop entry; the play request made under mute and the unmuting together
        // give only one more start.
        Assert.Equal(["music sound/music loop", "stop music", "music sound/music loop"], Audio.Calls);
        // The key is absent, so neither Init nor muting saves a switch.
        Assert.False(Store.HasKey("LocalData_Music"));
    }

    [Fact]
    public void Without_a_music_row_the_first_non_effect_row_is_the_music()
    {
        // The two sound_eff_ rows stay in the table and must be passed over.
        Configs.TSounds.Remove("sound_bg_music");
        Configs.TSounds["bgm_loop"] = new TSound { ID = "bgm_loop", Path = "sound/loop" };

        new AudioManager().Init();

        Assert.Equal(["music sound/loop loop"], Audio.Calls);
    }
}
