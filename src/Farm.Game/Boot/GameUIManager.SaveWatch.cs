using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Popups;
using Farm.Game.UI.Routing;

namespace Farm.Game.Boot;

public partial class GameUIManager
{
    public const string CannotSaveText = "Your progress cannot be saved right now: the disk is full or cannot be written. Play on; it is kept and saved as soon as the disk takes it.";
    public const string SavingAgainText = "Your progress is being saved again.";

    public const string BroughtInText = "Your farm was brought in from the file you chose. The farm before it was kept aside.";

    /// <summary>
    /// Once the farm is up: a save that could not be read is told of, with the newest backup that opens offered
    /// back where there is one; a save brought in (import, backup) is told of too.
    /// </summary>
    private void TellHowTheSaveStarted()
    {
        var prefs = EngineContext.Current.Prefs;
        var start = prefs.Start;
        if (prefs.StartupNotice is not null)
        {
            void TellKeptAside() => UIToast.ShowError(GameServices.GetName(SaveKeptAsideText));
            if (start.Backup is { } backup && uiSaveFile is { } popup) popup.ShowRestore(backup, BackupDay(backup), TellKeptAside);
            else TellKeptAside();
        }
        else if (start.Kind == SaveStartKind.BroughtIn) UIToast.ShowNotice(GameServices.GetName(BroughtInText));
    }

    private int backedUpDay = -1;

    /// <summary>The day's backup, made on the first frame of each day of play (UTC days of the game clock).</summary>
    private void BackUpOncePerDay()
    {
        int day = Util.timeNow / 86400;
        if (day == backedUpDay) return;
        if (SqlitePreferenceStore.Behind(EngineContext.Current.Prefs) is not { } store) return;
        backedUpDay = day;
        try
        {
            if (SaveCopies.BackUpDaily(store, Util.WallClockNow) is { } made) Debug.Log("[Save] backup " + Path.GetFileName(made));
        }
        catch (IOException e) { Debug.LogWarning("[Save] the day's backup was not made: " + e.Message); }
    }

    // Backups are named by the day they were made; the file's time stands in for one renamed by hand.
    private static DateTime BackupDay(string backup)
    {
        var stamp = Path.GetFileNameWithoutExtension(backup).Replace("prefs-", "");
        return DateTime.TryParseExact(stamp, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var day)
            ? day : File.GetLastWriteTimeUtc(backup);
    }

    // Whether the player has been told about the trouble that is going on now: once per spell of failed
    // commits, not once per frame that fails.
    private bool toldCannotSave;

    /// <summary>Tells the player when the save starts failing and when it works again; the toasts only exist once the boot is done.</summary>
    private void WatchSave()
    {
        if (!BootFinished) return;
        BackUpOncePerDay();
        bool failing = EngineContext.Current.Prefs.LastCommitError is not null;
        if (failing == toldCannotSave) return;
        toldCannotSave = failing;
        if (failing) UIToast.ShowError(GameServices.GetName(CannotSaveText));
        else UIToast.ShowNotice(GameServices.GetName(SavingAgainText));
    }
}
