/*
 * Runs the combo badge of either game on its headless screen. The switch hides the difference
 * between the screens: each combo sets the total first and then plays the animation, which shows
 * that total.
 */
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Tests.Drop;
using NumberTrio.Game.Tests.Merge;

namespace NumberTrio.Game.Tests.Games;

public class ComboBadgeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_combo_that_comes_while_the_badge_shows_keeps_it_up_for_its_own_full_time(int game)
    {
        using HeadlessScreen s = game == 1 ? MergeScreen.Fresh().Open() : DropScreen.Fresh().Open();
        (Node badge, Action<int> combo) = s switch
        {
            MergeScreen m => (m.Screen.m_img_double, n => { m.Screen.m_dobleTotal = n; m.Screen.PlayDoubleAni(); }),
            DropScreen d => ((Node)d.Screen.m_img_double, (Action<int>)(n => { d.Screen.m_dobleTotal = n; d.Screen.PlayDoubleAni(); })),
            _ => throw new InvalidOperationException(),
        };

        combo(2);
        s.Run(0.5f);
        combo(3);
        // Past the first badge's time, within the second's.
        s.Run(0.4f);
        Assert.True(badge.ActiveSelf);
        Assert.Equal("3", badge.Find<Label>("txt")!.Text);
        // This is 0.9 s after the second combo, so its own time has run out too.
        s.Run(0.5f);
        Assert.False(badge.ActiveSelf);
    }
}
