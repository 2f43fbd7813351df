using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.Progression;

/// <summary>
/// The guide of a new farm. Five lessons (harvest and replant, a factory order, an order for the balloon, a
/// pen from the shop, feeding its animals), each a row of small steps kept in the save. The objects the
/// player touches move the steps on; the guide answers each move by pointing at what comes next: one hand
/// that taps or drags, a line of text beside it, and a lock over the rest of the screen that lets only that
/// one thing through.
/// </summary>
public class UITutorial : MonoBehaviour
{
    // The guide's own pointers, one per step that points inside a popup or at the HUD.
    public GameObject? arrowHarvest, arrowCrops, arrowFactory, arrowFactorySpeedUp, arrowFactoryHarvest, arrowFactoryClose,
        arrowClickOrder, arrowClickSendOrder, arrowClickTabFarm, arrowClickBuyCage, handDragFood, arrowCloseCage, arrowShop;
    /// <summary>
    /// The level-up's take button, the only way on from the popup: always on, it points whenever the popup is
    /// up, the factory lesson's level or one the experience brought in the middle of another lesson.
    /// </summary>
    public GameObject? arrowLevelUp;
    /// <summary>Takes every press while the guide waits before its next step.</summary>
    public GameObject? lockScreen;
    /// <summary>Takes every press but those on what the hand points at.</summary>
    public TutorialLock? LockCenter;
    /// <summary>Something the player may always answer is up (the question whether to quit): the guide stands aside.</summary>
    public Func<bool>? standAside;
    public CanvasGroup? group;
    public RectTransform? hand;
    public RectTransform? bubble;
    public Text? txtBubble;

    public bool isTutorial;
    public int step, stepCurrent;

    public const float IdleDelay = 3f, LoadDelay = 0.5f;
    /// <summary>Seconds of one drag the hand shows, from pressing to letting go.</summary>
    public const float DragCycle = 1.8f;

    private Coroutine? pending;
    private bool levelGiven;
    private string shownText = "";
    private float gestureTime;
    private TutorialHand? shownHand;
    private readonly Vector3[] corners = new Vector3[4];

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners().On(EventID.OnLoadTutorial, OnLoadTutorialHandle);

    private IEnumerable<GameObject?> Arrows()
    {
        yield return arrowHarvest; yield return arrowCrops; yield return arrowFactory; yield return arrowFactorySpeedUp;
        yield return arrowFactoryHarvest; yield return arrowFactoryClose; yield return arrowClickOrder; yield return arrowClickSendOrder;
        yield return arrowClickTabFarm; yield return arrowClickBuyCage; yield return handDragFood; yield return arrowCloseCage;
        yield return arrowShop;
    }

    protected override void Awake()
    {
        TutorialGate.GuideInstalled = true;
        if (PlayerPrefSave.IsTutorial) Resume();
        HideAllArrow();
        ShowHand(null);
    }

    protected override void OnEnable()
    {
        Listeners.Register();
        GameStateManager.OnStateChanged += OnStateChangedHandle;
    }

    protected override void OnDisable()
    {
        Listeners.Remove();
        GameStateManager.OnStateChanged -= OnStateChangedHandle;
    }

    protected override void OnDestroy() => TutorialGate.GuideInstalled = false;

    /// <summary>
    /// A restart in the middle of a lesson replays its interrupted part: what was done in the frames before
    /// the quit may not have been, and the pointers of a half-done step would point at nothing.
    /// </summary>
    public static void Resume()
    {
        int s = PlayerPrefSave.stepTutorial, sub = PlayerPrefSave.stepTutorialCurrent;
        switch (s)
        {
            case 0:
                if (sub <= 1) PlayerPrefSave.stepTutorialCurrent = 0;
                else if (sub <= 5) PlayerPrefSave.stepTutorialCurrent = 3;
                else { PlayerPrefSave.stepTutorial = 1; PlayerPrefSave.stepTutorialCurrent = 0; }
                break;
            case 1:
                if (sub >= 4) { PlayerPrefSave.stepTutorial = 2; PlayerPrefSave.stepTutorialCurrent = 0; }
                break;
            case 2:
                if (sub < 3) PlayerPrefSave.stepTutorialCurrent = 0;
                break;
            case 3:
                if (sub < 4) PlayerPrefSave.stepTutorialCurrent = 0;
                break;
            case 4:
                if (PlayerPrefSave.Level > 0) Finish();
                break;
        }
    }

    private void OnStateChangedHandle(GameState current, GameState last, object? data)
    {
        if (current == GameState.LoadGame)
        {
            CancelPending();
            HideAllArrow();
            lockScreen?.SetActive(false);
        }
        else if (current == GameState.Idle)
        {
            HideAllArrow();
            Schedule(IdleDelay);
        }
    }

