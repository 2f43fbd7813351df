/*
 * Lays out the land expansion popup: a line of text at the top, a centred strip with one cell per
 * kind of requirement, and the expand button. BuildExpand takes the window frame from
 * BaseScene.Popup, puts UIExpand on the frame's root and fills in its references, including a
 * table of panel widths by row count. Every kind of cell is built up front from the Rows table,
 * with its count text left empty.
 */
using Farm.Engine;
using Farm.Game.World.Land;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes;

/// <summary>The expansion popup on the main canvas: the rows the next step asks for, centred, and the expand button.</summary>
public static class LandPopupLayout
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    /// <summary>
    /// The order here is the order of the cells from left to right and of itemNeedExpands. The
    /// number of entries also sets the length of the width table, so a new kind needs only a line
    /// here.
    /// </summary>
    private static readonly (TypeNeedExpand need, string icon)[] Rows =
    {
        (TypeNeedExpand.Peopleo, "icon_population"),
        (TypeNeedExpand.Coin, "icon_coin"),
        (TypeNeedExpand.Shovel, "Shovel"),
        (TypeNeedExpand.Axe, "Axe"),
        (TypeNeedExpand.Saw, "Saw"),
    };

    /// <summary>
    /// These set the cell size, the spacing and the panel widths together. The widths are n × 220 +
    /// 140 but at least 760: one or two rows give 760, three 800, four 1020 and five 1240. Entry 0
    /// of the table is for one row.
    /// </summary>
    private const float RowWidth = 200, RowGap = 20;

    public static UIExpand BuildExpand(RectTransform container)
    {
        var (panel, anim, close) = BaseScene.Popup(container, "UIExpand", new Vector2(1200, 436), "Expand");
        var go = panel.parent!.gameObject;
        var popup = go.AddComponent<UIExpand>();
        popup.uIAnimation = anim;
        popup.btnClose = close;
        // The popup is given the panel itself so that its width can be changed after building.
        popup.bgr = panel;
        // The shadow is drawn for the widest panel; the panel changes width with the rows shown.
        panel.parent!.Find("Shadow")?.gameObject.SetActive(false);
        // A panel never narrower than its header; beyond three rows it grows by a row's width.
        popup.scaleBgrs = Enumerable.Range(1, Rows.Length).Select(n => Math.Max(760f, n * (RowWidth + RowGap) + 140)).ToArray();

        var slot = At(panel, "Slot", Top, new Vector2(0, -92), new Vector2(500, 50));
        popup.txtSlot = Label(Rect(slot, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(30, 0), new Vector2(-70, 0)), "", 34, Ink, title: true);

        // The width of 10 is only a start: the fitter below sets it from the cells, 5 × 200 + 4 ×
        // 20 = 1080 when all five are laid out.
        var strip = At(panel, "Rows", Centre, new Vector2(0, -10), new Vector2(10, 200));
        var row = strip.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = RowGap;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        var fit = strip.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var items = new List<ItemNeedExpand>();
        foreach (var (need, icon) in Rows)
        {
            var cell = At(strip, "Need" + need, Centre, Vector2.zero, new Vector2(RowWidth, 200));
            Image(cell, "slot");
            var item = cell.gameObject.AddComponent<ItemNeedExpand>();
            // The cell carries its own kind, so it can be matched to a requirement without relying
            // on its place in the array.
            item.typeNeed = need;
            item.icon = Icon(cell, "Icon", icon, Centre, new Vector2(0, 22), 110);
            item.txtCount = Label(cell, "Count", "", 34, Bottom, new Vector2(0, 28), new Vector2(190, 46), title: true);
            // Kept as an object rather than an image, since the tick is shown or hidden as a
            // whole.
            item.tick = Icon(cell, "Tick", "icon_tick", new Vector2(1, 1), new Vector2(-16, -16), 56).gameObject;
            items.Add(item);
        }
        popup.itemNeedExpands = items.ToArray();

        popup.btnExpand = Button(panel, "BtnExpand", "btn_green", "Expand", Bottom, new Vector2(0, -40), new Vector2(320, 110), 44);
        return popup;
    }
}
