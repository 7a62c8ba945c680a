using NumberTrio.Engine.Scene;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// Settings that help players see the game: symbols that tell colours apart by more than their
/// hue, and less motion on screen. Stored like every other setting; a change is announced to the
/// open screens.
/// </summary>
public static class AccessibilitySettings
{
    public const string KEY_COLOR_SYMBOLS = "LocalData_ColorSymbols";
    public const string KEY_REDUCE_MOTION = "LocalData_ReduceMotion";

    /// <summary>Raised after a setting here changed.</summary>
    public static event Action? Changed;

    /// <summary>Colour pieces carry a symbol of their colour as well (off by default).</summary>
    public static bool ColorSymbols
    {
        get => Services.Store.GetInt(KEY_COLOR_SYMBOLS, 0) == 1;
        set => Set(KEY_COLOR_SYMBOLS, ColorSymbols, value);
    }

    /// <summary>
    /// No shakes, bursts or bounces; slides and pop-ins become short fades (off by default). Moves
    /// take exactly as long as with full motion, so the games' pacing does not change.
    /// </summary>
    public static bool ReduceMotion
    {
        get => Services.Store.GetInt(KEY_REDUCE_MOTION, 0) == 1;
        set => Set(KEY_REDUCE_MOTION, ReduceMotion, value);
    }

    private static void Set(string key, bool current, bool value)
    {
        if (current == value) return;
        Services.Store.SetInt(key, value ? 1 : 0);
        Changed?.Invoke();
    }

    /// <summary>Keeps the stage's motion policy in step with <see cref="ReduceMotion"/> for as long as <paramref name="owner"/> lives.</summary>
    public static void FollowMotion(Node owner) => owner.AddBehaviour(new MotionFollower());

    /// <summary>Forgets every listener (tests that boot the game again).</summary>
    internal static void ResetForTests() => Changed = null;

    private sealed class MotionFollower : Behaviour
    {
        private readonly Action m_apply;

        public MotionFollower() => m_apply = Apply;

        protected override void Awake()
        {
            Changed += m_apply;
            Apply();
        }

        protected override void OnDestroy() => Changed -= m_apply;

        private void Apply() => Stage.Motion.Reduced = ReduceMotion;
    }
}
