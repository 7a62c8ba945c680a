using System.Globalization;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// Binds a label to a text key: it shows the key's text in the current language, with the
/// language's font, and is re-texted on every language switch. A label that must show something
/// else for a while (a countdown) switches to plain text and back to its key.
/// </summary>
public sealed class LanguageLabel : Behaviour, ILanguageText
{
    private readonly LanguageComponent m_component;
    private object? m_arg;
    private bool m_plain;

    public LanguageLabel(string key, string suffix = "")
    {
        // Line spacing is the label's own; the component's spacings stay off.
        m_component = new LanguageComponent(this, key) { m_suffix = suffix, m_linespace_default = 0f };
    }

    public string Key => m_component.m_id;

    /// <summary>True while the label shows plain text instead of its key.</summary>
    public bool IsPlain => m_plain;

    public LanguageComponent Component => m_component;

    private Label? Label => Node as Label;

    /// <summary>Shows <paramref name="key"/> (formatted with <paramref name="arg"/> for texts with "{0}").</summary>
    public void SetText(string key, object? arg = null)
    {
        m_plain = false;
        m_arg = arg;
        m_component.m_id = key;
        if (Node is not null) m_component.Set();
    }

    /// <summary>Shows text that is not a key (a number, a time) until the next <see cref="SetText"/>.</summary>
    public void SetPlainText(string text)
    {
        m_plain = true;
        if (Label is { } l) l.Text = text;
    }

    protected override void Awake() => m_component.OnShow();

    protected override void OnDestroy() => m_component.OnDestroy();

    string ILanguageText.Text
    {
        set
        {
            if (m_plain || Label is not { } l) return;
            l.Text = m_arg is null ? value : string.Format(CultureInfo.InvariantCulture, value, m_arg);
        }
    }

    string ILanguageText.Font
    {
        set
        {
            if (Label is { } l) l.Font = value;
        }
    }

    float ILanguageText.LineSpacing
    {
        set
        {
            if (Label is { } l) l.LineSpacing = value;
        }
    }
}
