/*
 * Turns a plain building object into a working animal pen. Register puts Customize on the building
 * templates' hook list, and Customize, given a building id and its object, looks the id up in
 * Designs and adds the controller, the animals and the markers. Designs is filled by Read on first
 * use and kept afterwards. An id that is not a pen, or has no design record, leaves the object
 * untouched.
 */
using System.Text.Json;
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Production.Pens;
using Farm.Game.World.Buildings;

namespace Farm.Game.Scenes.Farm;

/// <summary>
/// What a pen carries beyond its fence: its controller with the pen's design data (name, feed, product,
/// places), the animals standing between the back and the front of the fence, the idle and finish markers.
/// </summary>
public static class PenLayout
{
    public const string File = "data/pens.json";

    /// <summary>A pen's design record, as pens.json keeps it.</summary>
    public sealed record PenDesign(string id, string name, string animal, string food, string product, int maxAnimal);

    /// <summary>
    /// Null until Designs is first asked for. Whatever Read returns is then kept, even an empty or
    /// half-filled table, so a failed read is not tried again while the slot holds it.
    /// </summary>
    private static readonly StaticSlot<Dictionary<string, PenDesign>> designs = new();

    /// <summary>Design records by shop id; read once per game.</summary>
    public static Dictionary<string, PenDesign> Designs => designs.Value ??= Read();

    /// <summary>
    /// Ids match without regard to case, and a repeated id keeps its last record. An exception ends
    /// the loop but not the game: records stored before it stay in the table.
    /// </summary>
    private static Dictionary<string, PenDesign> Read()
    {
        var table = new Dictionary<string, PenDesign>(StringComparer.OrdinalIgnoreCase);
        var content = EngineContext.Current.Content;
        if (!content.Exists(File)) { Debug.LogWarning("[PenLayout] no " + File); return table; }
        try
        {
            using var doc = JsonDocument.Parse(content.ReadText(File));
            foreach (var e in doc.RootElement.GetProperty("dataPens").EnumerateArray())
            {
                // A missing key or a JSON null becomes an empty string; a value of another kind,
                // such as a number, throws and ends the read.
                string S(string k) => e.TryGetProperty(k, out var v) ? v.GetString() ?? "" : "";
                int max = e.TryGetProperty("maxAnimal", out var m) && m.TryGetInt32(out var n) ? n : 6;
                // A missing maxAnimal counts as 6, and a 9 is cut to 6, the number of entries in
                // Places. Math.Clamp throws if its lower bound exceeds the upper, so StartAnimals
                // must not go above 6.
                var d = new PenDesign(S("id"), S("name"), S("animal"), S("food"), S("product"), Math.Clamp(max, CageHanlde.StartAnimals, 6));
                table[d.id] = d;
            }
        }
        catch (Exception ex) { Debug.LogError("[PenLayout] " + File + ": " + ex.Message); }
        return table;
    }

    /// <summary>Where the animals stand in the pen, back row first (drawn first), as offsets from its centre.</summary>
    public static readonly Vector3[] Places =
    {
        new(-0.8f, -0.05f, 0), new(-0.1f, -0.02f, 0), new(0.6f, -0.08f, 0),
        new(-0.4f, -0.4f, 0), new(0.3f, -0.42f, 0), new(0.95f, -0.25f, 0),
    };

    public const float AnimalScale = 0.55f;

    public static void Register()
    {
        var list = BuildingTemplates.Customize;
        // Delegates to the same static method compare equal, so Contains finds an earlier
        // registration and a second call adds nothing.
        Action<string, GameObject> add = Customize;
        if (!list.Contains(add)) list.Add(add);
    }

    public static void Customize(string id, GameObject go)
    {
        // The kind is tested first, so the design table is not read for buildings other than pens.
        if (ObjectKinds.Of(id) != ObjectKind.Pen || !Designs.TryGetValue(id, out var design)) return;
        var content = EngineContext.Current.Content;
        var body = go.transform.Find("Body");
        var order = go.GetComponent<SpriteOrder>();
        var pen = go.AddComponent<CageHanlde>();
        pen.nameCage = design.name;
        pen.nameFood = design.food;
        pen.nameProduct = design.product;
        pen.soundAnimal = design.animal.ToLowerInvariant();
        var (sx, sy, _) = BuildingTemplates.FootprintOf(id);
        var tapAt = BuildingTemplates.CentreOffset(sx, sy) + new Vector3(0, 0.35f, 0);
        // The text is passed as a function because it depends on the tutorial step: outside step 3
        // it is TapCoop, in step 3 it is OpenCoop at sub-step 5 and TapSite otherwise.
        pen.HandTutorial = TutorialLayout.Hand(go.transform, tapAt,
            textOf: () => PlayerPrefSave.stepTutorial != 3 ? TutorialLayout.TapCoop
                : PlayerPrefSave.stepTutorialCurrent == 5 ? TutorialLayout.OpenCoop : TutorialLayout.TapSite);
        if (go.GetComponent<ActiveBuilding>() is { } site) site.handTutorial = TutorialLayout.Hand(go.transform, tapAt, TutorialLayout.OpenCoop);
        // Without a Body the pen keeps its controller and hands but gets no animals or markers.
        if (body is null) return;
        // All places up to maxAnimal get an animal here, whatever the pen's level; the array
        // index, idAnimal and the place in Places are the same number.
        var animals = new AnimalCage[design.maxAnimal];
        for (int i = 0; i < animals.Length; i++)
        {
            var a = new GameObject("Animal" + i, body);
            a.transform.localPosition = Places[i % Places.Length];
            var pic = new GameObject("Picture", a.transform);
            // The scale sits on the child picture, so the animal's own transform stays at full
            // size.
            pic.transform.localScale = new Vector3(AnimalScale, AnimalScale, 1);
            var sr = pic.AddComponent<SpriteRenderer>();
            sr.sprite = content.HasSprite(design.animal + "_hungry") ? content.GetSprite(design.animal + "_hungry") : null;
            var skeleton = a.AddComponent<AnimalSkeleton>();
            skeleton.kind = design.animal;
            skeleton.sprite = sr;
            var animal = a.AddComponent<AnimalCage>();
            animal.anim = skeleton;
            animal.idAnimal = i;
            animals[i] = animal;
            order?.animalAnim.Add(sr);
        }
        pen.animalCages = animals;
        if (order is not null) order.isFenced = true;
        // Each marker is optional: without its sprite the controller's field is left unset. Those
        // made start hidden and join canvasTex to be sorted with the pen.
        if (content.HasSprite("fx_zzz"))
        {
            var sleep = WorldButton.Child(body, "FxSleep", content.GetSprite("fx_zzz"), 0.45f, "Default", 0);
            sleep.transform.localPosition = new Vector3(0.75f, 0.95f, 0);
            sleep.gameObject.SetActive(false);
            pen.fxSleep = sleep.gameObject;
            order?.canvasTex.Add(sleep);
        }
        if (content.HasSprite("icon_tick"))
        {
            var finish = WorldButton.Child(body, "Finish", content.GetSprite("icon_tick"), 0.5f, "Default", 0);
            finish.transform.localPosition = new Vector3(-0.85f, 1.0f, 0);
            finish.gameObject.SetActive(false);
            pen.objFinish = finish.gameObject;
            order?.canvasTex.Add(finish);
        }
    }
}
