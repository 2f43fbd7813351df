/*
 * Shows the barn's upgrade cost, carries the upgrade out, and gives the feedback around the barn.
 * UIUpgrade fills one ItemNeedUpgrade per named material from the stored totals and the current
 * barn level; a click refills them, then either takes the materials and raises the level or
 * reports the shortfalls. The success event reaches BranHanlde, which bounces the building and
 * posts the finished-building effect. UIAnimAddStore works apart from that, driven by the events
 * for collected goods setting off and landing. The classes meet only through the event bus and the
 * shared StorageAsset and product data.
 */
using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Routing;
using Farm.Game.World.Grid;

namespace Farm.Game.Production.Storage;

/// <summary>One material the barn's upgrade asks for: what the barn holds of it over what is needed.</summary>
public class ItemNeedUpgrade : MonoBehaviour
{
    public Image? icon;
    public Text? txtCount;
    public GameObject? tick;
    public bool isNough;
    public ProductData? data;
    public int need;

    /// <summary>
    /// The level doubles as the amount required. At level 5 with 3 held, the text reads "3/5",
    /// isNough is false and need is 2; with 5 or more held, need is 0.
    /// </summary>
    public void FillData(ProductData product, int level)
    {
        data = product;
        int total = product.total;
        isNough = total >= level;
        need = isNough ? 0 : level - total;
        if (icon is not null)
        {
            icon.sprite = GameServices.ProductIcon(product);
            icon.preserveAspect = true;
        }
        if (txtCount is not null)
        {
            txtCount.text = total + "/" + level;
            txtCount.color = (DataManager.GameConfig ?? new GameConfig()).GetCorlor(isNough);
        }
        tick?.SetActive(isNough);
    }
}

/// <summary>
/// Raises the barn's capacity for materials: the upgrade from level L takes L of each named material. At
/// the last level of the list there is nothing above to offer, and the popup says so.
/// </summary>
public class UIUpgrade : MonoBehaviour, IRoutedPopup
{
    public UIAnimation? uIAnimation;
    public ItemNeedUpgrade[] itemNeedUpgrades = Array.Empty<ItemNeedUpgrade>();
    public string[] nameItemUpgrade = Array.Empty<string>();
    public Text? txtCapacity;
    public Text? txtCapacityNew;
    public Button? btnUpgrade;
    public Button? btnClose;

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnUpgrade?.onClick.AddListener(Btn_Upgrade_Click);
        btnClose?.onClick.AddListener(Hide);
        PopupRouter.Register(RoutedPopup.Upgrade, this);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.Upgrade, this);

    /// <summary>
    /// Counts the opening animation as shown, so Hide also works while the popup is still coming
    /// in.
    /// </summary>
    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    public void Show(object? payload) => Show();

    public void Show()
    {
        var store = StorageAsset.Instance;
        if (store is null) return;
        // The asset's names replace the component's own only when there are some. This has to come
        // before FillLines, which pairs names with lines by position.
        if (store.nameItemUpgrade.Count > 0) nameItemUpgrade = store.nameItemUpgrade.ToArray();
        transform.SetAsLastSibling();
        uIAnimation?.Show();
        WorldServices.PlaySound("sfxOpenPopup");
        if (txtCapacity is not null) txtCapacity.text = store.MaxStorage.ToString();
        if (txtCapacityNew is not null) txtCapacityNew.text = "+" + store.CapacityUpgrade;
        btnUpgrade?.gameObject.SetActive(store.CanUpgrade);
        FillLines();
    }

    /// <summary>The cost lines for the current level, one per named material.</summary>
    public void FillLines()
    {
        int level = StorageAsset.LevelStore;
        var catalogue = DataManager.ProductAsset;
        for (int i = 0; i < itemNeedUpgrades.Length; i++)
        {
            var product = i < nameItemUpgrade.Length ? catalogue?.GetProductByName(nameItemUpgrade[i]) : null;
            // A line without a name or a known product is switched off but keeps its old data,
            // which is why the click handler also tests ActiveSelf.
            itemNeedUpgrades[i].gameObject.SetActive(product is not null);
            if (product is not null) itemNeedUpgrades[i].FillData(product, level);
        }
    }

    public void Hide()
    {
        if (!IsShown) return;
        uIAnimation?.Hide();
    }

    public void Btn_Upgrade_Click()
    {
        var store = StorageAsset.Instance;
        if (store is null || !store.CanUpgrade) { Hide(); return; }
        // Refilled on the click because totals may have changed since the popup opened; isNough
        // and the charge below must rest on the same numbers.
        FillLines();
        int level = StorageAsset.LevelStore;
        var lines = itemNeedUpgrades.Where(l => l.gameObject.ActiveSelf && l.data is not null).ToList();
        if (lines.All(l => l.isNough))
        {
            // Takes the level read before the raise: going from 4 to 5 costs 4 of each material.
            // The event goes out last, so listeners find the new level and the reduced totals.
            foreach (var l in lines) l.data!.total -= level;
            StorageAsset.LevelStore = level + 1;
            WorldServices.PlaySound("unlock");
            this.PostEvent(EventID.OnUpgradeBranComplite);
        }
        else
        {
            // Nothing is taken here; the message carries only the lacking materials, each with its
            // shortfall.
            this.PostEvent(EventID.OnNotEnought, new MessagerUiNotEnought
            {
                popupSource = "upgrade",
                needDatas = lines.Where(l => !l.isNough).Select(l => new NeedData { productData = l.data, need = l.need }).ToList(),
            });
        }
        Hide();
    }
}

