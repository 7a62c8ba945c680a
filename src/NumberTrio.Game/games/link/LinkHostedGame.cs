using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Games.Link;

/// <summary>
/// Game 03 as the home page's host sees it: the board screen "Prefabs/G00301", started on the
/// checkpoint it was asked for (a checkpoint id; 0 starts nothing, the board stays as it is).
/// </summary>
public sealed class LinkHostedGame : IHostedGame
{
    public int GameId => M00301.GAME_ID;

    public string Template => G00301.PREFAB;

    public void OnViewCreated(Node view, int value)
    {
        if (value != 0) M00301.Current?.StartNewGame(value);
    }

    public void StartNewGame(int value)
    {
        if (value != 0) M00301.Current?.StartNewGame(value);
    }

    public void OnClickReturn(GameList host) => G00301.Instance?.OnClickReturn(host);

    /// <summary>Nothing on the board moves by itself: a dialog over it holds it still already.</summary>
    public void SetPaused(bool paused) { }

    public string? PropTipKey => null;

    /// <summary>A link board never ends in the shared game-over dialog.</summary>
    public void Revive() { }

    public void ShowResults(Stage stage) { }

    public string? StatsTitleKey => "TXT_NO_10004";

    public void AddStats(Progression.StatsSheet sheet) => LinkStats.Write(sheet);

    /// <summary>The card opens the level select; a checkpoint chosen there starts the board.</summary>
    public string? EntryPage(int value) => value == 0 ? G003.PAGE : null;
}
