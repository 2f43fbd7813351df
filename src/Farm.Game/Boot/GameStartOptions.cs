namespace Farm.Game.Boot;

/// <summary>How a host starts the game.</summary>
public sealed class GameStartOptions
{
    /// <summary>The start the build makes; the desktop program is the farm build.</summary>
    public BuildMarketing Build { get; init; } = BuildMarketing.Farm;
    /// <summary>"en" or "vi" to force the language (the command line's --lang); null keeps the player's choice or the system's.</summary>
    public string? Language { get; init; }
    /// <summary>Developer build: debug console, frame counter, test wallet.</summary>
    public bool Debug { get; init; }
    /// <summary>The shortest time the splash stays up, in whole seconds.</summary>
    public float SplashSeconds { get; init; } = 1;
    /// <summary>A popup to open once the farm is up ("settings", "exit", "info", "notenough", "toast"), for screenshots.</summary>
    public string? Show { get; init; }
    /// <summary>False starts a new farm past the guide (the command line's --guide off, for window tests of other screens).</summary>
    public bool Guide { get; init; } = true;
}
