using System.Globalization;
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Routing;

namespace Farm.Game.UI.Popups;

/// <summary>
/// The farm as a file: exported to a place the player types, brought in from such a file, or, after the save
/// was found damaged, brought back from the newest backup. A save brought in takes the place of the farm at
/// the next start (the farm it replaces is kept aside then), so the game restarts for it.
/// </summary>
public class UISaveFile : MonoBehaviour, IClosablePopup
{
    public const string ExportedText = "The farm was exported to:";
    public const string ExportFailedText = "The farm could not be exported. Choose another place.";
    public const string NotASaveText = "That file is not a farm save of this game. Nothing was changed.";
    public const string NotAFileText = "There is no farm save at that place. Nothing was changed.";
    public const string OverwriteRefusedText = "A file that is not a farm save is already there. Choose another name.";
    public const string BringingInText = "The farm is brought in: the game starts again with it. Your farm until now is kept aside.";
    public const string RestoreText = "Your saved farm could not be read. It was kept aside and a new farm has begun. A backup of your farm from {0} can be brought back.";
    public const string RestoreFailedText = "The backup could not be brought back. The new farm goes on.";

    public enum Mode { File, Restore }

    public UIAnimation? uIAnimation;
    public Text? txtTitle;
    public Text? txtDes;
    public GameObject? pathRow;
    public Text? txtPath;
    public Text? txtStatus;
    public Button? btnExport;
    public Button? btnImport;
    public Button? btnRestore;
    public Button? btnKeepNew;
    public Button? btnClose;

    public Mode mode;
    /// <summary>The place the player typed, as typed (a leading ~ is their home folder).</summary>
    public string path = "";
    public string? backup;
    /// <summary>Told when the player turns the backup down, so the damaged-save notice still reaches them.</summary>
    public Action? onKeepNew;
    private float caretClock;
    // The place filled in for the player stands as if selected: the first key typed replaces it whole.
    private bool offered;

    protected override void Awake()
    {
        uIAnimation ??= GetComponent<UIAnimation>();
        btnExport?.onClick.AddListener(Btn_Export_Click);
        btnImport?.onClick.AddListener(Btn_Import_Click);
        btnRestore?.onClick.AddListener(Btn_Restore_Click);
        btnKeepNew?.onClick.AddListener(Hide);
        btnClose?.onClick.AddListener(Hide);
    }

    public bool IsOpen => uIAnimation is { } a && a.Status != UIAnimStatus.IsHide;

    /// <summary>Export and import, with the place filled in as a file in the player's home folder named after today.</summary>
    public void ShowFile()
    {
        mode = Mode.File;
        if (path.Length == 0)
        {
            path = Path.Combine("~", "farm-" + Util.WallClockNow.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + SaveCopies.ExportExtension);
            offered = true;
        }
        Lay(GameServices.GetName("Export or import your farm. Type the place of the file:"));
    }

    /// <summary>The question after a damaged save: bring the newest backup that opens back, or go on with the new farm.</summary>
    public void ShowRestore(string backupPath, DateTime madeUtc, Action? keepNew)
    {
        mode = Mode.Restore;
        backup = backupPath;
        onKeepNew = keepNew;
        var day = madeUtc.ToString(Util.isVietnamese ? "dd/MM/yyyy" : "d MMMM yyyy", CultureInfo.InvariantCulture);
        Lay(string.Format(CultureInfo.InvariantCulture, GameServices.GetName(RestoreText), day));
    }

    private void Lay(string description)
    {
        bool file = mode == Mode.File;
        if (txtTitle is not null) txtTitle.text = GameServices.GetName(file ? "Farm file" : "Backup");
        if (txtDes is not null) txtDes.text = description;
        pathRow?.SetActive(file);
        btnExport?.gameObject.SetActive(file);
        btnImport?.gameObject.SetActive(file);
        btnRestore?.gameObject.SetActive(!file);
        btnKeepNew?.gameObject.SetActive(!file);
        Status("", false);
        ShowPath();
        transform.SetAsLastSibling();
        uIAnimation?.Show();
    }

    public void Hide()
    {
        if (!IsOpen) return;
        uIAnimation?.Hide();
        if (mode == Mode.Restore) { var keep = onKeepNew; onKeepNew = null; keep?.Invoke(); }
    }

