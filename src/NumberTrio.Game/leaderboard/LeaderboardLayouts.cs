/*
 * Builds the node trees of the leaderboard screen, its name dialog and one board row, and
 * registers their builders as templates. Register hands over the methods themselves, so a tree is
 * made when a builder is called, not at registration. Page and NameDialogLayout share one pattern:
 * create the behaviour first so that buttons can bind to its handlers, store the nodes it needs in
 * its fields, then attach it to the finished root. Row has no such wiring; LeaderBoard
 * instantiates it and fills its labels by child index.
 */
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
    /// <summary>
    /// Must stay below LeaderBoard.ROW_STEP or neighbouring rows overlap: 87 − 78 leaves a gap of
    /// 9. BuildRow overwrites a row's width but keeps this height.
    /// </summary>
    public const float ROW_HEIGHT = 78f;

    /// <summary>
    /// The keys must match those used to instantiate: LeaderBoard.BuildRow looks up its row under
    /// ROW, and a lookup that gives null leaves that row out without an error.
    /// </summary>
    public static void Register(TemplateLibrary templates)
    {
        templates.Register(LeaderBoard.ROW, Row);
        templates.Register(LeaderboardPage.PREFAB, Page);
        templates.Register(NameDialog.PREFAB, NameDialogLayout);
    }

    /// <summary>
    /// Upper edge of the list area, in units from the page's centre. With ListBottom it gives a
    /// height of 120 + 615 = 735 and a centre at −247.5, used by both the scrolling viewport and
    /// the offline panel, so the two move together.
    /// </summary>
    private const float ListTop = 120f;
    private const float ListBottom = -615f;

    public static Node Page()
    {
        var page = new LeaderboardPage();
        var root = Ui.Box("leaderboard", 720f, 1280f, ThemeRole.Background).Fill();

        var back = Ui.Button("btn_back", 86f, 86f, ThemeRole.Panel, page.OnClickBack).At(-300f, 445f);
        back.AddChild(Icons.Back(40f, Palette.Current[ThemeRole.TextDark]));
        root.AddChild(back);
        root.AddChild(Ui.Text("title", "TXT_NO_31601", 48f, ThemeRole.TextDark, 460f, 80f).At(0f, 445f));

        var group = new ToggleGroup();
        int[] games = LeaderboardProfile.ScoredGames;
        // Parallel to ScoredGames: each game there needs a caption here at the same index, or the
        // loop below throws.
        string[] names = ["TXT_NO_10002", "TXT_NO_10003"];
        for (int i = 0; i < games.Length; i++)
        {
            // A copy made per turn for the listener below. Capturing the loop's own i instead
            // would leave each tab reading its value after the loop ended.
            int game = games[i];
            var tab = Ui.Box("tab" + game, 320f, 84f, ThemeRole.PanelInset, 42f).At(-165f + (i * 330f), 350f);
            var mark = Ui.Box("on", 320f, 84f, ThemeRole.Primary, 42f);
            mark.Touchable = Touchable.Disabled;
            tab.AddChild(mark);
            var caption = Ui.Text("txt", names[i], 32f, ThemeRole.TextDark, 290f, 70f);
            tab.AddChild(caption);
            // Captions and toggles are added once per tab in the same order, so one index serves
            // both lists.
            page.m_tabCaptions.Add(caption.GetBehaviour<Themed>()!);
            var toggle = tab.AddBehaviour(new Toggle { Checkmark = mark, Group = group });
            toggle.OnValueChanged.AddListener(on =>
            {
                // Turning a tab off also changes its value; the test lets just the newly chosen
                // tab reach the page.
                if (on) page.OnClickTab(game);
            });
            page.m_tabs.Add(toggle);
            root.AddChild(tab);
        }

        var card = Ui.Box("player", 670f, 140f, ThemeRole.Panel, 32f, shadow: true).At(0f, 225f);
        card.AddChild(Ui.Text("caption_name", "TXT_NO_31609", 24f, ThemeRole.TextSoft, 300f, 36f, TextAlign.MiddleLeft).At(-170f, 38f));
        var name = Ui.Text("txt_name", "TXT_NO_31616", 36f, ThemeRole.TextDark, 300f, 56f, TextAlign.MiddleLeft).At(-170f, -14f);
        page.m_txt_name = name;
        card.AddChild(name);
        card.AddChild(Ui.TextButton("btn_name", "TXT_NO_31613", 130f, 64f, ThemeRole.Secondary, page.OnClickName, 26f).At(55f, -14f));
        card.AddChild(Ui.Text("caption_online", "TXT_NO_31610", 24f, ThemeRole.TextSoft, 180f, 36f).At(235f, 38f));
        var online = SwitchView.Create("m_online_switch");
        online.AddBehaviour(new Button()).OnClick.AddListener(page.OnClickOnline);
        page.m_onlineSwitch = online.GetBehaviour<SwitchView>();
        card.AddChild(online.At(235f, -14f));
        root.AddChild(card);

        var heads = Ui.Group("heads", 700f, 40f).At(0f, 135f);
        heads.Touchable = Touchable.Disabled;
        heads.AddChild(Ui.Text("head_rank", "TXT_NO_31602", 26f, ThemeRole.TextSoft, 140f, 40f).At(-285f, 0f));
        heads.AddChild(Ui.Text("head_name", "TXT_NO_31603", 26f, ThemeRole.TextSoft, 300f, 40f, TextAlign.MiddleLeft).At(-75f, 0f));
        heads.AddChild(Ui.Text("head_score", "TXT_NO_10007", 26f, ThemeRole.TextSoft, 200f, 40f, TextAlign.MiddleRight).At(225f, 0f));
        page.m_heads = heads;
        root.AddChild(heads);

        float height = ListTop - ListBottom;
        // Clips what scrolls past its edges. For a list placed directly under it,
        // LeaderBoard.LateUpdate takes this node's rectangle to decide which rows stay active.
        var viewport = new Node("viewport") { Size = new Vector2(700f, height), ClipChildren = true }.At(0f, (ListTop + ListBottom) * 0.5f);
        viewport.AddBehaviour(new ScrollArea { Vertical = true });
        page.m_viewport = viewport;
        root.AddChild(viewport);
        var status = Ui.Text("txt_loading", LeaderBoard.TXT_LOADING, 32f, ThemeRole.TextSoft, 620f, 120f, TextAlign.MiddleCenter, wrap: true)
            .At(0f, ListTop - 200f);
        page.m_status = status.GetBehaviour<LanguageLabel>();
        root.AddChild(status);

        // Covers the same area as the viewport, 10 units shorter at each end, and is added later.
        // Neither is hidden here; the page gets both nodes.
        var offline = Ui.Box("offline", 670f, height - 20f, ThemeRole.Panel, 36f, shadow: true).At(0f, (ListTop + ListBottom) * 0.5f);
        float top = (height * 0.5f) - 70f;
        offline.AddChild(Ui.Text("title", "TXT_NO_31607", 38f, ThemeRole.TextDark, 600f, 60f).At(0f, top));
        var reason = Ui.Text("reason", LeaderboardPage.TXT_OFF_SETTING, 28f, ThemeRole.TextSoft, 600f, 100f, TextAlign.MiddleCenter, wrap: true).At(0f, top - 75f);
        page.m_offlineReason = reason.GetBehaviour<LanguageLabel>();
        offline.AddChild(reason);
        offline.AddChild(Ui.Text("caption", "TXT_NO_31608", 30f, ThemeRole.Emphasis, 600f, 50f).At(0f, top - 160f));
        for (int i = 0; i < LeaderboardProfile.TOP_COUNT; i++)
        {
            // The height is 735, so top is 297.5 and the first line sits at 82.5, the next at
            // 38.5. The panel ends at −357.5, so at most ten lines fit before one is centred on
            // its edge.
            var line = Ui.Number("top" + i, 32f, ThemeRole.TextDark, 400f, TextAlign.MiddleLeft).At(20f, top - 215f - (i * 44f));
            page.m_offlineRows.Add(line);
            offline.AddChild(line);
        }
        page.m_offline = offline;
        root.AddChild(offline);

        // Attached last, once the fields above are filled, so the page cannot start on a
        // half-built tree.
        root.AddBehaviour(page);
        return root;
    }

    public static Node NameDialogLayout()
    {
        var dialog = new NameDialog();
        // The frame and the cancel button share one handler, so both ways out of the dialog behave
        // alike.
        var panel = DialogLayouts.Frame("leaderboard_name", 560f, "TXT_NO_31609", dialog.OnClickCancel, ThemeRole.Secondary);
        panel.AddChild(Ui.Text("tip", "TXT_NO_31611", 30f, ThemeRole.TextSoft, 520f, 110f, TextAlign.MiddleCenter, wrap: true).At(0f, 130f));
        var box = Ui.Box("field", 520f, 96f, ThemeRole.PanelInset, 30f).At(0f, 10f);
        // Made directly because Ui.Text wants a text key; the Themed behaviour added next supplies
        // the colour role.
        var text = new Label("txt") { Size = new Vector2(480f, 80f), FontSize = 40f, Alignment = TextAlign.MiddleLeft, BestFit = true, MinFontSize = 20f };
        text.AddBehaviour(new Themed(ThemeRole.TextDark));
        box.AddChild(text);
        var hint = Ui.Text("placeholder", "TXT_NO_31612", 34f, ThemeRole.TextSoft, 440f, 80f, TextAlign.MiddleLeft).At(10f, 0f);
        box.AddChild(hint);
        dialog.m_field = box.AddBehaviour(new NameField { m_txt = text, m_placeholder = hint });
        panel.AddChild(box);
        panel.AddChild(Ui.TextButton("btn_cancel", "TXT_NO_20006", 230f, 92f, ThemeRole.Neutral, dialog.OnClickCancel, 30f).At(-125f, -150f));
        panel.AddChild(Ui.TextButton("btn_ok", "TXT_NO_20005", 230f, 92f, ThemeRole.Primary, dialog.OnClickOk, 30f).At(125f, -150f));
        panel.AddBehaviour(dialog);
        return panel;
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
        // Anchored to the top centre of its parent, which is why BuildRow places rows at negative
        // heights: −60, −147, −234.
        row.SetAnchor(new Vector2(0.5f, 1f));
        var disc = new Image("disc") { Size = new Vector2(58f, 58f), Shape = ImageShape.Circle, Color = new Engine.Color4(1f, 1f, 1f, 0.35f), Touchable = Touchable.Disabled };
        // The order of these four children is fixed: BuildRow writes rank, name and score to
        // children 1, 2 and 3, and SetText silently skips an index that is missing or not a Label.
        row.AddChild(disc.Anchored(0f, 0.5f, 50f, 0f));
        row.AddChild(new Label("rank") { Size = new Vector2(90f, 50f), FontSize = 30f, Font = Ui.NumberFont, BestFit = true, MinFontSize = 14f }.Anchored(0f, 0.5f, 50f, 0f));
        row.AddChild(new Label("name") { Size = new Vector2(360f, 56f), FontSize = 32f, Alignment = TextAlign.MiddleLeft, BestFit = true, MinFontSize = 16f }.Anchored(0f, 0.5f, 290f, 0f));
        row.AddChild(new Label("score") { Size = new Vector2(170f, 50f), FontSize = 32f, Font = Ui.NumberFont, Alignment = TextAlign.MiddleRight, BestFit = true, MinFontSize = 14f }.Anchored(1f, 0.5f, -105f, 0f));
        // BuildRow looks for this behaviour to highlight the device's own row; without it the row
        // would just stay plain.
        row.AddBehaviour(new LeaderboardRow());
        return row;
    }
}
