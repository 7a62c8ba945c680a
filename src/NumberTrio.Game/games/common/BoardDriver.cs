namespace NumberTrio.Game.Games.Common;

/// <summary>What a headless driver needs of a falling board's model (Games 01 and 02).</summary>
public interface IFallingBoard
{
    /// <summary>What the screen must call first when it shows a resumed board.</summary>
    PendingStep PendingStep { get; }

    /// <summary>A new game was set up: nothing of the last move is owed any more.</summary>
    event Action? DoRefreshHandle;

    void Start();

    void StartNewGame();

    /// <summary>The emptied cells fall (or close up).</summary>
    void Down();
}

/// <summary>
/// What the headless drivers of the falling boards share: the animation ends a move still owes,
/// answered in order once the model's call has returned, the start that finishes a resumed board's
/// step, and the report of each model operation.
/// </summary>
public abstract class BoardDriver<TModel> where TModel : IFallingBoard
{
    private readonly Queue<Action> m_afterAnimation = new();

    protected BoardDriver(TModel model)
    {
        Model = model;
        model.DoRefreshHandle += () => m_afterAnimation.Clear();
    }

    public TModel Model { get; }

    /// <summary>Called after each model operation with its name, once the model has returned.</summary>
    public Action<string>? Stepped;

    /// <summary>The model's start routine, then whatever a resumed board still owed.</summary>
    public void Start()
    {
        Model.Start();
        Step("Start");
        Resume();
    }

    public void StartNewGame()
    {
        Model.StartNewGame();
        Step("StartNewGame");
    }

    /// <summary>Finishes the move a saved board was in when the game stopped.</summary>
    public void Resume()
    {
        Model.PendingStep.Resume(fall: Fall, mergeEnded: AfterMerge, fallEnded: AfterDrop);
        Drain();
    }

    /// <summary>A resumed board owes the fall of emptied cells.</summary>
    protected virtual void Fall() => Down();

    /// <summary>The emptied cells fall.</summary>
    protected void Down()
    {
        Model.Down();
        Step("Down");
    }

    /// <summary>A merge's animation has ended.</summary>
    protected abstract void AfterMerge();

    /// <summary>A fall's animation has ended: the cascade check.</summary>
    protected abstract void AfterDrop();

    /// <summary>Animation ends still owed.</summary>
    protected int Owed => m_afterAnimation.Count;

    /// <summary>Owes <paramref name="next"/> once the running call has returned.</summary>
    protected void Owe(Action next) => m_afterAnimation.Enqueue(next);

    protected void Drain()
    {
        while (m_afterAnimation.TryDequeue(out var next)) next();
    }

    protected void Step(string operation) => Stepped?.Invoke(operation);
}
