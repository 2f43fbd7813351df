using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.World.Taps;

/// <summary>Points its object at the pointer and sprays while the button is held, faster the farther the pointer.</summary>
public class TransformToMouseDirection : MonoBehaviour
{
    public ILiquidEmitter? w2;
    public Vector3 dir;

    protected override void Start() => w2?.StopEmit();

    protected override void Update()
    {
        var cam = Farm.Engine.Camera.main;
        if (cam is null) return;
        var pointer = cam.ScreenToWorldPoint(EngineContext.Current.Input.mousePosition);
        var p = transform.position;
        dir = new Vector3(p.x - pointer.x, p.y - pointer.y, 0);
        if (dir.sqrMagnitude > 1e-8f)
        {
            // The up axis points at the pointer: up = -dir.
            float angle = MathF.Atan2(-dir.y, -dir.x) * Mathf.Rad2Deg - 90f;
            transform.eulerAngles = new Vector3(0, 0, angle);
        }
        if (w2 is null) return;
        w2.Speed = Mathf.Clamp(dir.magnitude * 3f, 7f, 25f);
        bool held = Input.GetMouseButton(0);
        if (held && !w2.IsEmitting) w2.StartEmit();
        else if (!held && w2.IsEmitting) w2.StopEmit();
    }
}
