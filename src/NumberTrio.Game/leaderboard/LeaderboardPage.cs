using System.Globalization;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Leaderboard;

/// <summary>
/// The leaderboard page ("Prefabs/leaderboard", page "leaderboard"): one board per scored game, a
/// tab for each. With a server set up and online scores on, the game's board is loaded and the
/// game's best goes out under the player's name (once one is chosen); otherwise the page says that
/// online boards are off and shows the device's own top ten of that game.
/// </summary>
public sealed class LeaderboardPage : Behaviour
{
    public const string PAGE = "leaderboard";
    public const string PREFAB = "Prefabs/leaderboard";
    public const string TXT_OFF_SETTING = "TXT_NO_31614";
    public const string TXT_OFF_NO_SERVER = "TXT_NO_31615";
    public const string TXT_NO_NAME = "TXT_NO_31616";
    public const string TXT_CHOOSE_NAME = "TXT_NO_50212";
    public const string TXT_NO_SERVER = "TXT_NO_50213";
    public const string KEY_ASKED = "LocalData_LeaderboardAsked";

    /// <summary>The game whose board the page shows when it opens next.</summary>
    public static int RequestedGame { get; set; } = 1;

    public readonly List<Toggle> m_tabs = new();
    public readonly List<Themed> m_tabCaptions = new();
    public Node? m_heads;
    public Node? m_viewport;
    public LanguageLabel? m_status;
    public Node? m_offline;
    public LanguageLabel? m_offlineReason;
    public readonly List<Label> m_offlineRows = new();
    public Label? m_txt_name;
    public SwitchView? m_onlineSwitch;

    private int m_game = 1;
    private Node? m_content;

    public int Game => m_game;
    /// <summary>The board on show, or null while the page is offline.</summary>
    public LeaderBoard? Board { get; private set; }

    /// <summary>Opens the page on <paramref name="gameId"/>'s board.</summary>
    public static void Open(int gameId)
    {
        RequestedGame = Array.IndexOf(LeaderboardProfile.ScoredGames, gameId) >= 0 ? gameId : LeaderboardProfile.ScoredGames[0];
        GlobalEventHandle.EmitClickPageButtonHandle(PAGE, RequestedGame);
    }

    protected override void OnEnable()
    {
        Show(RequestedGame);
        AskNameOnce();
    }

    public void Show(int game)
    {
        m_game = game;
        for (int i = 0; i < m_tabs.Count; i++)
        {
            bool on = LeaderboardProfile.ScoredGames[i] == game;
            m_tabs[i].SetIsOnWithoutNotify(on);
            // Light text on the selected tab's strong colour, dark on the pale one.
            if (i < m_tabCaptions.Count) m_tabCaptions[i].SetRole(on ? ThemeRole.TextLight : ThemeRole.TextDark);
        }
        if (m_txt_name?.GetBehaviour<LanguageLabel>() is { } nameKey)
        {
            if (LeaderboardProfile.HasName) nameKey.SetPlainText(LeaderboardProfile.Name);
            else nameKey.SetText(TXT_NO_NAME);
        }
        m_onlineSwitch?.Show(LeaderboardProfile.Online);

        m_content?.Destroy();
        m_content = null;
        Board = null;
        var board = LeaderboardProfile.Settings.Board(game);
        bool online = LeaderboardProfile.Online && board is not null;
        m_offline?.SetActive(!online);
        m_viewport?.SetActive(online);
        m_heads?.SetActive(online);
        if (!online)
        {
            m_status?.SetPlainText("");
            ShowOffline(board is null ? TXT_OFF_NO_SERVER : TXT_OFF_SETTING);
            return;
        }
        // A fresh board for every showing: it submits and loads once, when it starts.
        m_content = new Node("content") { Size = new System.Numerics.Vector2(LeaderBoard.ROW_WIDTH + 20f, 0f) };
        m_content.SetAnchor(new System.Numerics.Vector2(0.5f, 1f));
        m_content.AnchoredPosition = System.Numerics.Vector2.Zero;
        m_viewport!.AddChild(m_content);
        if (m_viewport.GetBehaviour<ScrollArea>() is { } scroll) scroll.Content = m_content;
        int best = GM.GetInstance().GetScoreRecord(game);
        Board = m_content.AddBehaviour(new LeaderBoard
        {
            getApiUrl = board!.getApiUrl,
            postApiUrl = board.postApiUrl,
            geoApiUrl = LeaderboardProfile.Settings.geoApiUrl,
            username = LeaderboardProfile.Name,
            currentScore = best,
            // Nothing leaves the device without a chosen name; a best of 0 has nothing to say.
            submit = LeaderboardProfile.HasName && best > 0,
            posObject = m_content,
            loading = m_status,
        });
    }

    private void ShowOffline(string reason)
    {
        m_offlineReason?.SetText(reason);
        int[] top = LeaderboardProfile.Top(m_game);
        for (int i = 0; i < m_offlineRows.Count; i++)
        {
            var row = m_offlineRows[i];
            row.SetActive(i < Math.Max(1, top.Length));
            row.Text = i < top.Length
                ? string.Create(CultureInfo.InvariantCulture, $"{i + 1}.   {top[i]}")
                : "—";
        }
    }

    /// <summary>The first time the page opens with a board to send to, the player is asked for a name.</summary>
    private void AskNameOnce()
    {
        if (LeaderboardProfile.HasName || Services.Store.GetInt(KEY_ASKED, 0) == 1) return;
        if (LeaderboardProfile.Settings.Board(m_game) is null) return;
        Services.Store.SetInt(KEY_ASKED, 1);
        NameDialog.Show(Stage, saved =>
        {
            if (saved) Show(m_game);
        });
    }

    public void OnClickTab(int game)
    {
        if (game == m_game) return;
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        Show(game);
    }

    public void OnClickName() => NameDialog.Show(Stage, saved =>
    {
        if (saved) Show(m_game);
    });

    public void OnClickOnline()
    {
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        SetOnline(!LeaderboardProfile.Online, Stage, () => Show(m_game));
    }

    /// <summary>
    /// Turns online scores on or off. Turning on needs a server (else a toast says there is none)
    /// and a name (asked for first; cancelling leaves it off).
    /// </summary>
    public static void SetOnline(bool on, Stage stage, Action? changed)
    {
        if (!on)
        {
            LeaderboardProfile.Online = false;
            changed?.Invoke();
            return;
        }
        if (!LeaderboardProfile.ScoredGames.Any(g => LeaderboardProfile.Settings.Board(g) is not null))
        {
            ToastManager.Show(TXT_NO_SERVER, true);
            return;
        }
        if (LeaderboardProfile.HasName)
        {
            LeaderboardProfile.Online = true;
            changed?.Invoke();
            return;
        }
        ToastManager.Show(TXT_CHOOSE_NAME, true);
        NameDialog.Show(stage, saved =>
        {
            if (!saved) return;
            LeaderboardProfile.Online = true;
            changed?.Invoke();
        });
    }

    protected override void Update(float dt) => Frontend.Utils.BackListener(Node, OnClickBack);

    public void OnClickBack()
    {
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        GlobalEventHandle.EmitClickPageButtonHandle(MainScene.MAIN, 0);
    }
}
