using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Progression;

/// <summary>
/// What a game writes onto the stats page: one card per game, filled top to bottom with lines
/// (a caption and a figure), messages, headings and rows a player can open. The page hands each
/// hosted game a sheet; the game decides what it shows, so the page names no game.
/// </summary>
public sealed class StatsSheet
{
    public const string TXT_TITLE = "TXT_NO_31801";
    /// <summary>What the card of a game never played says.</summary>
    public const string TXT_NOT_PLAYED = "TXT_NO_31811";
    public const float CardWidth = 660f;
    public const float LineHeight = 58f;
    public const float RowHeight = 96f;
    private const float CardPadding = 24f;
    private const float TitleHeight = 96f;
    private const float CardGap = 28f;
    private const float Inner = CardWidth - 56f;

    private readonly Node m_content;
    private readonly List<(Node Node, float Top, float Height)> m_parts = new();
    private Image? m_card;
    private float m_cardY;
    private float m_y;

    public StatsSheet(Node content, Stage stage)
    {
        m_content = content;
        Stage = stage;
    }

    public Stage Stage { get; }

    public PlayStats Stats => PlayStats.GetInstance();

    /// <summary>How tall the sheet has grown.</summary>
    public float Height => m_y;

    /// <summary>The cards made so far, in order (the page slides them in).</summary>
    public List<Node> Cards { get; } = new();

    /// <summary>The rows a player can open, in order.</summary>
    public List<Image> Rows { get; } = new();

    public void BeginCard(string name, string titleKey)
    {
        EndCard();
        m_card = ProgressUi.Row(name, 100f);
        m_cardY = 0f;
        var ribbon = Ui.Box("title", CardWidth - 60f, 72f, ThemeRole.Primary, 36f);
        ribbon.Touchable = Touchable.Disabled;
        ribbon.AddChild(Ui.Text("txt", titleKey, 34f, ThemeRole.TextLight, CardWidth - 100f, 64f));
        Add(ribbon, TitleHeight, top: CardPadding * 0.5f);
    }

    /// <summary>A caption on the left and its figure on the right.</summary>
    public void Line(string captionKey, string value)
    {
        var line = new Node("line") { Size = new Vector2(Inner, LineHeight), Touchable = Touchable.Disabled };
        line.AddChild(Ui.Text("caption", captionKey, 28f, ThemeRole.TextSoft, Inner * 0.6f, LineHeight - 8f, TextAlign.MiddleLeft).At(-Inner * 0.2f, 0f));
        var figure = Ui.Number("value", 32f, ThemeRole.TextDark, Inner * 0.4f, TextAlign.MiddleRight).At(Inner * 0.3f, 0f);
        figure.Text = value;
        line.AddChild(figure);
        // A hairline between lines keeps a long card easy to follow.
        var rule = Ui.Box("rule", Inner, 2f, ThemeRole.PanelInset).At(0f, -(LineHeight * 0.5f) + 1f);
        rule.Touchable = Touchable.Disabled;
        line.AddChild(rule);
        Add(line, LineHeight);
    }

    /// <summary>A soft sentence across the card (what an empty card says).</summary>
    public void Message(string key)
    {
        var text = Ui.Text("message", key, 28f, ThemeRole.TextSoft, Inner, 100f, TextAlign.MiddleCenter, wrap: true);
        Add(text, 108f);
    }

    public void Heading(string key)
    {
        var text = Ui.Text("heading", key, 30f, ThemeRole.TextDark, Inner, 56f, TextAlign.MiddleLeft);
        Add(text, 64f, top: 8f);
    }

