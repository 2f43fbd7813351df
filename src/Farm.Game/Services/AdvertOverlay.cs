using System.Globalization;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Services;

/// <summary>What an advert shows on this build: a tip or a feature of the farm, with its picture.</summary>
public sealed record AdvertCard(string icon, string text)
{
    private static readonly StaticValue<int> nextIndex = new(0);

    /// <summary>The cards in the order they come round; each is an English catalogue text.</summary>
    public static readonly IReadOnlyList<AdvertCard> All =
    [
        new("icon_order", "Fill orders on the board: the balloon brings back coins and experience."),
        new("icon_shop", "Every new level opens more buildings in the shop."),
        new("icon_population", "Houses bring people, and people open new land."),
        new("icon_barn", "A bigger barn keeps more of your harvest."),
        new("icon_speedup", "Diamonds finish any timer at once."),
        new("icon_minigame", "Take a level-up reward to play the puzzle and win more."),
    ];

    /// <summary>The next card in turn, so two adverts in a row do not say the same thing.</summary>
    public static AdvertCard Next()
    {
        int i = nextIndex.Value;
        nextIndex.Value = (i + 1) % All.Count;
        return All[i];
    }
}

/// <summary>
/// The in-game advert player: a dimmed screen over everything with the card on the game's own popup
/// panel, a countdown and a close button. The countdown runs on real time, so it ends while the game is
/// paused. A rewarded advert is watched when it is closed after its countdown, and skipped when closed
/// before. One advert at a time: a second request while one is up is refused, never stacked on top.
/// </summary>
public sealed class AdvertOverlay : MonoBehaviour
{
    private static readonly StaticSlot<AdvertOverlay> openSlot = new();
    private static readonly Color Ink = Color.Hex("#4A2E14");

    public float seconds;
    public float remaining;
    /// <summary>A rewarded advert pays when watched to the end; an interstitial does not.</summary>
    public bool rewarded = true;
    public AdvertCard? card;
    public Button? closeButton;
    public Image? closeImage;
    public Text? countdownLabel;
    public Text? cardLabel;
    public Text? closeCaption;
    private Action<bool>? onClosed;
    private bool closed;

    public static AdvertOverlay? Open => openSlot.Value is { IsAlive: true, closed: false } o ? o : null;

    public bool CountdownDone => remaining <= 0f;

    /// <summary>Plays <paramref name="card"/>; null when another advert is still on screen.</summary>
    public static AdvertOverlay? Show(AdvertCard card, float seconds, bool rewarded, Action<bool> onClosed)
    {
        if (Open is not null) return null;
        var root = new GameObject("AdvertOverlay", null, isUi: true);
        DontDestroyOnLoad(root);
        root.AddComponent<CanvasScaler>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 32000;

        var dim = new GameObject("Dim", root.transform, isUi: true);
        ((RectTransform)dim.transform).Stretch();
        var dimImg = dim.AddComponent<Image>();
        dimImg.color = new Color(0.08f, 0.06f, 0.04f, 0.82f);
        dimImg.raycastTarget = true;

        var shadow = Box(root.transform, "Shadow", new Vector2(0, -14), new Vector2(1040, 720));
        Art(shadow, "shadow_soft", new Color(0, 0, 0, 0.45f));
        var panel = Box(root.transform, "Panel", Vector2.zero, new Vector2(980, 660));
        Art(panel, "panel").raycastTarget = true;
        var header = Box(panel, "Header", new Vector2(0, 330), new Vector2(640, 110));
        Art(header, "popup_header");
        var title = Label(header, "Title", new Vector2(0, 8), new Vector2(460, 74), 50, LanguegesAsset.GetName("Advert"), Color.white, title: true);
        title.outlineColor = Color.Hex("#3B2410");
        title.outlineWidth = 3;

        var well = Box(panel, "Card", new Vector2(0, 60), new Vector2(860, 300));
        Art(well, "panel_inner");
        var icon = Art(Box(well, "Icon", new Vector2(-300, 0), new Vector2(200, 200)), card.icon);
        icon.preserveAspect = true;
        if (icon.sprite is null) icon.color = Color.clear;
        var text = Label(well, "Text", new Vector2(110, 0), new Vector2(580, 260), 40, LanguegesAsset.GetName(card.text), Ink, title: false);
        text.alignment = TextAnchor.MiddleLeft;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;

        var count = Label(panel, "Countdown", new Vector2(0, -150), new Vector2(820, 64), 44, "", Ink, title: true);

        var close = Box(panel, "Close", new Vector2(0, -250), new Vector2(360, 116));
        var cimg = Art(close, "btn_grey");
        cimg.raycastTarget = true;
        var button = close.gameObject.AddComponent<Button>();
        button.targetGraphic = cimg;
        var caption = Label(close, "Text", new Vector2(0, 5), new Vector2(320, 80), 44, LanguegesAsset.GetName("Close"), Color.white, title: true);
        caption.outlineColor = Color.Hex("#3B2410");
        caption.outlineWidth = 3;

        var o = root.AddComponent<AdvertOverlay>();
        o.card = card;
        o.seconds = seconds;
        o.remaining = seconds;
        o.rewarded = rewarded;
        o.closeButton = button;
        o.closeImage = cimg;
        o.countdownLabel = count;
        o.cardLabel = text;
        o.closeCaption = caption;
        o.onClosed = onClosed;
        button.onClick.AddListener(o.Close);
        o.Refresh();
        openSlot.Value = o;
        return o;
    }

    private static RectTransform Box(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, parent, isUi: true).transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>The atlas picture of the popups (a plain cream shape where the atlas has none).</summary>
    private static Image Art(RectTransform rt, string sprite, Color? tint = null)
    {
        var img = rt.gameObject.AddComponent<Image>();
        var content = EngineContext.Current.Content;
        img.sprite = content.HasSprite(sprite) ? content.GetSprite(sprite) : null;
        if (img.sprite is { HasBorder: true }) img.type = ImageType.Sliced;
        img.color = tint ?? (img.sprite is null ? Color.Hex("#FFF6E0") : Color.white);
        img.raycastTarget = false;
        return img;
    }

    private static Text Label(RectTransform parent, string name, Vector2 pos, Vector2 size, int fontSize, string text, Color color, bool title)
    {
        var t = Box(parent, name, pos, size).gameObject.AddComponent<Text>();
        t.font = title ? Text.TitleFont : Text.BodyFont;
        t.fontSize = fontSize;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        t.color = color;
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
            ? LanguegesAsset.GetName(rewarded ? "Reward in" : "Advert ends in") + " " + ((int)MathF.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture) + "s"
            : LanguegesAsset.GetName(rewarded ? "Reward ready!" : "Thanks for watching!");
        if (!rewarded) return;
        // The button says what closing does: before the end it skips the reward, after it collects it.
        if (closeCaption is not null) closeCaption.text = LanguegesAsset.GetName(CountdownDone ? "OK" : "Skip");
        if (closeImage is not null && CountdownDone && EngineContext.Current.Content.HasSprite("btn_green"))
            closeImage.sprite = EngineContext.Current.Content.GetSprite("btn_green");
    }

    /// <summary>Closes the advert: watched to the end when the countdown is over, skipped otherwise.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        if (ReferenceEquals(openSlot.Value, this)) openSlot.Value = null;
        var cb = onClosed;
        onClosed = null;
        bool watched = CountdownDone;
        Destroy(gameObject);
        try { cb?.Invoke(watched); }
        catch (Exception e) { Debug.LogException(e, this); }
    }
}
