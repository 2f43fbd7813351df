/*
 * Shows short messages on a single strip, driven by a static status and a static countdown. The
 * instance Show sets the icon, sound and time, then slides the strip in if it is hidden or
 * leaving, or cross-fades the text if it is up or arriving. It then restarts AutoHide, which
 * counts the time down and slides the strip out. Hide and Close don't move anything themselves:
 * they act on the countdown that AutoHide reads.
 */
using System.Collections;
using Farm.Engine;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Routing;

namespace Farm.Game.UI.Hud;

/// <summary>
/// The kind selects the default icon and sound, whether the deActive object is on, and whether
/// Close may end the message.
/// </summary>
public enum ToastType { Loading = 0, Notification = 1, Error = 2, Unlock = 3 }

/// <summary>
/// The one transient message strip. It slides in from <see cref="contentStartPos"/>, stays for the display
/// time and slides back out. A different message while it is up cross-fades the text in place; a message
/// that arrives while it slides out brings the strip back, so no notice is lost.
/// </summary>
public class UIToast : MonoBehaviour
{
    private static readonly StaticSlot<UIToast> instanceSlot = new();
    /// <summary>
    /// Shared by Show, Hide and the running AutoHide, so writing it changes the remaining time of
    /// the message on display.
    /// </summary>
    private static readonly StaticValue<float> elapsed = new(0f);
    private static readonly StaticValue<ToastType> type = new(ToastType.Notification);
    private static readonly StaticValue<UIAnimStatus> status = new(UIAnimStatus.IsHide);

    public RectTransform? mainTransform;
    public RectTransform? contentTransform;
    public RectTransform? contentStartPos;
    public CanvasGroup? contents;
    public HorizontalLayoutGroup? horizontalLayoutGroup;
    public Button? closeButton;
    public Text? message;
    public GameObject? deActive;
    public Image? iconImage;
    public Sprite? iconLoading;
    public Sprite? iconNotification;
    public string soundNotification = "";
    public Sprite? iconError;
    public string soundError = "";
    public Sprite? iconUnlock;
    public string soundUnlock = "";
    public Sprite? iconTip;

    private Coroutine? autoHide;

    public static UIToast? instance => instanceSlot.Value;
    public static float elapsedTime { get => elapsed.Value; set => elapsed.Value = value; }
    public static ToastType toastType { get => type.Value; set => type.Value = value; }
    public static UIAnimStatus Status { get => status.Value; set => status.Value = value; }
    public static Sprite? IconNotification => instance?.iconNotification;
    public static Sprite? IconError => instance?.iconError;
    public static Sprite? IconUnlock => instance?.iconUnlock;
    public static Sprite? IconTip => instance?.iconTip;

    /// <summary>The text on the strip now (empty when hidden).</summary>
    public static string CurrentText => Status == UIAnimStatus.IsHide ? "" : instance?.message?.text ?? "";

    protected override void Awake() => instanceSlot.Value = this;

    protected override void Start()
    {
        // Goes straight to Hide, not Close, so this button also ends a loading notice.
        closeButton?.onClick.AddListener(() => Hide(true));
        deActive?.SetActive(false);
        // A message requested before this first Start has already changed the status, and its
        // strip must stay visible.
        if (Status == UIAnimStatus.IsHide) contentTransform?.gameObject.SetActive(false);
        if (mainTransform is not null) mainTransform.anchoredPosition = Vector2.zero;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
        // The status is static and outlives the strip. Left at IsShow, it would make the next
        // strip cross-fade its first message instead of sliding in.
        Status = UIAnimStatus.IsHide;
    }

    private static bool Missing()
    {
        if (instance is not null) return false;
        Debug.LogWarning("[UIToast]  instance NULL");
        return true;
    }

    /// <summary>
    /// These shortcuts pass the text on untranslated and do nothing but log a warning when no strip
    /// exists.
    /// </summary>
    public static void ShowNotice(string mes) { if (!Missing()) instance!.Show(mes, ToastType.Notification, 3, null, ""); }
    public static void ShowError(string mes) { if (!Missing()) instance!.Show(mes, ToastType.Error, 5, null, ""); }
    public static void ShowUnlock(string mes, Sprite? sprite) { if (!Missing()) instance!.Show(mes, ToastType.Unlock, 5, sprite, ""); }
    public static void ShowLoading(string mes, float timeAutoHide, Sprite? icon) { if (!Missing()) instance!.Show(mes, ToastType.Loading, timeAutoHide, icon, ""); }

