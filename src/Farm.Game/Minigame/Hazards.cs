using Farm.Engine;
using Farm.Game.Core;

namespace Farm.Game.Minigame;

/// <summary>An area water must not reach (a fire to keep, a house to keep dry): the first drop in loses the level.</summary>
public class TriggerGameOver : MonoBehaviour
{
    private bool fired;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (fired || !other.name.Contains(MinigameNames.Water, StringComparison.Ordinal)) return;
        fired = true;
        this.PostEvent(EventID.OnGameLost);
    }
}

/// <summary>A pressure plate under thorns: a rock landing on it switches its box off (a trap door opens).</summary>
public class ThornsHandle : MonoBehaviour
{
    public Collider2D? boxMove;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (boxMove is not null && other.name.Contains(MinigameNames.Rock, StringComparison.Ordinal)) boxMove.enabled = false;
    }
}

/// <summary>A plate that a rock switches on: its box becomes solid (a gate closes, a bridge appears).</summary>
public class BoxMoveHandle : MonoBehaviour
{
    public Collider2D? boxMove;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (boxMove is not null && other.transform.parent?.gameObject.name.Contains(MinigameNames.Rock, StringComparison.Ordinal) == true) boxMove.enabled = true;
    }
}

/// <summary>Shows a switched box only while its collider is solid.</summary>
public class SwitchedBox : MonoBehaviour
{
    public Collider2D? box;
    public SpriteRenderer? art;

    protected override void LateUpdate()
    {
        if (box is null || art is null) return;
        float a = box.enabled ? 1f : 0f;
        var c = art.color;
        if (MathF.Abs(c.a - a) > 0.001f) art.color = c.WithAlpha(MathF.Abs(a - c.a) < 0.1f ? a : c.a + (a - c.a) * 0.3f);
    }
}

/// <summary>
/// A conveyor: its plates slide left at <see cref="speed_Amount"/> and come round again on the right, where the
/// contact area of each plate comes on.
/// </summary>
public class Mover : MonoBehaviour
{
    public List<Rigidbody2D> Plates = new();
    public Vector2 vel;
    public Vector2 pos;
    public float speed_Amount = 1.8f;
    public const float LeftEnd = -10f, RightStart = 11f;

    protected override void FixedUpdate()
    {
        foreach (var plate in Plates)
        {
            vel = plate.velocity;
            pos = plate.transform.localPosition;
            if (pos.x <= LeftEnd)
            {
                pos.x = RightStart;
                if (plate.transform.Find("trigger")?.GetComponent<Collider2D>() is { } trigger) trigger.enabled = true;
            }
            else vel.x = -speed_Amount;
            plate.velocity = vel;
            var lp = plate.transform.localPosition;
            if (lp.x != pos.x) plate.transform.localPosition = new Vector3(pos.x, lp.y, lp.z);
        }
    }
}
