using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Routing;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;
using Farm.Game.World.Taps;
using Farm.Game.World.Timers;

namespace Farm.Game.World.Land;

/// <summary>The parent of the parcels: it starts each one with its place among them as its id.</summary>
public class MapLockManager : MonoBehaviour
{
    private static readonly StaticSlot<MapLockManager> instanceSlot = new();
    public static MapLockManager? Instance => instanceSlot.Value;

    protected override void Awake() => instanceSlot.Value = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    /// <summary>Before the farm's buildings are restored (after one second), so an open parcel's cells are ground by then.</summary>
    public float startDelay = 0.5f;

    protected override void Start() => Invoke(InitAll, startDelay);

    public void InitAll()
    {
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).GetComponent<MapLockController>()?.Init(i);
    }
}

/// <summary>
/// One locked parcel: locked, paid and being cleared, cleared and waiting for a tap, open. Its prerequisite
/// parcels must be open before it can be tapped, so the farm grows outward.
/// </summary>
public class MapLockController : MonoBehaviour, IMapLockTapSource, IMapLockTap
{
    public int idMap;
    public bool isFirtMap;
    public GameObject? spMap;
    public GameObject? spWait;
    public GameObject? objComplite;
    public GameObject? objTime;
    public Text? txtTime;
    public Image? fillTime;
    public Building? building;
    public CountDownTime? countDownTime;
    public Collider2D? box;
    public List<MapLockController> mapRequiments = new();
    /// <summary>The next step's price, shown while the pointer rests on a locked parcel.</summary>
    public GameObject? objCost;
    public Text? txtCost, txtPeople;
    private bool costShown;
    public string key = "";
    /// <summary>
    /// True while the announcement of a tap that opened the parcel is under way; false when an open parcel is
    /// announced at start, so a restart is not counted as land opened again.
    /// </summary>
    public bool JustOpened { get; private set; }
    private bool timeShown = true;
    private bool wired;

    /// <summary>
    /// Cleared and waiting for the tap that opens it. Kept from the clearing timer's own ticks, so the window
    /// title and the start's summary can ask every second without reading the save.
    /// </summary>
    public bool IsCleared { get; private set; }

