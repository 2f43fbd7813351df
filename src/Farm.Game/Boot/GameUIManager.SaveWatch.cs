using Farm.Engine;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Routing;

namespace Farm.Game.Boot;

public partial class GameUIManager
{
    public const string CannotSaveText = "Your progress cannot be saved right now: the disk is full or cannot be written. Play on; it is kept and saved as soon as the disk takes it.";
    public const string SavingAgainText = "Your progress is being saved again.";

    // Whether the player has been told about the trouble that is going on now: once per spell of failed
    // commits, not once per frame that fails.
    private bool toldCannotSave;

    /// <summary>Tells the player when the save starts failing and when it works again; the toasts only exist once the boot is done.</summary>
    private void WatchSave()
    {
        if (!BootFinished) return;
        bool failing = EngineContext.Current.Prefs.LastCommitError is not null;
        if (failing == toldCannotSave) return;
        toldCannotSave = failing;
        if (failing) UIToast.ShowError(GameServices.GetName(CannotSaveText));
        else UIToast.ShowNotice(GameServices.GetName(SavingAgainText));
    }
}
