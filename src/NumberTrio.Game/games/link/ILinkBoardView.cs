namespace NumberTrio.Game.Games.Link;

/// <summary>The four things the link-puzzle model asks of its board view.</summary>
public interface ILinkBoardView
{
    /// <summary>The board is solved: play the victory sequence, then record it through <see cref="M00301.SaveScore"/>.</summary>
    void ShowVictory();

    void PlayHandAnimation(int idx);

    void StopHandAnimation();

    /// <summary>Destroys the widgets of the board.</summary>
    void DestroyMap();
}
