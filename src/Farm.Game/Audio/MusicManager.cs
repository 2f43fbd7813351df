using System.Collections;
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;

namespace Farm.Game.Audio;

/// <summary>
/// Background music on one audio source of its own. A track starts silent and fades up once it really
/// runs, pauses and resumes with the game, and follows the music switch of the settings. Every music
/// tween carries the id <see cref="TweenId"/> so a new request cancels the one before.
/// </summary>
public class MusicManager : MonoBehaviour
{
    public const string TweenId = "AudioSourceReal";
    private static readonly StaticSlot<MusicManager> instanceSlot = new();

    public AudioSource? audioSourceReal;
    public AudioClip? defaultClip;
    /// <summary>The persisted music switch of the settings popup.</summary>
    public Toggle? musicToggle;
    public float maxVolume = 0.75f;
    /// <summary>A second switch that only restarts playback.</summary>
    public Toggle? music_Toggle;
    /// <summary>Track loaded from "tracks/" when no clip was set.</summary>
    public string defaultTrack = FarmTrack;

    public const string FarmTrack = "farm_loop";
    public const string MinigameTrack = "minigame_loop";

    private static readonly StaticSlot<AudioClip> clipSlot = new();
    private static readonly StaticSlot<Action<string>> clipChanged = new();
    private static readonly StaticValue<float> latencyValue = new(0f);

    /// <summary>
    /// The latest wait, kept so that WaitAudioPlay can stop it before starting another.
    /// </summary>
    private Coroutine? waitTask;

    /// <summary>The clip made current last; setting one with another name tells <see cref="OnClipChanged"/>.</summary>
    public static AudioClip? AudioClip
    {
        get => clipSlot.Value;
        set
        {
            if (value is null || value.name == clipSlot.Value?.name) return;
            clipSlot.Value = value;
            clipChanged.Value?.Invoke(value.name);
        }
    }

    /// <summary>The new current clip's name.</summary>
    public static event Action<string> OnClipChanged { add => clipChanged.Value += value; remove => clipChanged.Value -= value; }

    /// <summary>Seconds the output runs behind the player's position; the fade waits past it.</summary>
    public static float latency { get => latencyValue.Value; set => latencyValue.Value = Math.Max(0f, value); }

    public static MusicManager? instance => instanceSlot.Value;
    public static AudioSource? AudioSourceReal => instance?.audioSourceReal;
    public static float MaxVolume => instance?.maxVolume ?? 1f;
    public static bool IsPlaying => AudioSourceReal?.isPlaying ?? false;
    /// <summary>True when the settings' music switch is on, or when there is no switch.</summary>
    public static bool IsOn => instance?.musicToggle is not { } t || t.isOn;

    protected override void Awake()
    {
        instanceSlot.Value = this;
        audioSourceReal ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        audioSourceReal.playOnAwake = false;
        audioSourceReal.loop = true;
        defaultClip ??= EngineContext.Current.AudioClips.Load("tracks/" + defaultTrack);
        if (audioSourceReal.clip is null) audioSourceReal.clip = defaultClip;
        if (audioSourceReal.clip is { } c) AudioClip = c;
    }

    protected override void Start()
    {
        if (musicToggle is { } t)
            t.onValueChanged.AddListener(on =>
            {
                // A track that never started (the switch was off when it was asked for) starts now;
                // otherwise turning the music on would fade up a player that is not running.
                if (on && !IsPlaying) Play(null, 0, true, 0.125f, 0);
                else if (on) FadeIn(null, MaxVolume, 0.125f);
                else FadeOut(null, 0.5f);
            });
        music_Toggle?.onValueChanged.AddListener(_ => Play(null, 0, true, 0.5f, 0));
    }