    private void OnLoadTutorialHandle(object? _)
    {
        HideAllArrow();
        Schedule(LoadDelay);
    }

    /// <summary>
    /// Runs the next step after <paramref name="delay"/> seconds. A request replaces the one still waiting:
    /// one gesture can post several (the end of a drag does), and each must not run the step again.
    /// </summary>
    private void Schedule(float delay)
    {
        CancelPending();
        if (!PlayerPrefSave.IsTutorial) return;
        lockScreen?.SetActive(true);
        pending = StartCoroutine(LoadLater(delay));
    }

    private void CancelPending()
    {
        if (pending is not null) StopCoroutine(pending);
        pending = null;
    }

    private IEnumerator LoadLater(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        pending = null;
        LoadTutorial();
    }

    public bool IsWaiting => pending is not null;

    public void HideAllArrow()
    {
        lockScreen?.SetActive(false);
        foreach (var a in Arrows()) a?.SetActive(false);
    }

    public void LoadTutorial()
    {
        isTutorial = PlayerPrefSave.IsTutorial;
        step = PlayerPrefSave.stepTutorial;
        stepCurrent = PlayerPrefSave.stepTutorialCurrent;
        lockScreen?.SetActive(false);
        if (!isTutorial) return;
        switch (step)
        {
            case 0:
                View();
                if (stepCurrent is 0 or 3) FallBackWhenNoField();
                else if (stepCurrent == 1) arrowHarvest?.SetActive(true);
                else if (stepCurrent == 4) arrowCrops?.SetActive(true);
                else if (stepCurrent == 6) NextStep(1);
                break;
            case 1:
                // The mill's own pointer stands in for the popup's while the popup is shut (after a restart).
                if (stepCurrent <= 5) View();
                switch (stepCurrent)
                {
                    case 1: arrowFactory?.SetActive(true); break;
                    case 3: arrowFactorySpeedUp?.SetActive(true); break;
                    case 4: arrowFactoryHarvest?.SetActive(true); break;
                    case 5: arrowFactoryClose?.SetActive(true); break;
                    case 6: GiveLevel(); break;
                }
                break;
            case 2:
                if (PlayerPrefSave.Level <= 1)
                {
                    PlayerPrefSave.Level = 2;
                    PlayerPrefSave.ExpLevel = 0;
                }
                switch (stepCurrent)
                {
                    case 0: View(); break;
                    case 1: arrowClickOrder?.SetActive(true); break;
                    case 2: arrowClickSendOrder?.SetActive(true); break;
                    case 3: NextStep(3); break;
                }
                break;
            case 3:
                switch (stepCurrent)
                {
                    case 0: View(); arrowShop?.SetActive(true); break;
                    case 1: arrowClickTabFarm?.SetActive(true); break;
                    case 2: arrowClickBuyCage?.SetActive(true); break;
                    case 4 or 5: View(); break;
                    case 6: NextStep(4); break;
                }
                break;
            case 4:
                switch (stepCurrent)
                {
                    case 0: View(); break;
                    case 1: handDragFood?.SetActive(true); break;
                    case 2: arrowCloseCage?.SetActive(true); break;
                    case 3: Finish(); break;
                }
                break;
        }
    }

    private void View() => this.PostEvent(EventID.OnViewCamTutorial);

    private bool fellBack;

    /// <summary>
    /// The harvest lesson asks for a ripe field, the seeds for an empty one. After a restart in the middle of
    /// a sweep the field asked for may not be there: the lesson turns to the other kind, and with neither (all
    /// six growing) the fields have nothing left to teach and the mill comes next.
    /// </summary>
    private void FallBackWhenNoField()
    {
        if (TutorialHand.Shown is not null) { fellBack = false; return; }
        if (fellBack)
        {
            fellBack = false;
            NextStep(1);
            return;
        }
        fellBack = true;
        PlayerPrefSave.stepTutorialCurrent = stepCurrent == 0 ? 3 : 0;
        this.PostEvent(EventID.OnLoadTutorial);
    }

    private void NextStep(int next)
    {
        PlayerPrefSave.stepTutorial = next;
        PlayerPrefSave.stepTutorialCurrent = 0;
        this.PostEvent(EventID.OnLoadTutorial);
    }

    /// <summary>The factory lesson ends in a level-up; once a run, however often the step is loaded.</summary>
    private void GiveLevel()
    {
        if (!levelGiven)
        {
            levelGiven = true;
            PlayerPrefSave.Level += 1;
            this.PostEvent(EventID.OnLevelUp);
        }
    }

    private static void Finish()
    {
        PlayerPrefSave.IsTutorial = false;
        EventDispatcher.Instance?.PostEvent(EventID.OnCompliteTutorial);
    }

    // ---- the hand, its text and the lock ----

