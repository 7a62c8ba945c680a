/*
 * Checks how a language id is chosen, from the stored setting or else the device culture, and how
 * that id picks the text column, the font and the line spacing. The constructor seeds one table
 * row, two font resources and a fixed device culture, and tests needing another culture replace
 * the delegate before their first lookup. The later tests attach LanguageComponent objects to
 * Label doubles and read back what was pushed into them.
 */
using System.Globalization;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Tests;

public sealed class LanguageTests : TestGame
{
    public LanguageTests()
    {
        // Every column holds a different text, so the text shown tells which column was read.
        Configs.TLanguages["TXT_NO_10001"] = new TLanguage
        {
            ID = "TXT_NO_10001",
            L_ZH_CN = "简",
            L_ZH_TW = "繁",
            L_EN = "en",
            L_ID = "id",
            L_HI = "hi",
            L_PT = "pt",
            L_JP = "jp",
            L_RU = "ru",
        };
        Resources["font/font_common"] = "common";
        Resources["font/font_ru"] = "ru";
        Language.SystemCulture = () => CultureInfo.GetCultureInfo("en-US");
    }

    /// <summary>
    /// Script or region separates 40 from 41, while a bare "zh" gives a third code, 6, which
    /// becomes 40 once normalised. Korean and German have no code here and fall back to 10.
    /// </summary>
    [Theory]
    [InlineData("en-US", 10)]
    [InlineData("en-GB", 10)]
    [InlineData("zh-CN", 40)]
    [InlineData("zh-Hans", 40)]
    [InlineData("zh-SG", 40)]
    [InlineData("zh-TW", 41)]
    [InlineData("zh-Hant-HK", 41)]
    [InlineData("zh", 6)]
    [InlineData("id-ID", 20)]
    [InlineData("ja-JP", 22)]
    [InlineData("pt-BR", 28)]
    [InlineData("pt-PT", 28)]
    [InlineData("ru-RU", 30)]
    [InlineData("ko-KR", 10)]
    [InlineData("de-DE", 10)]
    [InlineData("", 10)]
    public void The_device_culture_maps_to_a_language_code(string culture, int code)
    {
        Assert.Equal(code, Language.FromCulture(CultureInfo.GetCultureInfo(culture)));
    }

    /// <summary>
    /// Traditional Chinese devices get the simplified text, and Hindi ones get English although the
    /// row has an L_HI text.
    /// </summary>
    [Theory]
    // device culture, text shown, font
    [InlineData("zh-CN", "简", "font/font_common")]
    [InlineData("zh", "简", "font/font_common")]
    [InlineData("zh-TW", "简", "font/font_common")]
    [InlineData("ja-JP", "jp", "font/font_common")]
    [InlineData("ru-RU", "ru", "font/font_ru")]
    [InlineData("pt-BR", "pt", "font/font_common")]
    [InlineData("id-ID", "id", "font/font_common")]
    [InlineData("ko-KR", "en", "font/font_common")]
    [InlineData("hi-IN", "en", "font/font_common")]
    public void The_first_start_follows_the_device_and_stores_nothing(string culture, string text, string font)
    {
        Language.SystemCulture = () => CultureInfo.GetCultureInfo(culture);

        Assert.Equal(text, Language.GetText("TXT_NO_10001"));
        Assert.Equal(font, Language.GetFont());
        // A choice taken from the device is not saved. Only Set writes the key, as the Russian
        // test below shows.
        Assert.False(Store.HasKey("LocalData_LanguageId"));
    }

    [Theory]
    [InlineData(6, 40)]
    [InlineData(40, 40)]
    [InlineData(41, 41)]
    [InlineData(20, 20)]
    [InlineData(22, 22)]
    [InlineData(28, 28)]
    [InlineData(30, 30)]
    [InlineData(10, 10)]
    [InlineData(23, 10)]
    [InlineData(-5, 10)]
    public void A_stored_language_is_normalised(int stored, int id)
    {
        Store.SetInt("LocalData_LanguageId", stored);

        Assert.Equal(id, Language.GetInstance().Id);
        // Normalising happens on reading only: a stored 23 acts as 10 but stays 23 in the store.
        Assert.Equal(stored, Store.GetInt("LocalData_LanguageId"));
    }

