namespace NumberTrio.Engine.Platform;

/// <summary>Whether what the player does is reaching the disk.</summary>
public enum SaveHealth
{
    /// <summary>Every change is being saved.</summary>
    Saving,
    /// <summary>Writes fail (a full disk, a medium gone away); the store keeps them and keeps trying.</summary>
    Failing,
    /// <summary>The save was opened from a folder that cannot be written: it is read, never written.</summary>
    ReadOnly,
    /// <summary>No save could be opened at all: the session lives in memory.</summary>
    Unavailable,
}

/// <summary>
/// Read by the game thread every frame to decide whether the player must be told that progress is
/// not being saved; implementations change it from their own threads, so it must be cheap and safe to read.
/// </summary>
public interface ISaveHealth
{
    SaveHealth Health { get; }
}

/// <summary>A save that is always fine: the tests' in-memory store.</summary>
public sealed class FixedSaveHealth(SaveHealth health) : ISaveHealth
{
    public static readonly FixedSaveHealth Saving = new(Platform.SaveHealth.Saving);

    public SaveHealth Health { get; } = health;
}
