using Microsoft.Extensions.Logging.Abstractions;
using NumberTrio.Desktop.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;
using UiUtils = NumberTrio.Game.Frontend.Utils;

using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Tests.Frontend;

/// <summary>
/// Walks every page, game and dialog that is registered (so screens added later are walked too)
/// with the game's own fonts, with and without a banner, and lists what a player would see wrong.
/// </summary>
public sealed class ScreenWalkTests : MainSceneFixture
{
    /// <summary>The banner's strip in UI units, as the simulated banner reserves it.</summary>
    private const float BannerHeight = 100f;

    private static readonly FontLibrary s_fonts = new(new ShippedResources(), NullLogger.Instance);

    public ScreenWalkTests() : base(s_fonts)
    {
    }

    /// <summary>With and without the banner in the first skin, and the second skin (owned and selected) without it.</summary>
    public static TheoryData<bool, int> Banner => new() { { false, 1 }, { true, 1 }, { false, 2 } };

    private readonly List<string> m_problems = new();

    private void Ready(bool banner, int skin = 1)
    {
        Store.SetInt(G00103.KEY, 1);
        Store.SetInt(M001.GUIDE_KEY, 1);
        if (skin != 1)
        {
            Store.SetString(GM.KEY_SKIN_DATA, "0,0");
            Store.SetInt(GM.KEY_SKIN_ID, skin);
        }
        Boot();
        if (banner) SafeArea.BottomInset = () => BannerHeight;
        Seconds(1f);
    }

    private void Check(string state)
    {
        // A message shown on every screen: it must find a place that covers nothing.
        ToastManager.Show("TXT_NO_50014", true);
        Seconds(0.5f);
        m_problems.AddRange(ScreenCheck.Problems(Stage, state));
    }

    private void AssertNoProblems() => Assert.True(m_problems.Count == 0, string.Join("\n", m_problems));

    /// <summary>The templates that are pages of the main scene or views of a hosted game.</summary>
    private IEnumerable<string> PageTemplates() =>
        MainScene.Pages.Select(p => "Prefabs/" + p.Template).Concat(HostedGames.All.Select(g => g.Template));

    [Theory]
    [MemberData(nameof(Banner))]
    public void Every_page_reads_and_is_tappable(bool banner, int skin)
    {
        Ready(banner, skin);
        Check("home");
        foreach (var (page, template) in MainScene.Pages)
        {
            if (page == MainScene.MAIN || !Stage.Templates.Contains("Prefabs/" + template)) continue;
            Main.onClickBottom(page);
            Seconds(1f);
            Check(page);
            Main.onClickBottom(MainScene.MAIN);
            Seconds(1f);
        }
        AssertNoProblems();
    }

    [Theory]
    [MemberData(nameof(Banner))]
    public void Every_hosted_game_reads_and_is_tappable(bool banner, int skin)
    {
        Ready(banner, skin);
        foreach (var game in HostedGames.All.OrderBy(g => g.GameId))
        {
            if (!StartFromCard(game)) continue;
            Seconds(2f);
            Check("game " + game.GameId);
        }
        AssertNoProblems();
    }

    [Theory]
    [MemberData(nameof(Banner))]
    public void Every_dialog_reads_and_is_tappable(bool banner, int skin)
    {
        Ready(banner, skin);
        // Dialogs of a game open over it: every game is started once, so that its model exists.
        foreach (var game in HostedGames.All.OrderByDescending(g => g.GameId))
        {
            StartFromCard(game);
            Seconds(1f);
        }
        var skip = PageTemplates().Concat([DialogManager.MASK, ToastManager.TOAST]).ToHashSet();
        int walked = 0;
        foreach (var path in Stage.Templates.Paths.Where(p => !skip.Contains(p) && !p.StartsWith("Prefabs/effect/", StringComparison.Ordinal)).Order().ToList())
        {
            var node = Stage.Templates.Instantiate(path);
            if (node is null) continue;
            // Templates without a control of their own are pieces of screens (cells, items), not dialogs.
            if (!HasControl(node))
            {
                node.Destroy();
                continue;
            }
            Dialogs.show(node, false);
            Seconds(0.6f);
            Check(path);
            while (Dialogs.IsShow()) Dialogs.Close(null);
            Frames(2);
            walked++;
        }
        Assert.True(walked >= 5, $"only {walked} dialogs walked");
        AssertNoProblems();
    }

