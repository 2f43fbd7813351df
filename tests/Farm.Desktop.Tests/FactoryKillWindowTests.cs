using Farm.Engine;

namespace Farm.Desktop.Tests;

/// <summary>
/// The starter mill in the real program: an order dragged into its queue in the window, then the process
/// killed outright. The save it leaves has the order and the wheat it cost, neither lost nor given back.
/// </summary>
public sealed class FactoryKillWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-factory-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // The opening view in a 1280x720 window: the mill's front wall, and in its popup the first recipe and the queue.
    private static readonly (int x, int y) Mill = (600, 250), FirstRecipe = (579, 180), Queue = (760, 370);

    [XInputFact]
    public async Task An_order_placed_in_the_window_survives_a_kill_with_its_wheat_paid_once()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using (var seed = SqlitePreferenceStore.Open(data))
        {
            seed.Set("totalProductWheat", PrefValue.Of(4));
            seed.Commit();
        }

        using (var game = NewcomerWindowTests.Game.Start(data))
        {
            await game.WaitForLog(l => l == "[Screen] UIMainScreen shown", "the farm's HUD never came up");
            await game.WaitForLog(l => l == "[Factory] Feed Mill 7 ready: 0 queued, 0 finished", "the starter mill never got ready");
            game.Click(Mill);
            await game.WaitForLog(l => l == "[Popup] UIFactory shown", "a click on the mill did not open its popup");
            game.MoveTo(FirstRecipe);
            game.X("mousedown", "1");
            for (int i = 1; i <= 10; i++) game.MoveTo((FirstRecipe.x + (Queue.x - FirstRecipe.x) * i / 10, FirstRecipe.y + (Queue.y - FirstRecipe.y) * i / 10));
            game.X("mouseup", "1");
            await game.WaitForLog(l => l == "[Factory] Feed Mill 7 ordered Chicken Feed", "the recipe dragged into the queue was not ordered");
            // The order's frame is committed as it ends; a few frames more and the process goes without a word.
            await Task.Delay(500);
            game.Kill();
        }

        using (var again = NewcomerWindowTests.Game.Start(data))
        {
            await again.WaitForLog(l => l == "[Factory] Feed Mill 7 ready: 1 queued, 0 finished", "the order did not outlive the kill");
            again.Kill();
        }
        using var store = SqlitePreferenceStore.Open(data);
        Assert.True(store.TryGet("totalProductWheat", out var wheat));
        Assert.Equal(2, wheat.IntValue);
        Assert.True(store.TryGet("ProductMakeFeed Mill7", out var queue));
        Assert.Contains("Chicken Feed", queue.StringValue);
    }
}
