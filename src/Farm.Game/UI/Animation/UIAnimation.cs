using System.Collections;
using Farm.Engine;

namespace Farm.Game.UI.Animation;

public enum UIAnimStatus
{
    IsHide = 0,
    IsAnimationShow = 1,
    IsAnimationHide = 2,
    IsShow = 3,
}

/// <summary>
/// Shows and hides one screen, menu, popup or toast with a slide from a screen edge or a fade, and plays
/// the same kind of animation on its direct children. Popups never animate themselves: they call
/// <see cref="Show(Action?, Action?, bool)"/> / <see cref="Hide(Action?)"/> and fill their content in the
/// callbacks.
/// </summary>
/// <remarks>
/// This class does not know the screen and popup manager: tweens, task running and the registries come in
/// through the static hooks, which the manager fills when it is created. Until it is, working defaults are
/// in place (unscaled tweens, tasks on a small runner object), so an element animates in any scene.
/// Show and hide are serialised by the status: a request made while the element animates waits for it.
/// </remarks>
public class UIAnimation : MonoBehaviour
{
    public enum Type { None = 0, SlideIn = 1, SlideOut = 2, FadeIn = 3, FadeOut = 4 }

    public enum MovePosition
    {
        ParentPosition = 0,
        LocalPosition = 1,
        TopScreenEdge = 2,
        RightScreenEdge = 3,
        BottomScreenEdge = 4,
        LeftScreenEdge = 5,
    }

    public enum NavigationType { None = 0, Screen = 1, Menu = 2, Popup = 3, Toast = 4 }

    // ---- settings of each element ----
    public NavigationType navigation = NavigationType.None;
    public bool dontPlayWithParent;
    public bool hideAtStart = true;
    public bool hideAtEnd = true;
    public bool animationAtStart;

    public Type animationIn = Type.FadeIn;
    public MovePosition startPos = MovePosition.ParentPosition;
    public float timeAnimationIn = 0.25f;
    public float timeDelayIn;

    public Type animationOut = Type.FadeOut;
    public MovePosition endPos = MovePosition.ParentPosition;
    public float timeAnimationOut = 0.175f;
    public float timeDelayOut;

    public UIEvent m_StartEvent = new();
    public UIEvent m_ShowCompletedEvent = new();
    public UIEvent m_HideCompletedEvent = new();

    public UIEvent OnStart => m_StartEvent;
    public UIEvent OnShowCompleted => m_ShowCompletedEvent;
    public UIEvent OnHideCompleted => m_HideCompletedEvent;
    public NavigationType Navigation => navigation;

    // ---- run-time state ----
    private UIAnimStatus status = UIAnimStatus.IsHide;
    private Action? onHideCompleted;
    private RectTransform? rectTransform;
    private CanvasGroup? canvasGroup;

    public event Action<UIAnimStatus>? OnStatusChanged;

    public UIAnimStatus Status
    {
        get => status;
        set
        {
            if (status == value) return;
            status = value;
            // One line when a screen or popup has come or gone: what a tester reads back from the log.
            if (navigation is NavigationType.Popup or NavigationType.Screen && value is UIAnimStatus.IsShow or UIAnimStatus.IsHide)
                Debug.Log("[" + navigation + "] " + name + (value == UIAnimStatus.IsShow ? " shown" : " hidden"));
            OnStatusChanged?.Invoke(value);
        }
    }

    public bool IsAnimation => status is UIAnimStatus.IsAnimationShow or UIAnimStatus.IsAnimationHide;

    public RectTransform GetRectTransform => rectTransform ??= (RectTransform)transform;

    // ---- hooks the screen and popup manager installs ----
    public delegate void SlideAnimHook(RectTransform rect, Vector2 to, float time, float delay, Action? onStart, Action? onDone, Ease ease);
    public delegate void FadeCanvasAnimHook(CanvasGroup group, float time, float delay, float end, Action? onStart, Action? onDone, Ease ease);

