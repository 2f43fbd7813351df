/*
 * Resolves SDL_GetWindowFlags once, on the first call with a non-zero window, and answers later
 * calls through the cached delegate.
 */
using System.Runtime.InteropServices;

namespace Farm.Engine.MonoGame;

/// <summary>Whether the window is minimised or hidden, asked of SDL (the framework does not say).</summary>
internal static class SdlWindowState
{
    private const uint Hidden = 0x8, Minimized = 0x40;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlags(IntPtr window);

    private static GetWindowFlags? getFlags;
    private static bool looked;

    public static bool IsMinimised(IntPtr window)
    {
        if (window == IntPtr.Zero) return false;
        if (!looked)
        {
            // Set before the search, so a failed lookup is not repeated; the answer then stays
            // false.
            looked = true;
            foreach (var name in SdlPointerWatch.Candidates())
            {
                if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var f)) continue;
                getFlags = Marshal.GetDelegateForFunctionPointer<GetWindowFlags>(f);
                break;
            }
        }
        // Either bit is enough: flags 0x44 masked with 0x48 leave 0x40, so true; 0x04 leaves 0, so
        // false.
        return getFlags is not null && (getFlags(window) & (Hidden | Minimized)) != 0;
    }
}
