using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Grid;

namespace Farm.Game.World.Buildings;

/// <summary>
/// An object that stands on the build grid: its footprint, the long press that lifts it, the drag that
/// moves it, the mirror, and the put-down. Scene objects that stand on the farm from the start
/// (<see cref="objInMap"/>) keep their own cell under their fixed id.
/// </summary>
public class Building : BaseBuilding, Farm.Game.World.Cameras.IHoldsPointer
{
    public const float LongPressSeconds = 0.5f;
    public const float TapDistance = 0.2f;
    /// <summary>A press released within this many seconds is a tap.</summary>
    public const float TapSeconds = 0.2f;

    public bool isNotMove;
    public bool placed;
    public bool objInMap;
    public BoundsInt area = new(0, 0, 0, 1, 1, 1);
    public float timeMouse;
    public bool isMouseDowm;
    public bool instaceToShop;
    public float defaultRotateX = 1f;
    public Animator? animMove;
    /// <summary>Texts over the object that must stay readable when it is mirrored.</summary>
    public Transform? canvasTime;
    public GameObject? fx;
    public Vector3 vitricu;
    private Vector2 pressScreen;

    private Coroutine? putDown;
    private bool hasStarted;
    private Vector3 bodyScale = Vector3.one;

    /// <summary>The long press has shown the marker and the button is still down: a drag now lifts and carries.</summary>
    private bool liftOnDrag;

    /// <summary>Carried (not placed), or about to be lifted by a drag: the camera must not pan under the press.</summary>
    public bool HoldsPointer => !placed || liftOnDrag;

    /// <summary>The move bar is on screen.</summary>
    public static bool MoveBarShown => UIMove.IsShown;

    public BaseBuilding Primary => PrimaryOf(gameObject) ?? this;

    protected override void Awake()
    {
        if (transform.childCount > 0 && transform.GetChild(0).gameObject.GetComponent<Animator>() is { } anim)
        {
            animMove = anim;
            anim.enabled = false;
        }
        if (transform.childCount > 0) bodyScale = transform.GetChild(0).localScale;
        if (objInMap && PlayerPrefSave.IsFirtOpen) WriteSceneRecord(true);
    }

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners().On(EventID.OnCompliteUpMove, OnCompliteUpMoveHandle);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    protected override void Start()
    {
        hasStarted = true;
        if (fx is not null) fx.SetActive(false);
        if (!objInMap) return;
        // A scene object with no stored cell yet stands on its design cell, whichever run this is.
        WriteSceneRecord(true);
        if (!placed) return;
        var grid = GridBuildingSystem.instance;
        if (grid is null) return;
        int id = Primary.idBuilding;
        var cell = new Vector3Int(PlayerPrefSave.GetAreaX(id), PlayerPrefSave.GetAreaY(id), 0);
        transform.position = grid.grid.CellToWorld(cell);
        float scale = PlayerPrefSave.GetLocalScaleX(id);
        SetScaleX(scale < 0 ? -1f : 1f);
        if (scale < 0) SwapFootprint();
        if (CanBePlaced()) Place();
    }

    /// <summary>
    /// Writes the scene object's design cell under its id. With <paramref name="onlyMissing"/> only the keys
    /// not yet stored are written, so a cell the player chose is never overwritten.
    /// </summary>
    private void WriteSceneRecord(bool onlyMissing)
    {
        int id = Primary.idBuilding;
        void Int(string key, int v) { if (!onlyMissing || !PlayerPrefs.HasKey(key + id)) PlayerPrefs.SetInt(key + id, v); }
        void Float(string key, float v) { if (!onlyMissing || !PlayerPrefs.HasKey(key + id)) PlayerPrefs.SetFloat(key + id, v); }
        Int("AreaX", area.position.x);
        Int("AreaY", area.position.y);
        Float("LocalScaleX", transform.localScale.x < 0 ? -1f : 1f);
    }

    protected override void Update()
    {
        if (isNotMove) return;
        if (!instaceToShop)
        {
            isMouseDowm = false;
            if (animMove is not null) animMove.enabled = true;
            if (Input.GetMouseButtonUp(0)) instaceToShop = true;
        }
        if (isMouseDowm && PointerTravel() < TapDistance && !MoveBarShown && !Util.IsMouseOverUI)
        {
            timeMouse += Time.deltaTime;
            if (timeMouse > LongPressSeconds)
            {
                isMouseDowm = false;
                liftOnDrag = Input.GetMouseButton(0);
                Debug.Log("[Move] long press on " + name + " " + Primary.idBuilding);
                this.PostEvent(EventID.OnShowUiUpMove, new MessagerUpMove { idBuilding = Primary.idBuilding, pos = transform.position });
                if (fx is not null) fx.SetActive(false);
            }
        }
        if (liftOnDrag)
        {
            // With a mouse, press, hold and drag is one gesture: the building comes along at once. Let go
            // without moving, and the marker stays for a click.
            if (!Input.GetMouseButton(0) || MoveBarShown) liftOnDrag = false;
            else if (PointerTravel() >= TapDistance) LiftAndCarry();
        }
    }

    private void LiftAndCarry()
    {
        liftOnDrag = false;
        UIUpMove.CloseOpen();
        OnCompliteUpMoveHandle(new MessagerUpMove { idBuilding = Primary.idBuilding, pos = transform.position });
        // Held by the point first pressed, so the house ends where the pointer says, not a step short.
        if (ReferenceEquals(GridBuildingSystem.TempBuilding, this)) GridBuildingSystem.instance?.BeginGrab(this, vitricu);
    }

