using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Tests.Frontend;

/// <summary>
/// What the glyph plan asks the backend to make ahead: templates read without waking them, texts
/// in the current language at the size they are drawn, digits at every size best fit gives
/// numbers, game screens only once they are made, and again after a language change.
/// </summary>
public sealed class GlyphPlanTests : MainSceneFixture
{
    private const string Caption = "Prefabs/TestCaption";
    private const string Score = "Prefabs/TestScore";
    private const string Screen = "Prefabs/TestScreen";

    private readonly RecordingGlyphCache m_cache;
    private int m_screensBuilt, m_captionsAwake;

    public GlyphPlanTests() : this(new RecordingGlyphCache())
    {
    }

    private GlyphPlanTests(RecordingGlyphCache cache) : base(cache)
    {
        m_cache = cache;
        Configs.TLanguages["TXT_TEST_TITLE"] = new TLanguage { ID = "TXT_TEST_TITLE", L_EN = "Best of all", L_RU = "Лучше всех" };
        Language.GetInstance().m_id = Language.ENGLISH;
        Language.GetInstance().m_fonts = Language.FONT_COMMON;
        Stage.Templates.Register(Caption, () =>
        {
            var label = new Label("title") { Size = new Vector2(400f, 60f), FontSize = 40f, BestFit = true, MinFontSize = 10f };
            label.AddBehaviour(new LanguageLabel("TXT_TEST_TITLE"));
            label.AddBehaviour(new WakeCounter(() => m_captionsAwake++));
            return label;
        });
        // Monospace metrics: a character is half the size wide, so "8,888,888" fits 100 units at 22.
        Stage.Templates.Register(Score, () => new Label("score", "0") { Size = new Vector2(100f, 60f), FontSize = 40f, BestFit = true, MinFontSize = 10f });
        Stage.Templates.Register(Screen, () =>
        {
            m_screensBuilt++;
            var root = new Node("screen");
            root.AddChild(new Label("moves", "Moves") { Size = new Vector2(300f, 40f), FontSize = 24f });
            return root;
        });
        HostedGames.Register(new ScreenOnly(Screen));
    }

    private GlyphPlan Install() => Stage.Root.AddChild(new Node("plan")).AddBehaviour(new GlyphPlan());

    [Fact]
    public void After_the_first_frame_every_template_is_read_without_waking_it()
    {
        var plan = Install();
        Frames(3);
        Assert.Empty(m_cache.Asked);

        Frames(30);

        Assert.Equal(0, plan.Pending);
        Assert.Equal(0, m_captionsAwake);
        // The key's text in the current language, at its own size (it fits), in the language's font.
        Assert.Contains((Language.FONT_COMMON, 40f, "Best of all"), m_cache.Asked);
        // Digits at each size best fit gives a number: 40 for short ones, down to 22 for seven digits.
        float[] digitSizes = [.. m_cache.Asked.Where(a => a.Text == GlyphPlan.NumberChars).Select(a => a.Size).Distinct().Order()];
        Assert.Equal([22f, 28f, 33f, 40f], digitSizes);
        // And at each of those sizes, the spacing of the digits beside each other and the label's text.
        float[] pairSizes = [.. m_cache.Pairs.Where(p => p.Chars == GlyphPlan.NumberChars && p.Neighbours == "0").Select(p => p.Size).Distinct().Order()];
        Assert.Equal(digitSizes, pairSizes);
        // Templates are built detached and thrown away: no room is kept for their labels.
        Assert.Empty(m_cache.Rooms);
    }

    [Fact]
    public void A_hidden_label_on_the_stage_gets_room_for_its_glyphs_before_its_first_draw()
    {
        // A pooled tile: on the stage, inactive, never drawn.
        var tile = Stage.Templates.Instantiate(Score, Stage.Root)!;
        tile.SetActive(false);
        var moves = Stage.Root.AddChild(new Label("moves", "Moves") { Size = new Vector2(300f, 40f) });
        var plan = Install();

        plan.ReadAll();

        // Room for a number of seven digits with separators and a sign, beyond its own "0".
        Assert.True(m_cache.Rooms[((Label)tile).LayoutWith(m_cache)] >= "+8,888,888".Length);
        Assert.Equal("Moves".Length, m_cache.Rooms[moves.LayoutWith(m_cache)]);
    }

    [Fact]
    public void A_game_screen_is_read_once_it_is_made_and_never_built_ahead()
    {
        var plan = Install();
        plan.ReadAll();
        Assert.Equal(0, m_screensBuilt);
        Assert.DoesNotContain(m_cache.Asked, a => a.Text == "Moves");

        Stage.Templates.Instantiate(Screen, Stage.Root);
        plan.ReadAll();

        Assert.Equal(1, m_screensBuilt);
        Assert.Contains((Label.DefaultFont, 24f, "Moves"), m_cache.Asked);
    }

    [Fact]
    public void A_new_language_is_read_again_with_its_texts_and_font()
    {
        var plan = Install();
        plan.ReadAll();

        Language.GetInstance().Set(Language.RUSSIAN);
        Assert.True(plan.Pending > 0);
        plan.ReadAll();

        Assert.Contains((Language.FONT_RU, 40f, "Лучше всех"), m_cache.Asked);
    }

    private sealed class RecordingGlyphCache : ITextMeasurer, IGlyphCache
    {
        private readonly MonospaceTextMeasurer m_metrics = new();

        public readonly List<(string Font, float Size, string Text)> Asked = new();

        public int Version => 0;

        public int PendingPreparations => 0;

        public float MeasureWidth(string font, float size, ReadOnlySpan<char> text) => m_metrics.MeasureWidth(font, size, text);

        public float LineHeight(string font, float size) => m_metrics.LineHeight(font, size);

        public void Prepare(string font, float size, ReadOnlySpan<char> chars) => Asked.Add((font, size, chars.ToString()));

        public readonly List<(string Font, float Size, string Chars, string Neighbours)> Pairs = new();

        public void PreparePairs(string font, float size, ReadOnlySpan<char> chars, ReadOnlySpan<char> neighbours) =>
            Pairs.Add((font, size, chars.ToString(), neighbours.ToString()));

        public readonly Dictionary<TextLayout, int> Rooms = new();

        public void PrepareLayout(TextLayout layout, int glyphs) => Rooms[layout] = glyphs;
    }

    private sealed class WakeCounter(Action woke) : Behaviour
    {
        protected override void Awake() => woke();
    }

    private sealed class ScreenOnly(string template) : IHostedGame
    {
        public int GameId => 9;
        public string Template => template;
        public string? PropTipKey => null;
        public void OnViewCreated(Node view, int value) { }
        public void StartNewGame(int value) { }
        public void OnClickReturn(GameList host) { }
        public void SetPaused(bool paused) { }
        public void Revive() { }
        public void ShowResults(Stage stage) { }
    }
}
