/*
 * Runs the whole benchmark suite in sequence and prints its results to the console, mostly as a
 * cost beside a floor for the same work. Started with the single argument --farm-frame, it runs
 * just FarmFrame and returns; the normal run starts itself again that way through Processes, since
 * SpriteBench needs the one MonoGame game this process may hold. The launch and memory figures
 * also come from child processes, while the other benches run here, on headless hosts or with no
 * host at all. Most benches do untimed or separately reported passes first and then take the
 * median of the rest.
 */
using System.Diagnostics;
using Farm.Engine;
using Farm.Engine.MonoGame;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.UI.Animation;
using Microsoft.Data.Sqlite;
using Microsoft.Xna.Framework.Graphics;

// Set before anything runs, in the child as well, so that echoed engine logs do not mix with the
// result lines.
Farm.Engine.Debug.echoToConsole = false;
// The real window's farm frame runs in a child process: a process holds one MonoGame game at most.
if (args.Length == 1 && args[0] == "--farm-frame") { FarmFrame.Run(); return; }
Console.WriteLine("Farm benchmark (compare ratios, not absolute times: software GL, and other work on this machine)");
Processes.Launch(runs: 7);
Processes.Memory(frames: 600, runs: 3);
Processes.FarmFrameInChild();
Transactions.PerFrame();
StartupBench();
UpdateBench();
CommitBench();
SpriteBench();
MusicBench();

// Sorts the caller's list in place, so the samples lose their time order. Five samples give the
// third; an even count gives the upper middle, such as index 300 of 600.
static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }

// From a fresh game to the farm with its HUD up, on the manual clock: the splash's wait costs frames, not
// seconds, so the time is the work of booting. Against the catalogues alone, loaded into a fresh game.
static void StartupBench()
{
    var content = ContentPaths.FindContentRoot();
    // Each call makes a new preference store, so no boot finds what an earlier one saved.
    EngineOptions Fresh() => new() { Prefs = new MemoryPreferenceStore(), ContentRoot = content, SystemLanguage = "English" };

    (double ms, double install, int frames) Boot()
    {
        var sw = Stopwatch.StartNew();
        using var host = new HeadlessHost(Fresh());
        var refs = GameBoot.Install(host.Context, new GameStartOptions());
        // Taken before the first frame, so it covers building the host as well as the install.
        double install = sw.Elapsed.TotalMilliseconds;
        int frames = 0;
        while (!(refs.GameUI.BootFinished && refs.Scene.Hud.Status == UIAnimStatus.IsShow))
        {
            // 60 * 60 is 3,600 frames, a minute of game time at 60 frames a second. A game that
            // has quit would never show its HUD, so that ends the wait too.
            if (frames == 60 * 60 || host.Context.HasQuit) throw new InvalidOperationException($"the farm did not come up in {frames} frames");
            host.RunFrame();
            frames++;
        }
        // The time is read before the host is disposed, so tearing down is not counted.
        return (sw.Elapsed.TotalMilliseconds, install, frames);
    }

    double Catalogues()
    {
        var sw = Stopwatch.StartNew();
        using var host = new HeadlessHost(Fresh());
        new GameObject("DataManager").AddComponent<DataManager>(); // reads the design data as it wakes
        host.RunFrame();                                            // and loads the catalogues as it starts
        // Proves that the one frame above was enough to load both; otherwise the time would
        // describe an unfinished load.
        if (DataManager.ProductAsset is null || DataManager.StagesAsset is null) throw new InvalidOperationException("the catalogues did not load");
        return sw.Elapsed.TotalMilliseconds;
    }

    // The first of each pays for loading and compiling the code; the medians are what a start costs after that.
    double firstBoot = 0, firstCatalogues = Catalogues();
    var boots = new List<double>(); var installs = new List<double>(); var loads = new List<double>();
    int bootFrames = 0;
    // Round 0 gives just the first boot time, since the catalogues had their first run above.
    // Rounds 1 to 5 alternate boot and catalogues, which leaves five samples for each median.
    for (int i = 0; i < 6; i++)
    {
        var (ms, install, frames) = Boot();
        if (i == 0) firstBoot = ms; else { boots.Add(ms); installs.Add(install); }
        bootFrames = frames;
        if (i > 0) loads.Add(Catalogues());
    }
    double bm = Median(boots), lm = Median(loads);
    Console.WriteLine($"start-up to the farm with its HUD: {bm:F1} ms over {bootFrames} frames, {Median(installs):F1} ms of it before the first (median of 5; first {firstBoot:F0} ms), " +
        $"catalogues alone {lm:F1} ms (first {firstCatalogues:F0} ms), ratio {bm / lm:F1}");
}

