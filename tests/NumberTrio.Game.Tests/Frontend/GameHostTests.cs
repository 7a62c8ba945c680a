/*
 * Tests the game host on the home page, then two on-screen helpers: the rolling number and the
 * particle effects. The host tests register their own view template and hosted game for Game 01
 * before booting, so a tap on its card runs the host's real path without the real game, and
 * counters show what the host asked for. The helper tests boot the same scene and step it by
 * frames or seconds, reading labels, scales and particles after each step.
 */
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Tests.Frontend;

/// <summary>
/// The game host with a stand-in Game 01: the template makes the model and starts it, as the real
/// view does, and the hosted game takes the host's return button.
/// </summary>
public sealed class GameHostTests : MainSceneFixture
{
    private readonly List<GameList> m_returns = new();
    private int m_views;

    /// <summary>
    /// Runs before Boot in each test, so the host finds the template, the hosted game and the guide
    /// flag when it needs them.
    /// </summary>
    public GameHostTests()
    {
        // The factory runs once per view made, so m_views tells a reused view from a new one. It
        // publishes the model through SetInstance, because StartNewGame below reaches it by
        // GetInstance.
        Stage.Templates.Register("Prefabs/G001", () =>
        {
            m_views++;
            var model = new M001();
            M001.SetInstance(model);
            model.Start();
            return new Node("G001");
        });
        HostedGames.Register(new StandIn(m_returns));
        Store.SetInt(MainScene.GUIDE_KEY, 1);
    }

    /// <summary>
    /// Forwards a new game to the model and records which host passed on the return button; the
    /// other calls do nothing.
    /// </summary>
    private sealed class StandIn(List<GameList> returns) : IHostedGame
    {
        public int GameId => 1;
        public string Template => "Prefabs/G001";
        public string? PropTipKey => null;
        public void OnViewCreated(Node view, int value) { }
        public void StartNewGame(int value) => M001.GetInstance().StartNewGame();
        public void OnClickReturn(GameList host) => returns.Add(host);
        public void SetPaused(bool paused) { }
        public void Revive() { }
        public void ShowResults(Engine.Scene.Stage stage) { }
    }

    private GameList List => Main.gameContral!;

    [Fact]
    public void The_game_01_card_opens_its_view_in_the_host_and_the_return_button_goes_to_the_game()
    {
        Boot();
        Tap(Main.m_btn_start!);
        Frames(1);

        Assert.True(Main.content!.ActiveInHierarchy);
        Assert.False(List.gamelist!.ActiveInHierarchy);
        Assert.Equal(1, m_views);
        Assert.Same(Main.content, List.m_gameDict[1].Parent);
        Assert.Equal(1, GM.GetInstance().GameId);
        Assert.True(List.m_btn_return!.ActiveInHierarchy);
        Assert.True(Main.BarsAreOut());
        // The content grows to full size after opening, so its scale is read only once that has
        // had time to end.
        Seconds(0.45f);
        Assert.Equal(Vector2.One, Main.content.LocalScale);

        Tap(List.m_btn_return);
        Assert.Same(List, Assert.Single(m_returns));
        // The back key on the host does the same.
        Back();
        Assert.Equal(2, m_returns.Count);
    }

    [Fact]
    public void The_return_arrow_stands_out_from_its_disc_in_both_skins()
    {
        Boot();
        Tap(Main.m_btn_start!);
        Frames(1);
        GM.GetInstance().SetSkinData(2, 0);
        // Skin 1 comes round twice, so the colours must also change back and not only change once.
        foreach (var skin in new[] { 1, 2, 1 })
        {
            GM.GetInstance().SetLocalSkinID(skin);
            Frames(1);
            var face = ((Image)List.m_btn_return!).Color;
            foreach (var part in List.m_btn_return.Find("icon")!.Children.OfType<Image>())
            {
                Assert.True(Palette.Contrast(part.Color, face) >= 3f, $"skin {skin}: {part.Name} {Palette.Contrast(part.Color, face):0.00}:1 on its disc");
            }
        }
    }

    [Fact]
    public void A_second_start_reuses_the_view_and_deals_a_new_game()
    {
        Boot();
        Tap(Main.m_btn_start!);
        var model = M001.GetInstance();
        // Gives the second start a score to clear, in the model and in the save.
        model.Score = 77;
        GM.GetInstance().SaveScore(1, 77);
        List.LoadGame(1, 0, true);
        Assert.Equal(1, m_views);
        Assert.Equal(0, model.Score);
    }

