using System.Collections;
using Farm.Engine;

namespace Farm.Game.Core;

/// <summary>
/// The one door from other threads (advert and cloud callbacks, file clean-up) into the game.
/// <see cref="Enqueue(Action)"/> is safe from any thread; the action runs on the main thread, as a
/// timed task started when the queue is drained in Update, one frame after that drain.
/// </summary>
/// <remarks>
/// The game's statics belong to the thread that runs the game, so a background thread cannot find
/// the dispatcher through them. <see cref="Instance"/> therefore also looks at the dispatcher of the
/// game whose code started the calling thread (it flows with the thread's execution context).
/// </remarks>
public sealed class MainThreadDispatcher : MonoBehaviour
{
    private static readonly StaticSlot<MainThreadDispatcher> _instance = new();
    private static readonly AsyncLocal<MainThreadDispatcher?> flowingInstance = new();

    public bool dontDestroyOnLoad = true;

    private readonly Queue<Action> _executionQueue = new();
    private readonly List<Action> draining = new();

    public static bool Exists() => Live() is not null;

    public static MainThreadDispatcher Instance() =>
        Live() ?? throw new InvalidOperationException(
            "[MainThreadDispatcher] No dispatcher in the scene: add a MainThreadDispatcher to the base scene before using it.");

    private static MainThreadDispatcher? Live()
    {
        var d = _instance.Value ?? flowingInstance.Value;
        return d is not null && !d.destroyed ? d : null;
    }

    /// <summary>Starts <paramref name="action"/> as a timed task on the main thread at the next drain.</summary>
    public void Enqueue(IEnumerator action)
    {
        lock (_executionQueue)
        {
            _executionQueue.Enqueue(() => StartCoroutine(action));
        }
    }

    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));

    private static IEnumerator ActionWrapper(Action a)
    {
        // A step to the first yield happens when the task starts, i.e. in the drain; waiting for a
        // later frame number rather than a bare yield keeps "one frame after the drain" however the
        // task scheduler treats tasks that start during Update.
        int drainedIn = Time.frameCount;
        do yield return null; while (Time.frameCount == drainedIn);
        a();
    }

    protected override void Awake()
    {
        if (_instance.Value is not null && !_instance.Value.destroyed) return;
        _instance.Value = this;
        flowingInstance.Value = this;
        if (dontDestroyOnLoad) DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        // Swap the queue out under the lock, run it outside: a started task runs to its first yield,
        // and no game code should hold up a background thread that is enqueueing.
        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0) draining.Add(_executionQueue.Dequeue());
        }
        foreach (var start in draining)
        {
            try { start(); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
        draining.Clear();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance.Value, this)) _instance.Value = null;
        if (ReferenceEquals(flowingInstance.Value, this)) flowingInstance.Value = null;
    }
}
