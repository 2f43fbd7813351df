/*
 * Runs the built desktop program as a child process and judges it from outside, by its exit code,
 * output, screenshot pixels and the save left on disk. RunProgram serves the tests that simply
 * wait for the program to end. The destroyed-window test drives the process itself, because it
 * must act while the game runs: it waits for the window and the boot log line, destroys the window
 * over its own X connection, then checks the exit. Two fact attributes skip tests where the
 * display they need is missing.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using StbImageSharp;

namespace Farm.Desktop.Tests;

/// <summary>Runs only where there is a display (CI runs the tests under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // Either variable is enough here, as the test needs a window but does not care which
        // display system shows it.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display: run the tests under xvfb-run (see .ci/run)";
    }
}

/// <summary>Runs only on Linux with an X display: the test reaches the window through Xlib.</summary>
public sealed class X11DisplayFactAttribute : FactAttribute
{
    public X11DisplayFactAttribute()
    {
        // DISPLAY alone counts: a Wayland session without an X server gives XOpenDisplay nothing
        // to connect to.
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display: run the tests on Linux under xvfb-run (see .ci/run)";
    }
}

public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests never share this folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never created the folder ends up here too: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Starts the built program in its own process: a crash in SDL cannot take the runner down.</summary>
    private static async Task<(int exit, string stdout, string stderr)> RunProgram(TimeSpan timeout, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Farm.dll");
        Assert.True(File.Exists(program), "the desktop program is not built next to the tests: " + program);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Selects OpenAL Soft's null output, so the program needs no sound device on the test
        // machine.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills an unread pipe blocks on its next
        // write and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // WaitAsync gives up the waiting but leaves the process running, so the timeout branch has
        // to kill it and its children. The kill also closes the pipes, which lets the stderr read
        // in the message finish.
        try { await p.WaitForExitAsync().WaitAsync(timeout); }
        catch (TimeoutException)
        {
            p.Kill(true);
            throw new TimeoutException($"the program did not exit within {timeout.TotalSeconds} s; stderr: {await stderr}");
        }
        return (p.ExitCode, await stdout, await stderr);
    }

    [DisplayFact]
    public async Task The_program_opens_a_window_draws_and_saves_a_screenshot_that_is_not_blank()
    {
        var shot = Path.Combine(dir, "shot.png");
        var (exit, stdout, stderr) = await RunProgram(TimeSpan.FromSeconds(90), "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--frames", "20");
        Assert.True(exit == 0, $"exit {exit}; stderr: {stderr}");
        Assert.True(File.Exists(shot), "no screenshot; stderr: " + stderr);

        ImageResult img;
        using (var f = File.OpenRead(shot)) img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
        Assert.Contains($"screenshot {img.Width}x{img.Height}", stdout); // the size of the window's back buffer
        Assert.Equal((1280, 720), (img.Width, img.Height));

        // Not blank: many distinct colours and a real spread of brightness, not a single cleared colour.
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        int n = img.Width * img.Height;
        for (int i = 0; i < img.Data.Length; i += 4)
        {
            int r = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
            // Packs the three channels into one int as the set's key; alpha is left out, so it
            // cannot add to the colour count.
            colours.Add(r << 16 | g << 8 | b);
            double l = 0.299 * r + 0.587 * g + 0.114 * b;
            sum += l; sumSq += l * l;
        }
        // Mean of the squares less the square of the mean. One flat colour gives about 0; half
        // black and half white gives 32512.5 - 127.5 * 127.5 = 16256.25. The limit of 100 below
        // means a standard deviation of 10 brightness levels.
        double variance = sumSq / n - (sum / n) * (sum / n);
        Assert.True(colours.Count > 50, $"only {colours.Count} colours: the frame looks blank");
        Assert.True(variance > 100, $"brightness variance {variance:F1}: the frame looks blank");

        // The game quit through the engine: the save exists and opens cleanly.
        Assert.True(File.Exists(Path.Combine(dir, "data", "prefs.db")));
    }

    [Fact]
    public async Task A_bad_option_is_refused_with_the_usage_and_no_window()
    {
        // "zero" is not a number, so the program must stop at its options with exit code 2.
        var (exit, _, stderr) = await RunProgram(TimeSpan.FromSeconds(60), "--frames", "zero");
        Assert.Equal(2, exit);
        Assert.Contains("usage:", stderr);
    }
}

/// <summary>Another program destroying the game's window (a task killer, <c>xdotool windowclose</c>) ends the game cleanly.</summary>
public sealed class DestroyedWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-destroyed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, IntPtr w, out IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XDestroyWindow(IntPtr display, IntPtr w);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);

    /// <summary>The first window under <paramref name="w"/> titled <paramref name="title"/>, searched depth first.</summary>
    private static IntPtr Find(IntPtr display, IntPtr w, string title)
    {
        // XFetchName returns 0 for a window without a title. The string it hands out belongs to
        // Xlib's allocator, so it is copied to a managed string and then released with XFree.
        if (XFetchName(display, w, out var name) != 0 && name != IntPtr.Zero)
        {
            var s = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (s == title) return w;
        }
        // A status of 0 means the query failed, and then there is no child list to walk or free.
        if (XQueryTree(display, w, out _, out _, out var children, out var count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // The list is an array of window ids, each as wide as a pointer on Linux: on a
                // 64-bit system child 2 is read at byte offset 16.
                var found = Find(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), title);
                if (found != IntPtr.Zero) return found;
            }
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
        return IntPtr.Zero;
    }

    [X11DisplayFact]
    public async Task The_game_quits_with_exit_code_0_and_closes_its_save_when_its_window_is_destroyed()
    {
        var data = Path.Combine(dir, "data");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Farm.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // The boot's closing log line says when the farm is up; a loaded machine can take longer than any fixed wait.
        psi.Environment.Remove("FARM_LOG_QUIET");
        using var p = new Process { StartInfo = psi };
        var errLines = new System.Text.StringBuilder();
        // Continuations run asynchronously so that completing the task does not run the rest of
        // the test inside the output handler, which would hold up further stderr lines.
        var booted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var errDone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        p.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream; Stderr waits for it so that the text it
            // returns is complete.
            if (e.Data is null) { errDone.TrySetResult(); return; }
            // The handler runs on a pool thread while the test may be reading the builder, so both
            // sides take this lock.
            lock (errLines) errLines.AppendLine(e.Data);
            if (e.Data.StartsWith("loadGameIn:", StringComparison.Ordinal)) booted.TrySetResult();
        };
        p.Start();
        p.BeginErrorReadLine();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // Call this after the process has ended or been killed: while it runs the stream stays
        // open, and the wait ends in a TimeoutException after 10 seconds.
        async Task<string> Stderr() { await errDone.Task.WaitAsync(TimeSpan.FromSeconds(10)); lock (errLines) return errLines.ToString(); }
        // A null name makes Xlib use DISPLAY, the same variable the child process inherits.
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            // This test drives a real window: it waits on the wall clock for the program to come up.
            var window = IntPtr.Zero;
            var until = DateTime.UtcNow.AddSeconds(60);
            // Also stops when the process exits, so a crash at startup is reported at once with
            // its stderr instead of after the full minute.
            while (window == IntPtr.Zero && DateTime.UtcNow < until && !p.HasExited)
            {
                await Task.Delay(200);
                window = Find(display, XDefaultRootWindow(display), "Farm");
            }
            Assert.True(window != IntPtr.Zero, "the window never appeared; stderr: " + (p.HasExited ? await Stderr() : "(running)"));
            try { await booted.Task.WaitAsync(TimeSpan.FromSeconds(60)); }
            catch (TimeoutException) { p.Kill(true); Assert.Fail("the farm never came up"); }
            await Task.Delay(500); // and draws a few frames
            // Looked up again: the window first seen may have been replaced while the game set itself up.
            window = Find(display, XDefaultRootWindow(display), "Farm");
            Assert.True(window != IntPtr.Zero, "the window is gone before it was destroyed");
            XDestroyWindow(display, window);
            // Xlib buffers requests. XSync sends the destroy request and waits until the server
            // has handled it; without it the request could sit in the buffer while the test waits
            // for an exit.
            XSync(display, false);
            try { await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30)); }
            catch (TimeoutException)
            {
                p.Kill(true);
                Assert.Fail("the program hung after its window was destroyed");
            }
        }
        finally { XCloseDisplay(display); }
        var err = await Stderr();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}; stderr: {err}");
        // Xlib's default error handler prints this text when a request fails, for example one
        // naming a window that no longer exists.
        Assert.DoesNotContain("X Error", err);
        // The save was closed through the engine: written, and no write-ahead log left behind.
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")));
        // SQLite removes the -wal file when the last connection closes cleanly, so a leftover one
        // shows the program ended without closing the save.
        Assert.False(File.Exists(Path.Combine(data, "prefs.db-wal")), "the save was not closed");
        // Stdout is read just to keep its pipe from filling; awaiting it here brings out any error
        // from that read.
        _ = await stdout;
    }
}
