/*
 * Turns a chosen stage into a running minigame: the static entry finds the live component, whose
 * coroutine raises the loading screen, swaps the scene and only then announces Ready with the
 * stage's index.
 */
using System.Collections;
using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Data;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Loading;
using Farm.Game.Core;

namespace Farm.Game.Boot;

/// <summary>Prepares a minigame stage behind the loading screen and hands it to the state machine.</summary>
public class LoadGameContent : MonoBehaviour
{
    private static readonly StaticSlot<LoadGameContent> instanceSlot = new();

    public string[] tips = { "Tap a field to plant crops.", "Feed your animals to collect goods.", "Fill orders to earn coins." };

    public static LoadGameContent? instance => instanceSlot.Value;

    protected override void Awake() => instanceSlot.Value = this;

    protected override void OnDestroy()
    {
        // A newer instance may already hold the slot; only the current holder clears it.
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    public static void PrepairDataToPlay(StageData? stage)
    {
        var c = instance;
        // Without an active instance the request is dropped, so Ready is not announced from here.
        if (c is null || !c.isActiveAndEnabled) return;
        c.StartCoroutine(c.Prepair(stage));
    }

    private IEnumerator Prepair(StageData? stage)
    {
        GameStateManager.Init();
        UILoadGame.Init(true);
        while (UILoadGame.currentProcess < 0.1f)
        {
            UILoadGame.Process(0, 1, -1, "");
            yield return null;
        }
        MusicManager.Stop(null, false, 0.25f);
        // isLoaded turns true a frame after the load event, hence the second wait before Ready.
        var load = SceneHelper.DoLoadPlayScene();
        while (load.MoveNext()) yield return load.Current;
        while (!SceneHelper.isLoaded) yield return null;
        UIToast.Hide(true);
        // A null stage is sent as index 0.
        GameStateManager.Ready(new MessageGSReady { stageIndex = stage?.index ?? 0 });
    }
}
