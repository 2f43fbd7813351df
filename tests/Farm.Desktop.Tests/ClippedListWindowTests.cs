using Farm.Engine;
using StbImageSharp;

namespace Farm.Desktop.Tests;

/// <summary>
/// Popups whose lists scroll inside a clip, looked at in the real window. The window's back buffer keeps
/// renderer state between frames that a screenshot's render target starts without, so the window itself is
/// read back and held against the renderer's own picture of the same moment.
/// </summary>
public sealed class ClippedListWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-clipped-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // The opening view in a 1280x720 window.
    private static readonly (int x, int y) ShopButton = (1215, 588), HousesTab = (373, 272), Barn = (460, 250),
        // Inside the popups but over no card, so no hover line comes and goes between the two pictures.
        Neutral = (640, 140);

    [XInputFact]
    public async Task The_shop_list_and_the_barn_list_leave_the_farm_HUD_and_popup_frame_drawn_around_them()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using (var seed = SqlitePreferenceStore.Open(data))
        {
            // Something in the barn, so its list draws a card inside its clip.
            seed.Set("totalProductWheat", PrefValue.Of(6));
            seed.Commit();
        }

        using var game = NewcomerWindowTests.Game.Start(data);
        await game.WaitForLog(l => l == "[Screen] UIMainScreen shown", "the farm's HUD never came up");
        await game.WaitForLog(l => l.StartsWith("Total Object:", StringComparison.Ordinal), "the farm never loaded its objects");

        game.Click(ShopButton);
        await game.WaitForLog(l => l == "[Popup] UITabShop shown", "a click on the shop button did not open the shop's tabs");
        game.Click(HousesTab);
        await game.WaitForLog(l => l == "[Popup] UIShop shown", "a click on the houses tab did not open its list");
        game.MoveTo(Neutral);
        await AssertWindowShowsTheScene(game, "the houses list");

        // Back to the tabs, then off the shop.
        game.Key("Escape");
        await game.WaitForLog(l => l == "[Popup] UITabShop shown", "Escape did not go back from the houses list to the tabs");
        game.Key("Escape");
        await game.WaitForLog(l => l == "[Popup] UITabShop hidden", "Escape did not close the shop's tabs");
        game.Click(Barn);
        await game.WaitForLog(l => l == "[Popup] UIStore shown", "a click on the barn did not open it");
        game.MoveTo(Neutral);
        await AssertWindowShowsTheScene(game, "the barn");
    }

    private static async Task AssertWindowShowsTheScene(NewcomerWindowTests.Game game, string what)
    {
        ImageResult scene = await game.SceneShot(), window = game.WindowShot();
        try { NewcomerWindowTests.AssertSameScene(scene, window); }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException($"with {what} open, the window is not the scene: {e.Message}");
        }
    }
}
