/*
 * Builds the pen's popup in code and hands its parts to the components that run it. BuildCage puts
 * a UICage on the popup's root, lays out the feed well, calls Slot once per animal place and
 * BuildInfo for the skip panel, then returns the wired component. Creation order matters, because
 * later siblings are drawn over earlier ones. Pictures, timers, locks and the skip panel start
 * hidden; no game data is read here, so showing and filling them is left to whoever holds the
 * fields set here.
 */
using Farm.Engine;
using Farm.Game.Production.Pens;
using static Farm.Game.Scenes.UiKit;

namespace Farm.Game.Scenes;

/// <summary>
/// The pen's popup: the feed on the left, the animals in two rows of three (the second row's backing shows
/// once the pen holds more than three), and the skip panel that pops over an eating animal.
/// </summary>
public static class CagePopupLayout
{
    /// <summary>
    /// Anchors as fractions of the parent: (0, 0) is its lower left corner, (1, 1) its upper right.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Left = new(0, 0.5f), TopRight = new(1, 1);

    /// <summary>The animal kinds of the slots' pictures, in the order of the pen kinds.</summary>
    private static readonly string[] AnimalOfKind = { "Cow", "Chicken", "Sheep", "Bee", "Pig" };

    /// <summary>
    /// Length of animalUIs; the layout loop splits it as three to a row, so a larger number would
    /// need a third row position too.
    /// </summary>
    public const int Slots = 6;
    private static readonly Vector2 SlotSize = new(300, 300);

    public static UICage BuildCage(RectTransform container)
    {
        var (panel, anim, close) = BaseScene.Popup(container, "UICage", new Vector2(1520, 880), "");
        // The component goes on the panel's parent, the popup's root, so that it also covers what
        // is placed beside the panel, such as the dragged feed.
        var cage = panel.parent!.gameObject.AddComponent<UICage>();
        cage.uIAnimation = anim;
        cage.btnClose = close;
        // The popup was made with an empty title, so the label is fetched by its path to be filled
        // later. Renaming Header or Title in the popup frame would make this line throw.
        cage.txtNameCage = panel.Find("Header/Title")!.GetComponent<Text>();

        // The feed, to drag out of its well onto the hungry animals.
        var well = At(panel, "Feed", Left, new Vector2(60, -20), new Vector2(260, 520));
        ((RectTransform)well).pivot = new Vector2(0, 0.5f);
        Image(well, "panel_inner");
        Label(well, "Caption", "Feed", 38, Top, new Vector2(0, -50), new Vector2(230, 60), Ink, title: true);
        var feedSlot = At(well, "Slot", Centre, new Vector2(0, 20), new Vector2(200, 200));
        Image(feedSlot, "slot_selected");
        cage.iconFood = Icon(feedSlot, "IconFood", "icon_package", Centre, new Vector2(0, 6), 160);
        // The icon must receive the pointer itself, or no drag could start on it.
        cage.iconFood.raycastTarget = true;
        var drag = cage.iconFood.gameObject.AddComponent<FeedIcon>();
        drag.popup = cage;
        var count = At(well, "Count", Bottom, new Vector2(0, 120), new Vector2(150, 64));
        Image(count, "badge_pill");
        // The pill is kept as an object of its own; the number is its child, so hiding the pill
        // hides both.
        cage.bgCount = count.gameObject;
        cage.txtCountFood = Label(Fill(count, "Text", 6), "0", 38, Color.white, title: true, outline: true);
        Label(well, "Hint", "Drag onto the hungry animals", 26, Bottom, new Vector2(0, 46), new Vector2(240, 70), Ink);

        // Two rows of animals; the second row's backing is shown above three animals.
        var rows = At(panel, "Animals", Centre, new Vector2(150, -20), new Vector2(1060, 700));
        var row1 = At(rows, "Row1", Top, new Vector2(0, 0), new Vector2(1060, 340));
        // Row1 hangs from the top edge and Row2 stands on the bottom one; two heights of 340 in
        // 700 leave a gap of 20 between them.
        row1.pivot = new Vector2(0.5f, 1);
        Image(row1, "panel_inner");
        var row2 = At(rows, "Row2", Bottom, new Vector2(0, 0), new Vector2(1060, 340));
        row2.pivot = new Vector2(0.5f, 0);
        Image(row2, "panel_inner");
        // Only the backing is held here. The slots are children of Animals, not of Row2, so
        // switching bg2 off does not hide slots 3 to 5.
        cage.bg2 = row2.gameObject;

        var slots = new AnimalUI[Slots];
        for (int i = 0; i < Slots; i++)
        {
            var parent = i < 3 ? rows : rows;
            // Column from the remainder, row from the index: slot 4 gives 4 % 3 - 1 = 0, so x = 0
            // and y = -170, and the final position is (0, -180). Slots 0 to 2 end up at y = 170.
            float x = (i % 3 - 1) * 340f;
            float y = i < 3 ? 180f : -170f;
            slots[i] = Slot(parent, i, new Vector2(x, y - 10));
        }
        cage.animalUIs = slots;

        // The dragged feed, drawn over everything in the popup.
        cage.dragGhost = Icon(panel.parent!, "DragFeed", "icon_package", Centre, Vector2.zero, 150);
        // The ghost travels under the pointer, so it must not catch raycasts meant for the animal
        // slot below it.
        cage.dragGhost.raycastTarget = false;
        cage.dragGhost.gameObject.SetActive(false);

        // Made after the slots, so that it is drawn over them when it opens.
        cage.infoAnimal = BuildInfo(panel);
        return cage;
    }

