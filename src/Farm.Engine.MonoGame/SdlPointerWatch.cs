using System.Runtime.InteropServices;

namespace Farm.Engine.MonoGame;

/// <summary>
/// Listens to the window system's own mouse events (through SDL, which the framework already runs) and
/// forwards them to a <see cref="PointerEventQueue"/>. The framework only offers a polled mouse, which
/// loses sub-frame clicks and, on some X11 setups, stops moving while a button is held.
/// </summary>
internal static class SdlPointerWatch
{
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(EventFilter filter, IntPtr userdata);

    // Kept alive for as long as SDL may call it.
    private static EventFilter? filter;
    private static PointerEventQueue? target;

    /// <summary>Starts forwarding; false when SDL cannot be reached (the host then polls).</summary>
    public static bool TryInstall(PointerEventQueue queue)
    {
        target = queue;
        if (filter is not null) return true;
        foreach (var name in Candidates())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add)) continue;
            filter = OnEvent;
            Marshal.GetDelegateForFunctionPointer<AddEventWatch>(add)(filter, IntPtr.Zero);
            return true;
        }
        return false;
    }

    // The bare names first: the dynamic loader hands back the copy the framework already loaded.
    internal static IEnumerable<string> Candidates()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        foreach (var n in names) yield return n;
        var rid = RuntimeInformation.RuntimeIdentifier;
        foreach (var n in names) yield return Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", n);
    }

    private static int OnEvent(IntPtr userdata, IntPtr e)
    {
        try
        {
            var q = target;
            if (q is null) return 1;
            uint type = (uint)Marshal.ReadInt32(e, 0);
            switch (type)
            {
                case MouseMotion:
                    // type, timestamp, windowID, which, state, then x and y.
                    q.Moved(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                    break;
                case MouseButtonDown:
                case MouseButtonUp:
                    // type, timestamp, windowID, which, button, state, clicks, padding, then x and y.
                    int b = Marshal.ReadByte(e, 16) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    float x = Marshal.ReadInt32(e, 20), y = Marshal.ReadInt32(e, 24);
                    if (b < 0) q.Moved(x, y);
                    else if (type == MouseButtonDown) q.Pressed(b, x, y);
                    else q.Released(b, x, y);
                    break;
            }
        }
        catch (Exception ex) { Debug.LogWarning("[Input] pointer event: " + ex.Message); }
        return 1;
    }
}
