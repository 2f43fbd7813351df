using System.Runtime.CompilerServices;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;

namespace Farm.Game.Trade;

/// <summary>Where the delivery balloon is in its round trip.</summary>
public enum BalloonLeg { Home, Rising, Outbound, Returning }

/// <summary>
/// The order board on the farm and its delivery balloon. Sending an order pays it here; the balloon then
/// rises off the board, drifts on a curve to a random house, which shakes as the goods arrive, and swings
/// back on the other side of the curve. While it is away no other order can go.
/// </summary>
public class OrderManager : MonoBehaviour
{
    private static readonly StaticSlot<OrderManager> instanceSlot = new();
    public static OrderManager? Instance => instanceSlot.Value;

    /// <summary>Seconds the balloon takes to lift off before it sets out.</summary>
    public const float LiftTime = 1f;
    /// <summary>Height of the balloon over the ground while cruising, in world units.</summary>
    public float cruiseHeight = 2.2f;
    /// <summary>How far the path bows out sideways, as a share of the distance.</summary>
    public float bow = 0.35f;

    public List<OrderData> orderDatas = new();
    public bool isSendOrrder;
    /// <summary>Where the rewards fly from.</summary>
    public Transform? tfFx;
    /// <summary>The balloon: its picture rises, its shadow stays on the ground under it.</summary>
    public Transform? balloon;
    public SpriteRenderer? balloonBody;
    public SpriteRenderer? balloonShadow;
    public Sprite? spIdle, spFlying;
    /// <summary>The balloon's resting place, relative to the board.</summary>
    public Vector3 homeOffset = new(1.25f, 0.45f, 0);

    public float tempTime;
    public float timeSend;
    public BalloonLeg leg = BalloonLeg.Home;
    public HouseHandle? target;
    /// <summary>The guide's pointer at the board.</summary>
    public GameObject? HandTutorial;

