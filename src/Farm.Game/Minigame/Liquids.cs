using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;

namespace Farm.Game.Minigame;

/// <summary>
/// One drop of water or lava: a small round body, so that many of them pour, pool and run through a gap.
/// Water that meets lava cools it to stone and is gone.
/// </summary>
public class LiquidParticle : MonoBehaviour
{
    public const float Radius = 0.12f;
    public bool isLava;
    public bool isStone;
    public Rigidbody2D? body;
    public SpriteRenderer? art;

    private static readonly StaticValue<int> hissFrame = new(-1);

    public static LiquidParticle Create(Transform parent, bool lava, Vector2 position)
    {
        var go = new GameObject(lava ? "Lava" : MinigameNames.Water, parent)
        {
            tag = lava ? MinigameNames.TagLava : MinigameNames.TagWater,
            layer = MinigameNames.NoPickLayer,
        };
        go.transform.position = new Vector3(position.x, position.y, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = lava ? 0.08f : 0.05f;
        // Lava is thick and slow; water runs.
        rb.drag = lava ? 1.2f : 0.05f;
        rb.freezeRotation = true;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = Radius;
        var content = EngineContext.Current.Content;
        // A soft blob under a small drop: neighbouring blobs run together into one surface with a glossy skin.
        var blob = new GameObject("blob", go.transform) { layer = MinigameNames.NoPickLayer };
        var bsr = blob.AddComponent<SpriteRenderer>();
        bsr.sprite = content.HasSprite("fx_glow") ? content.GetSprite("fx_glow") : null;
        bsr.color = lava ? new Color(1f, 0.45f, 0.1f, 1f) : new Color(0.3f, 0.66f, 1f, 1f);
        bsr.sortingLayerName = "Middle";
        bsr.sortingOrder = lava ? 38 : 39;
        float glow = bsr.sprite?.worldSize.x ?? 1f;
        blob.transform.localScale = new Vector3(Radius * 7f / glow, Radius * 7f / glow, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        var name = lava ? "mg_lava" : "mg_water";
        sr.sprite = content.HasSprite(name) ? content.GetSprite(name) : null;
        sr.sortingLayerName = "Middle";
        sr.sortingOrder = lava ? 40 : 41;
        sr.color = new Color(1, 1, 1, 0.75f);
        go.transform.localScale = new Vector3(1.2f, 1.2f, 1);
        var p = go.AddComponent<LiquidParticle>();
        p.isLava = lava;
        p.body = rb;
        p.art = sr;
        return p;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (isLava || isStone || !gameObject.activeSelfFlag) return;
        if (collision.gameObject.GetComponent<LiquidParticle>() is { isLava: true, isStone: false } lava)
        {
            lava.Harden();
            gameObject.SetActive(false);
        }
    }

    /// <summary>Lava cooled by water: a pebble that no longer burns.</summary>
    public void Harden()
    {
        isLava = false;
        isStone = true;
        gameObject.name = "stone";
        gameObject.tag = "Untagged";
        if (body is not null) { body.drag = 2f; body.mass = 0.2f; }
        var content = EngineContext.Current.Content;
        if (art is not null)
        {
            art.sprite = content.HasSprite("mg_rock_1") ? content.GetSprite("mg_rock_1") : art.sprite;
            art.color = Color.Hex("#9A9088");
            art.sortingOrder = 39;
            transform.localScale = new Vector3(0.5f, 0.5f, 1);
            if (transform.Find("blob") is { } blob) blob.gameObject.SetActive(false);
        }
        // One hiss a frame however many drops cool at once.
        if (hissFrame.Value != Time.frameCount) { hissFrame.Value = Time.frameCount; SoundManager.Play("splash"); }
        // The cold runs on through the lava it touches, so a pool hardens all the way down and not just its skin.
        if (isActiveAndEnabled) StartCoroutine(CoolNeighbours());
    }

    private System.Collections.IEnumerator CoolNeighbours()
    {
        yield return new WaitForSeconds(0.06f);
        foreach (var c in Physics2D.OverlapCircleAll(transform.position, Radius * 2.3f, Physics2D.AllLayers))
            if (c.GetComponent<LiquidParticle>() is { isLava: true, isStone: false } lava && lava.isActiveAndEnabled) lava.Harden();
    }
}

/// <summary>A spout that pours drops along its up axis while it runs, up to its count.</summary>
public class LiquidEmitter : MonoBehaviour, ILiquidEmitter
{
    public bool lava;
    public int count = 60;
    public float rate = 30;
    public float nozzle = 0.3f;
    public Transform? container;
    /// <summary>The pin that turns it on, or none (it runs from the start).</summary>
    public KeyMinigame? startOn;
    public bool startOnAwake = true;
    public int emitted;
    private bool emitting;
    private float owed;

    public bool IsEmitting => emitting;
    public float Speed { get; set; } = 2.5f;

    public void StartEmit() => emitting = true;
    public void StopEmit() => emitting = false;

    protected override void Start() { if (startOnAwake && startOn is null) StartEmit(); }

    protected override void FixedUpdate()
    {
        if (!emitting && startOn is { isHide: true } && emitted == 0) StartEmit();
        if (!emitting || emitted >= count) return;
        owed += rate * Time.fixedDeltaTime;
        var up = Quaternion2D.Up(transform.eulerAngles.z);
        var side = new Vector2(-up.y, up.x);
        while (owed >= 1 && emitted < count)
        {
            owed -= 1;
            // Spread across the nozzle in a fixed pattern, so a replay pours the same stream.
            float across = ((emitted * 7) % 5 - 2) / 2f * nozzle * 0.5f;
            var at = (Vector2)transform.position + side * across;
            var p = LiquidParticle.Create(container ?? transform.parent ?? transform, lava, at);
            p.body!.velocity = up * Speed;
            emitted++;
        }
    }
}

/// <summary>A drain: liquid that falls in is gone.</summary>
public class DeleteParticles : MonoBehaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<LiquidParticle>() is { } p) p.gameObject.SetActive(false);
    }
}

internal static class Quaternion2D
{
    /// <summary>The up axis of an object turned by <paramref name="degrees"/> about z.</summary>
    public static Vector2 Up(float degrees)
    {
        float r = degrees * Mathf.Deg2Rad;
        return new Vector2(-MathF.Sin(r), MathF.Cos(r));
    }
}
