using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Storage;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;
using Farm.Game.UI.Routing;
using Farm.Game.World.Taps;

namespace Farm.Game.Production.Factories;

/// <summary>An order in a factory's queue: the popup slot that holds it and the product.</summary>
public class ProductMakeStacks
{
    public int index;
    public ProductData? data;
}

/// <summary>A finished product waiting over the factory to be collected.</summary>
public class ProductComplite
{
    public int index;
    public ProductData? data;
}

/// <summary>How an order or a finished product is saved: by product name, so a renamed catalogue entry drops out.</summary>
public class ProductMakeSave
{
    public int index;
    public string nameProduct = "";
}

/// <summary>
/// A factory on the farm: a short queue of paid orders made one after another, and the finished products
/// over the building until they are collected. The seconds left on the product at work are stored every
/// second, and the queue and the finished list every time they change, so neither a quit nor a crash loses
/// ingredients already paid or products already made. At the next start the time the game was closed is
/// replayed over the queue in order.
/// </summary>
public class FactoryHandle : BaseBuilding, IFactoryPurchase, IHoverTip, ICollectReady
{
    public string nameFactory = "";
    public FinishedProduct? finishedProduct;
    public readonly List<ProductMakeStacks> listStacksMake = new();
    public readonly List<ProductComplite> listComplite = new();
    public List<ProductMakeSave> listStacksSave = new();
    public List<ProductMakeSave> listCompliteSave = new();
    public ProductMakeStacks? productMaking;
    public bool isMaking;
    public GameObject? fxSleep;
    public GameObject? HandTutorial;
    /// <summary>The building's working look (smoke, a moving part), switched on while a product is made.</summary>
    public FactoryWorkLook? anim;
    public ActiveBuilding? activeBuilding;
    public int tempTimeOffline;

    /// <summary>The queue or the finished list changed (an order, a product done, one collected).</summary>
    public event Action? Changed;

    private TapGesture gesture;
    private Coroutine? task;
    private bool loaded;
    // The absence is measured when the farm is rebuilt: the time-out is written again soon after, and read
    // later it would hide the absence.
    private int offlineAtLoad;

    private string Key(string word) => word + nameFactory + idBuilding;

    public int timeLife { get => PlayerPrefs.GetInt(Key("timelife"), 0); set => PlayerPrefs.SetInt(Key("timelife"), value); }

    /// <summary>Queue slots the player owns.</summary>
    public int Level { get => PlayerPrefs.GetInt(Key("level_factory"), 2); set => PlayerPrefs.SetInt(Key("level_factory"), value); }

    public string productMakeSave { get => PlayerPrefs.GetString(Key("ProductMake"), ""); set => PlayerPrefs.SetString(Key("ProductMake"), value); }

    public string productCompliteSave { get => PlayerPrefs.GetString(Key("productCompliteSave"), ""); set => PlayerPrefs.SetString(Key("productCompliteSave"), value); }

    /// <summary>The key a skip of the product at work is posted under.</summary>
    public string SpeedUpKey => nameFactory + idBuilding;

    /// <summary>Finished building (not a construction site).</summary>
    public bool IsFinished => activeBuilding is null || activeBuilding.isUnLock;

