using NumberTrio.Engine.Scene;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// The settings dialog ("Prefabs/setting"): music and effect switches, the language dialog, the
/// two outside pages, the colour symbols and reduced motion. The switches live in their services; the dialog
/// keeps no state.
/// </summary>
public sealed class Setting : Behaviour
{
    public const string SETTING = "Prefabs/setting";
    public const string SETTING_LANGUAGE = "Prefabs/setting_language";

    public AudioManager? audioManager;
    public SwitchView? m_img_music_switch;
    public SwitchView? m_img_effect_switch;
    public SwitchView? m_img_symbols_switch;
    public SwitchView? m_img_motion_switch;
    public SwitchView? m_img_online_switch;
    public LanguageLabel? m_txt_name;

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
        m_img_symbols_switch?.Show(AccessibilitySettings.ColorSymbols);
        m_img_motion_switch?.Show(AccessibilitySettings.ReduceMotion);
        m_img_online_switch?.Show(Leaderboard.LeaderboardProfile.Online);
        if (Leaderboard.LeaderboardProfile.HasName) m_txt_name?.SetPlainText(Leaderboard.LeaderboardProfile.Name);
        else m_txt_name?.SetText(Leaderboard.LeaderboardPage.TXT_NO_NAME);
    }

    public void OnClickOnline()
    {
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        Leaderboard.LeaderboardPage.SetOnline(!Leaderboard.LeaderboardProfile.Online, Stage, InitUI);
    }

    public void OnClickName() => Leaderboard.NameDialog.Show(Stage, _ => InitUI());

    /// <summary>Closes the settings and opens the leaderboard page on Game 01's board.</summary>
    public void OnClickLeaderboard()
    {
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        DialogManager.GetInstance()?.Close(() => Leaderboard.LeaderboardPage.Open(Leaderboard.LeaderboardProfile.ScoredGames[0]));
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

    /// <summary>Colour symbols on the pieces of the puzzles, for players who tell some colours apart badly.</summary>
    public void OnClickSymbolsBtn()
    {
        AccessibilitySettings.ColorSymbols = !AccessibilitySettings.ColorSymbols;
        InitUI();
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
    }

    /// <summary>Less motion on screen, for players whom shakes, bursts and bounces bother.</summary>
    public void OnClickMotionBtn()
    {
        AccessibilitySettings.ReduceMotion = !AccessibilitySettings.ReduceMotion;
        InitUI();
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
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