    [Fact]
    public void Every_text_of_every_page_game_and_common_dialog_fits_in_every_language()
    {
        Ready(banner: false);
        foreach (var id in SettingLanguage.Languages)
        {
            Language.GetInstance().Set(id);
            Seconds(0.2f);
            m_problems.AddRange(ScreenCheck.Problems(Stage, "home " + id).Where(p => p.Contains(" box")));
            foreach (var (page, template) in MainScene.Pages)
            {
                if (page == MainScene.MAIN || !Stage.Templates.Contains("Prefabs/" + template)) continue;
                Main.onClickBottom(page);
                Seconds(0.5f);
                m_problems.AddRange(ScreenCheck.Problems(Stage, page + " " + id).Where(p => p.Contains(" box")));
                Main.onClickBottom(MainScene.MAIN);
                Seconds(0.5f);
            }
            foreach (var game in HostedGames.All.OrderBy(g => g.GameId))
            {
                if (!StartFromCard(game)) continue;
                Seconds(1f);
                m_problems.AddRange(ScreenCheck.Problems(Stage, "game " + game.GameId + " " + id).Where(p => p.Contains(" box")));
            }
            foreach (var path in new[] { UiUtils.CONFIRM, UiUtils.CONFIRM02, UiUtils.PAUSE, Setting.SETTING })
            {
                Dialogs.show(Stage.Templates.Instantiate(path)!, false);
                Seconds(0.6f);
                m_problems.AddRange(ScreenCheck.Problems(Stage, path + " " + id).Where(p => p.Contains(" box")));
                Dialogs.Close(null);
                Frames(2);
            }
        }
        AssertNoProblems();
    }

    [Fact]
    public void The_combo_badges_stand_centred_on_their_pill_in_every_language()
    {
        Ready(banner: false);
        int checkedBadges = 0;
        foreach (var game in HostedGames.All.OrderBy(g => g.GameId))
        {
            if (!StartFromCard(game)) continue;
            Seconds(1f);
            var badges = new List<Node>();
            void Collect(Node n)
            {
                if (n.Name == "img_double" && n.Find<Label>("caption") is not null) badges.Add(n);
                foreach (var c in n.Children) Collect(c);
            }
            Collect(Main.gameContral!.m_gameDict[game.GameId]);
            foreach (var id in SettingLanguage.Languages)
            {
                Language.GetInstance().Set(id);
                foreach (var badge in badges)
                {
                    badge.SetActive(true);
                    Frames(2);
                    var caption = badge.Find<Label>("caption")!;
                    var count = badge.Find<Label>("txt")!;
                    float left = caption.LocalPosition.X - (MathF.Min(caption.PreferredSize.X, caption.Size.X) * 0.5f);
                    float right = count.LocalPosition.X + (count.PreferredSize.X * 0.5f);
                    Assert.True(caption.Text.Length > 0 && MathF.Abs(left + right) <= 4f, $"{ScreenCheck.PathOf(badge)} in {id}: \"{caption.Text}\" from {left:0} to {right:0}");
                    badge.SetActive(false);
                    checkedBadges++;
                }
            }
        }
        Assert.True(checkedBadges >= 2 * SettingLanguage.Languages.Count(), $"only {checkedBadges} badges checked");
    }

    /// <summary>
    /// Starts a game the way its card does: the pager on its card, then the card's tap. A game whose
    /// card opens a page first (a level select) is started with its first value instead.
    /// </summary>
    private bool StartFromCard(IHostedGame game)
    {
        int page = Array.IndexOf(MainScene.GameByPage, game.GameId);
        if (page < 0 || !Stage.Templates.Contains(game.Template)) return false;
        int value = game.EntryPage(0) is null ? 0 : game.EntryPage(1) is null ? 1 : -1;
        if (value < 0) return false;
        Main.gameview!.ScrollToPage(page, null, false);
        Main.OnClickStartGame(value);
        return Main.gameContral!.HasView(game.GameId);
    }

    private static bool HasControl(Node node) =>
        node.GetBehaviour<Button>() is not null || node.GetBehaviour<Toggle>() is not null || node.Children.Any(HasControl);
}
