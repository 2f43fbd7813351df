using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.World.Cameras;

/// <summary>
/// The farm camera's answer to the game's camera requests: glide to a point (<see cref="EventID.OnCameraView"/>),
/// lock the drag panning (<see cref="EventID.OnLockCamera"/>) and the automatic zoom-in
/// (<see cref="EventID.OnZoomCamera"/>). A request wins over the player's hand: a glide stops a drag and its
/// glide-on, a lock stops panning until it is lifted, and the zoom-in runs until it reaches
/// <see cref="sizeZoom"/> (a zoom of the touch camera, see <see cref="TouchCamera.zoom"/>) or the player turns the wheel. The zoom-in holds until a request with false, which the
/// touch camera answers by going back out to where the player had it.
/// </summary>
public sealed class CameraManager : MonoBehaviour
{
    private static readonly StaticSlot<CameraManager> instanceSlot = new();
    public static CameraManager? Instance => instanceSlot.Value;

    public TouchCamera? touchCamera;
    public Transform? cameraFarm;
    public bool isLockCam;
    public bool isZoomCam;
    public float sizeZoom = 3f;
    public float speedZoom = 5f;
    public float tempSpeedZoom;
    public float tempTimeZoom = 0.5f;

    private Farm.Engine.Camera? farmCamera;

    protected override void Awake()
    {
        instanceSlot.Value = this;
    }

    protected override void Start()
    {
        touchCamera ??= Farm.Engine.Camera.main?.GetComponent<TouchCamera>();
        cameraFarm ??= touchCamera?.transform ?? Farm.Engine.Camera.main?.transform;
        farmCamera = cameraFarm?.gameObject.GetComponent<Farm.Engine.Camera>();
        if (touchCamera is not null) touchCamera.UserZoomed += OnUserZoomed;
    }

    private EventListeners? listeners;
    private EventListeners Listeners => listeners ??= new EventListeners()
        .On(EventID.OnLockCamera, OnLockCameraHandle)
        .On(EventID.OnZoomCamera, OnZoomCameraHandle)
        .On(EventID.OnCameraView, OnCameraViewHandle);

    protected override void OnEnable() => Listeners.Register();

    protected override void OnDisable() => Listeners.Remove();

    protected override void OnDestroy()
    {
        if (touchCamera is not null) touchCamera.UserZoomed -= OnUserZoomed;
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    private void OnUserZoomed() => tempSpeedZoom = 0;

    private void OnCameraViewHandle(object? param)
    {
        if (param is not Vector3 p)
        {
            if (param is Vector2 p2) p = new Vector3(p2.x, p2.y, 0);
            else if (param is Transform t) p = t.position;
            else return;
        }
        if (touchCamera is not null) touchCamera.GlideTo(p, tempTimeZoom);
        else cameraFarm?.DOMove(new Vector3(p.x, p.y, -10), tempTimeZoom);
    }

    private void OnLockCameraHandle(object? param)
    {
        if (param is not bool v) return;
        isLockCam = v;
        if (touchCamera is not null) touchCamera.isLocked = v;
    }

    private void OnZoomCameraHandle(object? param)
    {
        if (param is not bool v) return;
        tempSpeedZoom = speedZoom;
        isZoomCam = v;
        if (touchCamera is not null) touchCamera.isZooming = v;
    }

    protected override void Update()
    {
        if (!isZoomCam) return;
        // With the touch camera the close look is a zoom, so it frames the same in a tall window as in a wide one.
        if (touchCamera is not null)
        {
            if (touchCamera.zoom > sizeZoom) touchCamera.zoom = MathF.Max(sizeZoom, touchCamera.zoom - Time.deltaTime * tempSpeedZoom);
            else tempSpeedZoom = 0;
            return;
        }
        if (farmCamera is null) return;
        if (farmCamera.orthographicSize > sizeZoom)
        {
            farmCamera.orthographicSize = MathF.Max(sizeZoom, farmCamera.orthographicSize - Time.deltaTime * tempSpeedZoom);
        }
        else tempSpeedZoom = 0;
    }
}
