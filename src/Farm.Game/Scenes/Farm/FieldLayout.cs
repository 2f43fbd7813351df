using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Production.Fields;
using Farm.Game.World.Buildings;

namespace Farm.Game.Scenes.Farm;

/// <summary>What a crop field carries beyond its bed: the controller, the crop picture, the idle marker.</summary>
public static class FieldLayout
{
    /// <summary>World width of a field's bed: a cell is one unit across.</summary>
    public const float BedWidth = 0.93f;

    public static void Register()
    {
        var list = BuildingTemplates.Customize;
        Action<string, GameObject> add = Customize;
        if (!list.Contains(add)) list.Add(add);
    }

    public static void Customize(string id, GameObject go)
    {
        if (ObjectKinds.Of(id) != ObjectKind.CropField) return;
        var body = go.transform.Find("Body");
        var land = go.AddComponent<LandController>();
        land.childScale = body;
        land.bed = body?.Find(id)?.gameObject.GetComponent<SpriteRenderer>() ?? body?.GetChild(0).gameObject.GetComponent<SpriteRenderer>();
        land.plant = body?.Find("Crop")?.gameObject.GetComponent<SpriteRenderer>();
        // The bed fills its cell less a narrow strip of grass, so a row of fields reads as single fields and
        // not as one patch; the crop keeps its proportion to the bed.
        if (land.bed?.sprite is { } art && art.worldSize.x > 0)
        {
            float s = BedWidth / art.worldSize.x;
            land.bed.transform.localScale = new Vector3(s, s, 1);
            if (land.plant is not null) land.plant.transform.localScale = new Vector3(s, s, 1);
        }
        land.HandTutorial = TutorialLayout.Hand(go.transform, BuildingTemplates.CentreOffset(1, 1) + new Vector3(0, 0.1f, 0),
            textOf: () => PlayerPrefSave.stepTutorialCurrent >= 3 ? TutorialLayout.TapEmptyField : TutorialLayout.TapRipeField);
        var content = EngineContext.Current.Content;
        if (body is not null && content.HasSprite("fx_zzz"))
        {
            var sleep = WorldButton.Child(body, "FxSleep", content.GetSprite("fx_zzz"), 0.35f, "Default", 0);
            sleep.transform.localPosition = new Vector3(0.2f, 0.45f, 0);
            land.fxSleep = sleep.gameObject;
            go.GetComponent<SpriteOrder>()?.sprites.Add(sleep);
            sleep.gameObject.SetActive(false);
        }
    }
}
