using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Services;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Manager;
using Farm.Game.UI.Popups;
using Farm.Game.World.Grid;

namespace Farm.Game.Scenes.Farm;

/// <summary>
/// Opens the "while you were away" summary once per run, at the first farm of a start that follows an
/// absence long enough to matter. It waits for the farm's own catch-up (the timers and the factories'
/// replay of the absence) and then for a clear screen: the splash gone, the HUD up, whatever the start
/// itself opened (a level-up owed from the last run) put away, and never while the guide is running.
/// </summary>
public sealed class AwayOnStart : MonoBehaviour
{
    /// <summary>Shorter absences say nothing: the player remembers what the farm was doing.</summary>
    public const int MinimumAbsence = 5 * 60;

    /// <summary>Seconds after the map is rebuilt for the timers' first ticks (pens, fields and parcels arm a moment later).</summary>
    public float settleSeconds = 1.5f;

    /// <summary>The absence the farm caught up at this run's first load; -1 until the farm is loaded.</summary>
    public int Absence { get; private set; } = -1;

    /// <summary>True once this run's summary was shown or found to have nothing to say.</summary>
    public bool Done { get; private set; }

    private float settled;

    protected override void Update()
    {
        if (Done) return;
        var grid = GridBuildingSystem.instance;
        if (Absence < 0)
        {
            if (grid is not { isMapLoaded: true }) return;
            Absence = grid.AbsenceAtLoad;
            if (Absence < MinimumAbsence) { Finish(); return; }
        }
        if (TutorialGate.IsRunning) { Finish(); return; }
        if (grid is not { isMapLoaded: true } || !FarmReadiness.CaughtUp()) { settled = 0; return; }
        settled += Time.unscaledDeltaTime;
        if (settled < settleSeconds || !ScreenClear()) return;
        if (UIAway.Instance is { } popup) popup.Show(FarmReadiness.Lines(), Absence);
        Finish();
    }

    private void Finish()
    {
        Done = true;
        enabled = false;
    }

    private static bool ScreenClear() =>
        BootFacts.Current is { BootFinished: true }
        && UIMainScreen.Instance?.anim is { Status: UIAnimStatus.IsShow }
        && !PopupStack.AnyOpen
        && AdvertOverlay.Open is null
        && !GridBuildingSystem.IsPlacing;
}
