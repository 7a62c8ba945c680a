/*
 * Checks the two volume sliders of the settings dialog from input to storage and back. The single
 * test opens the dialog in the booted scene, moves one slider by keys and the other by pointer,
 * and compares slider value, audio port and Store. It then swaps in a second port and runs
 * AudioManager.Init to show that the stored volumes are applied again.
 */
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Platform;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests.Frontend;

public sealed class VolumeSettingsTests : MainSceneFixture
{
    /// <summary>
    /// Keeps the volumes it is given and plays nothing. Both start at 1, so any other value must
    /// have been set through the port.
    /// </summary>
    private sealed class VolumeAudio : IAudioPort
    {
        public float MusicVolume { get; set; } = 1f;
        public float EffectVolume { get; set; } = 1f;
        public void PlayMusic(string clipPath, bool loop) { }
        public void StopMusic() { }
        public void PlayEffect(string clipPath) { }
    }

    [Fact]
    public void The_sliders_set_the_volumes_by_keys_and_pointer_and_they_survive_a_restart_while_the_switches_stay_the_mutes()
    {
        var audio = new VolumeAudio();
        Services.Audio = audio;
        Store.SetInt(NumberTrio.Game.Games.Merge.G00103.KEY, 1);
        Boot();
        Seconds(1f);
        Main.OnClickSetting();
        Seconds(0.5f);
        var dialog = TopDialog!;
        var music = dialog.Find("btn_music/m_slider_music")!.GetBehaviour<VolumeSlider>()!;
        var effect = dialog.Find("btn_effect/m_slider_effect")!.GetBehaviour<VolumeSlider>()!;
        Assert.Equal((100, 100), (music.Value, effect.Value));

        // By keys: the ring on the slider, Left three times.
        Stage.Input.PressKey(Key.Tab);
        Frames(1);
        Stage.Focus.Focus(music.Node);
        for (int i = 0; i < 3; i++)
        {
            // Each Left takes off 10, so three presses bring 100 to 70, which reaches the port as
            // 0.7.
            Stage.Input.PressKey(Key.Left);
            Frames(1);
        }
        Assert.Equal(70, music.Value);
        Assert.Equal(0.7f, audio.MusicVolume, 3);
        // By pointer: a press at the track's left end is silence; the row's switch is untouched.
        int mute = Store.GetInt(AudioManager.KEY_EFFECT, 1);
        // Local coordinates are measured from the slider's centre, so minus half its width is the
        // left end.
        var left = effect.Node.LocalToScreen(new System.Numerics.Vector2(-effect.Node.Size.X * 0.5f, 0f));
        Stage.Input.Tap(left);
        Frames(2);
        Assert.Equal(0, effect.Value);
        Assert.Equal(0f, audio.EffectVolume, 3);
        Assert.Equal(mute, Store.GetInt(AudioManager.KEY_EFFECT, 1));

        Assert.Equal((70, 0), (Store.GetInt(AudioManager.KEY_MUSIC_VOLUME), Store.GetInt(AudioManager.KEY_EFFECT_VOLUME)));
        // A fresh start reads them back and hands them to the backend.
        var again = new VolumeAudio();
        Services.Audio = again;
        new AudioManager().Init();
        // The new port began at 1 and 1, so 0.7 and 0 can come just from the stored 70 and 0.
        Assert.Equal((0.7f, 0f), (again.MusicVolume, again.EffectVolume));
    }
}
