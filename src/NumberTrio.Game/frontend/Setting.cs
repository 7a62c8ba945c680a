using NumberTrio.Engine.Scene;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// The settings dialog ("Prefabs/setting"): music and effect switches, the language dialog and
/// the two outside pages. The switches live in the audio service; the dialog keeps no state.
/// </summary>
public sealed class Setting : Behaviour
{
    public const string SETTING = "Prefabs/setting";
    public const string SETTING_LANGUAGE = "Prefabs/setting_language";

    public AudioManager? audioManager;
    public SwitchView? m_img_music_switch;
    public SwitchView? m_img_effect_switch;

    protected override void Awake() => Init();

    public void Init()
    {
        audioManager = AudioManager.GetInstance();
        InitUI();
    }

    public void InitUI()
    {
        if (audioManager is null) return;
        m_img_music_switch?.Show(audioManager.Switch_bg == 1);
        m_img_effect_switch?.Show(audioManager.Switch_eff == 1);
    }

    public void OnClickMusicBtn()
    {
        audioManager ??= AudioManager.GetInstance();
        if (audioManager.Switch_bg == 1)
        {
            audioManager.SetMusicSwitch(0);
            audioManager.StopBgMusic();
        }
        else
        {
            audioManager.SetMusicSwitch(1);
            audioManager.PlayBgMusic();
        }
        InitUI();
    }

    public void OnClickEffectBtn()
    {
        audioManager ??= AudioManager.GetInstance();
        audioManager.SetEffectSwitch(audioManager.Switch_eff == 1 ? 0 : 1);
        InitUI();
    }

    public void OnClickLanguage()
    {
        if (DialogManager.GetInstance() is not { } manager) return;
        if (Stage.Templates.Instantiate(SETTING_LANGUAGE) is { } dialog) manager.show(dialog, false);
    }

    public void OnClickClose()
    {
        DialogManager.GetInstance()?.Close(null);
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
    }
}
