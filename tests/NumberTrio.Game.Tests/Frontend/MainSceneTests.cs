/*
 * Checks the state a plain boot leaves: home page active, bars in, card 1 centred and "data"
 * stored as 0, where the fallback of -1 would mean nothing was written.
 */
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Tests.Frontend;

public sealed class MainSceneTests : MainSceneFixture
{
    [Fact]
    public void Boots_into_the_main_scene_with_the_home_page()
    {
        Boot();
        Assert.Equal(MainSceneLayout.NAME, Stage.Scenes.Current);
        Assert.Equal(MainScene.MAIN, Main.curBtnType);
        Assert.True(Main.gamelist!.ActiveInHierarchy);
        Assert.True(Main.BarsAreIn());
        Assert.Equal(1, Main.gameview!.PageIdx);
        Assert.Equal(0, Store.GetInt("data", -1));
    }
}
