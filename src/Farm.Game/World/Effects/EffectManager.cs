using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Hud;
using Farm.Game.World.Taps;

namespace Farm.Game.World.Effects;

/// <summary>
/// The farm's effect layer. It hears the effect events of every subsystem and spawns pooled objects: one-shot
/// bursts (sparkles, dust, leaves, coins, confetti), reward icons flying to the HUD counters, the countdown
/// popup over a farm object and the icon that follows the pointer while an item is dragged.
/// </summary>
/// <remarks>
/// Reward icons fly in a screen-space canvas drawn over the HUD (<see cref="tfFxCanvas"/>, made here when the
/// scene gives none): the start, a world point, is turned into screen pixels at take-off, and the counter's
/// screen point is read every frame. A reward that a flight credits on landing (goods, experience, population)
/// is recorded as owed when the icon sets off; coins and diamonds are already in the wallet and only their
/// label waits for the icon.
/// </remarks>
public class EffectManager : MonoBehaviour
{
    private static readonly StaticSlot<EffectManager> instanceSlot = new();
    public static EffectManager? Instance => instanceSlot.Value;

    public Prefab? uiCountDown;
    public Prefab? objFollow;
    public Transform? tfFxCanvas;
    public Prefab? prPanting, fxCompliteBuilding, fxCompliteObj, fxCrops, fxHarvest, fxPutOder, fxPutObject;
    public List<Prefab> fxConfetti = new();
    public Prefab? fxPlayDie, fxRock, fxBoom, fxComplite;
    /// <summary>The move marker; left empty when the grid's own marker host answers the request.</summary>
    public Prefab? uiUpMove;
    public Prefab? itemFly;
    public Transform? targetFlyStore, targetFlyCoin, targetFlyGem, targetFlyExp, targetFlyPeople;
    public ObjFollow? tempFollow;
    public GameObject? tempCountDown;

    /// <summary>Where icons land when the HUD has not given its counters (fractions of the screen).</summary>
    public Vector2 fallbackStore = new(0.92f, 0.12f), fallbackCoin = new(0.80f, 0.94f), fallbackGem = new(0.93f, 0.94f),
        fallbackExp = new(0.10f, 0.94f), fallbackPeople = new(0.30f, 0.94f);

    private readonly List<ItemFly> flying = new();

    public IReadOnlyList<ItemFly> Flying { get { flying.RemoveAll(f => f.destroyed || f.Landed || f.msg is null); return flying; } }

    protected override void Awake()
    {
        instanceSlot.Value = this;
        // The boot credits the last run's leftovers right after the data load; if it has not, do it before
        // anything new takes off.
        PendingCredits.ApplyLeftovers();
        BuildDefaults();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    protected override void Start()
    {
        BindHudTargets();
        PoolManager.CreatePool(itemFly!, 5);
        PoolManager.CreatePool(objFollow!, 1);
        PoolManager.CreatePool(fxCrops!, 10);
        PoolManager.CreatePool(fxHarvest!, 10);
    }

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnFxPutIn, OnFxPutInHandle)
        .On(EventID.OnShowUiUpMove, OnShowUiUpMoveHandle)
        .On(EventID.OnShowUiCountDown, OnShowUiCountDownHandle)
        .On(EventID.OnDragItem, OnDragItemHandle)
        .On(EventID.OnDestroyObjFollow, OnDestroyObjFollowHandle)
        .On(EventID.OnDestroyUiCoutDown, OnDestroyUiCoutDownHandle)
        .On(EventID.OnFxCompliteBuilding, OnFxCompliteBuildingHandle)
        .On(EventID.OnFxCompliteObj, OnFxCompliteObjHandle)
        .On(EventID.OnFxStagesCrops, OnFxStagesCropsHandle)
        .On(EventID.OnFxPutOder, OnFxPutOderHandle)
        .On(EventID.OnFxPutObject, OnFxPutObjectHandle)
        .On(EventID.OnFxMiniGame, OnFxMiniGameHandle);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    // ---- handlers ----