    /// <summary>
    /// How far the pointer went since the press, in world units at the current zoom. Measured on the screen:
    /// a drag that pans the camera keeps the same world point under the pointer, and is still no long press.
    /// </summary>
    private float PointerTravel()
    {
        var cam = Camera.main;
        if (cam is null) return 0;
        var now = Input.mousePosition;
        float unitsPerPixel = cam.orthographicSize * 2f / EngineContext.Current.Screen.height;
        return Vector2.Distance(new Vector2(now.x, now.y), pressScreen) * unitsPerPixel;
    }

    internal static Vector3 PointerWorld()
    {
        var cam = Camera.main;
        if (cam is null) return Vector3.zero;
        var p = cam.ScreenToWorldPoint(Input.mousePosition);
        p.z = 0;
        return p;
    }

    protected override void OnMouseDown()
    {
        if (!placed && !Util.IsMouseOverUI && ReferenceEquals(GridBuildingSystem.TempBuilding, this))
            GridBuildingSystem.instance?.BeginGrab(this);
        if (!placed || Util.IsMouseOverUI) return;
        timeMouse = 0;
        isMouseDowm = true;
        vitricu = PointerWorld();
        pressScreen = new Vector2(Input.mousePosition.x, Input.mousePosition.y);
    }

    protected override void OnMouseUp() => isMouseDowm = false;

    protected override void OnMouseExit() => isMouseDowm = false;

    private void OnCompliteUpMoveHandle(object? param)
    {
        if (param is not MessagerUpMove msg || msg.idBuilding != Primary.idBuilding || isNotMove) return;
        var grid = GridBuildingSystem.instance;
        if (grid is null || GridBuildingSystem.TempBuilding is not null) return;
        placed = false;
        // The cells are freed before the move begins: the footprint is drawn at once, and its own cells
        // must show as free ground, not as taken by the building that stood there.
        grid.DeleteArea(area);
        grid.BeginMove(this);
        if (animMove is not null)
        {
            animMove.enabled = true;
            animMove.SetBool("dungyen", false);
        }
        this.PostEvent(EventID.OnLockCamera, true);
    }

    /// <summary>The cell under the object's base point (nudged into the cell, away from its corner).</summary>
    public Vector3Int CellUnder(GridBuildingSystem grid)
    {
        var g = grid.grid;
        var p = transform.position;
        p.y += g.cellSize.y * 0.25f;
        var c = g.WorldToCell(p);
        return new Vector3Int(c.x, c.y, 0);
    }

    public bool CanBePlaced()
    {
        var grid = GridBuildingSystem.instance;
        if (grid is null) return false;
        var temp = area;
        temp.position = CellUnder(grid);
        return grid.CanTakeArea(temp);
    }

    public void Place()
    {
        var grid = GridBuildingSystem.instance;
        if (grid is null) return;
        area.position = CellUnder(grid);
        placed = true;
        defaultRotateX = transform.localScale.x;
        grid.TakeArea(area);
        Primary.UpdateOrderLayer();
        if (putDown is not null) StopCoroutine(putDown);
        putDown = null;
        if (animMove is not null)
        {
            animMove.SetBool("datxuong", false);
            animMove.SetBool("dungyen", true);
            this.PostEvent(EventID.OnFxPutObject, transform.position);
            putDown = StartCoroutine(PutDown());
        }
        else
        {
            // Without a put-down animation the object goes back to its depth at once; otherwise it would
            // stay on the lifted layer above everything.
            LoadOrder();
            BounceDown();
        }
        if (fx is not null) fx.SetActive(true);
    }

    private IEnumerator PutDown()
    {
        yield return new WaitForSeconds(0.3f);
        animMove?.SetBool("datxuong", true);
        yield return new WaitForSeconds(0.1f);
        if (animMove is not null) animMove.enabled = false;
        LoadOrder();
        putDown = null;
    }

    private void BounceDown()
    {
        if (transform.childCount == 0 || !hasStarted) return;
        var body = transform.GetChild(0);
        var s = bodyScale;
        body.DOKill();
        body.localScale = new Vector3(s.x, s.y * 0.9f, s.z);
        body.DOScale(new Vector3(s.x, s.y, s.z), 0.25f).SetEase(Ease.OutBack);
    }

    private void LoadOrder()
    {
        if (GetComponent<SpriteOrder>() is { } order) order.LoadOrder("Default");
    }

    public void SetPositon(Vector3Int cell, float rotate)
    {
        area.position = cell;
        SetScaleX(rotate < 0 ? -1f : 1f);
        if (rotate < 0) SwapFootprint();
        if (CanBePlaced()) Place();
    }

    private void SwapFootprint() => area.size = new Vector3Int(area.size.y, area.size.x, 1);

    private void SetScaleX(float x)
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(x, s.y, s.z);
        if (canvasTime is not null)
        {
            var c = canvasTime.localScale;
            canvasTime.localScale = new Vector3(MathF.Abs(c.x) * (x < 0 ? -1 : 1), c.y, c.z);
        }
    }

    public void Rotate()
    {
        SwapFootprint();
        SetScaleX(transform.localScale.x > 0 ? -1f : 1f);
    }

    public void ResetRotate()
    {
        if (transform.localScale.x != defaultRotateX) SwapFootprint();
        SetScaleX(defaultRotateX);
    }

    public void SetLayerMove()
    {
        if (GetComponent<SpriteOrder>() is { } order) order.LoadOrder("Middle");
    }

    public void LoadingFirst() => instaceToShop = true;
}
