using Farm.Engine;

namespace Farm.Game.Production.Factories;

/// <summary>
/// How a factory at work looks on the farm: puffs of smoke rise from its roof and fade, and the building
/// thumps gently as its machine turns. Idle, the smoke clears and the building stands still.
/// </summary>
public class FactoryWorkLook : MonoBehaviour
{
    public SpriteRenderer[] puffs = Array.Empty<SpriteRenderer>();
    /// <summary>Where the smoke leaves the roof, in the factory's own space.</summary>
    public Vector3 chimney;
    /// <summary>The picture that thumps.</summary>
    public Transform? body;
    public float puffSeconds = 2.4f;
    public float rise = 1.1f;
    private const float MaxAlpha = 0.75f;

    private bool active;
    private float clock;
    private Vector3 bodyScale = Vector3.one;

    public bool IsActive => active;

    protected override void Awake()
    {
        if (body is not null) bodyScale = body.localScale;
        Show(false);
    }

    public void SetActive(bool on)
    {
        if (active == on) return;
        active = on;
        clock = 0;
        Show(on);
        if (!on && body is not null) body.localScale = bodyScale;
    }

    private void Show(bool on)
    {
        foreach (var p in puffs) p.gameObject.SetActive(on);
    }

    protected override void Update()
    {
        if (!active) return;
        clock += Time.deltaTime;
        int n = puffs.Length;
        for (int i = 0; i < n; i++)
        {
            // The puffs are spread over one cycle, so one leaves the roof as another fades at the top.
            float t = (clock / puffSeconds + i / (float)n) % 1f;
            var p = puffs[i];
            float drift = MathF.Sin((t + i) * 3.1f) * 0.12f;
            p.transform.localPosition = chimney + new Vector3(drift + t * 0.25f, t * rise, 0);
            float s = 0.25f + 0.35f * t;
            p.transform.localScale = new Vector3(s, s, 1);
            var c = p.color;
            c.a = t < 0.15f ? t / 0.15f * MaxAlpha : MaxAlpha * (1f - (t - 0.15f) / 0.85f);
            p.color = c;
        }
        if (body is not null)
        {
            float k = 1f + 0.025f * MathF.Max(0, MathF.Sin(clock * 6.3f));
            body.localScale = new Vector3(bodyScale.x * (2f - k), bodyScale.y * k, bodyScale.z);
        }
    }
}
