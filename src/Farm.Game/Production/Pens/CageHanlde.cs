using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Storage;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;
using Farm.Game.World.Taps;

namespace Farm.Game.Production.Pens;

/// <summary>
/// A pen: a row of animals of one kind that eat the pen's feed and make its product. It starts with three
/// animals and buys more one at a time, up to its places. The player works it from its popup.
/// </summary>
public class CageHanlde : BaseBuilding, IPenPurchase, IHoverTip, ICollectReady
{
    public const string Cowshed = "Cowshed", ChickenCoop = "Chicken Coop", SheepFarm = "Sheep Farm", Apiary = "Apiary", PigFarm = "Pig Farm";
    /// <summary>The pen kinds in the order the popup keeps their animals.</summary>
    public static readonly string[] Kinds = { Cowshed, ChickenCoop, SheepFarm, Apiary, PigFarm };
    public const int StartAnimals = 3;
    /// <summary>The feed a new pen starts with, and the Cowshed on the very first start.</summary>
    public const int StartFood = 3;

    public string nameCage = "";
    public string nameProduct = "";
    public string nameFood = "";
    public string soundAnimal = "";
    public GameObject? objFinish;
    public AnimalCage[] animalCages = Array.Empty<AnimalCage>();
    public GameObject? fxSleep;
    public GameObject? HandTutorial;
    public ProductData? data;
    public ProductData? food;
    public readonly List<int> listComplite = new();

    private TapGesture gesture;
    private bool loaded;
    private ActiveBuilding? active;

    public int level
    {
        get => PlayerPrefSave.GetLevelCage(nameCage, idBuilding);
        set => PlayerPrefSave.SetLevelCage(nameCage, idBuilding, value);
    }

    public int MaxAnimals => animalCages.Length;

