/*
 * Boots the real farm behind a MonoGame window, crowds it with extra sprites and measures two
 * things: the time to draw a frame and the bytes a frame allocates. Run drives it all in order:
 * boot, settle, Place, then for each window size launch icons and time the engine's render with
 * recording on, after which Replay draws the recorded commands through its own SpriteBatch. Both
 * sides go through Timed, so their ratio compares equal work on the same frame. The allocation
 * passes come last, first with no icons in the air and then with a new launch.
 */
using System.Diagnostics;
using FontStashSharp;
using Farm.Engine;
using Farm.Engine.MonoGame;
using Farm.Game.Boot;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Farm.Game.World.Effects;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EVector3 = Farm.Engine.Vector3;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

/// <summary>
/// The whole farm frame on the real renderer: the starter farm, 300 more placed objects, the HUD and 20
/// icons in flight, real atlases and text. Against it, a raw SpriteBatch replaying the very draws the
/// engine sent that frame (the floor for drawing them), at two window sizes; and the bytes a frame allocates.
/// </summary>
static class FarmFrame
{
    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("farm-bench-frame-").FullName;
        using var ctx = new EngineContext(new EngineOptions { Prefs = new MemoryPreferenceStore(), DataPath = dir, ContentRoot = ContentPaths.FindContentRoot(), SystemLanguage = "English" });
        GameBoot.Booted? refs = null;
        using var game = new MonoGameHost(ctx, new MonoGameHostOptions { Title = "Farm bench" }, c =>
        {
            PlayerPrefSave.IsTutorial = false;
            refs = GameBoot.Install(c, new GameStartOptions());
        });
        // The install callback must have run by the end of this first frame, because the loop
        // below reads refs without a null check.
        game.RunOneFrame();
        var sw = Stopwatch.StartNew();
        while (!(refs!.GameUI.BootFinished && refs.Scene.Hud.Status == UIAnimStatus.IsShow))
        {
            // The limit is wall-clock time, so a boot that stalls ends in an exception and not in
            // an endless loop.
            if (sw.Elapsed.TotalSeconds > 60) throw new TimeoutException("the farm did not come up");
            game.RunOneFrame();
        }
        ctx.Application.targetFrameRate = 0;
        for (int i = 0; i < 120; i++) game.RunOneFrame(); // the last atlases upload, the HUD settles
        // Placing waits until boot is over, because Place picks from the atlases already present
        // and passes over the names it cannot find.
        Place(300);

        var gd = game.GraphicsDevice;
        var backend = (MonoGameGraphicsBackend)ctx.Graphics;
        var gdm = (GraphicsDeviceManager)game.Services.GetService(typeof(IGraphicsDeviceManager));
        var replay = new Replay(gd, ctx.Content.Root);
        var wheat = DataManager.ProductAsset!.list.First(p => p.name == "Wheat");
        var effects = GameObject.FindObjectOfType<EffectManager>();

