using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.DevTools;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;

namespace Farm.Game.UI.Manager;

public enum Orientation { Landscape = 0, Portrait = 1, Unknown = 2 }

/// <summary>
/// Sits on the UI canvas for the whole run. It gives every <see cref="UIAnimation"/> its tweens, task
/// runner and registries; keeps the lists of screens and popups that have played (lists, not stacks: an
/// element joins the first time it plays and is never removed, and "current" is the one that played last);
/// writes the version label; follows the window's shape; and offers the screenshot, mail and link helpers.
/// </summary>
public partial class UIManager : MonoBehaviour
{
    public const string ProductName = "Farm";

    // ---- scene settings ----
    public RectTransform? uiContainer;
    /// <summary>Build number; taken from the application version at creation (1.2.3 reads 102003).</summary>
    public int bundleVersion = 100000;
    public List<Text> versionBuildTexts = new();
    public string email = "";
    public string emailCC = "";
    public Button? takeScreenshot;
    public List<Transform> scaleRatioTransform = new();

    // ---- per-game statics ----
    private static readonly StaticSlot<UIManager> instanceSlot = new();
    private static readonly StaticSlot<UIAnimation> curScreenSlot = new();
    private static readonly StaticSlot<UIAnimation> curPopupSlot = new();
    private static readonly StaticSlot<List<UIAnimation>> screensSlot = new();
    private static readonly StaticSlot<List<UIAnimation>> popupsSlot = new();
    private static readonly StaticValue<Orientation> orientation = new(Orientation.Unknown);
    private static readonly StaticValue<bool> firstPassFlag = new(true);
    private static readonly StaticValue<float> ratio = new(1.78f);
    private static readonly StaticSlot<ScreenRectRecord> screenRectSlot = new();
    private static readonly StaticSlot<Texture2D> screenshotSlot = new();
    private static readonly StaticSlot<List<Action>> sizeChangedSlot = new();
    private static readonly StaticSlot<List<Action<Orientation>>> orientationChangedSlot = new();

    public sealed record ScreenRectRecord(Vector2 size, Vector2 position);

    public static UIManager? instance => instanceSlot.Value;

    public static RectTransform? UIContainer
    {
        get
        {
            var m = instance;
            if (m is null) return null;
            if (m.uiContainer is null) m.uiContainer = GameObject.FindObjectOfType<UIManager>()?.transform as RectTransform;
            return m.uiContainer;
        }
        set { if (instance is { } m) m.uiContainer = value; }
    }

    public static int BundleVersion => instance?.bundleVersion ?? BuildNumberOf(Application.version);
    public static string appVersion => Application.version;
    public static string appVerstionDetail => "ver " + appVersion + " build " + BundleVersion;

    public static UIAnimation? CurScreen { get => curScreenSlot.Value; set { if (!ReferenceEquals(curScreenSlot.Value, value)) curScreenSlot.Value = value; } }
    public static UIAnimation? CurPopup { get => curPopupSlot.Value; set { if (!ReferenceEquals(curPopupSlot.Value, value)) curPopupSlot.Value = value; } }
    public static List<UIAnimation> listScreen { get => screensSlot.Value ??= new(); set => screensSlot.Value = value; }
    public static List<UIAnimation> listPopup { get => popupsSlot.Value ??= new(); set => popupsSlot.Value = value; }

    public static Vector2 startAnchoredPosition2D => Vector2.zero;
    public static Orientation currentOrientation { get => orientation.Value; private set => orientation.Value = value; }
    public static bool firstPass { get => firstPassFlag.Value; set => firstPassFlag.Value = value; }
    public static float screenRatio { get => ratio.Value; set => ratio.Value = value; }
    public static ScreenRectRecord? uiScreenRect { get => screenRectSlot.Value; set => screenRectSlot.Value = value; }
    public static Texture2D? screenshotTexture { get => screenshotSlot.Value; set => screenshotSlot.Value = value; }

    public static event Action? OnSizeChanged
    {
        add { if (value is not null && EngineContext.CurrentOrNull is not null) (sizeChangedSlot.Value ??= new()).Add(value); }
        remove { if (value is not null) sizeChangedSlot.Value?.Remove(value); }
    }

    public static event Action<Orientation>? OnOrientationChanged
    {
        add { if (value is not null && EngineContext.CurrentOrNull is not null) (orientationChangedSlot.Value ??= new()).Add(value); }
        remove { if (value is not null) orientationChangedSlot.Value?.Remove(value); }
    }

