using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Factories;
using Farm.Game.Production.Fields;
using Farm.Game.Production.Pens;
using Farm.Game.Progression;
using Farm.Game.Trade;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Routing;
using Farm.Game.World.Shop;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes;

/// <summary>
/// The guide's layer over the whole UI: the two locks, one pointer per step that points inside a popup, the
/// hand and its bubble of text; and the pointers the farm objects carry for the steps that are theirs.
/// </summary>
public static class TutorialLayout
{
    // Lines of the guide, one per thing the hand asks for. They are language keys.
    public const string TapRipeField = "Tap a ripe field to harvest it.";
    public const string DragSickle = "Drag the sickle over all six fields.";
    public const string TapEmptyField = "Tap an empty field to plant it.";
    public const string DragSeeds = "Drag the wheat over all six fields.";
    public const string TapMill = "Tap the Feed Mill.";
    public const string DragRecipe = "Drag the chicken feed into the mill.";
    public const string SkipFree = "Finish it now with diamonds. This one is free!";
    public const string Collect = "Tap the feed to put it in the barn.";
    public const string CloseMill = "Close the mill.";
    public const string TakeLevel = "You reached a new level! Take your reward.";
    public const string TapBoard = "Tap the order board.";
    public const string ChooseOrder = "Choose this order.";
    public const string SendOrder = "Send the goods with the balloon.";
    public const string OpenShop = "Open the shop.";
    public const string FarmTab = "Open the farm buildings.";
    public const string BuyCoop = "Take the Chicken Coop. This one is free!";
    public const string PlaceCoop = "Tap the tick to build it here.";
    public const string TapSite = "Tap the building site.";
    public const string SkipBuild = "Finish the building now. This one is free!";
    public const string OpenCoop = "Tap the finished coop.";
    public const string TapCoop = "Tap the coop to see your chickens.";
    public const string DragFeed = "Drag the feed over the hungry chickens.";
    public const string CloseCoop = "Close the coop. Have fun on your farm!";

    /// <summary>Every line the guide can show, for the language check.</summary>
    public static readonly string[] Lines =
    {
        TapRipeField, DragSickle, TapEmptyField, DragSeeds, TapMill, DragRecipe, SkipFree, Collect, CloseMill, TakeLevel,
        TapBoard, ChooseOrder, SendOrder, OpenShop, FarmTab, BuyCoop, PlaceCoop, TapSite, SkipBuild, OpenCoop, TapCoop,
        DragFeed, CloseCoop,
    };

    /// <summary>The starter field the sweeps of the harvest and the seeds end on: the far end of the row.</summary>
    public const int LastStarterField = 6;

    public static UITutorial Build(RectTransform container, UIMainScreen hud, global::Farm.Game.UI.Popups.UiExit exit)
    {
        var root = Fill(container, "UITutorial");
        var guide = root.gameObject.AddComponent<UITutorial>();
        // At once, not when the guide wakes: the HUD, which wakes first, hides its gift button for the guide.
        TutorialGate.GuideInstalled = true;
        guide.group = root.gameObject.AddComponent<CanvasGroup>();
        guide.standAside = () => exit.gameObject.activeInHierarchy;

        var lockCenter = Fill(root, "LockCenter");
        var holed = lockCenter.gameObject.AddComponent<TutorialLock>();
        holed.color = new Color(0, 0, 0, 0);
        holed.raycastTarget = true;
        guide.LockCenter = holed;
        lockCenter.gameObject.SetActive(false);

        var lockScreen = Fill(root, "LockScreen");
        Image(lockScreen, "", new Color(0, 0, 0, 0), raycast: true);
        guide.lockScreen = lockScreen.gameObject;
        lockScreen.gameObject.SetActive(false);
        // The keys wait while the guide holds the player to one gesture, as the clicks it shuts out do.
        KeyboardGate.GuideLock = () => holed.gameObject.activeInHierarchy || lockScreen.gameObject.activeInHierarchy;

        var pointers = Fill(root, "Pointers");
        GameObject Pointer(string name, string text, Func<Component?> target, Func<Component?>? dragTo = null, Func<int, Component?>? through = null)
        {
            var go = new GameObject(name, pointers, isUi: true);
            var h = go.AddComponent<TutorialHand>();
            h.text = text;
            h.target = target;
            h.dragTo = dragTo;
            h.dragThrough = through;
            go.SetActive(false);
            return go;
        }
        static T? Popup<T>(RoutedPopup kind) where T : class => PopupRouter.Get(kind) as T;
        // The sweeps cross the six starter fields in the order they stand, nearest the popup first.
        var fields = new Func<Component?>[LastStarterField];
        for (int i = 0; i < fields.Length; i++)
        {
            int id = LastStarterField - i;
            fields[i] = Cached(() => GameObjectsOf<LandController>(f => f.idBuilding == id)?.HandTutorial?.transform);
        }
        Component? OverFields(int i) => i < fields.Length ? fields[i]() : null;

        guide.arrowHarvest = Pointer("arrowHarvest", DragSickle, () => Popup<UIHarvest>(RoutedPopup.Harvest)?.sickle, through: OverFields);
        guide.arrowCrops = Pointer("arrowCrops", DragSeeds, () => FirstOpenCrop(), through: OverFields);
        guide.arrowFactory = Pointer("arrowFactory", DragRecipe, () => FirstRecipe(), () => Popup<UIFactory>(RoutedPopup.Factory)?.dropArea);
        guide.arrowFactorySpeedUp = Pointer("arrowFactorySpeedUp", SkipFree, () => Popup<UIFactory>(RoutedPopup.Factory)?.productMaking?.btnGem);
        guide.arrowFactoryHarvest = Pointer("arrowFactoryHarvest", Collect, () => FirstFinished());
        guide.arrowFactoryClose = Pointer("arrowFactoryClose", CloseMill, () => Popup<UIFactory>(RoutedPopup.Factory)?.btnClose);
        guide.arrowLevelUp = Pointer("arrowLevelUp", TakeLevel,
            () => Popup<UiLevelUp>(RoutedPopup.LevelUp) is { IsOpen: true, Taken: false } up ? up.btnOk : null);
        guide.arrowLevelUp.GetComponent<TutorialHand>()!.overAll = true;
        guide.arrowLevelUp.SetActive(true);
        guide.arrowClickOrder = Pointer("arrowClickOrder", ChooseOrder, () => GuideOrderCard());
        guide.arrowClickSendOrder = Pointer("arrowClickSendOrder", SendOrder, () => Popup<UIOrder>(RoutedPopup.Order)?.btnSend);
        var shopButton = hud.transform.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.gameObject.name == "BtnShop");
        guide.arrowShop = Pointer("arrowShop", OpenShop, () => shopButton);
        guide.arrowClickTabFarm = Pointer("arrowClickTabFarm", FarmTab, () => FarmTabButton());
        guide.arrowClickBuyCage = Pointer("arrowClickBuyCage", BuyCoop, () => CoopCard());
        guide.handDragFood = Pointer("handDragFood", DragFeed, () => Popup<UICage>(RoutedPopup.Cage)?.iconFood, through: HungryAnimal);
        guide.arrowCloseCage = Pointer("arrowCloseCage", CloseCoop, () => Popup<UICage>(RoutedPopup.Cage)?.btnClose);

