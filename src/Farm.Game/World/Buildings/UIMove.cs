using Farm.Engine;
using Farm.Game.UI.Routing;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Cameras;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;

namespace Farm.Game.World.Buildings;

/// <summary>A round button standing in the farm (move bar, move marker); always in front of farm objects for taps.</summary>
public class WorldButton : MonoBehaviour, ISortable, IHoldsPointer
{
    public Action? onClick;
    public int SortKey => int.MaxValue;
    /// <summary>A press on a button is the button's: the camera stays put under it.</summary>
    public bool HoldsPointer => true;

    protected override void OnMouseDown()
    {
        // Stops the scale tween of an earlier press or release first, so that quick taps do not
        // leave two tweens writing the same scale.
        transform.DOKill();
        transform.DOScale(0.9f, 0.06f);
    }

    protected override void OnMouseUp()
    {
        transform.DOKill();
        transform.DOScale(1f, 0.12f).SetEase(Ease.OutBack);
    }

    protected override void OnMouseUpAsButton()
    {
        WorldServices.PlaySound("tap");
        onClick?.Invoke();
    }

    /// <summary>A round button with an icon on it, <paramref name="size"/> world units across.</summary>
    public static WorldButton Create(string name, Transform parent, string plate, string icon, float size, Action onClick)
    {
        var go = new GameObject(name, parent);
        var b = go.AddComponent<WorldButton>();
        b.onClick = onClick;
        var content = EngineContext.Current.Content;
        var bg = Child(go.transform, "Plate", content.GetSprite(plate), size, "Top", 0);
        Child(go.transform, "Icon", content.GetSprite(icon), size * 0.55f, "Top", 1);
        var col = go.AddComponent<CircleCollider2D>();
        // The collider sits on the unscaled root, so its radius is in world units and covers the
        // plate: a size of 0.62 gives 0.31. The sprite scaling stays on the children.
        col.radius = size * 0.5f;
        _ = bg;
        return b;
    }

    /// <summary>
    /// Scales the sprite evenly until it is width units wide, so the height follows from its
    /// proportions: a sprite 1.24 wide asked for at 0.62 gets scale 0.5.
    /// </summary>
    internal static SpriteRenderer Child(Transform parent, string name, Sprite? sprite, float width, string layer, int order)
    {
        var go = new GameObject(name, parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        // A missing sprite or one of zero width keeps scale 1, which avoids a division by zero.
        if (sprite is not null && sprite.worldSize.x > 0) go.transform.localScale = Vector3.one * (width / sprite.worldSize.x);
        return sr;
    }
}

/// <summary>
/// The move bar under the object being placed: OK, Rotate and Cancel, with the price strip above a new
/// purchase. It stands in the farm next to the object and follows it.
/// </summary>
public class UIMove : MonoBehaviour, IRoutedPopup
{
    private static readonly StaticSlot<UIMove> instanceSlot = new();
    private static readonly StaticValue<bool> shown = new();

    /// <summary>
    /// Reads a destroyed bar as null, so callers need no check of their own before using it.
    /// </summary>
    public static UIMove? Instance => instanceSlot.Value is { destroyed: false } u ? u : null;

    /// <summary>Whether the move bar is on screen (taps on farm objects are ignored meanwhile).</summary>
    public static bool IsShown { get => shown.Value; set => shown.Value = value; }

    public GameObject? bar;
    public GameObject? uiTop;
    public TextMesh? txtCoin;
    public GameObject? iconCoin;
    public GameObject? HandTutorial;
    public WorldButton? btnOk, btnRotate, btnCancel;
    /// <summary>
    /// Set by Show and Follow and cleared by Hide; while it is null, Place does nothing.
    /// </summary>
    private Building? target;

    protected override void Awake()
    {
        instanceSlot.Value = this;
        if (bar is null) Build();
        // Switches off the child bar and not this object, because disabling this object would
        // remove the OnShowUIMove listener and the bar could not be opened again.
        bar!.SetActive(false);
        PopupRouter.Register(RoutedPopup.Move, this);
    }

