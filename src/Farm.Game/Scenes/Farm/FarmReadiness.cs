using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Factories;
using Farm.Game.Production.Fields;
using Farm.Game.Production.Pens;
using Farm.Game.Progression;
using Farm.Game.Trade;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Popups;
using Farm.Game.UI.Routing;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;
using Farm.Game.World.Land;
using Farm.Game.World.Shop;

namespace Farm.Game.Scenes.Farm;

/// <summary>
/// What on the farm waits for the player, read straight from the objects that run the timers (a ripe
/// field, a pen's animals holding a product, a factory's finished list, a cleared parcel), so the window
/// title and the start's summary can never tell a different story from the farm itself.
/// </summary>
public static class FarmReadiness
{
    /// <summary>The counts, without allocating: the window title asks every second while in the background.</summary>
    public static ReadyTally Tally()
    {
        var t = new ReadyTally();
        if (GridBuildingSystem.instance is { isMapLoaded: true } grid) Walk(grid.transform, ref t, null);
        if (Parcels() is { } parcels)
            for (int i = 0; i < parcels.childCount; i++)
                if (parcels.GetChild(i).GetComponent<MapLockController>() is { } p && p.gameObject.ActiveSelf && p.IsCleared) t.parcels++;
        return t;
    }

    private static Transform? Parcels() => MapLockManager.Instance?.transform;