    /// <summary>
    /// Builds one place with two full-size faces, Unlock for an owned animal and Lock for one still
    /// to buy. Lock starts hidden, and the caller of the returned component decides which one
    /// shows.
    /// </summary>
    private static AnimalUI Slot(RectTransform parent, int index, Vector2 pos)
    {
        var rt = At(parent, "AnimalUI" + index, Centre, pos, SlotSize);
        // The backing takes raycasts so that the whole 300 by 300 square reacts to the pointer,
        // not just the picture.
        var back = Image(rt, "slot", raycast: true);
        var slot = rt.gameObject.AddComponent<AnimalUI>();
        slot.index = index;
        slot.back = back;

        var owned = Fill(rt, "Unlock");
        slot.objUnlock = owned.gameObject;
        // One picture per kind is made in every slot, so the same popup can serve any pen. The
        // position in this array equals the position in AnimalOfKind, so reordering the names
        // changes which picture an index selects.
        var pics = new AnimalSkeleton[AnimalOfKind.Length];
        for (int k = 0; k < AnimalOfKind.Length; k++)
        {
            var pic = At(owned, AnimalOfKind[k], Bottom, new Vector2(0, 40), new Vector2(230, 260));
            pic.pivot = new Vector2(0.5f, 0);
            // The kind name is also part of the sprite name: "Cow" asks for "Cow_hungry".
            var img = Image(pic, AnimalOfKind[k] + "_hungry");
            img.preserveAspect = true;
            var skeleton = pic.gameObject.AddComponent<AnimalSkeleton>();
            skeleton.kind = AnimalOfKind[k];
            skeleton.image = img;
            pics[k] = skeleton;
            pic.gameObject.SetActive(false);
        }
        slot.anims = pics;
        var time = At(owned, "Time", Bottom, new Vector2(0, 20), new Vector2(190, 52));
        Image(time, "badge_pill");
        Icon(time, "Clock", "icon_clock", Left, new Vector2(24, 2), 40);
        slot.txtTime = Label(Rect(time, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(16, 2), new Vector2(-50, -8)), "", 28, Color.white, title: true, outline: true);
        slot.objTime = time.gameObject;
        time.gameObject.SetActive(false);

        var locked = Fill(rt, "Lock");
        slot.objLock = locked.gameObject;
        Image(Fill(locked, "Back", 6), "slot_locked");
        Label(locked, "Caption", "New animal", 32, Top, new Vector2(0, -34), new Vector2(260, 50), Ink, title: true);
        Icon(locked, "Plus", "icon_plus", Centre, new Vector2(0, 26), 96);
        slot.btnUnlock = Button(locked, "BtnUnlock", "btn_yellow", "", Bottom, new Vector2(0, 56), new Vector2(220, 84));
        Icon(slot.btnUnlock.transform, "Icon", "icon_coin", Left, new Vector2(38, 4), 50);
        // Stretched over the button and then narrowed to leave room for the coin: 220 - 90 = 130
        // wide, moved 24 to the right.
        slot.txtCoinUnlock = Label(Rect(slot.btnUnlock.transform, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(24, 4), new Vector2(-90, -20)), "0", 36, Color.white, title: true, outline: true);
        locked.gameObject.SetActive(false);
        return slot;
    }

    private static InfoAnimal BuildInfo(RectTransform panel)
    {
        var rt = At(panel, "InfoAnimal", Centre, Vector2.zero, new Vector2(400, 330));
        // Stretched with 40 extra in both directions and lowered by 10, so it reaches 20 past each
        // side, 30 below and 10 above.
        Image(Rect(rt, "Shadow", Vector2.zero, Vector2.one, Centre, new Vector2(0, -10), new Vector2(40, 40)), "shadow_soft", new Color(0, 0, 0, 0.45f));
        Image(rt, "panel_blue", raycast: true);
        var info = rt.gameObject.AddComponent<InfoAnimal>();
        info.rect = rt;
        Label(rt, "Title", "Finish now", 38, Top, new Vector2(0, -40), new Vector2(300, 54), Color.white, title: true, outline: true);
        info.icon = Icon(rt, "Icon", "icon_package", Centre, new Vector2(-90, 30), 100);
        var time = At(rt, "Time", Centre, new Vector2(60, 30), new Vector2(200, 64));
        Image(time, "panel_inner");
        info.txtTime = Label(Fill(time, "Text", 6), "", 34, Ink, title: true);
        info.btnGem = Button(rt, "BtnGem", "btn_green", "", Bottom, new Vector2(-92, 30), new Vector2(170, 86));
        ((RectTransform)info.btnGem.transform).pivot = new Vector2(0.5f, 0);
        Icon(info.btnGem.transform, "Icon", "icon_diamond", Left, new Vector2(34, 4), 46);
        info.txtGem = Label(Rect(info.btnGem.transform, "Text", Vector2.zero, Vector2.one, Centre, new Vector2(22, 4), new Vector2(-76, -20)), "1", 36, Color.white, title: true, outline: true);
        info.btnAds = Button(rt, "BtnAds", "btn_yellow", "", Bottom, new Vector2(92, 30), new Vector2(170, 86));
        ((RectTransform)info.btnAds.transform).pivot = new Vector2(0.5f, 0);
        Icon(info.btnAds.transform, "Icon", "icon_ads", Centre, new Vector2(0, 4), 58);
        info.btnClose = Button(rt, "BtnClose", "btn_close", "", TopRight, new Vector2(10, 10), new Vector2(64, 70));
        // Hidden only after every field is set; the popup reaches it through infoAnimal.
        rt.gameObject.SetActive(false);
        return info;
    }
}
