using System.Collections;
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Minigame;
using Farm.Game.Services;

namespace Farm.Game.Scenes;

/// <summary>A minigame moment to show for the desktop's review screenshots: a level, the pins to pull, when to stop the clock.</summary>
public sealed class MinigameStagingPlan
{
    public string version = "v3";
    /// <summary>The level to play, from 0.</summary>
    public int level;
    /// <summary>Pins to pull, one a second and a half apart once the stage is open.</summary>
    public List<string> pulls = new();
    /// <summary>Seconds after the last pull at which the clock stops; null waits for the result panel.</summary>
    public float? holdAfter;
    public bool hold = true;

    /// <summary>"v3:2" is the second level of "v3".</summary>
    public static MinigameStagingPlan Parse(string versionAndLevel, string? pulls, string? hold)
    {
        var parts = versionAndLevel.Split(':');
        if (parts.Length != 2 || Array.IndexOf(MinigameLevels.Versions, parts[0]) < 0
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new ArgumentException("--minigame needs a version and a level from 1, like v3:2");
        var plan = new MinigameStagingPlan { version = parts[0], level = n - 1 };
        if (!string.IsNullOrEmpty(pulls)) plan.pulls.AddRange(pulls.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        if (hold is not null && hold != "panel")
        {
            if (!float.TryParse(hold, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) || s < 0 || s > 60)
                throw new ArgumentException("--hold needs seconds from 0 to 60, or 'panel'");
            plan.holdAfter = s;
        }
        else if (hold is null && plan.pulls.Count == 0) plan.holdAfter = 1f;
        return plan;
    }
}

/// <summary>
/// Plays a planned moment of the minigame through the game's own pins: the level is stored as the one to play
/// (the program is given a throwaway save for this), the pins are pulled as a player would, and the clock
/// stops on the moment so a screenshot taken frames later still shows it. Only there when asked for.
/// </summary>
public class MinigameStaging : MonoBehaviour
{
    private static readonly StaticSlot<MinigameStagingPlan> currentSlot = new();
    public static MinigameStagingPlan? Current { get => currentSlot.Value; set => currentSlot.Value = value; }

    public MinigameStagingPlan? plan;

    /// <summary>Called by the scene before it reads the level to play.</summary>
    public static void Apply(MinigameStagingPlan plan)
    {
        PlayerPrefSave.version_minigame = plan.version;
        PlayerPrefSave.LevelMiniGame = plan.level;
    }

    protected override void Start() { if (plan is not null) StartCoroutine(Play(plan)); }

    private IEnumerator Play(MinigameStagingPlan p)
    {
        var gm = GameManagerMiniGame.instance;
        while (gm?.levelController is null || gm.levelController.mapMinigames.Count == 0) { yield return null; gm = GameManagerMiniGame.instance; }
        yield return new WaitForSeconds(1.2f);
        for (int i = 0; i < p.pulls.Count; i++)
        {
            var id = p.pulls[i];
            var pin = gm.levelController.GetComponentsInChildren<KeyMinigame>(true).FirstOrDefault(k => k.name == "Pin_" + id);
            if (pin is null) { Debug.LogWarning("[MinigameStaging] no pin " + id); continue; }
            while (!pin.CanPull && !pin.isHide) yield return null;
            pin.Pull();
            yield return new WaitForSeconds(pin.timeTo + (i < p.pulls.Count - 1 ? 1.5f : 0f));
        }
        if (p.holdAfter is { } s) yield return new WaitForSeconds(s);
        else
        {
            while (!(gm.win?.activeSelfFlag ?? false) && !(gm.lost?.activeSelfFlag ?? false)) yield return null;
            yield return new WaitForSecondsRealtime(0.6f);
        }
        // The result panel's advert card would hide the moment.
        if (AdsManager.Current is { rewarded: false } ad) ad.Close();
        if (p.hold) Time.timeScale = 0;
    }
}
