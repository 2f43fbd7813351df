using Farm.Game.Data;
using Farm.Game.World.Buildings;

namespace Farm.Game.World.Grid;

/// <summary>Paying for a shop item the player has just set down, and what its kind starts with.</summary>
public static class ShopPurchase
{
    /// <summary>
    /// Charges the item's current price, gives the object its farm record and sets up what its kind needs
    /// (a construction site, a factory's first ingredients, a pen's feed, a decoration's experience).
    /// False, with the player told, when the coins do not reach; nothing has changed then.
    /// </summary>
    public static bool Pay(ShopData item, Building b)
    {
        int price = TutorialGate.PriceOf(item);
        if (CoinManager.totalCoin < price)
        {
            WorldServices.Toast("Not enought coin!");
            return false;
        }
        CoinManager.AddCoin(-price);
        b.Primary.SetNewID(FarmRecord.NewSlot(item.id ?? ""));
        item.countBuild += 1;
        var active = b.GetComponent<ActiveBuilding>();
        switch (ObjectKinds.Of(item.id))
        {
            case ObjectKind.House:
            case ObjectKind.CommunityBuilding:
                active?.NewBeginBuilding(item);
                break;
            case ObjectKind.Factory:
                active?.NewBeginBuilding(item);
                foreach (var f in b.GetComponents<IFactoryPurchase>()) f.FullRequirementsFirtProduct();
                break;
            case ObjectKind.Pen:
                active?.NewBeginBuilding(item);
                foreach (var c in b.GetComponents<IPenPurchase>()) c.FullFoodPet();
                break;
            case ObjectKind.Decoration:
            case ObjectKind.Special:
                WorldServices.AddExp(item.exp, b.transform.position);
                break;
        }
        WorldServices.LogEvent("build_object", new Dictionary<string, object>
        {
            ["level"] = PlayerPrefSave.Level, ["build_name"] = item.name ?? "", ["build_cost"] = price,
        });
        return true;
    }
}
