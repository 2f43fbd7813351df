/*
 * Exercises the catalogue rules of BaseAsset on small generated lists, and those of StagesAsset on
 * three stages: selection, unlocking, pricing, merging of saved progress and repair of ids and
 * indexes. An asset carries state between calls, namely the remembered current entry, the last
 * entry offered and the flags on its entries, so the order of calls within a test matters. Reading
 * Current can itself change entries. OnChanged is static and therefore shared by all assets with
 * the same entry type.
 */
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

public class BaseAssetTests
{
    private sealed class Catalogue : BaseAsset<SaveData> { }

    /// <summary>
    /// Builds n locked entries whose values follow from their position: entry 2 has id "id2", name
    /// "Item 2" and price 20. The expected values in the tests rest on this pattern.
    /// </summary>
    private static Catalogue Make(int n, UnlockType type = UnlockType.Gem)
    {
        var c = new Catalogue();
        for (int i = 0; i < n; i++)
            c.list.Add(new SaveData(i, "id" + i, "Item " + i, null, false, false, i * 10, type));
        return c;
    }

    [Fact]
    public void Current_falls_back_to_the_first_entry_and_an_empty_catalogue_has_none()
    {
        using var game = new DataTestGame();
        var c = Make(3);
        var first = c.Current;
        Assert.Same(c.list[0], first);
        // Falling back is not a plain read: it also unlocks and selects the entry it returns.
        Assert.True(first!.isUnlocked && first.isSelected);

        c.list[2].isUnlocked = c.list[2].isSelected = true;
        // Dropping the remembered entry forces a new search. Entries 0 and 2 both qualify now,
        // which shows which of them is preferred.
        c.current = null;
        Assert.Same(c.list[2], c.Current); // the last entry both selected and unlocked wins

        Assert.Null(Make(0).Current);
    }

    [Fact]
    public void Writing_current_tells_subscribers_only_when_it_changes()
    {
        using var game = new DataTestGame();
        var c = Make(3);
        var heard = new List<(SaveData? data, int unlocked)>();
        // A missing list is recorded as -1, so it cannot be mistaken for an empty one.
        Action<SaveData?, List<SaveData>?> h = (d, l) => heard.Add((d, l?.Count ?? -1));
        BaseAsset<SaveData>.OnChanged += h;
        var first = c.Current!;

        c.Current = first;
        // The fallback has already made this entry current, so writing it again is no change.
        Assert.Empty(heard);

        c.list[1].isUnlocked = true;
        c.Current = c.list[1];
        Assert.False(first.isSelected);
        Assert.True(c.list[1].isSelected);
        // The second value counts unlocked entries: entry 0, unlocked by the fallback, and entry
        // 1, unlocked by hand above.
        Assert.Equal(new[] { ((SaveData?)c.list[1], 2) }, heard);

        // The event is static, so a handler left on it would outlive this test and hear changes
        // made by others.
        BaseAsset<SaveData>.OnChanged -= h;
        c.Current = c.list[2];
        Assert.Single(heard);
    }

    [Fact]
    public void A_reset_leaves_exactly_the_first_entry_unlocked_and_nothing_selected()
    {
        using var game = new DataTestGame();
        var c = Make(4);
        foreach (var e in c.list) { e.isUnlocked = e.isSelected = true; e.count = 5; e.unlockPay = 3; }
        // Fills the remembered entry first, so that finding it null after the reset proves the
        // reset cleared it.
        _ = c.Current;
        c.ResetData();
        Assert.Equal(new[] { true, false, false, false }, c.list.Select(e => e.isUnlocked));
        Assert.All(c.list, e => Assert.False(e.isSelected));
        Assert.All(c.list, e => Assert.Equal(0, e.count + e.unlockPay));
        Assert.Null(c.current);
    }

