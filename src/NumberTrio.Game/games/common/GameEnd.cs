using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The steps that end a run of a falling-board game: the saved game is let go and the game is
/// counted in the stats, in one commit. A kill therefore finds the run either still saved and not
/// counted (it resumes and ends again) or over and counted, never one without the other.
/// </summary>
public static class GameEnd
{
    /// <param name="highest">The highest number on the board at the end; 0 when the caller does not know it.</param>
    public static void Commit(int gameId, int score, int highest)
    {
        using (ProfileServices.Instance.BeginBatch())
        {
            var gm = GM.GetInstance();
            gm.SetSavedGameID(0);
            gm.SaveScore(gameId, 0);
            PlayStats.GetInstance().RecordEnd(gameId, score, highest);
        }
    }

    /// <summary>
    /// The player lets the run go: home or restart from the pause dialog, or leaving the results of
    /// a run that has ended. A run the player made a move in counts as a game played with the score
    /// it reached; one already counted at its end adds only what it gained since.
    /// </summary>
    public static void Leave(int gameId, int score, int highest)
    {
        using (ProfileServices.Instance.BeginBatch())
        {
            var gm = GM.GetInstance();
            gm.SaveScore(gameId, 0);
            gm.SetSavedGameID(0);
            gm.ResetToNewGame();
            gm.ResetConsumeCount();
            PlayStats.GetInstance().RecordLeft(gameId, score, highest);
        }
    }
}