        // Time moves by a constant 1/60 s however long a frame really took, so the icons are at
        // the same point of their flight in each run.
        void Step() => ctx.Tick(1f / 60f);
        void Launch()
        {
            // The 20 icons start on a grid of five columns and four rows: x runs from -2 to 2 and
            // y from -2 to 1, so i = 7 gives (0, -1).
            for (int i = 0; i < 20; i++)
                EventDispatcher.Instance!.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = wheat, pos = new EVector3(i % 5 - 2, i / 5 - 2, 0) });
            for (int i = 0; i < 12; i++) Step(); // the launch itself allocates (icons from the pool, texts); the flight does not
        }
        // Without an EffectManager the count is 0, which also ends the waiting loops at once.
        int Flying() => effects?.Flying.Count ?? 0;

        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            // The back buffer and the engine's own screen size are set separately and have to
            // agree, or the engine would lay the frame out for another size than the one
            // presented.
            gdm.PreferredBackBufferWidth = w; gdm.PreferredBackBufferHeight = h; gdm.ApplyChanges();
            ctx.Screen.Resize(w, h);
            // These 30 frames at the new size are not timed, so the cost of the resize stays out
            // of the samples.
            for (int i = 0; i < 30; i++) { Step(); ctx.Render(); gd.Present(); }

            var engine = new List<double>(); var raw = new List<double>();
            // minFlying keeps the lowest count seen in the timed frames, so the printed "N+" holds
            // for all of them; draws ends up as the count of the last frame.
            int draws = 0, minFlying = int.MaxValue;
            for (int round = 0; round < 4; round++)
            {
                Launch();
                // Launch has already stepped 12 frames, so these are steps 13 to 37 of the flight.
                // Four rounds of 25 give 100 samples a side.
                for (int i = 0; i < 25; i++)
                {
                    Step();
                    minFlying = Math.Min(minFlying, Flying());
                    // Recording is switched on just around this render, so the list the replay
                    // gets belongs to the frame that was timed.
                    backend.RecordFrames = true;
                    engine.Add(Timed(gd, () => ctx.Render()));
                    backend.RecordFrames = false;
                    var cmds = backend.RecordedFrame;
                    draws = cmds.Count;
                    raw.Add(Timed(gd, () => replay.Draw(cmds, ctx.RenderClearColor)));
                }
                // Lets the icons land before the next round, up to 200 steps, so that launches do
                // not pile up and raise the draw count from round to round.
                for (int i = 0; i < 200 && Flying() > 0; i++) Step();
            }
            double em = Median(engine), rm = Median(raw);
            Console.WriteLine($"full farm frame {w}x{h} (+300 objects, HUD, {minFlying}+ icons flying, {draws} draw commands): engine {em:F2} ms, raw SpriteBatch replay {rm:F2} ms, ratio {em / rm:F2} (median of {engine.Count})");
        }

        // Bytes allocated on the main thread by Tick and Render together.
        (double mean, long worst) Bytes(int frames)
        {
            long total = 0, worst = 0;
            for (int i = 0; i < frames; i++)
            {
                // The counter covers the current thread alone, and the difference is taken before
                // Present, so what Present allocates is left out.
                long before = GC.GetAllocatedBytesForCurrentThread();
                ctx.Tick(1f / 60f);
                ctx.Render();
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                gd.Present();
                total += used; worst = Math.Max(worst, used);
            }
            return (total / (double)frames, worst);
        }
        for (int i = 0; i < 200 && Flying() > 0; i++) Step();
        // The result is thrown away: this pass lets one-time allocations happen before the idle
        // pass is measured.
        Bytes(120);
        var idle = Bytes(120);
        Launch();
        int flyingBefore = Flying();
        var busy = Bytes(20);
        // The lower of the counts before and after the 20 frames is printed, so icons that landed
        // on the way are not claimed.
        Console.WriteLine($"allocated per frame (Tick + Render, real renderer): idle {idle.mean:F0} B (worst {idle.worst}), with {Math.Min(flyingBefore, Flying())} icons flying {busy.mean:F0} B (worst {busy.worst})");
        ctx.Quit();
        // The engine quits before its data directory is deleted. If a file is still held, the
        // directory stays behind and the benchmark still ends normally.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Scatters placed objects over the view (buildings, decorations, crops), each drawn as the farm draws its own.</summary>
    private static void Place(int n)
    {
        var content = EngineContext.Current.Content;
        // Sorting by ordinal name makes the choice independent of the order in which the atlases
        // list their sprites. At least one sprite must pass the size filter, because the remainder
        // by pool.Length below would otherwise divide by zero.
        var pool = new[] { "buildings", "buildings_2", "decor", "crops" }
            .SelectMany(a => content.Atlases.TryGetValue(a, out var atlas) ? atlas.Sprites : Enumerable.Empty<Sprite>())
            .Where(s => s.rect.width <= 400 && s.rect.height <= 400).OrderBy(s => s.name, StringComparer.Ordinal).ToArray();
        var cam = Camera.main!;
        // Both measured sizes are 16:9, so one spread fits both; an orthographic size of 9 gives a
        // half width of 16.
        float halfH = cam.orthographicSize, halfW = halfH * 16f / 9f;
        // A constant seed puts the objects in the same places on each run, which keeps results
        // comparable.
        var rng = new Random(7);
        var root = new GameObject("BenchPlaced");
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("placed" + i, root.transform);
            var at = cam.transform.position + new EVector3((float)(rng.NextDouble() * 2 - 1) * halfW, (float)(rng.NextDouble() * 2 - 1) * halfH, 0);
            go.transform.position = new EVector3(at.x, at.y, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = pool[i % pool.Length];
            r.sortingLayerName = "Middle";
            // Objects lower in the view get a higher order and so cover those behind them: y = 1.5
            // gives -150 and y = -2 gives 200.
            r.sortingOrder = -(int)(at.y * 100);
        }
    }

    /// <summary>
    /// The clock stops after the present and the read-back of one pixel. GPU work is therefore
    /// included, and engine and replay carry the same overhead on top of their drawing.
    /// </summary>
    private static double Timed(GraphicsDevice gd, Action draw)
    {
        var sw = Stopwatch.StartNew();
        draw();
        gd.Present();
        var pixel = new XColor[1];
        gd.GetBackBufferData(new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1), pixel, 0, 1); // waits for the GPU
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Sorts a copy and takes the upper middle for an even count: of 100 samples, the 51st. An
    /// empty list throws.
    /// </summary>
    private static double Median(List<double> xs) { var s = xs.OrderBy(x => x).ToList(); return s[s.Count / 2]; }

    /// <summary>The recorded commands straight into one SpriteBatch, with the same fonts: nothing of the engine in between.</summary>
    private sealed class Replay
    {
        private readonly GraphicsDevice gd;
        private readonly SpriteBatch batch;
        private readonly Dictionary<string, FontSystem> fonts = new(StringComparer.OrdinalIgnoreCase);
        private readonly string fontDir;
        /// <summary>
        /// Culling is off in both states because a mirrored sprite gets a negative y scale, which
        /// reverses its winding; SpriteBatch's default state would drop it.
        /// </summary>
        private readonly RasterizerState scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
        private readonly RasterizerState plain = new() { CullMode = CullMode.None };

        public Replay(GraphicsDevice gd, string contentRoot) { this.gd = gd; batch = new SpriteBatch(gd); fontDir = Path.Combine(contentRoot, "fonts"); }

        /// <summary>
        /// Font systems are cached by name, ignoring case, so a file is read once per name. A null
        /// name means Nunito, and a name without a case of its own gets the Nunito-Bold file.
        /// </summary>
        private DynamicSpriteFont Font(string? name, int px)
        {
            name ??= "Nunito";
            if (!fonts.TryGetValue(name, out var fs))
            {
                var file = name.ToLowerInvariant() switch { "baloo" => "Baloo2-ExtraBold.ttf", "nunitoblack" => "Nunito-Black.ttf", _ => "Nunito-Bold.ttf" };
                fs = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1, KernelWidth = 1, KernelHeight = 1 });
                fs.AddFont(File.ReadAllBytes(Path.Combine(fontDir, file)));
                fonts[name] = fs;
            }
            return fs.GetFont(px);
        }

        /// <summary>
        /// BlendState.AlphaBlend expects colours already multiplied by alpha: (1, 0.5, 0) at alpha
        /// 0.5 becomes (0.5, 0.25, 0, 0.5).
        /// </summary>
        private static XColor Premul(Farm.Engine.Color c) => new(c.r * c.a, c.g * c.a, c.b * c.a, c.a);

        public void Draw(IReadOnlyList<MonoGameGraphicsBackend.Cmd> cmds, Farm.Engine.Color clear)
        {
            gd.Clear(new XColor(clear.r, clear.g, clear.b, clear.a));
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, plain);
            foreach (var c in cmds)
            {
                switch (c.Kind)
                {
                    case MonoGameGraphicsBackend.CmdKind.Sprite:
                    {
                        var d = c.Sprite;
                        if (d.Texture?.Native is not Microsoft.Xna.Framework.Graphics.Texture2D tex) break;
                        var m = d.Transform;
                        // Splits the matrix into what SpriteBatch accepts. The x scale is the
                        // length of (a, b), the rotation is that vector's angle, and the y scale
                        // is the determinant over the x scale, negative when mirrored. With a = 0,
                        // b = 2, c = -3, d = 0 that gives scale 2, 90 degrees and 6 / 2 = 3. Shear
                        // has no place in this form.
                        float sx = MathF.Sqrt(m.a * m.a + m.b * m.b);
                        // A sprite squeezed to no width shows nothing, and going on would divide
                        // by zero.
                        if (sx < 1e-8f) break;
                        batch.Draw(tex, new XVector2(m.tx, m.ty), new Microsoft.Xna.Framework.Rectangle(d.Source.x, d.Source.y, d.Source.width, d.Source.height),
                            Premul(d.Color), MathF.Atan2(m.b, m.a), XVector2.Zero, new XVector2(sx, (m.a * m.d - m.b * m.c) / sx), SpriteEffects.None, 0f);
                        break;
                    }
                    case MonoGameGraphicsBackend.CmdKind.Text:
                    {
                        var t = c.Text;
                        if (string.IsNullOrEmpty(t.Text) || t.Size <= 0) break;
                        // Glyphs are made at a whole pixel size from 4 to 256, and the scale below
                        // makes up the difference: size 12.4 uses 12 px at 1.033, size 2 uses 4 px
                        // at 0.5.
                        int px = Math.Clamp((int)MathF.Round(t.Size), 4, 256);
                        var font = Font(t.FontName, px);
                        // A scale of (0, 0) counts as not set and becomes 1.
                        var scale = (t.Scale.x == 0 && t.Scale.y == 0 ? XVector2.One : new XVector2(t.Scale.x, t.Scale.y)) * (t.Size / px);
                        var pos = new XVector2(t.Position.x, t.Position.y);
                        // The outline is eight copies of the text, 45 degrees apart, drawn first
                        // so that the fill lies on top. A width of 2 puts copy 1 at about (1.41,
                        // 1.41).
                        if (t.OutlineWidth > 0 && t.OutlineColor.a > 0)
                            for (int i = 0; i < 8; i++)
                                font.DrawText(batch, t.Text, pos + new XVector2(MathF.Cos(i * MathF.PI / 4) * t.OutlineWidth, MathF.Sin(i * MathF.PI / 4) * t.OutlineWidth), Premul(t.OutlineColor), t.Rotation, XVector2.Zero, scale);
                        font.DrawText(batch, t.Text, pos, Premul(t.Color), t.Rotation, XVector2.Zero, scale);
                        break;
                    }
                    case MonoGameGraphicsBackend.CmdKind.Clip:
                        // A deferred batch draws at End, so it must end before the scissor
                        // rectangle changes, or sprites queued earlier would be cut by the new
                        // clip. A null clip goes back to the state without a scissor test.
                        batch.End();
                        if (c.Clip is { } r)
                        {
                            gd.ScissorRectangle = Microsoft.Xna.Framework.Rectangle.Intersect(new Microsoft.Xna.Framework.Rectangle(r.x, r.y, r.width, r.height), gd.Viewport.Bounds);
                            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissor);
                        }
                        else batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, plain);
                        break;
                }
            }
            batch.End();
        }
    }
}
