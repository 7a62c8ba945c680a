using System.Globalization;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Leaderboard;

/// <summary>
/// A one-line text field for the player's name: takes what the keyboard types while it is shown,
/// keeps at most <see cref="LeaderboardProfile.NAME_MAX"/> characters, drops control characters,
/// deletes with backspace and submits with Enter. A blinking bar marks where the text goes.
/// </summary>
public sealed class NameField : Behaviour, IPointerClickHandler
{
    public Label? m_txt;
    public Node? m_placeholder;
    public Action? OnSubmit;

    private string m_text = "";
    private float m_blink;

    public string Text
    {
        get => m_text;
        set
        {
            m_text = value;
            Refresh();
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void Update(float dt)
    {
        m_blink = (m_blink + Stage.UnscaledDeltaTime) % 1f;
        string typed = Stage.Input.TypedText;
        foreach (char c in typed)
        {
            if (c == '\b') m_text = DropLast(m_text);
            else if (c is '\r' or '\n') OnSubmit?.Invoke();
            else if (!char.IsControl(c) && new StringInfo(m_text + c).LengthInTextElements <= LeaderboardProfile.NAME_MAX) m_text += c;
        }
        Refresh();
    }

    // The field is always the one that types; a tap is only the player looking for the caret.
    public void OnPointerClick(PointerEvent e) => m_blink = 0f;

    private void Refresh()
    {
        if (m_txt is not null) m_txt.Text = m_text + (m_blink < 0.5f ? "|" : " ");
        m_placeholder?.SetActive(m_text.Length == 0);
    }

    private static string DropLast(string text)
    {
        if (text.Length == 0) return text;
        var info = new StringInfo(text);
        return info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
    }
}
