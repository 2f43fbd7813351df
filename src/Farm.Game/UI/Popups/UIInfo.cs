/*
 * Serves three kinds of request with one window. Show keeps the message and lays the window out
 * for its kind, and the three action buttons all lead to Btn_Complite_Click. That handler reads
 * the kept message again to choose between an advert and a diamond payment, and reports back
 * through the message's callbacks. Closing posts OnHideUiInfo, which UINotEnough uses to refresh
 * its price.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Routing;

namespace Farm.Game.UI.Popups;

/// <summary>Asks the player to pay diamonds (finish a timer, buy a material) or to watch an advert (open land).</summary>
public class UIInfo : MonoBehaviour, IClosablePopup
{
    public UIAnimation? uIAnimation;
    public Text? txtNamePopup;
    public Text? txtDes;
    public GameObject? icTime;
    public Button? btnComplite;
    public Text? txtGemComplite;
    public GameObject? item;
    public Image? icProduct;
    public Button? btnBuy;
    public Text? txtGemBuy;
    public Text? txtCount;
    public Button? btnAds;
    public Button? btnClose;
    public int gemBuy;
    public MessagerInfo? msg;

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnComplite?.onClick.AddListener(Btn_Complite_Click);
        btnBuy?.onClick.AddListener(Btn_Complite_Click);
        btnAds?.onClick.AddListener(Btn_Complite_Click);
        btnClose?.onClick.AddListener(Hide);
    }

    public void Show(MessagerInfo message)
    {
        transform.SetAsLastSibling();
        uIAnimation?.Show();
        msg = message;
        // The price is kept here because both the labels below and the later charge read it, so
        // the player pays the figure shown.
        gemBuy = message.gem;
        var kind = message.typeInfo;
        icTime?.SetActive(kind == TypeInfo.Time);
        btnComplite?.gameObject.SetActive(kind == TypeInfo.Time);
        btnAds?.gameObject.SetActive(kind == TypeInfo.Peopleo);
        btnBuy?.gameObject.SetActive(kind == TypeInfo.Material);
        item?.SetActive(kind == TypeInfo.Material);
        string L(string s) => GameServices.GetName(s);
        switch (kind)
        {
            case TypeInfo.Peopleo:
                Set(txtNamePopup, L("Open map by ads"));
                // The advert opens the land without the people it asks for: nothing is rushed, nothing is paid.
                Set(txtDes, L(AdvertQuestion));
                break;
            case TypeInfo.Material:
                // A message without needData reads "x0" rather than failing.
                Set(txtCount, "x" + (message.needData?.need ?? 0));
                Set(txtNamePopup, L("Buy Tools"));
                Set(txtDes, L("Buy the Tools you need with Cash?"));
                Set(txtGemBuy, Util.Convert((double)gemBuy) + " " + L("Buy"));
                if (icProduct is not null)
                {
                    icProduct.sprite = GameServices.ProductIcon(message.needData?.productData);
                    icProduct.preserveAspect = true;
                }
                break;
            default:
                Set(txtNamePopup, L("Fast Forward"));
                Set(txtDes, L("Do you really want to rush this action?"));
                Set(txtGemComplite, Util.Convert((double)gemBuy) + " " + L("Complete"));
                break;
        }
    }

    public const string AdvertQuestion = "Watch a video to open this land now?";

    private static void Set(Text? label, string text) { if (label is not null) label.text = text; }

    /// <summary>
    /// The message is held in a local, so an advert that ends later still answers the request it
    /// was started for. With 5 diamonds a price of 5 is accepted and leaves 0; a price of 6 charges
    /// nothing and calls onFalse. Both diamond outcomes close the popup.
    /// </summary>
    public void Btn_Complite_Click()
    {
        var m = msg;
        if (m is null) return;
        if (m.typeInfo == TypeInfo.Peopleo)
        {
            // Only the first callback grants the request and closes the popup; the last one merely
            // logs.
            GameServices.ShowVideoAds(() => { m.onDone?.Invoke(); Hide(); }, null,
                () => GameServices.LogEvent("ads_OpenMap_fail", new Dictionary<string, object> { ["name_item"] = "OpenMap" }));
            return;
        }
        if (CoinManager.totalDiamond >= gemBuy)
        {
            // onDone comes before Hide, so listeners to the closing event already see what it
            // changed.
            CoinManager.AddDiamond(-gemBuy);
            m.onDone?.Invoke();
        }
        else m.onFalse?.Invoke();
        Hide();
    }

    public void Hide()
    {
        this.PostEvent(EventID.OnHideUiInfo);
        uIAnimation?.Hide();
    }
}
