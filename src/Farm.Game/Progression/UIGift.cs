using System.Collections;
using System.Globalization;
using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Services;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Localisation;
using Farm.Game.UI.Routing;
using Farm.Game.World.Timers;

namespace Farm.Game.Progression;

/// <summary>What a gift holds.</summary>
public enum TypeGift
{
    Coin = 0,
    Gem = 1,
    /// <summary>A chest of coins and diamonds.</summary>
    Ark = 2,
}

/// <summary>The progress keys of the gift row.</summary>
public static class GiftKeys
{
    public const string CountReward = "countReward_gift";

    public static int countReward { get => PlayerPrefs.GetInt(CountReward, 0); set => PlayerPrefs.SetInt(CountReward, value); }
    public static int Amount(int index) => PlayerPrefs.GetInt("gift" + index, 0);
    public static void SetAmount(int index, int v) => PlayerPrefs.SetInt("gift" + index, v);
    public static int ChestCoins(int index) => PlayerPrefs.GetInt("coin_reward" + index, 0);
    public static void SetChestCoins(int index, int v) => PlayerPrefs.SetInt("coin_reward" + index, v);
    public static int ChestGems(int index) => PlayerPrefs.GetInt("gem_reward" + index, 0);
    public static void SetChestGems(int index, int v) => PlayerPrefs.SetInt("gem_reward" + index, v);
}

/// <summary>One gift of the row: opened with a rewarded advert when its turn comes.</summary>
public class ItemGift : MonoBehaviour
{
    public TypeGift typeGift;
    public GameObject? objEnable;
    public GameObject? objDisble;
    /// <summary>Inside the not-claimable look: the tick of a gift already opened, the lock of one still to come.</summary>
    public GameObject? objClaimed;
    public GameObject? objLocked;
    public Button? btnWath;
    public Button? btnInfo;
    public Image? icon;
    public Text? txtReward;
    public int minReward = 1;
    public int maxReward = 4;
    public int index;

    private static readonly StaticSlot<Random> rngSlot = new();
    /// <summary>The dice of the gift amounts; tests seed their own.</summary>
    public static Random Rng { get => rngSlot.Value ??= new Random(); set => rngSlot.Value = value; }

    public int Amount => GiftKeys.Amount(index);
    public int ChestCoins => GiftKeys.ChestCoins(index);
    public int ChestGems => GiftKeys.ChestGems(index);

    protected override void Awake()
    {
        btnWath?.onClick.AddListener(Btn_Wath_Click);
        btnInfo?.onClick.AddListener(Btn_Infor_Gift_Click);
    }

    public void Init(int index, bool isNew, bool isShow)
    {
        this.index = index;
        ReLoadUI(isShow);
        if (isNew || GiftKeys.Amount(index) == 0)
        {
            GiftKeys.SetAmount(index, Rng.Next(minReward, Math.Max(minReward + 1, maxReward)));
            if (typeGift == TypeGift.Ark)
            {
                GiftKeys.SetChestCoins(index, Rng.Next(150, 500));
                GiftKeys.SetChestGems(index, Rng.Next(2, 5));
            }
        }
        // A chest's amount is only its roll; what it holds is shown in its info panel.
        if (txtReward is not null) txtReward.text = typeGift == TypeGift.Ark ? "?" : GiftKeys.Amount(index).ToString(CultureInfo.InvariantCulture);
    }

    public void ReLoadUI(bool isShow)
    {
        objEnable?.SetActive(isShow);
        objDisble?.SetActive(!isShow);
        bool claimed = index < GiftKeys.countReward;
        objClaimed?.SetActive(!isShow && claimed);
        objLocked?.SetActive(!isShow && !claimed);
    }

    public void Btn_Wath_Click()
    {
        if (btnWath is null || !btnWath.gameObject.activeInHierarchy) return;
        SoundManager.Play("sfx_click");
        int at = index;
        AdsManager.ShowVideoAds(() =>
        {
            // The advert may end after the row was reloaded: only the gift whose turn it still is pays.
            if (GiftKeys.countReward != at) return;
            this.PostEvent(EventID.OnRewardItemGift, at);
            ReLoadUI(false);
            Rewarded();
        }, () => GameServices.LogEvent("ads_SpeedUp_fails_gift", new Dictionary<string, object> { ["index"] = at }));
    }

