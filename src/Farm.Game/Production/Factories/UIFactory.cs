using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Storage;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Routing;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;

namespace Farm.Game.Production.Factories;

/// <summary>
/// Where the player works a factory: its recipes to drag into the queue, the product at work with its skip
/// buttons, the waiting slots (and one more to buy), and the finished products to collect into the barn.
/// Everything is drawn again from the factory whenever it changes, so the popup never disagrees with it.
/// </summary>
public class UIFactory : MonoBehaviour, IRoutedPopup
{
    public UIAnimation? uIAnimation;
    public Text? txtNamePopup;
    /// <summary>The waiting slots, in queue order after the product at work; the one after the owned ones is the offer.</summary>
    public ItemMake[] itemMakes = Array.Empty<ItemMake>();
    public ItemComplite[] itemComplites = Array.Empty<ItemComplite>();
    public ProductMaking? productMaking;
    /// <summary>Makes a recipe icon under <see cref="contenProduct"/>; set by the layout.</summary>
    public Func<Transform, ItemProductFactory>? itemProduct;
    public Transform? contenProduct;
    public InfoProduct? infoProduct;
    /// <summary>Where a dragged recipe is let go to order it: the queue and the product at work.</summary>
    public RectTransform? dropArea;
    /// <summary>The picture that follows the pointer while a recipe is dragged.</summary>
    public Image? dragGhost;
    public GameObject? objNoComplite;
    public Button? btnClose;
    public List<ProductData> productDatas = new();
    public readonly List<ItemProductFactory> recipeIcons = new();
    public FactoryHandle? factory;
    /// <summary>The product about to be ordered; kept while its missing ingredients are offered.</summary>
    public ProductData? productCurrent;
    public bool isMaking;

