namespace NumberTrio.Game.Platform;

/// <summary>
/// What a harness that drives and kills the real game needs to see of each frame, which the save
/// alone cannot tell it: where the board was on screen. Nothing listens unless the backend installs
/// a probe (<see cref="Services.Probe"/> stays null), so a frame pays one null check.
/// </summary>
public interface IPlayProbe
{
    /// <summary>
    /// Game 02's board at stage frame <paramref name="frame"/>, in the board area's local y (the unit
    /// the save keeps): where it is drawn, where it comes to rest (the end of a running push-back,
    /// else where it is), its descent speed in units a second, and whether it descended this frame.
    /// Reported once a frame after the descent, and again within the frame when a step starts a
    /// push-back (which saves its end at once), so the last report never lags what the save holds.
    /// </summary>
    void DropBoard(long frame, float y, float restY, float speed, bool descending);
}