    private void OnFxPutInHandle(object? param)
    {
        if (param is not MessageFx msg) return;
        switch (msg.typePut)
        {
            case TypePut.PutIn:
                Spawn(prPanting, msg.pos, msg.data?.icon);
                break;
            case TypePut.Collect:
                Fly(msg, msg.pos + new Vector3(0.2f, 0.5f, 0), targetFlyStore, fallbackStore, true,
                    msg.data is { } p ? PendingCredits.Begin(CreditKind.Goods, p.name, p.cropYields) : null);
                break;
            case TypePut.Coin:
                Fly(msg, msg.pos, targetFlyCoin, fallbackCoin, true, null);
                break;
            case TypePut.Gem:
                Fly(msg, msg.pos, targetFlyGem, fallbackGem, true, null);
                break;
            case TypePut.Exp:
                Fly(msg, msg.pos + new Vector3(-0.2f, 0.5f, 0), targetFlyExp, fallbackExp, false,
                    PendingCredits.Begin(CreditKind.Exp, null, msg.cropYields));
                break;
            case TypePut.People:
                Fly(msg, msg.pos + new Vector3(0, 1, 0), targetFlyPeople, fallbackPeople, false,
                    PendingCredits.Begin(msg.isMax ? CreditKind.MaxPeople : CreditKind.People, null, msg.cropYields));
                break;
            case TypePut.Harvest:
                Spawn(fxHarvest, msg.pos + new Vector3(0, 1, 0));
                break;
        }
    }

    private void OnShowUiUpMoveHandle(object? param)
    {
        if (uiUpMove is null || param is not MessagerUpMove msg) return;
        var go = PoolManager.Spawn(uiUpMove, transform);
        go.SendMessageInit(msg);
    }

    private void OnShowUiCountDownHandle(object? param)
    {
        if (uiCountDown is null || param is not MessageObject msg) return;
        if (tempCountDown is null || tempCountDown.destroyed) tempCountDown = uiCountDown.Create(transform);
        tempCountDown.transform.position = msg.pos;
        tempCountDown.SetActive(true);
        if (tempCountDown.GetComponent<ICountDownPopup>() is { } popup) popup.Show(msg);
    }

    private void OnDragItemHandle(object? param)
    {
        if (param is not MessagerDragItem msg) return;
        if (tempFollow is not null && tempFollow.gameObject.IsAlive && tempFollow.gameObject.activeInHierarchy) return;
        tempFollow = PoolManager.Spawn<ObjFollow>(objFollow!, transform);
        tempFollow.transform.position = new Vector3(msg.pos.x, msg.pos.y, 0);
        tempFollow.FillData(msg);
    }

    private void OnDestroyObjFollowHandle(object? param) => tempFollow = null;

    private void OnDestroyUiCoutDownHandle(object? param) => tempCountDown = null;

    private void OnFxCompliteBuildingHandle(object? param)
    {
        if (param is not MessageFx msg) return;
        Spawn(fxCompliteBuilding, msg.pos);
        if (fxConfetti.Count == 0) return;
        var pick = fxConfetti[FxBurst.Rng.Next(fxConfetti.Count)];
        var c = Spawn(pick, msg.pos + new Vector3(0, 3, 0));
        if (c is not null) c.transform.localScale = new Vector3(2, 2, 1);
    }

    private void OnFxCompliteObjHandle(object? param) { if (AsPosition(param) is { } p) Spawn(fxCompliteObj, p + new Vector3(0, 1, 0)); }

    private void OnFxStagesCropsHandle(object? param) { if (param is MessageFx msg) Spawn(fxCrops, msg.pos); }

    private void OnFxPutOderHandle(object? param) { if (AsPosition(param) is { } p) Spawn(fxPutOder, p); }

    private void OnFxPutObjectHandle(object? param) { if (AsPosition(param) is { } p) Spawn(fxPutObject, p + new Vector3(0, 1, 0)); }

    private void OnFxMiniGameHandle(object? param)
    {
        if (param is not MessagerFxMiniGame msg || msg.pos is null) return;
        var prefab = msg.type switch
        {
            TypeFxMiniGame.AttackPlayer => fxPlayDie,
            TypeFxMiniGame.Boom => fxBoom,
            TypeFxMiniGame.Rock => fxRock,
            TypeFxMiniGame.Food => fxCrops,
            TypeFxMiniGame.Complite => fxComplite,
            _ => null,
        };
        Spawn(prefab, msg.pos.position);
    }

