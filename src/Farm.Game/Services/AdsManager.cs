using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Services;

/// <summary>
/// Adverts on a desktop: an in-game overlay with a countdown and a close button. A rewarded advert closed
/// after its countdown pays (onComplite); closed early it does not (onFailed). The countdown runs on
/// unscaled time, so it ends while the game is paused. Every request is logged for analytics.
/// </summary>
public static class AdsManager
{
    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 3f;

    public static AdvertOverlay? Current => AdvertOverlay.Open;

    public static void ShowVideoAds(Action? onComplite, Action? onFailed) => ShowVideoAds(onComplite, null, onFailed);

    public static void ShowVideoAds(Action? onComplite, Action? onClose, Action? onFailed)
    {
        AnalyticsManager.LogEvent("video_reward_call");
        AdvertOverlay.Show(RewardedSeconds, rewarded =>
        {
            if (rewarded) onComplite?.Invoke();
            else onFailed?.Invoke();
            onClose?.Invoke();
        });
    }

    /// <summary>An interstitial: the caller's flow always goes on when it closes, however early.</summary>
    public static void ShowFullNormal(Action? onComplite, Action? onFailed)
    {
        AnalyticsManager.LogEvent("interstitial_call");
        AdvertOverlay.Show(InterstitialSeconds, _ => onComplite?.Invoke(), rewarded: false);
    }

    /// <summary>No advert when the farm first shows on a desktop; the request is still counted.</summary>
    public static void ShowAdOpening() => AnalyticsManager.LogEvent("ad_opening_call");
}

/// <summary>The full-screen advert stand-in: a dimmed panel over everything, a countdown and a close button.</summary>
public sealed class AdvertOverlay : MonoBehaviour
{
    private static readonly StaticSlot<AdvertOverlay> openSlot = new();

    public float seconds;
    public float remaining;
    /// <summary>A rewarded advert pays when watched to the end; an interstitial does not.</summary>
    public bool rewarded = true;
    public Button? closeButton;
    public Text? countdownLabel;
    private Action<bool>? onClosed;
    private bool closed;

    public static AdvertOverlay? Open => openSlot.Value is { IsAlive: true } o ? o : null;

    public bool CountdownDone => remaining <= 0f;

    public static AdvertOverlay Show(float seconds, Action<bool> onClosed, bool rewarded = true)
    {
        // One advert at a time: a second request while one is up ends the first as not watched.
        Open?.Close();
        var root = new GameObject("AdvertOverlay", null, isUi: true);
        DontDestroyOnLoad(root);
        root.AddComponent<CanvasScaler>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 32000;

        var dim = new GameObject("Dim", root.transform, isUi: true);
        ((RectTransform)dim.transform).Stretch();
        dim.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.78f);

        var panel = new GameObject("Panel", root.transform, isUi: true);
        var prt = (RectTransform)panel.transform;
        prt.sizeDelta = new Vector2(900, 520);
        panel.AddComponent<Image>().color = Color.Hex("#FFF6E0");

        var title = Label(prt, "Title", new Vector2(0, 150), 64, LanguegesAsset.GetName("Advert"));
        title.color = Color.Hex("#6B3E1E");
        var count = Label(prt, "Countdown", new Vector2(0, 10), 44, "");
        count.color = Color.Hex("#6B3E1E");

        var close = new GameObject("Close", prt, isUi: true);
        var crt = (RectTransform)close.transform;
        crt.sizeDelta = new Vector2(320, 110);
        crt.anchoredPosition = new Vector2(0, -170);
        var cimg = close.AddComponent<Image>();
        cimg.color = Color.Hex("#E2574C");
        var button = close.AddComponent<Button>();
        button.targetGraphic = cimg;
        Label(crt, "Text", Vector2.zero, 44, LanguegesAsset.GetName("Close")).color = Color.white;

        var o = root.AddComponent<AdvertOverlay>();
        o.seconds = seconds;
        o.remaining = seconds;
        o.rewarded = rewarded;
        o.closeButton = button;
        o.countdownLabel = count;
        o.onClosed = onClosed;
        button.onClick.AddListener(o.Close);
        o.Refresh();
        openSlot.Value = o;
        return o;
    }

    private static Text Label(RectTransform parent, string name, Vector2 pos, int size, string text)
    {
        var go = new GameObject(name, parent, isUi: true);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(820, size * 1.6f);
        rt.anchoredPosition = pos;
        var t = go.AddComponent<Text>();
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        t.text = text;
        return t;
    }

    protected override void Update()
    {
        if (closed || remaining <= 0f) return;
        remaining = MathF.Max(0f, remaining - Time.unscaledDeltaTime);
        Refresh();
    }

    private void Refresh()
    {
        if (countdownLabel is null) return;
        // Only a rewarded advert promises something at the end; an interstitial just counts down.
        countdownLabel.text = remaining > 0f
            ? LanguegesAsset.GetName(rewarded ? "Reward in" : "Advert ends in") + " " + ((int)MathF.Ceiling(remaining)).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : LanguegesAsset.GetName(rewarded ? "Reward ready!" : "Thanks for watching!");
    }

    /// <summary>Closes the advert: watched to the end when the countdown is over, skipped otherwise.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        if (ReferenceEquals(openSlot.Value, this)) openSlot.Value = null;
        var cb = onClosed;
        onClosed = null;
        bool rewarded = CountdownDone;
        Destroy(gameObject);
        try { cb?.Invoke(rewarded); }
        catch (Exception e) { Debug.LogException(e, this); }
    }
}
