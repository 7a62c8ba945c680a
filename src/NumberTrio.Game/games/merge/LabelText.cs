/*
 * Passes each text, font and line spacing set through `ILanguageText` straight to the wrapped
 * label, keeping no copy to read back.
 */
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Games.Merge;

/// <summary>A label as the localisation sees it.</summary>
internal sealed class LabelText(Label label) : ILanguageText
{
    public string Text { set => label.Text = value; }
    public string Font { set => label.Font = value; }
    public float LineSpacing { set => label.LineSpacing = value; }
}
