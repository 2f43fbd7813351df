namespace Farm.Desktop.Tests;

/// <summary>
/// The farm's keys through the real window: X key events reach the game's shortcuts, a letter opens what its
/// click opens and closes it again, and a held key is not taken for a tap.
/// </summary>
public sealed class KeysWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [XInputFact]
    public async Task Letters_open_and_close_their_popups_and_a_held_S_pans_instead_of_opening_the_shop()
    {
        using var game = NewcomerWindowTests.Game.Start(Path.Combine(dir, "data"));
        await game.WaitForLog(l => l == "[Screen] UIMainScreen shown", "the farm's HUD never came up");
        await game.WaitForLog(l => l.StartsWith("Total Object:", StringComparison.Ordinal), "the farm never loaded its objects");

        game.Key("b");
        await game.WaitForLog(l => l == "[Popup] UIStore shown", "B did not open the barn");
        game.Key("b");
        await game.WaitForLog(l => l == "[Popup] UIStore hidden", "B again did not close the barn");

        game.Key("s");
        await game.WaitForLog(l => l == "[Popup] UITabShop shown", "a tap of S did not open the shop");
        game.Key("Escape");
        await game.WaitForLog(l => l == "[Popup] UITabShop hidden", "Escape did not close the shop");

        // Held, S moves the view down and opens nothing; B afterwards still answers, so the
        // held S was let go.
        game.X("keydown", "s");
        await game.WaitForLog(l => l == "[Keys] S held: the view pans down", "a held S did not pan");
        game.X("keyup", "s");
        game.Key("b");
        await game.WaitForLog(l => l == "[Popup] UIStore shown", "B did not answer after S was held");
        Assert.Single(game.Log, l => l == "[Popup] UITabShop shown");
    }
}