    /// <summary>The farm's objects under <paramref name="node"/>; a building's own children are its looks, not more buildings.</summary>
    private static void Walk(Transform node, ref ReadyTally t, Found? found)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            var go = child.gameObject;
            if (!go.ActiveSelf) continue;
            var primary = BaseBuilding.PrimaryOf(go);
            if (primary is null) { Walk(child, ref t, found); continue; }
            // A building site holds nothing yet (its popup does not open), so sites need no check of their own,
            // which would read the save on every look.
            switch (primary)
            {
                case LandController field when field.isHarvest && field.data is not null:
                    t.crops++;
                    found?.Field(field);
                    break;
                case CageHanlde pen when pen.listComplite.Count > 0:
                    t.animals += pen.listComplite.Count;
                    found?.Pen(pen);
                    break;
                case FactoryHandle factory when factory.listComplite.Count > 0:
                    t.products += factory.listComplite.Count;
                    found?.Factory(factory);
                    break;
            }
        }
    }

    /// <summary>The farm's catch-up of an absence is done once every factory has replayed it over its queue.</summary>
    public static bool CaughtUp()
    {
        if (GridBuildingSystem.instance is not { isMapLoaded: true } grid) return false;
        foreach (var f in grid.GetComponentsInChildren<FactoryHandle>())
            if (!f.Loaded) return false;
        return true;
    }

    /// <summary>Where the ready things are, gathered while counting them (only for the start's summary).</summary>
    private sealed class Found
    {
        public readonly List<LandController> fields = new();
        public readonly List<CageHanlde> pens = new();
        public readonly List<FactoryHandle> factories = new();
        public void Field(LandController f) => fields.Add(f);
        public void Pen(CageHanlde p) => pens.Add(p);
        public void Factory(FactoryHandle f) => factories.Add(f);
    }

    /// <summary>Rows the summary has room for; factories past it are folded into one row.</summary>
    public const int MaxLines = 6;

    /// <summary>
    /// The summary's lines: crops, animals, each factory with finished goods, cleared land, new gifts and a
    /// balloon that came home, in that order; each one's button glides the camera to the place (the gifts'
    /// opens their popup).
    /// </summary>
    public static List<AwayLine> Lines()
    {
        var lines = new List<AwayLine>();
        var found = new Found();
        var t = new ReadyTally();
        if (GridBuildingSystem.instance is { isMapLoaded: true } grid) Walk(grid.transform, ref t, found);

        if (t.crops > 0)
        {
            // The crop most of the ripe fields grow gives the row its picture; the camera goes to the first of them.
            var most = found.fields.GroupBy(f => f.data!.name).OrderByDescending(g => g.Count()).First().First();
            lines.Add(Line(GameServices.ProductIcon(most.data), Count(t.crops, "1 crop ready to harvest", "crops ready to harvest"), found.fields[0].Centre));
        }
        if (t.animals > 0)
        {
            var most = found.pens.OrderByDescending(p => p.listComplite.Count).First();
            lines.Add(Line(GameServices.ProductIcon(most.data), Count(t.animals, "1 animal ready to collect", "animals ready to collect"), Centre(most)));
        }
        var factories = found.factories.OrderByDescending(f => f.listComplite.Count).ToList();
        int room = MaxLines - lines.Count - Extras();
        for (int i = 0; i < factories.Count; i++)
        {
            var f = factories[i];
            if (i == room - 1 && factories.Count > room)
            {
                int rest = factories.Skip(i).Sum(x => x.listComplite.Count);
                // With no room for any factory of its own, the one row speaks of them all.
                string many = i == 0 ? "products finished in the factories" : "products finished in other factories";
                lines.Add(Line(GameServices.ProductIcon(f.listComplite[0].data), Count(rest, "1 product finished in other factories", many), Centre(f)));
                break;
            }
            var name = LanguegesAsset.GetName(DataManager.ShopAsset?.GetName(f.nameFactory) ?? f.nameFactory);
            lines.Add(Line(GameServices.ProductIcon(f.listComplite[0].data), name + ": " + Count(f.listComplite.Count, "1 product finished", "products finished"), Centre(f)));
        }

        var cleared = new List<MapLockController>();
        if (Parcels() is { } parcels)
            for (int i = 0; i < parcels.childCount; i++)
                if (parcels.GetChild(i).GetComponent<MapLockController>() is { } p && p.gameObject.ActiveSelf && p.IsCleared) cleared.Add(p);
        if (cleared.Count > 0)
            lines.Add(Line(UiKit.Sprite("icon_map"), Count(cleared.Count, "1 parcel cleared, ready to open", "parcels cleared, ready to open"), cleared[0].Centre));

        if (PopupRouter.Get(RoutedPopup.Gift) is UIGift { NewGiftsWaiting: true })
            lines.Add(new AwayLine { icon = UiKit.Sprite("icon_gift"), text = LanguegesAsset.GetName("New gifts are waiting"), go = () => PopupRouter.Show(RoutedPopup.Gift) });
        if (OrderManager.Instance is { ReturnedWhileAway: true } board)
            lines.Add(Line(UiKit.Sprite("balloon"), LanguegesAsset.GetName("The balloon is back from its delivery"), board.transform.position));
        return lines;
    }

    /// <summary>The rows after the factories' (cleared land, gifts, balloon), so the factories leave room for them.</summary>
    private static int Extras()
    {
        int n = 0;
        if (Parcels() is { } parcels)
            for (int i = 0; i < parcels.childCount; i++)
                if (parcels.GetChild(i).GetComponent<MapLockController>() is { } p && p.gameObject.ActiveSelf && p.IsCleared) { n++; break; }
        if (PopupRouter.Get(RoutedPopup.Gift) is UIGift { NewGiftsWaiting: true }) n++;
        if (OrderManager.Instance is { ReturnedWhileAway: true }) n++;
        return n;
    }

    private static Vector3 Centre(Component c) =>
        c.GetComponent<Building>() is { } b ? c.transform.position + BuildingTemplates.CentreOffset(b.area.size.x, b.area.size.y) : c.transform.position;

    private static string Count(int n, string one, string many) =>
        n == 1 ? LanguegesAsset.GetName(one) : n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + LanguegesAsset.GetName(many);

    private static AwayLine Line(Sprite? icon, string text, Vector3 at) => new()
    {
        icon = icon,
        text = text,
        go = () => EventDispatcher.Instance?.PostEvent(EventID.OnCameraView, at),
    };
}
