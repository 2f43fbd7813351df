/*
 * Builds the factory popup and wires it to a UIFactory. Build lays out the recipe row, the queue
 * and the finished strip from top to bottom, using Making for the product at work, Slot for each
 * waiting place and Card for the recipe details. Queue places, finished cells and ingredient lines
 * are made once in fixed numbers and start hidden or inside a hidden parent, while recipe cells
 * are made on demand through the itemProduct delegate. Queue places and finished cells get a
 * reference back to the popup, so they can report to it.
 */
using Farm.Engine;
using Farm.Game.Production.Factories;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes;

/// <summary>
/// The factory popup: the recipes along the top, the product at work and the queue across the middle (the
/// place a recipe is dragged to), the finished products to collect along the bottom.
/// </summary>
public static class FactoryPopupLayout
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Left = new(0, 0.5f);

    /// <summary>Queue places: the one at work and five waiting (a factory owns at most five with the one at work).</summary>
    public const int Slots = 5;
    /// <summary>
    /// Number of collect cells, and so the length of itemComplites; more finished products than
    /// this have no cell of their own.
    /// </summary>
    public const int Finished = 7;

    public static UIFactory Build(RectTransform container)
    {
        var (panel, anim, close) = BaseScene.Popup(container, "UIFactory", new Vector2(1500, 900), "Factory");
        var root = panel.parent!;
        var ui = root.gameObject.AddComponent<UIFactory>();
        ui.uIAnimation = anim;
        ui.btnClose = close;
        // Unlike the close button, the title may be missing: the chain then leaves txtNamePopup
        // null instead of throwing.
        ui.txtNamePopup = panel.Find("Header")?.Find("Title")?.gameObject.GetComponent<Text>();

        // Recipes.
        var recipes = At(panel, "Recipes", Top, new Vector2(0, -92), new Vector2(1300, 176));
        var row = recipes.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 22;
        row.childAlignment = TextAnchor.MiddleCenter;
        // The group only places the cells and leaves their own 160 by 160 size alone. With a
        // spacing of 22, seven cells take 7 * 160 + 6 * 22 = 1252 of the 1300; an eighth would
        // overflow.
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        ui.contenProduct = recipes;
        // A template as a function: each call makes a fresh cell under the given parent. The
        // position passed to At does not matter inside the recipe row, where the layout group sets
        // it.
        ui.itemProduct = parent =>
        {
            var cell = At(parent, "ItemProductFactory", Centre, Vector2.zero, new Vector2(160, 160));
            Image(cell, "slot", raycast: true);
            var item = cell.gameObject.AddComponent<ItemProductFactory>();
            item.icon = Icon(cell, "Icon", "icon_package", Centre, new Vector2(0, 6), 124);
            // Lets the pointer through to the cell, which carries the ItemProductFactory
            // component.
            item.icon.raycastTarget = false;
            var pill = At(cell, "Lock", Bottom, new Vector2(0, -6), new Vector2(120, 50));
            Image(pill, "badge_pill");
            Icon(pill, "IconLock", "icon_lock", Left, new Vector2(22, 2), 38);
            item.txtLevel = Label(Rect(pill, "Level", Vector2.zero, Vector2.one, Centre, new Vector2(18, 2), new Vector2(-44, -8)), "", 30, Color.white, title: true, outline: true);
            // The pill holds both the padlock and the level text, so one switch shows or hides the
            // two together.
            item.objLock = pill.gameObject;
            return item;
        };
        Label(panel, "Hint", "Drag a product into the queue", 30, Top, new Vector2(0, -272), new Vector2(900, 40));

        // The queue: the product at work, then the waiting slots; a recipe let go anywhere over it is ordered.
        var queue = At(panel, "Queue", Top, new Vector2(0, -318), new Vector2(1420, 290));
        Image(queue, "panel_inner");
        // The whole strip is the target, so a drop between two slots still counts.
        ui.dropArea = queue;
        ui.productMaking = Making(queue);
        var slots = new List<ItemMake>();
        // The centres run 5, 160, 315, 470, 625. At 150 wide the last ends at 700, inside the
        // strip's half width of 710, and the first starts at -70, to the right of the product at
        // work.
        for (int i = 0; i < Slots; i++)
            slots.Add(Slot(queue, ui, new Vector2(5 + i * 155, 0)));
        ui.itemMakes = slots.ToArray();

        // Finished products.
        var done = At(panel, "Finished", Bottom, new Vector2(0, 36), new Vector2(1420, 236));
        Image(done, "panel_inner");
        Label(done, "Caption", "Finished", 32, new Vector2(0, 1), new Vector2(24, -12), new Vector2(170, 40));
        var items = new List<ItemComplite>();
        for (int i = 0; i < Finished; i++)
        {
            // Steps of 170 with cells 150 wide leave gaps of 20; the seventh sits at an offset of
            // 24 + 6 * 170 = 1044.
            var cell = At(done, "ItemComplite" + i, Left, new Vector2(24 + i * 170, -22), new Vector2(150, 150));
            var back = Image(cell, "slot", raycast: true);
            var item = cell.gameObject.AddComponent<ItemComplite>();
            item.icon = Icon(cell, "Icon", "icon_package", Centre, new Vector2(0, 4), 118);
            item.button = cell.gameObject.AddComponent<Button>();
            item.button.targetGraphic = back;
            item.popup = ui;
            // Cells start hidden while the "None" label below starts visible, so a new popup reads
            // as having nothing to collect.
            cell.gameObject.SetActive(false);
            items.Add(item);
        }
        ui.itemComplites = items.ToArray();
        var none = Label(done, "None", "Finished products wait here", 32, Centre, new Vector2(0, -20), new Vector2(900, 60));
        none.color = new Color(Ink.r, Ink.g, Ink.b, 0.6f);
        ui.objNoComplite = none.gameObject;

        ui.infoProduct = Card(panel);
        // Attached to the root after the panel, so it is drawn over the recipes, the queue and the
        // card; with raycasts off it does not block what it is dragged across.
        var ghost = Icon(root, "DragGhost", "icon_package", Centre, Vector2.zero, 140);
        ghost.raycastTarget = false;
        ghost.gameObject.SetActive(false);
        ui.dragGhost = ghost;
        return ui;
    }

    /// <summary>
    /// Builds the large place for the product at work, with its progress bar, its two buttons and
    /// the text for an idle factory. All of them share one rectangle, so ProductMaking has to
    /// choose which are visible.
    /// </summary>
    private static ProductMaking Making(RectTransform queue)
    {
        var rt = At(queue, "ProductMaking", Left, new Vector2(20, 0), new Vector2(600, 260));
        Image(rt, "slot_selected");
        var making = rt.gameObject.AddComponent<ProductMaking>();
        making.imgIcon = Icon(rt, "Icon", "icon_package", Left, new Vector2(30, 6), 160);
        making.txtName = Label(rt, "Name", "", 38, Top, new Vector2(110, -34), new Vector2(340, 52), Ink, title: true);
        making.imgFill = Bar(rt, "Bar", "bar_fill_green", Centre, new Vector2(110, 22), new Vector2(330, 50), out var track);
        // The time is a child of the track and not of the fill, so it stays centred over the whole
        // bar at any progress.
        making.txtTime = Label(Fill(track, "Text"), "", 28, Color.white, title: true, outline: true);
        var gem = Button(rt, "BtnGem", "btn_green", "", Bottom, new Vector2(30, 26), new Vector2(170, 80));
        ((RectTransform)gem.transform).pivot = new Vector2(0.5f, 0);
        Icon(gem.transform, "Icon", "icon_diamond", Left, new Vector2(40, 3), 50);
        making.txtDiamond = Label(Rect(gem.transform, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(24, 4), new Vector2(-74, -20)), "", 36, Color.white, title: true, outline: true);
        making.btnGem = gem;
        // Button and object are both stored: one to listen for clicks, the other to show or hide
        // it.
        making.objBtnGem = gem.gameObject;
        var ad = Button(rt, "BtnAds", "btn_purple", "", Bottom, new Vector2(200, 26), new Vector2(150, 80));
        ((RectTransform)ad.transform).pivot = new Vector2(0.5f, 0);
        Icon(ad.transform, "Icon", "icon_video", Centre, new Vector2(0, 3), 56);
        making.btnAd = ad;
        making.objBtnAd = ad.gameObject;
        var empty = Label(rt, "Empty", "Nothing in the making", 34, Centre, Vector2.zero, new Vector2(520, 60));
        empty.color = new Color(Ink.r, Ink.g, Ink.b, 0.6f);
        making.objEmpty = empty.gameObject;
        // Must stay last, since it runs on the component right away and the fields it may touch
        // are set only above.
        making.LoadDefault(null);
        return making;
    }

    /// <summary>
    /// Builds one waiting place in three layers: the owned backing, the product icon and, on top,
    /// the offer to buy the place. The whole place starts hidden.
    /// </summary>
    private static ItemMake Slot(RectTransform queue, UIFactory ui, Vector2 pos)
    {
        var rt = At(queue, "ItemMake", Centre, pos, new Vector2(150, 150));
        var slot = rt.gameObject.AddComponent<ItemMake>();
        slot.popup = ui;
        var owned = Fill(rt, "Owned");
        Image(owned, "slot");
        // Only the backing: the icon is its sibling, so switching objActive off leaves the icon as
        // it is.
        slot.objActive = owned.gameObject;
        slot.iconProduct = Icon(rt, "Icon", "icon_package", Centre, new Vector2(0, 4), 120);
        var offer = Fill(rt, "Offer");
        Image(offer, "slot_locked", raycast: true);
        Icon(offer, "Lock", "icon_lock", Centre, new Vector2(0, 24), 70);
        var buy = offer.gameObject.AddComponent<Button>();
        // Relies on the Image call above having already added the component; moved before it, the
        // lookup would find nothing to tint.
        buy.targetGraphic = offer.gameObject.GetComponent<Image>();
        var price = At(offer, "Price", Bottom, new Vector2(0, 12), new Vector2(130, 50));
        Image(price, "badge_pill");
        Icon(price, "Icon", "icon_diamond", Left, new Vector2(24, 2), 36);
        slot.txtDiamond = Label(Rect(price, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(16, 2), new Vector2(-44, -8)), "", 30, Color.white, title: true, outline: true);
        // The button sits on the offer's own object, and no other field refers to the offer, so
        // btnUnlock.gameObject is the way to show or hide it.
        slot.btnUnlock = buy;
        rt.gameObject.SetActive(false);
        return slot;
    }

    private static InfoProduct Card(RectTransform panel)
    {
        var rt = At(panel, "InfoProduct", Centre, Vector2.zero, new Vector2(440, 400));
        // With the pivot at the middle of the bottom edge, the card's position names the point it
        // stands on, and it extends upward from there.
        rt.pivot = new Vector2(0.5f, 0);
        Image(Rect(rt, "Shadow", Vector2.zero, Vector2.one, Centre, new Vector2(0, -10), new Vector2(40, 40)), "shadow_soft", new Color(0, 0, 0, 0.45f));
        Image(rt, "panel_blue", raycast: true);
        var card = rt.gameObject.AddComponent<InfoProduct>();
        // rect and tfBgr are the same transform, so a change of size or position made through one
        // shows in the other.
        card.rect = rt;
        card.tfBgr = rt;
        card.widthChild = new float[] { 440, 440, 440, 480 };
        card.txtName = Label(rt, "Name", "", 40, Top, new Vector2(0, -40), new Vector2(400, 54), Color.white, title: true, outline: true);
        card.txtTime = Label(rt, "Time", "", 32, Top, new Vector2(30, -96), new Vector2(300, 44), Color.white, outline: true);
        Icon(rt, "Clock", "icon_clock", Top, new Vector2(-130, -96), 46);
        card.txtCount = Label(rt, "Stock", "", 30, Top, new Vector2(0, -146), new Vector2(400, 44), Color.white, outline: true);
        var lines = new List<ItemNeedFt>();
        // Three ingredient lines are always made, centred at -135, 0 and 135; at 125 wide they
        // leave gaps of 10. A recipe with fewer ingredients needs the spare lines hidden by
        // InfoProduct, and a fourth ingredient would have no line.
        for (int i = 0; i < 3; i++)
        {
            var cell = At(rt, "ItemNeedFt" + i, Bottom, new Vector2(-135 + i * 135, 40), new Vector2(125, 170));
            Image(cell, "slot");
            var line = cell.gameObject.AddComponent<ItemNeedFt>();
            line.icon = Icon(cell, "Icon", "icon_package", Top, new Vector2(0, -58), 90);
            line.txtCount = Label(cell, "Count", "", 32, Bottom, new Vector2(0, 26), new Vector2(120, 44), title: true);
            lines.Add(line);
        }
        card.lines = lines.ToArray();
        rt.gameObject.SetActive(false);
        return card;
    }
}
