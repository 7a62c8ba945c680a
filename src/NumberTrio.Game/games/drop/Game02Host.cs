using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Games.Drop;

/// <summary>Game 02 as the game host, the main scene and the game-over dialog see it.</summary>
public sealed class Game02Host : IHostedGame
{
    public int GameId => M002.GAME_ID;

    public string Template => G002.PREFAB;

    /// <summary>The view starts or resumes its model by itself when it first runs.</summary>
    public void OnViewCreated(Node view, int value) { }

    public void StartNewGame(int value) => G002.Instance?.Model.StartNewGame();

    public void OnClickReturn(GameList host) => G002.Instance?.OnClickReturn(host);

    /// <summary>The smallest block of Game 02.</summary>
    public const int SMALLEST_NUMBER = 2;

    public void SetPaused(bool paused) => G002.Instance?.HoldForDialog(paused);

    public string? PropTipKey => G002.Instance?.Model.m_curPropId is int id and >= 1 and <= 3 ? G002.PropTips[id - 1] : null;

    public void Revive() => G002.Instance?.Model.DoVedioRefresh?.Invoke();

    public void ShowResults(Stage stage) => G002.Instance?.ShowResults();

    public int Score => G002.Instance?.Model.m_score ?? 0;

    public string? StatsTitleKey => "TXT_NO_10003";

    /// <summary>The score lines; the highest number is achievement counter 6's, which the merges raise.</summary>
    public void AddStats(Progression.StatsSheet sheet)
    {
        var counter = AchiveData.GetInstance().Has(6) ? AchiveData.GetInstance().Get(6).value : 0;
        sheet.ScoreLines(GameId, GM.GetInstance().GetScoreRecord(GameId), counter);
    }

    /// <summary>
    /// The game-over dialog's tile, a Game 02 block with the board's largest number, and the dialog's
    /// Game 02 words. A board emptied by a revive comes down with no block at all, and its largest
    /// number is then 1, which Game 02 has not got: the tile shows its smallest block, a 2.
    /// </summary>
    public void ShowNumber(Node tile, int number)
    {
        DropPrefabs.ShowNumberIn(tile, Math.Max(SMALLEST_NUMBER, number));
        // The dialog is made for each game over, so its words are set for this game alone.
        if (tile.Parent is not { } card) return;
        card.Find("ribbon/m_lb_title")?.GetBehaviour<LanguageLabel>()?.SetText(G002.TXT_GAME_OVER_TITLE);
        card.Find("message")?.GetBehaviour<LanguageLabel>()?.SetText(G002.TXT_GAME_OVER_MESSAGE);
    }

    /// <summary>The game-over dialog's free revive is asked for under the Game 02 purpose.</summary>
    public AdType ReviveAdType => AdType.ResetLife2;
}
