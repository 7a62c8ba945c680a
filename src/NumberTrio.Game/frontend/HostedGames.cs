namespace NumberTrio.Game.Frontend;

/// <summary>
/// The games the host can show, by game id: one registration per game (in <see cref="GameBoot"/>),
/// so the host, the main scene and the game-over dialog reach a game without knowing which it is.
/// </summary>
public static class HostedGames
{
    private static readonly Dictionary<int, IHostedGame> s_games = new();

    /// <param name="keepExisting">Leaves an id alone that already has a game (a stand-in a test registered first).</param>
    public static void Register(IHostedGame game, bool keepExisting = false)
    {
        if (keepExisting && s_games.ContainsKey(game.GameId)) return;
        s_games[game.GameId] = game;
    }

    public static bool TryGet(int gameId, out IHostedGame game) => s_games.TryGetValue(gameId, out game!);

    public static IHostedGame? Get(int gameId) => s_games.GetValueOrDefault(gameId);

    public static IEnumerable<IHostedGame> All => s_games.Values;

    /// <summary>Forgets every registration (tests that boot the game again).</summary>
    public static void Clear() => s_games.Clear();
}
