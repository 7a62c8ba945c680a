using Microsoft.Extensions.Logging;

namespace NumberTrio.Game.Games.Common;

/// <summary>A saved board of Game 01 or 02: the cells in index order, the life slots and the step it owes.</summary>
public sealed record SavedBoard(int[] Board, int[] Lives, PendingStep Step)
{
    /// <summary>The position the profile's saved-game slot keeps as it is (the falling boards store none).</summary>
    public const float KEEP_POSITION = -9999999f;

    /// <summary>Saves a board, its lives, the game's score and the step it owes, in one commit.</summary>
    public static void Write(IGameServices services, int gameId, string stepKey, ReadOnlySpan<char> boardText, ReadOnlySpan<char> lifeText, int score, PendingStep step)
    {
        using (services.BeginBatch())
        {
            services.SaveGame(boardText, lifeText, KEEP_POSITION, KEEP_POSITION);
            services.SaveScore(gameId, score);
            services.SetInt(stepKey, (int)step);
        }
    }

    /// <summary>
    /// Saves the board <paramref name="map"/> and the lives <paramref name="lives"/> as
    /// <see cref="Write"/> does, their texts written on the stack: every step of a move saves, and
    /// none of it makes a string.
    /// </summary>
    public static void Write(IGameServices services, int gameId, string stepKey, BoardGrid grid, int[,] map, ReadOnlySpan<int> lives, int score, PendingStep step)
    {
        Span<char> board = grid.CellCount <= 256 ? stackalloc char[grid.MaxTextLength] : new char[grid.MaxTextLength];
        Span<char> life = lives.Length <= 16 ? stackalloc char[SaveText.MaxLength(lives.Length)] : new char[SaveText.MaxLength(lives.Length)];
        Write(services, gameId, stepKey, board[..grid.Format(map, board)], life[..SaveText.Format(lives, life)], score, step);
    }

    /// <summary>Reads the life slots from their saved text; false when the text cannot be this game's.</summary>
    public delegate bool LivesReader(string text, out int[] lives);

    /// <summary>
    /// The saved board of game <paramref name="gameId"/>, or null when none is saved or a text cannot
    /// be this game's: a board of fewer than <paramref name="cellCount"/> integers or with a cell
    /// <paramref name="isCell"/> refuses, lives <paramref name="readLives"/> refuses. A damaged save is
    /// logged and the caller deals a new game. An unknown step marker reads as at rest.
    /// </summary>
    public static SavedBoard? Read(IGameServices services, ILogger log, int gameId, int cellCount, string stepKey,
        Func<int, bool> isCell, LivesReader readLives)
    {
        if (!services.isSavedGame() || services.GetSavedGameID() != gameId) return null;
        var boardText = services.GetSavedGameMap();
        var lifeText = services.GetSavedLife();
        if (!SaveText.TryParse(boardText, cellCount, out var board) || !board.All(isCell))
        {
            log.LogWarning("Saved Game {Game:00} board \"{Board}\" is unusable; starting a new game", gameId, boardText);
            return null;
        }
        if (!readLives(lifeText, out var lives))
        {
            log.LogWarning("Saved Game {Game:00} lives \"{Lives}\" are unusable; starting a new game", gameId, lifeText);
            return null;
        }
        var step = (PendingStep)services.GetInt(stepKey, 0);
        return new SavedBoard(board, lives, Enum.IsDefined(step) ? step : PendingStep.None);
    }
}
