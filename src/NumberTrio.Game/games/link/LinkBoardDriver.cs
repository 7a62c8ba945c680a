using System.Numerics;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Games.Link;

/// <summary>
/// Plays the board screen's side of Game 03 with no screen: pointer frames in board space through
/// <see cref="M00301.CheckClickPos"/>, <see cref="M00301.CheckDropPos"/> and
/// <see cref="M00301.CheckUpPos"/>, the hint button, and the victory sequence that records the
/// result once the model's call has returned.
/// </summary>
public sealed class LinkBoardDriver : ILinkBoardView
{
    private readonly Queue<Action> m_afterAnimation = new();
    private bool m_isCanClick = true;
    private int isDragTarget = -1;

    public M00301 Model { get; }

    /// <summary>Called after each input frame or hint with its name.</summary>
    public Action<string>? Stepped;

    public int Victories { get; private set; }

    /// <summary>The guide step whose hand animation plays, or null.</summary>
    public int? GuideHand { get; private set; }

    public LinkBoardDriver(M00301 model)
    {
        Model = model;
        model.View = this;
        model.DoReloadMapsHandle += () => m_isCanClick = true;
    }

    public bool CanClick => m_isCanClick;

    public void StartNewGame(int checkPoint)
    {
        Model.DestroyMap();
        Model.StartNewGame(checkPoint);
        Step("StartNewGame");
    }

    /// <summary>The frame of a press: anchors at the pressed cell, then holds there.</summary>
    public void Press(Vector2 pos)
    {
        if (Model.mask_isVictory) return;
        isDragTarget = m_isCanClick ? Model.CheckClickPos(pos) : -1;
        Step("CheckClickPos");
        Hold(pos);
    }

    /// <summary>A frame with the pointer held at <paramref name="pos"/>.</summary>
    public void Hold(Vector2 pos)
    {
        if (Model.mask_isVictory || isDragTarget == -1) return;
        var anchor = Model.CheckDropPos(isDragTarget, pos);
        if (anchor != -1) isDragTarget = anchor;
        Drain();
        Step("CheckDropPos");
    }

    /// <summary>The frame of a release.</summary>
    public void Release(Vector2 pos)
    {
        if (Model.mask_isVictory) return;
        Model.CheckUpPos(pos);
        // No drag goes on without a new press.
        isDragTarget = -1;
        Drain();
        Step("CheckUpPos");
    }

    public void Hint()
    {
        if (!m_isCanClick) return;
        Model.GetPrompted();
        Drain();
        Step("GetPrompted");
    }

    public Vector2 Centre(int cell) => Model.GetCellCentre(cell);

    /// <summary>Presses the first cell, drags over the others one frame each and releases on the last.</summary>
    public void Draw(params int[] cells)
    {
        if (cells.Length == 0) return;
        Press(Centre(cells[0]));
        for (var i = 1; i < cells.Length; i++) Hold(Centre(cells[i]));
        Release(Centre(cells[^1]));
    }

    public void ShowVictory()
    {
        m_isCanClick = false;
        Victories++;
        // The wave over the board plays before the result is recorded.
        m_afterAnimation.Enqueue(() =>
        {
            Model.SaveScore();
            Model.mask_isVictory = true;
        });
    }

    public void PlayHandAnimation(int idx) => GuideHand = idx is >= 0 and <= 3 ? idx : null;

    public void StopHandAnimation() => GuideHand = null;

    public void DestroyMap() => m_isCanClick = true;

    private void Drain()
    {
        while (m_afterAnimation.TryDequeue(out var next)) next();
    }

    private void Step(string operation) => Stepped?.Invoke(operation);
}
