using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// Settings that help players see the game: for now the symbols that tell colours apart by more
/// than their hue. Stored like every other setting; a change is announced to the open screens.
/// </summary>
public static class AccessibilitySettings
{
    public const string KEY_COLOR_SYMBOLS = "LocalData_ColorSymbols";

    /// <summary>Raised after a setting here changed.</summary>
    public static event Action? Changed;

    /// <summary>Colour pieces carry a symbol of their colour as well (off by default).</summary>
    public static bool ColorSymbols
    {
        get => Services.Store.GetInt(KEY_COLOR_SYMBOLS, 0) == 1;
        set
        {
            if (ColorSymbols == value) return;
            Services.Store.SetInt(KEY_COLOR_SYMBOLS, value ? 1 : 0);
            Changed?.Invoke();
        }
    }

    /// <summary>Forgets every listener (tests that boot the game again).</summary>
    internal static void ResetForTests() => Changed = null;
}