    protected override void OnDestroy()
    {
        // A newer manager may have taken the slot in its Awake, so only the current owner clears
        // it.
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    /// <summary>
    /// The time argument is the playback position to reach before the fade begins, not a length.
    /// With no source or with music off it returns without calling actionOnDone.
    /// </summary>
    public static void Play(Action<bool>? actionOnDone, float time, bool loop, float fadeTime, float audioSourceRealDelay)
    {
        var m = instance;
        if (m?.audioSourceReal is not { } src || !IsOn) return;
        Tween.Kill(TweenId);
        void Begin()
        {
            // Begin may run after the delay, when the manager can already be gone.
            if (m.destroyed) return;
            src.loop = loop;
            src.volume = 0;
            // A Stop with pitch lowers the pitch along with the volume, so a new start sets it
            // back to 1.
            src.pitch = 1;
            src.Play();
            WaitAudioPlay(actionOnDone, time, fadeTime);
        }
        if (audioSourceRealDelay > 0) Tween.DelayedCall(audioSourceRealDelay, Begin, unscaled: true).SetId(TweenId);
        else Begin();
    }

    /// <summary>
    /// Needs an active, enabled manager to run the coroutine; otherwise it returns without calling
    /// actionOnDone. A wait that gets replaced does not report back either.
    /// </summary>
    public static void WaitAudioPlay(Action<bool>? actionOnDone, float time, float fadeTime)
    {
        var m = instance;
        if (m is null || !m.isActiveAndEnabled) return;
        if (m.waitTask is not null) m.StopCoroutine(m.waitTask);
        m.waitTask = m.StartCoroutine(m.WaitPlaying(actionOnDone, time, fadeTime));
    }

    private IEnumerator WaitPlaying(Action<bool>? actionOnDone, float time, float fadeTime)
    {
        var src = audioSourceReal!;
        float deadline = Time.unscaledTime + 5f;
        while (!src.isPlaying)
        {
            if (Time.unscaledTime > deadline) { Debug.Log("Play Music failed!"); actionOnDone?.Invoke(false); yield break; }
            yield return null;
        }
        deadline = Time.unscaledTime + 5f;
        // A silent backend reports no position; the source is running, which is what the wait is for.
        while (src.time <= time + latency && src.isPlaying)
        {
            if (Time.unscaledTime > deadline) { Debug.Log("Play Music -> wait latency failed!"); actionOnDone?.Invoke(false); yield break; }
            yield return null;
        }
        actionOnDone?.Invoke(true);
        if (IsOn) src.DOFade(MaxVolume, fadeTime).SetId(TweenId).SetUpdate(true);
    }

    /// <summary>
    /// Makes <paramref name="clip"/> the music: a different track fades the current one out first and lets
    /// its samples go; <paramref name="autoPlay"/> starts it. Fades always take half a second.
    /// </summary>
    public static void Init(Action<bool>? actionOnDone, AudioClip clip, bool autoPlay, float fadeTime)
    {
        var m = instance;
        if (m?.audioSourceReal is not { } src) return;
        void MakeCurrent()
        {
            AudioClip = clip;
            src.clip = clip;
            if (autoPlay) Play(actionOnDone, 0, true, 0.5f, 0);
            else actionOnDone?.Invoke(true);
        }
        var current = AudioClip ?? src.clip;
        if (current is null) { MakeCurrent(); return; }
        if (current.name != clip.name)
        {
            Stop(() =>
            {
                if (m.destroyed) return;
                // The old track is not needed until it is asked for again; its decoded or streamed data goes.
                EngineContext.Current.AudioClips.Release(current);
                MakeCurrent();
            }, false, 0.25f);
            return;
        }
        if (src.clip != clip) src.clip = clip;
        if (autoPlay && !src.isPlaying) Play(actionOnDone, 0, true, 0.5f, 0);
        else actionOnDone?.Invoke(true);
    }

    /// <summary>
    /// A timed task: the track "tracks/" + <paramref name="fileId"/> (the default track when empty). A new
    /// track plays only when <paramref name="autoPlay"/> and the farm is showing; <paramref name="fileUrl"/>
    /// and <paramref name="downloadToPlay"/> are not used, there is nothing to download.
    /// </summary>
    public static IEnumerator Load(Action<AudioClip?, FileStatus>? actionOnDone, string? fileId, string? fileUrl, bool autoPlay, bool downloadToPlay)
    {
        var m = instance;
        if (m is null) yield break;
        if (string.IsNullOrEmpty(fileId))
        {
            if (m.defaultClip is { } d) Init(null, d, true, 0.5f);
            yield break;
        }
        if (AudioClip is { } cur && cur.name == fileId)
        {
            if (autoPlay) Play(null, 0, true, 0.5f, 0);
            actionOnDone?.Invoke(cur, FileStatus.Success);
            yield break;
        }
        AudioClip? loaded = null;
        var status = FileStatus.Fail;
        yield return FileExtend.DOLoadRes<AudioClip>((c, st) => { loaded = c; status = st; }, "tracks/" + fileId);
        if (loaded is null || status != FileStatus.Success) { actionOnDone?.Invoke(null, status); yield break; }
        bool reported = false;
        Init(_ => reported = true, loaded, autoPlay && GameStateManager.CurrentState == GameState.Idle, 0.5f);
        // A different track first fades the current one out; the answer waits until the swap is made.
        float until = Time.unscaledTime + 5f;
        while (!reported && AudioClip != loaded && Time.unscaledTime < until && !m.destroyed) yield return null;
        actionOnDone?.Invoke(AudioClip == loaded ? loaded : null, status);
    }

    /// <summary>
    /// Plays the track "tracks/" + <paramref name="fileId"/> whatever the game state: the minigame's own
    /// loop on entering it, the farm's on the way back. Nothing when the track is already playing.
    /// </summary>
    public static void PlayTrack(string fileId)
    {
        var m = instance;
        if (m?.audioSourceReal is not { } src) return;
        if (AudioClip?.name == fileId && src.clip?.name == fileId)
        {
            if (!src.isPlaying) Play(null, 0, true, 0.5f, 0);
            return;
        }
        if (EngineContext.Current.AudioClips.Load("tracks/" + fileId) is not { } clip) return;
        Init(null, clip, true, 0.5f);
    }

    /// <summary>Makes the track "tracks/" + <paramref name="fileId"/> current without starting it.</summary>
    public static void UseTrack(string fileId)
    {
        if (instance is null || AudioClip?.name == fileId) return;
        if (EngineContext.Current.AudioClips.Load("tracks/" + fileId) is { } clip) Init(null, clip, false, 0.5f);
    }

    public static void Pause() => AudioSourceReal?.Pause();

    public static void UnPause(float fadeTime)
    {
        if (AudioSourceReal is not { } src) return;
        if (IsOn && fadeTime > 0)
        {
            Tween.Kill(TweenId);
            // Silenced before the source resumes, so the old volume is not heard ahead of the
            // fade. With music off or no fade time, the volume is left as it was.
            src.volume = 0;
            src.DOFade(MaxVolume, fadeTime).SetId(TweenId).SetUpdate(true);
        }
        src.UnPause();
    }

    public static void Stop(Action? actionOnDone, bool pitch, float fadeTime)
    {
        if (AudioSourceReal is not { } src) return;
        // With no fade time, or when already silent, there is nothing to fade, so the source stops
        // at once and the callback runs before this method returns.
        if (fadeTime <= 0 || src.volume <= 0) { src.Stop(); actionOnDone?.Invoke(); return; }
        if (!src.isPlaying) { actionOnDone?.Invoke(); return; }
        Tween.Kill(TweenId);
        var t = src.DOFade(0, fadeTime).SetId(TweenId).SetUpdate(true);
        // The pitch follows the volume down: at volume 0.3 the pitch is 0.3 too.
        if (pitch) t.OnUpdate(() => src.pitch = src.volume);
        // The fade ends at volume 0, so volume and pitch are restored for the next start. The
        // callback comes last and finds the source already stopped.
        t.OnComplete(() =>
        {
            src.pitch = 1;
            src.volume = MaxVolume;
            src.Stop();
            actionOnDone?.Invoke();
        });
    }

    /// <summary>
    /// Fades only when a switch is wired and on; otherwise it just cancels the running tween and
    /// does not call back. It does not start the source.
    /// </summary>
    public static void FadeIn(Action? actionOnDone, float volume, float fadeTime)
    {
        if (AudioSourceReal is not { } src) return;
        Tween.Kill(TweenId);
        if (instance?.musicToggle is { } t && t.isOn)
            src.DOFade(volume, fadeTime).SetId(TweenId).SetUpdate(true).OnComplete(() => actionOnDone?.Invoke());
    }

    /// <summary>
    /// Leaves the source playing at volume 0, which lets FadeIn bring the same track back.
    /// </summary>
    public static void FadeOut(Action? actionOnDone, float fadeTime)
    {
        if (AudioSourceReal is not { } src) return;
        Tween.Kill(TweenId);
        src.DOFade(0, fadeTime).SetId(TweenId).SetUpdate(true).OnComplete(() => actionOnDone?.Invoke());
    }
}
