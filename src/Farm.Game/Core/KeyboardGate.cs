using Farm.Engine;

namespace Farm.Game.Core;

/// <summary>
/// Who may take the keyboard away from the farm's shortcuts. A letter typed into a text field must not open
/// the shop, and while the guide holds the player to one gesture a key must not slip past it. Owners lower
/// their hand themselves; the shortcuts only ask.
/// </summary>
public static class KeyboardGate
{
    private static readonly StaticValue<int> typing = new(0);
    private static readonly StaticSlot<Func<bool>> guideLock = new();

    /// <summary>True while a text field has the keyboard.</summary>
    public static bool Typing => typing.Value > 0;

    /// <summary>A text field takes the keyboard when it gets the focus...</summary>
    public static void BeginTyping() => typing.Value++;

    /// <summary>...and gives it back when it loses it (never below nobody).</summary>
    public static void EndTyping() => typing.Value = Math.Max(0, typing.Value - 1);

    /// <summary>The guide's input lock: true while it allows only the gesture it points at.</summary>
    public static Func<bool>? GuideLock { get => guideLock.Value; set => guideLock.Value = value; }

    /// <summary>True when the shortcuts must leave every key alone this frame.</summary>
    public static bool Blocked => Typing || (GuideLock?.Invoke() ?? false);
}
