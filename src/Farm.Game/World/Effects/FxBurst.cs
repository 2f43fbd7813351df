/*
 * Plays a short particle burst by moving child sprite objects frame by frame. Enabling the object
 * calls Play, which restarts the clock, tops up the list of child renderers and rolls each one's
 * picture, direction, speed and spin. Update then moves, shrinks or grows and fades them until the
 * lifetime runs out. The children are reused by later plays, and sprites and count are read only
 * in Play, so set them before enabling the object.
 */
using Farm.Engine;

namespace Farm.Game.World.Effects;

/// <summary>
/// A small burst of sprites thrown out from the effect's centre: they fly, fall, spin and fade. Enough for
/// sparkles, dust puffs, coin bursts, confetti and leaves; it restarts each time its object is switched on.
/// </summary>
public sealed class FxBurst : MonoBehaviour
{
    public Sprite[] sprites = Array.Empty<Sprite>();
    public int count = 8;
    public float lifetime = 0.8f;
    public float speedMin = 1f, speedMax = 2.5f;
    /// <summary>Spread around straight up, in degrees (360 = every direction).</summary>
    public float spread = 360f;
    public float gravity = 0f;
    /// <summary>
    /// Exponential slowdown per second: at 1.5 about 22% of the speed is left after one second,
    /// gravity aside.
    /// </summary>
    public float drag = 1.5f;
    public float spin = 0f;
    public float startScale = 1f, endScale = 0.3f;
    public Color tint = Color.white;
    public bool fadeOut = true;
    public string sortingLayer = "Fx";
    public int sortingOrder;

    /// <summary>
    /// EffectManager draws its confetti choice from this generator too, so an added or removed draw
    /// shifts every later roll.
    /// </summary>
    private static readonly StaticSlot<Random> rngSlot = new();
    /// <summary>One seeded generator per game, so a test run looks the same every time.</summary>
    internal static Random Rng => rngSlot.Value ??= new Random(20240611);

    private readonly List<Particle> live = new();
    private float age;

    private sealed class Particle
    {
        public SpriteRenderer sr = null!;
        public Vector2 velocity;
        public float spin;
    }

    public bool IsPlaying => age < lifetime && live.Count > 0;

    protected override void OnEnable() => Play();

    public void Play()
    {
        age = 0;
        var rng = Rng;
        // The list never shrinks; if count drops from 10 to 6, entries 6 to 9 stay and are
        // switched off below.
        while (live.Count < count)
        {
            var go = new GameObject("p", transform);
            var sr = go.AddComponent<SpriteRenderer>();
            live.Add(new Particle { sr = sr });
        }
        for (int i = 0; i < live.Count; i++)
        {
            var p = live[i];
            bool on = i < count && sprites.Length > 0;
            p.sr.gameObject.SetActive(on);
            if (!on) continue;
            p.sr.sprite = sprites[rng.Next(sprites.Length)];
            p.sr.sortingLayerName = sortingLayer;
            p.sr.sortingOrder = sortingOrder;
            p.sr.color = tint;
            // 90 degrees is straight up, so a spread of 120 gives angles from 30 to 150.
            float a = (90f + ((float)rng.NextDouble() - 0.5f) * spread) * Mathf.Deg2Rad;
            float s = speedMin + (float)rng.NextDouble() * (speedMax - speedMin);
            p.velocity = new Vector2(MathF.Cos(a) * s, MathF.Sin(a) * s);
            p.spin = ((float)rng.NextDouble() * 2 - 1) * spin;
            var t = p.sr.transform;
            t.localPosition = Vector3.zero;
            t.localScale = new Vector3(startScale, startScale, 1);
            t.localRotationZ = (float)rng.NextDouble() * 360f * (spin > 0 ? 1 : 0);
        }
    }

    protected override void Update()
    {
        if (age >= lifetime) return;
        float dt = Time.deltaTime;
        age += dt;
        float k = Mathf.Clamp01(age / lifetime);
        // The exponential makes two short frames damp as much as one long one.
        float damp = MathF.Exp(-drag * dt);
        foreach (var p in live)
        {
            if (!p.sr.gameObject.ActiveSelf) continue;
            p.velocity = new Vector2(p.velocity.x * damp, p.velocity.y * damp - gravity * dt);
            var t = p.sr.transform;
            t.localPosition += new Vector3(p.velocity.x * dt, p.velocity.y * dt, 0);
            t.localRotationZ += p.spin * dt;
            float sc = startScale + (endScale - startScale) * k;
            t.localScale = new Vector3(sc, sc, 1);
            // Fades slowly at first: at half the lifetime 75% of the tint's alpha remains.
            if (fadeOut) p.sr.color = tint.WithAlpha(tint.a * (1f - k * k));
            if (age >= lifetime) p.sr.gameObject.SetActive(false);
        }
    }
}
