using System.Diagnostics;
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Desktop.Tests;

/// <summary>A case that needs a display and the faketime tool (CI installs both).</summary>
public sealed class FakeTimeFactAttribute : FactAttribute
{
    public FakeTimeFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display: run the tests under xvfb-run (see .ci/run)";
        else if (!File.Exists("/usr/bin/faketime"))
            Skip = "faketime is not installed (.ci/run installs it)";
    }
}

/// <summary>
/// The real program under a computer clock that the test sets: over a new year, then set back a day. The
/// program reads the real system clock here, not the test's manual one.
/// </summary>
public sealed class ClockWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-faketime-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Runs the program a few seconds from <paramref name="clock"/> (UTC) and returns its exit code and output.</summary>
    private async Task<(int code, string output)> RunAt(string clock)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Farm.dll");
        var psi = new ProcessStartInfo("faketime") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-f", "@" + clock, "dotnet", program, "--data-dir", dir, "--build", "farm", "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "120" })
            psi.ArgumentList.Add(a);
        psi.Environment["TZ"] = "UTC";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // Frame pacing and the runtime's waits keep the real steady clock; only the calendar clock is set.
        psi.Environment["FAKETIME_DONT_FAKE_MONOTONIC"] = "1";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        return (p.ExitCode, await output + await error);
    }

    private int StoredTimeOut()
    {
        using var store = SqlitePreferenceStore.Open(dir);
        Assert.True(store.TryGet("timeout", out var v), "no farm time-out in the save");
        return (int)v.IntValue;
    }

    [FakeTimeFact]
    public async Task Over_a_new_year_and_back_a_day_the_program_plays_keeps_its_save_and_its_time_out_follows_the_clock()
    {
        var eve = DateTimeOffset.Parse("2024-12-31T23:59:50Z", System.Globalization.CultureInfo.InvariantCulture);
        var (code, output) = await RunAt("2024-12-31 23:59:50");
        Assert.True(code == 0, output);
        int first = StoredTimeOut();
        Assert.InRange(first, Util.ToClock(eve), Util.ToClock(eve) + 120);

        (code, output) = await RunAt("2025-01-01 00:01:00");
        Assert.True(code == 0, output);
        Assert.InRange(StoredTimeOut(), Util.ToClock(eve.AddSeconds(70)), Util.ToClock(eve.AddSeconds(190)));
        Assert.Equal(new[] { "prefs-2025-01-01.db", "prefs-2024-12-31.db" }, SaveCopies.Backups(dir).Select(Path.GetFileName));

        // Set back a day: the time-out is written from the clock as it reads now, not held at the later moment.
        (code, output) = await RunAt("2024-12-31 00:01:00");
        Assert.True(code == 0, output);
        Assert.InRange(StoredTimeOut(), Util.ToClock(eve.AddSeconds(-86330)), Util.ToClock(eve.AddSeconds(-86210)));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        Assert.DoesNotContain("[Prefs] could not write", output);
        Assert.Equal(2, SaveCopies.Backups(dir).Count);
    }
}
