using Farm.Engine;

namespace Farm.Game.Core;

/// <summary>The few facts about the running boot that the farm, the HUD and the taps need to read.</summary>
public interface IBootFacts
{
    /// <summary>A developer build (the testers' tools and the level-up button are shown).</summary>
    bool IsTest { get; }
    /// <summary>A building's move bar is on screen, so taps on farm objects wait.</summary>
    bool IsShowUiMove { get; }
    /// <summary>The build holds the farm and the minigame both, so a finished level goes back to the farm.</summary>
    bool IsFullGame { get; }
    /// <summary>The boot task ran to its end.</summary>
    bool BootFinished { get; }
}

/// <summary>
/// Where lower code asks about the boot without importing it: the boot sits at the top of the game and
/// answers through this slot; a farm built without a boot (scene tests, tools) reads the defaults.
/// </summary>
public static class BootFacts
{
    private static readonly StaticSlot<IBootFacts> slot = new();

    public static IBootFacts? Current => slot.Value;

    public static bool IsTest => Current?.IsTest ?? false;
    public static bool IsShowUiMove => Current?.IsShowUiMove ?? false;
    public static bool IsFullGame => Current?.IsFullGame ?? false;

    public static void Claim(IBootFacts boot) => slot.Value = boot;

    public static void Release(IBootFacts boot)
    {
        if (ReferenceEquals(slot.Value, boot)) slot.Value = null;
    }
}
