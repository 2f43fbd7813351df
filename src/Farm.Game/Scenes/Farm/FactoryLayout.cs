/*
 * Turns a plain building object into a working factory. Register puts Customize on the building
 * templates' list; Customize takes an id and its object, ignores ids that are not factories, and
 * adds the FactoryHandle with its sleep mark, work look, tutorial hand and product bubble. Bubble
 * builds the last of these on a world canvas and gives FinishedProduct the icons, the background
 * widths and the function that spaces the icons.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Production.Factories;
using Farm.Game.World.Buildings;
using Farm.Game.World.Shop;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes.Farm;

/// <summary>What a factory carries beyond its picture: the controller, its smoke and thump, the idle marker and the bubble of finished products.</summary>
public static class FactoryLayout
{
    /// <summary>Icons the bubble can show at once (one per different product).</summary>
    public const int BubbleIcons = 4;
    public const int Puffs = 4;

    public static void Register()
    {
        var list = BuildingTemplates.Customize;
        // Two delegates made from the same static method compare equal, so Contains finds an
        // earlier registration and a second call adds nothing.
        Action<string, GameObject> add = Customize;
        if (!list.Contains(add)) list.Add(add);
    }

    public static void Customize(string id, GameObject go)
    {
        if (ObjectKinds.Of(id) != ObjectKind.Factory) return;
        var content = EngineContext.Current.Content;
        var body = go.transform.Find("Body");
        var factory = go.AddComponent<FactoryHandle>();
        factory.nameFactory = DataManager.ShopAsset?.GetItem(id)?.name ?? id;
        var order = go.GetComponent<SpriteOrder>();
        var (sx, sy, _) = BuildingTemplates.FootprintOf(id);
        var centre = BuildingTemplates.CentreOffset(sx, sy);
        // Half the sum of the sides scales the offsets below: a 3 x 3 footprint gives 3, which
        // puts the chimney 0.6 to the right of the centre and 1.26 above it.
        float width = (sx + sy) * 0.5f;

        if (content.HasSprite("fx_zzz") && body is not null)
        {
            var sleep = WorldButton.Child(body, "FxSleep", content.GetSprite("fx_zzz"), 0.5f, "Default", 0);
            sleep.transform.localPosition = new Vector3(0.55f, 1.25f, 0);
            factory.fxSleep = sleep.gameObject;
            order?.sprites.Add(sleep);
            sleep.gameObject.SetActive(false);
        }

        // The working look: smoke from the roof, the picture (not its parent, which bounces on a tap) thumping.
        var look = go.AddComponent<FactoryWorkLook>();
        // Body's first child is taken as the picture; FxSleep shares that parent, so the picture
        // has to come before it.
        look.body = body is not null && body.childCount > 0 ? body.GetChild(0) : null;
        look.chimney = centre + new Vector3(width * 0.2f, width * 0.42f, 0);
        if (content.HasSprite("fx_smoke"))
        {
            var puffs = new List<SpriteRenderer>();
            for (int i = 0; i < Puffs; i++)
            {
                var puff = WorldButton.Child(go.transform, "Smoke" + i, content.GetSprite("fx_smoke"), 0.6f, "Default", 0);
                // Alpha 0 keeps a puff unseen until something raises it.
                puff.color = new Color(1, 1, 1, 0);
                puffs.Add(puff);
                order?.sprites.Add(puff);
            }
            look.puffs = puffs.ToArray();
        }
        factory.anim = look;
        factory.HandTutorial = TutorialLayout.Hand(go.transform, centre + new Vector3(0, 0.35f, 0), TutorialLayout.TapMill);
        factory.finishedProduct = Bubble(go.transform, centre + new Vector3(-width * 0.05f, width * 0.36f, 0));
    }

    /// <summary>The bubble over the building: a world canvas that keeps one size, with a row of product icons.</summary>
    private static FinishedProduct Bubble(Transform parent, Vector3 at)
    {
        var go = new GameObject("FinishedProduct", parent, isUi: true);
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingLayerName = "Middle";
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(560, 230);
        rt.localScale = new Vector3(0.0052f, 0.0052f, 1);
        rt.localPosition = at;
        var bgr = At(rt, "Bgr", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(200, 210));
        Image(bgr, "timer_bubble");
        var icons = new List<Image>();
        var widths = new float[BubbleIcons + 1];
        widths[0] = 200;
        for (int i = 0; i < BubbleIcons; i++)
        {
            // Entry n is the background width for n icons, growing by the same 130 units that
            // separate the slots: 200, 330, 460, 590. Entry 0 repeats the width for one.
            widths[i + 1] = 70 + 130 * (i + 1);
            var slot = At(rt, "Slot" + i, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(120, 120));
            icons.Add(Icon(slot, "Icon", "icon_package", new Vector2(0.5f, 0.5f), new Vector2(0, 10), 120));
            slot.gameObject.SetActive(false);
        }
        var bubble = go.AddComponent<FinishedProduct>();
        bubble.canvas = canvas;
        bubble.tfBgr = bgr;
        bubble.itemComplite = icons.ToArray();
        bubble.widthChild = widths;
        // Centres the first count slots about the middle: two sit at -65 and 65, three at -130, 0
        // and 130. It moves slots without switching them on, and count may not exceed BubbleIcons.
        bubble.layoutIcons = (count) =>
        {
            for (int i = 0; i < count; i++)
                ((RectTransform)icons[i].transform.parent!).anchoredPosition = new Vector2((i - (count - 1) * 0.5f) * 130, 0);
        };
        return bubble;
    }
}
