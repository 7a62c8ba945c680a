using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Progression;

/// <summary>
/// The stats page ("Prefabs/stats"): a card per hosted game with what the player has done in it,
/// written afresh each time the page is shown from the figures in the save. Each game fills its own
/// card (<see cref="IHostedGame.AddStats"/>); the list scrolls when the cards are taller than the page.
/// </summary>
public sealed class Stats : ProgressPage
{
    public const string PAGE = "stats";
    public const string PREFAB = "Prefabs/stats";

    public Node m_viewport = null!;
    public ScrollArea m_scroll = null!;
    private Node? m_content;
    private Node[]? m_rows;

    /// <summary>The sheet of the last showing (tests read its cards and rows).</summary>
    public StatsSheet? Sheet { get; private set; }

    // The cards are made anew at every showing; the list they sit in is what slides in.
    protected override IReadOnlyList<Node> EntranceRows => m_rows ??= [m_viewport];

    protected override void OnEnable()
    {
        Rebuild();
        base.OnEnable();
    }

    public void Rebuild()
    {
        if (m_content is { } old)
        {
            old.SetActive(false);
            old.Destroy();
        }
        var content = new Node("content") { Size = new System.Numerics.Vector2(StatsSheet.CardWidth, 0f), Touchable = Touchable.ChildrenOnly };
        content.SetAnchor(new System.Numerics.Vector2(0.5f, 1f));
        content.AnchoredPosition = System.Numerics.Vector2.Zero;
        m_viewport.AddChild(content);
        var sheet = new StatsSheet(content, Stage);
        foreach (var game in HostedGames.All.OrderBy(g => g.GameId))
        {
            if (game.StatsTitleKey is not { } title) continue;
            sheet.BeginCard("game" + game.GameId, title);
            game.AddStats(sheet);
            sheet.EndCard();
        }
        content.Size = new System.Numerics.Vector2(StatsSheet.CardWidth, sheet.Height);
        m_content = content;
        m_scroll.Content = content;
        m_scroll.StopMovement();
        Sheet = sheet;
    }
}
