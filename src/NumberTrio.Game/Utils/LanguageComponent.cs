namespace NumberTrio.Game.Utils;

/// <summary>
/// Keeps one text widget showing its key in the current language, with the language's font and,
/// where the layout asks for it, a Russian line spacing.
/// </summary>
public sealed class LanguageComponent
{
    public ILanguageText? m_text;
    public string m_id = "TXT_NO_10001";
    public string m_suffix = "";
    public float m_linespace_ru;
    public float m_linespace_en;
    public float m_linespace_default = 0.5f;
    private bool m_attached;

    public LanguageComponent(ILanguageText? text = null, string? id = null)
    {
        m_text = text;
        if (id is not null) m_id = id;
    }

    /// <summary>The widget was first shown: draw it and follow language changes from now on.</summary>
    public void OnShow()
    {
        if (m_attached) return;
        Set();
        Language.GetInstance().AddEvent(TransformLanuage);
        m_attached = true;
    }

    public void OnDestroy()
    {
        if (!m_attached) return;
        Language.GetInstance().RemoveEvent(TransformLanuage);
        m_attached = false;
    }

    public void SetText(string id)
    {
        m_id = id;
        Set();
    }

    public void TransformLanuage() => Set();

    public void Set()
    {
        if (m_text is null) return;
        m_text.Text = Language.GetText(m_id) + m_suffix;
        if (Language.GetFont() is { } font) m_text.Font = font;
        var spacing = Language.StoredOrSystem() == Language.RUSSIAN ? m_linespace_ru : m_linespace_default;
        if (spacing != 0) m_text.LineSpacing = spacing;
    }
}
