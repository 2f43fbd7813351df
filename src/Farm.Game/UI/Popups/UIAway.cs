using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;

namespace Farm.Game.UI.Popups;

/// <summary>One thing that happened while the player was away: its picture, what it says, and where its button leads.</summary>
public sealed class AwayLine
{
    public Sprite? icon;
    public string text = "";
    /// <summary>What the line's button does (the camera glides to the place, a popup opens); null hides the button.</summary>
    public Action? go;
}

/// <summary>One row of the popup, as the layout built it.</summary>
public sealed class AwayRow
{
    public GameObject? root;
    public Image? icon;
    public Text? text;
    public Button? go;
}

/// <summary>
/// "While you were away": what ripened, filled up, finished or came back during the absence, one row each,
/// with a button that takes the player there. A click anywhere off a row's button puts it away, as Escape does.
/// </summary>
public sealed class UIAway : MonoBehaviour, IClosablePopup
{
    private static readonly StaticSlot<UIAway> instanceSlot = new();
    public static UIAway? Instance => instanceSlot.Value;

    public UIAnimation? uIAnimation;
    public Text? txtAbsence;
    public Button? btnClose;
    public Button? btnOk;
    /// <summary>The dimmed backdrop: a click on it closes the popup too.</summary>
    public Button? btnBackdrop;
    public readonly List<AwayRow> rows = new();
    /// <summary>The panel and its shadow grow with the lines: their height without any line, and what each line adds.</summary>
    public RectTransform? panel, shadow;
    public float heightBase, heightPerRow;

    private readonly List<AwayLine> lines = new();

    /// <summary>The lines shown last, in row order.</summary>
    public IReadOnlyList<AwayLine> Lines => lines;

    public bool IsShown => uIAnimation is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    protected override void Awake()
    {
        instanceSlot.Value = this;
        uIAnimation ??= GetComponent<UIAnimation>();
        btnClose?.onClick.AddListener(Hide);
        btnOk?.onClick.AddListener(Hide);
        btnBackdrop?.onClick.AddListener(Hide);
        for (int i = 0; i < rows.Count; i++)
        {
            int at = i;
            rows[i].go?.onClick.AddListener(() => Go(at));
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    /// <summary>Shows the lines (as many as there are rows); nothing to say shows nothing.</summary>
    public bool Show(IReadOnlyList<AwayLine> what, int secondsAway)
    {
        lines.Clear();
        for (int i = 0; i < what.Count && i < rows.Count; i++) lines.Add(what[i]);
        if (lines.Count == 0) return false;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool used = i < lines.Count;
            row.root?.SetActive(used);
            if (!used) continue;
            var line = lines[i];
            if (row.icon is not null)
            {
                row.icon.sprite = line.icon;
                row.icon.color = line.icon is null ? new Color(1, 1, 1, 0) : Color.white;
            }
            if (row.text is not null) row.text.text = line.text;
            row.go?.gameObject.SetActive(line.go is not null);
        }
        Fit(panel, 0);
        Fit(shadow, 60);
        if (txtAbsence is not null) txtAbsence.text = LanguegesAsset.GetName("You were away for") + " " + Absence(secondsAway);
        transform.SetAsLastSibling();
        uIAnimation?.Show();
        SoundManager.Play("sfxOpenPopup");
        return true;
    }

    private void Fit(RectTransform? rt, float extra)
    {
        if (rt is null || heightPerRow <= 0) return;
        rt.sizeDelta = new Vector2(rt.sizeDelta.x, heightBase + lines.Count * heightPerRow + extra);
    }

    /// <summary>How long in the two largest units, without the timers' leading zeros: "2d 3h", "3h 25m", "12m".</summary>
    public static string Absence(int seconds)
    {
        int minutes = Math.Max(1, seconds / 60), hours = minutes / 60, days = hours / 24;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (days > 0) return days.ToString(c) + "d " + (hours % 24).ToString(c) + "h";
        if (hours > 0) return hours.ToString(c) + "h " + (minutes % 60).ToString(c) + "m";
        return minutes.ToString(c) + "m";
    }

    public void Hide()
    {
        if (!IsShown) return;
        SoundManager.Play("sfx_click");
        uIAnimation?.Hide();
    }

    private void Go(int row)
    {
        if (row >= lines.Count || lines[row].go is not { } go) return;
        // Put away first: the place the camera goes to should be seen, and a popup the line opens comes in front.
        uIAnimation?.Hide();
        SoundManager.Play("sfx_click");
        go();
    }
}