    private float legTime;
    private Vector3 from, to;
    private Vector3 shadowScale = Vector3.one;
    // One box reused for the progress posts, so a flight adds nothing to the garbage collector's work.
    private readonly object progressBox = 0f;

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnLevelUp, OnLevelUpHandle)
        .On(EventID.OnSendOrder, OnSendOrderHandle, DispatcherType.Late)
        .On(EventID.OnViewCamTutorial, OnViewCamTutorialHandle, DispatcherType.Late)
        .On(EventID.OnClickObject, OnClickObjectHandle);

    protected override void Awake()
    {
        instanceSlot.Value = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
        // A farm left with the balloon out finds it home next time.
        Util.isReadyOrder = true;
    }

    protected override void OnEnable() => Listeners.Register();
    protected override void OnDisable() => Listeners.Remove();

    /// <summary>The farm was left with the balloon out; it came home while the player was away.</summary>
    public bool ReturnedWhileAway { get; private set; }

    protected override void Start()
    {
        ReturnedWhileAway = PlayerPrefSave.BalloonOut;
        PlayerPrefSave.BalloonOut = false;
        tfFx ??= transform;
        HandTutorial?.SetActive(false);
        // The layout hands the balloon over after the component wakes: its shadow's size is read here.
        if (balloonShadow is not null) shadowScale = balloonShadow.transform.localScale;
        Util.isReadyOrder = true;
        OrderAsset.Instance?.LoadNewOrder();
        Refresh();
        PlaceHome();
        this.PostEvent(EventID.OnCheckCompliteOrder);
    }

    private void Refresh()
    {
        orderDatas = OrderAsset.Instance?.list ?? new List<OrderData>();
    }

    private void OnLevelUpHandle(object? _)
    {
        // The harbor's orders are made once, as the level that opens it is reached.
        if (PlayerPrefSave.Level == (DataManager.GameConfig?.LevelUnlockOrderHarbor ?? 10)) OrderHarborAsset.Instance?.CreatOrder();
        OrderAsset.Instance?.LoadNewOrder();
        Refresh();
        this.PostEvent(EventID.OnCheckCompliteOrder);
    }

    private void OnViewCamTutorialHandle(object? _)
    {
        if (!TutorialGate.IsRunning || PlayerPrefSave.stepTutorial != 2) return;
        this.PostEvent(EventID.OnLockCamera, true);
        this.PostEvent(EventID.OnCameraView, transform.position + new Vector3(0, 1.5f, 0));
        if (PlayerPrefSave.stepTutorialCurrent == 0) HandTutorial?.SetActive(true);
    }

    private void OnClickObjectHandle(object? param)
    {
        if (param is MessageObject { type: TypeObject.Orders }) HandTutorial?.SetActive(false);
    }

    private void OnSendOrderHandle(object? param)
    {
        if (param is not OrderData order) return;
        Deliver(order);
    }

    /// <summary>Pays the order, takes its goods and sends the balloon; false when it cannot go now.</summary>
    public bool Deliver(OrderData order)
    {
        var asset = OrderAsset.Instance;
        if (asset is null || isSendOrrder || !order.checkCompleteOrder) return false;
        var from = tfFx ?? transform;
        // Coins, goods and the new board are written in this one frame, so they are committed together.
        CoinManager.AddCoin(Math.Max(1, order.coin), from);
        WorldServices.AddExp(order.exp, from.position);
        asset.PustOrder(order.name);
        Refresh();
        SendBalloon();
        this.PostEvent(EventID.OnCheckCompliteOrder);
        return true;
    }

    // ---- the balloon ----

    private Vector3 Home => transform.position + homeOffset;

    private void PlaceHome()
    {
        if (balloon is null) return;
        balloon.position = Home;
        SetHeight(0);
        if (balloonBody is not null && spIdle is not null) balloonBody.sprite = spIdle;
    }

    public void SendBalloon()
    {
        tempTime = 0;
        target = GridBuildingSystem.instance?.GetPosOrderRandom();
        from = Home;
        // With no house on the farm the balloon makes a short round over the fields and comes back.
        to = target is not null ? target.transform.position + HouseTop : from + new Vector3(-3f, 1.5f, 0);
        float distance = Vector3.Distance(from, to);
        timeSend = Math.Max(1f, (DataManager.GameConfig?.NumTimeSendOrder ?? 5f) * distance);
        isSendOrrder = true;
        PlayerPrefSave.BalloonOut = true;
        Util.isReadyOrder = false;
        leg = BalloonLeg.Rising;
        legTime = 0;
        if (balloonBody is not null && spFlying is not null) balloonBody.sprite = spFlying;
        WorldServices.PlaySound("balloon");
    }

    private void Landed()
    {
        isSendOrrder = false;
        Util.isReadyOrder = true;
        PlayerPrefSave.BalloonOut = false;
    }

    /// <summary>Just above the roof, where the basket hovers as the goods are handed down.</summary>
    private static readonly Vector3 HouseTop = new(0, 0.6f, 0);

    /// <summary>Seconds until the balloon is home.</summary>
    public float SecondsLeft => leg switch
    {
        BalloonLeg.Home => 0,
        BalloonLeg.Rising => LiftTime - legTime + 2 * timeSend,
        BalloonLeg.Outbound => timeSend - legTime + timeSend,
        _ => Math.Max(0, timeSend - legTime),
    };

    /// <summary>Brings the balloon home at once (the diamond skip).</summary>
    public void ArriveHome()
    {
        if (leg == BalloonLeg.Home) return;
        // Skipped before it reached the house: the house still gets its delivery.
        if (leg != BalloonLeg.Returning) Arrive();
        leg = BalloonLeg.Home;
        Landed();
        PlaceHome();
        Post(1f);
    }

    protected override void Update()
    {
        if (leg == BalloonLeg.Home || balloon is null) return;
        float dt = Time.deltaTime;
        legTime += dt;
        if (leg != BalloonLeg.Rising) tempTime += dt;
        switch (leg)
        {
            case BalloonLeg.Rising:
            {
                float k = Mathf.Clamp01(legTime / LiftTime);
                balloon.position = from;
                SetHeight(cruiseHeight * EaseInOut(k));
                if (legTime >= LiftTime) { leg = BalloonLeg.Outbound; legTime = 0; }
                break;
            }
            case BalloonLeg.Outbound:
            {
                float k = Mathf.Clamp01(legTime / timeSend);
                float e = EaseInOut(k);
                balloon.position = Curve(from, to, e, bow);
                // Lowers over the last fifth to hand the goods down.
                SetHeight(cruiseHeight * (k < 0.8f ? 1f : 1f - 0.7f * EaseInOut((k - 0.8f) / 0.2f)) + Bob());
                if (legTime >= timeSend)
                {
                    Arrive();
                    leg = BalloonLeg.Returning;
                    legTime = 0;
                }
                break;
            }
            case BalloonLeg.Returning:
            {
                float k = Mathf.Clamp01(legTime / timeSend);
                balloon.position = Curve(to, Home, k, bow);
                float h = k < 0.2f ? 0.3f + 0.7f * EaseInOut(k / 0.2f) : k < 0.85f ? 1f : 1f - EaseInOut((k - 0.85f) / 0.15f);
                SetHeight(cruiseHeight * h + (k < 0.85f ? Bob() : 0));
                if (legTime >= timeSend)
                {
                    leg = BalloonLeg.Home;
                    Landed();
                    PlaceHome();
                    Post(1f);
                    return;
                }
                break;
            }
        }
        Post(Mathf.Clamp01(tempTime / (2 * timeSend)));
    }

    private void Arrive()
    {
        var at = target is not null && !target.destroyed ? target.transform.position : to;
        this.PostEvent(EventID.OnFxPutOder, at);
        if (target is not null && !target.destroyed) target.ReciveOrder();
        WorldServices.PlaySound("whoosh");
    }

    private void Post(float progress)
    {
        Unsafe.Unbox<float>(progressBox) = progress;
        this.PostEvent(EventID.OnUpdateTimeSendOrder, progressBox);
    }

    private float Bob() => 0.08f * Mathf.Sin(tempTime * 2.2f);

    /// <summary>The ground point: a quadratic curve bowed to the right of the way from a to b.</summary>
    public static Vector3 Curve(Vector3 a, Vector3 b, float t, float bow)
    {
        var d = b - a;
        var side = new Vector3(d.y, -d.x, 0) * bow;
        var c = (a + b) * 0.5f + side;
        float u = 1 - t;
        return a * (u * u) + c * (2 * u * t) + b * (t * t);
    }

    private static float EaseInOut(float t) => 0.5f - 0.5f * Mathf.Cos(Mathf.Clamp01(t) * Mathf.PI);

    /// <summary>The picture goes up, the shadow stays on the ground and shrinks and fades with the height.</summary>
    private void SetHeight(float h)
    {
        if (balloonBody is not null) balloonBody.transform.localPosition = new Vector3(0, h, 0);
        if (balloonShadow is not null)
        {
            float s = 1f - 0.35f * Mathf.Clamp01(h / Math.Max(0.01f, cruiseHeight));
            balloonShadow.transform.localScale = shadowScale * s;
            var c = balloonShadow.color;
            c.a = 0.4f * s;
            balloonShadow.color = c;
        }
    }

    /// <summary>The balloon's height above its shadow.</summary>
    public float Height => balloonBody?.transform.localPosition.y ?? 0;
}