    private static readonly StaticSlot<SlideAnimHook> slideHook = new();
    private static readonly StaticSlot<FadeCanvasAnimHook> fadeHook = new();
    private static readonly StaticSlot<Func<IEnumerator, Coroutine?>> taskHook = new();
    private static readonly StaticSlot<Func<NavigationType, bool>> screenExistHook = new();
    private static readonly StaticSlot<Func<NavigationType, bool>> popupExistHook = new();
    private static readonly StaticSlot<Action<UIAnimation>> addScreenHook = new();
    private static readonly StaticSlot<Action<UIAnimation>> addPopupHook = new();
    private static readonly StaticSlot<Func<RectTransform?>> uiParentHook = new();
    private static readonly StaticValue<Vector2> home = new(Vector2.zero);

    public static SlideAnimHook SlideAnim { get => slideHook.Value ?? DefaultSlide; set => slideHook.Value = value; }
    public static FadeCanvasAnimHook FadeCanvasAnim { get => fadeHook.Value ?? DefaultFade; set => fadeHook.Value = value; }
    /// <summary>Starts the show and hide tasks. They must not run on the element itself: it is inactive while hidden.</summary>
    public static Func<IEnumerator, Coroutine?> StartTask { get => taskHook.Value ?? UITaskRunner.Run; set => taskHook.Value = value; }
    public static Func<NavigationType, bool>? CheckScreenExist { get => screenExistHook.Value; set => screenExistHook.Value = value; }
    public static Func<NavigationType, bool>? CheckPopupExist { get => popupExistHook.Value; set => popupExistHook.Value = value; }
    public static Action<UIAnimation>? AddNewScreen { get => addScreenHook.Value; set => addScreenHook.Value = value; }
    public static Action<UIAnimation>? AddNewPopup { get => addPopupHook.Value; set => addPopupHook.Value = value; }
    public static Func<RectTransform?>? GetUIParent { get => uiParentHook.Value; set => uiParentHook.Value = value; }
    public static Vector2 startAnchoredPosition2D { get => home.Value; set => home.Value = value; }

