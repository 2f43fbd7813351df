/*
 * Prices the missing materials from live stock and sells them in one purchase. Show copies the
 * list and fills the rows; TotalGem is worked out afresh at each read, so it follows stock that
 * changes while the popup is open. When UIInfo closes, the price label is refreshed, and at zero
 * the buy button turns into a way back. Pressing it pays if anything is lacking, then tells the
 * popup named by popupSource to reload.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Routing;

namespace Farm.Game.UI.Popups;

/// <summary>
/// Lists the materials an upgrade or an expansion lacks, with a price in diamonds to buy them all. Each
/// missing entry is charged for its whole need; entries already in stock cost nothing.
/// </summary>
public class UINotEnough : MonoBehaviour, IClosablePopup
{
    public UIAnimation? uIAnimation;
    public ItemNotEnought[] itemNotEnoughts = Array.Empty<ItemNotEnought>();
    public GameObject? iconGem;
    public Text? txtGemUpgrade;
    public Button? btnBuy;
    public Button? btnClose;
    public List<NeedData> needDatas = new();
    /// <summary>Distance between the left edges of two rows in the list.</summary>
    public float RowPitch = 208;
    public string popupSource = "";

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnBuy?.onClick.AddListener(Btn_Buy_Click);
        btnClose?.onClick.AddListener(Hide);
    }

    private EventListeners? listeners;
    /// <summary>
    /// Built once and kept, so OnDisable removes the same listeners that OnEnable registered.
    /// </summary>
    private EventListeners Listeners => listeners ??= new EventListeners().On(EventID.OnHideUiInfo, OnHideUiInfoHandle, DispatcherType.Late);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    /// <summary>Only as many entries as there are rows are shown and bought.</summary>
    private IEnumerable<NeedData> Shown => needDatas.Take(itemNotEnoughts.Length);

    /// <summary>
    /// With need 5, stock 3 and price 2 an entry adds 10, not 4; with stock 5 it adds nothing.
    /// Entries without a product are skipped.
    /// </summary>
    public int TotalGem => Shown.Where(n => n.productData is { } p && p.total < n.need).Sum(n => n.need * n.productData!.price);

    public void Show(MessagerUiNotEnought msg)
    {
        transform.SetAsLastSibling();
        uIAnimation?.Show();
        // A shortage of people leaves the rows, list and price untouched; only the source is taken
        // over.
        if (msg.openMapNotEnoughtPeople) { popupSource = msg.popupSource; return; }
        needDatas = msg.needDatas?.ToList() ?? new List<NeedData>();
        popupSource = msg.popupSource;
        // OnHideUiInfoHandle may have hidden the icon during an earlier showing.
        iconGem?.SetActive(true);
        SetPriceLabel();
        foreach (var row in itemNotEnoughts) row.gameObject.SetActive(false);
        int i = 0, shown = Shown.Count();
        foreach (var need in Shown)
        {
            var row = itemNotEnoughts[i];
            row.gameObject.SetActive(true);
            row.FillData(need);
            // The rows in use sit centred in the list.
            if (row.transform is RectTransform rt && rt.parent is RectTransform list)
                rt.anchoredPosition = new Vector2((list.rect.width - shown * RowPitch + (RowPitch - rt.rect.width)) / 2 + i * RowPitch, rt.anchoredPosition.y);
            i++;
        }
    }

    private void SetPriceLabel()
    {
        if (txtGemUpgrade is not null) txtGemUpgrade.text = TotalGem + " " + GameServices.GetName("Buy");
    }

    private void OnHideUiInfoHandle(object? _)
    {
        SetPriceLabel();
        if (TotalGem != 0) return;
        iconGem?.SetActive(false);
        if (txtGemUpgrade is not null) txtGemUpgrade.text = GameServices.GetName("Back");
    }

    public void Btn_Buy_Click()
    {
        // Zero means nothing is lacking: payment is skipped, but the source popup is still told to
        // reload.
        int total = TotalGem;
        if (total > 0)
        {
            if (CoinManager.totalDiamond < total)
            {
                UIToast.Show("Not enought Money!", null, ToastType.Notification, 1.5f);
                return;
            }
            CoinManager.AddDiamond(-total);
            // Uses the same test as TotalGem, so what is delivered matches what was charged: stock
            // 3 with need 5 becomes 8. Stock must rise before the event below, so that its
            // listeners read the new amounts.
            foreach (var n in Shown.ToArray())
                if (n.productData is { } p && p.total < n.need) p.total += n.need;
        }
        this.PostEvent(EventID.OnReloadPopupSouceNotEnought, popupSource);
        Hide();
    }

    public void Hide() => uIAnimation?.Hide();
}
