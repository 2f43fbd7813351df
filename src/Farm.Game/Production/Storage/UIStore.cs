/*
 * Shows the barn's stock and sells from it, with the parts joined by events rather than direct
 * calls. UIStore.Show posts OnTabStoreClick, which makes UIStore fill its pool of ItemStore cells
 * and each ItemTabStore set its highlight. A click on a cell posts OnItemStoreClick, and UIStore
 * opens UIInfoStore on that product. A sale there lowers the product's total, adds the coins and
 * then posts OnSellProduct, on which the cell and the fill bar redraw. All of them share the
 * ProductData objects, so the stock has to be changed before the event goes out.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Routing;
using Farm.Game.World.Grid;

namespace Farm.Game.Production.Storage;

/// <summary>The barn's popup: the goods in stock by tab, the fill bar, the sell panel and the way to the upgrade.</summary>
public class UIStore : MonoBehaviour, IRoutedPopup
{
    public UIAnimation? uIAnimation;
    public Transform? content;
    /// <summary>Makes a cell under <see cref="content"/>; set by the layout (the pool's template).</summary>
    public Func<Transform, ItemStore>? itemStore;
    public UIInfoStore? uIInfo;
    public Text? txtCount;
    public Image? fill;
    public GameObject? objNoProduct;
    public Button? btnUpgrade;
    public GameObject? objMaxLevel;
    public Button? btnClose;
    /// <summary>
    /// A pool: cells are added when a tab needs more of them and are hidden, not destroyed, when it
    /// needs fewer.
    /// </summary>
    public readonly List<ItemStore> cells = new();
    public TabName tab = TabName.All;

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnUpgrade?.onClick.AddListener(Btn_Upgrade_Click);
        btnClose?.onClick.AddListener(Hide);
        PopupRouter.Register(RoutedPopup.Store, this);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.Store, this);

    protected override void OnEnable()
    {
        this.RegisterListener(EventID.OnTabStoreClick, OnTabStoreClickHandle);
        this.RegisterListener(EventID.OnItemStoreClick, OnItemStoreClickHandle);
        this.RegisterListener(EventID.OnSellProduct, OnSellProductHandle, DispatcherType.Late);
    }

    protected override void OnDisable()
    {
        // With no dispatcher left there is nothing to remove from, hence the null checks.
        var bus = EventDispatcher.Instance;
        bus?.RemoveListener(EventID.OnTabStoreClick, OnTabStoreClickHandle);
        bus?.RemoveListener(EventID.OnItemStoreClick, OnItemStoreClickHandle);
        bus?.RemoveListener(EventID.OnSellProduct, OnSellProductHandle);
    }

    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    /// <summary>
    /// There is one barn, so the payload is not looked at.
    /// </summary>
    public void Show(object? payload) => Show();

    public void Show()
    {
        transform.SetAsLastSibling();
        uIAnimation?.Show();
        WorldServices.PlaySound("sfxOpenPopup");
        uIInfo?.HideNow();
        // Posted instead of calling the handler, so that the tabs move their highlight to All
        // along with the refill.
        this.PostEvent(EventID.OnTabStoreClick, TabName.All);
        LoadFill();
        var store = StorageAsset.Instance;
        // Without a storage asset this is false, which shows the barn as being at its last level.
        bool more = store?.CanUpgrade ?? false;
        btnUpgrade?.gameObject.SetActive(more);
        objMaxLevel?.SetActive(!more);
    }

    public void Hide()
    {
        if (!IsShown) return;
        uIInfo?.HideNow();
        uIAnimation?.Hide();
    }

    private void OnTabStoreClickHandle(object? param)
    {
        if (param is not TabName t) return;
        tab = t;
        foreach (var c in cells) c.gameObject.SetActive(false);
        int used = 0;
        var list = DataManager.ProductAsset?.GetListType(t) ?? new List<ProductData>();
        foreach (var p in list)
        {
            // Goods out of stock or without an icon get no cell, and do not use up a place in the
            // pool.
            if (p.total <= 0 || p.icon is null) continue;
            // The pool grows only when it runs out: with 3 cells and 5 goods, 3 are reused and 2
            // are made. If there is no parent or no way to make a cell, the remaining goods are
            // left out.
            if (used >= cells.Count)
            {
                if (content is null || itemStore is null) break;
                cells.Add(itemStore(content));
            }
            var cell = cells[used++];
            cell.gameObject.SetActive(true);
            // Moving each filled cell to the end leaves them in the order of the product list,
            // whatever order the pool had.
            cell.transform.SetAsLastSibling();
            cell.FillData(p);
        }
        objNoProduct?.SetActive(used == 0);
        // The cell the sell panel was opened from may now hold another product or be hidden, so
        // the panel is closed.
        uIInfo?.HideNow();
    }

    private void OnItemStoreClickHandle(object? param)
    {
        if (param is MessagerItemStore m && m.data is not null) uIInfo?.Show(m.data, m.rect);
    }

    private void OnSellProductHandle(object? _) => LoadFill();

    /// <summary>The fill text and bar: goods in the barn over its capacity.</summary>
    public void LoadFill()
    {
        var store = StorageAsset.Instance;
        int max = store?.MaxStorage ?? 0;
        // Stock only. StorageAsset.FillLevel also counts goods in flight, so the barn can refuse
        // goods before this looks full: 48 in stock with 3 on the way and room for 50 reads 48/50,
        // while IsFull works with 51.
        int now = DataManager.ProductAsset?.GetAllTotalProduct ?? 0;
        if (txtCount is not null) txtCount.text = now + "/" + max;
        if (fill is not null)
        {
            var f = fill;
            // A capacity of 0 gives an empty bar instead of a division by zero. Stock above
            // capacity, say 60 of 50, fills the bar to 1 while the text still reads 60/50.
            float to = max <= 0 ? 0 : Mathf.Clamp01(now / (float)max);
            // Stops the previous run of the bar, which can be found because SetTarget below ties
            // each tween to the image. Two at once would both write fillAmount.
            f.DOKill();
            Tween.To(() => f.fillAmount, v => f.fillAmount = v, to, 0.2f).SetTarget(f).SetUpdate(true);
        }
    }

    public void Btn_Upgrade_Click()
    {
        this.PostEvent(EventID.OnShowUiUpgrade);
        Hide();
    }
}

/// <summary>One product in stock, with its count; a click opens the sell panel on it.</summary>
public class ItemStore : MonoBehaviour
{
    public Image? icon;
    public Text? txtCount;
    public ProductData? data;
    public Button? button;
    /// <summary>
    /// Wire is called from Awake and at every FillData; without this flag each refill would add
    /// another listener and one tap would post several clicks.
    /// </summary>
    private bool wired;

    protected override void Awake() => Wire();

    // Cells are made while the popup is up, so they wake before the layout hands them their button.
    private void Wire()
    {
        if (wired || button is null) return;
        wired = true;
        button.onClick.AddListener(Click);
    }

    /// <summary>
    /// Hidden cells do not listen. They need not, since FillData writes the count again before a
    /// cell is reused.
    /// </summary>
    protected override void OnEnable() => this.RegisterListener(EventID.OnSellProduct, OnSellProductHandle);

    protected override void OnDisable() => EventDispatcher.Instance?.RemoveListener(EventID.OnSellProduct, OnSellProductHandle);

    public void FillData(ProductData product)
    {
        Wire();
        data = product;
        if (icon is not null)
        {
            icon.sprite = GameServices.ProductIcon(product);
            icon.preserveAspect = true;
        }
        if (txtCount is not null) txtCount.text = Util.Convert((double)product.total);
    }

    public void Click()
    {
        if (data is null) return;
        WorldServices.PlaySound("tap");
        this.PostEvent(EventID.OnItemStoreClick, new MessagerItemStore { data = data, rect = transform as RectTransform });
    }

    private void OnSellProductHandle(object? param)
    {
        if (param is not ProductData p || !ReferenceEquals(p, data)) return;
        // A product sold out takes its cell off the grid at once; the cell stays in the pool for
        // the next tab.
        if (p.total <= 0) gameObject.SetActive(false);
        else if (txtCount is not null) txtCount.text = Util.Convert((double)p.total);
    }
}

/// <summary>A tab of the barn's popup; the posted tab shows selected, the others not.</summary>
public class ItemTabStore : MonoBehaviour
{
    public TabName tabName;
    public GameObject? objSelect;
    public GameObject? objNonSelect;
    public Button? button;

    /// <summary>
    /// The button only posts its tab. Selecting is left to the handler below, which also runs when
    /// UIStore.Show posts All.
    /// </summary>
    protected override void Awake() => button?.onClick.AddListener(() =>
    {
        WorldServices.PlaySound("tap");
        this.PostEvent(EventID.OnTabStoreClick, tabName);
    });

    protected override void OnEnable()
    {
        this.RegisterListener(EventID.OnTabStoreClick, OnTabStoreClickHandle);
        Select(false);
    }

    protected override void OnDisable() => EventDispatcher.Instance?.RemoveListener(EventID.OnTabStoreClick, OnTabStoreClickHandle);

    /// <summary>
    /// All tabs receive the same post and compare it with their own name, so choosing one switches
    /// the others off.
    /// </summary>
    private void OnTabStoreClickHandle(object? param) { if (param is TabName t) Select(t == tabName); }

    private void Select(bool on)
    {
        objSelect?.SetActive(on);
        objNonSelect?.SetActive(!on);
    }
}

/// <summary>The sell panel: how many of a product to sell, for how many coins.</summary>
public class UIInfoStore : MonoBehaviour
{
    public UIAnimation? uIAnimation;
    public RectTransform? rect;
    public Image? icon;
    public Text? txtName;
    public Text? txtCount;
    public Text? txtCoin;
    /// <summary>
    /// How many units the sell button will sell, moved by the add and delete buttons.
    /// </summary>
    public int tempCount = 1;
    public ProductData? data;
    public Button? btnAdd, btnDelete, btnSell, btnClose;

    protected override void Awake()
    {
        btnAdd?.onClick.AddListener(Btn_Add_Click);
        btnDelete?.onClick.AddListener(Btn_Delete_Click);
        btnSell?.onClick.AddListener(Btn_Sell_Click);
        btnClose?.onClick.AddListener(HideNow);
    }

    public bool IsShown => gameObject.ActiveSelf && data is not null;

    public void Show(ProductData product, RectTransform? cell)
    {
        data = product;
        gameObject.SetActive(true);
        if (rect is not null && cell is not null && rect.parent is RectTransform parent)
        {
            // Beside the cell that was clicked, kept inside the popup.
            var local = parent.InverseTransformPoint(cell.position);
            // The farthest the panel may sit from the middle while leaving a margin of 10: a
            // parent 800 wide and a panel 200 wide give 290.
            float half = parent.rect.width / 2 - rect.rect.width / 2 - 10;
            // The panel goes to the side facing the middle, 65% of its own width from the cell.
            // With a width of 200, a cell at 250 puts it at 120 and a cell at -350 puts it at
            // -220.
            float x = Mathf.Clamp(local.x + (local.x > 0 ? -rect.rect.width * 0.65f : rect.rect.width * 0.65f), -half, half);
            rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.y);
        }
        if (icon is not null)
        {
            icon.sprite = GameServices.ProductIcon(product);
            icon.preserveAspect = true;
        }
        if (txtName is not null) txtName.text = product.GetName;
        // Offers half the stock, rounded down: 7 starts at 3, and 1 starts at 0.
        tempCount = product.total / 2;
        WriteTexts();
        transform.localScale = new Vector3(0.6f, 0.6f, 1);
        transform.DOKill();
        transform.DOScale(Vector3.one, 0.2f).SetEase(Ease.OutBack).SetUpdate(true);
        uIAnimation?.Show();
    }

    private void WriteTexts()
    {
        if (txtCount is not null) txtCount.text = Util.Convert((double)tempCount);
        // Multiplied as long, because a large count times the price could overflow an int.
        if (txtCoin is not null) txtCoin.text = Util.Convert((double)((long)tempCount * (data?.cell ?? 0)));
    }

    public void Btn_Add_Click()
    {
        // The count stops at the stock going up, and at 1 going down in Btn_Delete_Click.
        if (data is null || tempCount >= data.total) return;
        tempCount++;
        WriteTexts();
    }

    public void Btn_Delete_Click()
    {
        if (tempCount <= 1) return;
        tempCount--;
        WriteTexts();
    }

    public void Btn_Sell_Click()
    {
        var p = data;
        if (p is null) return;
        // The stock may have changed since the count was chosen, so it is limited again: 5 chosen
        // with 3 left sells 3. A negative total counts as 0.
        int count = Math.Clamp(tempCount, 0, Math.Max(0, p.total));
        p.total -= count;
        long coins = (long)count * p.cell;
        if (coins > 0)
        {
            // AddCoin is given an int, so a larger sum is cut to the int maximum rather than
            // wrapping to a negative one.
            CoinManager.AddCoin((int)Math.Min(coins, int.MaxValue), transform);
            WorldServices.PlaySound("sell");
        }
        // HideNow clears data, which is why the product was copied to p at the top. The post comes
        // last, so listeners read the lowered stock and find the panel closed.
        HideNow();
        this.PostEvent(EventID.OnSellProduct, p);
    }

    public void HideNow()
    {
        data = null;
        gameObject.SetActive(false);
    }
}
