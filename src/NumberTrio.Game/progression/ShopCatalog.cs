using NumberTrio.Engine.Scene;

namespace NumberTrio.Game.Progression;

/// <summary>One thing diamonds buy inside a game: its icon (built at a size) and its price now.</summary>
public sealed record ShopOffer(Func<float, Node> Icon, Func<int> Price);

/// <summary>
/// What the shop lists for each game. Each game adds its offers where the game is put together
/// (the start-up's template registration), so the shop names no game itself.
/// </summary>
public static class ShopCatalog
{
    private static readonly List<(string GameKey, List<ShopOffer> Offers)> s_games = new();

    public static IReadOnlyList<(string GameKey, List<ShopOffer> Offers)> Games => s_games;

    /// <summary>Adds the offers of the game whose name is <paramref name="gameKey"/>; a game added again replaces its offers.</summary>
    public static void Add(string gameKey, params ShopOffer[] offers)
    {
        s_games.RemoveAll(g => g.GameKey == gameKey);
        s_games.Add((gameKey, [.. offers]));
    }

    public static void Clear() => s_games.Clear();
}
