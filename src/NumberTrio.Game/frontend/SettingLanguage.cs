using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Frontend;

/// <summary>The language dialog ("Prefabs/setting_language"): seven toggles, one per language the game shows.</summary>
public sealed class SettingLanguage : Behaviour
{
    /// <summary>Language of each toggle, by index.</summary>
    public static readonly int[] Languages =
    [
        Language.ENGLISH, Language.CHINESE_SIMPLIFIED, Language.CHINESE_TRADITIONAL, Language.INDONESIAN,
        Language.PORTUGUESE, Language.JAPANESE, Language.RUSSIAN,
    ];

    public List<Toggle> m_toggles = new();
    public readonly Dictionary<int, int> m_dicts = new();

    protected override void Awake()
    {
        m_dicts.Clear();
        for (int i = 0; i < Languages.Length; i++) m_dicts[i] = Languages[i];
        SelectLanguage();
    }

    public void SelectLanguage()
    {
        foreach (var toggle in m_toggles) toggle.SetIsOnWithoutNotify(false);
        int index = ToggleOf(Language.GetInstance().m_id);
        if (index < m_toggles.Count) m_toggles[index].SetIsOnWithoutNotify(true);
    }

    /// <summary>The toggle of a language id; any language outside the table shows English.</summary>
    public static int ToggleOf(int languageId) => languageId switch
    {
        Language.CHINESE or Language.CHINESE_SIMPLIFIED => 1,
        Language.CHINESE_TRADITIONAL => 2,
        Language.INDONESIAN => 3,
        Language.PORTUGUESE => 4,
        Language.JAPANESE => 5,
        Language.RUSSIAN => 6,
        _ => 0,
    };

    /// <summary>Bound to every toggle: the toggle that is now on sets its language.</summary>
    public void OnClickToggle(bool isOn)
    {
        for (int i = 0; i < m_toggles.Count; i++)
        {
            if (!m_toggles[i].IsOn || !m_dicts.TryGetValue(i, out var id)) continue;
            // A group switch reports the toggle turned off and the one turned on; one switch is enough.
            if (Language.GetInstance().m_id != id) Language.GetInstance().Set(id);
        }
    }

    public void OnClickClose() => DialogManager.GetInstance()?.Close(null);
}
