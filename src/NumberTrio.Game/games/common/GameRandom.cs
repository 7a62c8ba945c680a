using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// Where the game models get their generators. A model asks its factory for a fresh generator at
/// the points where it starts over (a new game, a new board); the game's factory seeds from the
/// clock, while tests and tools hand in a seeded factory so that a whole game can be replayed.
/// </summary>
public static class GameRandom
{
    private static int s_counter;
    private static Func<Random>? s_fixed;

    /// <summary>
    /// From now on every clock-seeded generator of the run comes from <paramref name="seed"/> instead
    /// (a scripted run that must deal the same numbers every time); null goes back to the clock.
    /// </summary>
    public static void UseSeed(int? seed) => s_fixed = seed is { } value ? Seeded(value) : null;

    /// <summary>Seeded from the clock (or from the run's seed, <see cref="UseSeed"/>); the counter keeps two generators made in one tick apart.</summary>
    public static Random FromClock()
    {
        if (s_fixed is { } fixedSeed) return fixedSeed();
        var ticks = Services.Clock.Now.Ticks;
        var salt = Interlocked.Increment(ref s_counter);
        return new Random(unchecked((int)ticks ^ (int)(ticks >> 32) ^ (salt * -1640531527)));
    }

    /// <summary>A factory whose successive generators are all derived from <paramref name="seed"/>.</summary>
    public static Func<Random> Seeded(int seed)
    {
        var master = new Random(seed);
        return () => new Random(master.Next());
    }
}