/// <summary>
/// The barn's counter that pops up over the barn while goods fly in: the fill level over the capacity. It
/// stays up until a few seconds after the last icon set off. It only shows: the goods are credited on
/// landing by the flight itself.
/// </summary>
public class UIAnimAddStore : MonoBehaviour
{
    public Transform? body;
    public float timeHide = 3f;
    public Text? txtCountStore;
    public string soundAdd = "store_add";
    public bool isShow;
    /// <summary>World scale per unit of camera size: the counter keeps one size on screen at any zoom.</summary>
    public float scalePerZoom = 0.0014f;
    /// <summary>
    /// The pending hide, or null when none is waiting.
    /// </summary>
    private Coroutine? hideTask;

    protected override void LateUpdate()
    {
        if (!isShow || Camera.main is not { } cam) return;
        float s = scalePerZoom * cam.orthographicSize * UiScale.Factor;
        if (transform.localScale.x != s) transform.localScale = new Vector3(s, s, 1);
    }

    protected override void OnEnable()
    {
        this.RegisterListener(EventID.OnFxPutIn, OnFxPutInHandle);
        this.RegisterListener(EventID.OnDestroyObjFly, OnDestroyObjFlyHandle);
    }

    protected override void OnDisable()
    {
        var bus = EventDispatcher.Instance;
        bus?.RemoveListener(EventID.OnFxPutIn, OnFxPutInHandle);
        bus?.RemoveListener(EventID.OnDestroyObjFly, OnDestroyObjFlyHandle);
    }

    protected override void Start()
    {
        // A collect event may arrive between OnEnable and Start; isShow is then already true and
        // the body must stay on.
        if (body is not null && !isShow) body.gameObject.SetActive(false);
    }

    private void OnFxPutInHandle(object? param)
    {
        if (param is not MessageFx { typePut: TypePut.Collect }) return;
        if (!isShow)
        {
            isShow = true;
            if (body is not null)
            {
                body.gameObject.SetActive(true);
                // Stops a closing shrink that may still run, whose OnComplete would switch the
                // body off again.
                body.DOKill();
                body.localScale = new Vector3(0.3f, 0.3f, 1);
                body.DOScale(Vector3.one, 0.25f).SetEase(Ease.OutBack);
            }
        }
        WriteCount();
        // Each departure restarts the wait: with 3 seconds, icons leaving at 0 and 2 seconds hide
        // the counter at 5. Landings do not extend it.
        if (hideTask is not null) StopCoroutine(hideTask);
        hideTask = StartCoroutine(HideLater());
    }

    private void OnDestroyObjFlyHandle(object? param)
    {
        if (param is not MessageFx { typePut: TypePut.Collect }) return;
        WriteCount();
        WorldServices.PlaySound(soundAdd);
        if (body is null || !isShow) return;
        body.DOKill();
        // Back to full size first, or landings in quick succession would punch from a
        // half-finished scale and the size would drift.
        body.localScale = Vector3.one;
        body.DOPunchScale(new Vector3(0.18f, 0.18f, 0), 0.25f, 6, 0.5f);
    }

    private void WriteCount()
    {
        if (txtCountStore is null) return;
        int now = DataManager.ProductAsset?.GetAllTotalProduct ?? 0;
        txtCountStore.text = now + "/" + (StorageAsset.Instance?.MaxStorage ?? 0);
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(timeHide);
        // Cleared before the shrink starts, so goods setting off during it open the counter
        // afresh.
        isShow = false;
        hideTask = null;
        if (body is null) yield break;
        body.DOKill();
        var b = body;
        b.DOScale(new Vector3(0.2f, 0.2f, 1), 0.18f).OnComplete(() => b.gameObject.SetActive(false));
    }
}

/// <summary>The barn building: it bounces and throws confetti when its upgrade goes through.</summary>
public class BranHanlde : MonoBehaviour
{
    public Transform? body;

    protected override void OnEnable() => this.RegisterListener(EventID.OnUpgradeBranComplite, OnUpgradeBranCompliteHandle);

    protected override void OnDisable() => EventDispatcher.Instance?.RemoveListener(EventID.OnUpgradeBranComplite, OnUpgradeBranCompliteHandle);

    private void OnUpgradeBranCompliteHandle(object? _)
    {
        var t = body ?? transform;
        t.DOKill();
        var s = t.localScale;
        // The punch is proportional to the building's own scale: at scale 2 it is 0.3 across and
        // 0.4 up.
        t.DOPunchScale(new Vector3(s.x * 0.15f, s.y * 0.2f, 0), 0.5f, 6, 0.6f);
        // Must go out in the upgrade's own frame: AchievementTracker compares frame numbers to
        // avoid counting this as a new building, so posting it after the bounce would advance the
        // "build" goals.
        this.PostEvent(EventID.OnFxCompliteBuilding, new MessageFx { pos = t.position });
    }
}
