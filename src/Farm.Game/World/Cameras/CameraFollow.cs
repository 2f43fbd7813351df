/*
 * Each LateUpdate centres the camera on Target, shifted by offsetX, until the target is destroyed,
 * the win point is near or RestPosition is called; all three clear Target, and SetTarget starts
 * again.
 */
using Farm.Engine;

namespace Farm.Game.World.Cameras;

/// <summary>Keeps the camera on a moving target until the target comes within reach of the win point.</summary>
public sealed class CameraFollow : MonoBehaviour
{
    private static readonly StaticSlot<CameraFollow> instanceSlot = new();
    public static CameraFollow? instance => instanceSlot.Value;

    public Transform? Target;
    public float distancePosWin;
    public float offsetX = -1f;
    public Vector3 tempPos;
    public Vector3 posWin;

    protected override void Awake()
    {
        instanceSlot.Value = this;
        tempPos = transform.position;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    public void SetTarget(Transform target, Vector3 winPosition)
    {
        Target = target;
        posWin = winPosition;
    }

    public void RestPosition()
    {
        Target = null;
        transform.position = tempPos;
    }

    protected override void LateUpdate()
    {
        if (Target is null || Target.destroyed) { Target = null; return; }
        var t = Target.position;
        transform.position = new Vector3(t.x + offsetX, t.y, -10);
        // Measured from the shifted point, not the target itself: with offsetX -1, a target at x 5
        // counts as x 4. The camera has already moved this frame, so it stays there.
        if (Vector3.Distance(new Vector3(t.x + offsetX, t.y, 0), posWin) <= distancePosWin) Target = null;
    }
}
