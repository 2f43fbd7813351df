using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Timers;

namespace Farm.Game.Trade.Cars;

/// <summary>
/// One car on the farm's roads: it drives cell by cell, keeps its direction while the road goes on, turns
/// where it must, and carries a few coins on a timer that a tap collects once its marker shows.
/// </summary>
public class CarController : MonoBehaviour
{
    /// <summary>The neighbour a direction leads to: +x, -x, +y, -y.</summary>
    public static readonly Vector3Int[] Steps = { new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0) };

    private static readonly StaticSlot<System.Random> randomSlot = new();

    /// <summary>Directions, turns and spawn cells are drawn from here, one per running game; a test seeds it.</summary>
    public static System.Random Random { get => randomSlot.Value ??= new System.Random(); set => randomSlot.Value = value; }

    public Vector3Int posInGrid;
    public Vector3Int posIngridTemp;
    /// <summary>The car's picture for each direction, in the order of <see cref="Steps"/>.</summary>
    public GameObject?[] obMoveDirection = new GameObject?[4];
    public float speed = 1f;
    public int timeCount = 10;
    public int coin = 50;
    public GameObject? objFinish;
    public Collider2D? box;
    public bool sacleWhenClick = true;
    public Transform? obj;
    public Vector2 vtScale = new(0.85f, 0.85f);
    public float scaleTime = 0.3f;
    public FxBurstHook? particle;
    public CountDownTime? countDownTime;
    public bool isStop;
    public Tween? sequence;
    public int rdDirection;
    public int id;
    public List<SpriteRenderer> sprites = new();
    public float offSetY;
    public float posY, tempY;

    private Vector3 pressWorld;
    private float pressTime;
    private bool pressed;
    private readonly int[] others = new int[3];

    public bool IsReady => objFinish is { ActiveSelf: true };

    private CarManager? Manager => CarManager.instance;

    /// <summary>Keeps the spawn number and arms the reward timer under this car's own key.</summary>
    public void FillData(int id)
    {
        this.id = id;
        countDownTime ??= GetComponent<CountDownTime>() ?? gameObject.AddComponent<CountDownTime>();
        countDownTime.hanldeEvent.Remove(HandleEvent);
        countDownTime.hanldeEvent.Add(HandleEvent);
        countDownTime.Init(name + id, timeCount);
    }

    /// <summary>The reward timer's tick: the marker and the tap collider show exactly when the time is up.</summary>
    public void HandleEvent()
    {
        if (countDownTime is null) return;
        bool ready = countDownTime.timeLife <= 0;
        objFinish?.SetActive(ready);
        if (box is not null) box.enabled = ready;
    }

    protected override void Start()
    {
        isStop = false;
        rdDirection = Random.Next(4);
        if (countDownTime is null || countDownTime.timeLife > 0)
        {
            objFinish?.SetActive(false);
            if (box is not null) box.enabled = false;
        }
        Drive();
    }

    /// <summary>Starts driving again from the cell the car stands on or was heading for.</summary>
    public void Resume()
    {
        isStop = false;
        if (Manager is { } m) transform.position = m.CellCentre(posInGrid);
        countDownTime?.Resume();
        Drive();
    }

    /// <summary>Stops where it is; its move is dropped.</summary>
    public void Stop()
    {
        isStop = true;
        moving = false;
        sequence?.Kill();
        sequence = null;
    }

    /// <summary>One step: straight on when the road goes on, else one of the other ways at random (back as well).</summary>
    public void Drive()
    {
        if (isStop || Manager is not { } m) return;
        posIngridTemp = posInGrid + Steps[rdDirection];
        if (!m.isCanMove(posIngridTemp))
        {
            int n = 0;
            for (int d = 0; d < 4; d++) if (d != rdDirection) others[n++] = d;
            for (int i = 2; i > 0; i--)
            {
                int j = Random.Next(i + 1);
                (others[i], others[j]) = (others[j], others[i]);
            }
            int found = -1;
            for (int i = 0; i < 3; i++)
            {
                posIngridTemp = posInGrid + Steps[others[i]];
                if (m.isCanMove(posIngridTemp)) { found = others[i]; break; }
            }
            // Not a single road cell beside it: the car waits where it is until the road comes back.
            if (found < 0) { sequence = null; WaitAndRetry(); return; }
            rdDirection = found;
        }
        DriveTo(posInGrid + Steps[rdDirection]);
    }

    // Driven here rather than by a tween a cell: a car drives all game long, and a tween and its callback
    // for every cell it enters would be garbage every second of an idle farm.
    private bool moving;
    private Vector3 moveFrom, moveTo;
    private float moveDone;

    private void DriveTo(Vector3Int cell)
    {
        for (int d = 0; d < obMoveDirection.Length; d++) obMoveDirection[d]?.SetActive(d == rdDirection);
        posInGrid = cell;
        moveFrom = transform.position;
        moveTo = Manager!.CellCentre(cell);
        moveDone = 0;
        moving = true;
    }

    protected override void Update()
    {
        if (!moving) return;
        moveDone += speed > 0 ? Time.deltaTime / speed : 1f;
        if (moveDone < 1f)
        {
            transform.position = Vector3.Lerp(moveFrom, moveTo, moveDone);
            return;
        }
        transform.position = moveTo;
        moving = false;
        Drive();
    }

    private void WaitAndRetry() => sequence = Tween.DelayedCall(speed, Drive);

    protected override void LateUpdate()
    {
        // Lower cars are drawn in front, in the same depth order as the buildings.
        float h = transform.position.y - offSetY;
        if (h == 0f) h = 0.01f;
        posY = h;
        tempY = h * 100f;
        int baseOrder = (int)-tempY;
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i] is { } s && s.enabled) s.sortingOrder = i + baseOrder;
    }

    protected override void OnMouseDown()
    {
        if (Util.IsMouseOverUI) return;
        pressed = true;
        pressWorld = PointerWorld();
        pressTime = Time.unscaledTime;
    }

    protected override void OnMouseUp()
    {
        if (!pressed) return;
        pressed = false;
        if (Util.IsMouseOverUI) return;
        if (Vector3.Distance(PointerWorld(), pressWorld) >= 0.2f) return;
        if (Time.unscaledTime - pressTime >= 0.2f) return;
        if (!IsReady) return;
        SoundManager.Play("tap");
        if (BootFacts.IsShowUiMove) return;
        if (sacleWhenClick && obj is not null)
        {
            obj.DOKill();
            obj.localScale = Vector3.one;
            var seq = Tween.Sequence();
            seq.Append(obj.DOScale(new Vector3(vtScale.x, vtScale.y, 1), scaleTime * 0.5f));
            seq.AppendInterval(0.1f);
            seq.Append(obj.DOScale(Vector3.one, scaleTime));
            seq.SetTarget(obj);
        }
        particle?.Play(transform.position);
        Deeds.Tell(Deed.Car);
        Harvest();
    }

    /// <summary>Pays the coins, beeps, and starts the reward timer again.</summary>
    public void Harvest()
    {
        if (!IsReady) return;
        CoinManager.AddCoin(coin, transform);
        SoundManager.Play("beep");
        objFinish?.SetActive(false);
        if (box is not null) box.enabled = false;
        if (countDownTime is null) return;
        countDownTime.ResetTimer();
        countDownTime.Init(name + id, timeCount);
    }

    private static Vector3 PointerWorld()
    {
        var cam = Camera.main;
        if (cam is null) return Vector3.zero;
        var p = cam.ScreenToWorldPoint(Input.mousePosition);
        p.z = 0;
        return p;
    }
}

/// <summary>A burst of particles a car plays when its coins are collected; the effects layer answers it.</summary>
public interface FxBurstHook
{
    void Play(Vector3 at);
}
