using Farm.Game.Data;

namespace Farm.Game.Trade;

/// <summary>The names of the order slots, by position (design data).</summary>
public sealed class DataNameOrder
{
    public List<string> names = new();
}

/// <summary>One line of an order: so many units of one product.</summary>
public sealed class DataItemOrder
{
    public string name = "";
    public int need;
}

/// <summary>One order as it is saved: its slot's name and its lines.</summary>
public sealed class DataOrder
{
    public string name = "";
    public List<DataItemOrder> productNeeds = new();
}

/// <summary>The saved board: the orders in slot order.</summary>
public sealed class ListDataOrder
{
    public List<DataOrder> Items = new();
}

/// <summary>An order on the board, with its rewards worked out from the products' current values.</summary>
public class OrderData : SaveData
{
    public int coin;
    public int exp;
    public List<DataItemOrder> productNeeds = new();

    public OrderData()
    {
        unlockType = UnlockType.Gem;
        unlockPrice = 1;
    }

    /// <summary>The barn holds enough of every line.</summary>
    public bool checkCompleteOrder
    {
        get
        {
            var products = DataManager.ProductAsset;
            if (products is null) return false;
            foreach (var line in productNeeds)
            {
                var p = products.GetProductByName(line.name);
                if (p is null || p.total < line.need) return false;
            }
            return true;
        }
    }
}