    // The bar answers the move event itself (it also works in a farm without the base UI), so the router's
    // show has nothing left to do; its hide-all still closes an open bar.
    void IRoutedPopup.Show(object? payload) { }

    /// <summary>
    /// Hide can post OnLockCamera with false, so running it for a bar that is already closed could
    /// lift a camera lock held for another reason.
    /// </summary>
    void IRoutedPopup.Hide() { if (IsShown) Hide(); }

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners().On(EventID.OnShowUIMove, OnShowUIMoveHandle);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this bar, so a newer one is not wiped. IsShown is
        // static and outlives the object; left true, it would keep taps on farm objects ignored.
        if (ReferenceEquals(instanceSlot.Value, this)) { instanceSlot.Value = null; IsShown = false; }
        PopupRouter.Unregister(RoutedPopup.Move, this);
    }

    private void Build()
    {
        bar = new GameObject("Bar", transform);
        // The gap runs from centre to centre: 0.72 minus the size of 0.62 leaves 0.1 between
        // plates. Cancel goes to -0.72, OK to 0.72, and Rotate stays in the middle.
        const float size = 0.62f, gap = 0.72f;
        btnCancel = WorldButton.Create("Cancel", bar.transform, "btn_round_red", "icon_cross", size, Btn_Cancel_Click);
        btnCancel.transform.localPosition = new Vector3(-gap, 0, 0);
        btnRotate = WorldButton.Create("Rotate", bar.transform, "btn_round_blue", "icon_rotate", size, Btn_Rotate_Click);
        btnOk = WorldButton.Create("Ok", bar.transform, "btn_round_green", "icon_tick", size, Btn_Ok_Click);
        btnOk.transform.localPosition = new Vector3(gap, 0, 0);

        uiTop = new GameObject("Price", bar.transform);
        var strip = WorldButton.Child(uiTop.transform, "Strip", EngineContext.Current.Content.GetSprite("timer_bubble"), 1.5f, "Top", 0);
        strip.drawMode = SpriteDrawMode.Sliced;
        iconCoin = WorldButton.Child(uiTop.transform, "Coin", EngineContext.Current.Content.GetSprite("icon_coin"), 0.36f, "Top", 1).gameObject;
        iconCoin.transform.localPosition = new Vector3(-0.42f, 0, 0);
        var text = new GameObject("Text", uiTop.transform);
        text.transform.localPosition = new Vector3(0.14f, 0, 0);
        txtCoin = text.AddComponent<TextMesh>();
        txtCoin.characterSize = 0.3f;
        txtCoin.color = Color.Hex("#5A3A22");
        txtCoin.sortingLayerName = "Top";
        txtCoin.sortingOrder = 2;
    }

    private void OnShowUIMoveHandle(object? param)
    {
        if (param is not MessagerMove msg) return;
        if (msg.isShow) Show(msg);
        else Hide();
    }

    public void Show(MessagerMove msg)
    {
        if (iconCoin is not null) iconCoin.SetActive(true);
        if (msg.shopData is ShopData data && msg.isNewBuilding)
        {
            uiTop?.SetActive(true);
            int price = data.price != 0 ? TutorialGate.PriceOf(data) : 0;
            if (txtCoin is not null) txtCoin.text = price != 0 ? Util.Convert(price) : WorldServices.GetName("Free");
            iconCoin?.SetActive(price != 0);
        }
        else uiTop?.SetActive(false);
        bool wasShown = IsShown;
        IsShown = true;
        target = GridBuildingSystem.TempBuilding;
        if (bar is not null)
        {
            bar.SetActive(true);
            Place();
            if (!wasShown)
            {
                bar.transform.localScale = Vector3.one * 0.6f;
                bar.transform.DOKill();
                bar.transform.DOScale(1f, 0.2f).SetEase(Ease.OutBack).SetUpdate(true);
            }
        }
        if (TutorialGate.IsRunning)
        {
            if (PlayerPrefSave.stepTutorial == 3 && PlayerPrefSave.stepTutorialCurrent == 3) HandTutorial?.SetActive(true);
            this.PostEvent(EventID.OnShowUIMain, new MessagerUIMain { isShow = false, typeShow = TypeShow.Bottom });
        }
    }

