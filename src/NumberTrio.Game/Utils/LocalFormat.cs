using System.Globalization;

namespace NumberTrio.Game.Utils;

/// <summary>
/// Numbers and times written the way the player's language writes them: digit groups and the
/// decimal mark by language (our own table, so the text never depends on the machine's culture
/// data or on a separator the fonts lack), durations from the language's own unit words.
/// </summary>
public static class LocalFormat
{
    public const string TXT_HOURS = "TXT_NO_31808";
    public const string TXT_MINUTES = "TXT_NO_31809";
    public const string TXT_SECONDS = "TXT_NO_31810";

    /// <summary>What a figure that has no value yet shows (an untimed board).</summary>
    public const string NONE = "–";

    /// <summary>The digit group separator and decimal mark of a game language.</summary>
    public static (string Group, string Decimal) Separators(int languageId) => languageId switch
    {
        Language.INDONESIAN or Language.PORTUGUESE => (".", ","),
        Language.RUSSIAN => (" ", ","),
        _ => (",", "."),
    };

    public static NumberFormatInfo Numbers(int languageId)
    {
        var (group, mark) = Separators(languageId);
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberGroupSeparator = group;
        format.NumberDecimalSeparator = mark;
        return format;
    }

    /// <summary>A whole number with digit groups of three, in the current language.</summary>
    public static string Number(long value) => Number(value, Language.GetInstance().m_id);

    public static string Number(long value, int languageId) => value.ToString("#,0", Numbers(languageId));

    /// <summary>Time played: "2 h 05 min", "3 min 07 s" or "42 s" in the language's words.</summary>
    public static string Duration(long seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds >= 3600)
            return Fill(TXT_HOURS, Number(seconds / 3600), ((seconds / 60) % 60).ToString("00", CultureInfo.InvariantCulture));
        if (seconds >= 60)
            return Fill(TXT_MINUTES, (seconds / 60).ToString(CultureInfo.InvariantCulture), (seconds % 60).ToString("00", CultureInfo.InvariantCulture));
        return Fill(TXT_SECONDS, seconds.ToString(CultureInfo.InvariantCulture), "");
    }

    /// <summary>A solve time as "m:ss.t" (the decimal mark the language's); hours run on as minutes.</summary>
    public static string Clock(int tenths) => Clock(tenths, Language.GetInstance().m_id);

    public static string Clock(int tenths, int languageId)
    {
        tenths = Math.Max(0, tenths);
        var seconds = tenths / 10;
        return string.Create(CultureInfo.InvariantCulture,
            $"{seconds / 60}:{seconds % 60:00}{Separators(languageId).Decimal}{tenths % 10}");
    }

    private static string Fill(string key, string a, string b) => string.Format(CultureInfo.InvariantCulture, Language.GetText(key), a, b);
}
