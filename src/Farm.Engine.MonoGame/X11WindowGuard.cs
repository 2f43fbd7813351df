using System.Runtime.InteropServices;

namespace Farm.Engine.MonoGame;

/// <summary>
/// Notices, on X11, that another program destroyed our window (a task killer, a session tearing down,
/// <c>xdotool windowclose</c>). The next present on a window that is gone raises an X error, and Xlib's
/// default handler answers any X error by ending the process on the spot: exit code 1, no quit notices,
/// the frame's save lost. Errors about our own window are taken as "the window is gone" and the host
/// quits through the engine instead; every other error still reaches the handler that was there before.
/// </summary>
internal static class X11WindowGuard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetErrorHandler(ErrorHandler? handler);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowWMInfo(IntPtr sdlWindow, IntPtr info);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetVersion(IntPtr version);

    private const int SubsystemX11 = 2;

    // Kept alive for as long as Xlib may call it.
    private static ErrorHandler? handler;
    private static ErrorHandler? previous;
    private static ulong window;
    private static volatile bool lost;

    /// <summary>True once an X error said our window no longer exists.</summary>
    public static bool WindowLost => lost;

    /// <summary>
    /// Run from a watchdog thread if the process is still there a few seconds after the window was lost. A
    /// loss met inside a graphics call of the loading (a slow start, a busy machine) leaves that call waiting
    /// forever for the dead window, and the frame loop that would notice <see cref="WindowLost"/> never comes.
    /// </summary>
    public static Action? StuckAfterLoss;

    public const int StuckSeconds = 3;

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void LibcExit(int status);

    /// <summary>Ends the process at once, without the runtime's exit handlers.</summary>
    public static void ExitProcessNow(int status)
    {
        Console.Out.Flush();
        Console.Error.Flush();
        if (OperatingSystem.IsLinux()) LibcExit(status);
        Environment.Exit(status);
    }

    /// <summary>Starts watching the window behind <paramref name="sdlWindow"/>; false off X11 or when it cannot be reached.</summary>
    public static bool TryInstall(IntPtr sdlWindow)
    {
        if (!OperatingSystem.IsLinux() || sdlWindow == IntPtr.Zero) return false;
        var xid = X11WindowOf(sdlWindow);
        if (xid == 0) return false;
        window = xid;
        if (handler is not null) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var set))
            return false;
        handler = OnError;
        var before = Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(set)(handler);
        previous = before == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<ErrorHandler>(before);
        return true;
    }

    /// <summary>The X window id of an SDL window, or 0 when SDL is not drawing through X11.</summary>
    private static ulong X11WindowOf(IntPtr sdlWindow)
    {
        IntPtr lib = IntPtr.Zero;
        foreach (var name in SdlPointerWatch.Candidates())
            if (NativeLibrary.TryLoad(name, out lib)) break;
        if (lib == IntPtr.Zero
            || !NativeLibrary.TryGetExport(lib, "SDL_GetWindowWMInfo", out var wmInfo)
            || !NativeLibrary.TryGetExport(lib, "SDL_GetVersion", out var getVersion))
            return 0;
        // SDL_SysWMinfo: the caller's SDL version (three bytes), the subsystem (an int at 4), then a union
        // whose X11 member is the Display pointer at 8 and the Window id at 16. The union is padded to 64 bytes.
        var info = Marshal.AllocHGlobal(128);
        try
        {
            for (int i = 0; i < 128; i++) Marshal.WriteByte(info, i, 0);
            Marshal.GetDelegateForFunctionPointer<GetVersion>(getVersion)(info);
            if (Marshal.GetDelegateForFunctionPointer<GetWindowWMInfo>(wmInfo)(sdlWindow, info) == 0) return 0;
            if (Marshal.ReadInt32(info, 4) != SubsystemX11) return 0;
            return (ulong)Marshal.ReadInt64(info, 16);
        }
        finally { Marshal.FreeHGlobal(info); }
    }

    private static int OnError(IntPtr display, IntPtr e)
    {
        // XErrorEvent: type, then the Display pointer at 8, the resource id at 16, the serial at 24, the error code at 32.
        ulong resource = (ulong)Marshal.ReadInt64(e, 16);
        // Once the window is lost, the rest of the shutdown's errors (its drawing surfaces go with it) are expected.
        if (lost || resource == window)
        {
            if (!lost && StuckAfterLoss is { } stuck)
                new Thread(() => { Thread.Sleep(StuckSeconds * 1000); stuck(); }) { IsBackground = true, Name = "WindowLostWatchdog" }.Start();
            lost = true;
            return 0;
        }
        return previous?.Invoke(display, e) ?? 0;
    }
}