    /// <summary>Shows a catalogue text, translated.</summary>
    public static void Show(string mes, Sprite? icon, ToastType kind, float timeAutoHide)
    {
        if (!Missing()) instance!.Show(GameServices.GetName(mes), kind, timeAutoHide, icon, "");
    }

    public void Show(string mes) => Show(mes, ToastType.Notification, 3, null, "");

    public void Show(string mes, ToastType kind, float timeAutoHide, Sprite? icon, string soundEffect)
    {
        toastType = kind;
        // Set before the check for a repeated message, so a repeat renews the time: a 3-second
        // notice with 1 second left gets 3 again, without a new animation.
        elapsedTime = timeAutoHide;
        // A caller's icon wins, and the sound of the kind is then skipped too, leaving just the
        // soundEffect argument.
        if (icon is not null || iconImage is null)
        {
            if (iconImage is not null) iconImage.sprite = icon;
        }
        else
        {
            var byKind = kind switch
            {
                ToastType.Loading => iconLoading,
                ToastType.Notification => iconNotification,
                ToastType.Error => iconError,
                ToastType.Unlock => iconUnlock,
                _ => null,
            };
            if (byKind is not null) iconImage.sprite = byKind;
            var kindSound = kind switch
            {
                ToastType.Notification => soundNotification,
                ToastType.Error => soundError,
                ToastType.Unlock => soundUnlock,
                _ => "",
            };
            // The kind's own sound replaces the one passed in; a loading notice has none and keeps
            // the argument.
            if (!string.IsNullOrEmpty(kindSound)) soundEffect = kindSound;
        }
        if (!string.IsNullOrEmpty(soundEffect)) GameServices.PlaySound(soundEffect);
        if (iconImage is not null) iconImage.gameObject.SetActive(iconImage.sprite is not null);

        var trimmed = (mes ?? "").Trim();
        // The label holds trimmed text, so the comparison needs the trimmed message as well. It
        // applies only to a strip at rest; during a slide a repeat takes the full path.
        if (Status == UIAnimStatus.IsShow && message is not null && message.text == trimmed)
        {
            Debug.LogWarning("Sample mes... return");
            return;
        }
        // Two countdowns would both subtract from elapsedTime, so 3 seconds would last about 1.5.
        // The slide-out tween is no coroutine and survives this call; SlideIn ends it.
        StopAllCoroutines();
        autoHide = null;
        bool hasText = trimmed.Length > 0;

        if (Status is UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow)
            CrossFade(trimmed, hasText);
        else
            SlideIn(trimmed, hasText);

        // The countdown starts along with the animation, so the display time includes the
        // slide-in.
        autoHide = StartCoroutine(AutoHide());
        deActive?.SetActive(kind == ToastType.Loading);
    }

    private void CrossFade(string trimmed, bool hasText)
    {
        // Switched off while the text changes; ShowLabel turns it on again if there is text.
        if (horizontalLayoutGroup is not null) horizontalLayoutGroup.enabled = false;
        if (contents is null) { SetText(trimmed, hasText); return; }
        // The running fade jumps to its end; the fade-in that its end chains on is dropped too, or it
        // would fight the fade-out of this message.
        contents.DOKill(true);
        contents.DOKill(false);
        // The text is swapped while invisible, 0.15 seconds out and 0.15 in. Until the swap the
        // label, and so CurrentText, still has the previous message. An empty message stays at
        // opacity 0.
        Fade(contents, 0).OnComplete(() =>
        {
            if (message is not null) { message.text = trimmed; message.enabled = false; }
            Fade(contents, hasText ? 1 : 0)
                .OnStart(() => ShowLabel(hasText))
                .OnComplete(() => ShowLabel(hasText));
        });
    }

