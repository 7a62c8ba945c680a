using NumberTrio.Engine.Platform;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// One game step as <see cref="IGameServices.BeginBatch"/> opens it: the store's batch, and the
/// news of the profile held back until the batch has committed. A value, so the many steps of a
/// move open their scopes without allocating; the default value is a step with nothing to end.
/// </summary>
public readonly struct StepBatch(StoreBatch batch, GlobalEventHandle.HoldScope hold) : IDisposable
{
    public void Dispose()
    {
        try
        {
            batch.Dispose();
        }
        finally
        {
            hold.Dispose();
        }
    }
}
