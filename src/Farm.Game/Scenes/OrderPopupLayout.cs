/*
 * Builds the order popup and the harbor popup in code, and fits out the order board on the farm
 * with a balloon, its shadow and a tutorial hand. BuildOrder and BuildHarbor follow one path:
 * BaseScene.Popup makes the frame, the popup's component goes on the frame's parent, and each part
 * is stored in that component's fields as it is made. Tiles and goods rows are not made up front;
 * the popups receive builder delegates that create one under the parent passed in. Board works on
 * a world object instead of UI and returns an OrderManager with its references filled.
 */
using Farm.Engine;
using Farm.Game.Trade;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes;

/// <summary>The order board's popup, the harbor's, and the board's balloon on the farm.</summary>
public static class OrderPopupLayout
{
    // A row of goods and the gap between rows in the chosen order's list, small enough that five rows clear the reward.
    private const float LineHeight = 60, LineGap = 6;

    /// <summary>
    /// Anchor points as fractions of the parent, with (0, 0) at the lower left. Offsets given with
    /// a Top anchor are therefore negative to go down, and those with a Bottom anchor positive to
    /// go up.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Left = new(0, 0.5f), Right = new(1, 0.5f), TopLeft = new(0, 1), TopRight = new(1, 1);

    /// <summary>
    /// Builds the whole popup once. The right column holds two full-size layers, Active and Delete,
    /// on the same area, so showing one means hiding the other.
    /// </summary>
    public static UIOrder BuildOrder(RectTransform container)
    {
        var (panel, anim, close) = BaseScene.Popup(container, "UIOrder", new Vector2(1560, 880), "Orders");
        // The component sits on the panel's parent, not on the panel, so it covers the whole
        // popup. Popup has to return a panel that already has a parent, since the ! only silences
        // the compiler.
        var ui = panel.parent!.gameObject.AddComponent<UIOrder>();
        ui.uIAnimation = anim;
        ui.btnClose = close;

        // The cards, three rows of three.
        var well = Rect(panel, "Orders", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(44, -30), new Vector2(860, -200));
        Image(well, "panel_inner", raycast: true);
        var content = Fill(well, "Content", 18);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // Three cells of 260 with two gaps of 16 need 812 of the well's 860 width; three rows of
        // 196 need 620 of its 680 height (880 less 200). A larger cell or another row has little
        // room left.
        grid.cellSize = new Vector2(260, 196);
        grid.spacing = new Vector2(16, 16);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        ui.contentOrder = content;
        // Stored as a delegate: each call makes a new card under the parent given, so cards meant
        // for the grid must be made under contentOrder.
        ui.itemOrder = parent => Card(parent);

        // The chosen order.
        var side = Rect(panel, "View", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-44, -30), new Vector2(600, -200));
        Image(side, "panel_blue");
        var active = Fill(side, "Active");
        ui.objActive = active.gameObject;
        // Heights from the top down: the name, five rows of goods (the longest an order gets), the reward and the buttons.
        ui.txtName = Label(active, "Name", "", 44, Top, new Vector2(0, -24), new Vector2(520, 60), Color.white, title: true, outline: true);
        // The height is 5 * 60 + 4 * 6 = 324, hung 92 below the top, so the list ends at 416 of
        // the column's 680. The remaining 264 hold the reward and the buttons; a taller row or a
        // sixth one would eat into them.
        var lines = Rect(active, "Lines", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(-40, 5 * LineHeight + 4 * LineGap));
        var vertical = lines.gameObject.AddComponent<VerticalLayoutGroup>();
        vertical.spacing = LineGap;
        vertical.childAlignment = TextAnchor.UpperCenter;
        vertical.childControlWidth = true;
        vertical.childForceExpandWidth = true;
        // Heights are left to the rows, so each keeps the LineHeight that Line gives it, while
        // widths are stretched to the list.
        vertical.childControlHeight = false;
        vertical.childForceExpandHeight = false;
        ui.contentItemNeed = lines;
        ui.itemNeed = parent => Line(parent);