    [Fact]
    public void GetCanUnlock_never_offers_the_last_checked_entry_again()
    {
        using var game = new DataTestGame();
        var c = Make(4);            // prices 0, 10, 20, 30, all locked
        c.list[3].unlockType = UnlockType.Gold;
        // With a budget of 0 only entry 0 qualifies, and being offered makes it the last check.
        Assert.Same(c.list[0], c.GetCanUnlock(UnlockType.Gem, 0, false));
        Assert.Null(c.GetCanUnlock(UnlockType.Gem, 0, false));            // the only candidate was the last check
        Assert.Same(c.list[0], c.lastCheck);
        // A budget of 20 admits prices 0, 10 and 20. Entry 0 is skipped as the last check, which
        // leaves entry 1 as the first match.
        Assert.Same(c.list[1], c.GetCanUnlock(UnlockType.Gem, 20, false)); // first in list order after the last check
        Assert.Null(c.GetCanUnlock(UnlockType.Gold, 20, false));          // the Gold entry costs 30

        // The last argument asks for a random pick, so the test repeats it and checks rules
        // instead of one result: the entry is one of the three Gem entries, and it differs from
        // the one before.
        for (int i = 0; i < 20; i++)
        {
            var before = c.lastCheck;
            var got = c.GetCanUnlock(UnlockType.Gem, 30, true);
            Assert.Contains(got, new[] { c.list[0], c.list[1], c.list[2] });
            Assert.NotSame(before, got);
        }
        // The limit is inclusive: prices 0 and 10 are listed, 20 is not.
        Assert.Equal(new[] { "id0", "id1" }, c.GetNotUnlockedList(10).Select(e => e.id));
        // Entry 2 costs 20 and fits the limit of 25; entry 3 is a Gold entry at 30.
        Assert.Same(c.list[2], c.GetNext(UnlockType.Gem, 1, 25));
    }

    /// <summary>
    /// Prices follow the position in the list: Gold rises by 100 a step and Ads and Gem by 1, so
    /// position 3 costs 300 or 3. The same call sets the unlock type on all entries and locks all
    /// but the first.
    /// </summary>
    [Theory]
    [InlineData(UnlockType.Gold, new[] { 0, 100, 200, 300 })]
    [InlineData(UnlockType.Ads, new[] { 0, 1, 2, 3 })]
    [InlineData(UnlockType.Gem, new[] { 0, 1, 2, 3 })]
    public void UpdateCost_lays_out_the_prices(UnlockType type, int[] prices)
    {
        using var game = new DataTestGame();
        var c = Make(4, UnlockType.None);
        foreach (var e in c.list) e.isUnlocked = true;
        c.UpdateCost(type);
        Assert.Equal(prices, c.list.Select(e => e.unlockPrice));
        Assert.All(c.list, e => Assert.Equal(type, e.unlockType));
        Assert.Equal(new[] { true, false, false, false }, c.list.Select(e => e.isUnlocked));
        Assert.Contains("UPDATE COST SaveData", game.Logs);
        // The log line joins position, type, price and id, for example "3 Gold 300 id3".
        Assert.Contains("3 " + type + " " + prices[3] + " id3", game.Logs);
    }

    [Fact]
    public void UnlockAll_toggles_but_the_first_entry_stays_unlocked()
    {
        using var game = new DataTestGame();
        var c = Make(3);
        c.list[1].isUnlocked = true;
        // From a mixed state the first call unlocks everything; only a fully unlocked list is
        // locked again by the next call.
        c.UnlockAll();
        Assert.All(c.list, e => Assert.True(e.isUnlocked));
        c.UnlockAll();
        Assert.Equal(new[] { true, false, false }, c.list.Select(e => e.isUnlocked));
        c.UnlockAll();
        c.UnlockAll();
        Assert.Equal(new[] { true, false, false }, c.list.Select(e => e.isUnlocked));
    }

