using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.UI.Manager;

namespace Farm.Game.UI.Hud;

/// <summary>Makes a HUD button post its kind on the bus when clicked.</summary>
public static class HudButtons
{
    public static ButtonOnClick Wire(GameObject button, TypeButton kind)
    {
        var c = button.AddComponent<ButtonOnClick>();
        c.typeButton = kind;
        return c;
    }
}
