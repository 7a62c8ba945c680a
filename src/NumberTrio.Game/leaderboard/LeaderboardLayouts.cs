using System.Numerics;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Leaderboard;

/// <summary>The templates of the leaderboard: its page and the board row.</summary>
public static class LeaderboardLayouts
{
    public const float ROW_HEIGHT = 78f;

    public static void Register(TemplateLibrary templates)
    {
        templates.Register(LeaderBoard.ROW, Row);
    }

    /// <summary>Background; 0 the rank disc, 1 rank, 2 name, 3 score.</summary>
    public static Node Row()
    {
        var row = new Image("row")
        {
            Size = new Vector2(LeaderBoard.ROW_WIDTH, ROW_HEIGHT),
            Shape = ImageShape.RoundedRect,
            CornerRadius = 18f,
            Touchable = Touchable.Disabled,
        };
        row.SetAnchor(new Vector2(0.5f, 1f));
        var disc = new Image("disc") { Size = new Vector2(58f, 58f), Shape = ImageShape.Circle, Color = new Engine.Color4(1f, 1f, 1f, 0.35f), Touchable = Touchable.Disabled };
        row.AddChild(disc.Anchored(0f, 0.5f, 50f, 0f));
        row.AddChild(new Label("rank") { Size = new Vector2(90f, 50f), FontSize = 30f, Font = Ui.NumberFont, BestFit = true, MinFontSize = 14f }.Anchored(0f, 0.5f, 50f, 0f));
        row.AddChild(new Label("name") { Size = new Vector2(360f, 56f), FontSize = 32f, Alignment = TextAlign.MiddleLeft, BestFit = true, MinFontSize = 16f }.Anchored(0f, 0.5f, 290f, 0f));
        row.AddChild(new Label("score") { Size = new Vector2(170f, 50f), FontSize = 32f, Font = Ui.NumberFont, Alignment = TextAlign.MiddleRight, BestFit = true, MinFontSize = 14f }.Anchored(1f, 0.5f, -105f, 0f));
        row.AddBehaviour(new LeaderboardRow());
        return row;
    }
}
