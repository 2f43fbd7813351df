/*
 * Runs the popup of one animal pen. UICage.Show takes the pen from the router, and Layout hands
 * it, with one AnimalCage per place, to the AnimalUI slots, which can do nothing before that.
 * FeedIcon starts a feed drag; UICage.Update then tests the slots against the pointer, and a slot
 * that is entered decides whether to feed its animal or offer to buy feed. A tap on a slot
 * collects from it, or posts OnAnimailUIClick, which UICage answers by opening InfoAnimal, the
 * skip panel. Slots and panel work on the same pen, animal and feed objects and redraw from them
 * when the timer, speed-up and level-up events arrive.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Storage;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Routing;
using Farm.Game.World.Effects;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;

namespace Farm.Game.Production.Pens;

/// <summary>
/// The pen's popup: one slot per animal place, the feed to drag over the hungry ones, a tap to collect, the
/// next animal for sale, and the skip panel of an eating animal.
/// </summary>
public class UICage : MonoBehaviour, IRoutedPopup, IClosablePopup
{
    public UIAnimation? uIAnimation;
    public AnimalUI[] animalUIs = Array.Empty<AnimalUI>();
    public GameObject? bg2;
    public Image? iconFood;
    public GameObject? bgCount;
    public Text? txtCountFood;
    public Text? txtNameCage;
    public InfoAnimal? infoAnimal;
    public CageHanlde? cage;
    public Button? btnClose;
    /// <summary>The feed under the pointer while it is dragged: the farm's follower is drawn under the popup.</summary>
    public Image? dragGhost;

    /// <summary>
    /// True from BeginFeedDrag until EndDragLook, which runs when OnDestroyObjFollow arrives or the
    /// popup is shown again.
    /// </summary>
    public bool dragging;
    /// <summary>The feed ran out during this drag and the player was asked to buy one: no more asking until the next drag.</summary>
    public bool askedThisDrag;

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnClose?.onClick.AddListener(Btn_Close_Click);
        // A slot without its popup ignores the feed in OnFollowerEnter, so animalUIs has to be
        // filled before this runs.
        foreach (var s in animalUIs) s.popup = this;
        PopupRouter.Register(RoutedPopup.Cage, this);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.Cage, this);

    private EventListeners? listeners;
    /// <summary>
    /// Built on first use and then kept, so that OnDisable removes through the same object OnEnable
    /// registered with.
    /// </summary>
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnAnimailUIClick, OnAnimailUIClickHandle)
        .On(EventID.OnLevelUpCage, OnLevelUpCageHandle, DispatcherType.Late)
        .On(EventID.OnDestroyObjFollow, OnDestroyObjFollowHandle, DispatcherType.Late)
        .On(EventID.OnShowInfo, OnShowInfoHandle)
        .On(EventID.OnHideUiInfo, OnHideUiInfoHandle);
    protected override void OnEnable() => Listeners.Register();
    protected override void OnDisable() => Listeners.Remove();

    /// <summary>
    /// Both states count as shown. Without a uIAnimation this is false, and then Hide and the
    /// level-up redraw do nothing.
    /// </summary>
    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    public void Show(object? payload)
    {
        // The payload may be the pen itself or a message carrying it. Anything else returns before
        // a field is touched, so the popup keeps the pen it had.
        var pen = payload switch { MessageObject m => m.cage as CageHanlde, CageHanlde c => c, _ => null };
        if (pen is null) return;
        cage = pen;
        transform.SetAsLastSibling();
        uIAnimation?.Show();
        WorldServices.PlaySound("sfxOpenPopup");
        infoAnimal?.HideNow();
        // Drops a drag left from an earlier showing; it comes before ShowFood and Layout so that
        // they draw a popup at rest.
        EndDragLook();
        if (txtNameCage is not null) txtNameCage.text = DataManager.ShopAsset?.GetName(pen.nameCage) ?? pen.nameCage;
        ShowFood();
        Layout();
    }

    public void Hide()
    {
        if (!IsShown) return;
        infoAnimal?.HideNow();
        uIAnimation?.Hide();
    }

    /// <summary>
    /// Also the way back from a drag: it switches on the icon and count that BeginFeedDrag hid. A
    /// pen without feed shows a count of 0.
    /// </summary>
    private void ShowFood()
    {
        var food = cage?.food;
        if (iconFood is not null)
        {
            iconFood.sprite = GameServices.ProductIcon(food);
            iconFood.preserveAspect = true;
            iconFood.gameObject.SetActive(true);
        }
        bgCount?.SetActive(true);
        if (txtCountFood is not null) txtCountFood.text = Util.Convert((double)(food?.total ?? 0));
    }

    /// <summary>The owned animals, then the next one for sale if the pen has a place left.</summary>
    public void Layout()
    {
        if (cage is null) return;
        int lvl = cage.level;
        bg2?.SetActive(lvl > 3);
        // Every slot goes off first, since the pen shown before may have had more animals than
        // this one.
        foreach (var s in animalUIs) s.gameObject.SetActive(false);
        for (int i = 0; i < animalUIs.Length && i < cage.animalCages.Length; i++)
        {
            // Slot number lvl is the one for sale, so it is still drawn: at level 2, slots 0 and 1
            // are owned, slot 2 is locked with its price, and slot 3 stays hidden. In a full pen
            // the loop's bounds end it before any sale slot.
            if (i > lvl) break;
            animalUIs[i].gameObject.SetActive(true);
            animalUIs[i].FillData(cage, cage.animalCages[i], i);
        }
    }

    // ---- the feed drag ----

    public void BeginFeedDrag()
    {
        // Asks for a feed product, not for stock: a drag with a count of 0 must still start,
        // because reaching a hungry animal with it is what brings up the offer to buy.
        if (cage?.food is null || dragging) return;
        dragging = true;
        askedThisDrag = false;
        iconFood?.gameObject.SetActive(false);
        bgCount?.SetActive(false);
        // The drag starts at the icon, whose position is used directly as a screen point, and at
        // the pointer when there is no icon. The world point for the event is worked out from it.
        var screen = iconFood is null ? (Vector2)EngineContext.Current.Input.mousePosition : (Vector2)iconFood.transform.position;
        var world = Farm.Engine.Camera.main?.ScreenToWorldPoint(screen) ?? Vector3.zero;
        if (dragGhost is not null)
        {
            dragGhost.sprite = GameServices.ProductIcon(cage.food);
            dragGhost.preserveAspect = true;
            dragGhost.gameObject.SetActive(true);
            dragGhost.transform.position = screen;
        }
        // TypeFollow.Cage matters later: OnFollowerEnter turns away a follower of any other type.
        // The popup does not end the drag itself but waits for OnDestroyObjFollow.
        this.PostEvent(EventID.OnDragItem, new MessagerDragItem
        {
            typeFollow = TypeFollow.Cage, productData = cage.food, spIcon = iconFood?.sprite, pos = new Vector3(world.x, world.y, 0),
        });
    }

    protected override void Update()
    {
        if (!dragging) return;
        var pointer = (Vector2)EngineContext.Current.Input.mousePosition;
        if (dragGhost is not null) dragGhost.transform.position = pointer;
        for (int i = 0; i < animalUIs.Length; i++)
        {
            var s = animalUIs[i];
            if (!s.gameObject.activeInHierarchy) continue;
            bool over = RectTransformUtility.RectangleContainsScreenPoint((RectTransform)s.transform, pointer);
            // followerOver still holds the last frame's answer here, so the call is made on
            // entering and not while resting. Pointer outside, inside, inside gives one call; the
            // pointer has to leave and come back for another. Storing the new value first would
            // stop the feeding altogether.
            if (over && !s.followerOver) s.OnFollowerEnter();
            s.followerOver = over;
        }
    }

    /// <summary>The follower of this drag, when the effect layer has one up.</summary>
    public static Farm.Game.World.Taps.ObjFollow? Follower =>
        EffectManager.Instance?.tempFollow is { } f && f.gameObject.IsAlive && f.gameObject.activeInHierarchy ? f : null;

    private void OnDestroyObjFollowHandle(object? _)
    {
        // The event is not tied to this popup, so one that arrives with no feed drag under way is
        // ignored.
        if (!dragging) return;
        EndDragLook();
        ShowFood();
        // The end of the drag moves tutorial step 4 from sub-step 1 to 2, the value
        // Btn_Close_Click waits for before it lets the popup close.
        if (TutorialGate.IsRunning && PlayerPrefSave.stepTutorial == 4 && PlayerPrefSave.stepTutorialCurrent == 1)
        {
            PlayerPrefSave.stepTutorialCurrent = 2;
            this.PostEvent(EventID.OnLoadTutorial);
        }
    }

    private void EndDragLook()
    {
        dragging = false;
        dragGhost?.gameObject.SetActive(false);
        // Goes through the property, so the tint is removed as well, and the next drag counts its
        // first contact with a slot as an entry.
        foreach (var s in animalUIs) s.followerOver = false;
    }

    /// <summary>The feed's count after a feeding in the middle of a drag (the icon itself stays hidden).</summary>
    public void RefreshFoodCount()
    {
        if (txtCountFood is not null) txtCountFood.text = Util.Convert((double)(cage?.food?.total ?? 0));
    }

    // ---- events ----

    private void OnAnimailUIClickHandle(object? param)
    {
        // Compared by reference, so a click that belongs to another pen does not open the panel
        // here.
        if (param is not MessagerAnimal m || !ReferenceEquals(m.cage, cage) || infoAnimal is null) return;
        infoAnimal.Show(m);
    }

    /// <summary>
    /// The popup never raises the level itself: AnimalUI posts this event after taking the coins,
    /// and Layout reads cage.level. The redraw is right only if the pen has been levelled by the
    /// time this Late handler runs.
    /// </summary>
    private void OnLevelUpCageHandle(object? param)
    {
        if (!ReferenceEquals(param, cage) || !IsShown) return;
        Layout();
    }

    /// <summary>
    /// Each slot remembers being hidden, so a Layout that happens while the info is up does not
    /// bring the animals back.
    /// </summary>
    private void OnShowInfoHandle(object? _) { foreach (var s in animalUIs) s.ShowSkeleton(false); }

    private void OnHideUiInfoHandle(object? _) { foreach (var s in animalUIs) s.ShowSkeleton(true); }

    // Escape closes the skip panel first, then the popup as its close button would.
    void IClosablePopup.Hide()
    {
        if (infoAnimal is { IsShown: true }) infoAnimal.Hide();
        else Btn_Close_Click();
    }

    public void Btn_Close_Click()
    {
        if (TutorialGate.IsRunning)
        {
            // During the tutorial the close button is refused except at step 4, sub-step 2, where
            // closing is the awaited move: it sets sub-step 3, has the tutorial reloaded and then
            // hides.
            if (PlayerPrefSave.stepTutorial != 4 || PlayerPrefSave.stepTutorialCurrent != 2) return;
            PlayerPrefSave.stepTutorialCurrent = 3;
            this.PostEvent(EventID.OnLoadTutorial);
        }
        Hide();
    }
}

/// <summary>The feed in the pen's popup, dragged over the hungry animals.</summary>
public class FeedIcon : MonoBehaviour, IBeginDragHandler, IDragHandler
{
    public UICage? popup;
    public void OnBeginDrag(PointerEventData eventData) => popup?.BeginFeedDrag();
    /// <summary>
    /// Nothing is done per drag event, since UICage.Update reads the pointer itself each frame.
    /// </summary>
    public void OnDrag(PointerEventData eventData) { }
}

/// <summary>One animal place in the pen's popup: an owned animal, or the next one for sale.</summary>
public class AnimalUI : MonoBehaviour, IPointerDownHandler, IPointerClickHandler
{
    public GameObject? objUnlock;
    public GameObject? objLock;
    public Text? txtCoinUnlock;
    public Button? btnUnlock;
    /// <summary>One picture per pen kind, in the order of <see cref="CageHanlde.Kinds"/>.</summary>
    public AnimalSkeleton[] anims = Array.Empty<AnimalSkeleton>();
    /// <summary>
    /// The entry of anims that matches the pen's kind, chosen in FillData; Refresh plays its poses
    /// on it.
    /// </summary>
    public AnimalSkeleton? anim;
    /// <summary>The remaining time of an eating animal, on a pill under it.</summary>
    public Text? txtTime;
    public GameObject? objTime;
    /// <summary>The slot's backing, tinted while the dragged feed is over it.</summary>
    public Image? back;
    public CageHanlde? cage;
    public AnimalCage? animal;
    public UICage? popup;
    /// <summary>
    /// The place in the pen, counted from 0 and measured against cage.level: below it is owned,
    /// equal to it is for sale.
    /// </summary>
    public int index;
    public int coinUnlock;
    /// <summary>
    /// Copies made by the last Refresh of an unlocked slot. The animal may have moved on since,
    /// which is why feeding calls ReadFlags and looks at the animal instead.
    /// </summary>
    public bool isEating, isHarvest, isHungry;
    private bool over;

    /// <summary>The dragged feed is over this place; the backing lights up while it is.</summary>
    public bool followerOver
    {
        get => over;
        set
        {
            if (over == value) return;
            over = value;
            // A locked place never takes the tint, and leaving a place always puts it back to
            // white.
            if (back is not null) back.color = value && !Locked ? HoverTint : Color.white;
        }
    }

    public static readonly Color HoverTint = new(1f, 0.93f, 0.62f, 1f);

    /// <summary>
    /// Kept apart from the picture's active state because FillData switches all pictures anew and
    /// has to know whether they are meant to be hidden.
    /// </summary>
    private bool skeletonHidden;

    protected override void Awake() => btnUnlock?.onClick.AddListener(Btn_Unlock_Click);

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnUpdateTimeAnimal, OnUpdateTimeAnimalHandle)
        .On(EventID.OnSpeedUp, OnSpeedUpHandle);
    protected override void OnEnable() => Listeners.Register();
    protected override void OnDisable() => Listeners.Remove();

    /// <summary>
    /// A slot that has not been given a pen counts as locked, so taps, feeding and buying all turn
    /// it away.
    /// </summary>
    public bool Locked => cage is null || index >= cage.level;

    public void FillData(CageHanlde pen, AnimalCage a, int i)
    {
        cage = pen;
        animal = a;
        index = i;
        followerOver = false;
        // The price follows the pen's current level, not the slot's index, so all slots of a pen
        // get the same figure. It is the price of the next animal, and Btn_Unlock_Click accepts it
        // only from the slot at that level.
        coinUnlock = DataManager.ShopAsset?.GetCoinUpgradeCage(pen.level, pen.nameCage) ?? 0;
        if (txtCoinUnlock is not null) txtCoinUnlock.text = Util.Convert((double)coinUnlock);
        int kind = Array.IndexOf(CageHanlde.Kinds, pen.nameCage);
        // IndexOf gives -1 for a name that is not in Kinds; anim then stays as it was instead of
        // indexing out of range.
        if (kind >= 0 && kind < anims.Length) anim = anims[kind];
        for (int k = 0; k < anims.Length; k++) anims[k].gameObject.SetActive(anims[k] == anim && !skeletonHidden);
        objUnlock?.SetActive(!Locked);
        objLock?.SetActive(Locked);
        Refresh();
    }

    public void Refresh()
    {
        // A place without an owned animal has no time to show; its flags and picture are left
        // alone.
        if (animal is null || Locked) { objTime?.SetActive(false); return; }
        animal.ReadFlags();
        isEating = animal.eat;
        isHungry = animal.hungry;
        isHarvest = animal.harvest;
        // The last that applies wins, as the animal on the farm shows it.
        string a = AnimalSkeleton.Hungry;
        if (isHarvest) a = AnimalSkeleton.Ready;
        if (isHungry) a = AnimalSkeleton.Hungry;
        if (isEating) a = AnimalSkeleton.Eat;
        // When the animal on the farm is playing this pose the slot follows it. The test stands
        // last so that it replaces the pose picked above.
        if (isHungry && animal.anim?.current == AnimalSkeleton.HungryAfterCollect) a = AnimalSkeleton.HungryAfterCollect;
        anim?.Play(a);
        objTime?.SetActive(isEating);
        if (txtTime is not null && isEating) txtTime.text = Util.ConvertTime(animal.Remaining);
    }

    public void ShowSkeleton(bool show)
    {
        skeletonHidden = !show;
        if (anim is not null) anim.gameObject.SetActive(show);
    }

    /// <summary>The dragged feed came over this place.</summary>
    public void OnFollowerEnter()
    {
        // Once the player has been asked to buy, no slot takes feed for the rest of the drag; the
        // bought unit is used through onDone below.
        if (Locked || animal is null || cage?.food is not { } food || popup is null || popup.askedThisDrag) return;
        var follower = UICage.Follower;
        // A missing follower does not stop the feeding, since UICage tracks the pointer on its
        // own. One that is up must be carrying a product for a pen.
        if (follower is not null && (follower.type != TypeFollow.Cage || follower.productData is null)) return;
        animal.ReadFlags();
        if (!animal.hungry || animal.eat || animal.harvest) return;
        // Set once the animal is known to want feed but before the stock is looked at, so a drag
        // that ends in the offer to buy marks the follower too.
        if (follower is not null) follower.isTrigger = true;
        if (food.total > 0)
        {
            Feed(food);
            return;
        }
        popup.askedThisDrag = true;
        var a = animal;
        this.PostEvent(EventID.OnShowInfo, new MessagerInfo
        {
            typeInfo = TypeInfo.Material,
            needData = new NeedData { productData = food, need = 1 },
            gem = food.price,
            onDone = () =>
            {
                // The bought unit goes into stock first because Feed takes one out. Starting from
                // 0 the count goes to 1 and back to 0; if the animal no longer wants feed, it
                // stays at 1.
                food.total += 1;
                // Time may have passed while the offer was open, so the flags are read again
                // before deciding.
                a.ReadFlags();
                if (a.hungry && !a.eat && !a.harvest) Feed(food);
                popup.RefreshFoodCount();
            },
            onFalse = () => WorldServices.Toast("Not enought Money!"),
        });
    }

    private void Feed(ProductData food)
    {
        // There is no check here: callers make sure that at least one unit is in stock and that
        // the slot has an animal. Eating has to come before Refresh, which draws the flags it
        // finds on the animal.
        food.total -= 1;
        animal!.Eating();
        WorldServices.PlaySound("an");
        Refresh();
        popup?.RefreshFoodCount();
    }

    /// <summary>
    /// Collects on the press, without waiting for the click. Collect ends in Refresh, which
    /// rewrites isHarvest from the animal.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) { if (isHarvest) Collect(); }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Locked || animal is null) return;
        Debug.Log("=> On_Click " + animal.name + " " + index);
        if (isHarvest) { Collect(); return; }
        animal.ReadFlags();
        if (animal.eat)
        {
            // The slot's own rectangle goes along so that InfoAnimal can place itself beside it.
            this.PostEvent(EventID.OnAnimailUIClick, new MessagerAnimal { cage = cage, animal = animal, rect = (RectTransform)transform });
            return;
        }
        // A hungry animal says what it wants.
        WorldServices.Toast("Drag the feed onto the hungry animals");
    }

    public void Collect()
    {
        if (animal is null || cage is null) return;
        var screen = (Vector2)transform.position;
        // The pen does the collecting; the slot supplies the world point beneath itself, or the
        // pen's own position when there is no camera.
        var world = Farm.Engine.Camera.main?.ScreenToWorldPoint(screen) ?? cage.transform.position;
        cage.CollectFrom(animal, new Vector3(world.x, world.y, 0));
        Refresh();
    }

    public void Btn_Unlock_Click()
    {
        // Animals are bought strictly in order: with the pen at level 2 only index 2 gets past
        // this line. Buying is closed during the tutorial.
        if (cage is null || TutorialGate.IsRunning || !Locked || index != cage.level) return;
        if (CoinManager.totalCoin < coinUnlock)
        {
            WorldServices.Toast("Not enought coin!");
            return;
        }
        CoinManager.AddCoin(-coinUnlock);
        WorldServices.PlaySound("sfx_click");
        // The coins are gone by now. Listeners of this event do the levelling, and UICage redraws
        // on it, turning this slot into an owned one.
        this.PostEvent(EventID.OnLevelUpCage, cage);
    }

    private void OnUpdateTimeAnimalHandle(object? param)
    {
        if (param is MessagerAnimal m && ReferenceEquals(m.animal, animal) && !Locked) Refresh();
    }

    private void OnSpeedUpHandle(object? param)
    {
        // This message carries a key and no animal, so the match is on Suffix rather than by
        // reference.
        if (param is MessagerCountDown m && animal is not null && m.keyId == animal.Suffix) Refresh();
    }
}

/// <summary>The skip panel of an eating animal: its time left, paid away with diamonds or an advert.</summary>
public class InfoAnimal : MonoBehaviour
{
    /// <summary>None by default: the panel pops inside the pen's popup rather than animating as a popup of its own.</summary>
    public UIAnimation? uIAnimation;
    public RectTransform? rect;
    public Image? icon;
    public Text? txtTime;
    public Text? txtGem;
    public Button? btnGem;
    public Button? btnAds;
    public Button? btnClose;
    public CageHanlde? cage;
    /// <summary>
    /// Null while the panel is closed; the tick handler and both paying buttons do nothing then.
    /// </summary>
    public AnimalCage? animal;
    /// <summary>
    /// Written by WriteTime together with its text, and charged by Btn_Gem_Click.
    /// </summary>
    public int gem;

    protected override void Awake()
    {
        btnGem?.onClick.AddListener(Btn_Gem_Click);
        btnAds?.onClick.AddListener(Btn_Ads_Click);
        btnClose?.onClick.AddListener(Hide);
    }

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners().On(EventID.OnUpdateTimeAnimal, OnUpdateTimeAnimalHandle);
    protected override void OnEnable() => Listeners.Register();
    protected override void OnDisable() => Listeners.Remove();

    public bool IsShown => gameObject.ActiveSelf;

    public void Show(MessagerAnimal m)
    {
        cage = m.cage as CageHanlde;
        animal = m.animal as AnimalCage;
        if (cage is null || animal is null) return;
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        // A pop still running from an earlier opening would go on writing the scale, so it is
        // stopped before the scale is set back to 0.6.
        transform.DOKill();
        transform.localScale = new Vector3(0.6f, 0.6f, 1);
        transform.DOScale(Vector3.one, 0.2f).SetEase(Ease.OutBack).SetUpdate(true);
        if (rect is not null && m.rect is not null)
        {
            // Beside the animal, towards the middle of the popup, so the animal it speaks of stays in sight.
            var slot = m.rect.WorldRect;
            // The 1 unit of slack sends a slot in the middle of the row to the right-hand case
            // even if its centre is off by a rounding error.
            bool toLeft = m.rect.parent is RectTransform row && slot.center.x > row.WorldRect.center.x + 1f;
            // Half of each width plus a gap of 8. With a slot 100 wide and a panel 200 wide dx is
            // 158, so for a slot centred at 500 in a row centred at 400 the panel is put at 342.
            float dx = slot.width * 0.5f + rect.WorldRect.width * 0.5f + 8f;
            rect.position = new Vector3(slot.center.x + (toLeft ? -dx : dx), slot.center.y, 0);
        }
        if (icon is not null)
        {
            icon.sprite = GameServices.ProductIcon(cage.data);
            icon.preserveAspect = true;
        }
        WriteTime();
    }

    private void WriteTime()
    {
        int left = animal?.Remaining ?? 0;
        // The price falls out of the time left, so it is worked out again at every tick. A default
        // GameConfig stands in when none is loaded.
        gem = (DataManager.GameConfig ?? new GameConfig()).GetDiamondTime(left);
        if (txtTime is not null) txtTime.text = Util.ConvertTime(left);
        if (txtGem is not null) txtGem.text = Util.Convert((double)gem);
    }

    public void Hide()
    {
        if (!gameObject.ActiveSelf) return;
        gameObject.SetActive(false);
        animal = null;
    }

    /// <summary>
    /// Unlike Hide this does not look whether the panel is open, so UICage can call it on opening
    /// and closing to be sure no earlier animal is kept.
    /// </summary>
    public void HideNow()
    {
        animal = null;
        gameObject.SetActive(false);
    }

    private void OnUpdateTimeAnimalHandle(object? param)
    {
        if (param is not MessagerAnimal m || animal is null || !ReferenceEquals(m.animal, animal)) return;
        // An animal that has stopped eating has no time left to skip, so the panel closes instead
        // of showing a price.
        if (!animal.eat) { Hide(); return; }
        WriteTime();
    }

    public void Btn_Gem_Click()
    {
        if (animal is null) return;
        // The price shown is the price paid, even if a tick is due this frame.
        int price = gem;
        if (CoinManager.totalDiamond < price)
        {
            WorldServices.Toast("Not enought Money!");
            return;
        }
        CoinManager.AddDiamond(-price);
        // Hide clears the field, so the animal is kept in a local. Closing first also means that a
        // tick raised by SpeedUp finds no animal here and is ignored.
        var a = animal;
        Hide();
        a.SpeedUp();
    }

    public void Btn_Ads_Click()
    {
        if (animal is null || cage is null) return;
        // The callbacks run later, when the fields may be null or name another animal, so both are
        // captured now.
        var a = animal;
        var pen = cage;
        GameServices.ShowVideoAds(() =>
        {
            // The advert does not call SpeedUp; it posts the animal's key, which AnimalUI also
            // compares, with the pen's full production time as timeLife.
            this.PostEvent(EventID.OnSpeedUp, new MessagerCountDown { keyId = a.Suffix, typeSpeedUp = TypeSpeedUp.Ads, timeLife = pen.data?.time ?? 0 });
            Hide();
        }, null, () => GameServices.LogEvent("ads_SpeedUp_animal_fail", new Dictionary<string, object>
        {
            ["name_cage"] = pen.nameCage, ["timeLife"] = a.Remaining,
        }));
    }
}