    /// <summary>
    /// A row that opens something: a caption, a detail under it (text <paramref name="detailKey"/>
    /// filled with <paramref name="detailArg"/>, or "–" without a key), a figure, and a chevron.
    /// </summary>
    public Image Row(string name, string captionKey, string value, string? detailKey, string? detailArg, Action onClick)
    {
        var row = Ui.Button(name, Inner, RowHeight - 12f, ThemeRole.PanelInset, onClick, 30f, shadow: false);
        if (row.GetBehaviour<Button>() is { } button) button.PressedScale = 0.97f;
        float left = -(Inner * 0.5f) + 20f;
        row.AddChild(Ui.Text("caption", captionKey, 26f, ThemeRole.TextDark, 280f, 40f, TextAlign.MiddleLeft).At(left + 140f, 14f));
        var sub = Ui.Text("detail", detailKey ?? TXT_TITLE, 22f, ThemeRole.TextSoft, 280f, 34f, TextAlign.MiddleLeft).At(left + 140f, -20f);
        if (detailKey is null) sub.GetBehaviour<LanguageLabel>()!.SetPlainText(LocalFormat.NONE);
        else sub.GetBehaviour<LanguageLabel>()!.SetText(detailKey, detailArg);
        row.AddChild(sub);
        var figure = Ui.Number("value", 30f, ThemeRole.TextDark, 180f, TextAlign.MiddleRight).At((Inner * 0.5f) - 150f, 0f);
        figure.Text = value;
        row.AddChild(figure);
        row.AddChild(Chevron().At((Inner * 0.5f) - 34f, 0f));
        Add(row, RowHeight);
        Rows.Add(row);
        return row;
    }

    /// <summary>
    /// The card of a game with scores: games ended, best and average score, highest number, time
    /// played; or, for a game never played, the sentence that says so. The game's own best score and
    /// highest number (<paramref name="recordBest"/>, <paramref name="recordHighest"/>: kept by the
    /// game since before the stats, and during the run in progress) count too, so a player who played
    /// before the stats existed sees them rather than "not played yet".
    /// </summary>
    public void ScoreLines(int gameId, int recordBest, int recordHighest)
    {
        var r = Stats.Get(gameId);
        var best = Math.Max(r.BestScore, recordBest);
        var highest = Math.Max(r.Highest, recordHighest);
        if (r is { Played: 0, Seconds: 0 } && best == 0 && highest == 0)
        {
            Message(TXT_NOT_PLAYED);
            return;
        }
        Line("TXT_NO_31802", LocalFormat.Number(r.Played));
        Line("TXT_NO_31803", LocalFormat.Number(best));
        Line("TXT_NO_31804", r.Played > 0 ? LocalFormat.Number(r.AverageScore) : LocalFormat.NONE);
        Line("TXT_NO_10008", highest > 0 ? LocalFormat.Number(highest) : LocalFormat.NONE);
        Line("TXT_NO_31805", LocalFormat.Duration(r.Seconds));
    }

    /// <summary>Closes the card being written: it takes the height of what it holds.</summary>
    public void EndCard()
    {
        if (m_card is not { } card) return;
        float height = m_cardY + CardPadding;
        card.Size = new Vector2(CardWidth, height);
        foreach (var (node, top, h) in m_parts) node.LocalPosition = new Vector2(0f, (height * 0.5f) - top - (h * 0.5f));
        m_parts.Clear();
        card.Anchored(0.5f, 1f, 0f, -m_y - (height * 0.5f));
        m_content.AddChild(card);
        Cards.Add(card);
        m_y += height + CardGap;
        m_card = null;
    }

    private void Add(Node node, float height, float top = 0f)
    {
        if (m_card is not { } card) return;
        m_cardY += top;
        card.AddChild(node);
        m_parts.Add((node, m_cardY, height));
        m_cardY += height;
    }

    private static Node Chevron()
    {
        var root = new Node("chevron") { Size = new Vector2(32f, 32f), Touchable = Touchable.Disabled };
        var color = Palette.Current[ThemeRole.TextSoft];
        var a = Ui.Shape("a", 20f, 6f, color, Engine.Rendering.ImageShape.RoundedRect, 3f).At(0f, 6f);
        a.LocalRotation = -45f;
        var b = Ui.Shape("b", 20f, 6f, color, Engine.Rendering.ImageShape.RoundedRect, 3f).At(0f, -6f);
        b.LocalRotation = 45f;
        return root.With(a, b);
    }
}
