namespace Farm.Engine;

/// <summary>Where the player's save lives.</summary>
public static class DataFolder
{
    /// <summary>
    /// <paramref name="overrideDirectory"/> (the --data-dir option) if given; otherwise
    /// <c>$XDG_DATA_HOME/farm</c> or <c>~/.local/share/farm</c> on Linux, and the user's local
    /// application data folder + <c>Farm</c> elsewhere.
    /// </summary>
    public static string Resolve(string? overrideDirectory = null, Func<string, string?>? env = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory)) return Path.GetFullPath(overrideDirectory);
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux())
        {
            var xdg = env("XDG_DATA_HOME");
            // The XDG rules say a relative value is invalid and must be ignored.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "farm");
            var home = env("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "farm");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Farm");
    }
}