    protected override void Awake()
    {
        active = GetComponent<ActiveBuilding>();
        if (active is not null)
        {
            active.cageHanlde = this;
            active.onUnlockCage += OnBuildingFinished;
        }
    }

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnLevelUpCage, OnLevelUpCageHandle)
        .On(EventID.OnViewCamTutorial, OnViewCamTutorialHandle);
    protected override void OnEnable() => Listeners.Register();
    protected override void OnDisable() => Listeners.Remove();

    protected override void Start()
    {
        HandTutorial?.SetActive(false);
        // A pen standing in the farm without a record (the one carried from the shop) still shows its animals.
        if (!loaded) StartCoroutine(LoadLater());
    }

    private IEnumerator LoadLater()
    {
        yield return new WaitForSeconds(0.2f);
        if (!loaded) Load();
    }

    public override void SetNewID(int id)
    {
        idBuilding = id;
        Load();
    }

    // The grid rebuilds the pen from its record in the frame the farm loads: the animals are armed there,
    // before the farm's time-out is written again, so they catch up the whole absence.
    public override void SetOldID(int id)
    {
        idBuilding = id;
        Load();
    }

    private void Load()
    {
        loaded = true;
        var catalogue = DataManager.ProductAsset;
        data = catalogue?.GetProductByName(nameProduct);
        food = catalogue?.GetProductByName(nameFood);
        fxSleep?.SetActive(false);
        LoadAnimal();
        listComplite.Clear();
        // The animals' own flags are the truth; the stored list is kept in step with them.
        for (int i = 0; i < Math.Min(level, animalCages.Length); i++)
            if (animalCages[i].harvest) listComplite.Add(i);
        SaveComplite();
        objFinish?.SetActive(listComplite.Count > 0);
        StartCoroutine(RefreshSleepLater());
        if (PlayerPrefSave.IsFirtOpen && nameCage == Cowshed && idBuilding > 0 && !PlayerPrefSave.CowshedFeedGiven)
        {
            PlayerPrefSave.CowshedFeedGiven = true;
            FullFoodPet();
        }
    }

    private IEnumerator RefreshSleepLater()
    {
        yield return new WaitForSeconds(1f);
        RefreshSleep();
    }

    public void LoadAnimal()
    {
        for (int i = 0; i < animalCages.Length; i++) animalCages[i].Init(this, i);
    }

    public void CompliteAnimal(int index)
    {
        if (!listComplite.Contains(index)) { listComplite.Add(index); SaveComplite(); }
        objFinish?.SetActive(listComplite.Count > 0);
    }

    public void HartvestAnimal(int index)
    {
        if (listComplite.Remove(index)) SaveComplite();
        objFinish?.SetActive(listComplite.Count > 0);
    }

    // Written at every change: a crash must not forget which animals hold a product.
    private void SaveComplite() =>
        PlayerPrefSave.SetAnimalComplite(nameCage, idBuilding, listComplite.Count == 0 ? "" : JsonHelper.ToJsonList(listComplite));

    /// <summary>One more animal; the others go on with their timers as they were.</summary>
    public void UpLevel()
    {
        if (level >= MaxAnimals) return;
        level += 1;
        LoadAnimal();
    }

    /// <summary>Tops the feed up to the start amount; a player holding more keeps it all.</summary>
    public void FullFoodPet()
    {
        food ??= DataManager.ProductAsset?.GetProductByName(nameFood);
        if (food is null) return;
        if (food.total < StartFood) food.total = StartFood;
    }

    public bool IsFinished => active is null || active.isUnLock;

    /// <summary>The idle marker of a finished pen: up while no animal eats.</summary>
    public void RefreshSleep()
    {
        if (fxSleep is null || !IsFinished) return;
        bool anyEating = false;
        for (int i = 0; i < animalCages.Length && i < level; i++)
            if (animalCages[i].countDown is { } c && c.timeLife > 0 && animalCages[i].eat) anyEating = true;
        fxSleep.SetActive(!anyEating);
    }

    private void OnBuildingFinished()
    {
        LoadAnimal();
        RefreshSleep();
    }

    public int CoinUnlock => DataManager.ShopAsset?.GetCoinUpgradeCage(level, nameCage) ?? 0;

    // ---- collecting ----

    /// <summary>Takes the animal's product into the barn, flying from <paramref name="from"/>; false when it holds none or the barn is full.</summary>
    public bool CollectFrom(AnimalCage animal, Vector3 from)
    {
        if (data is not { } product) return false;
        animal.ReadFlags();
        if (!animal.harvest) return false;
        if (StorageAsset.Instance is { } store && store.IsFull(product.cropYields))
        {
            WorldServices.Toast("The warehouse is full!");
            return false;
        }
        animal.Hartvest();
        this.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = product, pos = from });
        WorldServices.AddExp(product.exp, from);
        WorldServices.PlaySound("sfxHarvest");
        return true;
    }

    /// <summary>Every product the animals hold, each from its animal, until the barn is full.</summary>
    public bool CollectReady()
    {
        if (!loaded || !IsFinished || Building.MoveBarShown || GridBuildingSystem.TempBuilding is not null) return false;
        bool any = false;
        foreach (var a in animalCages)
        {
            if (!a.harvest) continue;
            if (!CollectFrom(a, a.transform.position)) break;
            any = true;
        }
        return any;
    }

    // ---- hover ----

    public const string ReadyState = "{0}: {1} ready to collect", EatingState = "The animals are eating", HungryState = "Hungry: drag feed over the animals";

    public bool GetTip(ref HoverTip tip)
    {
        if (active is not null && active.SiteTip(ref tip)) return true;
        if (!loaded) return false;
        tip.title = nameCage;
        tip.titleIsKey = true;
        tip.what = data?.GetName;
        tip.count = listComplite.Count;
        // The animal that finishes first says when the next product comes.
        int next = int.MaxValue;
        foreach (var a in animalCages)
            if (a.eat && a.countDown is { timeCount: > 0 } c && c.timeCount < next) next = c.timeCount;
        if (tip.count > 0) tip.state = ReadyState;
        else tip.state = next < int.MaxValue ? EatingState : HungryState;
        tip.secondsLeft = next < int.MaxValue ? next : -1;
        return true;
    }

    // ---- taps ----

    private bool Placed => GetComponent<Building>() is not { placed: false };

    protected override void OnMouseDown() => gesture.Press();

    protected override void OnMouseUp()
    {
        if (!gesture.Release(TapGesture.SlowDistance, TapGesture.SlowSeconds)) return;
        if (Building.MoveBarShown || GridBuildingSystem.TempBuilding is not null || !Placed || !IsFinished) return;
        Tap();
    }

    /// <summary>What a recognised tap does; public so scripted play can tap without a pointer.</summary>
    public void Tap()
    {
        if (TutorialGate.IsRunning)
        {
            int step = PlayerPrefSave.stepTutorial, sub = PlayerPrefSave.stepTutorialCurrent;
            // The click that finishes the guide's coop reaches the pen too; its popup waits for the feeding lesson.
            if (!((step == 3 && sub == 4) || (step == 4 && sub == 0))) return;
            HandTutorial?.SetActive(false);
            PlayerPrefSave.stepTutorialCurrent = sub + 1;
            this.PostEvent(EventID.OnLoadTutorial);
        }
        this.PostEvent(EventID.OnClickObject, new MessageObject
        {
            type = TypeObject.Cage,
            cage = this,
            name = nameCage,
            nameShow = DataManager.ShopAsset?.GetName(nameCage) ?? nameCage,
            pos = transform.position,
        });
        Util.objClick = gameObject;
        WorldServices.PlaySound(soundAnimal);
    }

    // ---- events ----

    private void OnLevelUpCageHandle(object? param)
    {
        if (!ReferenceEquals(param, this)) return;
        UpLevel();
    }

    private void OnViewCamTutorialHandle(object? _)
    {
        if (!TutorialGate.IsRunning || HandTutorial is null) return;
        int step = PlayerPrefSave.stepTutorial, sub = PlayerPrefSave.stepTutorialCurrent;
        // 3/5: built and waiting for the tap that opens it; after a restart the site's own pointer is spent.
        if (!((step == 3 && sub is 4 or 5) || (step == 4 && sub == 0))) return;
        this.PostEvent(EventID.OnCameraView, transform.position);
        HandTutorial.SetActive(true);
    }
}