static void UpdateBench()
{
    using var host = new HeadlessHost();
    // With rendering off, the measured frame holds the update work and no drawing.
    host.RenderFrames = false;
    for (int i = 0; i < 2000; i++) new GameObject("o" + i).AddComponent<Spinner>();
    // Creating and starting the 2,000 objects is over within these untimed frames.
    host.RunFrames(60);
    var times = new List<double>();
    var sw = new Stopwatch();
    for (int f = 0; f < 600; f++) { sw.Restart(); host.RunFrame(); times.Add(sw.Elapsed.TotalMilliseconds); }
    Console.WriteLine($"update, 2,000 objects with one behaviour each: {Median(times):F3} ms/frame (median of 600)");
}

static void CommitBench()
{
    var dir = Path.Combine(Path.GetTempPath(), "farm-bench-" + Guid.NewGuid().ToString("N"));
    var store = SqlitePreferenceStore.Open(dir);
    using (var host = new HeadlessHost(new EngineOptions { Prefs = store, DataPath = dir }))
    {
        host.RenderFrames = false;
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int f = 0; f < 200; f++)
        {
            // The frame number is part of the value, so all 200 keys differ from the frame before:
            // key7 is 2007 in frame 2 and 3007 in frame 3. Unchanged values could leave the commit
            // with less to write.
            for (int k = 0; k < 200; k++) PlayerPrefs.SetInt("key" + k, f * 1000 + k);
            // The clock restarts after the SetInt calls, so the commit alone is timed.
            sw.Restart(); store.Commit(); times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"store commit, 200 changed keys: {Median(times):F3} ms (median of 200)");
    }

    // The floor: the same 200 upserts as plain prepared statements in one transaction.
    var raw = Path.Combine(dir, "raw.db");
    // Without pooling, closing the connection really releases the file, which the directory delete
    // at the end depends on.
    using var c = new SqliteConnection($"Data Source={raw};Pooling=False");
    c.Open();
    using (var s = c.CreateCommand())
    {
        s.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; CREATE TABLE t(key TEXT PRIMARY KEY, kind INTEGER, ivalue INTEGER, fvalue REAL, svalue TEXT) WITHOUT ROWID;";
        s.ExecuteNonQuery();
    }
    using var up = c.CreateCommand();
    // The first frame inserts the 200 rows; the other 199 frames take the conflict branch and
    // update them.
    up.CommandText = "INSERT INTO t VALUES($k,1,$i,NULL,NULL) ON CONFLICT(key) DO UPDATE SET ivalue=excluded.ivalue";
    var pk = up.Parameters.Add("$k", SqliteType.Text); var pi = up.Parameters.Add("$i", SqliteType.Integer);
    // Prepared once and run again with new parameter values, so parsing the SQL is not part of the
    // samples.
    up.Prepare();
    var rt = new List<double>();
    var w = new Stopwatch();
    for (int f = 0; f < 200; f++)
    {
        w.Restart();
        // Beginning the transaction and committing it both fall inside the timed span; disposing
        // it comes after the time is read.
        using var tx = c.BeginTransaction();
        // Microsoft.Data.Sqlite refuses to run a command whose Transaction is not the connection's
        // current one, so this is set again for each new transaction.
        up.Transaction = tx;
        for (int k = 0; k < 200; k++) { pk.Value = "key" + k; pi.Value = f * 1000 + k; up.ExecuteNonQuery(); }
        tx.Commit();
        rt.Add(w.Elapsed.TotalMilliseconds);
    }
    Console.WriteLine($"plain prepared upserts, 200 keys, one transaction: {Median(rt):F3} ms (median of 200)");
    c.Close();
    try { Directory.Delete(dir, true); } catch (IOException) { }
}