    [Fact]
    public void Returning_with_no_game_running_goes_home()
    {
        Boot();
        Tap(Main.m_btn_start!);
        // With game 0 saved, no game is running, so the host handles the return itself instead of
        // passing it to the hosted game.
        GM.GetInstance().SetSavedGameID(0);
        List.OnClickReturn();
        Frames(2);
        Assert.True(List.gamelist!.ActiveInHierarchy);
        Assert.False(Main.content!.ActiveInHierarchy);
        Assert.False(List.m_btn_return!.ActiveInHierarchy);
        Seconds(0.6f);
        Assert.True(Main.BarsAreIn());
    }

    [Fact]
    public void Cards_show_the_records_with_their_floors()
    {
        // One record per game in order, separated by commas. The third is 0 and reads as 0/300 on
        // its card.
        Store.SetString(GM.KEY_RECORD_SCORE, "1500,320,0");
        Boot();
        // Nothing has been achieved yet, so the card shows its floor of 5 instead of 0.
        Assert.Equal(5, List.m_maxNumber01!.Value);
        Assert.Equal("1500", List.m_txt_maxScore01!.Text);
        Assert.Equal("320", List.m_txt_maxScore02!.Text);
        Assert.Equal("0/300", List.m_txt_maxScore03!.Text);

        AchiveData.GetInstance().Add(6, 32, false);
        List.RefreshRecord(6);
        // The 32 just recorded is below the floor, so 64 is shown.
        Assert.Equal(64, List.m_record_number);
        AchiveData.GetInstance().Add(3, 9, false);
        // 9 is above the floor of 5 and shows without a call to RefreshRecord.
        Assert.Equal(9, List.m_maxNumber01.Value);
    }

    [Fact]
    public void The_game_02_demonstration_doubles_its_number()
    {
        Boot();
        Assert.Equal(64, List.m_maxNumber02!.Value);
        // The number has doubled just after 3 s, and 1.5 s later the demonstration is back at 64
        // to start over.
        Seconds(3.05f);
        Assert.Equal(128, List.m_maxNumber02.Value);
        Seconds(1.5f);
        Assert.Equal(64, List.m_maxNumber02.Value);
    }
}

/// <summary>
/// Steps the rolling number and the particle effects frame by frame on the booted scene.
/// OverlayNumber moves its label by a fixed step per frame, and ParticlesControl is reached through
/// its instance, which exists once Boot has run.
/// </summary>
public sealed class WidgetTests : MainSceneFixture
{
    private readonly Label m_label = new("number");
    private OverlayNumber m_number = null!;

    /// <summary>
    /// Must come first in the number tests, as it boots the scene and sets m_number. By .NET rules
    /// this pattern alone would pad 5 to 005, yet the tests expect 5, so small numbers are
    /// formatted apart from it.
    /// </summary>
    private void Attach()
    {
        Boot();
        Scene.AddChild(m_label);
        m_number = m_label.AddBehaviour(new OverlayNumber { m_formatString = "{0:0,00}" });
    }

