using Farm.Engine;

namespace Farm.Game.Progression;

/// <summary>
/// Confetti over a popup: pieces burst up from the lower edge of its area, tumble and drift down, and fade
/// out. Runs on UI time, so it plays while the game is paused; the pieces never catch a click.
/// </summary>
public sealed class UiConfetti : MonoBehaviour
{
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public Color[] colours = { Color.white };
    public int count = 90;
    public float lifetime = 2.6f;
    public float gravity = 900f;
    public float size = 40f;

    private sealed class Piece
    {
        public Image image = null!;
        public Vector2 velocity;
        public float spin;
        public float wobble;
    }

    private readonly List<Piece> pieces = new();
    private readonly Random rng = new(7177);
    private float age;

    public bool IsPlaying => age < lifetime && pieces.Count > 0;

    public void Play()
    {
        age = 0;
        var area = ((RectTransform)transform).rect;
        while (pieces.Count < count)
        {
            var go = new GameObject("Piece", transform, isUi: true);
            var img = go.AddComponent<Image>();
            img.raycastTarget = false;
            pieces.Add(new Piece { image = img });
        }
        foreach (var p in pieces)
        {
            var rt = p.image.rectTransform;
            p.image.sprite = sprites.Length > 0 ? sprites[rng.Next(sprites.Length)] : null;
            p.image.color = colours.Length > 0 ? colours[rng.Next(colours.Length)] : Color.white;
            float s = size * (0.7f + 0.6f * (float)rng.NextDouble());
            rt.sizeDelta = new Vector2(s, s * (0.6f + 0.5f * (float)rng.NextDouble()));
            float x = (float)(rng.NextDouble() - 0.5) * area.width * 0.9f;
            rt.anchoredPosition = new Vector2(x, -area.height * 0.5f);
            // Thrown up and outwards from the middle, hard enough to reach the upper half before falling.
            float up = area.height * (1.1f + 0.6f * (float)rng.NextDouble());
            p.velocity = new Vector2(x * 0.9f + (float)(rng.NextDouble() - 0.5) * 400f, up);
            p.spin = (float)(rng.NextDouble() * 2 - 1) * 540f;
            p.wobble = (float)rng.NextDouble() * 6.28f;
            rt.localRotationZ = (float)rng.NextDouble() * 360f;
            p.image.gameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (age >= lifetime) return;
        float dt = Time.unscaledDeltaTime;
        age += dt;
        float k = Mathf.Clamp01(age / lifetime);
        float damp = MathF.Exp(-1.2f * dt);
        foreach (var p in pieces)
        {
            var rt = p.image.rectTransform;
            p.velocity = new Vector2(p.velocity.x * damp, p.velocity.y * damp - gravity * dt);
            // Paper flutters: it falls slowly once it turns over and sways from side to side.
            if (p.velocity.y < -260f) p.velocity = new Vector2(p.velocity.x, -260f);
            p.wobble += dt * 5f;
            rt.anchoredPosition += new Vector2((p.velocity.x + MathF.Sin(p.wobble) * 60f) * dt, p.velocity.y * dt);
            rt.localRotationZ += p.spin * dt;
            var c = p.image.color;
            p.image.color = c.WithAlpha(k < 0.7f ? 1f : 1f - (k - 0.7f) / 0.3f);
            if (age >= lifetime) p.image.gameObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        age = lifetime;
        foreach (var p in pieces) p.image.gameObject.SetActive(false);
    }
}