        // The bubble first, so the hand is drawn over its edge.
        var bubble = At(root, "Bubble", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(520, 150));
        Image(bubble, "tooltip");
        guide.txtBubble = Label(Rect(bubble, "Text", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(-48, -36)),
            "", 40, Ink);
        guide.bubble = bubble;
        bubble.gameObject.SetActive(false);

        // The fingertip of the picture is its top edge a little left of centre: that point goes on the target.
        var hand = Rect(root, "Hand", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.42f, 0.96f), Vector2.zero, new Vector2(150, 150));
        var img = Image(hand, "icon_hand");
        img.preserveAspect = true;
        guide.hand = hand;
        hand.gameObject.SetActive(false);
        return guide;
    }

    /// <summary>A pointer a farm object carries, off until its owner shows it, at <paramref name="local"/> on the object.</summary>
    public static GameObject Hand(Transform parent, Vector3 local, string text = "", Func<string>? textOf = null)
    {
        var go = new GameObject("HandTutorial", parent);
        go.transform.localPosition = local;
        var h = go.AddComponent<TutorialHand>();
        h.text = text;
        h.textOf = textOf;
        go.SetActive(false);
        return go;
    }

    /// <summary>Finds a thing once and keeps it while it lives: the pointers are asked every frame.</summary>
    private static Func<Component?> Cached(Func<Component?> find)
    {
        Component? kept = null;
        return () =>
        {
            if (kept is { destroyed: false }) return kept;
            return kept = find();
        };
    }

    private static T? GameObjectsOf<T>(Func<T, bool> where) where T : Component =>
        global::Farm.Game.World.Grid.GridBuildingSystem.instance?.GetComponentsInChildren<T>().FirstOrDefault(where);

    private static Component? FirstOpenCrop()
    {
        if (PopupRouter.Get(RoutedPopup.Crop) is not UICrop crop) return null;
        foreach (var c in crop.cells) if (c.gameObject.ActiveSelf && c.Unlocked) return c.icon ?? (Component)c;
        return null;
    }

    private static Component? FirstRecipe()
    {
        if (PopupRouter.Get(RoutedPopup.Factory) is not UIFactory f) return null;
        foreach (var r in f.recipeIcons) if (r.gameObject.ActiveSelf && r.Unlocked) return r.icon ?? (Component)r;
        return null;
    }

    private static Component? FirstFinished()
    {
        if (PopupRouter.Get(RoutedPopup.Factory) is not UIFactory f) return null;
        foreach (var c in f.itemComplites) if (c.gameObject.ActiveSelf) return c.button ?? (Component)c;
        return null;
    }

    // The pointers ask every frame: plain loops, with nothing for the collector.
    private static Component? FarmTabButton()
    {
        if (PopupRouter.Get(RoutedPopup.TabShop) is not UITabShop tabs) return null;
        foreach (var t in tabs.itemTabShops) if (t.tabShop == TypeTabShop.Farmings) return t;
        return null;
    }

    private static Component? CoopCard()
    {
        if (PopupRouter.Get(RoutedPopup.Shop) is not UIShop shop) return null;
        foreach (var c in shop.cards) if (c.gameObject.ActiveSelf && c.data?.id == TutorialGate.PenItemId) return c;
        return null;
    }

    private static Component? GuideOrderCard()
    {
        if (PopupRouter.Get(RoutedPopup.Order) is not UIOrder o) return null;
        foreach (var c in o.cards) if (c.gameObject.ActiveSelf && c.orderNeed?.index == UIOrder.GuideOrderIndex) return c;
        return null;
    }

    /// <summary>The <paramref name="n"/>-th hungry animal shown in the pen's popup, the feed's sweep crosses them all.</summary>
    private static Component? HungryAnimal(int n)
    {
        if (PopupRouter.Get(RoutedPopup.Cage) is not UICage cage) return null;
        foreach (var a in cage.animalUIs)
            if (a.gameObject.ActiveSelf && a.isHungry && n-- == 0) return a;
        return null;
    }
}
