/*
 * Drives the static MusicManager on a headless host and reads volume, pitch, pauses and started
 * clips off the NullAudioBackend, so nothing has to be heard. Most tests build a Rig, ask for
 * music, step simulated time with Seconds and then check the voice or the callback. The numbers
 * passed to Play and Stop matter together with those steps: each check sits just before or just
 * after the moment a fade, delay or time limit should end. The last two tests run the booted farm
 * and the minigame instead, where game states start, pause and swap the track.
 */
using Farm.Engine;
using Farm.Game.Audio;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Tests.Boot;

namespace Farm.Game.Tests.Audio;

public class MusicTests
{
    /// <summary>A music player with its settings switch on the headless host; what plays is read off the silent backend.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        public readonly MusicManager Music;
        public readonly Toggle Switch;
        public readonly Toggle Restart;

        public Rig()
        {
            var ui = new GameObject("Switches", null, isUi: true);
            Switch = new GameObject("Music", ui.transform, isUi: true).AddComponent<Toggle>();
            Switch.isOn = true;
            Restart = new GameObject("Restart", ui.transform, isUi: true).AddComponent<Toggle>();
            var go = new GameObject("MusicManager");
            // The object stays inactive while the component is added and given its two toggles, so
            // its start-up code runs with both in place once SetActive(true) is reached. Adding it
            // to an active object would wake it with the toggles still null.
            go.SetActive(false);
            Music = go.AddComponent<MusicManager>();
            Music.musicToggle = Switch;
            Music.music_Toggle = Restart;
            go.SetActive(true);
            Host.RunFrame();
        }

        public NullAudioBackend Audio => (NullAudioBackend)Host.Context.Audio;
        /// <summary>
        /// Looks the voice up by the clip now on the real audio source: null when that clip has no
        /// active voice, and an exception when two voices share it, so a doubled track fails the
        /// test at once.
        /// </summary>
        public NullAudioBackend.Voice? Voice => Audio.ActiveVoices.SingleOrDefault(v => v.Clip == MusicManager.AudioSourceReal!.clip);
        /// <summary>
        /// Counts starts over the whole run, ended ones included. That is how tests tell a track
        /// that was resumed from one that was started again.
        /// </summary>
        public int Starts(string clip) => Audio.PlayedClips.Count(c => c == clip);
        public void Seconds(float s) => Host.RunSeconds(s);
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The callback has fired by 0.05 s, while the half-second fade is still under way. At 0.3 s
    /// the volume is somewhere between, and at 0.7 s it has settled at 0.75, the full level here.
    /// </summary>
    [Fact]
    public void A_track_starts_silent_and_fades_up_once_it_runs()
    {
        using var r = new Rig();
        bool? done = null;
        MusicManager.Play(ok => done = ok, 0, true, 0.5f, 0);
        Assert.Equal(0f, r.Voice!.Volume);
        r.Seconds(0.05f);
        Assert.True(done);
        r.Seconds(0.25f);
        Assert.InRange(r.Voice!.Volume, 0.05f, 0.7f);
        r.Seconds(0.4f);
        Assert.Equal(0.75f, r.Voice!.Volume, 3);
    }

    [Fact]
    public void With_the_switch_off_play_does_nothing_and_a_resume_stays_silent()
    {
        using var r = new Rig();
        MusicManager.Play(null, 0, true, 0.5f, 0);
        r.Seconds(1);
        r.Switch.isOn = false; // fades out over half a second, the track runs on
        r.Seconds(0.6f);
        Assert.Equal(0f, r.Voice!.Volume);
        bool called = false;
        MusicManager.Play(_ => called = true, 0, true, 0.5f, 0);
        MusicManager.Pause();
        MusicManager.UnPause(1);
        r.Seconds(1.2f);
        Assert.False(called);
        // Still one start, the one from the first Play: the call made with the switch off was
        // dropped without its callback, and UnPause carried the same voice on instead of starting
        // another. The voice is therefore not paused, only at volume 0.
        Assert.Equal(1, r.Starts(MusicManager.FarmTrack));
        Assert.Equal((0f, false), (r.Voice!.Volume, r.Voice.Paused));
        r.Switch.isOn = true; // and back up over an eighth of a second
        r.Seconds(0.2f);
        Assert.Equal(0.75f, r.Voice!.Volume, 3);
    }