    [Fact]
    public void Saved_progress_merges_by_id_and_a_saved_false_never_clears()
    {
        using var game = new DataTestGame();
        var c = Make(3);
        c.list[0].isUnlocked = c.list[0].isSelected = true;
        // Entry 0 keeps its flags although the save says false, and takes over count 4 and
        // unlockPay 2. Entry 2 is unlocked by its save, and "gone" matches no entry, so it is
        // dropped. Entry 1 has no progress and is therefore absent from itemSaveList.
        c.ConvertToData(new List<SaveData>
        {
            new() { id = "id0", isUnlocked = false, isSelected = false, count = 4, unlockPay = 2 },
            new() { id = "id2", isUnlocked = true, count = 1 },
            new() { id = "gone", isUnlocked = true, count = 9 },
        });
        Assert.True(c.list[0].isUnlocked && c.list[0].isSelected);
        Assert.Equal((4, 2), (c.list[0].count, c.list[0].unlockPay));
        Assert.True(c.list[2].isUnlocked);
        Assert.Equal(new[] { "id0", "id2" }, c.itemSaveList.Select(s => s.id));

        c.list[1].unlockPrice = -1;
        c.list[1].isUnlocked = true;
        Assert.Equal(new[] { "id0", "id2" }, c.unlockedList!.Select(s => s.id)); // a negative price is never listed
    }

    [Fact]
    public void Ids_rebuilt_from_names_and_duplicates_are_reported()
    {
        using var game = new DataTestGame();
        var c = Make(3);
        c.list[0].name = "Farmer's Hat";
        c.list[1].name = "Farmers Hat";
        // The apostrophe is dropped and the space becomes an underscore, so both names end up as
        // Farmers_Hat and each of the two entries is reported with its position.
        c.UpdateIdByName();
        Assert.Equal("Farmers_Hat", c.list[0].id);
        Assert.Contains("0 Farmers_Hat is Duplicated", game.Errors);
        Assert.Contains("1 Farmers_Hat is Duplicated", game.Errors);
        Assert.Contains("Update Id By Name", game.Logs);

        c.list[0].index = 5;
        // Sorting turns the indexes 5, 1, 2 into 1, 2, 5, and UpdateIndex then numbers the entries
        // by their new places. Renumbering first would wipe out the 5 that the sort depends on.
        c.OderByIndex();
        Assert.Equal(new[] { 1, 2, 5 }, c.list.Select(e => e.index));
        c.UpdateIndex();
        Assert.Equal(new[] { 0, 1, 2 }, c.list.Select(e => e.index));
    }

    [Fact]
    public void Stages_are_picked_by_index_and_keep_their_statistics_until_reset()
    {
        using var game = new DataTestGame();
        var stages = new StagesAsset();
        for (int i = 0; i < 3; i++) stages.list.Add(new StageData { id = "S" + i, name = "Stage " + i, index = i });

        Assert.Same(stages.list[2], stages.GetStageByIndex(2));
        // The lookup has side effects: it unlocks the stage and makes it the selected one.
        Assert.True(stages.list[2].isUnlocked && stages.list[2].isSelected);
        Assert.Same(stages.list[2], stages.GetStageByIndex(7)); // no such stage: the current one stays

        stages.ConvertToData(new List<StageSaveData> { new() { id = "S1", index = 9, star = 3, score = 120, totalPlay = 4, totalTimePlay = 600, processIndex = 2 } });
        var s1 = stages.list[1];
        Assert.Equal((3, 120, 4, 600L, 2, 1), (s1.star, s1.score, s1.totalPlay, s1.totalTimePlay, s1.processIndex, s1.index)); // index renumbered after the merge
        // Only S2 has been unlocked, by the lookup above; S1 carries merged statistics and is
        // still not listed.
        Assert.Equal(new[] { "S2" }, stages.stageSaveList.Select(s => s.id));

        var picked = stages.GetRandom()!;
        // If the pick lands on S1, its merged processIndex of 2 has to be back at 0.
        Assert.True(picked.isUnlocked && picked.isSelected && picked.processIndex == 0);

        stages.ResetData();
        Assert.Equal((0, 0, 0, 0L), (s1.star, s1.score, s1.totalPlay, s1.totalTimePlay));
        Assert.Equal(new[] { true, false, false }, stages.list.Select(s => s.isUnlocked));
    }
}
