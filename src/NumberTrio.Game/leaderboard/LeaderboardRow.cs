using NumberTrio.Engine;
using NumberTrio.Engine.Widgets;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Leaderboard;

/// <summary>
/// One board row ("Prefabs/leaderboard_row"): a background image with the rank, name and score
/// labels at children 1 to 3. It keeps its colours itself, so a skin change never paints over the
/// green of this device's row, whose text turns dark to stay readable on it.
/// </summary>
public sealed class LeaderboardRow : Behaviour
{
    private static readonly Color4 s_onHighlight = new(0.08f, 0.2f, 0.05f, 1f);
    private readonly Action m_apply;

    public LeaderboardRow() => m_apply = Apply;

    public bool IsHighlighted { get; private set; }

    public void Highlight()
    {
        IsHighlighted = true;
        Apply();
    }

    protected override void Awake()
    {
        Apply();
        GlobalEventHandle.DoTransiformSkin += m_apply;
    }

    protected override void OnDestroy() => GlobalEventHandle.DoTransiformSkin -= m_apply;

    private void Apply()
    {
        var palette = Palette.Current;
        if (Node is Image back) back.Color = IsHighlighted ? LeaderBoard.HIGHLIGHT : palette[ThemeRole.Panel];
        if (Node.Children.Count > 0 && Node.Children[0] is Image disc) disc.Color = IsHighlighted ? new Color4(1f, 1f, 1f, 0.35f) : palette[ThemeRole.PanelInset];
        for (int i = 1; i < Node.Children.Count; i++)
        {
            if (Node.Children[i] is Label label) label.Color = IsHighlighted ? s_onHighlight : palette[ThemeRole.TextDark];
        }
    }
}