    /// <summary>Pays the gift, flying from its icon.</summary>
    public void Rewarded()
    {
        var from = icon?.transform;
        switch (typeGift)
        {
            case TypeGift.Coin: CoinManager.AddCoin(Amount, from); break;
            case TypeGift.Gem: CoinManager.AddDiamond(Amount, from); break;
            case TypeGift.Ark:
                CoinManager.AddCoin(ChestCoins, from);
                CoinManager.AddDiamond(ChestGems, from);
                break;
        }
        SoundManager.Play("sfxClickRewardVideo");
    }

    public void Btn_Infor_Gift_Click() => this.PostEvent(EventID.OnShowInGift, this);
}

/// <summary>
/// The gift row: gifts opened one after another, one rewarded advert each. When the reload timer runs out
/// the row starts again with new amounts. The timer runs on the game clock: while the popup is up it counts
/// every second, and when it opens again it takes off the time since it was last put away, once.
/// </summary>
public class UIGift : MonoBehaviour, IRoutedPopup, IGiftTimeOut
{
    public UIAnimation? uIAnimation;
    public string keyId = "gift";
    public Text? txtTime;
    public Image? fill;
    /// <summary>The bar's fill for each number of gifts opened.</summary>
    public float[] targetFill = Array.Empty<float>();
    public ItemGift[] itemGifts = Array.Empty<ItemGift>();
    public GameObject? infoGift;
    public Text? txtCoin;
    public Text? txtGem;
    public Button? btnClose;
    public Button? btnCloseInfo;

    private Coroutine? countDown;
    /// <summary>True while the popup is up and its timer counts.</summary>
    private bool counting;

    public string TimeCountKey => "timeCount_gift" + keyId;
    public string TimeOutKey => "timeOut_gift" + keyId;

    public int timeCount { get => PlayerPrefs.GetInt(TimeCountKey, 0); set => PlayerPrefs.SetInt(TimeCountKey, value); }
    public int timeOut { get => PlayerPrefs.GetInt(TimeOutKey, 0); set => PlayerPrefs.SetInt(TimeOutKey, value); }

