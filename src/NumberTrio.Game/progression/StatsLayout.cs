using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Progression;

/// <summary>The template of the stats page: the progression header and a scrolling list under it.</summary>
public static class StatsLayout
{
    /// <summary>Where the list ends above the bottom of the page.</summary>
    private const float ListBottom = 40f;

    public static Node Build()
    {
        var page = new Stats();
        var root = ProgressUi.Page(Stats.PAGE, StatsSheet.TXT_TITLE, page.OnClickReturn, page.OnClickAds, out var video, out var timer);
        page.m_video = video;
        page.m_videoTimer = timer;
        float height = 1280f + ProgressUi.ListTop - ListBottom;
        var viewport = new Node("viewport") { Size = new Vector2(StatsSheet.CardWidth + 40f, height), ClipChildren = true, Touchable = Touchable.Enabled }
            .Anchored(0.5f, 1f, 0f, ProgressUi.ListTop - (height * 0.5f));
        page.m_scroll = viewport.AddBehaviour(new ScrollArea { Vertical = true });
        page.m_viewport = viewport;
        root.AddChild(viewport);
        root.AddBehaviour(page);
        return root;
    }
}
