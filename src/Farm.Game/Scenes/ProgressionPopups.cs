/*
 * Builds the level-up, gift and achievement popups, and supplies the experience needed for the
 * next level and the list of things a level unlocks. Install puts those two answers into static
 * hooks, where other code asks for them. The Build methods create the UI tree, store its parts in
 * the popup's component and return it; repeated rows and icons come from private builders, some
 * handed over as prefabs. BuildLevelUp and BuildAchievements also add a component to the managers
 * object, so each call adds another. CentreWhenAlone keeps the level-up's take button placed
 * according to whether its neighbour is shown.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Production;
using Farm.Game.Progression;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Routing;
using Farm.Game.World.Shop;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes;

/// <summary>
/// The popups of player progress in the base scene (the level-up), and the answers the HUD and the level-up
/// take from the catalogues: the experience a level needs and what each level unlocks.
/// </summary>
public static class ProgressionPopups
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    /// <summary>Confetti colours: the game's warm palette, so the pieces read as paper over any farm.</summary>
    private static readonly Color[] ConfettiColours =
    {
        Color.Hex("#FFD54A"), Color.Hex("#FF7A59"), Color.Hex("#6BD16B"), Color.Hex("#59B7FF"), Color.Hex("#C77DFF"), Color.white,
    };

    /// <summary>
    /// Assigns the hooks and computes nothing yet; each later question runs against the data of
    /// that moment. Calling it again just sets the same answers.
    /// </summary>
    public static void Install()
    {
        // Tries the next level's own figure, then the general one in the game config, then 10. A
        // missing asset or a missing next level thus still gives a number.
        HudQueries.NextLevelExp = () => LevelAsset.Runtime?.NextDataLevel?.exp ?? DataManager.GameConfig?.expLevel ?? 10;
        LevelUpHooks.Unlocks = UnlocksAt;
    }

    /// <summary>Products first (catalogue order), then shop items, each with its own picture.</summary>
    public static IEnumerable<LevelUnlock> UnlocksAt(int level)
    {
        // This is an iterator, so the catalogues are read when the result is enumerated, and again
        // on each new enumeration. A missing catalogue counts as an empty list.
        foreach (var p in DataManager.ProductAsset?.list ?? new List<ProductData>())
        {
            if (p.levelUnlock != level) continue;
            var icon = GameServices.ProductIcon(p);
            // A product without a picture is left out of the row altogether; shop items below are
            // passed on with whatever icon they have.
            if (icon is null) continue;
            // The last value scales the 300-unit icon box made in UnlockIcon: 0.3 gives 90 units
            // for a crop, 0.5 gives 150 for other products, and the 0.4 of shop items gives 120.
            yield return new LevelUnlock(p.name ?? "", icon, p.tabName == TabName.Crops ? 0.3f : 0.5f);
        }
        foreach (var s in DataManager.Get<ShopAsset>()?.list ?? new List<ShopData>())
            if (s.LevelUnlock == level) yield return new LevelUnlock(s.name ?? "", s.icon, 0.4f);
    }

    /// <summary>
    /// Builds its own root instead of using BaseScene.Popup, so dimming, fade and ribbon are set up
    /// here. Siblings draw in the order they are made: shadow, panel, then confetti over
    /// everything; inside the panel the rays and glow come before the ribbon and the star.
    /// </summary>
    public static UiLevelUp BuildLevelUp(RectTransform container, GameObject managers)
    {
        var root = Fill(container, "UiLevelUp");
        var dim = root.gameObject.AddComponent<Image>();
        dim.color = new Color(0.05f, 0.04f, 0.1f, 0.72f);
        // The dim layer fills the container and takes the taps that miss the panel, so they do not
        // reach what lies below.
        dim.raycastTarget = true;
        // One alpha for the whole tree, which lets the dim layer, panel and texts fade as one.
        root.gameObject.AddComponent<CanvasGroup>();
        var anim = root.gameObject.AddComponent<UIAnimation>();
        anim.navigation = UIAnimation.NavigationType.Popup;
        anim.animationIn = UIAnimation.Type.FadeIn;
        anim.animationOut = UIAnimation.Type.FadeOut;
        anim.timeAnimationIn = 0.3f;

        var size = new Vector2(1100, 840);
        // Made before the panel so that it lies behind it; it is 60 units larger both ways and 14
        // lower.
        Image(At(root, "Shadow", Centre, new Vector2(0, -44), size + new Vector2(60, 60)), "shadow_soft", new Color(0, 0, 0, 0.45f));
        var panel = At(root, "Panel", Centre, new Vector2(0, -30), size);
        Image(panel, "panel", raycast: true);
        // Light turning behind the star of the new level, under the ribbon.
        var rays = Image(Rect(panel, "Rays", Top, Top, Centre, new Vector2(0, -190), new Vector2(560, 560)), "fx_rays", new Color(1f, 0.8f, 0.3f, 0.45f));
        rays.preserveAspect = true;
        var glow = Image(Rect(panel, "Glow", Top, Top, Centre, new Vector2(0, -190), new Vector2(380, 380)), "fx_glow", new Color(1f, 0.9f, 0.5f, 0.9f));
        glow.preserveAspect = true;
        var header = At(panel, "Header", Top, new Vector2(0, 46), new Vector2(760, 140));
        Image(header, "ribbon_green");
        Label(Rect(header, "Title", Vector2.zero, Vector2.one, Centre, new Vector2(0, 10), new Vector2(-220, -40)), "Level Up!", 64, Color.white, title: true, outline: true);

        var ui = root.gameObject.AddComponent<UiLevelUp>();
        ui.uIAnimation = anim;
        ui.rays = rays.transform;

        var badge = Icon(panel, "Badge", "star_full", Top, new Vector2(0, -80), 220);
        ui.badge = badge.transform;
        // A child of the star, so the number moves and scales with it.
        ui.txtLevel = Label(Rect(badge.transform, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(0, -8), new Vector2(-80, -90)), "1", 96, Color.white, title: true, outline: true);

        ui.txtDes3 = Label(panel, "Headline", "", 46, Top, new Vector2(0, -300), new Vector2(900, 60), title: true);

        // The unlocks: a row of icons in a well, scrolling sideways when a level unlocks many.
        var well = At(panel, "ScrollView", Top, new Vector2(0, -370), new Vector2(900, 166));
        Image(well, "panel_inner", raycast: true);
        var viewport = Fill(well, "Viewport", 8);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Starts with no width; the fitter below sets it from the icons. Because the pivot is in
        // the middle, a short row stays centred in the well.
        var content = At(viewport, "Content", Centre, Vector2.zero, new Vector2(0, 160));
        var row = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 18;
        row.childAlignment = TextAnchor.MiddleCenter;
        // The row must not size its children, so each icon keeps the 150 units set in UnlockIcon.
        // Five icons need 5 * 150 + 4 * 18 = 822 and fit the 900-unit well; six need 990 and have
        // to be scrolled.
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = well.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        ui.scrollView = well.gameObject;
        ui.content = content;
        // The prefab is backed by a builder method, so changing the look of an unlock means
        // changing UnlockIcon.
        ui.itemLevel = new Prefab<ItemLevelUp>("ItemLevelUp", UnlockIcon);

        // The reward, counting up.
        var rewards = At(panel, "Rewards", Top, new Vector2(0, -552), new Vector2(700, 90));
        // The out arguments write the amount text and the icon's transform straight into the
        // popup's fields, while the returned box is what gets shown or hidden.
        ui.objCoin = Reward(rewards, "Coin", "icon_coin", new Vector2(-170, 0), out ui.txtCoin, out ui.tfCoin);
        ui.objGem = Reward(rewards, "Gem", "icon_diamond", new Vector2(170, 0), out ui.txtDiamond, out ui.tfDiamond);

        // The buttons stand 200 to each side of the middle and are 340 wide, which leaves a gap of
        // 60. CentreWhenAlone later returns this button to the x given here.
        ui.btnOk = Button(panel, "BtnTake", "btn_green", "Take", Bottom, new Vector2(-200, 36), new Vector2(340, 118), 50);
        ((RectTransform)ui.btnOk.transform).pivot = new Vector2(0.5f, 0);
        ui.btnTakeX2 = Button(panel, "BtnTakeX2", "btn_orange", "", Bottom, new Vector2(200, 36), new Vector2(340, 118), 50);
        ((RectTransform)ui.btnTakeX2.transform).pivot = new Vector2(0.5f, 0);
        Icon(ui.btnTakeX2.transform, "Icon", "icon_video", new Vector2(0, 0.5f), new Vector2(64, 4), 76);
        Label(Rect(ui.btnTakeX2.transform, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(40, 5), new Vector2(-130, -30)), "Take x2", 46, Color.white, title: true, outline: true);
        // With nothing to double the take button stands alone in the middle.
        ui.btnTakeX2.gameObject.AddComponent<CentreWhenAlone>().other = (RectTransform)ui.btnOk.transform;

        var confettiRt = Fill(root, "Confetti");
        var confetti = confettiRt.gameObject.AddComponent<UiConfetti>();
        // Loads six sprites, fx_confetti_1 to fx_confetti_6.
        confetti.sprites = Enumerable.Range(1, 6).Select(i => Sprite("fx_confetti_" + i)).ToArray();
        confetti.colours = ConfettiColours;
        ui.confetti = confetti;

        // Lives on the managers object and not on the popup, so it does not depend on the popup
        // being active. It opens the popup through the Show delegate.
        var keeper = managers.AddComponent<LevelUpKeeper>();
        keeper.showPopup = ui.Show;
        return ui;
    }

    // ---------------------------------------------------------------- gifts

    /// <summary>The row of gifts in claim order: what each holds and its range (upper bound excluded).</summary>
    private static readonly (TypeGift type, int min, int max)[] GiftRow =
    {
        (TypeGift.Coin, 40, 121), (TypeGift.Gem, 1, 4), (TypeGift.Coin, 80, 201), (TypeGift.Gem, 2, 5), (TypeGift.Ark, 1, 4),
    };

    /// <summary>
    /// Builds one card for each entry of GiftRow, in that order. The progress steps follow the
    /// row's length too, but the card width and popup size are fixed, so a longer row needs new
    /// measures.
    /// </summary>
    public static UIGift BuildGift(RectTransform container)
    {
        var (panel, anim, close) = BaseScene.Popup(container, "UIGift", new Vector2(1360, 760), "Gift");
        var gift = panel.parent!.gameObject.AddComponent<UIGift>();
        gift.uIAnimation = anim;
        gift.btnClose = close;
        Label(panel, "Hint", "Watch a video to open each gift in turn", 36, Top, new Vector2(0, -96), new Vector2(1100, 60));

        var items = new List<ItemGift>();
        // Centres the row: the outer cards lie (5 - 1) * (228 + 26) / 2 = 508 from the middle,
        // giving x of -508, -254, 0, 254 and 508. The row is 1244 wide in a popup of 1360.
        float width = 228, gap = 26, x0 = -(GiftRow.Length - 1) * (width + gap) / 2;
        for (int i = 0; i < GiftRow.Length; i++)
        {
            var (type, min, max) = GiftRow[i];
            items.Add(GiftCard(panel, i, type, min, max, new Vector2(x0 + i * (width + gap), -170), new Vector2(width, 330)));
        }
        gift.itemGifts = items.ToArray();
        // One entry more than there are gifts, from empty to full: 0, 0.2, 0.4, 0.6, 0.8, 1 for
        // five. Without the cast to float the division would be between integers and give 0 for
        // all but the last.
        gift.targetFill = Enumerable.Range(0, GiftRow.Length + 1).Select(i => i / (float)GiftRow.Length).ToArray();

        gift.fill = Bar(panel, "Progress", "bar_fill_yellow", Top, new Vector2(0, -540), new Vector2(1140, 46), out _);
        var timer = At(panel, "Timer", Top, new Vector2(0, -610), new Vector2(520, 70));
        Icon(timer, "Icon", "icon_clock", new Vector2(0, 0.5f), new Vector2(40, 0), 64);
        gift.txtTime = Label(Rect(timer, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(40, 0), new Vector2(-100, 0)), "", 38);

        // What a chest holds, over the row when its info button is pressed.
        var info = At(panel, "InfoGift", Centre, new Vector2(0, 10), new Vector2(620, 380));
        Image(info, "panel_blue", raycast: true);
        Label(info, "Title", "The chest holds", 42, Top, new Vector2(0, -40), new Vector2(520, 60), Color.white, title: true, outline: true);
        Icon(info, "Coin", "icon_coin", Centre, new Vector2(-150, 0), 96);
        gift.txtCoin = Label(info, "TxtCoin", "0", 48, Centre, new Vector2(-30, 0), new Vector2(150, 70), Color.white, title: true, outline: true);
        Icon(info, "Gem", "icon_diamond", Centre, new Vector2(90, 0), 96);
        gift.txtGem = Label(info, "TxtGem", "0", 48, Centre, new Vector2(200, 0), new Vector2(110, 70), Color.white, title: true, outline: true);
        gift.btnCloseInfo = Button(info, "BtnOk", "btn_green", "OK", Bottom, new Vector2(0, 30), new Vector2(220, 96), 42);
        ((RectTransform)gift.btnCloseInfo.transform).pivot = new Vector2(0.5f, 0);
        gift.infoGift = info.gameObject;
        info.gameObject.SetActive(false);

        return gift;
    }

    /// <summary>
    /// Builds one gift card and copies its type, range and place in the row into the ItemGift. The
    /// amount starts as "0" here; no reward is drawn in this method.
    /// </summary>
    private static ItemGift GiftCard(RectTransform panel, int index, TypeGift type, int min, int max, Vector2 pos, Vector2 size)
    {
        var card = At(panel, "Gift" + index, Top, pos, size);
        Image(card, "panel_inner");
        var item = card.gameObject.AddComponent<ItemGift>();
        item.typeGift = type;
        item.minReward = min;
        item.maxReward = max;
        item.index = index;
        // Any type other than coin or gem takes the gift box picture.
        string sprite = type switch { TypeGift.Coin => "icon_coin", TypeGift.Gem => "icon_diamond", _ => "icon_gift" };
        item.icon = Icon(card, "Icon", sprite, Top, new Vector2(0, -26), 140);
        item.txtReward = Label(card, "Amount", "0", 50, Top, new Vector2(0, -170), new Vector2(200, 64), Color.white, title: true, outline: true);
        // Only the chest has contents to explain, so btnInfo is not assigned on coin and gem
        // cards. Code that uses it has to allow for null.
        if (type == TypeGift.Ark)
        {
            item.btnInfo = RoundButton(card, "BtnInfo", "blue", "icon_info", new Vector2(1, 1), new Vector2(-8, -8), 72);
            ((RectTransform)item.btnInfo.transform).pivot = new Vector2(1, 1);
        }
        // Enable and Disable are two layers over the same card: the watch button, and a shade with
        // a mark. Both are active when built, and Disable is drawn on top.
        var enable = Fill(card, "Enable");
        item.btnWath = Button(enable, "BtnWatch", "btn_green", "", Bottom, new Vector2(0, 18), new Vector2(196, 92));
        ((RectTransform)item.btnWath.transform).pivot = new Vector2(0.5f, 0);
        Icon(item.btnWath.transform, "Icon", "icon_video", new Vector2(0, 0.5f), new Vector2(44, 4), 56);
        Label(Rect(item.btnWath.transform, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(26, 5), new Vector2(-80, -24)), "Watch", 40, Color.white, title: true, outline: true);
        item.objEnable = enable.gameObject;
        var disable = Fill(card, "Disable");
        Image(disable, "panel_inner", new Color(0.25f, 0.2f, 0.15f, 0.45f));
        // Tick and lock share one spot inside the shade, so they are meant to be shown one at a
        // time.
        item.objClaimed = Icon(disable, "Tick", "icon_tick", Bottom, new Vector2(0, 24), 84).gameObject;
        item.objLocked = Icon(disable, "Lock", "icon_lock", Bottom, new Vector2(0, 24), 80).gameObject;
        item.objDisble = disable.gameObject;
        return item;
    }

    // ---------------------------------------------------------------- achievements

    public static UIAchievement BuildAchievements(RectTransform container, GameObject managers)
    {
        // The well masks a column that grows with its rows. The rows come from AchievementRow
        // through the prefab set below.
        var (panel, anim, close) = BaseScene.Popup(container, "UIAchievement", new Vector2(1360, 860), "Achievements");
        var ui = panel.parent!.gameObject.AddComponent<UIAchievement>();
        ui.uIAnimation = anim;
        ui.btnClose = close;
        var well = Rect(panel, "List", Vector2.zero, Vector2.one, Centre, new Vector2(0, -40), new Vector2(-80, -200));
        Image(well, "panel_inner", raycast: true);
        var viewport = Fill(well, "Viewport", 10);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Pinned to the top with its pivot there, so the height added by the fitter extends
        // downwards and the first row stays at the top edge.
        var content = Rect(viewport, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.zero, new Vector2(0, 0));
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 12;
        column.padding = new RectOffset(10, 10, 10, 10);
        column.childControlHeight = false;
        column.childForceExpandHeight = false;
        column.childControlWidth = true;
        column.childForceExpandWidth = true;
        // The height follows the rows: four take 4 * 150 + 3 * 12 + 20 of padding = 656, five take
        // 818. The well is 660 high (860 less 200), so scrolling starts with the fifth row.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = well.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        ui.scroll = scroll;
        ui.content = content;
        ui.itemAchievement = new Prefab<ItemAchievement>("ItemAchievement", AchievementRow);
        // Placed on managers so that tracking is not tied to the popup being open.
        managers.AddComponent<AchievementTracker>();
        return ui;
    }

    /// <summary>
    /// Builds one row. The column replaces its width but keeps its height, so the texts and bar are
    /// placed from the left edge and the rewards from the right edge, and spare width falls between
    /// them.
    /// </summary>
    private static ItemAchievement AchievementRow(Transform? parent)
    {
        // isUi gives the object a RectTransform, which the cast on the following line relies on.
        var go = new GameObject("ItemAchievement", parent, isUi: true);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(1180, 150);
        Image(Fill(rt, "Back"), "slot");
        var item = go.AddComponent<ItemAchievement>();
        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        item.icon = Icon(rt, "Icon", "icon_trophy", left, new Vector2(24, 0), 110);
        item.txtName = Label(rt, "Name", "", 40, left, new Vector2(156, 30), new Vector2(440, 56), title: true, align: TextAnchor.MiddleLeft);
        item.txtDes = Label(rt, "Description", "", 30, left, new Vector2(156, -28), new Vector2(440, 48), align: TextAnchor.MiddleLeft);
        item.txtTier = Label(rt, "Tier", "", 34, left, new Vector2(620, 38), new Vector2(250, 48), Color.Hex("#8A5A2B"), title: true);
        item.fill = Bar(rt, "Progress", "bar_fill_green", left, new Vector2(620, -18), new Vector2(250, 44), out var track);
        // Parented to the track, so the figures cover the whole bar however far it is filled.
        item.txtProgress = Label(Fill(track, "Text"), "", 26, Color.white, title: true, outline: true);
        Icon(rt, "IconExp", "icon_xp", right, new Vector2(-240, 0), 60);
        item.txtExp = Label(rt, "Exp", "", 40, right, new Vector2(-150, 0), new Vector2(90, 56), title: true, align: TextAnchor.MiddleLeft);
        Icon(rt, "IconGem", "icon_diamond", right, new Vector2(-90, 0), 60);
        item.txtDiamond = Label(rt, "Diamond", "", 40, right, new Vector2(-10, 0), new Vector2(80, 56), title: true, align: TextAnchor.MiddleLeft);
        return item;
    }

    /// <summary>
    /// Builds one counter of the level-up reward. It returns the box and hands back the two parts
    /// that are needed separately: the text for the amount and the icon's transform.
    /// </summary>
    private static GameObject Reward(RectTransform parent, string name, string icon, Vector2 pos, out Text? amount, out Transform? iconTransform)
    {
        var box = At(parent, name, Centre, pos, new Vector2(320, 90));
        Image(Rect(box, "Back", Vector2.zero, Vector2.one, Centre, new Vector2(20, 0), new Vector2(-40, -12)), "hud_counter");
        var ic = Icon(box, "Icon", icon, new Vector2(0, 0.5f), new Vector2(10, 0), 96);
        iconTransform = ic.transform;
        amount = Label(Rect(box, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(40, 2), new Vector2(-140, -16)), "0", 48, Color.white, title: true, outline: true);
        return box.gameObject;
    }

    /// <summary>
    /// Builds one unlock tile. The tile keeps its 150 units, and just the inner Scale layer is
    /// resized, so icons of different scales still sit in equal slots.
    /// </summary>
    private static ItemLevelUp UnlockIcon(Transform? parent)
    {
        var cell = new GameObject("ItemLevelUp", parent, isUi: true);
        var rt = (RectTransform)cell.transform;
        rt.sizeDelta = new Vector2(150, 150);
        Image(Fill(rt, "Slot"), "slot");
        var scaler = Fill(rt, "Scale");
        var item = cell.AddComponent<ItemLevelUp>();
        item.tfScale = scaler;
        // A 300-unit box: at the unlock scales (0.3 to 0.5) the icon sits inside its slot.
        item.icon = Icon(scaler, "Icon", "icon_package", Centre, Vector2.zero, 300);
        // Attached to the tile and not to the scaled layer, so the count stays the same size
        // whatever the icon's scale.
        item.txtCount = Label(rt, "Count", "", 28, Bottom, new Vector2(0, 8), new Vector2(140, 36), Color.white, title: true, outline: true);
        return item;
    }
}

/// <summary>Moves a sibling button to the middle while this one is hidden, and back beside it when shown.</summary>
public sealed class CentreWhenAlone : MonoBehaviour
{
    /// <summary>
    /// The button to move. It is assigned after the component is added, so a call that comes
    /// earlier finds null and changes nothing.
    /// </summary>
    public RectTransform? other;
    /// <summary>
    /// The other button's x when both are shown; NaN means it has not been recorded yet.
    /// </summary>
    private float besideX = float.NaN;

    /// <summary>
    /// Being enabled or disabled is the whole trigger: hiding this object centres the other button,
    /// showing it puts that button back.
    /// </summary>
    protected override void OnEnable() => Place(false);
    protected override void OnDisable() => Place(true);

    private void Place(bool alone)
    {
        if (other is null) return;
        // Records the position before the first move, whichever event comes first, and just once;
        // otherwise a later call could store the centred 0 as the place to return to. NaN equals
        // nothing, itself included, hence IsNaN.
        if (float.IsNaN(besideX)) besideX = other.anchoredPosition.x;
        // Changes x alone. In the level-up the take button goes from -200 to 0 when the x2 button
        // is hidden, and back to -200 when it is shown.
        other.anchoredPosition = new Vector2(alone ? 0 : besideX, other.anchoredPosition.y);
    }
}
