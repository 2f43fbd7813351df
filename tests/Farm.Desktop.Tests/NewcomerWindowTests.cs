using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Farm.Engine;
using StbImageSharp;

namespace Farm.Desktop.Tests;

/// <summary>Runs where there is an X display and xdotool to drive it (CI installs both, see .ci/run).</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display: run the tests under xvfb-run (see .ci/run)";
        else if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
            Skip = "xdotool is not installed (see the README's \"Before you start\")";
    }
}

/// <summary>
/// The real program in a real window, played the way a newcomer plays it: X pointer and key events, read
/// back from the game's log and its save. Every wait is for something the game says, with a generous
/// time-out for a loaded machine.
/// </summary>
public sealed class NewcomerWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-newcomer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // Where things are in a 1280x720 window at the camera's opening view (the window's own pixels).
    private static readonly (int x, int y) SettingsButton = (1228, 138), ExitYes = (527, 448), ExitNo = (753, 448), MainHouse = (326, 334), VersionLabel = (640, 609);
    private const int DragX = 200, DragY = 100;

    [XInputFact]
    public async Task A_newcomer_opens_and_closes_popups_with_clicks_and_Escape_moves_a_house_with_a_long_press_and_finds_it_there_after_a_restart()
    {
        var data = Path.Combine(dir, "data");
        int id;
        (int x, int y) cell;
        ImageResult before, during, sceneDuring;

        using (var game = Game.Start(data))
        {
            await game.WaitForLog(l => l == "[Screen] UIMainScreen shown", "the farm's HUD never came up");
            await game.WaitForLog(l => l.StartsWith("Total Object:", StringComparison.Ordinal), "the farm never loaded its objects");
            before = await game.SceneShot();

            // A quick click opens the settings; Escape closes them.
            game.Click(SettingsButton);
            await game.WaitForLog(l => l == "[Popup] UiSetting shown", "a click on the settings button did not open the settings");
            game.Key("Escape");
            await game.WaitForLog(l => l == "[Popup] UiSetting hidden", "Escape did not close the settings");
            Assert.DoesNotContain(game.Log, l => l == "[Popup] UiExit shown");

            // With nothing open, Escape twice asks whether to leave; "No" answers at once.
            game.Key("Escape");
            game.Key("Escape");
            await game.WaitForLog(l => l == "[Popup] UiExit shown", "two Escapes with nothing open did not ask to exit");
            game.Click(ExitNo);
            await game.WaitForLog(l => l == "[Popup] UiExit hidden", "No did not close the exit question");

            // Press and hold the main house until the game says the long press counted, then drag without letting go.
            game.MoveTo(MainHouse);
            game.X("mousedown", "1");
            var press = await game.WaitForLog(l => l.StartsWith("[Move] long press on ", StringComparison.Ordinal), "holding the mouse on the house was no long press");
            id = int.Parse(press.Split(' ')[^1], CultureInfo.InvariantCulture);

            // Mid-gesture the window shows the scene as the scene draws it: no frame drawn inside a frame.
            during = game.WindowShot();
            sceneDuring = await game.SceneShot();
            AssertSameScene(sceneDuring, during);

            for (int i = 1; i <= 10; i++) game.MoveTo((MainHouse.x + DragX * i / 10, MainHouse.y + DragY * i / 10));
            game.X("mouseup", "1");
            game.Key("Return");
            var placed = await game.WaitForLog(l => l.StartsWith("[Move] ", StringComparison.Ordinal) && l.Contains(" placed at ", StringComparison.Ordinal), "Enter did not put the house down");
            var m = Regex.Match(placed, @" (\d+) placed at (-?\d+),(-?\d+)$");
            Assert.True(m.Success, placed);
            Assert.Equal(id, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            cell = (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));

            // Five clicks on the settings' version label in a burst, several between two frames: each one
            // counts, in order, and together they are the testers' gesture for debug mode.
            game.Click(SettingsButton);
            await game.WaitForLog(l => l == "[Popup] UiSetting shown", "the settings did not open a second time");
            game.MoveTo(VersionLabel);
            game.X("click", "--repeat", "5", "--delay", "8", "1");
            await game.WaitForLog(l => l == "[Debug] debug mode on", "five quick clicks on the version label did not all count");
            game.Key("Escape");
            await game.WaitForLog(l => l == "[Popup] UiSetting hidden", "Escape did not close the settings");

            // Leaving: Escape twice, Yes, and the game ends by itself, no second gesture.
            game.Key("Escape");
            game.Key("Escape");
            await game.WaitForLog(l => l == "[Popup] UiExit shown", "the exit question did not come back");
            game.Click(ExitYes);
            Assert.Equal(0, await game.WaitForExit());
            Assert.DoesNotContain(game.Log, l => l.Contains("[Singleton]", StringComparison.Ordinal));
        }

        // The save holds the new cell, read with the store the game uses.
        using (var store = SqlitePreferenceStore.Open(data))
        {
            Assert.True(store.TryGet("AreaX" + id, out var x), "the house's cell is not in the save");
            Assert.True(store.TryGet("AreaY" + id, out var y), "the house's cell is not in the save");
            Assert.Equal(cell, ((int)x.IntValue, (int)y.IntValue));
        }

        // After a restart the house stands where it was put: the spot it left and the spot it took both look different.
        using (var again = Game.Start(data))
        {
            await again.WaitForLog(l => l == "[Screen] UIMainScreen shown", "the farm's HUD never came up after the restart");
            await again.WaitForLog(l => l.StartsWith("Total Object:", StringComparison.Ordinal), "the farm never loaded its objects after the restart");
            var after = await again.SceneShot();
            Assert.True(RegionDiffers(before, after, MainHouse.x, MainHouse.y - 40), "the house is still drawn where it stood");
            Assert.True(RegionDiffers(before, after, MainHouse.x + DragX, MainHouse.y + DragY - 40), "nothing is drawn where the house was put");
            again.Key("Escape");
            again.Key("Escape");
            await again.WaitForLog(l => l == "[Popup] UiExit shown", "the exit question did not open after the restart");
            again.Click(ExitYes);
            Assert.Equal(0, await again.WaitForExit());
        }
    }

    /// <summary>
    /// The window against the scene's own rendering of (nearly) the same moment. Things move between the two
    /// (the windmill, a button's bounce), so only a large share of very different blocks fails; a shrunken
    /// copy of the screen inside it, or a frame drawn at the wrong size, changes most of them.
    /// </summary>
    internal static void AssertSameScene(ImageResult scene, ImageResult window)
    {
        Assert.Equal((scene.Width, scene.Height), (window.Width, window.Height));
        const int block = 32;
        int blocks = 0, far = 0;
        for (int by = 0; by + block <= scene.Height; by += block)
            for (int bx = 0; bx + block <= scene.Width; bx += block)
            {
                blocks++;
                if (BlockDiff(scene, window, bx, by, block) > 40) far++;
            }
        Assert.True(far < blocks / 10, $"{far} of {blocks} blocks of the window differ from the scene's own frame");
    }

    private static bool RegionDiffers(ImageResult a, ImageResult b, int cx, int cy) => BlockDiff(a, b, cx - 24, cy - 24, 48) > 25;

    /// <summary>Mean absolute difference of the colour channels over a square block.</summary>
    private static double BlockDiff(ImageResult a, ImageResult b, int x0, int y0, int size)
    {
        long sum = 0;
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(a.Height, y0 + size); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(a.Width, x0 + size); x++)
            {
                int i = (y * a.Width + x) * 4;
                for (int c = 0; c < 3; c++) sum += Math.Abs(a.Data[i + c] - b.Data[i + c]);
                n += 3;
            }
        return n == 0 ? 0 : sum / (double)n;
    }

    /// <summary>The program in its own process, its log collected line by line, and its window driven by xdotool.</summary>
    internal sealed class Game : IDisposable
    {
        private readonly Process process;
        private readonly ConcurrentQueue<string> lines = new();
        private readonly string dataDir;
        private string window = "";

        public IEnumerable<string> Log => lines;

        private Game(Process p, string dataDir) { process = p; this.dataDir = dataDir; }

        public static Game Start(string dataDir)
        {
            var program = Path.Combine(AppContext.BaseDirectory, "Farm.dll");
            Assert.True(File.Exists(program), "the desktop program is not built next to the tests: " + program);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The farm build: a new player of the full game starts in the minigame. Past the guide, whose lock
            // would take the clicks these tests give the screens.
            foreach (var a in new[] { program, "--data-dir", dataDir, "--build", "farm", "--lang", "English", "--window", "1280x720", "--guide", "off" }) psi.ArgumentList.Add(a);
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            psi.Environment.Remove("FARM_LOG_QUIET");
            var game = new Game(Process.Start(psi)!, dataDir);
            game.process.ErrorDataReceived += (_, e) => { if (e.Data is not null) game.lines.Enqueue(e.Data); };
            game.process.OutputDataReceived += (_, e) => { if (e.Data is not null) game.lines.Enqueue(e.Data); };
            game.process.BeginErrorReadLine();
            game.process.BeginOutputReadLine();
            return game;
        }

        // Log lines before this index were written before the last input sent: an answer must come after it.
        private int sent;

        /// <summary>Waits for a log line written since the last input sent; the window is found on the way.</summary>
        public async Task<string> WaitForLog(Func<string, bool> match, string failure)
        {
            var until = DateTime.UtcNow + Patience;
            int from = sent;
            while (DateTime.UtcNow < until)
            {
                var hit = lines.Skip(from).FirstOrDefault(match);
                if (hit is not null)
                {
                    if (window.Length == 0) FindWindow();
                    return hit;
                }
                if (process.HasExited) break;
                await Task.Delay(50);
            }
            Assert.Fail(failure + (process.HasExited ? $" (the program ended with {process.ExitCode})" : "") + "; log:\n" + string.Join("\n", lines.TakeLast(40)));
            return "";
        }

        private void FindWindow()
        {
            // The game's window is the one of this process's that is titled "Farm".
            // Behind other windows its title also says what is ready ("Farm - 6 crops ready").
            var ids = Run("search", "--pid", process.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Farm( - .*)?$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(ids.Length > 0, "the game's window is not on the display");
            window = ids[^1].Trim();
        }

        /// <summary>Every window on the display now, the nameless and the unmapped too.</summary>
        public static HashSet<string> AllWindows() =>
            Run("search", "--classname", ".*").Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(w => w.Trim()).ToHashSet();

        /// <summary>
        /// Waits for a window that was not on the display before: the system's message window carries neither
        /// the program's process id nor a name that xdotool matches.
        /// </summary>
        public async Task<string> WaitForNewWindow(HashSet<string> before)
        {
            var until = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < until && !process.HasExited)
            {
                var fresh = AllWindows().Except(before).ToList();
                if (fresh.Count > 0) return fresh[^1];
                await Task.Delay(50);
            }
            Assert.Fail("no new window came up; log:\n" + string.Join("\n", lines.TakeLast(20)));
            return "";
        }

        /// <summary>Answers a message window with its default button, as Enter does.</summary>
        public void PressOkIn(string messageWindow)
        {
            X("windowfocus", "--sync", messageWindow);
            X("key", "--window", messageWindow, "Return");
        }

        public async Task<int> WaitForExit()
        {
            try { await process.WaitForExitAsync().WaitAsync(Patience); }
            catch (TimeoutException) { Assert.Fail("the game did not end after Yes; log:\n" + string.Join("\n", lines.TakeLast(30))); }
            return process.ExitCode;
        }

        public void MoveTo((int x, int y) p) => X("mousemove", "--window", window, p.x.ToString(CultureInfo.InvariantCulture), p.y.ToString(CultureInfo.InvariantCulture));

        // The game takes no clicks or keys while its window is not the focused one (a window behind others only
        // looks on), and with no window manager the focus can sit on nothing after another window went away.
        private void Focus() { if (window.Length > 0) Run("windowfocus", "--sync", window); }

        public void Click((int x, int y) p) { Focus(); MoveTo(p); X("click", "1"); }

        public void Key(string key) { Focus(); X("key", key); }

        public void X(params string[] args)
        {
            sent = lines.Count;
            Run(args);
        }

        private static string Run(params string[] args)
        {
            var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(30_000)) { p.Kill(); Assert.Fail("xdotool " + string.Join(' ', args) + " hung"); }
            return output;
        }

        /// <summary>The scene as the game draws it: the F12 screenshot, written by the renderer.</summary>
        public async Task<ImageResult> SceneShot()
        {
            var folder = Path.Combine(dataDir, "screenshots");
            int before = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Length : 0;
            Key("F12");
            await WaitForLog(l => l.StartsWith("[Screenshot] saved ", StringComparison.Ordinal) && Directory.Exists(folder) && Directory.GetFiles(folder, "*.png").Length > before, "F12 wrote no screenshot");
            var file = Directory.GetFiles(folder, "*.png").OrderBy(File.GetLastWriteTimeUtc).Last();
            // The file may still be being finished on the game's writer thread when the line is logged.
            var until = DateTime.UtcNow + Patience;
            while (true)
            {
                try
                {
                    using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                    return ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
                }
                catch (Exception e) when (e is IOException or InvalidOperationException && DateTime.UtcNow < until)
                {
                    await Task.Delay(50);
                }
            }
        }

        /// <summary>The window as the display shows it, read back from the X server.</summary>
        public ImageResult WindowShot()
        {
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, display);
            try
            {
                var w = (IntPtr)long.Parse(window, CultureInfo.InvariantCulture);
                Assert.True(XGetWindowAttributes(display, w, out var attrs) != 0, "no attributes for the game's window");
                var image = XGetImage(display, w, 0, 0, (uint)attrs.width, (uint)attrs.height, ~0UL, ZPixmap);
                Assert.NotEqual(IntPtr.Zero, image);
                try
                {
                    var data = Marshal.ReadIntPtr(image, 16);
                    int bytesPerLine = Marshal.ReadInt32(image, 44), bitsPerPixel = Marshal.ReadInt32(image, 48);
                    Assert.Equal(32, bitsPerPixel);
                    var rgba = new byte[attrs.width * attrs.height * 4];
                    var row = new byte[bytesPerLine];
                    for (int y = 0; y < attrs.height; y++)
                    {
                        Marshal.Copy(data + y * bytesPerLine, row, 0, bytesPerLine);
                        for (int x = 0; x < attrs.width; x++)
                        {
                            int o = (y * attrs.width + x) * 4;
                            rgba[o] = row[x * 4 + 2]; rgba[o + 1] = row[x * 4 + 1]; rgba[o + 2] = row[x * 4]; rgba[o + 3] = 255;
                        }
                    }
                    return new ImageResult { Width = attrs.width, Height = attrs.height, Data = rgba, Comp = ColorComponents.RedGreenBlueAlpha, SourceComp = ColorComponents.RedGreenBlueAlpha };
                }
                finally
                {
                    XFree(Marshal.ReadIntPtr(image, 16));
                    XFree(image);
                }
            }
            finally { XCloseDisplay(display); }
        }

        /// <summary>Ends the program outright (SIGKILL): no quit, no last save.</summary>
        public void Kill()
        {
            process.Kill();
            process.WaitForExit(30_000);
        }

        public void Dispose()
        {
            if (!process.HasExited) { try { process.Kill(true); } catch (InvalidOperationException) { } }
            process.Dispose();
        }

        private const int ZPixmap = 2;

        [StructLayout(LayoutKind.Sequential)]
        private struct XWindowAttributes
        {
            public int x, y, width, height, border_width, depth;
            public IntPtr visual, root;
            public int c_class, bit_gravity, win_gravity, backing_store;
            public ulong backing_planes, backing_pixel;
            public int save_under;
            public IntPtr colormap;
            public int map_installed, map_state;
            public long all_event_masks, your_event_mask, do_not_propagate_mask;
            public int override_redirect;
            public IntPtr screen;
        }

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XGetWindowAttributes(IntPtr display, IntPtr w, out XWindowAttributes attributes);
        [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr display, IntPtr d, int x, int y, uint width, uint height, ulong planeMask, int format);
        [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    }
}
