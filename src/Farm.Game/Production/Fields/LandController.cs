using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Storage;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;
using Farm.Game.World.Taps;
using Farm.Game.World.Timers;

namespace Farm.Game.Production.Fields;

/// <summary>
/// A crop field: empty, growing through three pictures on its timer, or ripe. It is planted and harvested
/// by an icon dragged across it (a seed from the crop picker, the sickle), so a whole row is served in one
/// gesture; the first field a drag acts on must be the one the player tapped.
/// </summary>
public class LandController : BaseBuilding, IHoverTip, ICollectReady
{
    public SpriteRenderer? plant;
    /// <summary>The bed, tinted while a dragged seed or sickle is over the field.</summary>
    public SpriteRenderer? bed;
    public CountDownTime? countDownTime;
    public GameObject? HandTutorial;
    public bool isHarvest;
    public ProductData? data;
    public GameObject? fxSleep;
    public bool sacleWhenClick = true;
    public Transform? childScale;
    public Vector2 vtScale = new(0.85f, 0.85f);
    public float scaleTime = 0.3f;

    private TapGesture gesture;
    private int shownStage;
    private int hovering;

    public static readonly Color HoverTint = new(1f, 0.93f, 0.62f, 1f);

    /// <summary>
    /// The product names of the random bonus, drawn with equal chance: every barn material and land tool, so
    /// that each of them turns up in play and none has to be bought with diamonds.
    /// </summary>
    public static readonly string[] BonusMaterials = { "Hammer", "Wood", "Brick", "Shovel", "Axe", "Saw" };

    private static readonly StaticSlot<Func<int, int, int>> draw = new();

    /// <summary>The random draws of the bonus (low inclusive, high exclusive); tests give their own.</summary>
    public static Func<int, int, int> Draw
    {
        get => draw.Value ??= new Random().Next;
        set => draw.Value = value;
    }

    // A first start ripens the starter fields once; kept per field so a crash before the first clean quit
    // does not ripen them again at every start.
    private const string StarterRipenedKey = "StarterFieldRipened";

    public string TimerKey => idBuilding + (data?.name ?? "");

    public Vector3 Centre => transform.position + BuildingTemplates.CentreOffset(1, 1);

    protected override void Awake()
    {
        countDownTime ??= GetComponent<CountDownTime>() ?? gameObject.AddComponent<CountDownTime>();
        countDownTime.hanldeEvent.Add(HandleEvent);
    }

    protected override void OnEnable()
    {
        this.RegisterListener(EventID.OnSpeedUp, OnSpeedUpHandle);
        this.RegisterListener(EventID.OnDestroyObjFollow, OnDestroyObjFollowHandle);
        this.RegisterListener(EventID.OnClickObject, OnClickObjectHandle);
        this.RegisterListener(EventID.OnViewCamTutorial, OnViewCamTutorialHandle);
    }

    protected override void OnDisable()
    {
        var bus = EventDispatcher.Instance;
        if (bus is null) return;
        bus.RemoveListener(EventID.OnSpeedUp, OnSpeedUpHandle);
        bus.RemoveListener(EventID.OnDestroyObjFollow, OnDestroyObjFollowHandle);
        bus.RemoveListener(EventID.OnClickObject, OnClickObjectHandle);
        bus.RemoveListener(EventID.OnViewCamTutorial, OnViewCamTutorialHandle);
    }

    protected override void Start()
    {
        if (IsFirstTutorialStep && data is null) Planting(DataManager.ProductAsset?.GetProductByName("Wheat"));
        HandTutorial?.SetActive(false);
        fxSleep?.SetActive(false);
        StartCoroutine(FirstTimeCheck());
    }

    private static bool IsFirstTutorialStep =>
        TutorialGate.IsRunning && PlayerPrefSave.stepTutorial == 0 && PlayerPrefSave.stepTutorialCurrent == 0;

    private IEnumerator FirstTimeCheck()
    {
        yield return new WaitForSeconds(0.5f);
        if (PlayerPrefSave.IsFirtOpen && idBuilding is >= 1 and <= 6 && data is not null
            && PlayerPrefs.GetInt(StarterRipenedKey + idBuilding, 0) == 0)
        {
            PlayerPrefs.SetInt(StarterRipenedKey + idBuilding, 1);
            countDownTime!.SpeedUp();
        }
        if (data is null) fxSleep?.SetActive(true);
    }