    /// <summary>
    /// Here nothing was running when the switch went off, so the request is held back and honoured
    /// later. Full volume is expected within 0.3 s of the switch going on, less than the 0.5 s fade
    /// passed to Play.
    /// </summary>
    [Fact]
    public void Music_asked_for_while_switched_off_starts_when_the_switch_goes_on()
    {
        using var r = new Rig();
        r.Switch.isOn = false;
        MusicManager.Play(null, 0, true, 0.5f, 0);
        r.Seconds(0.5f);
        Assert.False(MusicManager.IsPlaying);
        r.Switch.isOn = true;
        r.Seconds(0.3f);
        Assert.True(MusicManager.IsPlaying);
        Assert.Equal(0.75f, r.Voice!.Volume, 3);
    }

    [Fact]
    public void Stop_with_pitch_sinks_the_pitch_with_the_volume_then_restores_both()
    {
        using var r = new Rig();
        MusicManager.Play(null, 0, true, 0.1f, 0);
        r.Seconds(0.5f);
        bool stopped = false;
        MusicManager.Stop(() => stopped = true, true, 1.5f);
        // Halfway through the 1.5 s stop. The pitch must equal the volume itself, although the two
        // began at 1 and 0.75.
        r.Seconds(0.75f);
        var v = r.Voice!;
        Assert.InRange(v.Volume, 0.05f, 0.6f);
        Assert.Equal(v.Volume, v.Pitch, 3);
        r.Seconds(0.8f);
        Assert.True(stopped);
        Assert.False(MusicManager.IsPlaying);
        // The source is put back to pitch 1 and volume 0.75 after stopping, so the next track does
        // not begin low and quiet.
        Assert.Equal((1f, 0.75f), (MusicManager.AudioSourceReal!.pitch, MusicManager.AudioSourceReal.volume));
    }

    [Fact]
    public void A_delayed_play_cancelled_by_a_second_play_never_starts()
    {
        using var r = new Rig();
        var done = new List<bool>();
        MusicManager.Play(done.Add, 0, true, 0.5f, 1f);
        r.Seconds(0.5f);
        MusicManager.Play(done.Add, 0, true, 0.5f, 0);
        // Runs to 2.0 s, well past the 1.0 s at which the first play was due, so a delay that
        // survived would show as a second start. The cancelled call gets no callback, not even
        // false: the only entry in done is the second call's true.
        r.Seconds(1.5f);
        Assert.Equal(1, r.Starts(MusicManager.FarmTrack));
        Assert.Equal(new[] { true }, done);
    }

    /// <summary>
    /// Turning the toggle on and turning it off each count as a request, so the two flips give two
    /// starts, with no frame run in between.
    /// </summary>
    [Fact]
    public void The_restart_switch_plays_from_the_top_whichever_way_it_turns()
    {
        using var r = new Rig();
        r.Restart.isOn = true;
        r.Restart.isOn = false;
        Assert.Equal(2, r.Starts(MusicManager.FarmTrack));
    }

    [Fact]
    public void The_fade_waits_for_the_output_latency()
    {
        using var r = new Rig();
        MusicManager.latency = 0.3f;
        bool done = false;
        MusicManager.Play(_ => done = true, 0, true, 0.1f, 0);
        // At 0.25 s the 0.3 s latency has not passed, so there is neither callback nor volume
        // although the voice already exists. By 0.55 s the callback has come.
        r.Seconds(0.25f);
        Assert.Equal((false, 0f), (done, r.Voice!.Volume));
        r.Seconds(0.3f);
        Assert.True(done);
    }

    [Fact]
    public void A_player_that_never_starts_is_given_up_after_five_seconds()
    {
        using var r = new Rig();
        MusicManager.AudioSourceReal!.clip = null; // nothing to play: the player never reports playing
        var done = new List<bool>();
        MusicManager.Play(done.Add, 0, true, 0.5f, 0);
        // The two steps bracket the limit: nothing is reported at 4.9 s, and a single false has
        // arrived by 5.1 s, along with the log message.
        r.Seconds(4.9f);
        Assert.Empty(done);
        r.Seconds(0.2f);
        Assert.Equal(new[] { false }, done);
        Assert.Contains(Debug.Recent, e => e.Message == "Play Music failed!");
    }

