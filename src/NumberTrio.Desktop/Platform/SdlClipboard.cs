/*
 * Looks up SDL's clipboard functions by name on first use and calls them through delegates. The
 * public members share one lazy lookup, so callers need no set-up step. Text crosses as UTF-8 in
 * unmanaged memory: Set frees the buffer it makes, while Get hands SDL's buffer back to SDL.
 */
using System.Runtime.InteropServices;

namespace NumberTrio.Desktop.Platform;

/// <summary>
/// The system clipboard through SDL, which the window already runs on: the same library MonoGame
/// loaded, reached by name. Without it (or before SDL's video is up) copying reports false.
/// </summary>
internal static class SdlClipboard
{
    /// <summary>
    /// SDL's functions are cdecl; the default on 32-bit Windows is stdcall, which would unbalance
    /// the stack.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetText(IntPtr utf8);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetText();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Free(IntPtr memory);

    /// <summary>
    /// Load's result is kept, a failed one included, so later calls do not search again.
    /// </summary>
    private static readonly Lazy<(SetText? Set, GetText? Get, Free? Free)> s_api = new(Load);

    private static (SetText?, GetText?, Free?) Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll", "SDL2"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var monoGame = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, monoGame, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out var lib)
                && !NativeLibrary.TryLoad(name, out lib)) continue;
            // Only the setter is required: a library without it is passed over, while a missing
            // getter or free becomes null.
            if (!NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var set)) continue;
            NativeLibrary.TryGetExport(lib, "SDL_GetClipboardText", out var get);
            NativeLibrary.TryGetExport(lib, "SDL_free", out var free);
            return (Marshal.GetDelegateForFunctionPointer<SetText>(set),
                get == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<GetText>(get),
                free == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<Free>(free));
        }
        return (null, null, null);
    }

    public static bool Available => s_api.Value.Set is not null;

    public static bool Set(string text)
    {
        if (s_api.Value.Set is not { } set) return false;
        IntPtr utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            // SDL returns 0 on success and a negative number on failure.
            return set(utf8) == 0;
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }

    public static string? Get()
    {
        var (_, get, free) = s_api.Value;
        if (get is null) return null;
        IntPtr p = get();
        if (p == IntPtr.Zero) return null;
        // Makes the managed string before the free below, after which p must not be read.
        string? text = Marshal.PtrToStringUTF8(p);
        free?.Invoke(p);
        return text;
    }
}