static void SpriteBench()
{
    using var ctx = new EngineContext(new EngineOptions { DataPath = Path.Combine(Path.GetTempPath(), "farm-bench-data") });
    // The empty callback installs no game, so the scene holds what this method creates.
    using var game = new MonoGameHost(ctx, new MonoGameHostOptions { Title = "Farm bench" }, c => { });
    game.RunOneFrame();
    var gd = game.GraphicsDevice;
    var backend = (MonoGameGraphicsBackend)ctx.Graphics;
    ctx.Application.targetFrameRate = 0;

    var px = new byte[32 * 32 * 4];
    // Four bytes a pixel with alpha at 255, so the sprites are opaque.
    for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(i % 255); px[i + 1] = 180; px[i + 2] = 90; px[i + 3] = 255; }
    var tex = ctx.Graphics.CreateTexture("bench", 32, 32, px);
    // 32 pixels at 32 pixels per unit make a sprite one world unit wide, with its pivot in the
    // centre.
    var sprite = new Sprite("bench", tex, new RectInt(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 32f);
    var cam = new GameObject("cam").AddComponent<Camera>();
    // Half the view height, so the view is 20 units high; Raw divides the back buffer height by
    // the same 20.
    cam.orthographicSize = 10f;
    var batch = new SpriteBatch(gd);
    var rng = new Random(1);

    foreach (int n in new[] { 1000, 10000 })
    {
        var objs = new List<GameObject>();
        var positions = new (float x, float y)[n];
        for (int i = 0; i < n; i++)
        {
            // x stays within 17 and y within 9.5 of the centre. A 16:9 view reaches 17.8 and 10,
            // so the sprites lie in view and both sides draw all n.
            positions[i] = ((float)(rng.NextDouble() * 34 - 17), (float)(rng.NextDouble() * 19 - 9.5));
            var go = new GameObject("s" + i);
            go.transform.position = new Vector3(positions[i].x, positions[i].y, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = i % 7;
            objs.Add(go);
        }
        // One untimed tick takes in the new objects before the first render.
        ctx.Tick(0.016f);

        double Engine()
        {
            var sw = Stopwatch.StartNew();
            ctx.Render();
            gd.Present();
            var pixel = new Microsoft.Xna.Framework.Color[1];
            gd.GetBackBufferData(new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1), pixel, 0, 1); // wait for the GPU
            return sw.Elapsed.TotalMilliseconds;
        }
        double Raw()
        {
            var sw = Stopwatch.StartNew();
            gd.Clear(Microsoft.Xna.Framework.Color.CornflowerBlue);
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            var xt = (Microsoft.Xna.Framework.Graphics.Texture2D)tex.Native!;
            // At a height of 720 this is 36 pixels per unit. World y points up and screen y down,
            // hence the minus below: (1, 2) lands at (660, 272).
            float ppu = gd.PresentationParameters.BackBufferHeight / 20f;
            for (int i = 0; i < n; i++)
            {
                var p = positions[i];
                batch.Draw(xt, new Microsoft.Xna.Framework.Vector2(640 + p.x * ppu - 16, 360 - p.y * ppu - 16), null, Microsoft.Xna.Framework.Color.White, 0f,
                    Microsoft.Xna.Framework.Vector2.Zero, ppu / 32f, SpriteEffects.None, 0f);
            }
            batch.End();
            gd.Present();
            var pixel = new Microsoft.Xna.Framework.Color[1];
            gd.GetBackBufferData(new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1), pixel, 0, 1);
            return sw.Elapsed.TotalMilliseconds;
        }
        for (int i = 0; i < 20; i++) { Engine(); Raw(); }
        var e = new List<double>(); var r = new List<double>();
        // Engine and raw frames alternate, so a change in the load on the machine falls on both
        // lists alike.
        for (int i = 0; i < 100; i++) { e.Add(Engine()); r.Add(Raw()); }
        double em = Median(e), rm = Median(r);
        Console.WriteLine($"sprites {n,6:N0}: engine scene tree {em:F2} ms, raw SpriteBatch {rm:F2} ms, ratio {em / rm:F2} (drawn {backend.DrawCallsLastFrame})");
        // The old sprites are removed and a tick is run before the next count; otherwise the
        // engine would draw 11,000 sprites against the raw 10,000.
        foreach (var go in objs) EngineObject.Destroy(go);
        ctx.Tick(0.016f);
    }
    batch.Dispose();
}

