using NumberTrio.Desktop;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Platform;

namespace NumberTrio.FrameBench;

/// <summary>
/// The game's main scene for the frame benchmark: the real start-up over an in-memory store and a
/// silent audio port, straight into the main scene, then the settings dialog and a toast every two
/// seconds (a toast lives 2.5 s, so one is always fading).
/// </summary>
internal static class MainSceneBench
{
    private const int DialogFrame = 40;
    private const int ToastEvery = 120;

    /// <summary>With "keys" the focus ring is shown in the dialog and both diagnostics panels are open.</summary>
    public static bool WithKeys { get; set; }

    private static Stage? s_stage;

    public static void Install(Stage stage, IResources resources)
    {
        s_stage = stage;
        Services.Store = new KeyValueStore();
        Services.Audio = new SilentAudio();
        Services.Resources = resources;
        GameBoot.Start(stage, new GameBootOptions { SkipSplash = true });
    }

    /// <summary>Called before each tick with the frame number since the start.</summary>
    public static void Drive(int frame)
    {
        if (frame == DialogFrame) MainScene.instance?.OnClickSetting();
        if (frame > DialogFrame && frame % ToastEvery == 0) ToastManager.Show("TXT_NO_50013", true);
        if (WithKeys && frame == DialogFrame + 30 && s_stage is { } stage)
        {
            stage.Input.PressKey(NumberTrio.Engine.Input.Key.Tab);
            stage.Input.PressKey(NumberTrio.Engine.Input.Key.F3);
            stage.Input.PressKey(NumberTrio.Engine.Input.Key.F4);
        }
    }
}
