using System.Globalization;
using System.Text.RegularExpressions;

namespace NumberTrio.Leaderboard;

/// <summary>The rules every field of the service must pass; anything else is answered 400 with the reason.</summary>
public static partial class Submission
{
    public const int NameMax = 16;
    public const int ScoreMax = 1_000_000_000;
    public const string UnknownCountry = "Unknown";

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex DeviceIdShape();

    [GeneratedRegex("^[A-Z]{2}$")]
    private static partial Regex CountryShape();

    [GeneratedRegex("^[a-z0-9_-]{1,32}$")]
    private static partial Regex BoardShape();

    public static bool IsDeviceId(string? id) => id is not null && DeviceIdShape().IsMatch(id);

    public static bool IsBoard(string? board) => board is not null && BoardShape().IsMatch(board);

    public static bool IsCountry(string? country) => country == UnknownCountry || (country is not null && CountryShape().IsMatch(country));

    /// <summary>1 to 16 characters as a reader counts them, none of them control or format characters, not only spaces.</summary>
    public static bool IsName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (new StringInfo(name).LengthInTextElements > NameMax) return false;
        foreach (char c in name)
        {
            if (char.IsControl(c)) return false;
            if (char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.OtherNotAssigned) return false;
        }
        return true;
    }

    /// <summary>A decimal integer from 0 to <see cref="ScoreMax"/>, without sign, spaces or leading zeros.</summary>
    public static bool TryScore(string? text, out int score)
    {
        score = 0;
        if (text is null || text.Length is 0 or > 10 || (text.Length > 1 && text[0] == '0')) return false;
        foreach (char c in text)
        {
            if (!char.IsAsciiDigit(c)) return false;
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out score) && score <= ScoreMax;
    }
}