    /// <summary>
    /// The group is set as the tween's target so that DOKill and Tween.IsTweening can find it.
    /// </summary>
    private static Tweener Fade(CanvasGroup group, float to) =>
        Tween.To(() => group.alpha, v => group.alpha = v, to, 0.15f).SetTarget(group).SetUpdate(true);

    private void SlideIn(string trimmed, bool hasText)
    {
        var strip = contentTransform;
        if (strip is null) { SetText(trimmed, hasText); Status = UIAnimStatus.IsShow; return; }
        // Coming back while sliding out starts from where the strip is, not from off screen.
        bool wasLeaving = Status == UIAnimStatus.IsAnimationHide;
        // Set before the tween starts, so a message that arrives during the slide cross-fades
        // instead of restarting it.
        Status = UIAnimStatus.IsAnimationShow;
        strip.gameObject.SetActive(true);
        // Completing the slide-out would run its callback, which sets IsHide and deactivates the
        // strip just being brought back, so that tween is dropped without completing.
        if (wasLeaving) strip.DOKill(false);
        else strip.DOKill(true);
        if (message is not null) { message.text = trimmed; message.enabled = false; }
        if (horizontalLayoutGroup is not null) horizontalLayoutGroup.enabled = false;
        if (!wasLeaving && contentStartPos is not null) strip.anchoredPosition = contentStartPos.anchoredPosition;
        // Runs at both ends of the slide. A cross-fade takes 0.3 seconds and the slide at most
        // 0.175 with its delay, so a fade begun during the slide is still found when the slide
        // ends.
        void Settle()
        {
            // A newer message arrived during the slide and is fading in: its fade owns the content.
            if (contents is not null && Tween.IsTweening(contents)) return;
            if (contents is not null) contents.alpha = hasText ? 1 : 0;
            ShowLabel(hasText);
        }
        Tween.To(() => strip.anchoredPosition, v => strip.anchoredPosition = v, Vector2.zero, 0.125f)
            .SetTarget(strip).SetDelay(wasLeaving ? 0 : 0.05f).SetUpdate(true).SetEase(Ease.OutCubic)
            .OnStart(Settle)
            .OnComplete(() => { Settle(); Status = UIAnimStatus.IsShow; });
    }

    /// <summary>
    /// The direct way without tweens, for a strip that lacks its content group or its moving
    /// transform.
    /// </summary>
    private void SetText(string trimmed, bool hasText)
    {
        if (message is not null) message.text = trimmed;
        if (contents is not null) contents.alpha = hasText ? 1 : 0;
        ShowLabel(hasText);
    }

    private void ShowLabel(bool hasText)
    {
        if (message is not null) message.enabled = true;
        if (horizontalLayoutGroup is not null) horizontalLayoutGroup.enabled = hasText;
    }

    private IEnumerator AutoHide()
    {
        // Re-reads the shared time each frame, so Hide or a repeated message affects the running
        // loop. Unscaled time keeps it counting while the game is paused, and a time of zero or
        // less skips the wait.
        while (elapsedTime > 0)
        {
            elapsedTime -= Time.unscaledDeltaTime;
            yield return null;
        }
        deActive?.SetActive(false);
        var strip = contentTransform;
        if (strip is null) { Status = UIAnimStatus.IsHide; yield break; }
        // From here a new message takes the SlideIn path and turns the strip round.
        Status = UIAnimStatus.IsAnimationHide;
        // With no start position set the target is zero, so a resting strip disappears in place
        // when the tween completes.
        var to = contentStartPos?.anchoredPosition ?? Vector2.zero;
        Tween.To(() => strip.anchoredPosition, v => strip.anchoredPosition = v, to, 0.125f)
            .SetTarget(strip).SetUpdate(true).SetEase(Ease.InCubic)
            .OnComplete(() =>
            {
                Status = UIAnimStatus.IsHide;
                strip.gameObject.SetActive(false);
            });
    }

    /// <summary>Ends the display now; the running auto-hide slides the strip out on its next step.</summary>
    public static void Hide(bool active)
    {
        // Has no lasting effect on a hidden strip, since the next Show sets the time anew.
        elapsedTime = 0;
    }

    /// <summary>Ends the display, except of a loading notice, which only the close button ends.</summary>
    public static void Close()
    {
        if (toastType != ToastType.Loading) Hide(true);
    }
}
