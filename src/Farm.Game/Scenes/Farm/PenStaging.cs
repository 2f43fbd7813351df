using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Pens;
using Farm.Game.UI.Routing;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;

namespace Farm.Game.Scenes.Farm;

/// <summary>
/// The pens for the review screenshots: a Cowshed and a Chicken Coop set beside the starter fields, some
/// animals eating and some ready; then, as asked, the coop's popup with the feed being dragged, or the
/// skip panel over an eating hen.
/// </summary>
public static class PenStaging
{
    public static readonly Vector3Int CoopCell = new(-3, -2, 0), CowshedCell = new(-3, 2, 0);

    public static IEnumerator Play(FarmStaging host, string stage, bool hold)
    {
        while (BootFacts.Current is { BootFinished: false }) yield return null;
        yield return new WaitForSeconds(0.5f);
        var grid = GridBuildingSystem.instance;
        if (grid is null) yield break;
        var coop = Place(grid, "Fm_2", CoopCell);
        var cows = Place(grid, "Fm_3", CowshedCell);
        if (coop is null || cows is null) yield break;
        yield return new WaitForSeconds(0.3f);
        coop.level = 4;
        coop.LoadAnimal();
        Feed(coop, 0, 1, 2);
        Feed(cows, 0, 2);
        coop.animalCages[1].SpeedUp();
        cows.animalCages[2].SpeedUp();
        yield return new WaitForSeconds(1.2f);
        if (stage == "pens") host.StartCoroutine(CameraTo(coop.transform.position + new Vector3(0.3f, 1.4f, 0)));
        if (stage is "pen-popup" or "pen-skip")
        {
            coop.Tap();
            yield return new WaitForSeconds(0.6f);
            var popup = GameObject.FindObjectOfType<UICage>();
            if (popup is null) yield break;
            if (stage == "pen-popup" && popup.dragGhost is { } ghost)
            {
                // The feed on its way to the hungry hen, its well emptied as in a drag.
                popup.iconFood?.gameObject.SetActive(false);
                popup.bgCount?.SetActive(false);
                ghost.sprite = GameServices.ProductIcon(coop.food);
                ghost.preserveAspect = true;
                ghost.gameObject.SetActive(true);
                var slot = (RectTransform)popup.animalUIs[3].transform;
                ghost.transform.position = slot.position + new Vector3(40, 30, 0);
                popup.animalUIs[3].followerOver = true;
            }
            if (stage == "pen-skip") popup.animalUIs[0].OnPointerClick(new PointerEventData());
        }
        if (!hold) yield break;
        yield return new WaitForSeconds(0.8f);
        Time.timeScale = 0f;
        host.Holding = true;
    }

    private static IEnumerator CameraTo(Vector3 at)
    {
        EventDispatcher.Instance?.PostEvent(EventID.OnCameraView, at);
        yield break;
    }

    private static void Feed(CageHanlde pen, params int[] animals)
    {
        foreach (var i in animals)
            if (i < pen.level) pen.animalCages[i].Eating();
    }

    /// <summary>A finished pen on the cell, recorded as a bought one is.</summary>
    private static CageHanlde? Place(GridBuildingSystem grid, string id, Vector3Int cell)
    {
        var record = DataManager.ShopAsset?.GetItem(id);
        if (record?.template is null) return null;
        int slot = FarmRecord.Add(cell, id, 1, null);
        var go = record.template.Create(grid.transform);
        go.transform.position = grid.grid.CellToWorld(cell);
        var b = go.GetComponent<Building>();
        if (b is null) return null;
        b.LoadingFirst();
        b.Primary.SetOldID(slot);
        b.SetPositon(cell, 1);
        go.GetComponent<ActiveBuilding>()?.InitBuild(record);
        return go.GetComponent<CageHanlde>();
    }
}
