/*
 * Prices and takes payment for the next land expansion. Show reads the step at
 * MapLockAsset.levelMap, hands its record to the rows, and fits the background to the rows left
 * visible. A press on the expand button refreshes the rows first; if they are satisfied, it posts
 * OnExpandMap with the parcel's id, which starts that parcel's clearing, then lets the rows pay
 * and advances levelMap. Otherwise the press ends in an advert offer for population, a toast, or
 * the not-enough popup for tools, whose "expand" reload event refreshes the rows again.
 */
using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Routing;

namespace Farm.Game.World.Land;

/// <summary>What one row of the expansion popup asks for.</summary>
public enum TypeNeedExpand { Peopleo = 0, Coin = 1, Shovel = 2, Axe = 3, Saw = 4 }

/// <summary>One requirement of the next expansion: what the player has over what it takes.</summary>
public class ItemNeedExpand : MonoBehaviour
{
    public TypeNeedExpand typeNeed;
    public Image? icon;
    public Text? txtCount;
    public GameObject? tick;
    public bool isNough;
    public DataMapLock? data;
    /// <summary>What this row spends when the expansion goes through (coins, tools).</summary>
    public int need;
    /// <summary>How many are missing, for the not-enough popup.</summary>
    public int shortfall;
    public ProductData? productData;

    /// <summary>A tool row whose step needs none of that tool takes no part.</summary>
    public bool IsShown => gameObject.ActiveSelf;

    /// <summary>
    /// Gives the name FillData looks the product up by, so these strings must match the product
    /// catalogue; population and coins have no product and get an empty string.
    /// </summary>
    public static string ToolName(TypeNeedExpand t) => t switch
    {
        TypeNeedExpand.Shovel => "Shovel",
        TypeNeedExpand.Axe => "Axe",
        TypeNeedExpand.Saw => "Saw",
        _ => "",
    };

    /// <summary>
    /// Sets need, shortfall and isNough together from the record and the player's current holdings.
    /// MinusPoints and the popup's button read these stored results, so call this again after
    /// holdings change.
    /// </summary>
    public void FillData(DataMapLock record)
    {
        data = record;
        tick?.SetActive(false);
        productData = null;
        shortfall = 0;
        switch (typeNeed)
        {
            case TypeNeedExpand.Peopleo:
                gameObject.SetActive(true);
                Set(PlayerPrefSave.People + "/" + record.people);
                isNough = PlayerPrefSave.People >= record.people;
                // Population is a threshold, not a price: nothing is spent, and MinusPoints has no
                // case for it.
                need = 0;
                shortfall = isNough ? 0 : record.people - PlayerPrefSave.People;
                break;
            case TypeNeedExpand.Coin:
                gameObject.SetActive(true);
                Set(Util.Convert((double)CoinManager.totalCoin) + "/" + Util.Convert((double)record.coin));
                isNough = CoinManager.totalCoin >= record.coin;
                need = record.coin;
                shortfall = isNough ? 0 : record.coin - CoinManager.totalCoin;
                break;
            default:
                int n = typeNeed switch { TypeNeedExpand.Shovel => record.shovel, TypeNeedExpand.Axe => record.axe, _ => record.saw };
                gameObject.SetActive(n > 0);
                // An unneeded tool counts as satisfied and costs nothing, so the hidden row cannot
                // block the expansion. Leaving here also keeps productData null and the tick off.
                if (n <= 0) { isNough = true; need = 0; return; }
                productData = DataManager.ProductAsset?.GetProductByName(ToolName(typeNeed));
                // A product that is not found counts as none owned, so the row is short. With 2
                // owned and 5 asked, the text is "2/5", need is 5 and shortfall is 3.
                int owned = productData?.total ?? 0;
                Set(owned + "/" + n);
                isNough = owned >= n;
                // The tools are spent: the row keeps what the step takes, and its shortfall apart.
                need = n;
                shortfall = isNough ? 0 : n - owned;
                if (icon is not null && productData is not null)
                {
                    icon.sprite = GameServices.ProductIcon(productData);
                    icon.preserveAspect = true;
                }
                break;
        }
        if (txtCount is not null) txtCount.color = (DataManager.GameConfig ?? new GameConfig()).GetCorlor(isNough);
        tick?.SetActive(isNough);
    }

    public void ReLoad()
    {
        if (data is not null) FillData(data);
    }

    private void Set(string text)
    {
        if (txtCount is not null) txtCount.text = text;
    }

    /// <summary>Pays this row's part of the expansion.</summary>
    public void MinusPoints()
    {
        // Spends the need left by the last FillData, so the caller must have refreshed the rows
        // and found them satisfied.
        switch (typeNeed)
        {
            case TypeNeedExpand.Coin:
                CoinManager.AddCoin(-need);
                break;
            case TypeNeedExpand.Shovel:
            case TypeNeedExpand.Axe:
            case TypeNeedExpand.Saw:
                if (productData is not null) productData.total = Math.Max(0, productData.total - need);
                break;
        }
    }
}

/// <summary>The popup of a locked parcel: the rows the next expansion step asks for and the expand button.</summary>
public class UIExpand : BasePopup, IRoutedPopup
{
    public RectTransform? bgr;
    public Text? txtSlot;
    public ItemNeedExpand[] itemNeedExpands = Array.Empty<ItemNeedExpand>();
    /// <summary>Background widths by the number of rows shown (element n - 1 for n rows).</summary>
    public float[] scaleBgrs = Array.Empty<float>();
    public float bgrHeight = 436;
    public MessageObject? msg;
    public DataMapLock? dataMap;
    public Button? btnExpand;
    public Button? btnClose;