        Label(active, "RewardCaption", "Reward", 30, Bottom, new Vector2(0, 222), new Vector2(520, 36), Color.white, title: true, outline: true);
        var rewards = At(active, "Rewards", Bottom, new Vector2(0, 144), new Vector2(520, 74));
        Image(rewards, "panel_inner");
        Icon(rewards, "Coin", "icon_coin", Left, new Vector2(40, 0), 64);
        ui.txtCoin = Label(rewards, "TxtCoin", "0", 44, Left, new Vector2(112, 0), new Vector2(140, 60), Ink, title: true, align: TextAnchor.MiddleLeft);
        Icon(rewards, "Exp", "icon_xp", Left, new Vector2(290, 0), 64);
        ui.txtExp = Label(rewards, "TxtExp", "0", 44, Left, new Vector2(362, 0), new Vector2(140, 60), Ink, title: true, align: TextAnchor.MiddleLeft);

        ui.btnDelete = RoundButton(active, "BtnDelete", "red", "icon_cross", new Vector2(0, 0), new Vector2(90, 20), 104);
        ui.btnSend = Button(active, "BtnSend", "btn_green", "Send", Bottom, new Vector2(60, 20), new Vector2(340, 112), 46);
        Icon(ui.btnSend.transform, "Icon", "balloon_flying", Left, new Vector2(44, 6), 70);

        // The cooldown of a slot thrown away.
        var delete = Fill(side, "Delete");
        ui.objDelete = delete.gameObject;
        Icon(delete, "Icon", "icon_hourglass", Top, new Vector2(0, -150), 150);
        Label(delete, "Caption", "New order in", 40, Top, new Vector2(0, -270), new Vector2(520, 60), Color.white, title: true, outline: true);
        ui.txtTimeDelete = Label(delete, "Time", "", 56, Top, new Vector2(0, -340), new Vector2(520, 76), Color.white, title: true, outline: true);
        ui.btnSpeedUpDelete = Button(delete, "BtnSkip", "btn_purple", "", Bottom, new Vector2(0, 80), new Vector2(320, 112));
        Icon(ui.btnSpeedUpDelete.transform, "Icon", "icon_diamond", Left, new Vector2(56, 4), 64);
        ui.txtDiamondDelete = Label(Rect(ui.btnSpeedUpDelete.transform, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(34, 4), new Vector2(-120, -24)), "", 46, Color.white, title: true, outline: true);
        delete.gameObject.SetActive(false);

        // The balloon's trip, under the cards.
        var sending = At(panel, "Sending", new Vector2(0, 0), new Vector2(474, 58), new Vector2(860, 90));
        ((RectTransform)sending).pivot = new Vector2(0.5f, 0.5f);
        // The strip's pivot has just been set to its middle, so x 474 is the well's left edge at
        // 44 plus half of the shared 860 width: the strip lines up with the cards above it.
        Icon(sending, "Icon", "balloon_flying", Left, new Vector2(0, 4), 84);
        ui.fillSend = Bar(sending, "Bar", "bar_fill_blue", Left, new Vector2(96, 0), new Vector2(470, 50), out var track);
        // The time is parented to the track, not to the fill, so it stays put while the bar's fill
        // changes.
        ui.txtTimeSend = Label(Fill(track, "Text"), "", 30, Color.white, title: true, outline: true);
        ui.btnSpeedUpSend = Button(sending, "BtnSkip", "btn_purple", "", Right, new Vector2(0, 0), new Vector2(250, 88));
        ((RectTransform)ui.btnSpeedUpSend.transform).pivot = new Vector2(1, 0.5f);
        Icon(ui.btnSpeedUpSend.transform, "Icon", "icon_diamond", Left, new Vector2(46, 4), 54);
        ui.txtDiamondSend = Label(Rect(ui.btnSpeedUpSend.transform, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(30, 4), new Vector2(-100, -24)), "", 40, Color.white, title: true, outline: true);
        ui.objSending = sending.gameObject;
        // Hidden after its parts are wired; objSending is the handle for showing it again.
        sending.gameObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Builds one card of the grid. Active (the reward) and Time (the wait) share the card's area;
    /// Active starts shown, while Time and the selection frame start hidden.
    /// </summary>
    private static ItemOrder Card(Transform parent)
    {
        // The size repeats the grid's cellSize. The grid sets position and size itself, but the
        // offsets of the parts below are chosen for 260 by 196, so change both together.
        var cell = At(parent, "ItemOrder", Centre, Vector2.zero, new Vector2(260, 196));
        var back = Image(cell, "slot", raycast: true);
        var card = cell.gameObject.AddComponent<ItemOrder>();
        card.background = back;
        // The negative margin makes the frame reach 6 units beyond the card on each side, so it
        // shows as a border around the slot.
        var select = Image(Fill(cell, "Select", -6), "slot_selected");
        card.objSelect = select.gameObject;
        select.gameObject.SetActive(false);
        card.txtName = Label(cell, "Name", "", 36, Top, new Vector2(0, -34), new Vector2(230, 48), Ink, title: true);
        var active = Fill(cell, "Active");
        card.objActive = active.gameObject;
        Icon(active, "Coin", "icon_coin", Centre, new Vector2(-50, 4), 50);
        card.txtCoin = Label(active, "TxtCoin", "", 36, Centre, new Vector2(40, 4), new Vector2(120, 50), Ink, title: true, align: TextAnchor.MiddleLeft);
        Icon(active, "Exp", "icon_xp", Centre, new Vector2(-50, -52), 50);
        card.txtExp = Label(active, "TxtExp", "", 36, Centre, new Vector2(40, -52), new Vector2(120, 50), Ink, title: true, align: TextAnchor.MiddleLeft);
        card.tick = Icon(cell, "Tick", "icon_tick", TopRight, new Vector2(-18, -18), 56).gameObject;
        var time = Fill(cell, "Time");
        card.objTime = time.gameObject;
        Icon(time, "Icon", "icon_hourglass", Centre, new Vector2(0, 4), 64);
        card.txtTime = Label(time, "TxtTime", "", 34, Bottom, new Vector2(0, 34), new Vector2(230, 48), Ink, title: true);
        time.gameObject.SetActive(false);
        card.button = cell.gameObject.AddComponent<Button>();
        // The slot image is both the graphic that takes the tap (raycast is on) and the one the
        // button tints for its states.
        card.button.targetGraphic = back;
        return card;
    }

