/*
 * Composes a scene in code from two generated white textures, a square and a soft-edged disc,
 * which each renderer tints. Build makes the camera and then the objects, layered by sortingOrder:
 * balls at 5, panel at 10, button at 11 and text at 20. Tweens keep the balls and the panel moving
 * after Build has returned. The button's renderer and label are handed to DemoButton, whose Update
 * then checks the pointer each frame.
 */
namespace Farm.Desktop;

using Farm.Engine;

/// <summary>
/// A small scene that shows the engine working until the game's own boot takes over: sprites, a panel
/// that bounces in, text in English and Vietnamese, and a button that reacts to clicks.
/// Delete this file and its call in Program once the game boots itself.
/// </summary>
internal static class DemoScene
{
    public static void Build(EngineContext ctx)
    {
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5f;

        // White multiplied by a renderer's colour gives that colour, so one texture serves tiles,
        // panel and button. Eight pixels at 8 pixels per unit make the quad one unit wide, so
        // localScale reads as a size in units.
        var white = ctx.Graphics.CreateTexture("white", 8, 8, Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray());
        var quad = new Sprite("quad", white, new RectInt(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8f);
        var disc = MakeDisc(ctx, 64);

        // A field of coloured tiles: the world layer.
        var colours = new[] { "#7CB342", "#8BC34A", "#689F38", "#9CCC65" };
        for (int x = -8; x <= 8; x++)
            for (int y = -4; y <= 4; y++)
            {
                var tile = new GameObject($"tile {x},{y}");
                // Tiles are one unit wide, so a step of 1.05 leaves a gap of 0.05 between them.
                tile.transform.position = new Vector3(x * 1.05f, y * 1.05f, 0);
                tile.transform.localScale = new Vector3(1f, 1f, 1f);
                var sr = tile.AddComponent<SpriteRenderer>();
                sr.sprite = quad;
                // Abs is needed because % keeps the sign in C#, and a negative index would throw:
                // x = -8, y = -3 gives -27, then 27 % 4 = 3.
                sr.color = Color.Hex(colours[Math.Abs(x * 3 + y) % colours.Length]);
            }

        for (int i = 0; i < 6; i++)
        {
            var ball = new GameObject("ball " + i);
            ball.transform.position = new Vector3(-6 + i * 2.4f, -3.2f, 0);
            var sr = ball.AddComponent<SpriteRenderer>();
            sr.sprite = disc;
            sr.sortingOrder = 5;
            // The palette has as many entries as the loop has rounds; raising the bound without
            // adding a colour throws.
            sr.color = Color.Hex(new[] { "#FFCA28", "#EF5350", "#42A5F5", "#AB47BC", "#FF7043", "#26C6DA" }[i]);
            // Durations run from 0.6 to 1.1 seconds, so the balls drift out of step as they go up
            // and down without end.
            ball.transform.DOMoveY(-2.2f, 0.6f + i * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        var panel = new GameObject("panel");
        panel.transform.position = new Vector3(0, 0.6f, 0);
        var psr = panel.AddComponent<SpriteRenderer>();
        psr.sprite = quad;
        psr.color = Color.Hex("#FFF3E0");
        psr.sortingOrder = 10;
        panel.transform.localScale = new Vector3(0.01f, 0.01f, 1f);
        panel.transform.DOScale(new Vector3(9f, 4.4f, 1f), 0.6f).SetEase(Ease.OutBack).SetUpdate(true);

        Label("title", "My Farm", new Vector3(0, 1.8f, 0), 0.7f, "#5D4037");
        Label("title-vi", "Nông trại của tôi", new Vector3(0, 0.9f, 0), 0.6f, "#2E7D32");

        var button = new GameObject("button");
        button.transform.position = new Vector3(0, -0.4f, 0);
        button.transform.localScale = new Vector3(3.6f, 1f, 1f);
        var bsr = button.AddComponent<SpriteRenderer>();
        bsr.sprite = quad;
        bsr.color = Color.Hex("#43A047");
        bsr.sortingOrder = 11;
        var label = Label("button-label", "Click me / Bấm vào đây", new Vector3(0, -0.4f, 0), 0.35f, "#FFFFFF");
        // The label is an object of its own at the button's position, not a child, so neither the
        // button's 3.6 by 1 scale nor its punch distorts the text.
        button.AddComponent<DemoButton>().Setup(bsr, label);
    }

    private static TextMesh Label(string name, string text, Vector3 at, float size, string colour)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var t = go.AddComponent<TextMesh>();
        t.text = text;
        t.characterSize = size;
        t.color = Color.Hex(colour);
        t.sortingOrder = 20;
        t.outlineColor = Color.Hex("#00000055");
        t.outlineWidth = 1.5f;
        return t;
    }

    private static Sprite MakeDisc(EngineContext ctx, int n)
    {
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The half pixel measures from pixel centres and keeps the disc symmetric: for n =
                // 64, dx runs from -31.5 to 31.5.
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                // Alpha falls from 1 to 0 over the last pixel of the radius, which smooths the
                // rim: for n = 64, a distance of 31.5 gives 0.5, stored as 127. Colour stays white
                // throughout, since CreateTexture takes straight alpha.
                float a = Math.Clamp(n / 2f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        // With n pixels per unit the disc is one unit wide whatever n is.
        return new Sprite("disc", ctx.Graphics.CreateTexture("disc", n, n, px), new RectInt(0, 0, n, n), new Vector2(0.5f, 0.5f), n);
    }
}

/// <summary>Highlights under the pointer and bounces on a click.</summary>
internal sealed class DemoButton : MonoBehaviour
{
    private SpriteRenderer? body;
    private TextMesh? label;
    private int clicks;

    public void Setup(SpriteRenderer b, TextMesh l) { body = b; label = l; }

    protected override void Update()
    {
        // Does nothing until Setup has run and while there is no main camera.
        if (body is null || label is null || Camera.main is null) return;
        var world = Camera.main.ScreenToWorldPoint(Input.mousePosition);
        bool over = body.bounds.Contains(new Vector2(world.x, world.y));
        body.color = Color.Hex(over ? "#66BB6A" : "#43A047");
        if (over && Input.GetMouseButtonDown(0))
        {
            clicks++;
            label.text = $"Clicked {clicks} / Đã bấm {clicks}";
            // Finishes a punch still under way, so the scale is back at rest before the next
            // begins; otherwise quick clicks would start from a half-punched size and the button
            // could end up deformed.
            Tween.Kill(transform, true);
            transform.DOPunchScale(new Vector3(0.4f, 0.2f, 0), 0.35f);
        }
    }
}
