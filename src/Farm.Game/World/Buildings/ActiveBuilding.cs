/*
 * Runs a bought building from site to finished object, using two saved flags per building id and a
 * CountDownTime on the same object. NewBeginBuilding sets the waiting flag and calls InitBuild,
 * which picks the look and colliders and starts the timer for a site. The timer reports through
 * EventHande, which refreshes the bar or switches to the done look. A tap on a running site opens
 * the countdown popup, while a tap on a completed one goes to UnlockObject, which sets the second
 * flag, runs InitBuild again for the finished look and gives the rewards.
 */
using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;
using Farm.Game.World.Timers;

namespace Farm.Game.World.Buildings;

/// <summary>
/// The construction stage of a bought house, community building, factory or pen: the site with its
/// countdown, the finished site that waits for a tap, and the finished building with its rewards.
/// </summary>
public class ActiveBuilding : MonoBehaviour, IHoverTip
{
    /// <summary>Objects below this id belong to the starter farm and are never shown as sites.</summary>
    public const int FirstBoughtId = 12;

    public Building? building;
    /// <summary>The pen or factory controller beside this component, when there is one.</summary>
    public MonoBehaviour? cageHanlde;
    public MonoBehaviour? factoryHandle;
    public CountDownTime? countDownTime;
    public GameObject? objActive;
    public GameObject? objWait;
    public GameObject? objComplite;
    public GameObject? objTime;
    public TextMesh? txtTime;
    public Collider2D? boxActive;
    public Collider2D? boxWait;
    public GameObject? handTutorial;
    public bool sacleWhenClick = true;
    public Transform? childScale;
    public Vector2 vtScale = new(0.85f, 0.85f);
    public float scaleTime = 0.3f;
    public ShopData? data;
    /// <summary>
    /// Time and world position of the last press, which OnMouseUp compares with the release to tell
    /// a tap from a hold or a drag.
    /// </summary>
    public float mouseTime;
    public Vector3 vitricu;

    /// <summary>Hooks of the pen and factory controllers, run when the building is completed.</summary>
    public Action? onUnlockCage;
    public Action? onUnlockFactory;

    /// <summary>
    /// Goes through Primary, so a pen or factory controller's id is used before the plain
    /// Building's. Without a building it is 0, which is below FirstBoughtId and so never a site.
    /// </summary>
    private int Id => building?.Primary.idBuilding ?? 0;

    /// <summary>The countdown popup is open over the site: the timer bar stays hidden under it until it closes.</summary>
    private bool timeUnderPopup;

    /// <summary>
    /// Stored under the building's id, for example "isWaitUnLock_house15", so a site is still a
    /// site after a restart. UnlockObject leaves it set; isUnLock is what ends the site stage.
    /// </summary>
    public bool isWaitUnLock
    {
        get => PlayerPrefs.GetInt("isWaitUnLock_house" + Id, 0) == 1;
        set => PlayerPrefs.SetInt("isWaitUnLock_house" + Id, value ? 1 : 0);
    }

    public bool isUnLock
    {
        get => PlayerPrefSave.IsHouseUnlocked(Id);
        set => PlayerPrefSave.SetHouseUnlocked(Id, value);
    }

    public static bool isNewCompliteBuilding
    {
        get => PlayerPrefSave.GetInverted("isNewCompliteBuilding");
        set => PlayerPrefSave.SetInverted("isNewCompliteBuilding", value);
    }

    /// <summary>
    /// Id and shop name joined: id 15 with the name "Barn" gives "15Barn". The timer, the progress
    /// event, the popup and the speed-up filter all use this text, so it must be built the same way
    /// for each.
    /// </summary>
    public string TimerKey => Id + (data?.name ?? "");

