using System.Collections;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.World.Timers;

/// <summary>
/// The one persistent seconds timer of the farm: building sites, growing crops, animals, factories, land
/// parcels and gifts all count down on it. The remaining seconds live under "time" + key and the completion
/// under "timeisComplete" + key, written on every tick, and the time the game was closed is taken off at the
/// next start. The handlers run at arming, every second, and once more at zero.
/// </summary>
/// <remarks>
/// It sits with the farm world rather than with production because building sites and land parcels count
/// on it too, and production builds on the world, not the other way round.
/// An owner that arms its timer again during play writes 0 and 0 first (<see cref="ResetTimer"/>): a
/// positive remaining time is taken as a resume, and the whole offline gap would be taken off again.
/// </remarks>
public class CountDownTime : MonoBehaviour
{
    public string keyId = "";
    public readonly List<Action> hanldeEvent = new();
    public int timeCount;
    private Coroutine? tick;

    public int timeLife { get => PlayerPrefs.GetInt(TimeKey, 0); set => PlayerPrefs.SetInt(TimeKey, value); }
    public bool isComplete { get => PlayerPrefs.GetInt(CompleteKey, 0) == 1; set => PlayerPrefs.SetInt(CompleteKey, value ? 1 : 0); }

    // The save keys are read and written on every tick of every running timer: joined once per key rather
    // than anew each second. Owners may set keyId directly, so the cache follows it.
    private string? keysFor;
    private string timeKey = "", completeKey = "";
    private string TimeKey { get { SyncKeys(); return timeKey; } }
    private string CompleteKey { get { SyncKeys(); return completeKey; } }
    private void SyncKeys()
    {
        if (ReferenceEquals(keysFor, keyId)) return;
        keysFor = keyId;
        timeKey = "time" + keyId;
        completeKey = "timeisComplete" + keyId;
    }

    private readonly WaitForSeconds oneSecond = new(1f);
    private Action[] handlersNow = new Action[4];
    private bool invoking;

    public void Init(string key, int seconds)
    {
        keyId = key;
        if (timeLife > 0) timeLife -= Util.timeOffline;
        else if (!isComplete) timeLife = seconds;
        if (tick is not null) StopCoroutine(tick);
        tick = StartCoroutine(Tick());
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            if (timeLife <= 0) isComplete = true;
            Invoke();
            timeCount = timeLife;
            yield return oneSecond;
            if (timeLife <= 0) break;
            timeLife -= 1;
        }
        tick = null;
    }

    /// <summary>Back to idle (remaining 0, not complete) with the tick stopped: what an owner does before arming anew.</summary>
    public void ResetTimer()
    {
        if (tick is not null) StopCoroutine(tick);
        tick = null;
        timeLife = 0;
        isComplete = false;
        timeCount = 0;
    }

    /// <summary>
    /// Starts the tick again after its object was switched off (which ends its coroutines), counting on from
    /// the stored remaining time: the time away from the farm was taken off when it was armed.
    /// </summary>
    public void Resume()
    {
        if (tick is not null || keyId.Length == 0 || !isActiveAndEnabled) return;
        tick = StartCoroutine(Tick());
    }

    /// <summary>The tick is running.</summary>
    public bool IsRunning => tick is not null;

    public void SpeedUp()
    {
        if (tick is not null) StopCoroutine(tick);
        tick = null;
        timeLife = 0;
        isComplete = true;
        Invoke();
    }

    private void Invoke()
    {
        // Handlers may add or remove handlers, so they run from a copy: a kept buffer on the every-second
        // path, and a fresh array only when a handler's own work runs this timer's handlers again.
        int n = hanldeEvent.Count;
        bool outer = !invoking;
        Action[] now;
        if (outer)
        {
            if (handlersNow.Length < n) handlersNow = new Action[n];
            hanldeEvent.CopyTo(handlersNow);
            now = handlersNow;
        }
        else now = hanldeEvent.ToArray();
        invoking = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var h = now[i];
                if (outer) now[i] = null!;
                try { h(); }
                catch (Exception e) { Debug.LogException(e, this); }
            }
        }
        finally { if (outer) invoking = false; }
    }
}
