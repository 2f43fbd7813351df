using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Production.Factories;

/// <summary>The factory list as written in factories.json.</summary>
public class ListDataFactory
{
    public List<FactoryData> factoryDatas = new();
}

public class FactoryData
{
    public string name = "";
    public string nameV = "";
    /// <summary>The products the factory makes, separated by ",".</summary>
    public string products = "";
}

public class DataFactory : SaveData
{
    public string nameV = "";
    public List<string> products = new();

    public string GetName => Util.isVietnamese ? nameV : name ?? "";
}

/// <summary>
/// Which products each kind of factory makes. A factory finds its entry by name containment ("Feed Mill"
/// finds an entry called "Feed Mill"), so a building's name may be shorter than the catalogue's; the first
/// matching entry in catalogue order wins. The content check refuses two names where one contains the other.
/// </summary>
[DataAsset("factoryAsset")]
public class FactoryAsset : BaseAsset<DataFactory>
{
    public const string File = "factories.json";

    public string data_json = "";
    public List<FactoryData> lisJson = new();

    public static FactoryAsset? Instance => DataManager.Get<FactoryAsset>();

    public override void LoadDesignData(DesignData data)
    {
        data_json = data.Text(File);
        ResetData();
    }

    public override void ResetData()
    {
        base.ResetData();
        lisJson = JsonHelper.ReadEntries<FactoryData>(data_json, nameof(ListDataFactory.factoryDatas), "FactoryAsset");
        list.Clear();
        for (int i = 0; i < lisJson.Count; i++)
        {
            try
            {
                var e = lisJson[i] ?? throw new InvalidDataException("empty entry");
                list.Add(new DataFactory
                {
                    id = i.ToString(System.Globalization.CultureInfo.InvariantCulture), index = i, name = e.name, nameV = e.nameV,
                    products = (e.products ?? "").Split(',').ToList(),
                    unlockType = UnlockType.Gold, isUnlocked = false, isSelected = false,
                });
            }
            catch (Exception ex)
            {
                Debug.LogError("AddAllExercises: " + i + " " + ex.Message + " " + ex.StackTrace);
            }
        }
    }

    /// <summary>The one place a factory name is matched to its catalogue entry: by containment, upper-cased.</summary>
    public DataFactory? EntryOf(string? factoryName)
    {
        if (string.IsNullOrEmpty(factoryName)) return null;
        var key = factoryName.ToUpperInvariant();
        foreach (var e in list)
            if ((e.name ?? "").ToUpperInvariant().Contains(key, StringComparison.Ordinal)) return e;
        return null;
    }

    /// <summary>The recipes of the factory, by unlock level (catalogue order on ties); names that are no product with an icon are left out.</summary>
    public List<ProductData> GetAllProductFactory(string? factoryName)
    {
        var result = new List<ProductData>();
        var entry = EntryOf(factoryName);
        var catalogue = DataManager.ProductAsset;
        if (entry is null || catalogue is null) return result;
        foreach (var name in entry.products)
        {
            var upper = name.ToUpperInvariant();
            var p = catalogue.list.FirstOrDefault(x => x.icon is not null && (x.name ?? "").ToUpperInvariant() == upper);
            if (p is not null) result.Add(p);
        }
        return result.OrderBy(p => p.levelUnlock).ToList();
    }

    /// <summary>Puts into the barn what the factory's first recipe needs: a new factory can start at once.</summary>
    public void SetFullRequiment(string? factoryName)
    {
        var first = GetAllProductFactory(factoryName).FirstOrDefault();
        var catalogue = DataManager.ProductAsset;
        if (first is null || catalogue is null) return;
        foreach (var r in first.requirements)
            if (catalogue.GetProductByName(r.name) is { } ing)
                ing.total = PlayerPrefSave.ClampCounter((long)ing.total + r.count);
    }
}
