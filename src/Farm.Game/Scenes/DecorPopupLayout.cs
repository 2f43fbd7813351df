/*
 * Builds the decoration popup as three separate pieces under one full-screen root: the main menu,
 * the choice of road and the drawing bar. Build makes the first two with Strip, fills them with
 * buttons from Choice, lays out the bar itself and stores everything in a UIDecor. All three
 * pieces are returned hidden, so UIDecor or its caller has to switch one on. The root and the
 * strip holders carry no image, which keeps the screen around the pieces open to the farm.
 */
using Farm.Engine;
using Farm.Game.UI.Animation;
using Farm.Game.World.Roads;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes;

/// <summary>
/// The decoration popup as strips at the bottom of the screen. Nothing covers the rest of it: while the
/// drawing bar is up, a drag anywhere else paints on the farm.
/// </summary>
public static class DecorPopupLayout
{
    private static readonly Vector2 Bottom = new(0.5f, 0), Centre = new(0.5f, 0.5f);

    public static UIDecor Build(RectTransform container)
    {
        var root = Fill(container, "UIDecor");
        // A CanvasGroup applies one alpha to the whole subtree, which is what the fades chosen
        // below need to act on all pieces together.
        root.gameObject.AddComponent<CanvasGroup>();
        var anim = root.gameObject.AddComponent<UIAnimation>();
        anim.navigation = UIAnimation.NavigationType.Popup;
        anim.animationIn = UIAnimation.Type.FadeIn;
        anim.animationOut = UIAnimation.Type.FadeOut;
        var decor = root.gameObject.AddComponent<UIDecor>();
        decor.uIAnimation = anim;
        // The same sprites as on the three road buttons below, kept so that the tool icon can be
        // switched to match the choice.
        decor.spRoadAsphalt = Sprite("road_asphalt_10");
        decor.spRoadLand = Sprite("road_dirt_10");
        decor.spDeleteRoad = Sprite("icon_shovel");

        // The menu.
        var menu = Strip(root, "UIDecorMenu", new Vector2(900, 250), "Decorate", out _);
        // Strip returns the inner panel, so its parent, the holder, is stored; switching that off
        // hides the shadow along with the panel.
        decor.uiDercor = menu.parent!.gameObject;
        // Offsets from the panel's centre: steps of 200 with buttons 150 wide leave gaps of 50,
        // and four of them span -375 to 375 within the 900.
        decor.btnRoad = Choice(menu, "BtnRoad", "icon_road", "Road", -300);
        decor.btnGround = Choice(menu, "BtnGround", "icon_tab_decor", "Ground", -100);
        decor.btnMap = Choice(menu, "BtnMap", "icon_map", "Landscape", 100);
        decor.btnHideHouse = Choice(menu, "BtnHideHouse", "icon_tab_house", "Hide houses", 300);
        decor.btnClose = RoundButton(menu, "BtnClose", "red", "icon_cross", new Vector2(1, 1), new Vector2(-10, -10), 84);
        decor.btnBackHome = RoundButton(menu, "BtnBackHome", "blue", "icon_home", new Vector2(0, 1), new Vector2(10, -10), 84);

        // The kinds of road.
        var select = Strip(root, "UIDecorSelect", new Vector2(900, 250), "Select a road type", out var prompt);
        decor.uiSellect = select.parent!.gameObject;
        // This strip's header doubles as a prompt, so its label is kept, while the menu's is
        // discarded.
        decor.txtDes = prompt;
        decor.btnRoadAsphalt = Choice(select, "BtnRoadAsphalt", "road_asphalt_10", "Asphalt", -200);
        decor.btnRoadLand = Choice(select, "BtnRoadLand", "road_dirt_10", "Dirt road", 0);
        decor.btnDelete = Choice(select, "BtnDelete", "icon_shovel", "Eraser", 200);
        decor.btnBackDecor = RoundButton(select, "BtnBackDecor", "blue", "icon_arrow_left", new Vector2(0, 1), new Vector2(10, -10), 84);

        // The drawing bar.
        var bar = At(root, "UIDecorDrawn", Bottom, new Vector2(0, 40), new Vector2(920, 150));
        bar.pivot = new Vector2(0.5f, 0);
        // The bar takes raycasts, so a touch on it lands on the bar and not on the open screen
        // where drags paint.
        Image(bar, "panel", raycast: true);
        var slot = At(bar, "Tool", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(120, 120));
        Image(slot, "slot_selected");
        // Starts as asphalt, matching spRoadAsphalt, until another tool's sprite is set.
        decor.iconRoad = Icon(slot, "Icon", "road_asphalt_10", Centre, Vector2.zero, 96);
        Label(bar, "Hint", "Drag over the farm to draw", 30, new Vector2(0, 0.5f), new Vector2(165, 0), new Vector2(330, 110));
        decor.btnCancel = Button(bar, "BtnCancel", "btn_red", "Cancel", new Vector2(1, 0.5f), new Vector2(-225, 0), new Vector2(180, 96), 36);
        decor.btnDone = Button(bar, "BtnDone", "btn_green", "Done", new Vector2(1, 0.5f), new Vector2(-25, 0), new Vector2(180, 96), 36);
        decor.uiDrawn = bar.gameObject;

        decor.uiDercor.SetActive(false);
        decor.uiSellect.SetActive(false);
        decor.uiDrawn.SetActive(false);
        return decor;
    }

    /// <summary>
    /// Makes a full-screen holder with a shadow, a panel standing on the bottom edge and a header
    /// across the panel's top. It returns the panel, to which callers add their buttons, and hands
    /// out the header label for callers that change it.
    /// </summary>
    private static RectTransform Strip(RectTransform root, string name, Vector2 size, string title, out Text titleText)
    {
        var holder = Fill(root, name);
        // Made before the panel so that it lies behind it. For a 900 by 250 panel it is 950 by 300
        // and starts 20 lower, so it shows 25 at each side, 20 below and 30 above.
        var shadow = At(holder, "Shadow", Bottom, new Vector2(0, 30), size + new Vector2(50, 50));
        shadow.pivot = new Vector2(0.5f, 0);
        Image(shadow, "shadow_soft", new Color(0, 0, 0, 0.4f));
        var panel = At(holder, "Panel", Bottom, new Vector2(0, 50), size);
        panel.pivot = new Vector2(0.5f, 0);
        Image(panel, "panel", raycast: true);
        var header = At(panel, "Header", new Vector2(0.5f, 1), new Vector2(0, 20), new Vector2(520, 86));
        Image(header, "popup_header");
        titleText = Label(Rect(header, "Title", Vector2.zero, Vector2.one, Centre, new Vector2(0, 6), new Vector2(-140, -30)), title, 38, Color.white, title: true, outline: true);
        return panel;
    }

    /// <summary>
    /// Makes a square button from an icon and a caption; x is measured from the panel's centre. No
    /// click handler is attached here, so the returned button must be stored by the caller.
    /// </summary>
    private static Button Choice(RectTransform panel, string name, string icon, string caption, float x)
    {
        var rt = At(panel, name, Centre, new Vector2(x, -10), new Vector2(150, 150));
        var img = Image(rt, "slot", raycast: true);
        var b = rt.gameObject.AddComponent<Button>();
        // The button tints its target graphic when pressed, so it is pointed at the slot backing.
        b.targetGraphic = img;
        Icon(rt, "Icon", icon, Centre, new Vector2(0, 12), 96);
        Label(rt, "Caption", caption, 26, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(150, 36), outline: false);
        return b;
    }
}
