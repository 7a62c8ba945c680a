using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The step that ends a run of a falling-board game: the saved game is let go and the game is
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
}
