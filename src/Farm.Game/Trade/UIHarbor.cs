using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Routing;
using Farm.Game.World.Grid;

namespace Farm.Game.Trade;

/// <summary>
/// The harbor's popup: the shipments waiting at the quay, each with one of its crops and its reward. The
/// ship that would carry them is not built yet, so the popup shows them and closes.
/// </summary>
public class UIHarbor : MonoBehaviour, IRoutedPopup
{
    public UIAnimation? uIAnimation;
    public Transform? content;
    public Func<Transform, ItemOrderHarbor>? itemOrder;
    public GameObject? objEmpty;
    public Button? btnClose;
    public readonly List<ItemOrderHarbor> cards = new();

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnClose?.onClick.AddListener(Hide);
        PopupRouter.Register(RoutedPopup.Harbor, this);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.Harbor, this);

    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    void IRoutedPopup.Show(object? payload) => Show();

    public void Show()
    {
        transform.SetAsLastSibling();
        uIAnimation?.Show();
        WorldServices.PlaySound("sfxOpenPopup");
        foreach (var c in cards) c.gameObject.SetActive(false);
        var orders = OrderHarborAsset.Instance?.list ?? new List<OrderHarborData>();
        for (int i = 0; i < orders.Count; i++)
        {
            if (i >= cards.Count)
            {
                if (content is null || itemOrder is null) break;
                cards.Add(itemOrder(content));
            }
            cards[i].gameObject.SetActive(true);
            cards[i].FillData(orders[i]);
        }
        objEmpty?.SetActive(orders.Count == 0);
    }

    public void Hide()
    {
        if (IsShown) uIAnimation?.Hide();
    }
}

/// <summary>A harbor shipment's card: a crop of it, how many kinds it holds and what it pays.</summary>
public class ItemOrderHarbor : MonoBehaviour
{
    public Image? icon;
    public Text? txtCount;
    public Text? txtCoin;
    public Text? txtExp;
    public OrderHarborData? order;

    public void FillData(OrderHarborData data)
    {
        order = data;
        if (icon is not null)
        {
            icon.sprite = data.spIcon;
            icon.preserveAspect = true;
        }
        if (txtCount is not null) txtCount.text = "x" + data.productNeeds.Sum(l => l.need);
        if (txtCoin is not null) txtCoin.text = Util.Convert((double)data.coin);
        if (txtExp is not null) txtExp.text = Util.Convert((double)data.exp);
    }
}
