using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.Minigame;

/// <summary>One level: its stages in order. A solved stage opens the next; the last one solved wins the level.</summary>
public class LevelController : MonoBehaviour
{
    public GameObject? arowNext;
    public List<MapMinigameController> mapMinigames = new();
    public int tempCount;
    /// <summary>The stage being played (the first one not solved).</summary>
    public int CurrentStage { get; private set; }
    /// <summary>The level's design, built into stages the first time the level is shown.</summary>
    public DataMinigameLevel? data;
    public int seed;
    private bool built, decided;

    protected override void Awake()
    {
        if (built || data is null) return;
        built = true;
        MinigameBuilder.Build(this, data, seed);
    }

    protected override void OnEnable()
    {
        arowNext?.SetActive(false);
        this.RegisterListener(EventID.OnCompliteMission, OnCompliteMissionHandle);
        this.RegisterListener(EventID.OnGameWin, OnGameEndHandle);
        this.RegisterListener(EventID.OnGameLost, OnGameEndHandle);
    }

    protected override void OnDisable()
    {
        var d = EventDispatcher.Instance;
        if (d is null) return;
        d.RemoveListener(EventID.OnCompliteMission, OnCompliteMissionHandle);
        d.RemoveListener(EventID.OnGameWin, OnGameEndHandle);
        d.RemoveListener(EventID.OnGameLost, OnGameEndHandle);
    }

    private void OnCompliteMissionHandle(object? _)
    {
        if (decided) return;
        tempCount = mapMinigames.Count(m => m.isComplite);
        if (tempCount >= mapMinigames.Count)
        {
            decided = true;
            this.PostEvent(EventID.OnGameWin);
            return;
        }
        if (arowNext is not null && tempCount > 0)
        {
            // Between the stage just solved and the one opening, near the solved one's right edge.
            var from = mapMinigames[tempCount - 1].transform.position;
            var to = mapMinigames[tempCount].transform.position;
            arowNext.transform.position = new Vector3(from.x + (to.x - from.x) * 0.36f, from.y + 0.5f, 0);
        }
        arowNext?.SetActive(true);
        CurrentStage = tempCount;
        mapMinigames[tempCount].UnLock();
    }

    private void OnGameEndHandle(object? _)
    {
        decided = true;
        arowNext?.SetActive(false);
    }
}