    public override void SetNewID(int id)
    {
        idBuilding = id;
        PlayerPrefSave.SetSeed(id, "");
        Clear();
    }

    public override void SetOldID(int id)
    {
        idBuilding = id;
        var seed = PlayerPrefSave.GetSeed(id);
        if (string.IsNullOrEmpty(seed)) { Clear(); return; }
        var crop = DataManager.ProductAsset?.GetProductByName(seed);
        if (crop is null)
        {
            Debug.LogWarning("[LandController] field " + id + " grows '" + seed + "', which is no product; left as it is");
            return;
        }
        data = crop;
        ShowStage(1);
        countDownTime!.Init(TimerKey, crop.time);
    }

    private void Clear()
    {
        data = null;
        isHarvest = false;
        shownStage = 0;
        if (plant is not null) plant.sprite = null;
    }

    public static Sprite? StageSprite(ProductData crop, int stage)
    {
        var own = stage switch { 1 => crop.spStage1, 2 => crop.spStage2, _ => crop.spStage3 };
        if (own is not null) return own;
        var content = EngineContext.Current.Content;
        var name = crop.name + "_" + stage;
        return content.HasSprite(name) ? content.GetSprite(name) : null;
    }

    private void ShowStage(int stage)
    {
        if (data is null || stage == shownStage) return;
        bool first = shownStage == 0;
        shownStage = stage;
        if (plant is not null) plant.sprite = StageSprite(data, stage);
        if (!first) this.PostEvent(EventID.OnFxStagesCrops, new MessageFx { data = data, pos = Centre });
    }

    /// <summary>The growth stage (1 to 3) of <paramref name="crop"/> with <paramref name="remaining"/> seconds left.</summary>
    public static int StageOf(int time, int remaining)
    {
        if (remaining <= 0) return 3;
        return remaining >= 2 * (time / 3) ? 1 : 2;
    }

    public override void HandleEvent()
    {
        if (data is null || countDownTime is null) return;
        int left = countDownTime.timeLife;
        if (left <= 0)
        {
            isHarvest = true;
            countDownTime.isComplete = true;
            countDownTime.timeLife = 0;
            left = 0;
        }
        ShowStage(StageOf(data.time, left));
        this.PostEvent(EventID.OnUpdateProgress, new MessagerCountDown { keyId = TimerKey, timeLife = left, timeBase = data.time });
    }

    public int Remaining => data is null || countDownTime is null ? 0 : Math.Max(0, countDownTime.timeLife);

    // ---- taps ----

    private bool Placed => GetComponent<Building>() is not { placed: false };

    protected override void OnMouseDown() => gesture.Press();

    protected override void OnMouseUp()
    {
        if (!gesture.Release(TapGesture.Distance, TapGesture.Seconds)) return;
        if (Building.MoveBarShown || GridBuildingSystem.TempBuilding is not null || !Placed) return;
        Tap();
    }

    /// <summary>What a recognised tap does; public so scripted play can tap without a pointer.</summary>
    public void Tap()
    {
        if (TutorialGate.IsRunning)
        {
            if (PlayerPrefSave.stepTutorial != 0) return;
            int sub = PlayerPrefSave.stepTutorialCurrent;
            if (sub == 0 && !isHarvest) return;
            if (sub == 3 && data is not null) return;
            if (sub is 0 or 3)
            {
                HandTutorial?.SetActive(false);
                PlayerPrefSave.stepTutorialCurrent = sub + 1;
                this.PostEvent(EventID.OnLoadTutorial);
            }
        }
        WorldServices.PlaySound("tap");
        this.PostEvent(EventID.OnClickObject, new MessageObject
        {
            type = TypeObject.Plant,
            name = data is null ? "" : TimerKey,
            pos = Centre + new Vector3(0, 0.55f, 0),
            isHarvest = isHarvest,
            timeCount = isHarvest ? 0 : Remaining,
            timeBase = data?.time ?? 0,
            data = data,
        });
        Util.objClick = gameObject;
        if (sacleWhenClick && childScale is not null) Squash(childScale);
    }