    /// <summary>The most slots a factory can own: the product at work and the waiting ones.</summary>
    public int MaxLevel => itemMakes.Length;

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnClose?.onClick.AddListener(Hide);
        PopupRouter.Register(RoutedPopup.Factory, this);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.Factory, this);

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnMakingProduct, OnMakingProductHandle)
        .On(EventID.OnSendTimeFactory, OnSendTimeFactoryHandle)
        .On(EventID.OnSpeedUp, OnSpeedUpHandle, DispatcherType.Late)
        .On(EventID.OnReloadPopupSouceNotEnought, OnReloadHandle);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    public void Show(object? payload)
    {
        if (payload is not FactoryHandle f) return;
        transform.SetAsLastSibling();
        uIAnimation?.Show();
        WorldServices.PlaySound("sfxOpenPopup");
        this.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = false, typeShow = TypeShow.All });
        Watch(f);
        productCurrent = null;
        if (txtNamePopup is not null) txtNamePopup.text = DataManager.ShopAsset?.GetName(f.nameFactory) ?? f.nameFactory;
        productDatas = FactoryAsset.Instance?.GetAllProductFactory(f.nameFactory) ?? new List<ProductData>();
        infoProduct?.Hide();
        if (dragGhost is not null) dragGhost.gameObject.SetActive(false);
        FillRecipes();
        Redraw();
    }

    public void Hide()
    {
        if (!IsShown) return;
        if (TutorialGate.IsRunning && PlayerPrefSave.stepTutorial == 1)
        {
            // The guide's factory lesson ends with the collect; until then the popup stays.
            if (PlayerPrefSave.stepTutorialCurrent != 5) return;
            PlayerPrefSave.stepTutorialCurrent = 6;
            this.PostEvent(EventID.OnLoadTutorial);
        }
        infoProduct?.Hide();
        Watch(null);
        uIAnimation?.Hide();
        this.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = true, typeShow = TypeShow.Idle });
    }

    // Drawn again whenever the factory's lists change, so a product finished while the popup is open shows at once.
    private void Watch(FactoryHandle? f)
    {
        if (factory is not null) factory.Changed -= Redraw;
        factory = f;
        if (f is not null) f.Changed += Redraw;
    }

    /// <summary>The recipes by unlock level, up to and with the first locked one (greyed: what comes next).</summary>
    private void FillRecipes()
    {
        int shown = 0;
        foreach (var p in productDatas)
        {
            if (shown >= recipeIcons.Count)
            {
                if (itemProduct is null || contenProduct is null) break;
                recipeIcons.Add(itemProduct(contenProduct));
            }
            var icon = recipeIcons[shown++];
            icon.gameObject.SetActive(true);
            icon.FillData(this, p);
            if (!p.unlocked) break;
        }
        for (int i = shown; i < recipeIcons.Count; i++) recipeIcons[i].gameObject.SetActive(false);
    }

    /// <summary>Draws the product at work, the slots and the finished row from the factory.</summary>
    public void Redraw()
    {
        if (factory is not { } f || !IsShown) return;
        isMaking = f.productMaking is not null;
        int level = Math.Min(f.Level, MaxLevel);
        int gem = DataManager.ShopAsset?.GetGemUpgradeFactory(f.Level, f.nameFactory) ?? 0;
        for (int i = 0; i < itemMakes.Length; i++)
        {
            var slot = itemMakes[i];
            int position = i + 1; // the product at work holds position 0
            if (position < level)
            {
                var order = position < f.listStacksMake.Count ? f.listStacksMake[position] : null;
                slot.FillOwned(f, position, order?.data);
            }
            else if (position == level && level < MaxLevel) slot.FillOffer(f, position, gem);
            else slot.gameObject.SetActive(false);
        }
        productMaking?.Fill(f);
        DrawFinished();
    }

    private void DrawFinished()
    {
        if (factory is not { } f) return;
        for (int i = 0; i < itemComplites.Length; i++)
        {
            if (i < f.listComplite.Count) itemComplites[i].FillData(f, i, f.listComplite[i]);
            else itemComplites[i].gameObject.SetActive(false);
        }
        objNoComplite?.SetActive(f.listComplite.Count == 0);
    }

    // ---- ordering ----

    /// <summary>A recipe let go at this screen point: ordered if it is over the queue.</summary>
    public void Drop(ProductData product, Vector2 screen)
    {
        if (dropArea is null || !dropArea.WorldRect.Contains(screen)) return;
        productCurrent = product;
        Order();
    }

    /// <summary>
    /// Orders <see cref="productCurrent"/>: the ingredients leave the barn and the order joins the queue. With an
    /// ingredient short nothing is taken and the shortfall is offered for diamonds; with every slot busy the
    /// drop is ignored.
    /// </summary>
    public bool Order()
    {
        if (factory is not { } f || productCurrent is not { } product) return false;
        var catalogue = DataManager.ProductAsset;
        var lines = new List<(ProductData ingredient, int count)>();
        foreach (var r in product.requirements)
            if (catalogue?.GetProductByName(r.name) is { } ing) lines.Add((ing, r.count));
        if (lines.Count == 0)
        {
            UIToast.ShowNotice(GameServices.GetName("Not enough production materials!"));
            productCurrent = null;
            return false;
        }
        var missing = lines.Where(l => l.ingredient.total < l.count).ToList();
        if (missing.Count > 0)
        {
            UIToast.ShowNotice(GameServices.GetName("Not enough production materials!"));
            this.PostEvent(EventID.OnNotEnought, new MessagerUiNotEnought
            {
                popupSource = ShortfallSource,
                needDatas = missing.Select(l => new NeedData { productData = l.ingredient, need = l.count }).ToList(),
            });
            return false;
        }
        if (f.listStacksMake.Count >= Math.Min(f.Level, MaxLevel))
        {
            productCurrent = null;
            return false;
        }
        foreach (var (ingredient, count) in lines) ingredient.total -= count;
        productCurrent = null;
        WorldServices.PlaySound("sfxPlanting");
        f.AddProductMake(f.listStacksMake.Count, product);
        Redraw();
        return true;
    }

    /// <summary>The shortfall popup's name for this popup: after a purchase it sends the player back here.</summary>
    public const string ShortfallSource = "factory";

    private void OnReloadHandle(object? p)
    {
        if (p is not ShortfallSource || !IsShown || productCurrent is null) { productCurrent = null; return; }
        Order();
    }

    // ---- the product at work ----

    private void OnMakingProductHandle(object? _)
    {
        if (!IsShown || !ReferenceEquals(Util.factoryClick, factory)) return;
        Redraw();
        if (TutorialGate.IsRunning && PlayerPrefSave.stepTutorial == 1 && PlayerPrefSave.stepTutorialCurrent == 2)
        {
            PlayerPrefSave.stepTutorialCurrent = 3;
            this.PostEvent(EventID.OnLoadTutorial);
        }
    }

    private void OnSendTimeFactoryHandle(object? p)
    {
        if (p is MessageFactory m && ReferenceEquals(m.factory, factory) && IsShown) productMaking?.ShowTime(m.timeLife);
    }

    private void OnSpeedUpHandle(object? p)
    {
        if (p is not MessagerCountDown m || factory is null || m.keyId != factory.SpeedUpKey) return;
        productCurrent = null;
        Redraw();
    }

    /// <summary>Buys the next slot with diamonds.</summary>
    public void BuySlot()
    {
        if (factory is not { } f || TutorialGate.IsRunning || f.Level >= MaxLevel) return;
        int gem = DataManager.ShopAsset?.GetGemUpgradeFactory(f.Level, f.nameFactory) ?? 0;
        if (PlayerPrefSave.Diamond < gem)
        {
            UIToast.ShowNotice(GameServices.GetName("Not enought Money!"));
            return;
        }
        CoinManager.AddDiamond(-gem);
        f.Level += 1;
        WorldServices.PlaySound("unlock");
        this.PostEvent(EventID.OnLevelUpFactory);
        Redraw();
    }

    /// <summary>Collects a finished product into the barn, if the barn has room.</summary>
    public bool Collect(ItemComplite item)
    {
        if (factory is not { } f || item.dataComplite is not { } done) return false;
        if (!f.Collect(done, item.index, item.WorldPoint() + new Vector3(-0.2f, -0.5f, 0))) return false;
        if (TutorialGate.IsRunning && PlayerPrefSave.stepTutorial == 1 && PlayerPrefSave.stepTutorialCurrent == 4)
        {
            PlayerPrefSave.stepTutorialCurrent = 5;
            this.PostEvent(EventID.OnLoadTutorial);
        }
        DrawFinished();
        return true;
    }
}

