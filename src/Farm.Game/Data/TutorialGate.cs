using Farm.Engine;

namespace Farm.Game.Data;

/// <summary>
/// Whether the guided first steps are in charge of the game. The stored flag says a new farm has not
/// finished the guide; its limits (locked buttons, a single allowed tap) only make sense while a guide is
/// there to point at the next step, so they apply only once the guide has installed itself. Until then a
/// new farm plays freely and the stored flag is left untouched for the guide to pick up.
/// </summary>
public static class TutorialGate
{
    private static readonly StaticValue<bool> guideInstalled = new(false);

    /// <summary>Set by the tutorial guide when it is created.</summary>
    public static bool GuideInstalled { get => guideInstalled.Value; set => guideInstalled.Value = value; }

    /// <summary>The guide is present and the farm has not finished it.</summary>
    public static bool IsRunning => GuideInstalled && PlayerPrefSave.IsTutorial;
}
