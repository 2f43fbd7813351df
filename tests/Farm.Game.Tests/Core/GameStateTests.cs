/*
 * Tests the game's state changes and the controllers that react to them. A static request on
 * GameStateManager stores its data and sets CurrentState; a change is announced through
 * OnStateChanged, and a controller built on GameManagerBase calls the handler that fits the new
 * state. Fixture sets this up with a controller that only records, FarmFixture with
 * GameCoreManager and a clock the test can move. Both add the state manager first, then the
 * controller, and run one frame, because a controller does not listen before its Start.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World;

namespace Farm.Game.Tests.Core;

public class GameStateTests
{
    /// <summary>
    /// Replaces the handlers with recorders, so a test sees which one ran and with what data. The
    /// recorded names come from nameof, so the expected names in the tables must match the methods
    /// letter for letter, TutotialGame included.
    /// </summary>
    private sealed class ProbeController : GameManagerBase<ProbeController>
    {
        public readonly List<(string handler, object? data)> calls = new();
        private void Rec(string h, object? d) => calls.Add((h, d));
        public override void IdleGame(object? data) => Rec(nameof(IdleGame), data);
        public override void LoadGame(object? data) => Rec(nameof(LoadGame), data);
        public override void InitGame(object? data) => Rec(nameof(InitGame), data);
        public override void PlayGame(object? data) => Rec(nameof(PlayGame), data);
        public override void PauseGame(object? data) => Rec(nameof(PauseGame), data);
        public override void ResumeGame(object? data) => Rec(nameof(ResumeGame), data);
        public override void RestartGame(object? data) => Rec(nameof(RestartGame), data);
        public override void NextGame(object? data) => Rec(nameof(NextGame), data);
        protected override void WaitingGameOver(object? data) => Rec(nameof(WaitingGameOver), data);
        protected override void WaitingGameComplete(object? data) => Rec(nameof(WaitingGameComplete), data);
        protected override void RebornContinueGame(object? data) => Rec(nameof(RebornContinueGame), data);
        protected override void RebornCheckPointGame(object? data) => Rec(nameof(RebornCheckPointGame), data);
        protected override void GameOver(object? data) => Rec(nameof(GameOver), data);
        protected override void CompleteGame(object? data) => Rec(nameof(CompleteGame), data);
        protected override void ReadyGame(object? data) => Rec(nameof(ReadyGame), data);
        protected override void LoadMain(object? data) => Rec(nameof(LoadMain), data);
        protected override void TutotialGame(object? data) => Rec(nameof(TutotialGame), data);
        protected override void GoToShop(object? data) => Rec(nameof(GoToShop), data);
        protected override void GoToInitWave(object? data) => Rec(nameof(GoToInitWave), data);
        protected override void GoToVoting(object? data) => Rec(nameof(GoToVoting), data);
        public override void GoToFinishing(object? data) => Rec(nameof(GoToFinishing), data);
    }

    /// <summary>A base scene with the state manager and one started controller.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly ProbeController controller;
        public readonly List<(GameState current, GameState last, object? data)> heard = new();

        public Fixture()
        {
            new GameObject("GameStateManager").AddComponent<GameStateManager>();
            controller = new GameObject("Controller").AddComponent<ProbeController>();
            // Subscribed before the frame that runs the controller's Start, so this recorder comes
            // ahead of the controller among the subscribers.
            GameStateManager.OnStateChanged += (c, l, d) => heard.Add((c, l, d));
            host.RunFrame(); // controllers listen from Start
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// A row holds the request method, the state it leads to and the handler that must run. Request
    /// and state names differ in places: Shop leads to InShop and InitWave to WaveInit. None and
    /// WaitReborn are left out because they call no handler.
    /// </summary>
    public static TheoryData<string, GameState, string> Requests => new()
    {
        { "LoadMain", GameState.LoadMain, "LoadMain" },
        { "Idle", GameState.Idle, "IdleGame" },
        { "LoadGame", GameState.LoadGame, "LoadGame" },
        { "Init", GameState.Init, "InitGame" },
        { "Ready", GameState.Ready, "ReadyGame" },
        { "Play", GameState.Play, "PlayGame" },
        { "Pause", GameState.Pause, "PauseGame" },
        { "RebornContinue", GameState.RebornContinue, "RebornContinueGame" },
        { "RebornCheckPoint", GameState.RebornCheckPoint, "RebornCheckPointGame" },
        { "WaitGameOver", GameState.WaitGameOver, "WaitingGameOver" },
        { "GameOver", GameState.GameOver, "GameOver" },
        { "WaitComplete", GameState.WaitComplete, "WaitingGameComplete" },
        { "Complete", GameState.Complete, "CompleteGame" },
        { "Restart", GameState.Restart, "RestartGame" },
        { "Next", GameState.Next, "NextGame" },
        { "Tutorial", GameState.Tutorial, "TutotialGame" },
        { "Shop", GameState.InShop, "GoToShop" },
        { "InitWave", GameState.WaveInit, "GoToInitWave" },
        { "Voting", GameState.Voting, "GoToVoting" },
        { "Finishing", GameState.Finishing, "GoToFinishing" },
    };

    private static void Request(string name, object? data)
    {
        // Idle also takes a force flag, so the lookup below, which wants exactly one object
        // parameter, would not find it and would give null.
        if (name == "Idle") { GameStateManager.Idle(data); return; }
        var m = typeof(GameStateManager).GetMethod(name, new[] { typeof(object) })!;
        // The array is typed as object[] with one element, so null data still arrives as one null
        // argument. The requests are static, hence no target.
        m.Invoke(null, new[] { data });
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_is_announced_once_and_calls_its_handler(string request, GameState state, string handler)
    {
        using var f = new Fixture();
        // Requesting the state that is already current is not announced, so the start must differ
        // from the row's own state. The row for LoadGame therefore starts from Idle, and all
        // others from LoadGame.
        GameStateManager.LoadGame();                 // start from some other state
        if (state == GameState.LoadGame) GameStateManager.Idle();
        var before = GameStateManager.CurrentState;
        f.heard.Clear(); f.controller.calls.Clear();
        var data = new MessageGSReady { stageIndex = 4 };

        Request(request, data);

        // Comparing whole lists catches a second announcement as well as a missing one.
        Assert.Equal(new[] { (state, before, (object?)data) }, f.heard);
        Assert.Equal(new[] { (handler, (object?)data) }, f.controller.calls);
        Assert.Equal(state, GameStateManager.CurrentState);
        Assert.Equal(before, GameStateManager.LastState);
    }

    [Fact]
    public void Play_resumes_only_after_pause()
    {
        using var f = new Fixture();
        // The same Play request leads to two handlers, depending on the state just left. From
        // Pause it gives ResumeGame, from Ready or WaitComplete it gives PlayGame. The last Play
        // shows that an earlier pause is not remembered.
        GameStateManager.Ready();
        GameStateManager.Play();
        GameStateManager.Pause();
        GameStateManager.Play();
        GameStateManager.WaitComplete();
        GameStateManager.Play();
        Assert.Equal(new[] { "ReadyGame", "PlayGame", "PauseGame", "ResumeGame", "WaitingGameComplete", "PlayGame" },
            f.controller.calls.Select(c => c.handler));
    }

    [Fact]
    public void Requesting_the_current_state_again_is_silent_but_moves_last_state()
    {
        using var f = new Fixture();
        GameStateManager.LoadMain();
        GameStateManager.Idle();
        f.heard.Clear();

        // Idle is already current, so nobody is told, yet the request leaves traces: LastState
        // goes from LoadMain to Idle and the stored data is replaced. After such a repeat,
        // LastState no longer tells which state came before.
        GameStateManager.Idle("ignored");

        Assert.Empty(f.heard);
        Assert.Equal(GameState.Idle, GameStateManager.LastState);
        Assert.Equal("ignored", GameStateManager.stateChangedData);
    }

    [Fact]
    public void Forced_idle_passes_through_none_so_idle_is_announced_again()
    {
        using var f = new Fixture();
        GameStateManager.Idle("first");
        f.heard.Clear(); f.controller.calls.Clear();

        // Without force this would be the silent repeat. With it the state goes Idle, None, Idle,
        // which makes two announcements, but only one handler call because None has no handler.
        GameStateManager.Idle("second", force: true);

        // The step to None still carries the data of the previous request.
        Assert.Equal(new[] { (GameState.None, GameState.Idle, (object?)"first"), (GameState.Idle, GameState.None, (object?)"second") }, f.heard);
        Assert.Equal(new[] { ("IdleGame", (object?)"second") }, f.controller.calls);
    }

    [Fact]
    public void A_change_requested_inside_an_announcement_reaches_everyone_after_it()
    {
        using var f = new Fixture();
        var second = new List<(GameState, GameState)>();
        // The requester sits between the early subscribers (recorder, controller) and a late one.
        GameStateManager.OnStateChanged += (c, l, _) => { if (c == GameState.LoadGame) GameStateManager.Init(); };
        GameStateManager.OnStateChanged += (c, l, _) => second.Add((c, l));
        GameStateManager.Idle();
        f.heard.Clear(); second.Clear(); f.controller.calls.Clear();

        // Init is requested while LoadGame is still being announced. Delivered on the spot, it
        // would reach the later subscriber before LoadGame did. The expected order shows that it
        // waits until every subscriber has had LoadGame.
        GameStateManager.LoadGame();

        var expected = new[] { (GameState.LoadGame, GameState.Idle), (GameState.Init, GameState.LoadGame) };
        Assert.Equal(expected, second);
        Assert.Equal(expected, f.heard.Select(h => (h.current, h.last)));
        Assert.Equal(new[] { "LoadGame", "InitGame" }, f.controller.calls.Select(c => c.handler));
        Assert.Equal(GameState.Init, GameStateManager.CurrentState);
    }

    [Fact]
    public void A_throwing_subscriber_does_not_keep_the_change_from_the_others()
    {
        using var f = new Fixture();
        var after = new List<GameState>();
        // A plain call of a multicast delegate stops at the first exception. The subscriber behind
        // this one hears the change only if each is called on its own and its exception is caught.
        GameStateManager.OnStateChanged += (_, _, _) => throw new InvalidOperationException("boom");
        GameStateManager.OnStateChanged += (c, _, _) => after.Add(c);

        GameStateManager.LoadMain();

        Assert.Equal(new[] { GameState.LoadMain }, after);
        Assert.Equal(GameState.LoadMain, GameStateManager.CurrentState);
    }

    [Fact]
    public void Requests_before_the_state_manager_exists_are_lost()
    {
        using var host = new HeadlessHost();
        // With no state manager in the scene the request has no effect, and it is not kept for
        // later either: once the manager is added, the state is still None and the data null.
        GameStateManager.LoadMain("x");
        Assert.Equal(GameState.None, GameStateManager.CurrentState);

        new GameObject("GameStateManager").AddComponent<GameStateManager>();
        Assert.Equal(GameState.None, GameStateManager.CurrentState);
        Assert.Null(GameStateManager.stateChangedData);
    }

    [Fact]
    public void A_controller_listens_from_start_until_it_is_destroyed()
    {
        using var host = new HeadlessHost();
        new GameObject("GameStateManager").AddComponent<GameStateManager>();
        var c = new GameObject("Controller").AddComponent<ProbeController>();
        // The instance can be reached as soon as the component is added, a frame before the
        // controller starts to listen. The frame rate settings checked next are in place by then
        // too.
        Assert.Same(c, ProbeController.instance);
        Assert.Equal((0, 60), (QualitySettings.vSyncCount, Application.targetFrameRate));

        GameStateManager.LoadMain();                 // before its first frame: not yet listening
        host.RunFrame();
        GameStateManager.Idle();
        // The frame after this lets the destruction take effect before LoadGame is requested;
        // otherwise the controller might still be listening.
        EngineObject.Destroy(c.gameObject);
        host.RunFrame();
        GameStateManager.LoadGame();

        // Of the three requests, only Idle falls between the controller's start and its
        // destruction.
        Assert.Equal(new[] { "IdleGame" }, c.calls.Select(x => x.handler));
    }

    private sealed class FarmFixture : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly GameCoreManager core;
        /// <summary>
        /// The time the farm sees. The clock handed to Util reads this field on each call, so a
        /// test moves time by assigning to it.
        /// </summary>
        public DateTimeOffset now = new(2025, 3, 10, 8, 0, 0, TimeSpan.Zero);

        public FarmFixture()
        {
            // Set before the objects are made, so whatever the controller reads from the clock
            // while starting already comes from the field.
            Util.SetWallClock(() => now);
            new GameObject("GameStateManager").AddComponent<GameStateManager>();
            core = new GameObject("GameCoreManager").AddComponent<GameCoreManager>();
            host.RunFrame();
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Farm_controller_pauses_and_resumes_the_time_scale_it_found()
    {
        using var f = new FarmFixture();
        GameStateManager.Play();
        // A scale other than 1 tells the two behaviours apart: resuming must bring back 0.5, the
        // value found at the pause, and not a fixed default.
        Time.timeScale = 0.5f;
        GameStateManager.Pause();
        Assert.Equal(0f, Time.timeScale);

        f.core.OnPointerDownHandle(Vector3.zero);    // a tap while paused resumes

        Assert.Equal(GameState.Play, GameStateManager.CurrentState);
        Assert.Equal(0.5f, Time.timeScale);
        // Unlike resuming, going to Idle sets the scale to 1 whatever it was before.
        GameStateManager.Idle();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Util.ToLoadFarm);
    }

    [Fact]
    public void Waiting_for_completion_finishes_after_two_real_seconds_even_when_paused()
    {
        using var f = new FarmFixture();
        // Scaled time stands still at 0, so only a wait that counts unscaled time can end. At 1.9
        // seconds it must still be waiting, and at 1.9 + 0.2 = 2.1 it must be done.
        Time.timeScale = 0f;
        GameStateManager.WaitComplete();
        f.host.RunSeconds(1.9f);
        Assert.Equal(GameState.WaitComplete, GameStateManager.CurrentState);
        f.host.RunSeconds(0.2f);
        Assert.Equal(GameState.Complete, GameStateManager.CurrentState);

        // Left before the two seconds are up: no late Complete.
        GameStateManager.WaitComplete();
        GameStateManager.Idle();
        // Three seconds is longer than the wait, so a pending completion that did not heed the
        // change of state would have shown itself by now.
        f.host.RunSeconds(3f);
        Assert.Equal(GameState.Idle, GameStateManager.CurrentState);
    }

    [Fact]
    public void Leaving_the_farm_stores_the_time_out()
    {
        using var f = new FarmFixture();
        // Moves the clock between creation and destruction, so a time stored at the start would
        // differ from the one compared below.
        f.now = f.now.AddMinutes(7);
        EngineObject.Destroy(f.core.gameObject);
        f.host.RunFrame();
        Assert.Equal(Util.timeNow, Util.timeOut_farm);
        // Guards against the comparison above holding only because both sides are 0.
        Assert.NotEqual(0, Util.timeOut_farm);
    }

    /// <summary>
    /// The first row meets all the conditions, and each of the others breaks a single one: the
    /// sub-step, the step, then the tutorial flag.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 0, true)]
    [InlineData(true, 3, 1, false)]
    [InlineData(true, 2, 0, false)]
    [InlineData(false, 3, 0, false)]
    public void Tutorial_camera_moves_to_the_pen_only_at_its_step(bool tutorial, int step, int subStep, bool moves)
    {
        using var f = new FarmFixture();
        var pen = new GameObject("pen");
        pen.transform.position = new Vector3(4, 2, 0);
        f.core.tfTutorialCage = pen.transform;
        PlayerPrefSave.IsTutorial = tutorial;
        // The same in every row, so the outcome depends only on the three parameters.
        TutorialGate.GuideInstalled = true;
        PlayerPrefSave.stepTutorial = step;
        PlayerPrefSave.stepTutorialCurrent = subStep;
        // Both handlers write to one list, so the order is checked too: the camera is sent to the
        // pen first and locked afterwards.
        var heard = new List<(EventID, object?)>();
        EventDispatcher.Instance!.RegisterListener(EventID.OnCameraView, p => heard.Add((EventID.OnCameraView, p)));
        EventDispatcher.Instance!.RegisterListener(EventID.OnLockCamera, p => heard.Add((EventID.OnLockCamera, p)));

        EventDispatcher.Instance.PostEvent(EventID.OnViewCamTutorial);

        var expected = moves ? new (EventID, object?)[] { (EventID.OnCameraView, new Vector3(4, 2, 0)), (EventID.OnLockCamera, true) } : Array.Empty<(EventID, object?)>();
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void States_keep_their_values()
    {
        const string table = "0 None 1 LoadMain 2 Idle 3 LoadGame 4 Init 5 Ready 6 Play 7 Pause 8 RebornContinue " +
            "9 RebornCheckPoint 10 WaitGameOver 11 WaitReborn 12 GameOver 13 WaitComplete 14 Complete 15 Restart " +
            "16 Next 17 Tutorial 18 InShop 19 WaveInit 20 Voting 21 Finishing";
        // Sorted by value, so a state inserted in the middle shifts the numbers after it and fails
        // here.
        Assert.Equal(table, string.Join(" ", Enum.GetValues<GameState>().Select(v => $"{(int)v} {v}")));
    }

    [Fact]
    public void None_and_wait_reborn_are_announced_but_call_no_handler()
    {
        using var f = new Fixture();
        GameStateManager.Idle();
        f.heard.Clear(); f.controller.calls.Clear();

        GameStateManager.None("n");
        // Assigning the property announces the change by itself, with None as the state just left.
        GameStateManager.CurrentState = GameState.WaitReborn;   // no request of its own: written directly

        // A direct write carries the data of the latest request.
        Assert.Equal(new[] { (GameState.None, GameState.Idle, (object?)"n"), (GameState.WaitReborn, GameState.None, (object?)"n") }, f.heard);
        Assert.Empty(f.controller.calls);
    }

    [Fact]
    public void Farm_controller_logs_the_changes_it_handles()
    {
        using var f = new FarmFixture();
        // In the order requested; null where the handler writes nothing.
        var table = new (string request, string? line)[]
        {
            ("LoadMain", null), ("Idle", "IdleGame"), ("LoadGame", null), ("Init", "InitGame"), ("Ready", "ReadyGame"),
            ("Play", "PlayGame"), ("Pause", "PauseGame"), ("Play", "ResumeGame"), ("RebornContinue", "RebornContinueGame"),
            ("RebornCheckPoint", "RebornCheckPointGame"), ("WaitGameOver", "WaitingGameOver"), ("GameOver", "GameOver"),
            ("WaitComplete", null), ("Complete", "CompleteGame"), ("Restart", "RestartGame"), ("Next", "NextGame"),
            ("Tutorial", null), ("Shop", null),
        };
        // The rows run on one controller, so each depends on those before it: Play gives PlayGame
        // after Ready but ResumeGame after Pause. Moving a row can change the line expected from
        // the next.
        foreach (var (request, line) in table)
        {
            int from = Debug.Recent.Count;
            Request(request, null);
            // Skips what was in the log before this request and keeps only the controller's own
            // lines, so other messages do not disturb the comparison.
            var written = Debug.Recent.Skip(from).Where(e => e.Message.StartsWith("Game Core goto")).Select(e => e.Message);
            Assert.Equal(line is null ? Array.Empty<string>() : new[] { "Game Core goto " + line }, written);
        }
    }

    [Fact]
    public void A_change_requested_inside_an_announcement_keeps_its_data_for_its_own_announcement()
    {
        using var f = new Fixture();
        var ready = new MessageGSReady { stageIndex = 2 };
        GameStateManager.OnStateChanged += (c, _, _) => { if (c == GameState.Init) GameStateManager.Ready(ready); };
        var later = new List<(GameState, object?)>();
        GameStateManager.OnStateChanged += (c, _, d) => later.Add((c, d));

        // Ready brings its own data before the later subscriber has heard Init. Reading the shared
        // stateChangedData at delivery would hand that subscriber ready with both states, so each
        // announcement has to carry the data it was requested with.
        GameStateManager.Init("init data");

        Assert.Equal(new[] { (GameState.Init, (object?)"init data"), (GameState.Ready, (object?)ready) }, later);
        Assert.Equal(new[] { ("InitGame", (object?)"init data"), ("ReadyGame", (object?)ready) }, f.controller.calls);
        // The shared field ends with the data of the last request, here the nested one, and not
        // with that of the outer call.
        Assert.Same(ready, GameStateManager.stateChangedData);
    }
}
