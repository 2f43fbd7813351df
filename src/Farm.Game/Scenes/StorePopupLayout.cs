/*
 * Builds the barn's stock popup with its selling panel, the upgrade popup, and the parts the barn
 * itself carries on the farm. BuildStore, BuildUpgrade and Barn are called separately and share no
 * state beyond the constants here; BuildSellPanel is a step of BuildStore. Each creates the
 * objects, adds the component that runs them and stores the pieces in its fields, while real
 * counts and prices are left to those components. BuildStore also leaves a function on UIStore
 * that makes one goods cell on request.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Production.Storage;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes;

/// <summary>The barn's popups on the main canvas (stock and selling, the upgrade) and its counter over the barn.</summary>
public static class StorePopupLayout
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Left = new(0, 0.5f), TopLeft = new(0, 1);

    /// <summary>
    /// Listed from top to bottom as they stand on screen. Captions and enum names do not line up:
    /// TabName.Material is shown as Tools and TabName.Building as Material, so go by the enum when
    /// changing what a tab holds.
    /// </summary>
    private static readonly (TabName tab, string icon, string caption)[] Tabs =
    {
        (TabName.All, "icon_barn", "All"),
        (TabName.Crops, "Wheat", "Crops"),
        (TabName.Factory, "Bread", "Goods"),
        (TabName.Material, "Shovel", "Tools"),
        (TabName.Building, "Hammer", "Material"),
    };

    public static UIStore BuildStore(RectTransform container)
    {
        var (panel, anim, close) = BaseScene.Popup(container, "UIStore", new Vector2(1380, 860), "Barn");
        // The component goes on the popup's root, the panel's parent, and not on the panel itself.
        var store = panel.parent!.gameObject.AddComponent<UIStore>();
        store.uIAnimation = anim;
        store.btnClose = close;

        // The fill bar across the top: what the barn holds over what it can hold.
        var fillRow = At(panel, "Fill", Top, new Vector2(-40, -140), new Vector2(760, 80));
        Icon(fillRow, "Icon", "icon_barn", Left, new Vector2(0, 0), 86);
        // Returns the moving fill and hands out the track behind it. The count is laid on the
        // track, so its place does not depend on how full the barn is.
        store.fill = Bar(fillRow, "Bar", "bar_fill_yellow", Left, new Vector2(100, 0), new Vector2(640, 54), out var track);
        store.txtCount = Label(Fill(track, "Text"), "0/0", 32, Color.white, title: true, outline: true);
        store.btnUpgrade = Button(panel, "BtnUpgrade", "btn_green", "Upgrade", Top, new Vector2(500, -140), new Vector2(290, 92), 40);
        Icon(store.btnUpgrade.transform, "Icon", "icon_arrow_up", Left, new Vector2(36, 4), 50);
        // Same place and size as the upgrade button, which it stands in for when there is no
        // further level. Neither is hidden here, so whichever code shows one must hide the other.
        var max = At(panel, "MaxLevel", Top, new Vector2(500, -140), new Vector2(290, 92));
        Image(max, "badge_pill");
        Label(Fill(max, "Text", 8), "Max level", 34, Color.white, title: true, outline: true);
        store.objMaxLevel = max.gameObject;

        // Tabs down the left side.
        float y = -220;
        foreach (var (tab, icon, caption) in Tabs)
        {
            var rt = At(panel, "Tab" + tab, TopLeft, new Vector2(44, y), new Vector2(240, 100));
            var off = Image(Fill(rt, "Off"), "tab_off", raycast: true);
            var on = Image(Fill(rt, "On"), "tab_on");
            Icon(rt, "Icon", icon, Left, new Vector2(44, 2), 64);
            Label(Rect(rt, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(30, 2), new Vector2(-90, -20)), caption, 30, Color.white, title: true, outline: true);
            var t = rt.gameObject.AddComponent<ItemTabStore>();
            t.tabName = tab;
            t.objSelect = on.gameObject;
            t.objNonSelect = off.gameObject;
            t.button = rt.gameObject.AddComponent<Button>();
            // The off picture is the one that takes the pointer, so it serves as the button's
            // graphic; the on picture is laid over it.
            t.button.targetGraphic = off;
            // Each tab is 100 high, so a step of 112 leaves 12 between them. The five tabs stand
            // at -220, -332, -444, -556 and -668; a sixth would be at -780, close to the bottom of
            // the 860-high panel.
            y -= 112;
        }

        // The goods, in a scrolling grid.
        var well = Rect(panel, "Goods", Vector2.zero, Vector2.one, Centre, new Vector2(150, -75), new Vector2(-380, -290));
        Image(well, "panel_inner", raycast: true);
        var viewport = Fill(well, "Viewport", 14);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Rect(viewport, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.zero, new Vector2(0, 0));
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // Six columns take 6 * 150 + 5 * 14 = 970 of the 1000-wide well, so a wider cell or a
        // seventh column would not fit. The size must match the one in the itemStore function
        // below.
        grid.cellSize = new Vector2(150, 160);
        grid.spacing = new Vector2(14, 14);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 6;
        grid.childAlignment = TextAnchor.UpperCenter;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        // The content's height comes from its rows, for example 3 * 160 + 2 * 14 = 508 for three.
        // That height is what the scroll moves over.
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = well.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        store.content = content;
        // UIStore calls this for each cell it needs and gives the parent. A cell comes back with a
        // placeholder icon and an empty count, so the caller has to fill both.
        store.itemStore = parent =>
        {
            var cell = At(parent, "ItemStore", Centre, Vector2.zero, new Vector2(150, 160));
            var back = Image(cell, "slot", raycast: true);
            var item = cell.gameObject.AddComponent<ItemStore>();
            item.icon = Icon(cell, "Icon", "icon_package", Centre, new Vector2(0, 14), 110);
            item.txtCount = Label(cell, "Count", "", 40, Bottom, new Vector2(0, 24), new Vector2(140, 50), Color.white, title: true, outline: true);
            item.button = cell.gameObject.AddComponent<Button>();
            item.button.targetGraphic = back;
            return item;
        };
        // A child of the well and not of the content, so the grid does not lay it out as a cell
        // and it does not scroll away.
        var empty = At(well, "NoProduct", Centre, Vector2.zero, new Vector2(700, 200));
        Icon(empty, "Icon", "icon_package", Top, new Vector2(0, -50), 100);
        Label(empty, "Text", "Nothing here yet", 40, Bottom, new Vector2(0, 40), new Vector2(680, 60));
        store.objNoProduct = empty.gameObject;

        // Built last, so the selling panel is drawn over the goods and the tabs.
        store.uIInfo = BuildSellPanel(panel);
        return store;
    }

    private static UIInfoStore BuildSellPanel(RectTransform panel)
    {
        var rt = At(panel, "UIInfoStore", Centre, new Vector2(300, -70), new Vector2(420, 470));
        Image(Rect(rt, "Shadow", Vector2.zero, Vector2.one, Centre, new Vector2(0, -10), new Vector2(40, 40)), "shadow_soft", new Color(0, 0, 0, 0.45f));
        Image(rt, "panel_blue", raycast: true);
        var info = rt.gameObject.AddComponent<UIInfoStore>();
        info.rect = rt;
        info.txtName = Label(rt, "Name", "", 40, Top, new Vector2(0, -44), new Vector2(360, 56), Color.white, title: true, outline: true);
        info.icon = Icon(rt, "Icon", "icon_package", Top, new Vector2(0, -140), 120);
        // Despite its name, btnDelete is the minus button: it and btnAdd stand 140 to either side
        // of the count that shows how many to sell.
        info.btnDelete = RoundButton(rt, "BtnMinus", "red", "icon_minus", Centre, new Vector2(-140, -40), 84);
        info.btnAdd = RoundButton(rt, "BtnPlus", "green", "icon_plus", Centre, new Vector2(140, -40), 84);
        var count = At(rt, "Count", Centre, new Vector2(0, -40), new Vector2(160, 76));
        Image(count, "panel_inner");
        info.txtCount = Label(Fill(count, "Text"), "0", 44, Ink, title: true);
        // Made without a caption, as the coin and the price below take its place. The pivot is
        // then set to the bottom middle, so that 36 is the distance from the panel's lower edge to
        // the button's.
        info.btnSell = Button(rt, "BtnSell", "btn_yellow", "", Bottom, new Vector2(0, 36), new Vector2(300, 100));
        ((RectTransform)info.btnSell.transform).pivot = new Vector2(0.5f, 0);
        Icon(info.btnSell.transform, "Icon", "icon_coin", Left, new Vector2(48, 4), 60);
        // Made 110 narrower than the button and moved 30 to the right: 85 stays free on the left
        // for the coin and 25 on the right.
        info.txtCoin = Label(Rect(info.btnSell.transform, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(30, 4), new Vector2(-110, -24)), "0", 42, Color.white, title: true, outline: true);
        // This button belongs to the selling panel; the stock popup has its own in
        // UIStore.btnClose.
        info.btnClose = Button(rt, "BtnClose", "btn_close", "", new Vector2(1, 1), new Vector2(10, 10), new Vector2(70, 76));
        // Hidden at first, so the popup opens on the goods alone.
        rt.gameObject.SetActive(false);
        return info;
    }

    /// <summary>
    /// Lays out the upgrade popup from top to bottom: the present capacity with the gain beside it,
    /// three material cells and the button. The figures written here only hold the place until
    /// UIUpgrade sets them.
    /// </summary>
    public static UIUpgrade BuildUpgrade(RectTransform container)
    {
        var (panel, anim, close) = BaseScene.Popup(container, "UIUpgrade", new Vector2(1100, 720), "Upgrade the barn");
        var up = panel.parent!.gameObject.AddComponent<UIUpgrade>();
        up.uIAnimation = anim;
        up.btnClose = close;
        var capacity = At(panel, "Capacity", Top, new Vector2(0, -150), new Vector2(700, 110));
        Image(capacity, "panel_inner");
        Icon(capacity, "Icon", "icon_barn", Left, new Vector2(70, 0), 90);
        Label(capacity, "Caption", "Capacity", 36, Left, new Vector2(250, 18), new Vector2(260, 50));
        up.txtCapacity = Label(capacity, "Now", "0", 44, Left, new Vector2(250, -24), new Vector2(260, 50), Ink, title: true);
        up.txtCapacityNew = Label(capacity, "New", "+0", 52, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(200, 70), Color.Hex("#3C9E33"), title: true);
        Label(panel, "Need", "Materials needed", 36, Top, new Vector2(0, -250), new Vector2(700, 50));
        var lines = new List<ItemNeedUpgrade>();
        for (int i = 0; i < 3; i++)
        {
            // Cells of 200 stand at -230, 0 and 230, which leaves 30 between them.
            var cell = At(panel, "Need" + i, Centre, new Vector2(-230 + i * 230, -40), new Vector2(200, 210));
            Image(cell, "slot");
            var line = cell.gameObject.AddComponent<ItemNeedUpgrade>();
            line.icon = Icon(cell, "Icon", "icon_package", Centre, new Vector2(0, 20), 120);
            line.txtCount = Label(cell, "Count", "", 38, Bottom, new Vector2(0, 30), new Vector2(180, 50), title: true);
            // Each cell carries its own tick, left on here, so UIUpgrade has to set it for every
            // material.
            line.tick = Icon(cell, "Tick", "icon_tick", new Vector2(1, 1), new Vector2(-20, -20), 60).gameObject;
            lines.Add(line);
        }
        // The array has exactly three entries, from left to right, so an upgrade that asks for a
        // fourth material would have no cell to show it in.
        up.itemNeedUpgrades = lines.ToArray();
        // The pivot is moved to the bottom middle next, so the button's lower edge stands 50 above
        // the panel's.
        up.btnUpgrade = Button(panel, "BtnUpgrade", "btn_green", "Upgrade", Bottom, new Vector2(0, 50), new Vector2(340, 116), 46);
        ((RectTransform)up.btnUpgrade.transform).pivot = new Vector2(0.5f, 0);
        return up;
    }

    /// <summary>The barn on the farm: its counter while goods fly in, and its bounce when upgraded.</summary>
    public static void Barn(GameObject barn)
    {
        // Found by name, so the barn needs its Body child before this method is called.
        var body = barn.transform.Find("Body");
        barn.AddComponent<BranHanlde>().body = body;
        // Made as a UI object so that its transform is a RectTransform, which the cast below
        // relies on.
        var go = new GameObject("UIAnimAddStore", barn.transform, isUi: true);
        // A world canvas from the start: a screen canvas would take the window's size and place first.
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(300, 110);
        // Brings canvas units down to the farm's scale: 300 by 110 becomes 3 by 1.1 world units,
        // about the width of the barn's footprint.
        rt.localScale = new Vector3(0.01f, 0.01f, 1);
        rt.localPosition = BarnCounterOffset;
        var bubble = Fill(rt, "Body");
        Image(bubble, "hud_counter");
        Icon(bubble, "Icon", "icon_barn", Left, new Vector2(10, 0), 96);
        // Added while the object is still off, so the counter has its body and its text before it
        // wakes.
        var counter = go.AddComponent<UIAnimAddStore>();
        counter.body = bubble;
        counter.txtCountStore = Label(Rect(bubble, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(40, 2), new Vector2(-110, -20)), "", 44, Color.white, title: true, outline: true);
        // The last step: the render mode, size, scale and place are all set by now.
        go.SetActive(true);
    }

    /// <summary>On the barn's front, where the flying goods go in (its footprint is three cells a side).</summary>
    public static readonly Vector3 BarnCounterOffset = new(0, 1.5f, 0);
}
