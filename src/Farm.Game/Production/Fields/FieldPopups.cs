using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Routing;
using Farm.Game.World.Taps;

namespace Farm.Game.Production.Fields;

/// <summary>One crop of the picker: dragged out of the list onto the fields when it is unlocked.</summary>
public class ItemCrop : MonoBehaviour, IBeginDragHandler, IDragHandler
{
    public Image? icon;
    public GameObject? objLevel;
    public Text? txtLevel;
    public ProductData? data;

    public bool Unlocked => data is not null && data.unlocked;

    public void FillData(ProductData crop)
    {
        data = crop;
        bool open = crop.unlocked;
        if (icon is not null)
        {
            icon.sprite = open ? GameServices.ProductIcon(crop) : crop.iconLock ?? GameServices.ProductIcon(crop);
            icon.color = open ? Color.white : new Color(0.35f, 0.35f, 0.35f, 0.9f);
            icon.preserveAspect = true;
        }
        objLevel?.SetActive(!open);
        if (txtLevel is not null) txtLevel.text = crop.levelUnlock.ToString();
    }

    public void OnBeginDrag(PointerEventData eventData) => PickUp(KeyCode.None);

    /// <summary>
    /// Takes the seed out onto the farm, by a drag or by its number key (<paramref name="heldKey"/>, which then
    /// stands in for the held button); false for a crop still locked.
    /// </summary>
    public bool PickUp(KeyCode heldKey)
    {
        if (!Unlocked) return false;
        var screen = DragIcon.ScreenPointOf(icon?.transform ?? transform);
        var world = Farm.Engine.Camera.main?.ScreenToWorldPoint(screen) ?? Vector3.zero;
        this.PostEvent(EventID.OnDragItem, new MessagerDragItem
        {
            typeFollow = TypeFollow.Planting, productData = data, spIcon = icon?.sprite, pos = new Vector3(world.x, world.y, 0), heldKey = heldKey,
        });
        if (TutorialGate.IsRunning && PlayerPrefSave.stepTutorial == 0)
        {
            int sub = PlayerPrefSave.stepTutorialCurrent;
            if (sub is 1 or 4)
            {
                PlayerPrefSave.stepTutorialCurrent = sub + 1;
                this.PostEvent(EventID.OnLoadTutorial);
            }
        }
        return true;
    }

    public void OnDrag(PointerEventData eventData) { }
}

/// <summary>The crop picker of an empty field: the unlocked crops by unlock level, then the next one to come.</summary>
public class UICrop : MonoBehaviour, IRoutedPopup
{
    public UIAnimation? uIAnimation;
    public Transform? content;
    public List<ItemCrop> cells = new();
    public List<ProductData> productsCrops = new();
    /// <summary>Makes a cell under <see cref="content"/>; set by the layout.</summary>
    public Func<Transform, ItemCrop>? makeCell;
    public Button? btnClose;
    public ScrollRect? scrollRect;
    public Button? btnNext, btnPrevious;
    /// <summary>Width a cell takes in the row, spacing included (from the layout).</summary>
    public float cellPitch = 168;

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnClose?.onClick.AddListener(Hide);
        btnNext?.onClick.AddListener(Btn_Next_Click);
        btnPrevious?.onClick.AddListener(Btn_Previous_Click);
        PopupRouter.Register(RoutedPopup.Crop, this);
    }

    // A drag on a cell takes the seed out, so the row scrolls by its arrows (and the wheel).
    public void Btn_Next_Click() => Nudge(-1000);

    public void Btn_Previous_Click() => Nudge(1000);

    private void Nudge(float speed)
    {
        if (scrollRect is null || TutorialGate.IsRunning) return;
        if (Math.Abs(scrollRect.velocity.x) > 50) return;
        scrollRect.velocity = new Vector2(speed, 0);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.Crop, this);

    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    public void Show(object? payload)
    {
        transform.SetAsLastSibling();
        uIAnimation?.Show();
        this.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = false, typeShow = TypeShow.Bottom });
        var catalogue = DataManager.ProductAsset;
        productsCrops = catalogue?.GetListType(TabName.Crops) ?? new List<ProductData>();
        if (catalogue?.GetProductUnlockNext(TabName.Crops) is { } next && !productsCrops.Contains(next)) productsCrops.Add(next);
        for (int i = 0; i < productsCrops.Count; i++)
        {
            if (i >= cells.Count && content is not null && makeCell is not null) cells.Add(makeCell(content));
            if (i < cells.Count)
            {
                cells[i].gameObject.SetActive(true);
                cells[i].FillData(productsCrops[i]);
            }
        }
        for (int i = productsCrops.Count; i < cells.Count; i++) cells[i].gameObject.SetActive(false);
        bool overflow = scrollRect is not null && productsCrops.Count * cellPitch > ((RectTransform)scrollRect.viewport).rect.width;
        btnNext?.gameObject.SetActive(overflow);
        btnPrevious?.gameObject.SetActive(overflow);
    }

    public void Hide()
    {
        if (!IsShown) return;
        uIAnimation?.Hide();
        this.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = true, typeShow = TypeShow.Idle });
    }

    /// <summary>
    /// The number keys pick the crops in the order the row shows them (1 is the first); the seed follows the
    /// pointer while the key is held, as it would under a held button. False for no such crop, or a locked one.
    /// </summary>
    public bool PickByNumber(int number, KeyCode heldKey)
    {
        int i = number - 1;
        if (!IsShown || i < 0 || i >= productsCrops.Count || i >= cells.Count) return false;
        return cells[i].PickUp(heldKey);
    }
}

/// <summary>The sickle of a ripe field: dragged across the ripe fields to harvest them in one sweep.</summary>
public class UIHarvest : MonoBehaviour, IRoutedPopup
{
    public UIAnimation? uIAnimation;
    public DragIcon? sickle;
    public Button? btnClose;

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnClose?.onClick.AddListener(Hide);
        if (sickle is not null) sickle.Dragged += OnSickleDragged;
        PopupRouter.Register(RoutedPopup.Harvest, this);
    }

    // The guide's harvest lesson: the sweep has begun.
    private void OnSickleDragged()
    {
        if (!TutorialGate.IsRunning || PlayerPrefSave.stepTutorial != 0 || PlayerPrefSave.stepTutorialCurrent != 1) return;
        PlayerPrefSave.stepTutorialCurrent = 2;
        this.PostEvent(EventID.OnLoadTutorial);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.Harvest, this);

    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    public void Show(object? payload)
    {
        transform.SetAsLastSibling();
        uIAnimation?.Show();
        this.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = false, typeShow = TypeShow.Bottom });
    }

    public void Hide()
    {
        if (!IsShown) return;
        uIAnimation?.Hide();
        this.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = true, typeShow = TypeShow.Idle });
    }
}