// What starting the farm's track costs: decoding the whole file to samples (how tracks were loaded before)
// against opening it as a stream and decoding the first three quarter-second blocks a voice queues.
static void MusicBench()
{
    // Read once outside the timed functions, so neither side includes the disk.
    var file = File.ReadAllBytes(Path.Combine(ContentPaths.FindContentRoot(), "tracks", "farm_loop.ogg"));
    (double ms, long bytes) Whole()
    {
        var sw = Stopwatch.StartNew();
        using var s = new OggStream(file);
        var all = new short[s.TotalFrames * s.Channels + 4096];
        var block = new short[4096 * s.Channels];
        long at = 0; int n;
        // Read returns frames, not samples, hence the multiplication by the channel count; 0 ends
        // the track. Math.Min caps a copy that would run past the end of the array.
        while ((n = s.Read(block, false)) > 0) { Array.Copy(block, 0, all, at, Math.Min(n * s.Channels, all.Length - at)); at += n * s.Channels; }
        return (sw.Elapsed.TotalMilliseconds, all.LongLength * 2);
    }
    (double ms, long bytes) Start()
    {
        var sw = Stopwatch.StartNew();
        using var s = new OggStream(file);
        // A quarter second of samples: at 44,100 Hz in stereo, 11,025 * 2 = 22,050 shorts, or
        // 44,100 bytes.
        var block = new short[(int)(s.SampleRate * 0.25f) * s.Channels];
        for (int i = 0; i < 3; i++) s.Read(block, true);
        // Streaming keeps the compressed file in memory plus three queued blocks. They are counted
        // as three although one buffer is reused here.
        return (sw.Elapsed.TotalMilliseconds, file.LongLength + 3L * block.Length * 2);
    }
    Whole(); Start(); // warm-up
    var wholes = new List<double>(); var starts = new List<double>();
    long wholeBytes = 0, startBytes = 0;
    for (int i = 0; i < 5; i++) { var w = Whole(); wholes.Add(w.ms); wholeBytes = w.bytes; var st = Start(); starts.Add(st.ms); startBytes = st.bytes; }
    double wm = Median(wholes), sm = Median(starts);
    Console.WriteLine($"farm track: decoded whole {wm:F1} ms and {wholeBytes / 1048576.0:F1} MB held, streamed start {sm:F2} ms and {startBytes / 1048576.0:F1} MB held; " +
        $"time ratio {wm / sm:F0}, memory ratio {(double)wholeBytes / startBytes:F1}");
}

/// <summary>
/// The load for UpdateBench: a little arithmetic and one transform write per object and frame, so
/// the bench measures more than empty calls.
/// </summary>
sealed class Spinner : MonoBehaviour
{
    private float angle;
    protected override void Update()
    {
        angle += 90f * Time.deltaTime;
        transform.localPosition = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
    }
}
