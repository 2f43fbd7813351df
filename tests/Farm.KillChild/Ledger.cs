using System.Globalization;
using System.Text;
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Production.Factories;
using Farm.Game.Production.Fields;
using Farm.Game.Production.Pens;
using Farm.Game.Trade;
using Farm.Game.World.Buildings;
using Farm.Game.World.Effects;
using Farm.Game.World.Grid;
using Farm.Game.World.Land;
using Farm.Game.World.Roads;
using Farm.Game.World.Timers;

namespace Farm.KillChild;

/// <summary>
/// What the player owns and has under way, read from the running game the way the player sees it: the
/// wallet and the barn with what is still flying to them, buildings and their sites, fields, pens,
/// factory queues, the order board, roads, parcels and every running timer. Two ledgers of the same
/// farm at the same moment are equal line for line, except that a timer's seconds left may differ by
/// the second the clock was in when the game stopped, and by the seconds the new start has run.
/// </summary>
public static class Ledger
{
    public const string TimerPrefix = "timer ";
    /// <summary>A timer may read this much apart over a restart: the stop falls inside a second of the clock.</summary>
    public const int TimerSlackSeconds = 2;

    [ThreadStatic] private static string? confirmedRoads;

    /// <summary>
    /// Marks a ledger taken while the road tools were out. Done writes the road file at once, in the middle
    /// of a frame, so a kill in that frame may leave the new roads on the disk before the frame's journal
    /// line: with the tools out, the roads may read as either. Not compared itself.
    /// </summary>
    public const string RoadToolsOut = "~road tools out";

    public static SortedDictionary<string, string> Capture()
    {
        var d = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var owed = PendingCredits.All();
        int Owed(CreditKind k) => owed.Where(c => c.Kind == k).Sum(c => c.amount);
        d["coins"] = I(CoinManager.totalCoin);
        d["diamonds"] = I(CoinManager.totalDiamond);
        d["level"] = I(PlayerPrefSave.Level);
        d["level rewards owed"] = string.Join(",", Farm.Game.Progression.LevelUpRewards.Levels);
        d["experience"] = I(CoinManager.totalExp + Owed(CreditKind.Exp));
        d["population"] = I(CoinManager.totalPeople + Owed(CreditKind.People));
        d["population cap"] = I(CoinManager.totalPeopleMax + Owed(CreditKind.MaxPeople));
        if (DataManager.ProductAsset is { } products)
        {
            var flying = PendingCredits.InFlightByProduct();
            foreach (var p in products.list)
            {
                int n = p.total + flying.GetValueOrDefault(p.name ?? "");
                if (n != 0) d["stock " + p.name] = I(n);
            }
        }

        if (GridBuildingSystem.instance is { } grid)
            foreach (var b in grid.GetComponentsInChildren<Building>())
            {
                if (!b.placed) continue;   // one being placed is not the player's yet
                var primary = b.Primary;
                var cell = grid.grid.WorldToCell(b.transform.position);
                var line = new StringBuilder(b.gameObject.name).Append(" at ").Append(cell.x).Append(',').Append(cell.y);
                if (b.GetComponent<ActiveBuilding>() is { } site) line.Append(site.isUnLock ? " open" : site.isWaitUnLock ? " building" : " closed");
                d["building " + I(primary.idBuilding)] = line.ToString();
            }

        foreach (var f in GameObject.FindObjectsOfType<LandController>())
            d["field " + I(f.idBuilding)] = PlayerPrefSave.GetSeed(f.idBuilding) + (f.isHarvest ? " ripe" : "");
        foreach (var pen in GameObject.FindObjectsOfType<CageHanlde>())
            for (int i = 0; i < pen.level && i < pen.animalCages.Length; i++)
            {
                var a = pen.animalCages[i];
                d["pen " + I(pen.idBuilding) + " animal " + I(i)] = (a.eat ? "eating" : "") + (a.harvest ? " holding" : "") + (a.hungry ? " hungry" : "");
            }
        foreach (var f in GameObject.FindObjectsOfType<FactoryHandle>())
        {
            if (!f.Loaded) continue;
            d["factory " + I(f.idBuilding)] = "making " + string.Join(",", f.listStacksMake.Select(s => s.data?.name))
                + "; done " + string.Join(",", f.listComplite.Select(s => s.data?.name));
        }
        if (OrderAsset.Instance is { } board)
            foreach (var o in board.list)
                d["order " + o.name] = string.Join(",", o.productNeeds.Select(l => l.name + "x" + I(l.need)));
        if (DrawRoad.instance is { } roads)
        {
            // While the road tools are out, what is painted is only a proposal until Done; the roads are the last ones confirmed.
            if (!roads.isDrawn)
                confirmedRoads = string.Join(" ", roads.targetTilemap.GetTilePositions().OrderBy(c => c.x).ThenBy(c => c.y)
                    .Select(c => I(c.x) + "," + I(c.y) + "=" + roads.targetTilemap.GetTile(c)?.name));
            if (confirmedRoads is not null) d["roads"] = confirmedRoads;
            if (roads.isDrawn) d[RoadToolsOut] = "yes";
        }
        foreach (var p in GameObject.FindObjectsOfType<MapLockController>(true))
            d["parcel " + I(p.idMap)] = p.isUnLock ? "open" : p.isWaitUnLock ? "clearing" : "locked";
        foreach (var t in GameObject.FindObjectsOfType<CountDownTime>())
        {
            // Cars come and go on the roads and own nothing.
            if (t.keyId.Length == 0 || t.keyId.StartsWith("Car_", StringComparison.Ordinal)) continue;
            d[TimerPrefix + t.keyId] = t.isComplete || t.timeLife <= 0 ? "done" : I(t.timeLife);
        }
        return d;
    }

