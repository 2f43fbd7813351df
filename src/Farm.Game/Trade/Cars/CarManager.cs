using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.Trade.Cars;

/// <summary>
/// Puts cars on the farm's roads: one every <see cref="timeDelaySpawn"/> seconds, as many as the player's
/// level and no more than there are car models. A level-up parks them all; they drive on when it is over.
/// </summary>
public class CarManager : MonoBehaviour
{
    private static readonly StaticSlot<CarManager> instanceSlot = new();
    public static CarManager? instance => instanceSlot.Value is { destroyed: false } m ? m : null;

    /// <summary>Car models not on the road yet; each goes out once per farm visit.</summary>
    public List<CarController> Car = new();
    public int timeDelaySpawn = 10;
    public global::Farm.Engine.Grid? tileRoad;
    public Tilemap? tilemap;
    /// <summary>The road tiles a car may drive on.</summary>
    public List<TileBase> tile = new();
    public int tempCount;
    public int tempIndex;
    /// <summary>The cars out on the road, in the order they came.</summary>
    public readonly List<CarController> spawned = new();

    private Coroutine? spawnTask;
    private int modelCount;
    private bool parked;

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnSpawCar, _ => OnSpawCarHandle())
        .On(EventID.OnLevelUp, _ => OnLevelUpHandle())
        .On(EventID.OnHidePopupLevelUp, _ => OnLevelUpOverHandle());

    protected override void Awake() => instanceSlot.Value = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    protected override void OnEnable() => Listeners.Register();
    protected override void OnDisable() => Listeners.Remove();

    protected override void Start()
    {
        modelCount = Car.Count;
        tempCount = Math.Min(PlayerPrefSave.Level, Car.Count);
        StartSpawning();
    }

    private void StartSpawning()
    {
        if (spawnTask is not null) StopCoroutine(spawnTask);
        spawnTask = tempCount > 0 ? StartCoroutine(Spawning()) : null;
    }

    private IEnumerator Spawning()
    {
        while (tempCount > 0)
        {
            yield return new WaitForSeconds(timeDelaySpawn);
            tempCount--;
            this.PostEvent(EventID.OnSpawCar);
        }
        spawnTask = null;
    }

    /// <summary>The road test: a car may stand on a cell that holds one of the road tiles.</summary>
    public bool isCanMove(Vector3Int cell)
    {
        if (tilemap?.GetTile(new Vector3Int(cell.x, cell.y, 0)) is not { } t) return false;
        for (int i = 0; i < tile.Count; i++) if (ReferenceEquals(tile[i], t)) return true;
        return false;
    }

    public Vector3 CellCentre(Vector3Int cell) => tilemap?.GetCellCenterWorld(cell) ?? Vector3.zero;

    private readonly List<Vector3Int> roadCells = new();

    private void OnSpawCarHandle()
    {
        if (Car.Count == 0) return;
        // Any road cell will do; with no road at all the task tries again a while later.
        roadCells.Clear();
        if (tilemap is not null)
            foreach (var c in tilemap.GetTilePositions()) if (isCanMove(c)) roadCells.Add(c);
        if (roadCells.Count == 0)
        {
            tempCount++;
            if (spawnTask is null && !parked) StartSpawning();
            return;
        }
        Spawn(roadCells[CarController.Random.Next(roadCells.Count)]);
    }

    /// <summary>Sends out the next car model at the centre of <paramref name="cell"/>, growing from nothing.</summary>
    public CarController? Spawn(Vector3Int cell)
    {
        if (Car.Count == 0) return null;
        var car = Car[0];
        car.posInGrid = new Vector3Int(cell.x, cell.y, 0);
        car.transform.position = CellCentre(cell);
        car.transform.localScale = Vector3.zero;
        // Switched on first: the reward timer ticks on the car itself.
        car.gameObject.SetActive(true);
        car.FillData(Car.Count);
        car.transform.DOScale(Vector3.one, 0.5f);
        Car.RemoveAt(0);
        spawned.Add(car);
        tempIndex++;
        return car;
    }

    /// <summary>No more cars come until the spawning is started again.</summary>
    public void StopSpawning()
    {
        if (spawnTask is not null) StopCoroutine(spawnTask);
        spawnTask = null;
    }

    private void OnLevelUpHandle()
    {
        StopSpawning();
        parked = true;
        // The tutorial's level-up does not stop the cars the guide may be pointing at.
        if (TutorialGate.IsRunning) return;
        foreach (var car in spawned)
        {
            car.Stop();
            car.gameObject.SetActive(false);
        }
    }

    /// <summary>The level-up is over: the parked cars drive on, and the new level may bring more of them.</summary>
    private void OnLevelUpOverHandle()
    {
        if (!parked) return;
        parked = false;
        foreach (var car in spawned)
        {
            if (car.gameObject.ActiveSelf) continue;
            car.gameObject.SetActive(true);
            car.transform.localScale = Vector3.one;
            car.Resume();
        }
        tempCount = Math.Min(PlayerPrefSave.Level, modelCount) - spawned.Count;
        if (tempCount < 0) tempCount = 0;
        StartSpawning();
    }
}