    public bool IsOpen => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnClose?.onClick.AddListener(Hide);
        btnCloseInfo?.onClick.AddListener(Btn_Close_InfoGif_Click);
        PopupRouter.Register(RoutedPopup.Gift, this);
    }

    protected override void OnDestroy() => PopupRouter.Unregister(RoutedPopup.Gift, this);

    protected override void OnEnable()
    {
        this.RegisterListener(EventID.OnRewardItemGift, OnRewardItemGiftHandle);
        this.RegisterListener(EventID.OnShowInGift, OnShowInGiftHandle);
    }

    protected override void OnDisable()
    {
        if (EventDispatcher.Instance is { } bus)
        {
            bus.RemoveListener(EventID.OnRewardItemGift, OnRewardItemGiftHandle);
            bus.RemoveListener(EventID.OnShowInGift, OnShowInGiftHandle);
        }
        countDown = null;
        // Only a popup that was counting has a closing moment; the hide at start must not overwrite the last one.
        if (counting && timeCount > 0) timeOut = Util.timeNow;
        counting = false;
    }

    void IRoutedPopup.Show(object? payload) => Show();

    public void Show()
    {
        transform.SetAsLastSibling();
        uIAnimation?.Show(() =>
        {
            infoGift?.SetActive(false);
            ReLoadNewGift(false);
            if (countDown is not null) StopCoroutine(countDown);
            CatchUp();
            counting = true;
            countDown = StartCoroutine(CountDown());
        }, null, false);
    }

    public void Hide()
    {
        if (IsOpen) SoundManager.Play("sfx_click");
        uIAnimation?.Hide();
    }

    /// <summary>Seconds the reload has left now: the time since the popup was put away counts too.</summary>
    public int ReloadLeft
    {
        get
        {
            int put = timeOut;
            if (put <= 0) return timeCount;
            int now = Util.timeNow;
            // Put away "later" than now: the clock was set back. The wait counts on from now, instead of
            // standing still until the clock comes back round to that moment.
            if (put > now) timeOut = put = now;
            return (int)Math.Max(0, (long)timeCount - (now - put));
        }
    }

    /// <summary>The reload ran out while the popup was away: a new row of gifts comes with its next opening.</summary>
    public bool NewGiftsWaiting => !PlayerPrefSave.IsFirtOpen && timeOut > 0 && timeCount > 0 && ReloadLeft == 0;

    /// <summary>Takes off the time since the popup was put away, once; a first run starts the full wait every time.</summary>
    private void CatchUp()
    {
        int reload = (DataManager.GameConfig ?? new GameConfig()).timeReloadGift;
        if (PlayerPrefSave.IsFirtOpen)
        {
            timeCount = reload;
        }
        else if (timeOut > 0)
        {
            timeCount = ReloadLeft;
        }
        // Counted from here on while the popup is up; the closing moment is written again when it goes.
        timeOut = 0;
    }

    private IEnumerator CountDown()
    {
        int reload = (DataManager.GameConfig ?? new GameConfig()).timeReloadGift;
        while (true)
        {
            if (txtTime is not null) txtTime.text = LanguegesAsset.GetName("New gifts in") + " " + Util.ConvertTime(Math.Max(0, timeCount));
            if (timeCount <= 0)
            {
                GiftKeys.countReward = 0;
                ReLoadNewGift(true);
            }
            yield return new WaitForSecondsRealtime(1f);
            timeCount = timeCount <= 0 ? reload : timeCount - 1;
        }
    }

    public void ReLoadNewGift(bool isNew)
    {
        int count = GiftKeys.countReward;
        for (int i = 0; i < itemGifts.Length; i++) itemGifts[i].Init(i, isNew, i == count);
        LoadUi();
    }

    /// <summary>The bar moves to the fill of the number of gifts opened (the last entry once all are).</summary>
    public void LoadUi()
    {
        if (fill is null || targetFill.Length == 0) return;
        float to = targetFill[Math.Clamp(GiftKeys.countReward, 0, targetFill.Length - 1)];
        Tween.Kill(fill);
        Tween.To(() => fill.fillAmount, v => fill.fillAmount = v, to, 0.2f).SetTarget(fill).SetUpdate(true);
    }

    private void OnRewardItemGiftHandle(object? p)
    {
        if (p is not int i) return;
        GiftKeys.countReward = i + 1;
        if (GiftKeys.countReward <= itemGifts.Length) ReLoadNewGift(false);
    }

    private void OnShowInGiftHandle(object? p)
    {
        if (p is not ItemGift gift) return;
        if (txtCoin is not null) txtCoin.text = gift.ChestCoins.ToString(CultureInfo.InvariantCulture);
        if (txtGem is not null) txtGem.text = gift.ChestGems.ToString(CultureInfo.InvariantCulture);
        infoGift?.SetActive(true);
    }

    public void Btn_Close_InfoGif_Click() => infoGift?.SetActive(false);

    /// <summary>The farm closes with the popup up: the closing moment is kept so the next opening counts the absence.</summary>
    public void SaveTimeOut(int timeNow)
    {
        if (counting && timeCount > 0) timeOut = timeNow;
    }
}

/// <summary>
/// Arms the gifts' own timer at start; its tick has nothing to do yet, so the base scene does not carry one
/// (a timer ticking every second for nothing is a cost on every frame of play).
/// </summary>
public class GiftManager : MonoBehaviour
{
    public int timeReNew = 3600;
    public CountDownTime? countDown;

    protected override void Start()
    {
        countDown ??= gameObject.AddComponent<CountDownTime>();
        countDown.hanldeEvent.Add(HandleGift);
        countDown.Init("gift_main", timeReNew);
    }

    public void HandleGift() { }
}
