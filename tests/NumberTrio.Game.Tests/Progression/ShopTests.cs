/*
 * Checks the shop page in the booted main scene: where its rows lead, which prices it lists and
 * how the free video row waits. The tests find rows by their node path under "list" and tap or
 * read them as a player would. Only the video test stores something first, the time of the last
 * video, which must be in place before Boot.
 */
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Progression;
using NumberTrio.Game.Tests.Frontend;

using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Tests.Progression;

public sealed class ShopTests : ProgressionFixture
{
    [Theory]
    [InlineData("row_activity", Activity.PAGE)]
    [InlineData("row_task", NumberTrio.Game.Progression.Task.PAGE)]
    [InlineData("row_achive", Achive.PAGE)]
    [InlineData("row_skin", Skin.PAGE)]
    public void Each_way_to_diamonds_and_the_skins_go_to_their_page(string row, string page)
    {
        Boot();
        var shop = OpenPage(Shop.PAGE);
        Tap(shop.Find("list/" + row + "/btn_go")!);
        Assert.Equal(page, Main.curBtnType);
    }

    [Fact]
    public void The_shop_lists_every_game_with_the_prices_the_games_charge()
    {
        Boot();
        var shop = OpenPage(Shop.PAGE);
        // Joins the row's price labels in node order, so the order of the prices is checked along
        // with their values.
        string Prices(string gameKey) => string.Join(",", shop.Find("list/row_" + gameKey)!.AllLabels().Where(l => l.Name == "txt_price").Select(l => l.Text));
        Assert.Equal("150,200,300", Prices("TXT_NO_10002"));
        Assert.Equal("100,200,300", Prices("TXT_NO_10003"));
        Assert.Equal("100", Prices("TXT_NO_10004"));
        Assert.Equal("100", shop.Find("list/row_skin")!.AllLabels().Single(l => l.Name == "txt_price").Text);
    }

    [Fact]
    public void The_free_video_row_counts_down_and_a_hint_without_diamonds_lands_here()
    {
        long now = AdsManager.GetInstance().GetTimeStamp();
        // With 541 seconds gone, 59 are left of a 600 second wait. The pattern below also takes
        // 58, as the page has been running for 0.6 seconds.
        Store.SetString(AdsManager.KEY_PRE_VEDIO_TIME, (now - 541).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Boot();
        // What the Game 03 hint raises when the diamonds are short.
        GlobalEventHandle.EmitClickPageButtonHandle("shop", 0);
        Seconds(0.6f);
        Assert.Equal(Shop.PAGE, Main.curBtnType);
        var timer = Main.Page(Shop.PAGE)!.GetBehaviour<Shop>()!.m_videoTimer!;
        Assert.Matches("^00:5[89]$", timer.Text);

        Tap(Main.Page(Shop.PAGE)!.Find("list/row_video/btn_go")!);
        Assert.Contains(Text("TXT_NO_50013"), ToastTexts);
        // 60 seconds outlast the 59 left, so the countdown ends and the caption replaces the
        // timer.
        Seconds(60f);
        Assert.Equal(Text("TXT_NO_50037"), timer.Text);
    }
}
