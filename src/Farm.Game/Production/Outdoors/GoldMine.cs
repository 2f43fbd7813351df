using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Fields;
using Farm.Game.Production.Storage;
using Farm.Game.World.Grid;
using Farm.Game.World.Timers;

namespace Farm.Game.Production.Outdoors;

/// <summary>
/// The gold mine at the edge of the farm. From its level on it digs on its own timer; when a dig is done a
/// coin floats over it, and a tap brings up the coins and a few tools and materials and starts the next dig.
/// A tap while it digs shows the countdown, which diamonds or an advert can skip. Below its level the router
/// says which level opens it.
/// </summary>
public sealed class GoldMine : MonoBehaviour, IHoverTip, ICollectReady
{
    public const string TimerKey = "GoldMine";

    /// <summary>The coin shown over the mine while a dig waits to be collected.</summary>
    public SpriteRenderer? readyMark;
    public CountDownTime? countDownTime;

    private GameConfig Config => DataManager.GameConfig ?? new GameConfig();
    private bool Open => PlayerPrefSave.Level >= Config.LevelUnlockGoldMine;

    public bool IsReady => Open && countDownTime is { isComplete: true };
    public int Remaining => countDownTime is null ? 0 : Math.Max(0, countDownTime.timeLife);

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnClickObject, OnClickObjectHandle)
        .On(EventID.OnSpeedUp, OnSpeedUpHandle)
        .On(EventID.OnLevelUp, _ => StartDigging());

    protected override void Awake()
    {
        countDownTime ??= GetComponent<CountDownTime>() ?? gameObject.AddComponent<CountDownTime>();
        countDownTime.hanldeEvent.Add(HandleEvent);
    }

    protected override void OnEnable()
    {
        Listeners.Register();
        countDownTime?.Resume();
    }

    protected override void OnDisable() => Listeners.Remove();

    protected override void Start()
    {
        ShowReady(false);
        StartDigging();
    }

    /// <summary>Arms the dig (or resumes the one under way) once the player has the mine's level.</summary>
    public void StartDigging()
    {
        if (!Open || countDownTime is null) return;
        if (countDownTime.keyId == TimerKey && countDownTime.IsRunning) return;
        countDownTime.Init(TimerKey, Math.Max(1, Config.timeGoldMine));
    }

    private void HandleEvent()
    {
        if (countDownTime is null) return;
        int left = Math.Max(0, countDownTime.timeLife);
        ShowReady(left <= 0);
        this.PostEvent(EventID.OnUpdateProgress, new MessagerCountDown { keyId = TimerKey, timeLife = left, timeBase = Config.timeGoldMine });
    }

    public const string LockedState = "Opens at level {1}", DiggingState = "Digging for gold", ReadyState = "Gold found: click to collect";

    // The coin over the mine says a dig is done; the timer's own flag is a read of the save, too dear per frame.
    public bool GetTip(ref HoverTip tip)
    {
        tip.title = "Gold Mine";
        tip.titleIsKey = true;
        if (!Open)
        {
            tip.state = LockedState;
            tip.count = Config.LevelUnlockGoldMine;
        }
        else if (readyMark is not null && readyMark.gameObject.ActiveSelf) tip.state = ReadyState;
        else
        {
            tip.state = DiggingState;
            tip.secondsLeft = Math.Max(0, countDownTime?.timeCount ?? 0);
        }
        return true;
    }

    public bool CollectReady() => Collect();

    private Vector3? markRest;

    private void ShowReady(bool ready)
    {
        if (readyMark is null) return;
        var t = readyMark.transform;
        markRest ??= t.localPosition;
        var rest = markRest.Value;
        if (readyMark.gameObject.ActiveSelf == ready) return;
        readyMark.gameObject.SetActive(ready);
        t.DOKill();
        t.localPosition = rest;
        if (!ready) return;
        var seq = Tween.Sequence();
        seq.Append(t.DOLocalMove(rest + new Vector3(0, 0.15f, 0), 0.6f).SetEase(Ease.InOutSine));
        seq.Append(t.DOLocalMove(rest, 0.6f).SetEase(Ease.InOutSine));
        seq.SetLoops(-1);
        seq.SetTarget(t);
    }

    private void OnClickObjectHandle(object? param)
    {
        if (param is not MessageObject { type: TypeObject.GoldMine } msg || !Open || TutorialGate.IsRunning) return;
        StartDigging();
        if (IsReady) Collect();
        else if (countDownTime is not null)
        {
            this.PostEvent(EventID.OnShowUiCountDown, new MessageObject
            {
                type = TypeObject.GoldMine, name = TimerKey, pos = msg.pos, timeCount = Remaining, timeBase = Config.timeGoldMine,
                nameShow = WorldServices.GetName("Gold Mine"), building = this,
            });
        }
    }

    /// <summary>The coins and materials of a finished dig, if the barn has room for the materials; then the next dig.</summary>
    public bool Collect()
    {
        if (!IsReady || countDownTime is null) return false;
        int count = Math.Max(0, Config.numMaterialGoldmine);
        if (StorageAsset.Instance is { } store && store.IsFull(count))
        {
            WorldServices.Toast("The warehouse is full!");
            return false;
        }
        var from = transform.position + new Vector3(0, 1.2f, 0);
        var catalogue = DataManager.ProductAsset;
        var found = new List<string>();
        for (int i = 0; i < count && catalogue is not null; i++)
        {
            if (catalogue.GetProductByName(LandController.BonusMaterials[LandController.Draw(0, LandController.BonusMaterials.Length)]) is not { } p) continue;
            // Each unit flies to the barn and is credited there, as every other collection is.
            this.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = p, pos = from, cropYields = 1 });
            found.Add(p.name ?? "");
        }
        CoinManager.AddCoin(Math.Max(0, Config.goldMine), transform);
        WorldServices.PlaySound("coin");
        WorldServices.LogEvent("Harvest_GoldMine", new Dictionary<string, object>
        {
            ["level"] = PlayerPrefSave.Level, ["coin"] = Config.goldMine, ["materials"] = string.Join(",", found),
        });
        countDownTime.ResetTimer();
        ShowReady(false);
        countDownTime.Init(TimerKey, Math.Max(1, Config.timeGoldMine));
        return true;
    }

    private void OnSpeedUpHandle(object? param)
    {
        if (param is not MessagerCountDown msg || msg.keyId != TimerKey || countDownTime is null || !Open) return;
        countDownTime.SpeedUp();
    }
}