    /// <summary>
    /// Builds one row of goods for the chosen order, with the icon, count and place running from
    /// the left and the tick held to the right edge.
    /// </summary>
    private static ItemNeedOrder Line(Transform parent)
    {
        // Anchored to both sides with a width offset of 0, so the row is as wide as the list; its
        // height is its own, because the list does not control heights.
        var rt = Rect(parent, "ItemNeedOrder", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.zero, new Vector2(0, LineHeight));
        Image(rt, "panel_inner");
        var line = rt.gameObject.AddComponent<ItemNeedOrder>();
        line.icon = Icon(rt, "Icon", "icon_package", Left, new Vector2(16, 0), 54);
        line.txtCount = Label(rt, "Count", "", 34, Left, new Vector2(86, 0), new Vector2(130, 50), title: true, align: TextAnchor.MiddleLeft);
        line.txtWhere = Label(rt, "Where", "", 24, Left, new Vector2(220, 0), new Vector2(270, 54), Ink, align: TextAnchor.MiddleLeft);
        line.tick = Icon(rt, "Tick", "icon_tick", Right, new Vector2(-16, 0), 46).gameObject;
        return line;
    }

    public static UIHarbor BuildHarbor(RectTransform container)
    {
        var (panel, anim, close) = BaseScene.Popup(container, "UIHarbor", new Vector2(1300, 820), "Harbor");
        var ui = panel.parent!.gameObject.AddComponent<UIHarbor>();
        ui.uIAnimation = anim;
        ui.btnClose = close;
        Label(panel, "Caption", "Shipments waiting for the ship", 38, Top, new Vector2(0, -130), new Vector2(1000, 56), Ink, title: true);
        var well = Rect(panel, "Orders", Vector2.zero, Vector2.one, Centre, new Vector2(0, -70), new Vector2(-100, -300));
        Image(well, "panel_inner", raycast: true);
        var content = Fill(well, "Content", 18);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // Five columns of 210 with four gaps of 14 take 1106 of the well's 1200 width (1300 less
        // 100).
        grid.cellSize = new Vector2(210, 230);
        grid.spacing = new Vector2(14, 14);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 5;
        grid.childAlignment = TextAnchor.UpperCenter;
        ui.content = content;
        // Same scheme as the order cards, but the tile gets no Button: it only displays a
        // shipment. Its size repeats the grid's cellSize.
        ui.itemOrder = parent =>
        {
            var cell = At(parent, "ItemOrderHarbor", Centre, Vector2.zero, new Vector2(210, 230));
            Image(cell, "slot");
            var card = cell.gameObject.AddComponent<ItemOrderHarbor>();
            Icon(cell, "Ship", "icon_ship", TopLeft, new Vector2(36, -30), 46);
            card.icon = Icon(cell, "Icon", "icon_package", Top, new Vector2(0, -48), 76);
            card.txtCount = Label(cell, "Count", "", 30, TopRight, new Vector2(-40, -30), new Vector2(80, 40), Ink, title: true);
            Icon(cell, "Coin", "icon_coin", Bottom, new Vector2(-60, 64), 40);
            card.txtCoin = Label(cell, "TxtCoin", "", 32, Bottom, new Vector2(20, 62), new Vector2(110, 44), Ink, title: true, align: TextAnchor.MiddleLeft);
            Icon(cell, "Exp", "icon_xp", Bottom, new Vector2(-60, 20), 40);
            card.txtExp = Label(cell, "TxtExp", "", 32, Bottom, new Vector2(20, 18), new Vector2(110, 44), Ink, title: true, align: TextAnchor.MiddleLeft);
            return card;
        };
        // A child of the well and not of Content, otherwise the grid would lay it out as one more
        // tile. It starts visible.
        var empty = At(well, "Empty", Centre, Vector2.zero, new Vector2(800, 240));
        Icon(empty, "Icon", "icon_ship", Top, new Vector2(0, -40), 120);
        Label(empty, "Text", "No shipments yet", 40, Bottom, new Vector2(0, 30), new Vector2(780, 60));
        ui.objEmpty = empty.gameObject;
        return ui;
    }

