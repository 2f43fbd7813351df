using System.Collections;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.World.Buildings;

/// <summary>
/// A persistent seconds timer for a building site: the remaining seconds live under "time" + key and the
/// completion under "timeisComplete" + key, written on every tick, and the time the game was closed is
/// taken off at the next start. The handlers run at arming, every second, and once more at zero.
/// </summary>
public class ConstructionCountdown : MonoBehaviour
{
    public string keyId = "";
    public readonly List<Action> hanldeEvent = new();
    public int timeCount;
    private Coroutine? tick;

    public int timeLife { get => PlayerPrefs.GetInt("time" + keyId, 0); set => PlayerPrefs.SetInt("time" + keyId, value); }
    public bool isComplete { get => PlayerPrefs.GetInt("timeisComplete" + keyId, 0) == 1; set => PlayerPrefs.SetInt("timeisComplete" + keyId, value ? 1 : 0); }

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
            yield return new WaitForSeconds(1f);
            if (timeLife <= 0) break;
            timeLife -= 1;
        }
        tick = null;
    }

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
        foreach (var h in hanldeEvent.ToArray())
        {
            try { h(); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
    }
}
