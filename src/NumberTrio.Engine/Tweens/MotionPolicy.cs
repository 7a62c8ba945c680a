namespace NumberTrio.Engine.Tweens;

/// <summary>What a tween's movement means to the player, so that reduced motion knows what it may drop.</summary>
public enum MotionKind : byte
{
    /// <summary>Movement that shows what happens (a tile falling to its cell): it stays, only overshoot and bounces are calmed.</summary>
    Plain,
    /// <summary>Movement that only calls for attention (a wiggle, a swell, a spin): under reduced motion it holds still for the same time.</summary>
    Decorative,
    /// <summary>A slide or pop that brings something in: under reduced motion it stands at its end at once and fades in briefly.</summary>
    Entrance,
}

/// <summary>
/// How much a stage may move things, for players whom motion on screen bothers. Every tween reads it
/// when it starts (after its delay), so a change never jerks one that is already playing. Reduced
/// motion never changes how long anything takes: callbacks come at the same moments, so whatever
/// waits for an animation's end is paced exactly as with full motion.
/// </summary>
public sealed class MotionPolicy
{
    /// <summary>
    /// No bounces, overshoot or hops; decorative tweens hold still; entrances become fades;
    /// particle systems emit nothing.
    /// </summary>
    public bool Reduced { get; set; }

    /// <summary>Seconds of the fade that replaces an entrance (never longer than the entrance itself).</summary>
    public float EntranceFade { get; set; } = 0.15f;
}
