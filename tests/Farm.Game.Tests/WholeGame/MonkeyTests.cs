using System.Globalization;
using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.UI.Manager;
using Farm.Game.World.Cameras;
using Farm.Game.World.Grid;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Farm.Game.Tests.WholeGame;

/// <summary>
/// Random input on the whole game, on a real save file: nothing may throw or log an error, the wallet,
/// the barn and the inhabitants never go below zero, and the save opens again at the end.
/// FARM_MONKEY_INPUTS sets the number of inputs per run (the suite's default keeps it short);
/// FARM_MONKEY_SEED replays one run.
/// </summary>
public class MonkeyTests
{
    private readonly ITestOutputHelper output;
    public MonkeyTests(ITestOutputHelper output) => this.output = output;

    internal static int FromEnvironment(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    /// <summary>A newcomer in a small window with every frame drawn, and a farm under way in a large one, in Vietnamese.</summary>
    public static TheoryData<string> Players => new() { "newcomer", "seasoned" };

    [Theory]
    [MemberData(nameof(Players))]
    public void Random_input_across_every_screen_throws_nothing_logs_no_error_and_keeps_the_wallet_and_the_save_sound(string player)
    {
        int inputs = FromEnvironment("FARM_MONKEY_INPUTS", 600);
        int seed = FromEnvironment("FARM_MONKEY_SEED", player == "newcomer" ? 2301 : 2302);
        output.WriteLine($"{player}: {inputs} inputs, seed {seed}");
        var dir = Directory.CreateTempSubdirectory("farm-monkey-").FullName;
        try
        {
            var monkey = new Monkey(seed);
            var faults = new List<string>();
            var shown = new HashSet<string>();
            int starts = 0, quits = 0;
            while (monkey.Inputs < inputs && faults.Count == 0)
            {
                using var game = Start(dir, player, first: starts == 0);
                starts++;
                var ctx = game.Context;
                Action<LogEntry> onLog = e =>
                {
                    if (EngineContext.CurrentOrNull != ctx) return;
                    if (e.Message.StartsWith('[') && e.Message.EndsWith(" shown", StringComparison.Ordinal)) shown.Add(e.Message[(e.Message.IndexOf("] ", StringComparison.Ordinal) + 2)..^6]);
                    else if (e.Message.StartsWith("loaded: ", StringComparison.Ordinal)) shown.Add("minigame");
                    if (e.Type is LogType.Error or LogType.Exception)
                        faults.Add($"input {monkey.Inputs} (seed {seed}): {e.Type}: {e.Message}");
                };
                Debug.messageLogged += onLog;
                try
                {
                    game.Host.RunUntil(() => game.GameUI.BootFinished, 20);
                    if (starts == 1 && player == "seasoned") Furnish(game);
                    while (monkey.Inputs < inputs && faults.Count == 0 && !ctx.HasQuit)
                    {
                        monkey.Step(game.Host);
                        if (ctx.HasQuit) break;
                        long coin = RawInt(game.Store, "Coin"), diamond = RawInt(game.Store, "Diamond");
                        if (coin < 0 || diamond < 0) faults.Add($"input {monkey.Inputs} (seed {seed}): wallet {coin} coins, {diamond} diamonds");
                        // Nothing the player holds goes below zero either: the barn's goods and the inhabitants.
                        foreach (var key in new[] { "People", "MaxPeople" })
                            if (RawInt(game.Store, key) < 0) faults.Add($"input {monkey.Inputs} (seed {seed}): {key} {RawInt(game.Store, key)}");
                        if (DataManager.ProductAsset is { } products)
                            foreach (var p in products.list)
                                if (p.total < 0) faults.Add($"input {monkey.Inputs} (seed {seed}): {p.total} {p.name} in the barn");
                        if (monkey.Inputs % 250 == 0 && Settle(game) is { } stuck) faults.Add($"input {monkey.Inputs} (seed {seed}): {stuck}");
                    }
                    if (ctx.HasQuit) quits++;
                }
                finally { Debug.messageLogged -= onLog; }
            }
            output.WriteLine($"{monkey.Inputs} inputs, {starts} start(s), {quits} quit(s) by the player");
            output.WriteLine($"popups seen ({shown.Count}): {string.Join(", ", shown.Order())}");
            foreach (var f in faults) output.WriteLine(f);
            Assert.Empty(faults);

            Assert.Equal("ok", IntegrityCheck(Path.Combine(dir, SqlitePreferenceStore.DefaultFileName)));
            using var again = Start(dir, player, first: false);
            Assert.Null(again.Store.StartupNotice);
            Assert.True(again.Host.RunUntil(() => again.GameUI.BootFinished, 20), "the save did not boot again");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Escape until nothing is open, as a player who wants the farm back would: then no popup may be left
    /// up, the game clock must run and the camera must pan again (not while the guide runs, and not in the
    /// minigame, which has no such camera). Null when all is well, else what is stuck.
    /// </summary>
    private static string? Settle(BootHost game)
    {
        var host = game.Host;
        for (int i = 0; i < 8 && (PopupStack.AnyOpen || GridBuildingSystem.TempBuilding is not null) && !game.Context.HasQuit; i++)
        {
            host.PressKey(KeyCode.Escape);
            host.RunSeconds(0.6f);
        }
        // The guide holds its popups and the camera on purpose until its step is done.
        if (game.Context.HasQuit || TutorialGate.IsRunning) return null;
        if (PopupStack.Topmost() is { } open) return $"Escape does not close {open.name}";
        if (game.Context.Time.timeScale != 1f) return $"the clock stays at {game.Context.Time.timeScale} with nothing open";
        if (TouchCamera.Instance is { } cam && cam.isActiveAndEnabled && !cam.CanPan)
            return $"the camera stays locked with nothing open (locked {cam.isLocked}, moving {cam.isObjectMoving})";
        return null;
    }

    /// <summary>A pen and a factory, built, and goods in the barn: the popups of a farm under way.</summary>
    private static void Furnish(BootHost game)
    {
        game.BootToFarm();
        foreach (var (id, x, y) in new[] { ("Fm_2", -2, -2), ("Ft_2", -4, -13) })
        {
            var site = Production.FarmPlay.Buy(game, id, x, y).GetComponent<global::Farm.Game.World.Buildings.ActiveBuilding>()!;
            site.countDownTime!.SpeedUp();
            site.UnlockObject();
            game.Seconds(4f);
        }
        foreach (var p in DataManager.ProductAsset!.list) PlayerPrefs.SetInt("totalProduct" + p.name, 6);
        PlayerPrefSave.Coin = 40_000;
    }

    private static BootHost Start(string dir, string player, bool first) =>
        new(SqlitePreferenceStore.Open(dir), new GameStartOptions { Build = BuildMarketing.AllGame, Language = player == "newcomer" ? null : "Vietnamese" }, dataPath: dir,
            render: player == "newcomer", width: player == "newcomer" ? 1024 : 1920, height: player == "newcomer" ? 600 : 1080, beforeBoot: () =>
        {
            var start = new DateTimeOffset(2026, 12, 31, 22, 0, 0, TimeSpan.Zero);
            var time = EngineContext.Current.Time;
            // The wall clock runs with the game's, so that waits ripen crops and finish queues.
            Util.SetWallClock(() => start.AddSeconds(time.unscaledTimeAsDouble));
            if (!first || player != "seasoned") return;
            PlayerPrefSave.IsTutorial = false;
            PlayerPrefSave.IsFirtOpen = false;
            PlayerPrefSave.Coin = 40_000;
            PlayerPrefSave.Diamond = 300;
            PlayerPrefSave.Level = 9;
        });

    internal static long RawInt(IPreferenceStore store, string key) => store.TryGet(key, out var v) ? v.IntValue : 0;

    internal static string IntegrityCheck(string file)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return (string)cmd.ExecuteScalar()!;
    }
}