/// <summary>A recipe of the factory: tapped it shows its card, dragged into the queue it orders.</summary>
public class ItemProductFactory : MonoBehaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Image? icon;
    public GameObject? objLock;
    public Text? txtLevel;
    public ProductData? data;
    private UIFactory? popup;
    private bool dragging;

    public bool Unlocked => data is not null && data.unlocked;

    public void FillData(UIFactory owner, ProductData product)
    {
        popup = owner;
        data = product;
        bool open = product.unlocked;
        if (icon is not null)
        {
            icon.sprite = GameServices.ProductIcon(product);
            icon.preserveAspect = true;
            icon.color = open ? Color.white : new Color(1, 1, 1, 0.5f);
            icon.gameObject.SetActive(true);
        }
        objLock?.SetActive(!open);
        if (txtLevel is not null) txtLevel.text = product.levelUnlock.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (dragging || data is null || popup is null) return;
        if (!Unlocked)
        {
            UIToast.ShowNotice(GameServices.GetName("Unlock level") + " " + data.levelUnlock);
            return;
        }
        popup.infoProduct?.Show(data, (RectTransform)transform);
    }

    // On the desktop the card comes with the pointer: what the recipe makes and takes, before any click.
    public void OnPointerEnter(PointerEventData eventData)
    {
        if (dragging || data is null || popup?.infoProduct is not { } card) return;
        card.Show(data, (RectTransform)transform);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (dragging || popup?.infoProduct is not { } card || !ReferenceEquals(card.productData, data)) return;
        card.Hide();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!Unlocked || popup is null || icon is null) return;
        if (TutorialGate.IsRunning && PlayerPrefSave.stepTutorial == 1)
        {
            if (PlayerPrefSave.stepTutorialCurrent != 1 || !data!.CheckRequirement) return;
            PlayerPrefSave.stepTutorialCurrent = 2;
            this.PostEvent(EventID.OnLoadTutorial);
        }
        dragging = true;
        popup.infoProduct?.Hide();
        icon.gameObject.SetActive(false);
        if (popup.dragGhost is { } ghost)
        {
            ghost.sprite = icon.sprite;
            ghost.preserveAspect = true;
            ghost.gameObject.SetActive(true);
            ghost.transform.SetAsLastSibling();
            Follow(ghost, eventData.position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (dragging && popup?.dragGhost is { } ghost) Follow(ghost, eventData.position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        dragging = false;
        icon?.gameObject.SetActive(true);
        popup?.dragGhost?.gameObject.SetActive(false);
        if (data is not null) popup?.Drop(data, eventData.position);
    }

    private static void Follow(Image ghost, Vector2 screen)
    {
        var rt = (RectTransform)ghost.transform;
        rt.position = new Vector3(screen.x, screen.y, 0);
    }
}

/// <summary>A waiting slot of the queue, or the offer of the next one.</summary>
public class ItemMake : MonoBehaviour
{
    public int id;
    public ProductData? productData;
    public GameObject? objActive;
    public Button? btnUnlock;
    public Image? iconProduct;
    public Text? txtDiamond;
    public bool isUnlock;
    public bool isBusy;
    public bool isMaking;
    public FactoryHandle? factory;
    public int gemUnlock = 8;
    public UIFactory? popup;

    protected override void Awake() => btnUnlock?.onClick.AddListener(() => popup?.BuySlot());

    public void FillOwned(FactoryHandle f, int position, ProductData? order)
    {
        factory = f;
        id = position;
        isUnlock = true;
        isMaking = false;
        productData = order;
        isBusy = order is not null;
        gameObject.SetActive(true);
        objActive?.SetActive(true);
        btnUnlock?.gameObject.SetActive(false);
        if (iconProduct is null) return;
        iconProduct.gameObject.SetActive(order is not null);
        if (order is null) return;
        iconProduct.sprite = GameServices.ProductIcon(order);
        iconProduct.preserveAspect = true;
    }

    public void FillOffer(FactoryHandle f, int position, int gem)
    {
        factory = f;
        id = position;
        isUnlock = false;
        isBusy = false;
        isMaking = false;
        productData = null;
        gemUnlock = gem;
        gameObject.SetActive(true);
        objActive?.SetActive(false);
        btnUnlock?.gameObject.SetActive(true);
        iconProduct?.gameObject.SetActive(false);
        if (txtDiamond is not null) txtDiamond.text = gem.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The product at work: its picture, the time left on a bar, and the skips by diamonds and by advert.</summary>
public class ProductMaking : MonoBehaviour
{
    public Text? txtName;
    public Text? txtTime;
    public Image? imgFill;
    public Image? imgIcon;
    public GameObject? objBtnAd;
    public GameObject? objBtnGem;
    public Button? btnAd;
    public Button? btnGem;
    public Text? txtDiamond;
    public GameObject? objEmpty;
    public ProductData? product;
    public FactoryHandle? factory;
    public int diamond;

    protected override void Awake()
    {
        btnAd?.onClick.AddListener(Btn_Ads_Click);
        btnGem?.onClick.AddListener(Btn_Gem_Click);
    }

    /// <summary>Nothing at work: the empty panel asks for a recipe.</summary>
    public void LoadDefault(FactoryHandle? f)
    {
        factory = f;
        product = null;
        Show(false);
        if (imgFill is not null) imgFill.fillAmount = 0;
    }

    private void Show(bool on)
    {
        txtTime?.gameObject.SetActive(on);
        imgIcon?.gameObject.SetActive(on);
        objBtnAd?.SetActive(on);
        objBtnGem?.SetActive(on);
        imgFill?.transform.parent?.gameObject.SetActive(on);
        txtName?.gameObject.SetActive(on);
        objEmpty?.SetActive(!on);
    }

    public void Fill(FactoryHandle f)
    {
        if (f.productMaking?.data is not { } p) { LoadDefault(f); return; }
        factory = f;
        product = p;
        Show(true);
        if (imgIcon is not null) { imgIcon.sprite = GameServices.ProductIcon(p); imgIcon.preserveAspect = true; }
        if (txtName is not null) txtName.text = p.GetName;
        ShowTime(Math.Max(0, f.timeLife), tween: false);
    }

    public void ShowTime(int left, bool tween = true)
    {
        if (product is null) return;
        if (txtTime is not null) txtTime.text = Util.ConvertTime(left);
        diamond = (DataManager.GameConfig ?? new GameConfig()).GetDiamondTime(left);
        if (txtDiamond is not null) txtDiamond.text = diamond.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (imgFill is null || product.time <= 0) return;
        float to = (product.time - left) / (float)product.time;
        imgFill.DOKill();
        if (!tween) { imgFill.fillAmount = to; return; }
        var f = imgFill;
        Tween.To(() => f.fillAmount, v => f.fillAmount = v, to, 0.2f).SetTarget(f);
    }

    /// <summary>Finishes the product at work now.</summary>
    public void LoadNext()
    {
        if (factory is not { } f || f.productMaking is null) return;
        string key = f.SpeedUpKey;
        f.timeLife = 0;
        LoadDefault(f);
        f.SpeedUp();
        this.PostEvent(EventID.OnSpeedUp, new MessagerCountDown { keyId = key, typeSpeedUp = TypeSpeedUp.Gem });
    }

    public void Btn_Ads_Click()
    {
        if (TutorialGate.IsRunning || factory is not { } f || f.productMaking?.data is not { } p) return;
        var making = f.productMaking;
        GameServices.ShowVideoAds(
            () =>
            {
                // Only the product the advert was watched for: another may be at work by now.
                if (!ReferenceEquals(f.productMaking, making)) return;
                f.timeLife = 0;
                factory = f;
                LoadNext();
            },
            null,
            () => GameServices.LogEvent("ads_SpeedUp_fails_" + f.nameFactory + p.name, new Dictionary<string, object> { ["timeLife"] = f.timeLife }));
    }

    public void Btn_Gem_Click()
    {
        if (factory is not { } f || f.productMaking is null) return;
        if (TutorialGate.IsRunning)
        {
            if (PlayerPrefSave.stepTutorial == 1 && PlayerPrefSave.stepTutorialCurrent == 3)
            {
                PlayerPrefSave.stepTutorialCurrent = 4;
                this.PostEvent(EventID.OnLoadTutorial);
            }
            LoadNext();
            return;
        }
        var making = f.productMaking;
        // The price shown is the price charged, whatever second the confirmation comes in.
        ShowTime(Math.Max(0, f.timeLife), tween: false);
        this.PostEvent(EventID.OnShowInfo, new MessagerInfo
        {
            typeInfo = TypeInfo.Time,
            gem = diamond,
            onDone = () => { if (ReferenceEquals(f.productMaking, making)) { factory = f; LoadNext(); } },
            onFalse = () => UIToast.ShowNotice(GameServices.GetName("Not enought Money!")),
        });
    }
}

/// <summary>A finished product in the popup: tapped, it flies into the barn.</summary>
public class ItemComplite : MonoBehaviour
{
    public Image? icon;
    public Button? button;
    public int index;
    public ProductComplite? dataComplite;
    public FactoryHandle? factory;
    public UIFactory? popup;

    protected override void Awake() => button?.onClick.AddListener(() => popup?.Collect(this));

    public void FillData(FactoryHandle f, int i, ProductComplite done)
    {
        factory = f;
        index = i;
        dataComplite = done;
        gameObject.SetActive(true);
        if (icon is not null) { icon.sprite = GameServices.ProductIcon(done.data); icon.preserveAspect = true; }
    }

    /// <summary>The icon's place on the farm, where the collected product sets off from.</summary>
    public Vector3 WorldPoint()
    {
        var screen = World.Taps.DragIcon.ScreenPointOf(icon?.transform ?? transform);
        var w = Farm.Engine.Camera.main?.ScreenToWorldPoint(screen) ?? Vector3.zero;
        return new Vector3(w.x, w.y, 0);
    }
}

/// <summary>A recipe's card: its name, time, stock in the barn and what it takes.</summary>
public class InfoProduct : MonoBehaviour
{
    public UIAnimation? uIAnimation;
    public RectTransform? rect;
    public ProductData? productData;
    public Text? txtName;
    public Text? txtTime;
    public Text? txtCount;
    public ItemNeedFt[] lines = Array.Empty<ItemNeedFt>();
    public RectTransform? tfBgr;
    public float[] widthChild = Array.Empty<float>();
    public int tempActive;

    public void Show(ProductData product, RectTransform at)
    {
        productData = product;
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        if (rect is not null) rect.position = at.position + new Vector3(0, at.WorldRect.height * 0.5f + 10, 0);
        if (txtName is not null) txtName.text = product.GetName;
        if (txtTime is not null) txtTime.text = Util.ConvertTime(product.time);
        if (txtCount is not null) txtCount.text = GameServices.GetName("In the bran:") + " " + product.total;
        var catalogue = DataManager.ProductAsset;
        var config = DataManager.GameConfig ?? new GameConfig();
        int shown = 0;
        foreach (var r in product.requirements)
        {
            if (shown >= lines.Length) break;
            if (catalogue?.GetProductByName(r.name) is not { } ing) continue;
            lines[shown++].FillData(ing, r.count, config);
        }
        for (int i = shown; i < lines.Length; i++) lines[i].gameObject.SetActive(false);
        tempActive = shown;
        if (tfBgr is not null && widthChild.Length > 0) tfBgr.sizeDelta = new Vector2(widthChild[Math.Min(shown, widthChild.Length - 1)], tfBgr.sizeDelta.y);
        uIAnimation?.Show();
    }

    public void Hide() => gameObject.SetActive(false);
}

/// <summary>One line of a recipe card: the ingredient, its stock over the count, green when there is enough.</summary>
public class ItemNeedFt : MonoBehaviour
{
    public Image? icon;
    public Text? txtCount;
    public bool isNough;
    public ProductData? data;
    public int need;

    public void FillData(ProductData ingredient, int count, GameConfig config)
    {
        data = ingredient;
        need = count;
        isNough = ingredient.total >= count;
        gameObject.SetActive(true);
        if (icon is not null) { icon.sprite = GameServices.ProductIcon(ingredient); icon.preserveAspect = true; }
        if (txtCount is not null)
        {
            txtCount.text = ingredient.total + "/" + count;
            txtCount.color = config.GetCorlor(isNough);
        }
    }
}