    /// <summary>The middle of the parcel's ground, where the camera looks at it.</summary>
    public Vector3 Centre => transform.position + (building is null ? Vector3.zero : BuildingTemplates.CentreOffset(building.area.size.x, building.area.size.y));

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnSpeedUp, OnSpeedUpHandle)
        .On(EventID.OnExpandMap, p => { if (p is int id && id == idMap) StartClearing(); })
        .On(EventID.OnBeginMoveObject, OnBeginMoveObjectHandle);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    public bool isUnLock { get => PlayerPrefs.GetInt(Keys.unlocked, 0) == 1; set => PlayerPrefs.SetInt(Keys.unlocked, value ? 1 : 0); }
    public bool isWaitUnLock { get => PlayerPrefs.GetInt(Keys.waiting, 0) == 1; set => PlayerPrefs.SetInt(Keys.waiting, value ? 1 : 0); }

    // The parcel's save keys, built once per id: the hover check reads them every frame.
    private (int id, string unlocked, string waiting) keys = (-1, "", "");
    private (int id, string unlocked, string waiting) Keys =>
        keys.id == idMap ? keys : keys = (idMap, "LockMap" + idMap, "isWaitUnLock" + idMap);

    private static int ClearingSeconds => DataManager.GameConfig?.timeUnlockMap ?? 600;

    private static readonly Color Short = Color.Hex("#FF7A6B");

    // Twelve parcels ask every frame, so the asking reads only cached keys; the tag's words are made when
    // the pointer comes onto the parcel, not while it rests there.
    protected override void Update()
    {
        if (objCost is null) return;
        bool over = box is { enabled: true }
            && EngineContext.Current.FindSystem<PointerObjectSystem>()?.HoveredCollider == box
            && !isWaitUnLock;
        if (over == costShown) return;
        costShown = over;
        if (over && MapLockAsset.Instance?.MapNext is { } next)
        {
            if (txtCost is not null)
            {
                txtCost.text = Util.Convert((double)next.coin);
                txtCost.color = CoinManager.totalCoin >= next.coin ? Color.white : Short;
            }
            if (txtPeople is not null)
            {
                txtPeople.text = next.people.ToString(System.Globalization.CultureInfo.InvariantCulture);
                txtPeople.color = PlayerPrefSave.People >= next.people ? Color.white : Short;
            }
        }
        objCost.SetActive(over);
    }

    public void Init(int id)
    {
        idMap = id;
        key = "MapLock_" + idMap;
        IsCleared = false;
        if (isFirtMap) mapRequiments.Clear();
        if (box is not null) box.enabled = isFirtMap || mapRequiments.Count > 0;
        if (countDownTime is not null && !wired)
        {
            wired = true;
            countDownTime.hanldeEvent.Add(EventHanldeUnlock);
        }
        spMap?.SetActive(true);
        spWait?.SetActive(false);
        objComplite?.SetActive(false);
        objTime?.SetActive(false);
        if (isUnLock)
        {
            FreeCells();
            this.PostEvent(EventID.OnUnLockMap, this);
            gameObject.SetActive(false);
            return;
        }
        if (countDownTime is not null) countDownTime.keyId = key;
        if (!isWaitUnLock) return;
        spMap?.SetActive(false);
        spWait?.SetActive(true);
        objTime?.SetActive(timeShown);
        countDownTime?.Init(key, ClearingSeconds);
    }

    private void FreeCells()
    {
        if (building is not null) GridBuildingSystem.instance?.DeleteArea(building.area);
    }

    /// <summary>A parcel opens only once every parcel it leans on is open (their objects are gone then).</summary>
    public void CheckMapRequiment(Action onDone, Action onFail)
    {
        foreach (var m in mapRequiments)
            if (m is not null && m.gameObject.ActiveSelf) { onFail(); return; }
        onDone();
    }

    /// <summary>Paid for: the site look and the clearing timer.</summary>
    private void StartClearing()
    {
        isWaitUnLock = true;
        countDownTime?.ResetTimer();
        Init(idMap);
        WorldServices.LogEvent("unlock_map", new Dictionary<string, object> { ["name"] = name, ["level"] = PlayerPrefSave.Level });
    }

    /// <summary>The clearing timer's every second.</summary>
    public void EventHanldeUnlock()
    {
        var t = countDownTime;
        if (t is null) return;
        int left = t.timeLife;
        if (left <= 0)
        {
            IsCleared = true;
            spWait?.SetActive(false);
            objComplite?.SetActive(true);
            objTime?.SetActive(false);
            if (box is not null) box.enabled = true;
            return;
        }
        if (txtTime is not null) txtTime.text = Util.ConvertTime(left);
        if (fillTime is not null) fillTime.fillAmount = Mathf.Clamp01(1f - left / (float)ClearingSeconds);
        this.PostEvent(EventID.OnUpdateProgress, new MessagerCountDown { keyId = key, timeLife = left, timeBase = ClearingSeconds });
    }

    private void OnSpeedUpHandle(object? p)
    {
        if (p is not MessagerCountDown m || m.keyId != key || countDownTime is null) return;
        if (m.typeSpeedUp is TypeSpeedUp.Ads or TypeSpeedUp.Gem) countDownTime.timeLife = 0;
        countDownTime.SpeedUp();
    }

    private void OnBeginMoveObjectHandle(object? p)
    {
        if (p is not MessagerMove m || m.gameObject == gameObject || box is null) return;
        // A building carried over the parcel must not open it when it is set down there.
        box.enabled = !m.isShow && (isFirtMap || mapRequiments.Count > 0);
    }

    public void EnableObjTime(bool show)
    {
        timeShown = show;
        objTime?.SetActive(show && isWaitUnLock && !IsTimerComplete);
    }

    /// <summary>Opens a cleared parcel: its cells become ground and it pays the step's experience.</summary>
    public void UnlockMap()
    {
        if (!isWaitUnLock || !IsTimerComplete || isUnLock) return;
        isUnLock = true;
        IsCleared = false;
        var at = Centre;
        gameObject.SetActive(false);
        FreeCells();
        JustOpened = true;
        this.PostEvent(EventID.OnUnLockMap, this);
        JustOpened = false;
        WorldServices.AddExp(MapLockAsset.Instance?.ExpUnlock ?? 0, at);
        this.PostEvent(EventID.OnFxCompliteObj, at);
        WorldServices.PlaySound("build_complete");
    }

    public string TimerKeyId => key;
    public int TimeRemaining => isWaitUnLock ? Math.Max(0, countDownTime?.timeLife ?? 0) : 0;

    bool IMapLockTap.IsWaitingUnlock => isWaitUnLock;
    int IMapLockTap.TimeLeft => TimeRemaining;
    public bool IsTimerComplete => countDownTime is { } t && (t.isComplete || t.timeLife <= 0) && isWaitUnLock;
    bool IMapLockTap.IsUnlocked => isUnLock;
}