    /// <summary>"1.2.3" → 102003; the default build number when the version has no numbers.</summary>
    public static int BuildNumberOf(string? version)
    {
        var parts = (version ?? "").Split('.', '-', '+');
        int Part(int i) => i < parts.Length && int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? Math.Min(n, 999) : -1;
        int major = Part(0), minor = Part(1), patch = Part(2);
        if (major < 0) return 100000;
        return major * 100000 + Math.Max(0, minor) * 1000 + Math.Max(0, patch);
    }

    // ---- lifecycle ----
    protected override void Awake()
    {
        instanceSlot.Value = this;
        bundleVersion = BuildNumberOf(Application.version);
        DebugMode.OnDebugModeChanged += OnDebugModeChangedHandle;
        // The registries exist from the moment the hooks do, so an element shown before this
        // component's first frame is recorded too.
        listScreen = new List<UIAnimation>();
        listPopup = new List<UIAnimation>();
        InstallHooks();
    }

    private void InstallHooks()
    {
        UIAnimation.startAnchoredPosition2D = startAnchoredPosition2D;
        UIAnimation.StartTask = task => isActiveAndEnabled ? StartCoroutine(task) : UITaskRunner.Run(task);
        UIAnimation.CheckScreenExist = kind => listScreen.Any(a => a.navigation == kind && a.Status == UIAnimStatus.IsAnimationShow);
        UIAnimation.CheckPopupExist = kind => listPopup.Any(a => a.navigation == kind && a.Status == UIAnimStatus.IsAnimationShow);
        UIAnimation.AddNewScreen = a => { if (!listScreen.Contains(a)) listScreen.Add(a); CurScreen = a; };
        UIAnimation.AddNewPopup = a => { if (!listPopup.Contains(a)) listPopup.Add(a); CurPopup = a; };
        UIAnimation.SlideAnim = UIAnimation.DefaultSlide;
        UIAnimation.FadeCanvasAnim = UIAnimation.DefaultFade;
        UIAnimation.GetUIParent = () => UIContainer;
    }

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        foreach (var label in versionBuildTexts)
            if (label is not null) label.text = appVerstionDetail;
        if (takeScreenshot is not null)
        {
            // Hidden until debug mode is on; a restart with debug mode on shows it at once.
            takeScreenshot.gameObject.SetActive(DebugMode.IsDebugMode);
            takeScreenshot.onClick.AddListener(TakeScreenshotAndShare);
        }
        StartCoroutine(DoScreenSize());
        StartCoroutine(DoOrientation());
    }

    protected override void OnDestroy()
    {
        DebugMode.OnDebugModeChanged -= OnDebugModeChangedHandle;
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    private void OnDebugModeChangedHandle(bool on)
    {
        // Turning debug mode off leaves the button where it is for the rest of the run.
        if (on && takeScreenshot is not null) takeScreenshot.gameObject.SetActive(true);
    }

    /// <summary>Hides every popup that has played, then every screen; <paramref name="actionOnDone"/> runs at once.</summary>
    public static void ResetAllUIAnimaion(Action? actionOnDone)
    {
        foreach (var p in listPopup.ToArray()) p.Hide();
        foreach (var s in listScreen.ToArray()) s.Hide();
        actionOnDone?.Invoke();
    }

    public static Coroutine? StartTaskOnManager(IEnumerator task) =>
        instance is { } m && m.isActiveAndEnabled ? m.StartCoroutine(task) : null;

    public static void StopTaskOnManager(Coroutine? task)
    {
        if (instance is { } m) m.StopCoroutine(task);
    }

    // ---- window shape ----
    public static void CheckDeviceOrientation()
    {
        var mapped = Screen.height > Screen.width ? Orientation.Portrait : Orientation.Landscape;
        if (mapped == currentOrientation) return;
        ChangeOrientation(mapped);
    }

    public static void ChangeOrientation(Orientation value)
    {
        Debug.Log("OnOrientationChanged: " + currentOrientation + " " + value);
        if (value == currentOrientation) return;
        currentOrientation = value;
        if (orientationChangedSlot.Value is { } handlers)
            foreach (var h in handlers.ToArray()) h(value);
    }

    /// <summary>A window turns freely; the toggle only reports, as a notice, what the window is now.</summary>
    public void SupportLandScape(Toggle toggle)
    {
        CheckDeviceOrientation();
        UIToast.ShowNotice("Support LandScape: " + (Screen.height > Screen.width ? "Portrait" : "LandscapeLeft"));
    }

    private IEnumerator DoOrientation()
    {
        if (currentOrientation != Orientation.Unknown) Debug.Log("DeviceOrientation_" + currentOrientation);
        int frames = 0;
        while (currentOrientation == Orientation.Unknown && frames++ < 1000)
        {
            CheckDeviceOrientation();
            if (currentOrientation == Orientation.Unknown) yield return null;
        }
    }

    private IEnumerator DoScreenSize()
    {
        int passes = 0;
        while (firstPass && passes++ < 1000)
        {
            yield return new WaitForEndOfFrame();
            UpdateUIScreenRect();
            firstPass = false;
        }
    }

    /// <summary>The rectangle watched for size changes: the container, or the canvas this manager sits on.</summary>
    private RectTransform? WatchedRect => uiContainer ?? transform as RectTransform;

    protected override void LateUpdate()
    {
        var r = WatchedRect;
        if (r is null) return;
        var size = r.rect.size;
        var pos = new Vector2(r.position.x, r.position.y);
        var rec = uiScreenRect;
        if (rec is not null && rec.size == size && rec.position == pos) return;
        UpdateUIScreenRect();
        CheckDeviceOrientation();
        if (sizeChangedSlot.Value is { } handlers)
            foreach (var h in handlers.ToArray()) h();
    }

    private void UpdateUIScreenRect()
    {
        var r = WatchedRect;
        if (r is null) return;
        var rect = r.rect;
        uiScreenRect = new ScreenRectRecord(rect.size, new Vector2(r.position.x, r.position.y));
        if (rect.width <= 0) return;
        screenRatio = rect.height / rect.width;
        float s = ScaleForRatio(screenRatio);
        foreach (var t in scaleRatioTransform)
            if (t is not null) t.localScale = new Vector3(s, s, 1);
    }

    /// <summary>Uniform scale of the listed transforms for a height ÷ width ratio.</summary>
    public static float ScaleForRatio(float r) => r switch
    {
        <= 1.0f => 1.22f,
        <= 1.34f => 1.12f,
        <= 1.67f => 1.02f,
        <= 1.78f => 1.0f,
        <= 2.0f => 0.96f,
        <= 2.06f => 0.95f,
        _ => 1.0f,
    };

    // ---- links and mail ----
    public void OpenUrl(string url)
    {
        try
        {
            if (!Application.OpenURL(url)) Debug.Log("Unable to open URL: refused " + url);
        }
        catch (Exception e)
        {
            Debug.Log("Unable to open URL: " + e.Message);
        }
    }

    /// <summary>Percent-encodes a text for a link; a space becomes "%20", never "+".</summary>
    public static string escapeURL(string url) => Uri.EscapeDataString(url ?? "").Replace("+", "%20");

    private static readonly Regex address = new(@"^[A-Za-z0-9._%+\-]+@[A-Za-z0-9.\-]+\.[A-Za-z]{2,}$", RegexOptions.CultureInvariant);

    /// <summary>The feedback mail link; null when the recipient is not a plain address.</summary>
    public string? FeedbackLink(string data)
    {
        // The addresses go in as they are, so they must not be able to carry their own "?" or "&" parts.
        if (!address.IsMatch(email ?? ""))
        {
            Debug.LogWarning("[UIManager] feedback address is not set or not an address");
            return null;
        }
        bool cc = !string.IsNullOrEmpty(emailCC);
        if (cc && !address.IsMatch(emailCC)) { Debug.LogWarning("[UIManager] feedback copy address is not an address; left out"); cc = false; }
        var body = "Please enter your message here\n\n\n\n\n" + data + "!!! Please DO NOT modify this: \n" + appVerstionDetail +
                   "\nDevice Model: " + RuntimeInformation.OSDescription +
                   "\nSystem Memory: " + SystemMemoryMB() +
                   "\nGraphics Memory: " + "unknown" +
                   "\nGraphics Name: " + "unknown" +
                   "\nGraphics Vendor: " + "unknown" +
                   "\nGraphics Version: " + "unknown";
        return "mailto:" + email + (cc ? "?cc=" + emailCC + "&subject=" : "?subject=") +
               escapeURL("Feedback from " + ProductName) + "&body=" + escapeURL(body);
    }

    public void Feedback(string data)
    {
        if (FeedbackLink(data) is { } link) OpenUrl(link);
    }

    public static long SystemMemoryMB() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
}
