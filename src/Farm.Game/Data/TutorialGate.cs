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

    /// <summary>The shop item the guide has a new player build.</summary>
    public const string PenItemId = "Fm_2";

    /// <summary>
    /// The pen the guide has a new player buy and set down costs nothing: the move bar's cancel is shut
    /// during the guide, so a price the wallet cannot meet would leave the player with no way on.
    /// </summary>
    public static bool IsGuidePen(ShopData? item) =>
        item?.id == PenItemId && IsRunning && PlayerPrefSave.stepTutorial == 3 && PlayerPrefSave.stepTutorialCurrent <= 3;

    /// <summary>What the player pays for <paramref name="item"/> now.</summary>
    public static int PriceOf(ShopData item) => IsGuidePen(item) ? 0 : item.GetPrice;
}