    private static Vector3? AsPosition(object? param) => param switch
    {
        Vector3 v => v,
        Vector2 v2 => new Vector3(v2.x, v2.y, 0),
        Transform t => t.position,
        _ => null,
    };

    // ---- spawning ----

    /// <summary>A one-shot effect from its pool, as a child of the effect layer; null without a template.</summary>
    public GameObject? Spawn(Prefab? prefab, Vector3 position, Sprite? sprite = null)
    {
        if (prefab is null) return null;
        var go = PoolManager.Spawn(prefab, transform);
        if (go.GetComponent<FxPool>() is { } fx) fx.FillData(sprite, position);
        else go.transform.position = position;
        return go;
    }

    /// <summary>
    /// Aims the icons at the HUD's own counters: the wallet icons, the level badge and the population icon.
    /// The HUD lives in the base scene and may be rebuilt, so a target that is gone is looked up again. Goods
    /// have no counter on the HUD; they fly into the farm's warehouse.
    /// </summary>
    public void BindHudTargets()
    {
        static bool Missing(Transform? t) => t is null || t.destroyed;
        var coins = CoinManager.instance;
        var hud = UIMainScreen.Instance;
        if (Missing(targetFlyCoin)) targetFlyCoin = coins?.targetCoin ?? coins?.iconScaleCoin;
        if (Missing(targetFlyGem)) targetFlyGem = coins?.targetDiamond ?? coins?.iconScaleGem;
        if (Missing(targetFlyExp)) targetFlyExp = hud?.icScaleExp?.transform ?? coins?.targetExp;
        if (Missing(targetFlyPeople)) targetFlyPeople = hud?.icScalePeople?.transform;
        if (Missing(targetFlyStore)) targetFlyStore = GameObject.Find("Storage")?.transform;
    }

    private void Fly(MessageFx msg, Vector3 worldFrom, Transform? target, Vector2 fallback, bool left, PendingCredit? credit)
    {
        if (target is null || target.destroyed)
        {
            BindHudTargets();
            target = msg.typePut switch
            {
                TypePut.Collect => targetFlyStore,
                TypePut.Coin => targetFlyCoin,
                TypePut.Gem => targetFlyGem,
                TypePut.Exp => targetFlyExp,
                TypePut.People => targetFlyPeople,
                _ => target,
            };
        }
        var canvas = FxCanvas();
        var fly = PoolManager.Spawn<ItemFly>(itemFly!, canvas);
        var s = EngineContext.Current.Screen;
        fly.fallbackTarget = new Vector2(fallback.x * s.width, fallback.y * s.height);
        fly.FillData(target, left, msg);
        fly.credit = credit;
        var cam = Farm.Engine.Camera.main;
        var screen = cam is null ? new Vector2(s.width / 2f, s.height / 2f) : (Vector2)cam.WorldToScreenPoint(worldFrom);
        fly.Launch(screen);
        flying.Add(fly);
    }

