using Farm.Engine;

namespace Farm.Game.Core;

/// <summary>The player's deeds that only the achievements count, by the goal kind they advance.</summary>
public enum Deed
{
    /// <summary>A decoration bought from the shop and set down.</summary>
    Decor,
    /// <summary>New road cells laid by a finished drawing run (repaints and erasures are not new road).</summary>
    Road,
    /// <summary>A tap that took a passing car's coins.</summary>
    Car,
}

/// <summary>
/// Where the grid, the road painter and the cars tell of deeds without importing the achievements above
/// them. The bus's numbering is fixed, so these do not get members of their own there; the achievements
/// listen here while they are up, and a farm without them (scene tests, tools) tells no one.
/// </summary>
public static class Deeds
{
    private static readonly StaticSlot<Action<Deed, int>> heard = new();

    public static Action<Deed, int>? Listener { get => heard.Value; set => heard.Value = value; }

    public static void Tell(Deed deed, int amount = 1)
    {
        if (amount > 0) Listener?.Invoke(deed, amount);
    }
}