    [Fact]
    public void A_new_track_replaces_the_old_after_a_short_fade_and_a_known_name_is_not_reloaded()
    {
        using var r = new Rig();
        var changes = new List<string>();
        MusicManager.OnClipChanged += changes.Add;
        MusicManager.Play(null, 0, true, 0.1f, 0);
        r.Seconds(0.5f);
        // Kept to compare by reference at the end: a fresh load must give a different object,
        // which shows that the replaced clip was released and not left cached.
        var farm = MusicManager.AudioClip!;

        var results = new List<(string? clip, FileStatus status)>();
        // Load is a coroutine, so it does its work only as frames run. Its callback is recorded as
        // name and status, with a null name when no clip was found.
        r.Music.StartCoroutine(MusicManager.Load((c, s) => results.Add((c?.name, s)), MusicManager.MinigameTrack, null, true, false));
        r.Seconds(0.5f);
        // Not on the farm (no Idle state here), so the new track is made current but not started.
        Assert.Equal(MusicManager.MinigameTrack, MusicManager.AudioClip!.name);
        Assert.False(MusicManager.IsPlaying);
        r.Music.StartCoroutine(MusicManager.Load((c, s) => results.Add((c?.name, s)), MusicManager.MinigameTrack, null, true, false));
        r.Seconds(0.1f);
        r.Music.StartCoroutine(MusicManager.Load((c, s) => results.Add((c?.name, s)), "no_such_track", null, true, false));
        r.Seconds(0.1f);

        // Three loads give one change event. Asking for the current name again only starts that
        // track and still reports Success; the missing name reports NotFound and leaves the
        // running track alone.
        Assert.Equal(new[] { MusicManager.MinigameTrack }, changes);
        Assert.Equal(new (string?, FileStatus)[] { (MusicManager.MinigameTrack, FileStatus.Success), (MusicManager.MinigameTrack, FileStatus.Success), (null, FileStatus.NotFound) }, results);
        Assert.True(MusicManager.IsPlaying, "a known name plays the current track instead of loading it again");
        Assert.Equal(1, r.Starts(MusicManager.MinigameTrack));
        // The farm's track was let go: asking for it again reads it afresh.
        Assert.NotSame(farm, r.Host.Context.AudioClips.Load("tracks/" + MusicManager.FarmTrack));
    }

    [Fact]
    public void On_the_farm_the_music_fades_in_after_the_boot_pauses_with_the_game_and_follows_the_volume()
    {
        using var game = new BootHost();
        float? atLoad = null;
        // Samples the volume at the moment the main load completes, when the music must still be
        // at 0; checking only after the boot would miss music that came in too early.
        EventDispatcher.Instance!.RegisterListener(EventID.OnCompleteLoadMain, _ => atLoad = MusicManager.AudioSourceReal!.volume);
        game.BootToFarm();
        game.Seconds(1.5f);
        Assert.Equal(0f, atLoad);
        Assert.Equal((MusicManager.FarmTrack, 0.75f), (MusicManager.AudioClip!.name, MusicManager.AudioSourceReal!.volume));

        GameStateManager.Pause();
        Assert.False(MusicManager.IsPlaying);
        GameStateManager.Play();
        game.Seconds(0.6f);
        Assert.True(MusicManager.IsPlaying);
        Assert.Equal(0.75f, MusicManager.AudioSourceReal!.volume, 3);

        game.Scene.Settings.Show();
        game.Seconds(0.6f);
        game.Scene.Settings.musicVolume!.Value = 0.4f;
        // Checked with no frame in between: the slider's value reaches the live volume and
        // MaxVolume at once.
        Assert.Equal(0.4f, MusicManager.AudioSourceReal!.volume, 3);
        Assert.Equal(0.4f, MusicManager.MaxVolume, 3);
    }

    [Fact]
    public void The_minigame_plays_its_own_loop_sinks_it_at_the_result_and_the_farm_takes_its_track_back()
    {
        using var mg = new MinigameGame();
        mg.Playing();
        Assert.Equal(MusicManager.MinigameTrack, MusicManager.AudioClip!.name);
        Assert.True(MusicManager.IsPlaying);
        mg.Manager.ShowLost();
        // The first look, 0.75 s after the loss, catches the pitch on its way down; the second, at
        // 1.75 s, finds the loop stopped.
        mg.Host.RunSeconds(0.75f);
        Assert.True(MusicManager.AudioSourceReal!.pitch < 0.9f, "the pitch sinks with the volume");
        mg.Host.RunSeconds(1f);
        Assert.False(MusicManager.IsPlaying);

        GameStateManager.Idle();
        // The farm's track has to be made current again before it can play, so the test waits for
        // it for up to ten seconds instead of a fixed time.
        Assert.True(mg.Host.RunUntil(() => MusicManager.IsPlaying, 10), "the farm's music did not come back");
        Assert.Equal(MusicManager.FarmTrack, MusicManager.AudioClip!.name);
    }
}