    private EventListeners? listeners;
    /// <summary>
    /// Built once and kept, so OnDisable removes the same registrations OnEnable made. The "expand"
    /// payload matches the popupSource sent with a tool shortage.
    /// </summary>
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnReloadPopupSouceNotEnought, p => { if (p is "expand") ReLoadUI(); });

    protected override void Awake()
    {
        base.Awake();
        btnExpand?.onClick.AddListener(Btn_Expand_Click);
        btnClose?.onClick.AddListener(Hide);
        PopupRouter.Register(RoutedPopup.Expand, this);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.Expand, this);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    void IRoutedPopup.Show(object? payload)
    {
        if (payload is MessageObject m) Show(m);
    }

    /// <summary>
    /// Minus one when there is no message or its mapLock is not a MapLockController; the button
    /// handler then does nothing.
    /// </summary>
    private int ParcelId => (msg?.mapLock as MapLockController)?.idMap ?? -1;

    public void Show(MessageObject message)
    {
        var next = MapLockAsset.Instance?.MapNext;
        if (next is null)
        {
            // A land catalogue shorter than the parcels is refused at start; this only guards a broken build.
            Debug.LogError("[UIExpand] no expansion step at levelMap " + MapLockAsset.levelMap);
            return;
        }
        msg = message;
        transform.SetAsLastSibling();
        base.Show();
        SoundManager.Play("sfxOpenPopup");
        dataMap = next;
        foreach (var row in itemNeedExpands) row.FillData(next);
        // Must follow the FillData loop, which decides which tool rows are active. A count of zero
        // or one beyond scaleBgrs leaves the background as it was.
        int shown = itemNeedExpands.Count(r => r.IsShown);
        if (bgr is not null && shown > 0 && shown <= scaleBgrs.Length)
        {
            bgr.sizeDelta = new Vector2(scaleBgrs[shown - 1], bgrHeight);
            bgr.anchoredPosition = Vector2.zero;
        }
        if (txtSlot is not null) txtSlot.text = "+" + LanguegesAsset.GetName("1 Land Expansion");
    }

    /// <summary>
    /// No resizing is needed here: which tool rows show depends on the step's record, which stays
    /// the same, and not on what the player owns.
    /// </summary>
    public void ReLoadUI()
    {
        foreach (var row in itemNeedExpands) row.ReLoad();
    }

    public void Btn_Expand_Click()
    {
        // Held in a local because the advert callback below may run after this popup has been
        // hidden or given another parcel.
        int id = ParcelId;
        if (dataMap is null || id < 0) return;
        ReLoadUI();
        var rows = itemNeedExpands.Where(r => r.IsShown).ToList();
        if (rows.All(r => r.isNough))
        {
            this.PostEvent(EventID.OnExpandMap, id);
            // A paid expansion ends the run of advert unlocks, so the allowance starts again from
            // zero.
            PlayerPrefSave.CountUnlockMapByAds = 0;
            foreach (var r in rows) r.MinusPoints();
            // With levelMap at 4, list[4] was just paid; it becomes 5, so the next popup asks for
            // list[5]. UnlockMap later reads its experience through this advanced count too.
            MapLockAsset.levelMap += 1;
            Hide();
            return;
        }
        // Holds just the last short row's text. It is also the translation key, built from the
        // enum member's name, so renaming a member changes the key looked up.
        string message = "";
        var shortage = new List<NeedData>();
        int adsLimit = DataManager.GameConfig?.numMapUnlockByAds ?? 3;
        foreach (var r in rows)
        {
            if (r.isNough) continue;
            switch (r.typeNeed)
            {
                case TypeNeedExpand.Peopleo:
                    // With the fallback limit of 3, counts 0, 1 and 2 offer the advert; at 3 the
                    // shortage is reported as text instead.
                    if (PlayerPrefSave.CountUnlockMapByAds < adsLimit)
                    {
                        // Too few inhabitants: an advert may stand in for them, a few parcels in a row.
                        this.PostEvent(EventID.OnShowInfo, new MessagerInfo
                        {
                            typeInfo = TypeInfo.Peopleo,
                            onDone = () =>
                            {
                                // Counted inside the callback, so showing the offer does not by
                                // itself use up an advert unlock.
                                PlayerPrefSave.CountUnlockMapByAds += 1;
                                EventDispatcher.Instance?.PostEvent(EventID.OnExpandMap, id);
                            },
                        });
                        Hide();
                        return;
                    }
                    message = "Not enought " + r.typeNeed + "!";
                    break;
                case TypeNeedExpand.Coin:
                    message = "Not enought " + r.typeNeed + "!";
                    break;
                default:
                    if (r.shortfall > 0)
                    {
                        message = "Not enought " + r.typeNeed + "!";
                        shortage.Add(new NeedData { productData = r.productData, need = r.shortfall });
                    }
                    break;
            }
        }
        // No tool is missing, so a toast is enough. Once a tool is short, the not-enough popup is
        // used and the text is dropped.
        if (shortage.Count == 0)
        {
            if (message.Length > 0) UIToast.Show(LanguegesAsset.GetName(message), null, ToastType.Notification, 1f);
            return;
        }
        this.PostEvent(EventID.OnNotEnought, new MessagerUiNotEnought { needDatas = shortage, popupSource = "expand" });
    }

    public override void Hide()
    {
        // Closing a popup that is not showing does nothing; IsShown also covers the opening
        // animation, so it can be closed during that.
        if (!IsShown) return;
        base.Hide();
    }

    void IRoutedPopup.Hide() => Hide_NonMain();
}