    private void Squash(Transform t)
    {
        t.DOKill();
        t.localScale = Vector3.one;
        var seq = Tween.Sequence();
        seq.Append(t.DOScale(new Vector3(vtScale.x, vtScale.y, 1), scaleTime * 0.5f));
        seq.AppendInterval(0.1f);
        seq.Append(t.DOScale(Vector3.one, scaleTime).SetEase(Ease.OutBack));
        seq.SetTarget(t);
    }

    // ---- hover and keys ----

    public const string FieldName = "Crop field", EmptyState = "Empty: click to plant", GrowingState = "{0} growing", RipeState = "{0} ready to harvest";

    public bool GetTip(ref HoverTip tip)
    {
        if (!Placed) return false;
        tip.title = FieldName;
        tip.titleIsKey = true;
        tip.count = 0;
        tip.what = data?.GetName;
        if (data is null) { tip.state = EmptyState; tip.secondsLeft = -1; }
        else if (isHarvest) { tip.state = RipeState; tip.secondsLeft = -1; }
        // The second the timer last showed: its remaining time proper is a read of the save.
        else { tip.state = GrowingState; tip.secondsLeft = Math.Max(0, countDownTime?.timeCount ?? 0); }
        return true;
    }

    /// <summary>The sickle's harvest of this one field, for the collect key.</summary>
    public bool CollectReady() => Placed && !Building.MoveBarShown && GridBuildingSystem.TempBuilding is null && Harvest();

