/*
 * Checks that SaveLock.TryTake gives a folder's lock to one holder at a time: a second take
 * returns null until the first lock is disposed, while another folder's lock stays free.
 */
namespace Farm.Engine.Tests.Storage;

public sealed class SaveLockTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-lock-" + Guid.NewGuid().ToString("N"));

    public SaveLockTests() => Debug.echoToConsole = false;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_save_held_by_one_copy_is_refused_to_the_next_until_the_first_lets_go()
    {
        var first = SaveLock.TryTake(dir);
        Assert.NotNull(first);
        Assert.Null(SaveLock.TryTake(dir));
        Assert.Null(SaveLock.TryTake(dir)); // asking again changes nothing
        // Another save folder is another farm.
        using (var elsewhere = SaveLock.TryTake(dir + "-other")) Assert.NotNull(elsewhere);
        // Removed here because Dispose clears only dir; the using above has already released its
        // lock.
        Directory.Delete(dir + "-other", true);

        first!.Dispose();
        using var second = SaveLock.TryTake(dir);
        Assert.NotNull(second);
    }
}