    public bool Loaded => loaded;

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnViewCamTutorial, OnViewCamTutorialHandle)
        .On(EventID.OnLoadTutorial, OnLoadTutorialHandle);

    protected override void Awake()
    {
        activeBuilding ??= GetComponent<ActiveBuilding>();
        if (activeBuilding is not null)
        {
            activeBuilding.factoryHandle = this;
            activeBuilding.onUnlockFactory += OnUnlocked;
        }
    }

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    protected override void Start()
    {
        HandTutorial?.SetActive(false);
        StartCoroutine(Load());
    }

    public override void SetNewID(int id)
    {
        idBuilding = id;
        anim?.SetActive(false);
        fxSleep?.SetActive(false);
        offlineAtLoad = 0;
    }

    public override void SetOldID(int id)
    {
        idBuilding = id;
        offlineAtLoad = Util.timeOffline;
    }

    private IEnumerator Load()
    {
        yield return new WaitForSeconds(0.2f);
        ReadSaved();
        yield return new WaitForSeconds(0.5f);
        loaded = true;
        MakingListProduct();
        finishedProduct?.Refresh(listComplite);
        Debug.Log("[Factory] " + nameFactory + " " + idBuilding + " ready: " + listStacksMake.Count + " queued, " + listComplite.Count + " finished");
    }

    private void ReadSaved()
    {
        listStacksMake.Clear();
        listComplite.Clear();
        var catalogue = DataManager.ProductAsset;
        listStacksSave = Parse(productMakeSave, "ProductMake");
        foreach (var s in listStacksSave)
        {
            var p = catalogue?.GetProductByName(s.nameProduct);
            if (p is null) { Debug.LogWarning("[FactoryHandle] " + nameFactory + " " + idBuilding + ": the order of '" + s.nameProduct + "' is no product any more; dropped"); continue; }
            listStacksMake.Add(new ProductMakeStacks { index = s.index, data = p });
        }
        listCompliteSave = Parse(productCompliteSave, "productCompliteSave");
        for (int i = 0; i < listCompliteSave.Count; i++)
        {
            var p = catalogue?.GetProductByName(listCompliteSave[i].nameProduct);
            if (p is null) { Debug.LogWarning("[FactoryHandle] " + nameFactory + " " + idBuilding + ": the finished '" + listCompliteSave[i].nameProduct + "' is no product any more; dropped"); continue; }
            listComplite.Add(new ProductComplite { index = listComplite.Count, data = p });
        }
        productMaking = null;
        isMaking = false;
        fxSleep?.SetActive(false);
    }

    private List<ProductMakeSave> Parse(string text, string what)
    {
        if (string.IsNullOrWhiteSpace(text)) return new List<ProductMakeSave>();
        try { return JsonHelper.FromJsonList<ProductMakeSave>(text); }
        catch (Exception e)
        {
            // The factory starts empty rather than not at all; the log keeps what could not be read.
            Debug.LogError("[FactoryHandle] " + what + nameFactory + idBuilding + " cannot be read: " + e.Message + " (" + text + ")");
            return new List<ProductMakeSave>();
        }
    }

    /// <summary>Writes the queue and the finished list. Called at every change, so a crash keeps both.</summary>
    public void SaveListMake()
    {
        listStacksSave = listStacksMake.Where(s => s.data?.name is not null).Select(s => new ProductMakeSave { index = s.index, nameProduct = s.data!.name! }).ToList();
        listCompliteSave = listComplite.Where(s => s.data?.name is not null).Select(s => new ProductMakeSave { index = s.index, nameProduct = s.data!.name! }).ToList();
        productMakeSave = JsonHelper.ToJsonList(listStacksSave);
        productCompliteSave = JsonHelper.ToJsonList(listCompliteSave);
    }

    /// <summary>Queues the order the popup slot holds and starts it if the factory is idle.</summary>
    public void AddProductMake(int slot, ProductData product)
    {
        listStacksMake.Add(new ProductMakeStacks { index = slot, data = product });
        SaveListMake();
        Debug.Log("[Factory] " + nameFactory + " " + idBuilding + " ordered " + product.name);
        MakingListProduct();
        Changed?.Invoke();
    }

    public void MakingListProduct()
    {
        if (IsFinished && listStacksMake.Count == 0) { ShowSleep(true); return; }
        if (listStacksMake.Count == 0 || productMaking is not null) return;
        productMaking = listStacksMake[0];
        this.PostEvent(EventID.OnMakingProduct, productMaking);
        int offline = offlineAtLoad;
        offlineAtLoad = 0;
        if (timeLife <= 0) timeLife = productMaking.data?.time ?? 0;
        else if (timeLife - offline >= 0) timeLife -= offline;
        else
        {
            Replay(offline);
            return;
        }
        SetWorking(true);
        RestartTask();
    }

    /// <summary>The absence was longer than the head had left: finish orders in turn, each taking its time out of what is left.</summary>
    private void Replay(int offline)
    {
        tempTimeOffline = offline - timeLife;
        timeLife = 0;
        CompliteHead();
        while (tempTimeOffline >= 1 && productMaking is not null)
        {
            if (timeLife - tempTimeOffline > 0)
            {
                timeLife -= tempTimeOffline;
                tempTimeOffline = 0;
                return;
            }
            tempTimeOffline -= timeLife;
            timeLife = 0;
            CompliteHead();
        }
        tempTimeOffline = 0;
    }

    private void CompliteHead()
    {
        if (productMaking is { } head) CompliteProduct(new ProductComplite { index = head.index, data = head.data });
    }

    private void RestartTask()
    {
        StopTask();
        // The first step runs at once: a product of T seconds is done T - 1 seconds after it starts.
        if (!Step()) return;
        task = StartCoroutine(Produce());
    }

    private void StopTask()
    {
        if (task is not null) StopCoroutine(task);
        task = null;
    }

    // Kept: a working factory waits a second at every step all game long.
    private readonly WaitForSeconds oneSecond = new(1f);

    private IEnumerator Produce()
    {
        while (true)
        {
            yield return oneSecond;
            if (timeLife <= 0 || productMaking?.data is null) break;
            if (!Step()) break;
        }
        task = null;
    }

    /// <summary>One second of work; false when the product is done (and the next one started).</summary>
    private bool Step()
    {
        timeLife -= 1;
        secondsLeftShown = Math.Max(0, timeLife);
        isMaking = true;
        this.PostEvent(EventID.OnSendTimeFactory, new MessageFactory { factory = this, timeLife = Math.Max(0, timeLife), data = productMaking?.data });
        if (timeLife > 0) return true;
        task = null;
        CompliteHead();
        return false;
    }

    public void CompliteProduct(ProductComplite done)
    {
        StopTask();
        listComplite.Add(done);
        finishedProduct?.Refresh(listComplite);
        MakingNextStack();
        SaveListMake();
        Changed?.Invoke();
    }

    public void MakingNextStack()
    {
        if (listStacksMake.Count > 0) listStacksMake.RemoveAt(0);
        if (listStacksMake.Count == 0)
        {
            timeLife = 0;
            SetWorking(false);
            ShowSleep(true);
            productMaking = null;
            isMaking = false;
            return;
        }
        isMaking = true;
        productMaking = listStacksMake[0];
        timeLife = productMaking.data?.time ?? 0;
        this.PostEvent(EventID.OnMakingProduct, productMaking);
        SetWorking(true);
        RestartTask();
    }

    /// <summary>Finishes the product at work now (a skip paid in diamonds or by an advert).</summary>
    public void SpeedUp()
    {
        if (productMaking is null) return;
        timeLife = 0;
        CompliteHead();
    }

    /// <summary>Takes the oldest finished product of that name off the factory.</summary>
    public void HarvestProduct(ProductComplite product)
    {
        int i = listComplite.FindIndex(c => c.data?.name == product.data?.name);
        if (i < 0) return;
        listComplite.RemoveAt(i);
        for (int k = 0; k < listComplite.Count; k++) listComplite[k].index = k;
        SaveListMake();
        finishedProduct?.Refresh(listComplite);
        Changed?.Invoke();
    }

    /// <summary>Collects one finished product into the barn, flying from <paramref name="from"/>; false when the barn is full.</summary>
    public bool Collect(ProductComplite done, int index, Vector3 from)
    {
        if (done.data is not { } product) return false;
        if (StorageAsset.Instance is { } store && store.IsFull(product.cropYields))
        {
            WorldServices.Toast("The warehouse is full!", 3f);
            return false;
        }
        this.PostEvent(EventID.OnHarvestProductFactory, new MessagerHarvest { indexComplite = index, productComplite = done, factory = this });
        WorldServices.AddExp(product.exp, from);
        this.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = product, pos = from, cropYields = product.cropYields });
        HarvestProduct(done);
        WorldServices.PlaySound("sfxHarvest");
        return true;
    }

    /// <summary>Every finished product over the factory, oldest first, until the barn is full.</summary>
    public bool CollectReady()
    {
        if (!loaded || !IsFinished || Building.MoveBarShown || GridBuildingSystem.TempBuilding is not null) return false;
        bool any = false;
        var from = transform.position + new Vector3(0, 1.5f, 0);
        while (listComplite.Count > 0 && Collect(listComplite[0], 0, from)) any = true;
        return any;
    }

    private void SetWorking(bool on)
    {
        anim?.SetActive(on);
        if (on) ShowSleep(false);
    }

    private void ShowSleep(bool on) => fxSleep?.SetActive(on && IsFinished);

    private void OnUnlocked()
    {
        if (loaded) MakingListProduct();
    }

    /// <summary>A factory just bought starts with what its first product needs.</summary>
    public void FullRequirementsFirtProduct() => FactoryAsset.Instance?.SetFullRequiment(nameFactory);

    // ---- hover ----

    public const string MakingState = "Making {0}", MakingAndReadyState = "Making {0}, {1} ready to collect",
        ReadyState = "{1} ready to collect", IdleState = "Idle: click to make something";

    // The last second the work reported: the saved countdown is a read of the store, too dear for every frame.
    private int secondsLeftShown;

    public bool GetTip(ref HoverTip tip)
    {
        if (activeBuilding is not null && activeBuilding.SiteTip(ref tip)) return true;
        if (!loaded) return false;
        tip.title = nameFactory;
        tip.titleIsKey = true;
        tip.count = listComplite.Count;
        tip.what = productMaking?.data?.GetName;
        bool making = tip.what is not null;
        tip.state = making ? (tip.count > 0 ? MakingAndReadyState : MakingState) : tip.count > 0 ? ReadyState : IdleState;
        tip.secondsLeft = making ? secondsLeftShown : -1;
        return true;
    }

    // ---- taps ----

    private bool Placed => GetComponent<Building>() is not { placed: false };

    // Finished when pressed: the tap that completes the site is the site's, and opens nothing here.
    private bool finishedAtPress;

    protected override void OnMouseDown()
    {
        finishedAtPress = IsFinished;
        gesture.Press();
    }

    protected override void OnMouseUp()
    {
        if (!gesture.Release(TapGesture.SlowDistance, TapGesture.SlowSeconds)) return;
        if (Building.MoveBarShown || GridBuildingSystem.TempBuilding is not null || !Placed || !finishedAtPress) return;
        Tap();
    }

    /// <summary>What a recognised tap does: opens the factory's popup.</summary>
    public void Tap()
    {
        bool tutorial = TutorialGate.IsRunning;
        if (tutorial && !GuideOpensMe) return;
        Util.objClick = gameObject;
        Util.factoryClick = this;
        this.PostEvent(EventID.OnClickObject, new MessageObject { type = TypeObject.Factory, factory = this, name = nameFactory, pos = transform.position });
        WorldServices.PlaySound("tap");
        if (tutorial)
        {
            if (PlayerPrefSave.stepTutorialCurrent == 0) PlayerPrefSave.stepTutorialCurrent = 1;
            HandTutorial?.SetActive(false);
            this.PostEvent(EventID.OnLoadTutorial);
        }
    }

    /// <summary>
    /// The factory lesson opens the popup with the first tap, and again after a restart left the lesson half
    /// done with the popup shut; at no other point of the guide does a factory open.
    /// </summary>
    private static bool GuideOpensMe =>
        PlayerPrefSave.stepTutorial == 1 && (PlayerPrefSave.stepTutorialCurrent == 0 || (PlayerPrefSave.stepTutorialCurrent <= 5 && !PopupOpen));

    private static bool PopupOpen => PopupRouter.Get(RoutedPopup.Factory) is UIFactory { IsShown: true };

    // ---- tutorial ----

    private void OnViewCamTutorialHandle(object? _)
    {
        if (!TutorialGate.IsRunning || PlayerPrefSave.stepTutorial != 1) return;
        this.PostEvent(EventID.OnLockCamera, true);
        this.PostEvent(EventID.OnCameraView, transform.position + new Vector3(0, 1.5f, 0));
        if (GuideOpensMe) HandTutorial?.SetActive(true);
    }

    private void OnLoadTutorialHandle(object? _)
    {
        if (!TutorialGate.IsRunning || PlayerPrefSave.stepTutorial != 1 || PlayerPrefSave.stepTutorialCurrent != 0) return;
        // The guide reloads its step many times; the gift of ingredients comes once.
        if (PlayerPrefs.GetInt(Key("tutorialIngredients"), 0) == 1) return;
        PlayerPrefs.SetInt(Key("tutorialIngredients"), 1);
        FactoryAsset.Instance?.SetFullRequiment(nameFactory);
    }

    protected override void OnDestroy()
    {
        StopTask();
        if (loaded) SaveListMake();
    }
}
