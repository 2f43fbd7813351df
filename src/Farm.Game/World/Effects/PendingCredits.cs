using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.World.Effects;

/// <summary>What a flying reward credits when it lands.</summary>
public enum CreditKind { Goods, Exp, People, MaxPeople }

/// <summary>One reward on its way to its counter.</summary>
public sealed class PendingCredit
{
    public int id { get; set; }
    public string kind { get; set; } = "";
    /// <summary>The product's name for goods; empty otherwise.</summary>
    public string name { get; set; } = "";
    public int amount { get; set; }

    [System.Text.Json.Serialization.JsonIgnore]
    public CreditKind Kind => Enum.TryParse<CreditKind>(kind, out var k) ? k : CreditKind.Goods;
}

/// <summary>
/// Rewards that are shown flying to their counter are owed from the moment they are earned. A record goes into
/// the store under <see cref="Key"/> when the icon sets off (committed with that frame) and leaves it in the
/// frame the icon lands and the reward is credited, so the two are committed together. If the game ends in
/// between — a crash, a kill, a scene unloaded under the icon — the reward is not lost: an icon that goes away
/// without landing credits at once, and a record still in the store at the next start is credited by
/// <see cref="ApplyLeftovers"/>.
/// </summary>
/// <remarks>
/// Goods are credited here, on landing, before <c>OnDestroyObjFly</c> goes out: the barn's counter that hears
/// that event only animates and must not add the stock again. Experience and population are credited by the
/// caller's <c>onDone</c> on landing (the HUD also refreshes and pulses its counter there); without an
/// <c>onDone</c> they are credited here. The barn's capacity test counts the goods still in the air through
/// <see cref="InFlightGoods"/>.
/// </remarks>
public static class PendingCredits
{
    public const string Key = "PendingCredits";

    private static readonly StaticValue<bool> leftoversApplied = new();
    private static readonly JsonSerializerOptions json = new();

    /// <summary>Whether this run has already credited the last run's leftovers.</summary>
    public static bool LeftoversApplied => leftoversApplied.Value;

    public static List<PendingCredit> All()
    {
        var text = PlayerPrefs.GetString(Key, "");
        if (string.IsNullOrWhiteSpace(text)) return new List<PendingCredit>();
        try
        {
            return JsonSerializer.Deserialize<List<PendingCredit>>(text, json) ?? new List<PendingCredit>();
        }
        catch (JsonException e)
        {
            // A damaged record must not take the others with it on the next write; keep the text for a person to read.
            Debug.LogError("[PendingCredits] unreadable record kept aside: " + e.Message);
            PlayerPrefs.SetString(Key + "Damaged", text);
            return new List<PendingCredit>();
        }
    }

    private static void Write(List<PendingCredit> list)
    {
        if (list.Count == 0) PlayerPrefs.DeleteKey(Key);
        else PlayerPrefs.SetString(Key, JsonSerializer.Serialize(list, json));
    }

    /// <summary>Records a reward that is owed from now on; null for nothing to credit.</summary>
    public static PendingCredit? Begin(CreditKind kind, string? name, int amount)
    {
        if (amount <= 0) return null;
        if (kind == CreditKind.Goods && string.IsNullOrEmpty(name)) return null;
        var list = All();
        int id = list.Count == 0 ? 1 : list.Max(c => c.id) + 1;
        var credit = new PendingCredit { id = id, kind = kind.ToString(), name = name ?? "", amount = amount };
        list.Add(credit);
        Write(list);
        return credit;
    }

    /// <summary>Ends a record: with <paramref name="apply"/> its reward is credited now, else the caller has credited it.</summary>
    public static void Settle(PendingCredit? credit, bool apply)
    {
        if (credit is null) return;
        var list = All();
        int removed = list.RemoveAll(c => c.id == credit.id);
        Write(list);
        // A record already gone was settled before (or by another run's leftovers); crediting again would double it.
        if (apply && removed > 0) Apply(credit);
    }

    /// <summary>Credits what the last run left in the air. Runs once per run; the boot calls it right after the data load.</summary>
    public static int ApplyLeftovers()
    {
        if (leftoversApplied.Value) return 0;
        leftoversApplied.Value = true;
        var list = All();
        if (list.Count == 0) return 0;
        PlayerPrefs.DeleteKey(Key);
        foreach (var c in list) Apply(c);
        Debug.Log("[PendingCredits] credited " + list.Count + " reward(s) left in flight");
        return list.Count;
    }

    /// <summary>Units of one product on their way to the barn.</summary>
    public static int InFlight(string productName)
    {
        long sum = 0;
        foreach (var c in All())
            if (c.Kind == CreditKind.Goods && string.Equals(c.name, productName, StringComparison.Ordinal)) sum += c.amount;
        return (int)Math.Min(sum, int.MaxValue);
    }

    /// <summary>Units of every product on their way to the barn (the capacity test adds them to the fill level).</summary>
    public static int InFlightGoods
    {
        get
        {
            long sum = 0;
            foreach (var c in All()) if (c.Kind == CreditKind.Goods) sum += c.amount;
            return (int)Math.Min(sum, int.MaxValue);
        }
    }

    /// <summary>In-flight units by product name.</summary>
    public static Dictionary<string, int> InFlightByProduct()
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in All())
            if (c.Kind == CreditKind.Goods) d[c.name] = (int)Math.Min((long)d.GetValueOrDefault(c.name) + c.amount, int.MaxValue);
        return d;
    }

    private static void Apply(PendingCredit c)
    {
        switch (c.Kind)
        {
            case CreditKind.Goods:
            {
                var key = "totalProduct" + c.name;
                PlayerPrefs.SetInt(key, PlayerPrefSave.ClampCounter((long)PlayerPrefs.GetInt(key, 0) + c.amount));
                break;
            }
            case CreditKind.Exp: CoinManager.AddExp(c.amount); break;
            case CreditKind.People: CoinManager.AddPeople(c.amount); break;
            case CreditKind.MaxPeople: CoinManager.AddPeopleMax(c.amount); break;
        }
    }
}