    public void Hide()
    {
        IsShown = false;
        target = null;
        bar?.SetActive(false);
        // Frees the camera only once no building is being placed; with TempBuilding still set, the
        // lock is left as it is.
        if (GridBuildingSystem.instance is not null && GridBuildingSystem.TempBuilding is null) this.PostEvent(EventID.OnLockCamera, false);
    }

    /// <summary>Keeps the bar under the object being placed and at a steady size on screen.</summary>
    public static void Follow(Building b)
    {
        var ui = Instance;
        if (ui is null) return;
        // The target is recorded even while the bar is hidden, but a later Show replaces it with
        // TempBuilding.
        ui.target = b;
        if (IsShown) ui.Place();
    }

    private void Place()
    {
        if (target is null || bar is null) return;
        var b = target;
        var grid = GridBuildingSystem.instance;
        var basePos = b.transform.position;
        float width = 1f;
        if (grid is not null) width = (b.area.size.x + b.area.size.y) * grid.grid.cellSize.x * 0.5f;
        var cam = Camera.main;
        float zoom = (cam?.orthographicSize ?? 5f) / 5f;
        transform.localScale = Vector3.one * zoom;
        var pos = basePos + new Vector3(0, -0.55f * zoom, 0);
        var top = basePos + new Vector3(0, width * 0.5f + 1.4f, 0);
        if (cam is not null)
        {
            pos = KeepInView(cam, pos, BarHalfWidth * zoom, BarHalfHeight * zoom);
            top = KeepInView(cam, top, 0.9f, 0.35f);
        }
        transform.position = pos;
        if (uiTop is not null) uiTop.transform.position = top;
    }

    // The bar's reach from its centre, in its own units: three buttons 0.72 apart, 0.62 across.
    private const float BarHalfWidth = 0.72f + 0.31f, BarHalfHeight = 0.31f;

    /// <summary>
    /// Moves a point so that a box of the given half sizes around it stays inside the camera's view, with a
    /// margin: a building carried to the window's edge keeps its buttons where they can be clicked.
    /// </summary>
    public static Vector3 KeepInView(Camera cam, Vector3 p, float halfWidth, float halfHeight)
    {
        float halfH = cam.orthographicSize, halfW = halfH * cam.aspect;
        var c = cam.transform.position;
        // The HUD's top bar covers about a sixth of the window's height; the sides and bottom need less.
        float margin = halfH * 0.06f, topMargin = halfH * 0.36f;
        float minX = c.x - halfW + halfWidth + margin, maxX = c.x + halfW - halfWidth - margin;
        float minY = c.y - halfH + halfHeight + margin, maxY = c.y + halfH - halfHeight - topMargin;
        float x = minX > maxX ? c.x : Math.Clamp(p.x, minX, maxX);
        float y = minY > maxY ? c.y : Math.Clamp(p.y, minY, maxY);
        return new Vector3(x, y, p.z);
    }

    protected override void LateUpdate()
    {
        if (IsShown) Place();
    }

    public void Btn_Ok_Click()
    {
        bool guided = TutorialGate.IsRunning && PlayerPrefSave.stepTutorial == 3 && PlayerPrefSave.stepTutorialCurrent == 3;
        this.PostEvent(EventID.OnOkMove);
        // The guide moves on only once the pen stands: a refused placement keeps the player at the OK button.
        if (guided && GridBuildingSystem.TempBuilding is null)
        {
            HandTutorial?.SetActive(false);
            PlayerPrefSave.stepTutorialCurrent = 4;
            this.PostEvent(EventID.OnLoadTutorial);
        }
    }

    public void Btn_Rotate_Click()
    {
        // Rotate and cancel are blocked during the tutorial while OK is not, so the player cannot
        // back out of the guided placement.
        if (!TutorialGate.IsRunning) this.PostEvent(EventID.OnRotateMove);
    }

