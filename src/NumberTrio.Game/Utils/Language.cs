using System.Globalization;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Utils;

/// <summary>
/// The current language and its font. Language ids are the system-language codes the settings store:
/// 6 Chinese, 40 simplified and 41 traditional Chinese (both shown in simplified characters),
/// 20 Indonesian, 22 Japanese, 28 Portuguese, 30 Russian, 10 English and anything else.
/// </summary>
public sealed class Language
{
    public const string KEY_LANGUAGE_ID = "LocalData_LanguageId";
    public const string FONT_COMMON = "font/font_common";
    public const string FONT_RU = "font/font_ru";

    public const int CHINESE = 6;
    public const int ENGLISH = 10;
    public const int INDONESIAN = 20;
    public const int JAPANESE = 22;
    public const int PORTUGUESE = 28;
    public const int RUSSIAN = 30;
    public const int CHINESE_SIMPLIFIED = 40;
    public const int CHINESE_TRADITIONAL = 41;

    private static readonly Func<CultureInfo> s_osCulture = () => CultureInfo.CurrentUICulture;
    private static Language? m_instance;

    public int m_id = ENGLISH;
    /// <summary>Resource path of the current language's font; null when that font does not ship.</summary>
    public string? m_fonts;
    private readonly HandlerList<Action> m_transformHandle = new();

    /// <summary>Where the device language comes from; the OS culture unless a backend or test says otherwise.</summary>
    public static Func<CultureInfo> SystemCulture { get; set; } = s_osCulture;

    public static Language GetInstance()
    {
        if (m_instance is null)
        {
            m_instance = new Language();
            m_instance.Init();
        }
        return m_instance;
    }

    public int Id { get => m_id; set => m_id = value; }

    /// <summary>The device's language as one of the codes above.</summary>
    public static int SystemLanguage() => FromCulture(SystemCulture());

    public static int FromCulture(CultureInfo culture)
    {
        var name = culture.Name.ToLowerInvariant();
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            if (name.Contains("hant", StringComparison.Ordinal) || name.EndsWith("-tw", StringComparison.Ordinal)
                || name.EndsWith("-hk", StringComparison.Ordinal) || name.EndsWith("-mo", StringComparison.Ordinal)) return CHINESE_TRADITIONAL;
            if (name.Contains("hans", StringComparison.Ordinal) || name.EndsWith("-cn", StringComparison.Ordinal)
                || name.EndsWith("-sg", StringComparison.Ordinal)) return CHINESE_SIMPLIFIED;
            return CHINESE;
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "id" or "in" => INDONESIAN,
            "ja" => JAPANESE,
            "pt" => PORTUGUESE,
            "ru" => RUSSIAN,
            _ => ENGLISH,
        };
    }

    /// <summary>The language the game shows for a stored or system id.</summary>
    public static int Normalise(int id) => id switch
    {
        CHINESE => CHINESE_SIMPLIFIED,
        INDONESIAN or JAPANESE or PORTUGUESE or RUSSIAN or CHINESE_SIMPLIFIED or CHINESE_TRADITIONAL => id,
        _ => ENGLISH,
    };

    /// <summary>The stored choice, or the device language while the player has chosen none.</summary>
    public static int StoredOrSystem() => Services.Store.GetInt(KEY_LANGUAGE_ID, SystemLanguage());

    public void Init()
    {
        m_id = Normalise(StoredOrSystem());
        m_fonts = LoadFont();
    }

    public string? LoadFont()
    {
        var path = m_id == RUSSIAN ? FONT_RU : FONT_COMMON;
        return Services.Resources.Locate(path) is null ? null : path;
    }

    /// <summary>Switches the language, stores the choice and redraws every text that shows a key.</summary>
    public void Set(int id)
    {
        m_id = id;
        m_fonts = LoadFont();
        Services.Store.SetInt(KEY_LANGUAGE_ID, id);
        m_transformHandle.Raise(static h => h());
    }

    /// <summary>The text of <paramref name="id"/> in the current language; "ERROR NO " and the key when there is none.</summary>
    public static string GetText(string id)
    {
        if (!Configs.TLanguages.TryGetValue(id, out var t)) return "ERROR NO " + id;
        return GetInstance().m_id switch
        {
            CHINESE or CHINESE_SIMPLIFIED or CHINESE_TRADITIONAL => t.L_ZH_CN,
            INDONESIAN => t.L_ID,
            JAPANESE => t.L_JP,
            PORTUGUESE => t.L_PT,
            RUSSIAN => t.L_RU,
            _ => t.L_EN,
        };
    }

    /// <summary>The text of <paramref name="id"/> with its "{0}" placeholders filled, numbers in the invariant culture.</summary>
    public static string Format(string id, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, GetText(id), args);

    /// <summary>Resource path of the current font, or null.</summary>
    public static string? GetFont() => GetInstance().m_fonts;

    public void AddEvent(Action callback) => m_transformHandle.Add(callback);

    public void RemoveEvent(Action callback) => m_transformHandle.Remove(callback);

    internal static void ResetForTests()
    {
        m_instance = null;
        SystemCulture = s_osCulture;
    }
}
