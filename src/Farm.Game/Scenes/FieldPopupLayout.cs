/*
 * Builds two drag strips, a scrolling row of seeds and a single sickle, as UI trees made entirely
 * in code. BuildCrop and BuildHarvest both start from Strip, which makes a full-size click catcher
 * with the fade animation, then the shadow, panel and header on top of it. Each then puts its
 * popup component on the catcher's object, the panel's parent, and hands it the animation and the
 * close button. The crop list starts empty: cells come from the makeCell factory stored on the
 * popup. CentreInParent then works every frame on whatever width the row has reached.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Production.Fields;
using Farm.Game.UI.Animation;
using Farm.Game.World.Taps;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes;

/// <summary>
/// The crop picker and the sickle, as strips above the bottom of the screen: the seed or the sickle is
/// dragged up out of them onto the fields. A click beside the strip puts it away.
/// </summary>
public static class FieldPopupLayout
{
    private static readonly Vector2 Bottom = new(0.5f, 0), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Returns the panel to fill and the two parts that the popup component needs. The root itself
    /// is not returned, so callers reach it as panel.parent.
    /// </summary>
    private static (RectTransform panel, UIAnimation anim, Button close) Strip(RectTransform container, string name, Vector2 size, string title)
    {
        var root = Fill(container, name);
        // Clear, but it takes the click: a click beside the strip closes it.
        var catcher = root.gameObject.AddComponent<Image>();
        catcher.color = new Color(0, 0, 0, 0);
        catcher.raycastTarget = true;
        var closeBeside = root.gameObject.AddComponent<Button>();
        // The button covers the whole container, so it must give no sign of a press: no
        // transition, and a press scale of 1 keeps the strip inside it from shrinking.
        closeBeside.transition = Transition.None;
        closeBeside.pressScale = 1;
        root.gameObject.AddComponent<CanvasGroup>();
        var anim = root.gameObject.AddComponent<UIAnimation>();
        anim.navigation = UIAnimation.NavigationType.Popup;
        anim.animationIn = UIAnimation.Type.FadeIn;
        anim.animationOut = UIAnimation.Type.FadeOut;
        // The shadow is 50 larger than the panel both ways and starts 20 lower. For a 250 high
        // strip it runs from y 30 to 330 behind a panel from 50 to 300, so it shows 20 below, 30
        // above and 25 at each side.
        var shadow = At(root, "Shadow", Bottom, new Vector2(0, 30), size + new Vector2(50, 50));
        shadow.pivot = new Vector2(0.5f, 0);
        Image(shadow, "shadow_soft", new Color(0, 0, 0, 0.4f));
        var panel = At(root, "Panel", Bottom, new Vector2(0, 50), size);
        // With the pivot on the bottom edge, the offset of 50 is the gap under the panel whatever
        // height is passed in.
        panel.pivot = new Vector2(0.5f, 0);
        Image(panel, "panel", raycast: true);
        // Both strips built here reach the 520 cap; only a strip under 580 wide would get a
        // narrower header, 30 in from each side.
        var header = At(panel, "Header", new Vector2(0.5f, 1), new Vector2(0, 20), new Vector2(Math.Min(size.x - 60, 520), 86));
        Image(header, "popup_header");
        Label(Rect(header, "Title", Vector2.zero, Vector2.one, Centre, new Vector2(0, 6), new Vector2(-140, -30)), title, 40, Color.white, title: true, outline: true);
        return (panel, anim, closeBeside);
    }

    public static UICrop BuildCrop(RectTransform container)
    {
        var (panel, anim, close) = Strip(container, "UICrop", new Vector2(900, 250), "Drag a seed onto the fields");
        // UICrop sits on the root beside the animation and the catcher button, not on the visible
        // panel.
        var crop = panel.parent!.gameObject.AddComponent<UICrop>();
        crop.uIAnimation = anim;
        crop.btnClose = close;
        // On the 900 by 250 panel this leaves a view of 710 by 180, with 95 free at each side for
        // the arrow buttons.
        var view = Rect(panel, "Scroll", Vector2.zero, Vector2.one, Centre, new Vector2(0, -16), new Vector2(-190, -70));
        var viewport = Fill(view, "Viewport");
        viewport.gameObject.AddComponent<RectMask2D>();
        // Pinned to the left edge at full height with no width of its own; the fitter below
        // supplies the width.
        var list = Rect(viewport, "Content", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.zero, Vector2.zero);
        var row = list.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 18;
        row.childAlignment = TextAnchor.MiddleLeft;
        // The row only places the cells and does not size them, so they keep the 150 by 150 that
        // makeCell gives them.
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        var fit = list.gameObject.AddComponent<ContentSizeFitter>();
        // Without this the row would stay zero wide, and both the scrolling and the centring work
        // from its width.
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Short rows stand in the middle of the strip.
        list.gameObject.AddComponent<CentreInParent>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = list;
        scroll.viewport = viewport;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        crop.scrollRect = scroll;
        // The distance from one cell to the next, 150 + 18 = 168. The 150 repeats the cell width
        // in makeCell, so change both together.
        crop.cellPitch = 150 + row.spacing;
        crop.btnPrevious = RoundButton(panel, "BtnPrevious", "blue", "icon_arrow_left", new Vector2(0, 0.5f), new Vector2(56, -16), 80);
        crop.btnNext = RoundButton(panel, "BtnNext", "blue", "icon_arrow_right", new Vector2(1, 0.5f), new Vector2(-56, -16), 80);
        crop.content = list;
        crop.makeCell = parent =>
        {
            var cell = At(parent, "ItemCrop", Centre, Vector2.zero, new Vector2(150, 150));
            Image(cell, "slot", raycast: true);
            var item = cell.gameObject.AddComponent<ItemCrop>();
            item.icon = Icon(cell, "Icon", "Wheat", Centre, new Vector2(0, 4), 112);
            item.icon.raycastTarget = true;
            var badge = At(cell, "Lock", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(120, 44));
            Image(badge, "badge_pill");
            Icon(badge, "Icon", "icon_lock", new Vector2(0, 0.5f), new Vector2(22, 2), 40);
            // The level badge is handed over as a whole object, so switching it off hides the lock
            // and the number together.
            item.objLevel = badge.gameObject;
            item.txtLevel = Label(Rect(badge, "Level", Vector2.zero, Vector2.one, Centre, new Vector2(16, 2), new Vector2(-50, -8)), "", 30, Color.white, title: true, outline: true);
            return item;
        };
        return crop;
    }

    /// <summary>Keeps a row narrower than its viewport in the middle; a wider one is left to its scroll.</summary>
    public sealed class CentreInParent : MonoBehaviour
    {
        /// <summary>
        /// Centring is redone each frame because the row's width follows its cells. In a 710 wide
        /// viewport, four cells take 4 × 150 + 3 × 18 = 654, which leaves 56 spare and puts the row
        /// at x 28. Five cells take 822, the spare is negative and the position is left alone.
        /// </summary>
        protected override void LateUpdate()
        {
            var rt = (RectTransform)transform;
            if (rt.parent is not RectTransform p) return;
            float spare = p.rect.width - rt.rect.width;
            // The half-unit tolerance avoids writing the position again once the row is in place.
            // Using spare / 2 as x relies on the row being anchored and pivoted at its left edge.
            if (spare > 0 && Math.Abs(rt.anchoredPosition.x - spare / 2) > 0.5f) rt.anchoredPosition = new Vector2(spare / 2, rt.anchoredPosition.y);
        }
    }

    public static UIHarvest BuildHarvest(RectTransform container)
    {
        var (panel, anim, close) = Strip(container, "UIHarvest", new Vector2(640, 250), "Sweep the sickle over ripe fields");
        var harvest = panel.parent!.gameObject.AddComponent<UIHarvest>();
        harvest.uIAnimation = anim;
        harvest.btnClose = close;
        var slot = At(panel, "Slot", Centre, new Vector2(0, -16), new Vector2(160, 160));
        Image(slot, "slot", raycast: true);
        var icon = Icon(slot, "Sickle", "Sickle", Centre, new Vector2(0, 4), 124);
        icon.raycastTarget = true;
        // The drag component sits on the slot, while the picture it is given is the icon inside;
        // UIHarvest gets the component, not the picture.
        var drag = slot.gameObject.AddComponent<DragIcon>();
        drag.typeFollow = TypeFollow.Harvest;
        drag.icon = icon;
        harvest.sickle = drag;
        return harvest;
    }
}
