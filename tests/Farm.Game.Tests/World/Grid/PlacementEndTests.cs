using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.World.Grid;

/// <summary>
/// How each way of ending a placement is told to the rest of the farm: the move bar hears whether a
/// dropped shop item was new, the HUD whether a bought object came and went, and the farm record
/// holds where the object ended up.
/// </summary>
public class PlacementEndTests
{
    private const int HouseId = 9; // "HS_2" of the starter farm, at (-10, -5)
    private static readonly Vector3Int Free = new(-4, -12, 0);

    public static TheoryData<string, bool, bool, bool> Endings => new()
    {
        // how it ends | the move bar's last message names a new building | new object shown then hidden | record at the free cell
        { "buy, OK", false, true, true },
        { "buy, cancel", true, true, false },
        { "buy, OK one coin short, cancel", true, true, false },
        { "lift, OK", false, false, true },
        { "lift, cancel", false, false, false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_placement_ends_as_the_move_bar_and_the_record_expect(string how, bool lastNamesNew, bool newShown, bool recordAtFree)
    {
        using var game = new FarmGame();
        var closing = new List<MessagerMove>();
        var newObject = new List<bool>();
        Action<object?> onMove = p => { if (p is MessagerMove { isShow: false } m) closing.Add(m); };
        Action<object?> onNew = p => newObject.Add((bool)p!);
        EventDispatcher.Instance!.RegisterListener(EventID.OnShowUIMove, onMove);
        EventDispatcher.Instance!.RegisterListener(EventID.OnInstanceNewObj, onNew);
        int objects = PlayerPrefSave.TotalObject;

        var buying = how.StartsWith("buy", StringComparison.Ordinal);
        if (buying)
        {
            var item = DataManager.ShopAsset!.GetItem("HS_1")!;
            EventDispatcher.Instance!.PostEvent(EventID.OnItemShopClick, item);
            game.Host.RunSeconds(2f);
            CoinManager.totalCoin = item.GetPrice - (how.Contains("short", StringComparison.Ordinal) ? 1 : 0);
        }
        else game.Lift(game.ById(HouseId));
        var b = GridBuildingSystem.TempBuilding!;
        game.DragTo(b, Free.x, Free.y);

        if (how.Contains("OK", StringComparison.Ordinal))
        {
            game.Host.PressKey(KeyCode.Return);
            if (how.Contains("short", StringComparison.Ordinal))
            {
                Assert.Same(b, GridBuildingSystem.TempBuilding); // refused, still in hand, nothing announced
                Assert.Empty(closing);
            }
        }
        if (how.EndsWith("cancel", StringComparison.Ordinal)) game.Host.PressKey(KeyCode.Escape);
        game.Host.RunFrames(2);

        Assert.Null(GridBuildingSystem.TempBuilding);
        Assert.Equal(lastNamesNew, closing.Last().isNewBuilding);
        Assert.Equal(newShown ? new[] { true, false } : Array.Empty<bool>(), newObject);
        bool kept = !buying || recordAtFree;
        Assert.Equal(objects + (buying && kept ? 1 : 0), PlayerPrefSave.TotalObject);
        if (kept)
        {
            int id = buying ? PlayerPrefSave.TotalObject : HouseId;
            var at = new Vector3Int(PlayerPrefSave.GetAreaX(id), PlayerPrefSave.GetAreaY(id), 0);
            Assert.Equal(recordAtFree ? Free : new Vector3Int(-10, -5, 0), at);
        }
        EventDispatcher.Instance!.RemoveListener(EventID.OnShowUIMove, onMove);
        EventDispatcher.Instance!.RemoveListener(EventID.OnInstanceNewObj, onNew);
    }
}
