using System.Text;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.UI.Hud;

/// <summary>How much on the farm waits for the player: ripe fields, animals holding a product, finished goods, cleared land.</summary>
public struct ReadyTally : IEquatable<ReadyTally>
{
    public int crops, animals, products, parcels;

    public readonly bool Any => crops > 0 || animals > 0 || products > 0 || parcels > 0;

    public readonly bool Equals(ReadyTally o) => crops == o.crops && animals == o.animals && products == o.products && parcels == o.parcels;
    public override readonly bool Equals(object? obj) => obj is ReadyTally o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(crops, animals, products, parcels);
}

/// <summary>
/// Puts what is ready on the farm into the window's title while the window is in the background, so a
/// player with the game behind other windows sees in the taskbar when to come back. The farm is looked
/// over once a second, and the title text is only built again when a count changes: most seconds cost
/// no more than the look itself.
/// </summary>
public sealed class WindowTitle : MonoBehaviour
{
    public const string Name = "Farm";

    /// <summary>Counts what is ready; installed by the scene that knows the farm's objects. Null counts nothing.</summary>
    public Func<ReadyTally>? count;

    /// <summary>Seconds between two looks at the farm.</summary>
    public float interval = 1f;

    private float since = float.MaxValue;
    private ReadyTally shown;
    private bool shownVietnamese;
    private readonly StringBuilder builder = new(64);

    protected override void Update()
    {
        if (Application.isFocused)
        {
            // In front the title is the plain name again; the next time in the background counts afresh.
            if (Application.windowTitle is not null) Application.windowTitle = null;
            since = float.MaxValue;
            return;
        }
        since += Time.unscaledDeltaTime;
        if (since < interval) return;
        since = 0;
        var now = count?.Invoke() ?? default;
        bool vietnamese = LanguegesAsset.isVietnamese;
        if (Application.windowTitle is not null && now.Equals(shown) && vietnamese == shownVietnamese) return;
        shown = now;
        shownVietnamese = vietnamese;
        Application.windowTitle = Compose(now, builder);
    }

    protected override void OnDisable()
    {
        if (EngineContext.CurrentOrNull is not null) Application.windowTitle = null;
    }

    /// <summary>"Farm", or "Farm - 6 crops ready, 1 product ready": the kinds with something ready, in a fixed order.</summary>
    public static string Compose(ReadyTally t, StringBuilder? into = null)
    {
        if (!t.Any) return Name;
        var b = into ?? new StringBuilder(64);
        b.Clear().Append(Name).Append(" - ");
        int parts = 0;
        Part(b, ref parts, t.crops, "1 crop ready", "crops ready");
        Part(b, ref parts, t.animals, "1 animal ready", "animals ready");
        Part(b, ref parts, t.products, "1 product ready", "products ready");
        Part(b, ref parts, t.parcels, "1 parcel ready to open", "parcels ready to open");
        return b.ToString();
    }

    private static void Part(StringBuilder b, ref int parts, int n, string one, string many)
    {
        if (n <= 0) return;
        if (parts++ > 0) b.Append(", ");
        // One has its own text ("1 crop ready"), as the languages put the number differently for one.
        if (n == 1) b.Append(LanguegesAsset.GetName(one));
        else b.Append(n).Append(' ').Append(LanguegesAsset.GetName(many));
    }
}
