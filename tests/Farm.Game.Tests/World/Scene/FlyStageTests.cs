/*
 * Boots the game with a staging plan that plays the fly stage and holds it, records the sprites
 * drawn, and compares two frames three seconds apart. QuadRecorder stores draws in order and Quads
 * turns them into named quads in screen pixels, so a higher index means drawn on top. The order of
 * the setup matters: the plan is set before the boot, the recorder goes in before the farm loads,
 * and sprite names are gathered from the atlases once they are loaded.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Scenes.Farm;
using Farm.Game.Tests.Boot;
using Farm.Game.Tests.World.Grid;
using Farm.Game.World.Effects;

namespace Farm.Game.Tests.World.Scene;

/// <summary>
/// The review shot of rewards in flight, checked on what reaches the renderer: the whole game boots on the
/// headless host with a renderer that keeps every quad, the fly stage plays, and the frame drawn seconds
/// later (a screenshot's frame count is never exact) still has its bursts and its icons in the air.
/// </summary>
public sealed class FlyStageTests
{
    private const int Width = 1280, Height = 720;

    /// <summary>Keeps the quads of the last frame.</summary>
    private sealed class QuadRecorder : IGraphicsBackend
    {
        /// <summary>
        /// Kept in draw order, so an entry's position tells what it covers. The list is emptied
        /// when a frame begins and must be read before the next one.
        /// </summary>
        public readonly List<SpriteDraw> Draws = new();
        public int DrawCallsLastFrame => Draws.Count;
        public Texture2D CreateTexture(string name, int width, int height, byte[] rgba) => new(name, width, height, null);
        /// <summary>
        /// Takes only the size from the file; no pixels are kept, as the checks need names, places
        /// and sizes.
        /// </summary>
        public Texture2D LoadTexture(string name, string filePath) { var (w, h) = PngSize.Read(filePath); return new Texture2D(name, w, h, null); }
        public void BeginFrame(Color clear) => Draws.Clear();
        public void Draw(in SpriteDraw draw) => Draws.Add(draw);
        public void DrawText(in TextDraw draw) { }
        public void SetClip(RectInt? clip) { }
        public void EndFrame() { }
        /// <summary>
        /// Made-up but steady text sizes, enough for layout: ten characters at size 20 measure 110
        /// x 25.
        /// </summary>
        public Vector2 MeasureText(string fontName, float size, string text) => new(text.Length * size * 0.55f, size * 1.25f);
        public float LineHeight(string fontName, float size) => size * 1.25f;
        public bool SaveScreenshot(string pngPath) => false;
    }

    /// <summary>
    /// Centre and size are in pixels with y growing downward. Alpha comes from the draw's tint
    /// alone, not from the picture's own pixels.
    /// </summary>
    private readonly record struct Quad(int index, string sprite, Vector2 centre, float width, float height, float alpha);

    /// <summary>
    /// Builds a new list, so a result survives the recorder being emptied by later frames. A source
    /// rectangle that no atlas knows gets the name "?".
    /// </summary>
    private static List<Quad> Quads(QuadRecorder rec, Dictionary<(Texture2D, RectInt), string> names) =>
        rec.Draws.Select((d, i) =>
        {
            var m = d.Transform;
            float w = d.Source.width, h = d.Source.height;
            // Sends the middle of the source rectangle through the transform. A 40 x 20 sprite
            // scaled by 2 and placed at (100, 50) has its centre at (140, 70). Width and height
            // below use the lengths of the two axes, 80 x 40 here, so they stay right for a
            // rotated sprite.
            var centre = new Vector2(m.a * w / 2 + m.c * h / 2 + m.tx, m.b * w / 2 + m.d * h / 2 + m.ty);
            return new Quad(i, names.GetValueOrDefault((d.Texture, d.Source), "?"), centre,
                MathF.Sqrt(m.a * m.a + m.b * m.b) * w, MathF.Sqrt(m.c * m.c + m.d * m.d) * h, d.Color.a);
        }).ToList();

    private static bool OnScreen(Vector2 p) => p.x >= 0 && p.x <= Width && p.y >= 0 && p.y <= Height;

    [Fact]
    public void The_fly_stage_holds_its_bursts_and_icons_in_the_air_for_a_late_screenshot()
    {
        var rec = new QuadRecorder();
        // The plan is static and set just before booting, so it is in place when the farm scene
        // starts. Hold keeps the stage at its moment instead of letting it play out.
        using var game = new BootHost(beforeBoot: () => FarmStaging.Current = new FarmStagingPlan { stage = "fly", hold = true },
            width: Width, height: Height);
        game.Context.ReplaceGraphics(rec);
        game.BootToFarm();
        var staging = GameObject.FindObjectOfType<FarmStaging>()!;
        Assert.True(game.Host.RunUntil(() => staging.Holding, 10), "the fly stage never reached its moment");
        // Lets a few frames pass after the hold begins, so the reference frame below is drawn in
        // the held state.
        game.Seconds(0.2f);
        var names = new Dictionary<(Texture2D, RectInt), string>();
        // Texture and rectangle together identify a sprite, since a rectangle alone can occur in
        // several atlases.
        foreach (var atlas in game.Context.Content.Atlases.Values) foreach (var s in atlas.Sprites) names[(s.texture, s.rect)] = s.name;
        var held = Quads(rec, names);

        // A shot taken well after the moment must still show it.
        game.Seconds(3f);
        var late = Quads(rec, names);

        var bursts = late.Where(q => q.sprite.StartsWith("fx_", StringComparison.Ordinal)).ToList();
        Assert.True(bursts.Count >= 20, $"only {bursts.Count} burst pieces drawn");
        Assert.Contains(bursts, q => q.sprite.StartsWith("fx_confetti_", StringComparison.Ordinal));
        Assert.Contains(bursts, q => q.sprite == "fx_dust" || q.sprite == "fx_cloud");
        Assert.Contains(bursts, q => q.sprite.StartsWith("fx_leaf_", StringComparison.Ordinal) || q.sprite == "fx_wheat_bits");
        // Index of the last grass tile drawn. A burst piece with a lower index would be covered by
        // ground.
        int lastGround = late.Where(q => q.sprite.StartsWith("grass_", StringComparison.Ordinal)).Max(q => q.index);
        Assert.All(bursts, q =>
        {
            Assert.True(q.index > lastGround, $"{q.sprite} drawn under the ground");
            Assert.True(q.alpha > 0.25f, $"{q.sprite} nearly transparent ({q.alpha})");
            Assert.True(q.width >= 6 && q.height >= 6, $"{q.sprite} is {q.width}x{q.height} px");
        });
        // Whole-number division rounds the limit down: of 25 pieces, 22 must be on the screen.
        Assert.True(bursts.Count(q => OnScreen(q.centre)) >= bursts.Count * 9 / 10, "burst pieces thrown off the screen");
        // The top bar covers the top ~100 px; confetti under it is drawn but not seen.
        var confetti = bursts.Where(q => q.sprite.StartsWith("fx_confetti_", StringComparison.Ordinal)).ToList();
        // With y growing downward, above 110 means below the top bar. Three quarters is rounded
        // down as well, so 7 of 10 pieces are enough.
        Assert.True(confetti.Count(q => q.centre.y > 110 && OnScreen(q.centre)) >= confetti.Count * 3 / 4, "the confetti is under the HUD");

        var flying = EffectManager.Instance!.Flying;
        // The flights are sorted by enum value, so their starting order does not matter. The
        // comparison also demands exactly one flight of each of these four kinds.
        Assert.Equal(new[] { TypePut.Collect, TypePut.Coin, TypePut.Exp, TypePut.People },
            flying.Select(f => f.msg!.typePut).OrderBy(t => t).ToArray());
        foreach (var fly in flying)
        {
            Assert.True(fly.isRun, $"{fly.msg!.typePut} has not set off");
            var icon = fly.ItemImage!;
            var world = icon.rectTransform.WorldRect.center;
            // The interface measures y from the bottom and the draws from the top, so y is
            // flipped: 700 becomes 20.
            var expected = new Vector2(world.x, Height - world.y);
            // The same sprite may be drawn elsewhere too, for instance as a counter's icon, so the
            // quad nearest to the expected place is taken.
            var quad = late.Where(q => q.sprite == icon.sprite!.name).OrderBy(q => Vector2.Distance(q.centre, expected)).First();
            Assert.True(Vector2.Distance(quad.centre, expected) < 2f, $"{fly.msg!.typePut} icon not drawn where it flies");
            Assert.True(quad.alpha > 0.9f && quad.width >= 30 && OnScreen(quad.centre), $"{fly.msg!.typePut} icon drawn {quad.width} px, alpha {quad.alpha} at {quad.centre}");
            Assert.True(quad.index > bursts.Max(q => q.index), $"{fly.msg!.typePut} icon drawn under the farm");
        }
        // The coins are in the wallet already; their label waits for the icon.
        Assert.Equal("300", CoinManager.instance!.txtCoin!.text);

        // Held still: the later frame is the same picture.
        Assert.Equal(held.Count, late.Count);
        Assert.All(held.Zip(late), p => Assert.True(p.First.sprite == p.Second.sprite && Vector2.Distance(p.First.centre, p.Second.centre) < 0.5f,
            $"{p.First.sprite} moved from {p.First.centre} to {p.Second.centre}"));
    }
}