    [Fact]
    public void A_missing_key_shows_the_error_text()
    {
        Assert.Equal("ERROR NO TXT_NO_99999", Language.GetText("TXT_NO_99999"));
        // This key differs from the seeded one only in case, so the lookup is case-sensitive.
        Assert.Equal("ERROR NO txt_no_10001", Language.GetText("txt_no_10001"));
    }

    [Fact]
    public void Choosing_traditional_chinese_shows_simplified_texts_and_survives_a_restart()
    {
        Language.GetInstance().Set(41);
        // The reset drops the language held in memory but not the store. With an en-US device the
        // id would be 10, so reading 41 proves it came from the store.
        Language.ResetForTests();
        Language.SystemCulture = () => CultureInfo.GetCultureInfo("en-US");

        Assert.Equal(41, Language.GetInstance().Id);
        Assert.Equal("简", Language.GetText("TXT_NO_10001"));
    }

    [Fact]
    public void Switching_to_russian_redraws_every_live_text_with_its_font_and_spacing()
    {
        var title = new Label();
        var body = new Label();
        var gone = new Label();
        var c1 = new LanguageComponent(title) { m_suffix = "!" };
        // A default spacing of 0 means the widget's spacing is not touched, so body.LineSpacing
        // stays null until Russian brings 1.25.
        var c2 = new LanguageComponent(body) { m_linespace_ru = 1.25f, m_linespace_default = 0 };
        var c3 = new LanguageComponent(gone);
        c1.OnShow();
        c2.OnShow();
        c3.OnShow();
        // A destroyed component must stop following language changes, so its label keeps "en"
        // after the switch.
        c3.OnDestroy();
        Assert.Equal(("en!", "font/font_common", 0.5f), (title.Text, title.Font, title.LineSpacing));
        Assert.Null(body.LineSpacing);

        Language.GetInstance().Set(30);

        Assert.Equal(("ru!", "font/font_ru"), (title.Text, title.Font));
        Assert.Equal(("ru", 1.25f), (body.Text, body.LineSpacing));
        Assert.Equal("en", gone.Text);
        Assert.Equal(30, Store.GetInt("LocalData_LanguageId"));
    }

    [Fact]
    public void SetText_changes_the_key_at_once()
    {
        var label = new Label();
        var c = new LanguageComponent(label);

        // OnShow was not called, so SetText itself must redraw the label.
        c.SetText("TXT_NO_12345");

        Assert.Equal("ERROR NO TXT_NO_12345", label.Text);
    }

    [Fact]
    public void A_missing_font_leaves_the_widget_font_alone()
    {
        // With no resources the Russian font cannot be found. The text must still change while the
        // font from the layout stays.
        var empty = new FixtureResources();
        Platform.Services.Resources = empty;
        Language.GetInstance().Set(30);
        var label = new Label { Font = "layout font" };

        new LanguageComponent(label).OnShow();

        Assert.Equal(("ru", "layout font"), (label.Text, label.Font));
    }

    [Fact]
    public void Format_fills_placeholders_in_the_invariant_culture()
    {
        Configs.TLanguages["TXT_NO_10006"] = new TLanguage { ID = "TXT_NO_10006", L_EN = "Level {0}" };
        var before = CultureInfo.CurrentCulture;
        // German formatting would write 1.5 as "1,5", so the expected text fails if the current
        // culture leaks in. The finally block restores it because other tests may run on the same
        // thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("Level 1.5", Language.Format("TXT_NO_10006", 1.5));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The explicit interface setters feed properties the tests can read, and null means the
    /// component has not written that value.
    /// </summary>
    private sealed class Label : ILanguageText
    {
        public string? Text { get; private set; }
        public string? Font { get; set; }
        public float? LineSpacing { get; private set; }

        string ILanguageText.Text { set => Text = value; }
        string ILanguageText.Font { set => Font = value; }
        float ILanguageText.LineSpacing { set => LineSpacing = value; }
    }
}