    /// <summary>The canvas the reward icons fly in: the scene's, or one made over everything else.</summary>
    public Transform FxCanvas()
    {
        if (tfFxCanvas is not null && !tfFxCanvas.destroyed) return tfFxCanvas;
        var go = new GameObject("FxCanvas", transform, isUi: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 90;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<Farm.Game.UI.Manager.FollowUiScale>();
        tfFxCanvas = go.transform;
        return tfFxCanvas;
    }

    /// <summary>Screen pixels of a transform: an overlay canvas's space is the screen; a world object goes through the camera.</summary>
    public static Vector2 ScreenPointOf(Transform t) => DragIcon.ScreenPointOf(t);

    private void BuildDefaults()
    {
        itemFly ??= new Prefab<ItemFly>("ItemFly", ItemFly.Create);
        objFollow ??= new Prefab<ObjFollow>("ObjFollow", ObjFollow.Create);
        prPanting ??= Burst("FxPlanting", FxArt.Dust, 7, 0.7f, 0.6f, 1.6f, 140f, 2.5f, 0.9f, 0.4f);
        fxCompliteBuilding ??= Burst("FxCompliteBuilding", FxArt.Dust, 14, 1.0f, 1.5f, 3.2f, 360f, 0f, 1.3f, 0.5f);
        fxCompliteObj ??= Burst("FxCompliteObj", FxArt.Sparkle, 10, 0.8f, 1.2f, 2.6f, 360f, 0f, 0.9f, 0.1f, spin: 180f);
        fxCrops ??= Burst("FxCrops", FxArt.Leaf, 8, 0.9f, 1.0f, 2.2f, 120f, 3.5f, 0.8f, 0.5f, spin: 240f);
        fxHarvest ??= Burst("FxHarvest", FxArt.Leaf, 10, 1.0f, 1.5f, 3.0f, 110f, 5f, 0.9f, 0.5f, spin: 300f, extra: FxArt.Sparkle);
        fxPutOder ??= Burst("FxPutOder", FxArt.Coin, 9, 1.0f, 2f, 3.5f, 80f, 7f, 0.7f, 0.6f, spin: 90f);
        fxPutObject ??= Burst("FxPutObject", FxArt.Dust, 8, 0.7f, 0.8f, 1.8f, 360f, 0f, 1.0f, 0.4f);
        if (fxConfetti.Count == 0)
        {
            fxConfetti.Add(Burst("FxConfetti", FxArt.Confetti, 24, 1.6f, 2.5f, 4.5f, 100f, 4f, 0.6f, 0.5f, spin: 540f));
            fxConfetti.Add(Burst("FxConfettiWide", FxArt.Confetti, 30, 1.8f, 2f, 5f, 160f, 3.5f, 0.5f, 0.4f, spin: 720f));
        }
        fxPlayDie ??= Burst("FxPlayDie", FxArt.Smoke, 10, 0.9f, 1f, 2.2f, 360f, -1f, 0.8f, 1.4f);
        fxRock ??= Burst("FxRock", FxArt.Dust, 10, 0.8f, 1.5f, 3f, 140f, 6f, 0.6f, 0.3f, spin: 200f);
        fxBoom ??= Burst("FxBoom", FxArt.Smoke, 16, 1.0f, 2.5f, 4.5f, 360f, 0f, 1.2f, 1.8f);
        fxComplite ??= Burst("FxComplite", FxArt.Confetti, 28, 1.8f, 2.5f, 5f, 120f, 4f, 0.6f, 0.5f, spin: 600f);
    }

    /// <summary>A one-shot burst template on the effect sorting layer.</summary>
    public static Prefab Burst(string name, string[] art, int count, float life, float speedMin, float speedMax, float spread,
        float gravity, float startScale, float endScale, float spin = 0f, string[]? extra = null)
    {
        return new Prefab<FxPool>(name, parent =>
        {
            // Made asleep: the burst plays when the pool wakes it, once its pictures are set.
            var go = new GameObject(name, parent);
            go.SetActive(false);
            var burst = go.AddComponent<FxBurst>();
            var sprites = FxArt.FindAll(art).ToList();
            if (extra is not null) sprites.AddRange(FxArt.FindAll(extra));
            burst.sprites = sprites.ToArray();
            burst.count = count;
            burst.lifetime = life;
            burst.speedMin = speedMin;
            burst.speedMax = speedMax;
            burst.spread = spread;
            burst.gravity = gravity;
            burst.startScale = startScale;
            burst.endScale = endScale;
            burst.spin = spin;
            var fx = go.AddComponent<FxPool>();
            fx.particle = burst;
            fx.timeDelay = MathF.Max(1.5f, life + 0.1f);
            return fx;
        });
    }
}

/// <summary>The countdown popup over a farm object, as the effect layer shows it.</summary>
public interface ICountDownPopup
{
    void Show(MessageObject msg);
}

internal static class EffectInit
{
    /// <summary>Starts a pooled move marker with its message.</summary>
    public static void SendMessageInit(this GameObject go, MessagerUpMove msg)
    {
        if (go.GetComponent<Farm.Game.World.Buildings.UIUpMove>() is { } marker) marker.Init(msg);
    }
}
