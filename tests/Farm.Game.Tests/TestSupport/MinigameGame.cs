using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.Minigame;
using Farm.Game.Scenes;
using Farm.Game.Tests.Boot;

namespace Farm.Game.Tests;

/// <summary>
/// The ordinary build on the headless host, brought into the minigame: a new player boots straight into it.
/// Pins are pulled by clicking them on screen; everything runs on the manual clock.
/// </summary>
internal sealed class MinigameGame : IDisposable
{
    public BootHost Boot { get; }
    public HeadlessHost Host => Boot.Host;

    public MinigameGame(IPreferenceStore? store = null, Action? beforeBoot = null, BuildMarketing build = BuildMarketing.AllGame, bool render = true)
    {
        Boot = new BootHost(store, new GameStartOptions { Build = build }, beforeBoot, render: render);
    }

    public GameManagerMiniGame Manager => GameManagerMiniGame.instance ?? throw new InvalidOperationException("no minigame scene");
    public MinigameScene.Refs Scene => MinigameScene.Current ?? throw new InvalidOperationException("no minigame scene");
    public LevelController Level => Manager.levelController ?? throw new InvalidOperationException("no level");

    /// <summary>Runs until a minigame scene is playing (after a boot, a replay or a version switch).</summary>
    public MinigameGame Playing(float maxSeconds = 20)
    {
        Assert.True(Host.RunUntil(() => GameStateManager.CurrentState == GameState.Play && GameManagerMiniGame.instance is { levelController: not null } gm
            && gm.outcome == GameManagerMiniGame.Outcome.Playing && gm.levelController.mapMinigames.Count > 0, maxSeconds), "the minigame did not start");
        // The first stage opens 0.3 s after it is shown.
        Host.RunSeconds(0.5f);
        return this;
    }

    /// <summary>Starts the given version's level (0-based) by storing it and replaying.</summary>
    public MinigameGame Play(string version, int level)
    {
        Playing();
        PlayerPrefSave.version_minigame = version;
        PlayerPrefSave.LevelMiniGame = level;
        Manager.Btn_RePlay_Click();
        Host.RunFrames(2);
        return Playing();
    }

    public KeyMinigame Pin(string id) =>
        Level.GetComponentsInChildren<KeyMinigame>(true).Single(k => k.name == "Pin_" + id);

    public PlayerMinigame Animal(string id) =>
        Level.GetComponentsInChildren<PlayerMinigame>(true).Single(p => p.name == MinigameNames.Player + "_" + id);

    public EnemyMinigame Enemy(string id) =>
        Level.GetComponentsInChildren<EnemyMinigame>(true).Single(p => p.name == MinigameNames.Enemy + "_" + id);

    /// <summary>Clicks a pin where it is drawn, once the camera has come to rest over its stage, and waits for the slide.</summary>
    public void Pull(string id, float settle = 0.2f)
    {
        var pin = Pin(id);
        Host.RunUntil(() => !CameraMoving(), 5);
        var screen = Scene.Camera.WorldToScreenPoint(pin.transform.position);
        Host.Tap(new Vector2(screen.x, screen.y));
        Host.RunSeconds(pin.timeTo + settle);
    }

    private float lastCameraX = float.NaN;
    private bool CameraMoving()
    {
        float x = Scene.Camera.transform.position.x;
        bool moving = x != lastCameraX || MathF.Abs(x - Level.CurrentStage * MinigameBuilder.StageSpacing) > 0.01f;
        lastCameraX = x;
        return moving;
    }

    /// <summary>Plays on until the level is decided and its panel is up; the outcome, or Playing when nothing happened in time.</summary>
    public GameManagerMiniGame.Outcome Outcome(float maxSeconds = 30)
    {
        Host.RunUntil(() => Manager.outcome != GameManagerMiniGame.Outcome.Playing && (Manager.win!.activeSelfFlag || Manager.lost!.activeSelfFlag), maxSeconds);
        CloseInterstitial();
        return Manager.outcome;
    }

    public void Click(Component c) => Boot.Click(c);

    /// <summary>The result panels come with an interstitial advert card; the player closes it.</summary>
    public void CloseInterstitial()
    {
        if (Farm.Game.Services.AdsManager.Current is { rewarded: false } ad) { ad.Close(); Host.RunFrames(2); }
    }

    /// <summary>Closes the advert card, watched to the end or skipped at once.</summary>
    public void Advert(bool watch)
    {
        Assert.NotNull(Farm.Game.Services.AdsManager.Current);
        if (watch) Host.RunSeconds(Farm.Game.Services.AdsManager.RewardedSeconds + 0.1f);
        Farm.Game.Services.AdsManager.Current!.Close();
        Host.RunFrames(2);
    }

    public void Dispose() => Boot.Dispose();
}
