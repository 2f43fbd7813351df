using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Routing;
using Farm.Game.World.Effects;
using Farm.Game.World.Grid;

namespace Farm.Game.Production.Timers;

/// <summary>
/// The small popup over a farm object whose timer runs: what is being made, the time left with its bar,
/// and the two ways to skip the wait, diamonds or a rewarded advert. One instance, made and reused by the
/// effect layer; it stands on a world-space canvas so it stays over its object while the camera moves.
/// </summary>
public class UICountDown : MonoBehaviour, ICountDownPopup
{
    public Canvas? canvas;
    public Image? fill;
    public Text? txtName;
    public Text? txtTime;
    public Text? txtDiamond;
    public GameObject? objHandTutorial;
    public Button? btnDiamond;
    public Button? btnAds;
    /// <summary>The panel that pops in and out (the root stays where the effect layer put it).</summary>
    public Transform? body;

    public ProductData? data;
    public string key = "";
    public int diamond;
    public int timeLife;
    public MessageObject? msg;

    private int timeBase;
    private bool wired;

    private static readonly StaticSlot<UICountDown> openSlot = new();

    /// <summary>Puts away the countdown popup that is up (Escape); false when there is none.</summary>
    public static bool CloseOpen()
    {
        if (openSlot.Value is not { destroyed: false } open || !open.IsShown) return false;
        open.Hide();
        return true;
    }

    /// <summary>A countdown popup is up over a farm object.</summary>
    public static bool IsOpen => openSlot.Value is { destroyed: false } open && open.IsShown;

