using System.Runtime.InteropServices;
using System.Text;

namespace Farm.Engine.MonoGame;

/// <summary>
/// A small window of the system's with a message and an OK button, for what the player must hear before the
/// game's own window exists (the farm is already open in another copy).
/// </summary>
public static class SdlMessageBox
{
    private const uint Warning = 0x20;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ShowSimpleMessageBox(uint flags, IntPtr title, IntPtr message, IntPtr window);

    /// <summary>Shows the message and waits for the player to close it; false where there is no display or no SDL.</summary>
    public static bool ShowWarning(string title, string message)
    {
        ShowSimpleMessageBox? show = null;
        foreach (var name in SdlPointerWatch.Candidates())
        {
            if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "SDL_ShowSimpleMessageBox", out var f)) continue;
            show = Marshal.GetDelegateForFunctionPointer<ShowSimpleMessageBox>(f);
            break;
        }
        if (show is null) return false;
        var t = Utf8(title);
        var m = Utf8(message);
        try { return show(Warning, t, m, IntPtr.Zero) == 0; }
        finally { Marshal.FreeHGlobal(t); Marshal.FreeHGlobal(m); }
    }

    private static IntPtr Utf8(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s.Normalize(NormalizationForm.FormC));
        var p = Marshal.AllocHGlobal(bytes.Length + 1);
        Marshal.Copy(bytes, 0, p, bytes.Length);
        Marshal.WriteByte(p, bytes.Length, 0);
        return p;
    }
}