    /// <summary>
    /// Entry n is the text after n + 1 frames, since a frame runs before each reading.
    /// </summary>
    private List<string> Roll(int frames)
    {
        var shown = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            shown.Add(m_label.Text);
        }
        return shown;
    }

    [Fact]
    public void A_roll_of_ten_counts_one_a_frame()
    {
        Attach();
        m_number.SetStartNumber(0);
        m_number.setNum(10);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), Roll(10));
        Assert.Equal("10", Roll(3)[^1]);
    }

    [Fact]
    public void A_roll_down_from_1250_to_1000_steps_nine_and_never_undershoots()
    {
        Attach();
        m_number.SetStartNumber(1250);
        m_number.setNum(1000);
        // The way is -250; a thirtieth is -8.33, rounded away from zero to -9.
        Assert.Equal(-9, m_number.step);
        var shown = Roll(30);
        Assert.Equal("1,241", shown[0]);
        Assert.Equal("1,000", shown[27]);
        // 27 steps of 9 take 243 off, leaving 1,007. The 28th would reach 998, so it stops at
        // 1,000 instead.
        Assert.Equal("1,007", shown[26]);
        Assert.All(shown[27..], s => Assert.Equal("1,000", s));
    }

    /// <summary>
    /// For 0 to 31, a thirtieth is 1.03, so the step is 2: fifteen frames reach 30, and the
    /// sixteenth is held at 31 instead of 32. For 100 to 90 the step is at least one whole unit,
    /// hence ten frames.
    /// </summary>
    [Theory]
    [InlineData(100, 90, -1, 10)]
    [InlineData(0, 300, 10, 30)]
    [InlineData(0, 31, 2, 16)]
    public void The_step_is_a_thirtieth_rounded_away_from_zero(int from, int to, int step, int frames)
    {
        Attach();
        m_number.SetStartNumber(from);
        m_number.setNum(to);
        Assert.Equal(step, m_number.step);
        var shown = Roll(frames);
        Assert.Equal(OverlayNumber.Format(to, m_number.m_formatString), shown[^1]);
        // The frame before must still differ, so the roll arrives exactly on the given frame and
        // not sooner.
        Assert.NotEqual(OverlayNumber.Format(to, m_number.m_formatString), shown[^2]);
    }

    [Fact]
    public void Reset_shows_zero_at_once_and_stops_a_roll()
    {
        Attach();
        m_number.SetStartNumber(0);
        m_number.setNum(200);
        // Steps of 7 have brought it to 21, so Reset interrupts a roll that is well short of its
        // end.
        Roll(3);
        m_number.Reset();
        Assert.Equal("0", m_label.Text);
        Assert.All(Roll(3), s => Assert.Equal("0", s));
    }

    [Fact]
    public void An_explosion_in_a_cells_colour_is_gone_after_two_seconds_and_plays_again_whole_in_another()
    {
        Boot();
        var control = ParticlesControl.GetInstance()!;
        var red = Color4.FromHex("#FF3030");
        var effect = control.PlayExplodeEffic(new Vector2(100f, 50f), red)!;
        Assert.Equal(new Vector2(100f, 50f), effect.WorldPosition);
        Assert.Same(control.Node.Parent, effect.Parent);
        // Last among its siblings, and moved there again on replay below, so later children do not
        // come after it.
        Assert.Same(effect, effect.Parent!.Children[^1]);
        Frames(1);
        var sparks = Assert.IsType<ParticleSystem>(effect.Find("child"));
        var flash = effect.Find("flash")!;
        Assert.Equal(red, sparks.StartColor);
        Assert.True(sparks.AliveCount > 0);
        // Together with the frame above this is just short of two seconds; the next 0.2 s crosses
        // the limit.
        Seconds(1.9f);
        Assert.True(effect.ActiveInHierarchy);
        Seconds(0.2f);
        Assert.False(effect.ActiveInHierarchy);
        Assert.Equal(0, sparks.AliveCount);

        // The next explosion is the same one, shown again whole: its new colour, its sparks, its flash from the start.
        var blue = Color4.FromHex("#3060FF");
        var again = control.PlayExplodeEffic(new Vector2(-40f, 20f), blue)!;
        // The node is reused, so anything left from the first run, such as a faded flash or the
        // old colour, would show here unless it is reset.
        Assert.Same(effect, again);
        Assert.Same(control.Node.Parent, again.Parent);
        Assert.Same(again, again.Parent!.Children[^1]);
        Assert.Equal((new Vector2(-40f, 20f), blue), (again.WorldPosition, sparks.StartColor));
        // Read before a frame runs: the flash starts small and opaque, then grows and fades in the
        // frames below.
        Assert.Equal((new Vector2(0.2f), 1f), (flash.LocalScale, flash.Alpha));
        Frames(3);
        Assert.True(sparks.AliveCount > 0);
        Assert.True(flash.LocalScale.X > 0.2f && flash.Alpha < 1f);
        Seconds(2.1f);
        Assert.False(again.ActiveInHierarchy);
    }

    [Fact]
    public void Stopping_a_highlight_that_was_never_asked_for_changes_nothing()
    {
        Boot();
        var control = ParticlesControl.GetInstance()!;
        var cell = Scene.AddChild(new Image("cell"));
        // Listed among the blocks by hand but never highlighted, so the stop has a cell it could
        // wrongly touch.
        control.blocks.Add(cell);
        control.StopChooseAllEffic();
        Assert.False(control.isRunninig);

        control.PlayChooseAllEffic([cell], 1);
        Seconds(0.25f);
        // The highlight has the cell shrunk at this moment, so the stop must put its scale back to
        // 1 and not just end the animation.
        Assert.True(cell.LocalScale.X < 1f);
        control.StopChooseAllEffic();
        Assert.Equal(Vector2.One, cell.LocalScale);
        Assert.False(control.isRunninig);
    }
}
