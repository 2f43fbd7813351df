using System.Collections;
using Farm.Engine;

namespace Farm.Game.Minigame;

/// <summary>One stage of a level: its pins, its animals and the things shown once it opens.</summary>
public class MapMinigameController : MonoBehaviour
{
    public bool isUnlock;
    public bool isComplite;
    public List<KeyMinigame> keyMinigames = new();
    public List<PlayerMinigame> playerMinigames = new();
    public List<GameObject> objUnlock = new();

    protected override void OnEnable()
    {
        if (isUnlock) StartCoroutine(UnlockSoon());
        else foreach (var o in objUnlock) o.SetActive(false);
    }

    private IEnumerator UnlockSoon()
    {
        yield return new WaitForSeconds(0.3f);
        UnLock();
    }

    public void UnLock()
    {
        isUnlock = true;
        foreach (var k in keyMinigames) k.Unlock();
        foreach (var o in objUnlock) o.SetActive(true);
    }

    public void CompliteMap()
    {
        if (isComplite) return;
        isComplite = true;
        // The camera lingers on a solved stage and then pans away: a pin pulled then could still drop lava or a
        // rock on the animal that was just saved.
        foreach (var k in keyMinigames) k.isUnlock = false;
        foreach (var p in playerMinigames) p.AnimComplite();
    }
}