    public void Btn_Cancel_Click()
    {
        if (!TutorialGate.IsRunning) this.PostEvent(EventID.OnCancelMove);
    }

    // Keyboard while placing: the same as the buttons, also without a bar on screen.
    public static void PressOk() { if (Instance is { } u) u.Btn_Ok_Click(); else EventDispatcher.Instance?.PostEvent(EventID.OnOkMove); }
    /// <summary>
    /// Without a bar the event is posted directly, so the tutorial check of Btn_Rotate_Click has to
    /// be repeated here.
    /// </summary>
    public static void PressRotate() { if (Instance is { } u) u.Btn_Rotate_Click(); else if (!TutorialGate.IsRunning) EventDispatcher.Instance?.PostEvent(EventID.OnRotateMove); }
    public static void PressCancel() { if (Instance is { } u) u.Btn_Cancel_Click(); else if (!TutorialGate.IsRunning) EventDispatcher.Instance?.PostEvent(EventID.OnCancelMove); }
}

/// <summary>The marker over a long-pressed building; tapping it lifts the building.</summary>
public class UIUpMove : MonoBehaviour
{
    public MessagerUpMove? msg;
    private WorldButton? button;

    /// <summary>Radius of the marker's tap area, in its own units: well past the drawn button, for a mouse.</summary>
    public const float TapRadius = 0.8f;

    protected override void Awake()
    {
        button = WorldButton.Create("Button", transform, "btn_round_blue", "icon_move", 0.7f, EventStartMove);
        if (button.GetComponent<CircleCollider2D>() is { } area) area.radius = TapRadius;
    }

    public void Init(MessagerUpMove message)
    {
        msg = message;
        // As large on screen at every zoom as at the usual one, and never smaller.
        float scale = MathF.Max(1f, (Camera.main?.orthographicSize ?? 5f) / 5f);
        transform.position = message.pos + new Vector3(0, 1.3f * scale, 0);
        gameObject.SetActive(true);
        transform.localScale = Vector3.one * 0.3f * scale;
        transform.DOKill();
        transform.DOScale(scale, 0.25f).SetEase(Ease.OutBack);
    }

    public void EventStartMove()
    {
        // Posts before Close, which clears msg.
        if (msg is not null) this.PostEvent(EventID.OnCompliteUpMove, msg);
        Close();
    }

    public void Close()
    {
        msg = null;
        gameObject.SetActive(false);
    }

    /// <summary>Puts away a marker that is up (Escape); false when there is none.</summary>
    public static bool CloseOpen()
    {
        var marker = UpMoveMarkers.Instance?.marker;
        if (marker is null || marker.destroyed || !marker.gameObject.ActiveSelf) return false;
        marker.Close();
        return true;
    }

    protected override void Update()
    {
        // A press anywhere else puts the marker away.
        if (!Input.GetMouseButtonDown(0)) return;
        var pressed = EngineContext.Current.FindSystem<PointerObjectSystem>()?.PressedCollider;
        // A press on the marker's own button must leave it open, or it would be gone before the
        // release could trigger the move. A press that hits no collider closes it.
        if (pressed is null || !pressed.transform.IsChildOf(transform)) Close();
    }
}

/// <summary>Shows the move marker when a building has been pressed long enough.</summary>
public class UpMoveMarkers : MonoBehaviour
{
    private static readonly StaticSlot<UpMoveMarkers> instanceSlot = new();
    public static UpMoveMarkers? Instance => instanceSlot.Value is { destroyed: false } m ? m : null;

    public UIUpMove? marker;

    protected override void Awake() => instanceSlot.Value = this;

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners().On(EventID.OnShowUiUpMove, OnShowUiUpMoveHandle);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    private void OnShowUiUpMoveHandle(object? param)
    {
        if (param is not MessagerUpMove msg) return;
        // One marker is kept and moved to the latest building; it is built anew only when missing
        // or destroyed.
        if (marker is null || marker.destroyed)
        {
            var go = new GameObject("UIUpMove", transform);
            marker = go.AddComponent<UIUpMove>();
        }
        marker.Init(msg);
    }
}
