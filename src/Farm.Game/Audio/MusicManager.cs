using System.Collections;
using Farm.Engine;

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
    /// <summary>Track loaded from "tracks/" when no clip was set.</summary>
    public string defaultTrack = "farm_loop";

    private Coroutine? waitTask;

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
    }

    protected override void Start()
    {
        if (musicToggle is { } t)
            t.onValueChanged.AddListener(on =>
            {
                if (on) FadeIn(null, MaxVolume, 0.125f);
                else FadeOut(null, 0.5f);
            });
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    public static void Play(Action<bool>? actionOnDone, float time, bool loop, float fadeTime, float audioSourceRealDelay)
    {
        var m = instance;
        if (m?.audioSourceReal is not { } src || !IsOn) return;
        Tween.Kill(TweenId);
        void Begin()
        {
            if (m.destroyed) return;
            src.loop = loop;
            src.volume = 0;
            src.pitch = 1;
            src.Play();
            WaitAudioPlay(actionOnDone, time, fadeTime);
        }
        if (audioSourceRealDelay > 0) Tween.DelayedCall(audioSourceRealDelay, Begin, unscaled: true).SetId(TweenId);
        else Begin();
    }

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
        while (src.time < time && src.isPlaying)
        {
            if (Time.unscaledTime > deadline) { Debug.Log("Play Music -> wait latency failed!"); actionOnDone?.Invoke(false); yield break; }
            yield return null;
        }
        actionOnDone?.Invoke(true);
        if (IsOn) src.DOFade(MaxVolume, fadeTime).SetId(TweenId).SetUpdate(true);
    }

    public static void Pause() => AudioSourceReal?.Pause();

    public static void UnPause(float fadeTime)
    {
        if (AudioSourceReal is not { } src) return;
        if (IsOn && fadeTime > 0)
        {
            Tween.Kill(TweenId);
            src.volume = 0;
            src.DOFade(MaxVolume, fadeTime).SetId(TweenId).SetUpdate(true);
        }
        src.UnPause();
    }

    public static void Stop(Action? actionOnDone, bool pitch, float fadeTime)
    {
        if (AudioSourceReal is not { } src) return;
        if (fadeTime <= 0 || src.volume <= 0) { src.Stop(); actionOnDone?.Invoke(); return; }
        if (!src.isPlaying) { actionOnDone?.Invoke(); return; }
        Tween.Kill(TweenId);
        var t = src.DOFade(0, fadeTime).SetId(TweenId).SetUpdate(true);
        if (pitch) t.OnUpdate(() => src.pitch = src.volume);
        t.OnComplete(() =>
        {
            src.pitch = 1;
            src.volume = MaxVolume;
            src.Stop();
            actionOnDone?.Invoke();
        });
    }

    public static void FadeIn(Action? actionOnDone, float volume, float fadeTime)
    {
        if (AudioSourceReal is not { } src) return;
        Tween.Kill(TweenId);
        if (instance?.musicToggle is { } t && t.isOn)
            src.DOFade(volume, fadeTime).SetId(TweenId).SetUpdate(true).OnComplete(() => actionOnDone?.Invoke());
    }

    public static void FadeOut(Action? actionOnDone, float fadeTime)
    {
        if (AudioSourceReal is not { } src) return;
        Tween.Kill(TweenId);
        src.DOFade(0, fadeTime).SetId(TweenId).SetUpdate(true).OnComplete(() => actionOnDone?.Invoke());
    }
}