    /// <summary>Anchored-position tween on unscaled time, so the interface moves while the game is paused.</summary>
    public static void DefaultSlide(RectTransform rect, Vector2 to, float time, float delay, Action? onStart, Action? onDone, Ease ease)
    {
        var t = Tween.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, to, time)
            .SetTarget(rect).SetDelay(delay).SetEase(ease).SetUpdate(true);
        if (onStart is not null) t.OnStart(onStart);
        if (onDone is not null) t.OnComplete(onDone);
    }

    /// <summary>Group-opacity tween on unscaled time.</summary>
    public static void DefaultFade(CanvasGroup group, float time, float delay, float end, Action? onStart, Action? onDone, Ease ease)
    {
        var t = Tween.To(() => group.alpha, v => group.alpha = v, end, time)
            .SetTarget(group).SetDelay(delay).SetEase(ease).SetUpdate(true);
        if (onStart is not null) t.OnStart(onStart);
        if (onDone is not null) t.OnComplete(onDone);
    }

    // ---- lifecycle ----
    protected override void Awake()
    {
        rectTransform = transform as RectTransform;
    }

    protected override void Start()
    {
        try
        {
            // A show asked for before this first Start (the element was built and shown in one frame)
            // must not be undone by the "hidden at start" rule.
            if (status == UIAnimStatus.IsHide) gameObject.SetActive(!hideAtStart);
            if (animationAtStart) Show();
        }
        catch (Exception e)
        {
            Debug.LogError("[UIAnimation] " + name + " !!!!!!!!!! " + e.Message);
        }
    }

    // ---- show and hide ----
    public void Show() => Show(null, null, false);

    public void Show(bool playback) => Show(null, null, playback);

    public virtual void Show(Action? onStart, Action? onCompleted, bool playback) => Show(onStart, onCompleted, null, playback);

    public virtual void Show(Action? onStart, Action? onCompleted, Action? onHide, bool playback)
    {
        onHideCompleted = onHide;
        StartTask(DoShow(onStart, onCompleted, playback));
    }

    public void Hide() => Hide(null);

    public virtual void Hide(Action? onCompleted) => StartTask(DoHide(onCompleted));

    private IEnumerator DoShow(Action? onStart, Action? onCompleted, bool playback)
    {
        // While an element of the same kind is animating in, further requests are dropped, not queued.
        if (CheckScreenExist?.Invoke(navigation) == true || CheckPopupExist?.Invoke(navigation) == true) yield break;
        while (IsAnimation) yield return null;
        if (status == UIAnimStatus.IsShow) yield break;
        Status = UIAnimStatus.IsAnimationShow;
        Play(animationIn, playback, onStart, onCompleted, null);
    }

    private IEnumerator DoHide(Action? onCompleted)
    {
        while (IsAnimation) yield return null;
        if (status == UIAnimStatus.IsHide) yield break;
        Status = UIAnimStatus.IsAnimationHide;
        Play(animationOut, false, null, null, onCompleted);
    }

    /// <summary>Runs one animation at once, without the status checks of show and hide.</summary>
    public virtual void Play(Type type, bool playBack, Action? onStart, Action? onShowCompleted, Action? onHideCompletedCallback)
    {
        try
        {
            if (navigation == NavigationType.Popup) AddNewPopup?.Invoke(this);
            else if (navigation == NavigationType.Screen) AddNewScreen?.Invoke(this);

            var rect = GetRectTransform;
            switch (type)
            {
                case Type.SlideIn:
                    SlideIn(rect, GetPosition(playBack ? endPos : startPos), timeAnimationIn, timeDelayIn, onStart, onShowCompleted, Ease.OutCubic);
                    break;
                case Type.SlideOut:
                    SlideOut(rect, GetPosition(playBack ? startPos : endPos), timeAnimationOut, timeDelayOut, onHideCompletedCallback, Ease.InCubic);
                    break;
                case Type.FadeIn:
                    FaceIn(rect, timeAnimationIn, timeDelayIn, 1f, onStart, onShowCompleted, Ease.OutCubic);
                    break;
                case Type.FadeOut:
                    FaceOut(rect, timeAnimationOut, timeDelayOut, 0f, onHideCompletedCallback, Ease.InCubic);
                    break;
                default:
                    Debug.LogWarning("[UIAnimation] " + name + " " + type + " not implemented!");
                    break;
            }
        }
        catch (Exception e)
        {
            Status = UIAnimStatus.IsHide;
            bool missing = gameObject is null;
            Debug.LogError("[UIAnimaion] SlideIn: " + missing + " " + name + " " + e.StackTrace + " " + e.Message);
        }
    }

    public virtual void SlideIn(RectTransform rect, Vector2 from, float duration, float delay, Action? onStart, Action? onDone, Ease ease)
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is not null) canvasGroup.alpha = 1f;
        gameObject.SetActive(true);
        rect.DOComplete(false);
        rect.anchoredPosition = from;
        SlideAnim(rect, startAnchoredPosition2D, duration, delay, StartCallback(onStart), ShowDoneCallback(onDone), ease);
    }

    public virtual void SlideOut(RectTransform rect, Vector2 to, float duration, float delay, Action? onDone, Ease ease)
    {
        rect.DOKill(true);
        SlideAnim(rect, to, duration, delay, null, HideDoneCallback(onDone), ease);
        HideElements(null);
    }

    public virtual void FaceIn(RectTransform rect, float duration, float delay, float endAlpha, Action? onStart, Action? onDone, Ease ease)
    {
        var group = FindOrAddGroup();
        group.alpha = 0f;
        gameObject.SetActive(true);
        group.DOKill(true);
        rect.DOKill(true);
        var start = StartCallback(onStart);
        var done = ShowDoneCallback(onDone);
        // A fade always re-centres the element first, by a zero-length slide.
        SlideAnim(rect, startAnchoredPosition2D, 0f, 0f, null, () => FadeCanvasAnim(group, duration, delay, endAlpha, start, done, ease), Ease.Linear);
    }

    public virtual void FaceOut(RectTransform rect, float duration, float delay, float endAlpha, Action? onDone, Ease ease)
    {
        var group = FindOrAddGroup();
        group.DOKill(true);
        FadeCanvasAnim(group, duration, delay, endAlpha, null, HideDoneCallback(onDone), ease);
        HideElements(null);
    }

    private CanvasGroup FindOrAddGroup()
    {
        canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        return canvasGroup;
    }

    private Action StartCallback(Action? onStart) => () =>
    {
        onStart?.Invoke();
        m_StartEvent.Invoke();
    };

    private Action ShowDoneCallback(Action? onDone) => () => ShowElements(() =>
    {
        Status = UIAnimStatus.IsShow;
        onDone?.Invoke();
        m_ShowCompletedEvent.Invoke();
    });

    private Action HideDoneCallback(Action? onDone) => () =>
    {
        Status = UIAnimStatus.IsHide;
        onDone?.Invoke();
        m_HideCompletedEvent.Invoke();
        if (onHideCompleted is { } pending)
        {
            onHideCompleted = null;
            pending();
        }
        if (gameObject.IsAlive) gameObject.SetActive(!hideAtEnd);
    };

    // ---- child pass ----
    private List<UIAnimation> ChildAnimations()
    {
        var list = new List<UIAnimation>();
        foreach (var child in transform.Children)
            if (child.GetComponent<UIAnimation>() is { dontPlayWithParent: false } a) list.Add(a);
        return list;
    }

    /// <summary>Shows the direct children; <paramref name="onCompleted"/> runs when the last child in order has finished.</summary>
    public void ShowElements(Action? onCompleted)
    {
        var children = ChildAnimations();
        if (children.Count == 0) { onCompleted?.Invoke(); return; }
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.Play(c.animationIn, false, null, i == children.Count - 1 ? onCompleted : null, null);
        }
    }

    public void HideElements(Action? onCompleted)
    {
        var children = ChildAnimations();
        if (children.Count == 0) { onCompleted?.Invoke(); return; }
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.Play(c.animationOut, false, null, null, i == children.Count - 1 ? onCompleted : null);
        }
    }

    // ---- positions ----
    /// <summary>The anchored position a <see cref="MovePosition"/> stands for; screen edges lie just outside the canvas.</summary>
    public Vector2 GetPosition(MovePosition movePosition)
    {
        try
        {
            var rect = GetRectTransform;
            var parentRect = transform.parent as RectTransform ?? GetUIParent?.Invoke();
            var canvas = GetComponent<Canvas>()?.rootCanvas ?? transform.root.gameObject.GetComponentInChildren<Canvas>(true);
            // An element outside any canvas (built before its canvas is attached) still leaves by the window's edge.
            var canvasSize = canvas?.rectTransform.rect.size ?? new Vector2(Screen.width, Screen.height);
            float horizontal = canvasSize.x * 0.5f + rect.rect.width * rect.pivot.x;
            float vertical = canvasSize.y * 0.5f + rect.rect.height * rect.pivot.y;
            var h = startAnchoredPosition2D;
            switch (movePosition)
            {
                case MovePosition.ParentPosition: return parentRect is null ? h : parentRect.anchoredPosition;
                case MovePosition.LocalPosition: return parentRect is null ? h : Vector2.zero;
                case MovePosition.TopScreenEdge: return new Vector2(h.x, vertical);
                case MovePosition.RightScreenEdge: return new Vector2(horizontal, h.y);
                case MovePosition.BottomScreenEdge: return new Vector2(h.x, -vertical);
                case MovePosition.LeftScreenEdge: return new Vector2(-horizontal, h.y);
                default:
                    Debug.LogWarning("[UIAnimaion] This should not happen! DoMoveIn in UIAnimator went to the default setting!");
                    return h;
            }
        }
        catch (Exception e)
        {
            Debug.LogError("[UIAnimaion] GetPosition: " + name + " " + e.Message + " " + e.StackTrace);
            return Vector2.zero;
        }
    }
}

/// <summary>Runs show and hide tasks when no screen and popup manager has installed its own starter.</summary>
internal sealed class UITaskRunner : MonoBehaviour
{
    private static readonly StaticSlot<UITaskRunner> runner = new();

    public static Coroutine? Run(IEnumerator task)
    {
        var r = runner.Value;
        if (r is null || !r.IsAlive)
        {
            if (EngineContext.CurrentOrNull is not { IsQuitting: false }) return null;
            var go = new GameObject("UIAnimationTasks");
            DontDestroyOnLoad(go);
            r = go.AddComponent<UITaskRunner>();
            runner.Value = r;
        }
        return r.StartCoroutine(task);
    }
}
