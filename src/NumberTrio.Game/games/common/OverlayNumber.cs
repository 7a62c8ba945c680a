using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// A rolling number on a label: a new value is reached over at most <see cref="MAX_STEP"/> frames
/// instead of at once. Values below 1000 are written plainly, larger ones with <see cref="m_formatString"/>.
/// </summary>
public sealed class OverlayNumber : Behaviour
{
    public const int MAX_STEP = 30;

    public int endNumber;
    public int startNumber;
    public int step;
    /// <summary>The format of values of 1000 and more, for example "{0:0,00}" for digit groups.</summary>
    public string m_formatString = "{0}";

    public int StartNumber
    {
        get => startNumber;
        set => startNumber = value;
    }

    private Label? Text => Node as Label;

    public void SetStartNumber(int number)
    {
        endNumber = startNumber = number;
        Write();
    }

    public void setNum(int endNumber)
    {
        if (Text is null) return;
        this.endNumber = endNumber;
        DoScoll();
    }

    public void Reset()
    {
        endNumber = startNumber = 0;
        Write();
    }

    /// <summary>The change per frame: a thirtieth of the distance, rounded away from zero.</summary>
    public void DoScoll()
    {
        if (endNumber == startNumber) return;
        long diff = (long)endNumber - startNumber;
        long s = diff / MAX_STEP;
        if (diff % MAX_STEP != 0) s += Math.Sign(diff);
        step = (int)s;
    }

    protected override void Update(float deltaTime)
    {
        if (startNumber == endNumber) return;
        long next = (long)startNumber + step;
        startNumber = step > 0 ? (int)Math.Min(next, endNumber) : (int)Math.Max(next, endNumber);
        Write();
    }

    // The roll writes a new text every frame: it is formatted into a buffer on the stack and shown
    // by the label glyph by glyph, so rolling allocates nothing.
    private static readonly ConcurrentDictionary<string, CompositeFormat> s_formats = new(StringComparer.Ordinal);

    // Explicit, so the tables are made with the first number shown (the screen's start), not with
    // the first one of a thousand or more in the middle of a game.
    static OverlayNumber()
    {
    }

    public static string Format(int value, string formatString)
    {
        Span<char> buffer = stackalloc char[64];
        return TryFormat(value, formatString, buffer, out int written) ? new string(buffer[..written]) : FormatSlow(value, formatString);
    }

    /// <summary>Shows <paramref name="value"/> on <paramref name="label"/> as <see cref="Format"/> writes it, without making a string.</summary>
    public static void Show(Label label, int value, string formatString)
    {
        Span<char> buffer = stackalloc char[64];
        if (TryFormat(value, formatString, buffer, out int written)) label.SetText(buffer[..written]);
        else label.Text = FormatSlow(value, formatString);
    }

    // A format of the one-argument form "{0:item}" formats through int's own TryFormat with that item format;
    // the composite path boxes the value until the JIT has optimised it, which a number that rolls
    // for the first time (a score passing 1000) would pay on every frame of its roll.
    private static readonly ConcurrentDictionary<string, string?> s_itemFormats = new(StringComparer.Ordinal);

    // The format is read, and used once, when the number is made: the first number of 1000 or more
    // added the format to the tables above, and the runtime made what it keeps for a custom numeric
    // format, in the middle of a game.
    protected override void Awake()
    {
        if (s_itemFormats.GetOrAdd(m_formatString, static f => ItemFormatOf(f)) is null) s_formats.GetOrAdd(m_formatString, static f => CompositeFormat.Parse(f));
        Span<char> buffer = stackalloc char[64];
        TryFormat(1000, m_formatString, buffer, out _);
    }

    private static bool TryFormat(int value, string formatString, Span<char> buffer, out int written)
    {
        if (value < 1000) return value.TryFormat(buffer, out written, provider: CultureInfo.InvariantCulture);
        if (s_itemFormats.GetOrAdd(formatString, static f => ItemFormatOf(f)) is { } item) return value.TryFormat(buffer, out written, item, CultureInfo.InvariantCulture);
        return buffer.TryWrite(CultureInfo.InvariantCulture, s_formats.GetOrAdd(formatString, static f => CompositeFormat.Parse(f)), out written, value);
    }

    // "item" of "{0:item}", "" of "{0}"; null for any other composite format.
    private static string? ItemFormatOf(string formatString)
    {
        if (!formatString.StartsWith("{0", StringComparison.Ordinal) || !formatString.EndsWith('}')) return null;
        var inner = formatString[2..^1];
        if (inner.Length == 0) return "";
        if (inner[0] != ':' || inner.AsSpan(1).IndexOfAny('{', '}') >= 0) return null;
        return inner[1..];
    }

    private static string FormatSlow(int value, string formatString) =>
        value < 1000 ? value.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, s_formats.GetOrAdd(formatString, static f => CompositeFormat.Parse(f)), value);

    private void Write()
    {
        if (Text is { } label) Show(label, startNumber, m_formatString);
    }
}