    /// <summary>The popup is up (it deactivates itself when it goes).</summary>
    public bool IsShown => gameObject.activeInHierarchy && msg is not null;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (wired) return;
        wired = true;
        btnDiamond?.onClick.AddListener(Btn_Diamond_Click);
        btnAds?.onClick.AddListener(Btn_Ads_Click);
    }

    protected override void OnEnable()
    {
        this.RegisterListener(EventID.OnUpdateProgress, OnUpdateProgressHandle);
        GameStateManager.OnStateChanged += OnStateChangedHandle;
    }

    protected override void OnDisable()
    {
        EventDispatcher.Instance?.RemoveListener(EventID.OnUpdateProgress, OnUpdateProgressHandle);
        GameStateManager.OnStateChanged -= OnStateChangedHandle;
    }

    public void Show(MessageObject message)
    {
        Wire();
        openSlot.Value = this;
        // A popup still open for another object hands that one its close first.
        if (msg is not null && !ReferenceEquals(msg, message)) RunCallback();
        msg = message;
        key = message.name ?? "";
        data = message.data;
        timeBase = message.timeBase;
        if (canvas is not null)
        {
            canvas.worldCamera = Camera.main;
            canvas.sortingLayerName = "Middle";
        }
        objHandTutorial?.SetActive(false);
        if (txtName is not null) txtName.text = data is not null ? data.GetName : message.nameShow ?? "";
        gameObject.SetActive(true);
        FitToZoom();
        SetTime(message.timeCount, instant: true);
        if (TutorialGate.IsRunning && PlayerPrefSave.stepTutorial == 3 && PlayerPrefSave.stepTutorialCurrent == 4)
            objHandTutorial?.SetActive(true);
        if (body is not null)
        {
            body.DOKill();
            body.localScale = new Vector3(0.4f, 0.4f, 1);
            body.DOScale(new Vector3(1, 1, 1), 0.25f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>The time, bar and price for <paramref name="remaining"/> seconds; the price shown is the one charged.</summary>
    private void SetTime(int remaining, bool instant)
    {
        timeLife = remaining;
        diamond = (DataManager.GameConfig ?? new GameConfig()).GetDiamondTime(remaining);
        if (txtTime is not null) txtTime.text = Util.ConvertTime(Math.Max(0, remaining));
        if (txtDiamond is not null) txtDiamond.text = diamond.ToString();
        if (fill is not null)
        {
            float to = timeBase <= 0 ? 1f : Mathf.Clamp01((timeBase - remaining) / (float)timeBase);
            fill.DOKill();
            if (instant) fill.fillAmount = to;
            else { var f = fill; Tween.To(() => f.fillAmount, v => f.fillAmount = v, to, 0.1f).SetTarget(f); }
        }
    }

    private void OnUpdateProgressHandle(object? param)
    {
        if (param is not MessagerCountDown m || msg is null || m.keyId != key) return;
        if (m.timeBase > 0) timeBase = m.timeBase;
        SetTime(m.timeLife, instant: false);
        if (m.timeLife <= 1) Hide();
    }

    /// <summary>World scale per unit of camera size: the popup keeps one size on screen at any zoom.</summary>
    public float scalePerZoom = 0.0017f;

    protected override void LateUpdate()
    {
        if (msg is not null) FitToZoom();
    }

    private void FitToZoom()
    {
        if (Camera.main is not { } cam) return;
        float s = scalePerZoom * cam.orthographicSize * UiScale.Factor;
        if (transform.localScale.x != s) transform.localScale = new Vector3(s, s, 1);
    }

    protected override void Update()
    {
        if (msg is null) return;
        // A press anywhere on the farm that is not on this popup (or any other UI) puts it away.
        if (Input.GetMouseButton(0) && !TutorialGate.IsRunning && !Util.IsMouseOverUI) Hide();
    }

    private void OnStateChangedHandle(GameState current, GameState last, object? data)
    {
        if (msg is null) return;
        // The scene is changing under it: gone at once, without the camera step; the owner still hears
        // that its popup closed, or a site would keep its timer bar hidden.
        gameObject.SetActive(false);
        RunCallback();
    }

    public void Hide()
    {
        if (msg is null) { gameObject.SetActive(false); return; }
        this.PostEvent(EventID.OnZoomCamera, false);
        gameObject.SetActive(false);
        RunCallback();
    }

    private void RunCallback()
    {
        var m = msg;
        msg = null;
        var cb = m?.callBack;
        if (m is not null) m.callBack = null;
        cb?.Invoke();
    }

    public void Btn_Diamond_Click()
    {
        if (msg is null) return;
        string k = key;
        if (TutorialGate.IsRunning)
        {
            // The guide's own skip is free, and only at its step; elsewhere in the guide the button waits.
            if (PlayerPrefSave.stepTutorial != 3 || PlayerPrefSave.stepTutorialCurrent != 4) return;
            objHandTutorial?.SetActive(false);
            PlayerPrefSave.stepTutorialCurrent = 5;
            this.PostEvent(EventID.OnSpeedUp, new MessagerCountDown { keyId = k, typeSpeedUp = TypeSpeedUp.Gem });
            Hide();
            return;
        }
        int price = diamond;
        this.PostEvent(EventID.OnShowInfo, new MessagerInfo
        {
            typeInfo = TypeInfo.Time,
            gem = price,
            onDone = () =>
            {
                EventDispatcher.Instance?.PostEvent(EventID.OnSpeedUp, new MessagerCountDown { keyId = k, typeSpeedUp = TypeSpeedUp.Gem });
                if (key == k) Hide();
            },
            onFalse = () => WorldServices.Toast("Not enought Money!"),
        });
    }

    public void Btn_Ads_Click()
    {
        if (msg is null || TutorialGate.IsRunning) return;
        string k = key;
        int left = timeLife;
        GameServices.ShowVideoAds(
            () =>
            {
                EventDispatcher.Instance?.PostEvent(EventID.OnSpeedUp, new MessagerCountDown { keyId = k, typeSpeedUp = TypeSpeedUp.Ads });
                if (key == k) Hide();
            },
            null,
            () => GameServices.LogEvent("ads_SpeedUp_fails_" + k, new Dictionary<string, object> { ["timeLife"] = left }));
    }
}
