using System.Diagnostics;

namespace Farm.Engine;

/// <summary>
/// Hands a link to the desktop's own opener (browser or mail client). The window host installs it as
/// <see cref="ApplicationState.urlOpener"/>; the headless host leaves links alone.
/// </summary>
public static class SystemUrlOpener
{
    public enum Platform { Linux, Windows, MacOS }

    public static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    /// <summary>The program and its arguments that open <paramref name="url"/>; the link is one argument, never parsed by a shell.</summary>
    public static (string file, string[] args) Command(string url, Platform platform) => platform switch
    {
        // "start" would read the link through cmd and its & and ^ rules; rundll32 takes it verbatim.
        Platform.Windows => ("rundll32", new[] { "url.dll,FileProtocolHandler", url }),
        Platform.MacOS => ("open", new[] { url }),
        _ => ("xdg-open", new[] { url }),
    };

    /// <summary>Opens the link; a desktop without an opener gets a warning, not a crash.</summary>
    public static void Open(string url)
    {
        var (file, args) = Command(url, Current);
        try
        {
            var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogWarning($"[Application] cannot open '{url}': {e.Message}");
        }
    }
}
