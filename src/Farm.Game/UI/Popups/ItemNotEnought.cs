/*
 * Shows one missing material in a row and sells it on its own. UINotEnough fills the row through
 * FillData. The buy button posts OnShowInfo with BuyData as its success callback, so the popup
 * that answers takes the diamonds and this class does not. The advert path calls BuyData itself
 * and then posts OnHideUiInfo, on which UINotEnough recomputes its total from the stock.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Routing;

namespace Farm.Game.UI.Popups;

/// <summary>One missing material of the shortfall popup, bought alone with diamonds or an advert.</summary>
public class ItemNotEnought : MonoBehaviour
{
    public Image? icon;
    public Text? txtCount;
    public Button? btnBuy;
    public Button? btnAds;
    public GameObject? objTick;
    /// <summary>The row's price on its buy button.</summary>
    public Text? txtGem;
    public NeedData? needData;
    public int gem;

    protected override void Awake()
    {
        btnBuy?.onClick.AddListener(Btn_Buy_Click);
        btnAds?.onClick.AddListener(Btn_BuyAds_Click);
    }

    public void FillData(NeedData data)
    {
        needData = data;
        var product = data.productData;
        if (icon is not null) { icon.sprite = GameServices.ProductIcon(product); icon.preserveAspect = true; }
        if (txtCount is not null) txtCount.text = data.need.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The whole need is charged and stock in hand is not deducted: a price of 5 and a need of
        // 3 give 15, even with 2 in stock. Without product data the price is 0.
        gem = (product?.price ?? 0) * data.need;
        if (txtGem is not null) txtGem.text = gem.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Rows are reused between showings, so this undoes the tick and hidden button that BuyData
        // left behind.
        objTick?.SetActive(false);
        btnBuy?.gameObject.SetActive(true);
    }

    /// <summary>Puts the whole need in stock and ticks the row.</summary>
    public void BuyData()
    {
        if (needData?.productData is { } p) p.total += needData.need;
        btnBuy?.gameObject.SetActive(false);
        objTick?.SetActive(true);
    }

    public void Btn_Buy_Click()
    {
        if (needData is null) return;
        this.PostEvent(EventID.OnShowInfo, new MessagerInfo
        {
            typeInfo = TypeInfo.Material,
            needData = needData,
            gem = gem,
            onDone = BuyData,
            onFalse = () => UIToast.Show("Not enought Money!", null, ToastType.Notification, 1.5f),
        });
    }

    public void Btn_BuyAds_Click()
    {
        if (needData is null) return;
        var name = needData.productData?.name ?? "";
        GameServices.ShowVideoAds(() =>
        {
            // Stock must rise before the event goes out, because the listening popup recounts what
            // is still missing as it handles it.
            BuyData();
            EventDispatcher.Instance?.PostEvent(EventID.OnHideUiInfo);
        }, null, () => GameServices.LogEvent("ads_SpeedUp_fails_item_" + name, new Dictionary<string, object> { ["name_item"] = name }));
    }
}
