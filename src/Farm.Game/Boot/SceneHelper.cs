using System.Collections;
using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.Boot;

/// <summary>
/// Loads the farm or the minigame on top of the base scene, one at a time: loading one unloads the other.
/// <see cref="isLoaded"/> turns true one frame after a scene finished loading, so the scene's own objects have
/// had their first frame before anyone relies on them.
/// </summary>
public class SceneHelper : MonoBehaviour
{
    private static readonly StaticSlot<SceneHelper> instanceSlot = new();
    private static readonly StaticValue<bool> loadedFlag = new(false);

    public string idleScene = "Level_1";
    public string playScene = "Level_2";

    public static SceneHelper? instance => instanceSlot.Value;
    public static bool isLoaded { get => loadedFlag.Value; set => loadedFlag.Value = value; }
    public static string IdleScene => instance?.idleScene ?? "Level_1";
    public static string PlayScene => instance?.playScene ?? "Level_2";

    private bool subscribed;

    protected override void Awake()
    {
        instanceSlot.Value = this;
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.sceneUnloaded += OnSceneUnloaded;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
            SceneManager.sceneUnloaded -= OnSceneUnloaded;
        }
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        Debug.Log("unloaded: " + scene.name);
        isLoaded = false;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Debug.Log("loaded: " + scene.name);
        isLoaded = false;
        // The farm's art is a good share of the memory; the minigame has no use for it.
        if (scene.name == PlayScene) EngineContext.Current.Content.ReleaseWhenUnused(GameBoot.AtlasesOfTheFarm, true);
        if (isActiveAndEnabled) StartCoroutine(MarkLoadedNextFrame());
    }

    private static IEnumerator MarkLoadedNextFrame()
    {
        yield return null;
        isLoaded = true;
    }

    public static IEnumerator DoLoadIdleScene() => DoLoadScene(IdleScene);

    public static IEnumerator DoLoadPlayScene() => DoLoadScene(PlayScene);

    public static IEnumerator DoLoadScene(string sceneName)
    {
        var scenes = EngineContext.Current.Scenes;
        if (sceneName == IdleScene)
        {
            // Decoding starts now, behind the loading screen, rather than at the farm's first frame.
            var content = EngineContext.Current.Content;
            content.ReleaseWhenUnused(GameBoot.AtlasesOfTheFarm, false);
            content.Preload(GameBoot.AtlasesOfTheFarm);
        }
        if (scenes.sceneCount > 1)
        {
            var unload = SceneManager.UnloadSceneAsync(scenes.Loaded[1].name);
            while (!unload.isDone) yield return null;
        }
        var load = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        while (!load.isDone) yield return null;
        if (scenes.sceneCount > 1) SceneManager.SetActiveScene(scenes.Loaded[1]);
    }
}