    protected override void Update()
    {
        if (mode != Mode.File || !IsOpen) return;
        bool changed = false;
        var typed = Input.inputString;
        if (offered && (typed.Length > 0 || Input.GetKeyDown(KeyCode.Backspace))) { path = ""; offered = false; changed = true; }
        if (typed.Length > 0) { path += typed; changed = true; }
        if (Input.GetKeyDown(KeyCode.Backspace) && path.Length > 0) { path = path[..^1]; changed = true; }
        if (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl))
            if (Input.GetKeyDown(KeyCode.Backspace)) { path = ""; changed = true; }
        caretClock += Time.unscaledDeltaTime;
        if (caretClock >= 0.5f) { caretClock -= 0.5f; changed = true; }
        if (changed) ShowPath();
    }

    private bool caretOn;

    private void ShowPath()
    {
        if (txtPath is null) return;
        caretOn = !caretOn;
        txtPath.text = path + (caretOn ? "|" : " ");
        // Greyed while it is only the offer, ink once it is the player's own.
        txtPath.color = offered ? new Color(0.29f, 0.18f, 0.08f, 0.6f) : new Color(0.29f, 0.18f, 0.08f, 1f);
    }

    private void Status(string text, bool good)
    {
        if (txtStatus is null) return;
        txtStatus.text = text;
        txtStatus.color = good ? Color.Hex("#1E7B1E") : Color.Hex("#B02A1A");
    }

    /// <summary>The typed place as a full file path: ~ is the home folder, a folder gets today's file name, and a name without one gets the extension.</summary>
    public static string? Resolve(string typed, DateTimeOffset now)
    {
        var t = typed.Trim().Trim('"');
        if (t.Length == 0) return null;
        if (t == "~" || t.StartsWith("~/", StringComparison.Ordinal) || t.StartsWith("~\\", StringComparison.Ordinal))
            t = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), t.Length > 2 ? t[2..] : "");
        try
        {
            var full = Path.GetFullPath(t);
            if (Directory.Exists(full) || t.EndsWith('/') || t.EndsWith('\\'))
                full = Path.Combine(full, "farm-" + now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + SaveCopies.ExportExtension);
            return full;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    public void Btn_Export_Click()
    {
        var target = Resolve(path, Util.WallClockNow);
        if (target is null || SqlitePreferenceStore.Behind(EngineContext.Current.Prefs) is not { } store) { Status(GameServices.GetName(ExportFailedText), false); return; }
        if (Path.GetExtension(target).Length == 0) target += SaveCopies.ExportExtension;
        // The player's own files are never written over by mistake: only an older farm save may be replaced.
        if (File.Exists(target) && SaveCopies.WhyNotAFarmSave(target) is not null) { Status(GameServices.GetName(OverwriteRefusedText), false); return; }
        try
        {
            store.BackUpTo(target);
            Debug.Log("[Save] exported to " + target);
            Status(GameServices.GetName(ExportedText) + " " + target, true);
        }
        catch (IOException e)
        {
            Debug.LogWarning("[Save] export failed: " + e.Message);
            Status(GameServices.GetName(ExportFailedText), false);
        }
    }

    public void Btn_Import_Click()
    {
        var source = Resolve(path, Util.WallClockNow);
        if (source is null || !File.Exists(source)) { Status(GameServices.GetName(NotAFileText), false); return; }
        var why = SaveCopies.BringInAtNextStart(Application.persistentDataPath, source);
        if (why is not null)
        {
            Debug.LogWarning($"[Save] '{source}' refused: {why}");
            Status(GameServices.GetName(NotASaveText), false);
            return;
        }
        Debug.Log("[Save] bringing in " + source);
        Status(GameServices.GetName(BringingInText), true);
        Application.Restart();
    }

    public void Btn_Restore_Click()
    {
        if (backup is null) return;
        var why = SaveCopies.BringInAtNextStart(Application.persistentDataPath, backup);
        if (why is not null)
        {
            Debug.LogWarning($"[Save] the backup '{backup}' cannot be brought back: {why}");
            if (txtDes is not null) txtDes.text = GameServices.GetName(RestoreFailedText);
            btnRestore?.gameObject.SetActive(false);
            return;
        }
        Debug.Log("[Save] bringing back " + backup);
        onKeepNew = null;
        Application.Restart();
    }
}