    protected override void Awake()
    {
        building ??= GetComponent<Building>();
        if (countDownTime is null)
        {
            countDownTime = GetComponent<CountDownTime>() ?? gameObject.AddComponent<CountDownTime>();
        }
        // The timer drives the look through this handler; without it the bar would not count down
        // and the done look would not appear.
        countDownTime.hanldeEvent.Add(EventHande);
    }

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnSpeedUp, OnSpeedUpHandle)
        .On(EventID.OnInstanceNewObj, OnInstanceNewObjHandle);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    private static void Show(GameObject? go, bool on) { if (go is not null) go.SetActive(on); }
    private static void Enable(Collider2D? c, bool on) { if (c is not null) c.enabled = on; }

    public bool IsSite => !isUnLock && Id >= FirstBoughtId && isWaitUnLock;

    /// <summary>
    /// Starts from the finished look and changes to the site look only when IsSite holds, so the
    /// same call serves a new purchase, a finished building and the moment of unlocking. Awake must
    /// have run first, since a site needs countDownTime. With null data the object keeps the
    /// finished look and no timer starts.
    /// </summary>
    public void InitBuild(ShopData? shop)
    {
        data = shop;
        Show(objActive, true);
        Show(objWait, false);
        Show(objComplite, false);
        Show(objTime, false);
        Enable(boxActive, true);
        Enable(boxWait, false);
        if (!IsSite || data is null) return;
        Show(objWait, true);
        Show(objActive, false);
        Enable(boxActive, false);
        Enable(boxWait, true);
        countDownTime!.Init(TimerKey, data.timeBuild);
        if (txtTime is not null)
        {
            // A mirrored building has a negative x scale, which would flip its text too. Giving
            // the text a negative x as well cancels that: -1 times -1 is 1.
            var s = txtTime.transform.localScale;
            bool mirrored = transform.localScale.x < 0;
            txtTime.transform.localScale = new Vector3(MathF.Abs(s.x) * (mirrored ? -1 : 1), s.y, s.z);
        }
    }

    /// <summary>
    /// The building needs its final id before this call, because the flag and the timer key are
    /// made from it. The flag must be set before InitBuild, or IsSite would be false and no
    /// countdown would start.
    /// </summary>
    public void NewBeginBuilding(ShopData shop)
    {
        isWaitUnLock = true;
        if (shop.typeShop == TypeTabShop.Houses) CoinManager.AddPeopleBuilding(shop.people);
        InitBuild(shop);
    }

    /// <summary>
    /// At zero or below only the look changes; rewards wait for the tap, and the saved flags stay
    /// as they are. The tutorial hand is shown once, as its saved flag is cleared right after.
    /// </summary>
    public void EventHande()
    {
        if (countDownTime is null) return;
        int left = countDownTime.timeLife;
        if (left <= 0)
        {
            Show(objWait, false);
            Show(objComplite, true);
            Show(objTime, false);
            if (handTutorial is not null && isNewCompliteBuilding)
            {
                handTutorial.SetActive(true);
                isNewCompliteBuilding = false;
            }
            return;
        }
        Show(objTime, !timeUnderPopup);
        if (txtTime is not null) txtTime.text = Util.ConvertTime(left);
        this.PostEvent(EventID.OnUpdateProgress, new MessagerCountDown { keyId = TimerKey, timeLife = left, timeBase = data?.timeBuild ?? 0 });
    }

    /// <summary>
    /// The event reaches every building that listens, so the key picks out the one meant, and only
    /// a site reacts. Just the Ads and Gem kinds end the timer here; the time is zeroed before
    /// SpeedUp is called.
    /// </summary>
    private void OnSpeedUpHandle(object? param)
    {
        if (param is not MessagerCountDown msg || msg.keyId != TimerKey || countDownTime is null || !IsSite) return;
        if (msg.typeSpeedUp is not (TypeSpeedUp.Ads or TypeSpeedUp.Gem)) return;
        countDownTime.timeLife = 0;
        countDownTime.SpeedUp();
        this.PostEvent(EventID.OnFxCompliteObj, transform.position);
    }

    private void OnInstanceNewObjHandle(object? param)
    {
        if (param is not bool v) return;
        if (isWaitUnLock || isUnLock) Enable(boxActive, !v);
    }

    protected override void OnMouseDown()
    {
        if (Util.IsMouseOverUI) return;
        mouseTime = Time.time;
        vitricu = Building.PointerWorld();
    }

    /// <summary>
    /// A tap must be both short and still: 0.1 s with 0.05 units of travel counts, while exactly
    /// 0.2 s does not. A building being carried is not placed, so letting go of it opens nothing.
    /// </summary>
    protected override void OnMouseUp()
    {
        if (Util.IsMouseOverUI) return;
        if (Time.time - mouseTime >= Building.TapSeconds || Vector3.Distance(Building.PointerWorld(), vitricu) >= Building.TapDistance) return;
        if (building is { placed: false }) return;
        OnTap();
    }

    private void OnTap()
    {
        WorldServices.PlaySound("tap");
        if (sacleWhenClick && childScale is not null) StartCoroutine(Bounce(childScale));
        // The finished building's first child bounces too, unless it is childScale, which the line
        // above handles; two bounces would fight over one transform.
        if (isUnLock && transform.childCount > 0 && transform.GetChild(0) != childScale) StartCoroutine(Bounce(transform.GetChild(0)));
        if (handTutorial is not null) handTutorial.SetActive(false);
        if (!IsSite || countDownTime is null) return;
        if (countDownTime.timeLife > 0)
        {
            // Set before the popup opens so that later timer ticks keep the bar hidden.
            // OnCountDownClosed, passed as the callback, clears it again.
            timeUnderPopup = true;
            Show(objTime, false);
            WorldServices.PlaySound("saw-cut-wood");
            this.PostEvent(EventID.OnShowUiCountDown, new MessageObject
            {
                name = TimerKey, timeCount = countDownTime.timeLife, pos = transform.position + new Vector3(0, 1.5f, 0),
                timeBase = data?.timeBuild ?? 0, nameShow = data is null ? "" : DataManager.ShopAsset?.GetName(data.name ?? "") ?? data.GetName,
                callBack = OnCountDownClosed, type = TypeObject.Building, building = this,
            });
        }
        else if (countDownTime.isComplete && !isUnLock) UnlockObject();
    }

    private void OnCountDownClosed()
    {
        timeUnderPopup = false;
        // A site finished while the popup was open shows its done look, without the timer bar.
        Show(objTime, IsSite && countDownTime is { timeLife: > 0 });
    }

    /// <summary>
    /// Shrinks and then restores the scale, keeping the sign of x so a mirrored object stays
    /// mirrored. With the default values, an x of -1 goes to -0.85 over 0.15 s, and after a 0.25 s
    /// wait in total returns to -1 over 0.3 s.
    /// </summary>
    private IEnumerator Bounce(Transform t)
    {
        var baseScale = t.localScale;
        float sx = MathF.Sign(baseScale.x) == 0 ? 1 : MathF.Sign(baseScale.x);
        t.DOKill();
        t.DOScale(new Vector3(vtScale.x * MathF.Abs(baseScale.x) * sx, vtScale.y * baseScale.y, baseScale.z), scaleTime * 0.5f);
        yield return new WaitForSeconds(scaleTime * 0.5f + 0.1f);
        t.DOScale(baseScale, scaleTime);
    }

    public void UnlockObject()
    {
        // Must come before InitBuild: it makes IsSite false, so InitBuild shows the finished look
        // instead of starting the timer again. It also keeps a later tap from giving the rewards
        // twice.
        isUnLock = true;
        var pos = transform.position;
        if (data is not null)
        {
            InitBuild(data);
            switch (data.typeShop)
            {
                case TypeTabShop.Houses:
                    // Takes the same head count that NewBeginBuilding passed to AddPeopleBuilding,
                    // so the two calls must stay paired for houses.
                    CoinManager.RePeopleBuilding(data.people);
                    WorldServices.AddPeople(data.people, false, pos);
                    break;
                case TypeTabShop.ComBuildings:
                    WorldServices.AddPeople(data.people, true, pos);
                    break;
            }
            WorldServices.AddExp(data.exp, pos);
        }
        if (cageHanlde is not null)
        {
            onUnlockCage?.Invoke();
            if (!TutorialGate.IsRunning || handTutorial is null) return;
            if (PlayerPrefSave.stepTutorial == 3)
            {
                if (countDownTime is { isComplete: true })
                {
                    PlayerPrefSave.stepTutorialCurrent = 6;
                    this.PostEvent(EventID.OnLoadTutorial);
                    return;
                }
                if (PlayerPrefSave.stepTutorialCurrent == 5)
                {
                    PlayerPrefSave.stepTutorialCurrent = 6;
                    this.PostEvent(EventID.OnLoadTutorial);
                }
            }
        }
        if (factoryHandle is not null) onUnlockFactory?.Invoke();
        this.PostEvent(EventID.OnLoadUiPeople);
        this.PostEvent(EventID.OnFxCompliteBuilding, new MessageFx { pos = pos });
    }

    public const string BuildingState = "Under construction", BuiltState = "Built: click to open",
        HomeState = "Home of {1} people", RoomState = "Room for {1} more people";

    // The site's look says where it stands: reading its flags from the save would cost every hovered frame.
    public bool GetTip(ref HoverTip tip)
    {
        // The site tip comes first, so a pen or factory still under construction shows its
        // countdown before the check below leaves the tip to its own controller.
        if (SiteTip(ref tip)) return true;
        // A finished pen or factory tells what it is doing itself.
        if (data is null || cageHanlde is not null || factoryHandle is not null) return false;
        tip.title = data.GetName;
        tip.titleIsKey = false;
        tip.count = data.people;
        tip.state = data.typeShop switch
        {
            TypeTabShop.Houses when data.people > 0 => HomeState,
            TypeTabShop.ComBuildings when data.people > 0 => RoomState,
            _ => "",
        };
        return true;
    }

    /// <summary>The tip of a building still a site: its countdown, or the tap it waits for.</summary>
    public bool SiteTip(ref HoverTip tip)
    {
        // EventHande hides objWait when it shows objComplite, so normally one of the two is active
        // on a site. With neither active the building is no site and GetTip goes on to the
        // finished texts.
        bool waiting = objWait is { ActiveSelf: true }, done = objComplite is { ActiveSelf: true };
        if (data is null || !(waiting || done)) return false;
        tip.title = data.GetName;
        tip.titleIsKey = false;
        tip.state = waiting ? BuildingState : BuiltState;
        // Clamped so a waiting site never shows negative seconds; a done site gets -1.
        tip.secondsLeft = waiting ? Math.Max(0, countDownTime?.timeCount ?? 0) : -1;
        return true;
    }

    /// <summary>
    /// Sets only the three looks, leaving the timer bar, the colliders, data and the saved flags
    /// untouched.
    /// </summary>
    public void InstanceShop()
    {
        Show(objActive, true);
        Show(objWait, false);
        Show(objComplite, false);
    }
}