    protected override void LateUpdate()
    {
        bool aside = standAside?.Invoke() ?? false;
        if (group is not null && group.blocksRaycasts == aside)
        {
            group.blocksRaycasts = !aside;
            group.alpha = aside ? 0 : 1;
        }
        bool guiding = TutorialGate.IsRunning && GameStateManager.CurrentState == GameState.Idle;
        if (LockCenter is not null && LockCenter.gameObject.ActiveSelf != guiding) LockCenter.gameObject.SetActive(guiding);
        var h = guiding && lockScreen is not { ActiveSelf: true } ? TutorialHand.Shown : null;
        var target = h?.Target;
        if (h is null || target is null || !ScreenRect(target, out var from))
        {
            PointsAt = DragsTo = null;
            shownHand = null;
            ShowHand(null);
            LockCenter?.SetOpening(null);
            return;
        }
        if (!ReferenceEquals(h, shownHand)) { shownHand = h; gestureTime = 0; settled = 0; logged = false; }
        float dt = Time.unscaledDeltaTime;
        settled = PointsAt is { } before && (before - from.center).sqrMagnitude < 0.25f ? settled + dt : 0;
        PointsAt = from.center;
        DragsTo = null;
        gestureTime += dt;
        LockCenter?.SetOpening(from);
        var at = from.center;
        float scale = 1, alpha = 1;
        FillPath(h, from.center);
        if (pathCount >= 2)
        {
            DragsTo = path[pathCount - 1];
            float t = gestureTime % DragCycle / DragCycle;
            // Press, carry, let go, and a short rest before the next one.
            float move = Math.Clamp((t - 0.15f) / 0.6f, 0, 1);
            move = move * move * (3 - 2 * move);
            at = AlongPath(move);
            scale = t < 0.15f ? 1 - t : t > 0.75f ? 1 : 0.85f;
            alpha = t > 0.85f ? Math.Max(0, 1 - (t - 0.85f) / 0.15f) : 1;
        }
        else
        {
            // A tap: the finger comes down on the target and lifts, over and over.
            float t = gestureTime * 2.2f % 1f;
            scale = 1 - 0.12f * (float)Math.Sin(t * Math.PI);
            at += new Vector2(0, 14 * (float)Math.Sin(t * Math.PI) * CanvasScale);
        }
        ShowHand(h, at, scale, alpha, from.center);
        if (!logged && settled > 0.4f) LogPointer(h);
    }

    private readonly Vector2[] path = new Vector2[8];
    private int pathCount;
    private float settled;
    private bool logged;

    /// <summary>The drag the hand shows, in screen points from its start; empty for a tap.</summary>
    public ReadOnlySpan<Vector2> DragPath => path.AsSpan(0, pathCount >= 2 ? pathCount : 0);

    private void FillPath(TutorialHand h, Vector2 start)
    {
        pathCount = 0;
        if (!h.IsDrag) return;
        path[pathCount++] = start;
        if (h.dragThrough is { } through)
        {
            for (int i = 0; pathCount < path.Length && through(i) is { destroyed: false } c; i++)
                if (ScreenRect(c, out var r)) path[pathCount++] = r.center;
        }
        else if (h.dragTo?.Invoke() is { destroyed: false } end && ScreenRect(end, out var to)) path[pathCount++] = to.center;
    }

    /// <summary>The point a share <paramref name="f"/> of the way along the drag's path.</summary>
    private Vector2 AlongPath(float f)
    {
        float total = 0;
        for (int i = 1; i < pathCount; i++) total += (path[i] - path[i - 1]).magnitude;
        float left = f * total;
        for (int i = 1; i < pathCount; i++)
        {
            float leg = (path[i] - path[i - 1]).magnitude;
            if (left <= leg || i == pathCount - 1) return leg <= 0 ? path[i] : Vector2.Lerp(path[i - 1], path[i], Math.Clamp(left / leg, 0, 1));
            left -= leg;
        }
        return path[0];
    }

    /// <summary>
    /// Once the hand stands still at a step, the log says where it points: what a player is asked is then on
    /// record beside the rest of the run, and a script driving the window can follow it.
    /// </summary>
    private void LogPointer(TutorialHand h)
    {
        logged = true;
        var line = new System.Text.StringBuilder("[Tutorial] ").Append(PlayerPrefSave.stepTutorial).Append('/').Append(PlayerPrefSave.stepTutorialCurrent)
            .Append(pathCount >= 2 ? " drag" : " tap");
        var points = pathCount >= 2 ? DragPath : new ReadOnlySpan<Vector2>(path, 0, 0);
        if (points.Length == 0) Append(line, PointsAt!.Value);
        foreach (var p in points) Append(line, p);
        Debug.Log(line.Append(" \"").Append(h.Text).Append('"').ToString());
    }