    // ---- the dragged seed or sickle ----

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.name.Contains("ObjFollow", StringComparison.Ordinal)) return;
        var follow = other.gameObject.GetComponent<ObjFollow>();
        if (follow is null || !follow.isActiveAndEnabled) return;
        SetHover(+1);
        bool mayAct = ReferenceEquals(Util.objClick, gameObject) || follow.isTrigger || TutorialGate.IsRunning;
        if (!mayAct) return;
        bool done = follow.type switch
        {
            TypeFollow.Harvest => Harvest(),
            TypeFollow.Planting when follow.productData is { tabName: TabName.Crops } crop => Planting(crop, follow),
            _ => false,
        };
        if (done) follow.isTrigger = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.gameObject.name.Contains("ObjFollow", StringComparison.Ordinal)) SetHover(-1);
    }

    private void SetHover(int delta)
    {
        hovering = Math.Max(0, hovering + delta);
        if (bed is not null) bed.color = hovering > 0 ? HoverTint : Color.white;
    }

    /// <summary>Plants <paramref name="crop"/> if the field is empty and the coins are there; true when planted.</summary>
    public bool Planting(ProductData? crop, ObjFollow? follow = null)
    {
        if (crop is null || !string.IsNullOrEmpty(PlayerPrefSave.GetSeed(idBuilding))) return false;
        if (CoinManager.totalCoin < crop.price)
        {
            WorldServices.Toast("Not enough coin to planting!");
            this.PostEvent(EventID.OnShowVideoReward);
            follow?.End();
            return false;
        }
        fxSleep?.SetActive(false);
        data = crop;
        isHarvest = false;
        shownStage = 0;
        CoinManager.AddCoin(-crop.price, null, null, "nosound");
        PlayerPrefSave.SetSeed(idBuilding, crop.name ?? "");
        ShowStage(1);
        this.PostEvent(EventID.OnFxStagesCrops, new MessageFx { data = crop, pos = Centre });
        // Idle first: a remaining time left by an earlier crop would be taken as a resume.
        countDownTime!.ResetTimer();
        countDownTime.Init(TimerKey, IsFirstTutorialStep ? 0 : crop.time);
        this.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.PutIn, data = crop, pos = Centre });
        WorldServices.PlaySound("plant");
        if (TutorialGate.IsRunning && PlayerPrefSave.stepTutorial == 0)
        {
            Util.CountPlanting++;
            this.PostEvent(EventID.OnLoadTutorial);
        }
        return true;
    }

    /// <summary>Harvests a ripe field into the barn, if the barn has room; true when harvested.</summary>
    public bool Harvest()
    {
        if (!isHarvest || data is null) return false;
        var crop = data;
        if (StorageAsset.Instance is { } store && store.IsFull(crop.cropYields))
        {
            WorldServices.Toast("The warehouse is full!");
            return false;
        }
        var pos = Centre;
        this.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = crop, pos = pos });
        this.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Harvest, data = crop, pos = pos });
        WorldServices.AddExp(crop.exp, pos);
        isHarvest = false;
        if (plant is not null) plant.sprite = null;
        shownStage = 0;
        countDownTime!.ResetTimer();
        PlayerPrefSave.SetSeed(idBuilding, "");
        data = null;
        fxSleep?.SetActive(true);
        WorldServices.PlaySound("sfxHarvest");
        RandomMaterial();
        if (TutorialGate.IsRunning && PlayerPrefSave.stepTutorial == 0)
        {
            Util.CountHarvest++;
            if (PlayerPrefSave.stepTutorialCurrent == 0)
            {
                PlayerPrefSave.stepTutorialCurrent = 1;
                this.PostEvent(EventID.OnLoadTutorial);
            }
            else if (PlayerPrefSave.stepTutorialCurrent == 2) HandTutorial?.SetActive(false);
        }
        return true;
    }

    /// <summary>
    /// Now and then a harvest turns up a tool, straight into the barn. A drawn name that is no product is
    /// drawn again among the names that are, so the chance of a bonus stays what the tuning says.
    /// </summary>
    public void RandomMaterial()
    {
        var config = DataManager.GameConfig ?? new GameConfig();
        if (Draw(0, 101) > config.percentRandomMaterial) return;
        var catalogue = DataManager.ProductAsset;
        if (catalogue is null) return;
        var product = catalogue.GetProductByName(BonusMaterials[Draw(0, BonusMaterials.Length)]);
        if (product is null)
        {
            var real = BonusMaterials.Select(catalogue.GetProductByName).Where(p => p is not null).ToList();
            if (real.Count == 0) return;
            product = real[Draw(0, real.Count)];
        }
        product!.total = PlayerPrefSave.ClampCounter((long)product.total + 1);
        this.PostEvent(EventID.OnFxMaterial, new MessageFx { data = product, pos = Centre });
        WorldServices.LogEvent("Bonus_Random_Material", new Dictionary<string, object>
        {
            ["level"] = PlayerPrefSave.Level, ["harvest"] = "crops land", ["name_material"] = product.name ?? "", ["item_total"] = product.total,
        });
    }

    // ---- events ----

    private void OnSpeedUpHandle(object? param)
    {
        if (param is not MessagerCountDown msg || data is null || msg.keyId != TimerKey || countDownTime is null) return;
        countDownTime.timeLife = 0;
        countDownTime.SpeedUp();
    }

    private void OnClickObjectHandle(object? param)
    {
        if (param is not MessageObject { type: TypeObject.Plant }) return;
        Util.isShowHandLand = false;
        HandTutorial?.SetActive(false);
    }

    private void OnViewCamTutorialHandle(object? _)
    {
        if (!TutorialGate.IsRunning || PlayerPrefSave.stepTutorial != 0 || Util.isShowHandLand) return;
        int sub = PlayerPrefSave.stepTutorialCurrent;
        if (!(sub == 0 && isHarvest) && !(sub == 3 && data is null)) return;
        Util.isShowHandLand = true;
        HandTutorial?.SetActive(true);
        this.PostEvent(EventID.OnLockCamera, true);
        this.PostEvent(EventID.OnCameraView, Centre);
    }

    private static bool AnyField(Func<LandController, bool> which)
    {
        var grid = GridBuildingSystem.instance;
        if (grid is null) return false;
        foreach (var f in grid.GetComponentsInChildren<LandController>())
            if (f.isActiveAndEnabled && which(f)) return true;
        return false;
    }

    private void OnDestroyObjFollowHandle(object? _)
    {
        SetHover(-hovering);
        if (!TutorialGate.IsRunning || PlayerPrefSave.stepTutorial != 0) return;
        // A sweep that leaves no field to do counts as the six, whatever a restart did to the count.
        if (PlayerPrefSave.stepTutorialCurrent == 2 && (Util.CountHarvest > 5 || !AnyField(f => f.isHarvest && f.data is not null)))
        {
            PlayerPrefSave.stepTutorialCurrent = 3;
            this.PostEvent(EventID.OnLoadTutorial);
        }
        else if (PlayerPrefSave.stepTutorialCurrent == 5 && (Util.CountPlanting > 5 || !AnyField(f => f.data is null)))
        {
            PlayerPrefSave.stepTutorialCurrent = 6;
            this.PostEvent(EventID.OnLoadTutorial);
        }
    }
}
