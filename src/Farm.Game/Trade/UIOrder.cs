/*
 * Shows the order board's cards beside the chosen order's goods, and turns button presses into
 * events that the balloon, the cards and the guide answer. Show fills one card per order, and the
 * card whose index matches Util.IndexOrder picks itself. Each pick posts OnItemOrderClick, from
 * which the popup takes its chosen card and order, while the cards use it to set their highlight.
 * Sending and deleting act on that chosen order and post events by which the card of the same slot
 * refills itself. Both countdowns are polled in Update, as the card owns the cooldown and
 * OrderManager owns the flight.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Routing;
using Farm.Game.World.Grid;

namespace Farm.Game.Trade;

/// <summary>
/// The order board's popup: one card per order on the left, the chosen order's goods on the right with
/// the buttons to send it or throw it away. A slot thrown away waits behind its cooldown, which diamonds
/// can skip; while the balloon is out its trip shows as a bar that diamonds can also cut short.
/// </summary>
public class UIOrder : MonoBehaviour, IRoutedPopup
{
    public UIAnimation? uIAnimation;
    public Transform? contentOrder;
    public Transform? contentItemNeed;
    /// <summary>Makes a card under <see cref="contentOrder"/> (the layout's template).</summary>
    public Func<Transform, ItemOrder>? itemOrder;
    /// <summary>Makes a goods line under <see cref="contentItemNeed"/>.</summary>
    public Func<Transform, ItemNeedOrder>? itemNeed;
    public Text? txtName;
    public Text? txtCoin;
    public Text? txtExp;
    public Image? fillSend;
    public GameObject? objSending;
    public Text? txtTimeSend;
    public Text? txtDiamondSend;
    public GameObject? objActive;
    public GameObject? objDelete;
    public Text? txtTimeDelete;
    public Text? txtDiamondDelete;
    public Button? btnSend, btnDelete, btnSpeedUpDelete, btnSpeedUpSend, btnClose;
    public readonly List<ItemOrder> cards = new();
    public readonly List<ItemNeedOrder> lines = new();
    public List<OrderData> orderDatas = new();
    public OrderData? orderView;
    public ItemOrder? itemOrderView;
    /// <summary>
    /// The price worked out by UpdateDelete along with its label. The speed-up button charges this
    /// stored number, so the player pays what the label says.
    /// </summary>
    public int diamondDelete;
    public int diamondSend;
    /// <summary>
    /// The seconds last written to the two countdown labels. -1 means nothing is written yet, so
    /// the next update fills the labels in.
    /// </summary>
    private int shownDelete = -1, shownSend = -1;

    private EventListeners? listeners;
    /// <summary>
    /// Built on first use and kept, so OnDisable removes the very set that OnEnable registered.
    /// </summary>
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnItemOrderClick, OnItemOrderClickHandle)
        .On(EventID.OnUpdateTimeSendOrder, OnUpdateTimeSendOrderHandle);

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnSend?.onClick.AddListener(Btn_Send_Click);
        btnDelete?.onClick.AddListener(Btn_Delete_Click);
        btnSpeedUpDelete?.onClick.AddListener(Btn_SpeedUpDelete_Click);
        btnSpeedUpSend?.onClick.AddListener(Btn_SpeedUpSend_Click);
        btnClose?.onClick.AddListener(Btn_Close_Click);
        PopupRouter.Register(RoutedPopup.Order, this);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.Order, this);
    protected override void OnEnable() => Listeners.Register();
    protected override void OnDisable() => Listeners.Remove();

    /// <summary>
    /// True from the start of the opening animation. In any other state Update does no work and
    /// Hide returns at once.
    /// </summary>
    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    void IRoutedPopup.Show(object? payload) => Show();

    public void Show()
    {
        var asset = OrderAsset.Instance;
        if (asset is null) return;
        // Has to come before the cards are filled, because FillData reads checkCompleteOrder there
        // and then to decide on the tick.
        GiveGuideGoods(asset);
        transform.SetAsLastSibling();
        uIAnimation?.Show();
        WorldServices.PlaySound("sfxOpenPopup");
        // A starting value only: full with the balloon at home, empty with it away. The next
        // progress event moves the bar to the real share of the trip.
        if (fillSend is not null) fillSend.fillAmount = Util.isReadyOrder ? 1 : 0;
        ShowSending();
        orderDatas = asset.list;
        // Cards are reused between showings. All are hidden first, then the loop wakes as many as
        // there are orders, so surplus cards stay hidden.
        foreach (var c in cards) c.gameObject.SetActive(false);
        // A remembered index past the end falls back to the first: with 4 orders, 4 becomes 0.
        // Otherwise it could match no card, and none would pick itself in FillData.
        if (Util.IndexOrder >= orderDatas.Count) Util.IndexOrder = 0;
        for (int i = 0; i < orderDatas.Count; i++)
        {
            if (i >= cards.Count)
            {
                if (contentOrder is null || itemOrder is null) break;
                cards.Add(itemOrder(contentOrder));
            }
            var card = cards[i];
            card.transform.SetAsLastSibling();
            // Woken before it is filled: FillData may post this card's own pick, and the card
            // hears that only once OnEnable has registered its listeners.
            card.gameObject.SetActive(true);
            card.FillData(orderDatas[i]);
        }
        // With no orders no card picks itself, so ShowView is not reached and both right-hand
        // panels must be hidden here.
        if (orderDatas.Count == 0) { objActive?.SetActive(false); objDelete?.SetActive(false); }
        WorldServices.LogEvent("show_order", Analytics());
    }

    /// <summary>
    /// The guide's first order comes with its goods, so that a new player can send it whatever the fields and
    /// the mill made. Given once: the board's popup opens again after a restart in the middle of the lesson.
    /// </summary>
    private static void GiveGuideGoods(OrderAsset asset)
    {
        // Goods are given only in step 2 of the guide and only at sub-steps 0 and 1, before the
        // order has been picked.
        if (!TutorialGate.IsRunning || PlayerPrefSave.stepTutorial != 2 || PlayerPrefSave.stepTutorialCurrent > 1) return;
        if (PlayerPrefs.GetInt(GuideGoodsKey, 0) == 1) return;
        PlayerPrefs.SetInt(GuideGoodsKey, 1);
        asset.FullItem(GuideOrderIndex);
    }

    public const string GuideGoodsKey = "tutorialOrderGoods";
    /// <summary>The order the guide has a new player send.</summary>
    public const int GuideOrderIndex = 0;

    private static Dictionary<string, object> Analytics() => new()
    {
        ["level"] = PlayerPrefSave.Level,
        ["time"] = DataManager.UserData?.TotalTimePlay ?? 0L,
    };

    public void Hide()
    {
        if (!IsShown) return;
        uIAnimation?.Hide();
    }

    public void Btn_Close_Click()
    {
        // The guide blocks the close button but not Hide itself, so a guided send can still close
        // the popup.
        if (TutorialGate.IsRunning) return;
        Hide();
    }

    private void OnItemOrderClickHandle(object? param)
    {
        if (param is not ItemOrder card || card.orderNeed is null) return;
        itemOrderView = card;
        orderView = card.orderNeed;
        ShowView();
        // Moves the guide from sub-step 1 to 2 once its order is chosen. A card that picks itself
        // during Show counts just like a tap.
        if (TutorialGate.IsRunning && PlayerPrefSave.stepTutorial == 2 && PlayerPrefSave.stepTutorialCurrent == 1
            && card.orderNeed.index == GuideOrderIndex)
        {
            PlayerPrefSave.stepTutorialCurrent = 2;
            this.PostEvent(EventID.OnLoadTutorial);
        }
    }

    /// <summary>The chosen order's side: its cooldown, or its goods and rewards.</summary>
    public void ShowView()
    {
        var order = orderView;
        // Lines are reused like the cards. Hiding them before the null check leaves the list empty
        // when no order is chosen.
        foreach (var l in lines) l.gameObject.SetActive(false);
        if (order is null) return;
        bool cooling = itemOrderView is { TimeLeft: > 0 };
        objDelete?.SetActive(cooling);
        objActive?.SetActive(!cooling);
        // Forces UpdateDelete to write its labels for the newly chosen card, whatever the last one
        // showed.
        shownDelete = -1;
        if (cooling) { UpdateDelete(); return; }
        if (txtName is not null) txtName.text = order.name ?? "";
        // The same floor of one coin that OrderManager.Deliver pays: an order worth 0 shows 1.
        if (txtCoin is not null) txtCoin.text = Util.Convert((double)Math.Max(1, order.coin));
        if (txtExp is not null) txtExp.text = Util.Convert((double)order.exp);
        var products = DataManager.ProductAsset;
        int used = 0;
        foreach (var need in order.productNeeds)
        {
            var p = products?.GetProductByName(need.name);
            // An unknown product gets no line and does not advance the counter. With three goods
            // and the second unknown, the third takes lines[1], leaving no gap.
            if (p is null) continue;
            if (used >= lines.Count)
            {
                if (contentItemNeed is null || itemNeed is null) break;
                lines.Add(itemNeed(contentItemNeed));
            }
            var line = lines[used++];
            line.transform.SetAsLastSibling();
            line.gameObject.SetActive(true);
            line.FillData(p, need);
        }
    }

    protected override void Update()
    {
        if (!IsShown) return;
        if (objDelete is { ActiveSelf: true }) UpdateDelete();
        ShowSending();
    }

    private void UpdateDelete()
    {
        int left = itemOrderView?.TimeLeft ?? 0;
        // The cooldown runs in whole seconds, so labels and price are redone when the number
        // changes and not on every frame.
        if (left == shownDelete) return;
        shownDelete = left;
        diamondDelete = (DataManager.GameConfig ?? new GameConfig()).GetDiamondTime(left);
        if (txtDiamondDelete is not null) txtDiamondDelete.text = diamondDelete.ToString();
        if (txtTimeDelete is not null) txtTimeDelete.text = Util.ConvertTime(left);
    }

    /// <summary>While the balloon is out: the time to its return and the diamonds to bring it back now.</summary>
    private void ShowSending()
    {
        var board = OrderManager.Instance;
        bool away = board is { isSendOrrder: true };
        if (objSending is not null && objSending.ActiveSelf != away) objSending.SetActive(away);
        // Clearing the remembered value makes the next flight write its labels even if it starts
        // from the same number.
        if (!away) { shownSend = -1; return; }
        // Rounded up, so 0.3 seconds still shows as 1. With a timeSend of 10, a balloon just sent
        // has 1 + 2 * 10 = 21 seconds left.
        int left = (int)Math.Ceiling(board!.SecondsLeft);
        if (left == shownSend) return;
        shownSend = left;
        diamondSend = (DataManager.GameConfig ?? new GameConfig()).GetDiamondTime(left);
        if (txtTimeSend is not null) txtTimeSend.text = Util.ConvertTime(left);
        if (txtDiamondSend is not null) txtDiamondSend.text = diamondSend.ToString();
    }

    private void OnUpdateTimeSendOrderHandle(object? param)
    {
        // OrderManager reuses one box for its progress posts. The pattern copies the number out of
        // it, so a later post cannot alter the target of a running tween.
        if (param is not float v || fillSend is null) return;
        var f = fillSend;
        // Progress arrives on each frame of a flight, and each post starts a 0.2 second tween. The
        // previous one is stopped first so that two do not pull the bar at once; SetTarget is what
        // lets DOKill find it.
        f.DOKill();
        Tween.To(() => f.fillAmount, x => f.fillAmount = x, v, 0.2f).SetTarget(f).SetUpdate(true);
    }

    public void Btn_Send_Click()
    {
        var order = orderView;
        if (order is null || itemOrderView is { TimeLeft: > 0 }) return;
        bool guided = TutorialGate.IsRunning;
        // During the guide, sending works only at sub-step 2, which is reached by choosing the
        // guide's order.
        if (guided && !(PlayerPrefSave.stepTutorial == 2 && PlayerPrefSave.stepTutorialCurrent == 2)) return;
        // Tested before the goods, so a busy balloon gives its own message even when the order is
        // incomplete too.
        if (OrderManager.Instance is { isSendOrrder: true } || !Util.isReadyOrder)
        {
            WorldServices.Toast("Shipping orders!");
            WorldServices.PlaySound("error");
            return;
        }
        if (!order.checkCompleteOrder)
        {
            WorldServices.Toast("Please complete the order!");
            WorldServices.PlaySound("error");
            return;
        }
        WorldServices.PlaySound("sell");
        // The popup pays nothing itself: OrderManager answers OnSendOrder by paying and launching.
        // OnResetOrderUI tells the card of that slot to reload its order from OrderAsset.
        this.PostEvent(EventID.OnSendOrder, order);
        this.PostEvent(EventID.OnResetOrderUI, order);
        WorldServices.LogEvent("Send_order_Click", Analytics());
        if (guided)
        {
            PlayerPrefSave.stepTutorialCurrent = 3;
            this.PostEvent(EventID.OnLoadTutorial);
        }
        Hide();
    }

    public void Btn_Delete_Click()
    {
        var order = orderView;
        var asset = OrderAsset.Instance;
        if (order is null || asset is null || TutorialGate.IsRunning || itemOrderView is { TimeLeft: > 0 }) return;
        WorldServices.PlaySound("tap");
        // Must run before the event, since the card answers OnDeleteOrder by looking its slot up
        // again in OrderAsset's list and then starting the cooldown.
        asset.ResetOrder(order.name);
        this.PostEvent(EventID.OnDeleteOrder, order);
        WorldServices.LogEvent("DeleteOrder_Click", Analytics());
    }

    public void Btn_SpeedUpDelete_Click()
    {
        var card = itemOrderView;
        if (card is null || card.TimeLeft <= 0) return;
        if (CoinManager.totalDiamond < diamondDelete)
        {
            WorldServices.Toast("Not enought Money!");
            this.PostEvent(EventID.OnShowVideoReward);
            return;
        }
        CoinManager.AddDiamond(-diamondDelete);
        // Passes the card, not the order: cards compare it by reference, so just this one ends its
        // cooldown.
        this.PostEvent(EventID.OnSpeedUpDeledeOrder, card);
    }

    public void Btn_SpeedUpSend_Click()
    {
        var board = OrderManager.Instance;
        if (board is not { isSendOrrder: true }) return;
        if (CoinManager.totalDiamond < diamondSend)
        {
            WorldServices.Toast("Not enought Money!");
            this.PostEvent(EventID.OnShowVideoReward);
            return;
        }
        CoinManager.AddDiamond(-diamondSend);
        // If the balloon has not reached the house yet, this still makes the delivery. It also
        // clears isSendOrrder, so the next ShowSending hides the trip panel.
        board.ArriveHome();
        WorldServices.PlaySound("shine_short");
    }
}

/// <summary>An order's card on the board: its name and rewards, a tick when the barn can fill it, its cooldown.</summary>
public class ItemOrder : MonoBehaviour
{
    public Image? background;
    public GameObject? objSelect;
    public GameObject? tick;
    public GameObject? objActive;
    public GameObject? objTime;
    public Text? txtName;
    public Text? txtCoin;
    public Text? txtExp;
    public Text? txtTime;
    public Button? button;
    public OrderData? orderNeed;
    public bool isComplete;
    public bool isSelected;
    private int timeLeft;
    /// <summary>
    /// Time gathered towards the next whole second of the cooldown.
    /// </summary>
    private float tick1s;
    /// <summary>
    /// Wire runs from Awake and again from every FillData, in case the button was not there at
    /// first. This flag keeps a tap from being hooked up twice.
    /// </summary>
    private bool wired;

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnItemOrderClick, OnItemOrderClickHandle, DispatcherType.Late)
        .On(EventID.OnDeleteOrder, OnDeleteOrderHandle, DispatcherType.Late)
        .On(EventID.OnResetOrderUI, OnResetOrderUIHandle)
        .On(EventID.OnSpeedUpDeledeOrder, OnSpeedUpDeledeOrderHandle, DispatcherType.Late);

    protected override void Awake() => Wire();
    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    private void Wire()
    {
        if (wired || button is null) return;
        wired = true;
        button.onClick.AddListener(Click);
    }

    /// <summary>Seconds left of the slot's cooldown.</summary>
    public int TimeLeft => timeLeft;

    public void FillData(OrderData order)
    {
        Wire();
        orderNeed = order;
        // Written back into the order itself, so later readers of it see the same single coin as
        // the card.
        if (order.coin <= 0) order.coin = 1;
        isComplete = order.checkCompleteOrder;
        if (txtName is not null) txtName.text = order.name ?? "";
        if (txtCoin is not null) txtCoin.text = Util.Convert((double)order.coin);
        if (txtExp is not null) txtExp.text = Util.Convert((double)order.exp);
        // Picks up the count stored under the order's id, so a cooldown carries on when the popup
        // opens again.
        timeLeft = OrderAsset.TimeLeft(order.id);
        tick1s = 0;
        ShowCooldown();
        // This is how the right-hand side gets its content on Show: the remembered slot's card
        // picks itself without a sound.
        if (order.index == Util.IndexOrder) Click(quiet: true);
    }

    private void ShowCooldown()
    {
        bool cooling = timeLeft > 0;
        objTime?.SetActive(cooling);
        objActive?.SetActive(!cooling);
        // A slot that is cooling shows no tick, even if the barn could fill its order.
        tick?.SetActive(!cooling && isComplete);
        if (cooling && txtTime is not null) txtTime.text = Util.ConvertTime(timeLeft);
    }

    /// <summary>Starts the slot's cooldown from its full length.</summary>
    public void StartCooldown(int seconds)
    {
        timeLeft = Math.Max(0, seconds);
        tick1s = 0;
        if (orderNeed is not null) OrderAsset.SetTimeCount(orderNeed.id, timeLeft);
        ShowCooldown();
    }

    protected override void Update()
    {
        if (timeLeft <= 0) return;
        tick1s += Time.deltaTime;
        if (tick1s < 1f) return;
        // Subtracting keeps the remainder: 1.03 leaves 0.03 for the next second. One second is
        // taken per frame, so after a 3.5 second stall the count catches up over the following
        // frames.
        tick1s -= 1f;
        timeLeft--;
        // Written with the moment at every step: whenever the card goes (closed, quit, crash), the next
        // showing takes off the time since, and never counts a second twice.
        if (orderNeed is not null) OrderAsset.SetTimeCount(orderNeed.id, timeLeft);
        ShowCooldown();
        // The details take the cooldown's place as soon as it ends.
        if (timeLeft == 0 && isSelected) Click(quiet: true);
    }

    public void Click() => Click(false);

    private void Click(bool quiet)
    {
        if (orderNeed is null) return;
        if (!quiet) WorldServices.PlaySound("tap");
        // Remembered so that the next showing opens on the same slot.
        Util.IndexOrder = orderNeed.index;
        this.PostEvent(EventID.OnItemOrderClick, this);
    }

    private void OnItemOrderClickHandle(object? param)
    {
        // Each listening card gets the event, so the chosen one grows to 1.04 while the others
        // drop back to normal size.
        isSelected = ReferenceEquals(param, this);
        objSelect?.SetActive(isSelected);
        var s = isSelected ? 1.04f : 1f;
        transform.localScale = new Vector3(s, s, 1);
    }

    /// <summary>
    /// A slot is recognised by its order's name, so a replacement order is found only if it carries
    /// the same name.
    /// </summary>
    private bool SameSlot(object? param) => param is OrderData o && orderNeed is not null && o.name == orderNeed.name;

    private OrderData? NewOrderOfSlot() =>
        orderNeed is null ? null : OrderAsset.Instance?.list.FirstOrDefault(o => o.name == orderNeed.name);

    private void OnResetOrderUIHandle(object? param)
    {
        // If the list holds no order for this slot, the card stays as it was.
        if (!SameSlot(param) || NewOrderOfSlot() is not { } fresh) return;
        FillData(fresh);
        // FillData picks the card only when its index is the remembered one; this pick refreshes
        // the right-hand side in the other case as well.
        Click(quiet: true);
    }

    private void OnDeleteOrderHandle(object? param)
    {
        if (!SameSlot(param) || NewOrderOfSlot() is not { } fresh) return;
        // The order of these three calls matters. FillData sets the new order, whose id the
        // cooldown is stored under, and loads its stored time, which StartCooldown then replaces.
        // The pick comes last so that ShowView sees the running cooldown and shows that panel.
        FillData(fresh);
        StartCooldown(DataManager.GameConfig?.timeDeleteOrder ?? 300);
        Click(quiet: true);
    }

    private void OnSpeedUpDeledeOrderHandle(object? param)
    {
        if (!ReferenceEquals(param, this)) return;
        StartCooldown(0);
        if (orderNeed is not null) OrderAsset.SetTimeCount(orderNeed.id, 0);
        Click(quiet: true);
    }
}

/// <summary>
/// One line of the chosen order: the product, what the barn holds of it over what is asked, a tick when it
/// is enough, and where it is made when it is not.
/// </summary>
public class ItemNeedOrder : MonoBehaviour
{
    public Image? icon;
    public Text? txtCount;
    public Text? txtWhere;
    public GameObject? tick;
    public bool isNough;
    public ProductData? data;
    public DataItemOrder? dataItemOrder;

    public void FillData(ProductData product, DataItemOrder line)
    {
        data = product;
        dataItemOrder = line;
        // Read once per fill, so the line follows later changes in the barn only when ShowView
        // runs again.
        int total = product.total;
        // Holding exactly the amount asked is enough: 5 of 5 gets the tick.
        isNough = total >= line.need;
        if (icon is not null)
        {
            icon.sprite = GameServices.ProductIcon(product);
            icon.preserveAspect = true;
        }
        if (txtCount is not null)
        {
            txtCount.text = Util.Convert((double)total) + "/" + line.need;
            txtCount.color = (DataManager.GameConfig ?? new GameConfig()).GetCorlor(isNough);
        }
        tick?.SetActive(isNough);
        if (txtWhere is not null)
        {
            // Lines are reused, so visibility is set both ways; otherwise a hint from an earlier
            // order could remain.
            txtWhere.gameObject.SetActive(!isNough);
            if (!isNough) txtWhere.text = product.GetName + ": " + (OrderAsset.Instance?.WhereMade(product) ?? "");
        }
    }
}