    private static void Append(System.Text.StringBuilder b, Vector2 p) =>
        b.Append(' ').Append(((int)Math.Round(p.x)).ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Append(',').Append(((int)Math.Round(p.y)).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The screen point the hand shows a tap on, or where its drag starts; null while it shows nothing.</summary>
    public Vector2? PointsAt { get; private set; }
    /// <summary>Where the hand's drag ends, for a drag.</summary>
    public Vector2? DragsTo { get; private set; }
    /// <summary>The pointer the hand is at.</summary>
    public TutorialHand? ShownHand => shownHand;

    private float CanvasScale => hand?.parent is { } p ? Math.Abs(p.lossyScale.x) : 1;

    private void ShowHand(TutorialHand? h, Vector2 at = default, float scale = 1, float alpha = 1, Vector2 start = default)
    {
        if (hand is null) return;
        bool on = h is not null;
        if (hand.gameObject.ActiveSelf != on) hand.gameObject.SetActive(on);
        string line = h?.Text ?? "";
        if (bubble is not null && bubble.gameObject.ActiveSelf != line.Length > 0) bubble.gameObject.SetActive(line.Length > 0);
        if (!on) { shownText = ""; return; }
        hand.position = new Vector3(at.x, at.y, 0);
        hand.localScale = new Vector3(scale, scale, 1);
        if (hand.GetComponent<Image>() is { } img) img.alpha = alpha;
        if (txtBubble is not null && !ReferenceEquals(shownText, line))
        {
            shownText = line;
            txtBubble.text = LanguegesAsset.GetName(line);
        }
        // The line stays by where the gesture starts: a bubble riding along with a drag is hard to read.
        PlaceBubble(start);
    }

    /// <summary>Beside the hand, on the side with more room, and always whole on the screen.</summary>
    private void PlaceBubble(Vector2 at)
    {
        if (bubble is null || bubble.parent is not RectTransform area) return;
        float k = CanvasScale;
        var size = bubble.rect.size * k;
        var screen = EngineContext.Current.Screen;
        float gap = 120 * k;
        bool right = at.x + gap + size.x < screen.width - 8 || at.x < screen.width * 0.5f;
        float x = right ? at.x + gap + size.x * 0.5f : at.x - gap - size.x * 0.5f;
        float y = at.y - 60 * k;
        x = Math.Clamp(x, size.x * 0.5f + 8, Math.Max(size.x * 0.5f + 8, screen.width - size.x * 0.5f - 8));
        y = Math.Clamp(y, size.y * 0.5f + 8, Math.Max(size.y * 0.5f + 8, screen.height - size.y * 0.5f - 8));
        bubble.position = new Vector3(x, y, 0);
    }

    /// <summary>Radius, in reference pixels, of the opening the lock leaves round a farm object.</summary>
    public const float ObjectReach = 95;

    /// <summary>Where a target is on the screen, in pixels from the bottom left; false when it cannot be placed.</summary>
    private bool ScreenRect(Component c, out Rect r)
    {
        r = default;
        var cam = Camera.main;
        if (c.transform is RectTransform rt)
        {
            bool world = false;
            for (var t = rt.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } cv) world = cv.renderMode == RenderMode.WorldSpace;
            if (rt.gameObject.GetComponent<Canvas>() is { } own) world = own.renderMode == RenderMode.WorldSpace;
            rt.GetWorldCorners(corners);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                var p = corners[i];
                if (world)
                {
                    if (cam is null) return false;
                    p = cam.WorldToScreenPoint(p);
                }
                x0 = Math.Min(x0, p.x); y0 = Math.Min(y0, p.y); x1 = Math.Max(x1, p.x); y1 = Math.Max(y1, p.y);
            }
            r = Rect.MinMax(x0, y0, x1, y1);
            return true;
        }
        if (cam is null) return false;
        var s = cam.WorldToScreenPoint(c.transform.position);
        float reach = ObjectReach * CanvasScale;
        r = Rect.MinMax(s.x - reach, s.y - reach, s.x + reach, s.y + reach);
        return true;
    }
}

/// <summary>
/// A see-through layer over the whole screen that takes every press except those inside one opening, so
/// that during the guide only the thing it points at answers, and everything else stays silent.
/// </summary>
public class TutorialLock : Image
{
    private Rect opening;
    private bool hasOpening;

    /// <summary>The opening in screen pixels; null shuts the whole screen.</summary>
    public void SetOpening(Rect? screenRect)
    {
        hasOpening = screenRect is not null;
        if (screenRect is { } r) opening = r;
    }

    public bool IsOpenAt(Vector2 screen) => hasOpening && opening.Contains(screen);

    public override bool Raycast(Vector2 local)
    {
        if (!rectTransform.rect.Contains(local)) return false;
        if (!hasOpening) return true;
        var world = transform.TransformPoint(new Vector3(local.x, local.y, 0));
        return !opening.Contains(new Vector2(world.x, world.y));
    }
}