    /// <summary>The lines in which <paramref name="actual"/> differs from <paramref name="expected"/>.</summary>
    /// <param name="timerSlack">Seconds a timer may be apart: <see cref="TimerSlackSeconds"/> and the seconds the restarted game has run.</param>
    public static List<string> Differences(IReadOnlyDictionary<string, string> expected, IReadOnlyDictionary<string, string> actual, int timerSlack = TimerSlackSeconds)
    {
        var diffs = new List<string>();
        foreach (var key in expected.Keys.Union(actual.Keys).Order(StringComparer.Ordinal))
        {
            expected.TryGetValue(key, out var e);
            actual.TryGetValue(key, out var a);
            if (e == a || key.StartsWith('~')) continue;
            if (key == "roads" && expected.ContainsKey(RoadToolsOut)) continue;
            if (key.StartsWith(TimerPrefix, StringComparison.Ordinal) && CloseEnough(e, a, timerSlack)) continue;
            if (e is not null && a is not null && e.Contains(' ') && a.Contains(' '))
            {
                // Long lists (the roads): only what is missing and what is extra.
                var es = e.Split(' ').ToHashSet();
                var @as = a.Split(' ').ToHashSet();
                diffs.Add($"{key}: missing '{string.Join(" ", es.Except(@as))}', extra '{string.Join(" ", @as.Except(es))}'");
            }
            else diffs.Add($"{key}: expected '{e ?? "(none)"}', found '{a ?? "(none)"}'");
        }
        return diffs;
    }

    private static bool CloseEnough(string? e, string? a, int slack)
    {
        // A finished timer's object may be gone after a load; a timer about to end may read done on the other side.
        static int? Seconds(string? s) => s is null or "done" ? 0 : int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
        return Seconds(e) is { } x && Seconds(a) is { } y && Math.Abs(x - y) <= slack;
    }

    public static string Write(IReadOnlyDictionary<string, string> ledger) =>
        string.Join("\t", ledger.Select(kv => kv.Key + "=" + kv.Value));

    public static SortedDictionary<string, string> Read(string line)
    {
        var d = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in line.Split('\t', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            d[part[..eq]] = part[(eq + 1)..];
        }
        return d;
    }

    private static string I(long v) => v.ToString(CultureInfo.InvariantCulture);
}
