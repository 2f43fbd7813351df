/*
 * Builds the shop's two popups in code, the tab picker and the item list, and answers two shop
 * questions for other classes. BuildTabShop and BuildShop each take a container, switch the
 * popup's root off, add its component, fill the component's fields and switch the root on again.
 * Both read the Tabs table, so the picker and the list's header icons share one order. BuildShop
 * leaves Card with UIShop as the way to make a card, while Install hands HudQueries and ShopRules
 * functions that read the shop data only when they are called.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.UI.Hud;
using Farm.Game.World.Shop;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes;

/// <summary>The shop on the main canvas: the tab picker, the item list with its decoration sub-tabs, and the cards.</summary>
public static class ShopPopupLayout
{
    /// <summary>
    /// Anchor points as fractions of the parent: x runs from left to right and y from bottom to
    /// top, so (0, 1) is the top left corner.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Left = new(0, 0.5f), Right = new(1, 0.5f),
        TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = new(0, 0);

    /// <summary>
    /// The order decides both the cell a tab takes in the picker, three to a row, and the place of
    /// its icon in UIShop.spTabShop. Decorations is at index 4, so it lands in column 1 of row 1
    /// and its sprite is spTabShop[4].
    /// </summary>
    public static readonly (TypeTabShop tab, string icon)[] Tabs =
    {
        (TypeTabShop.Houses, "icon_tab_house"),
        (TypeTabShop.ComBuildings, "icon_tab_community"),
        (TypeTabShop.Factories, "icon_tab_factory"),
        (TypeTabShop.Farmings, "icon_tab_farm"),
        (TypeTabShop.Decorations, "icon_tab_decor"),
        (TypeTabShop.Special, "icon_tab_special"),
    };

    /// <summary>The HUD's shop badge lights while any tab has an item the player has not seen.</summary>
    public static void Install()
    {
        // The asset is read again at each call, so this can be installed before the data is
        // loaded; until then the answer is false. It goes through the values of the enum, not the
        // Tabs table, and stops at the first tab with something new.
        HudQueries.HasNewShopItems = () => DataManager.ShopAsset is { } shop && Enum.GetValues<TypeTabShop>().Any(shop.CheckNewShop);
        ShopRules.Makes = MakesOf;
    }

    /// <summary>A pen card makes its animals' product; a factory card the recipes of its catalogue entry.</summary>
    private static IReadOnlyList<string> MakesOf(ShopData item)
    {
        // A missing id counts as an empty one. Other kinds, a pen without a design and a factory
        // without a loaded catalogue all leave the switch and end at the empty list below.
        switch (ObjectKinds.Of(item.id ?? ""))
        {
            case ObjectKind.Pen:
                if (!Farm.PenLayout.Designs.TryGetValue(item.id ?? "", out var pen)) break;
                var product = DataManager.ProductAsset?.GetProductByName(pen.product);
                // The product's own name wins. The language entry for the design's product key
                // steps in when the product asset is not loaded, the product is not found or its
                // name is null.
                return new[] { product?.GetName ?? LanguegesAsset.GetName(pen.product) };
            case ObjectKind.Factory:
                if (global::Farm.Game.Production.Factories.FactoryAsset.Instance is not { } factories) break;
                // Factories are looked up by the item's name, while pens are looked up by its id,
                // so renaming a factory item changes what its card lists. ToList runs the query
                // now and gives the caller a finished list.
                return factories.GetAllProductFactory(item.name).Select(p => p.GetName).ToList();
        }
        // Callers get an empty list rather than null, so they can loop over the result without a
        // check.
        return Array.Empty<string>();
    }

    public static UITabShop BuildTabShop(RectTransform container)
    {
        var (panel, anim, close) = BaseScene.Popup(container, "UITabShop", new Vector2(1320, 760), "Shop");
        var go = panel.parent!.gameObject;
        // Off while the popup is put together, so that UITabShop does not wake before its buttons
        // and tabs are set.
        go.SetActive(false);
        var popup = go.AddComponent<UITabShop>();
        popup.uIAnimation = anim;
        popup.backButton = close;
        for (int i = 0; i < Tabs.Length; i++)
        {
            var (tab, icon) = Tabs[i];
            // Three columns 400 apart and rows 300 apart. Index 5 gives column 2 and row 1, so its
            // centre is at (400, -170). Tiles of 360 by 270 leave gaps of 40 and 30; a seventh tab
            // would start a third row at y -470, outside the 760-high panel.
            int col = i % 3, row = i / 3;
            var rt = At(panel, "Tab" + tab, Centre, new Vector2(-400 + col * 400, 130 - row * 300), new Vector2(360, 270));
            // The slot picture takes the pointer for the whole tile and is also the button's
            // target graphic below.
            var back = Image(rt, "slot", raycast: true);
            Icon(rt, "Icon", icon, Centre, new Vector2(0, 30), 160);
            Label(rt, "Name", ShopRules.TabCaption(tab), 36, Bottom, new Vector2(0, 34), new Vector2(330, 56), Color.white, title: true, outline: true);
            var item = rt.gameObject.AddComponent<ItemTabShop>();
            item.tabShop = tab;
            item.button = rt.gameObject.AddComponent<Button>();
            item.button.targetGraphic = back;
            item.objNew = Icon(rt, "New", "badge_new", TopRight, new Vector2(-20, -20), 90).gameObject;
            item.objNoti = Icon(rt, "Noti", "badge_red", TopLeft, new Vector2(20, -20), 50).gameObject;
            // Both badges start hidden, so a tile shows neither until something switches one on.
            item.objNew.SetActive(false);
            item.objNoti.SetActive(false);
            // The guide finds its farm tab by searching this list for the matching tabShop, so a
            // tile left out of it could not be pointed at.
            popup.itemTabShops.Add(item);
        }
        // Only now may the component wake, with its list of tabs complete.
        go.SetActive(true);
        return popup;
    }

    public static UIShop BuildShop(RectTransform container)
    {
        var (panel, anim, close) = BaseScene.Popup(container, "UIShop", new Vector2(1600, 880), "Shop");
        var go = panel.parent!.gameObject;
        // Off until the fields are filled, as in BuildTabShop; the matching switch is just before
        // the return.
        go.SetActive(false);
        var shop = go.AddComponent<UIShop>();
        shop.uIAnimation = anim;
        shop.backButton = close;
        // The popup's own title doubles as the tab's name, so no second label is made. It is found
        // by its path: renaming Header or Title in the popup's frame makes this line throw.
        shop.txtTab = panel.Find("Header/Title")!.GetComponent<Text>();
        // One sprite for each entry of Tabs, in the same order.
        shop.spTabShop = Tabs.Select(t => Sprite(t.icon)).ToArray();
        shop.iconTab = Icon(panel, "IconTab", "icon_tab_house", TopLeft, new Vector2(70, -40), 110);

        // The wallet, so the player sees what a card is measured against.
        shop.objCoin = Wallet(panel, "Coin", "icon_coin", new Vector2(-420, -64), out shop.txtCoin).gameObject;
        // The two counters are 280 apart and 250 wide, which leaves 30 between them.
        shop.objGem = Wallet(panel, "Gem", "icon_diamond", new Vector2(-140, -64), out shop.txtGem).gameObject;

        // Stretched over the panel, then made 80 narrower and 200 shorter and moved down 50. On
        // the 1600 by 880 panel that is 1520 by 680, with 150 free above for the header and wallet
        // and 50 below.
        var plain = Rect(panel, "BgrDefault", Vector2.zero, Vector2.one, Centre, new Vector2(0, -50), new Vector2(-80, -200));
        Image(plain, "panel_inner", raycast: true);
        shop.bgrShopDefault = plain.gameObject;
        (shop.scrollRect, shop.content) = CardList(plain);

        // Takes exactly the same frame as the plain list, so one can be swapped for the other
        // without anything else moving.
        var decor = Rect(panel, "BgrDecor", Vector2.zero, Vector2.one, Centre, new Vector2(0, -50), new Vector2(-80, -200));
        shop.bgrShopDecor = decor.gameObject;
        // The strip is 160 narrower than its parent, which leaves 80 at each end: room for a
        // 72-wide arrow button set in by 8.
        var strip = Rect(decor, "SubTabs", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.zero, new Vector2(-160, 90));
        var stripView = Fill(strip, "Viewport");
        stripView.gameObject.AddComponent<RectMask2D>();
        // Room for eight sub-tabs of 200 each. The width does not follow the enum, so a sub-tab
        // with the value 8 would begin at 1600, past the end, where clamped scrolling cannot bring
        // it into view.
        var stripContent = Rect(stripView, "Content", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.zero, new Vector2(8 * 200, 0));
        var tabs = strip.gameObject.AddComponent<ScrollRect>();
        tabs.content = stripContent;
        tabs.viewport = stripView;
        tabs.vertical = false;
        tabs.movementType = ScrollRect.MovementType.Clamped;
        shop.scrollRectTabDecor = tabs;
        foreach (var sub in Enum.GetValues<TypeTabShopDecor>())
        {
            // Placed by the enum's number and not by the turn of the loop: value 3 stands at x
            // 600. The numbers must therefore stay distinct and without gaps for an even strip.
            var rt = Rect(stripContent, "Sub" + sub, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2((int)sub * 200, 0), new Vector2(190, 80));
            var off = Image(Fill(rt, "Off"), "tab_off", raycast: true);
            // Made after the off picture, so it covers it when both are on; the text comes last
            // and stays readable over either.
            var on = Image(Fill(rt, "On"), "tab_on");
            var t = rt.gameObject.AddComponent<ItemTabShopDecor>();
            t.tabName = sub;
            t.objSelect = on.gameObject;
            t.objNonSelect = off.gameObject;
            t.txtName = Label(Fill(rt, "Text", 10), "", 30, Color.white, title: true, outline: true);
            t.button = rt.gameObject.AddComponent<Button>();
            t.button.targetGraphic = off;
        }
        // The pivot is moved to the button's own top left corner afterwards, so that the offset
        // (8, -6) measures from corner to corner. The next button mirrors this on the right.
        var prev = RoundButton(decor, "BtnPrev", "blue", "icon_arrow_left", TopLeft, new Vector2(8, -6), 72);
        ((RectTransform)prev.transform).pivot = new Vector2(0, 1);
        prev.onClick.AddListener(shop.btnPriClick);
        var next = RoundButton(decor, "BtnNext", "blue", "icon_arrow_right", TopRight, new Vector2(-8, -6), 72);
        ((RectTransform)next.transform).pivot = new Vector2(1, 1);
        next.onClick.AddListener(shop.btnNextClick);
        // Made 100 shorter and moved down 50, so the space comes off the top alone: the cards
        // begin 10 below the 90-high strip and still reach the bottom.
        var decorWell = Rect(decor, "Well", Vector2.zero, Vector2.one, Centre, new Vector2(0, -50), new Vector2(0, -100));
        Image(decorWell, "panel_inner", raycast: true);
        (shop.scrollRectDecor, shop.contentDercor) = CardList(decorWell);
        // The plain list is the one left showing; the two frames overlap, so only one should be on
        // at a time.
        decor.gameObject.SetActive(false);

        // Hands over the method itself, not a card: UIShop calls it with the parent each new card
        // should go under.
        shop.itemShop = Card;
        go.SetActive(true);
        return shop;
    }

    /// <summary>
    /// Makes one counter, placed from the panel's top right corner. The text is 80 narrower than
    /// the plate and moved 24 to the right, leaving 64 on the left for the icon and 16 on the
    /// right.
    /// </summary>
    private static RectTransform Wallet(RectTransform panel, string name, string icon, Vector2 pos, out Text? text)
    {
        var rt = At(panel, name, TopRight, pos, new Vector2(250, 70));
        Image(rt, "hud_counter");
        Icon(rt, "Icon", icon, Left, new Vector2(0, 0), 72);
        text = Label(Rect(rt, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(24, 2), new Vector2(-80, -14)), "0", 34, Color.white, title: true, outline: true);
        return rt;
    }

    /// <summary>
    /// Turns a well into a vertically scrolling grid. The caller puts the background picture on the
    /// well; this adds the clipping viewport, the content and the scroll, and returns the last two
    /// for the cards to be added and scrolled.
    /// </summary>
    private static (ScrollRect, RectTransform) CardList(RectTransform well)
    {
        var viewport = Fill(well, "Viewport", 14);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Rect(viewport, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.zero, Vector2.zero);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // Must match the size in Card, whose parts are placed for 330 by 420. Four columns take 4
        // * 330 + 3 * 18 = 1374 of the 1520-wide well; a fifth would need 1722.
        grid.cellSize = new Vector2(330, 420);
        grid.spacing = new Vector2(18, 18);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.childAlignment = TextAnchor.UpperCenter;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        // The content starts with no height and grows with its rows: two rows make 2 * 420 + 18 =
        // 858. Without this the scroll would have no length to move over.
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = well.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return (scroll, content);
    }

    /// <summary>One card: name over the picture, population and counter beside it, level and price below.</summary>
    private static ItemShop Card(Transform parent)
    {
        // Within the grid, the position and size given here are replaced by those of the cell.
        var rt = At(parent, "ItemShop", Centre, Vector2.zero, new Vector2(330, 420));
        var back = Image(rt, "slot", raycast: true);
        var card = rt.gameObject.AddComponent<ItemShop>();
        card.button = rt.gameObject.AddComponent<Button>();
        card.button.targetGraphic = back;
        card.txtName = Label(rt, "Name", "", 32, Top, new Vector2(0, -34), new Vector2(300, 48), title: true);
        card.icon = Icon(rt, "Icon", "icon_package", Centre, new Vector2(0, 16), 190);
        

        var people = At(rt, "People", TopLeft, new Vector2(14, -62), new Vector2(120, 48));
        Image(people, "panel_inner");
        Icon(people, "Icon", "icon_population", Left, new Vector2(4, 0), 44);
        card.txtPeople = Label(Rect(people, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(20, 0), new Vector2(-44, 0)), "", 28, title: true);
        card.objPeople = people.gameObject;
        card.objMaxPeople = Icon(people, "Max", "icon_arrow_up", Right, new Vector2(14, 10), 32).gameObject;

        card.txtBuild = Label(rt, "Build", "", 28, TopRight, new Vector2(-14, -62), new Vector2(100, 44), Ink, title: true);

        // The locked look lies over the picture; the level line tells what opens it.
        var locked = At(rt, "Lock", Centre, new Vector2(0, 16), new Vector2(300, 200));
        // Less than half opaque, so the picture under it can still be made out.
        Image(locked, "white", new Color(0.25f, 0.2f, 0.15f, 0.45f));
        Icon(locked, "Icon", "icon_lock", Centre, Vector2.zero, 110);
        card.objLock = locked.gameObject;
        // A child of the card and not of the lock, so hiding the lock does not hide the level line
        // with it.
        card.txtLevel = Label(rt, "Level", "", 28, Bottom, new Vector2(0, 108), new Vector2(300, 40), Color.Hex("#8A5A2B"), title: true);

        var price = At(rt, "Price", Bottom, new Vector2(0, 46), new Vector2(250, 72));
        Image(price, "btn_green");
        // The grey plate, coin, figures and free caption are children of this plate, so switching
        // it off hides them together.
        card.objUnlock = price.gameObject;
        // Greys the price out from under its figures when the coins do not reach it.
        card.objNoteEnoughtCoin = Image(Fill(price, "NotEnough"), "btn_grey").gameObject;
        card.icCoin = Icon(price, "IcCoin", "icon_coin", Left, new Vector2(30, 4), 54).gameObject;
        card.txtCoin = Label(Rect(price, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(26, 4), new Vector2(-80, -14)), "", 36, Color.white, title: true, outline: true);
        // Lies over the same plate as the coin figures and, like them, is left on here; the two
        // would overlap if both were shown with text.
        card.txtFree = Label(Fill(price, "Free", 8), "Free", 36, Color.white, title: true, outline: true);
        // Last, so it stands over everything else on the card.
        card.objNew = Icon(rt, "New", "badge_new", TopRight, new Vector2(12, 12), 76).gameObject;

        var need = At(rt, "Need", Centre, new Vector2(0, 16), new Vector2(230, 70));
        Image(need, "badge_red");
        Icon(need, "Icon", "icon_population", Left, new Vector2(6, 0), 50);
        card.txtNeedPeople = Label(Rect(need, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(24, 0), new Vector2(-60, -8)), "", 34, Color.white, title: true, outline: true);
        card.objNeed = need.gameObject;

        // Two or three lines (gives, makes, costs) over the lower half of the picture, under the pointer.
        var info = At(rt, "Info", Bottom, new Vector2(0, 128), new Vector2(324, 118));
        Image(info, "tooltip");
        card.txtInfo = Label(Fill(info, "Text", 10), "", 24, Ink);
        card.objInfo = info.gameObject;
        // Hidden until it is asked for, since it covers part of the picture and the level line.
        info.gameObject.SetActive(false);
        return card;
    }
}