    /// <summary>The board's balloon beside it, with its shadow on the ground.</summary>
    public static OrderManager Board(GameObject board)
    {
        var content = EngineContext.Current.Content;
        var manager = board.AddComponent<OrderManager>();
        // Uses the board's direct child named Body if there is one, else the board itself, so tfFx
        // is set either way.
        manager.tfFx = board.transform.Find("Body") ?? board.transform;
        var balloon = new GameObject("Balloon", board.transform);
        var shadowGo = new GameObject("Shadow", balloon.transform);
        var shadow = shadowGo.AddComponent<SpriteRenderer>();
        // A round knob, darkened and flattened into an oval on the grass.
        shadow.sprite = content.HasSprite("toggle_knob") ? content.GetSprite("toggle_knob") : null;
        // With no knob sprite the renderer stays in place with a null sprite, so balloonShadow is
        // still a valid reference.
        shadow.color = new Color(0.02f, 0.1f, 0f, 0.4f);
        shadow.sortingLayerName = "Middle";
        // Under every object of the farm, over the ground and the roads.
        shadow.sortingOrder = -900_000;
        // The knob is drawn at one pixel a unit: this makes it about a unit and a quarter across.
        shadowGo.transform.localScale = new Vector3(0.019f, 0.0085f, 1);
        var bodyGo = new GameObject("Body", balloon.transform);
        var body = bodyGo.AddComponent<SpriteRenderer>();
        manager.spIdle = content.HasSprite("balloon") ? content.GetSprite("balloon") : null;
        // Falls back from the flying picture to the idle one, which is why spIdle must be set
        // first; if both are missing, both stay null.
        manager.spFlying = content.HasSprite("balloon_flying") ? content.GetSprite("balloon_flying") : manager.spIdle;
        body.sprite = manager.spIdle;
        // The balloon's body is sorted in Fx while its shadow is in Middle, so the two layer apart
        // although they share one parent.
        body.sortingLayerName = "Fx";
        bodyGo.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        // Body and shadow are children of this transform, so moving it carries both, while the
        // separate references let either be changed alone.
        manager.balloon = balloon.transform;
        manager.balloonBody = body;
        manager.balloonShadow = shadow;
        manager.HandTutorial = TutorialLayout.Hand(board.transform, World.Buildings.BuildingTemplates.CentreOffset(2, 2) + new Vector3(0, 0.35f, 0), TutorialLayout.TapBoard);
        return manager;
    }
}
