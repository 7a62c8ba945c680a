namespace NumberTrio.Game.Utils;

/// <summary>A text widget as <see cref="LanguageComponent"/> sees it.</summary>
public interface ILanguageText
{
    string Text { set; }
    /// <summary>The font's resource path ("font/font_common").</summary>
    string Font { set; }
    float LineSpacing { set; }
}
