using NumberTrio.Engine.Scene;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// What the home page's game host, the main scene and the shared game-over dialog need of one game.
/// Each game implements it in a thin adapter beside its own screen and registers it once in
/// <see cref="HostedGames"/>; shared code never names a game's model or view.
/// </summary>
public interface IHostedGame
{
    /// <summary>The game id of the saved-game slot and the score triplets (1, 2, 3).</summary>
    int GameId { get; }

    /// <summary>The template of the game's view, made under the host the first time the game is played.</summary>
    string Template { get; }

    /// <summary>
    /// The host has just made the view from <see cref="Template"/>; the view starts or resumes its
    /// model. <paramref name="value"/> is what the start was asked with (Game 03: a checkpoint id), else 0.
    /// </summary>
    void OnViewCreated(Node view, int value);

    /// <summary>A later start in the kept view: a new game (<paramref name="value"/> as for <see cref="OnViewCreated"/>).</summary>
    void StartNewGame(int value);

    /// <summary>The host's return button and the back key while this game runs.</summary>
    void OnClickReturn(GameList host);

    /// <summary>Holds the game still (a dialog of the main scene, such as the level-up, stands over it) or lets it go on.</summary>
    void SetPaused(bool paused);

    /// <summary>The text key of the tip shown above the prop overlay while a prop is selected, or null.</summary>
    string? PropTipKey { get; }

    /// <summary>The game-over dialog's revive (by video or diamonds): the game goes on from where it ended.</summary>
    void Revive();

    /// <summary>The game-over dialog has closed without a revive: the game's results dialog.</summary>
    void ShowResults(Stage stage);

    /// <summary>The running game's score, which the game-over dialog counts in the stats when the game ends.</summary>
    int Score => 0;

    /// <summary>Draws the game's highest number <paramref name="number"/> into its tile of the game-over dialog.</summary>
    void ShowNumber(Node tile, int number) { }

    /// <summary>
    /// The page the game's card opens instead of the game (its first-time guide, its level select),
    /// or null to start the game. <paramref name="value"/> is what the start was asked with.
    /// </summary>
    string? EntryPage(int value) => null;

    /// <summary>The caption of the game's card on the stats page; null leaves the game off the page.</summary>
    string? StatsTitleKey => null;

    /// <summary>Writes the game's figures onto its card of the stats page (between its title and the card's end).</summary>
    void AddStats(Progression.StatsSheet sheet) { }

    /// <summary>The purpose the game-over dialog's revive is requested under from the reward-ad manager.</summary>
    AdType ReviveAdType => AdType.ResetLife;
}
