namespace Farm.Engine;

/// <summary>Plays clips on a scene object. Volume and mute reach every voice it started, one-shots included.</summary>
public class AudioSource : MonoBehaviour, IVolumeTweenable
{
    private int voice;
    private readonly List<(int voice, float scale)> oneShots = new();
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private bool loopValue;
    private bool muteValue;
    private bool paused;

    public AudioClip? clip;
    public bool playOnAwake = true;

    private IAudioBackend Backend => gameObject.context.Audio;

    public float volume
    {
        get => volumeValue;
        set { volumeValue = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); ApplyVolume(); }
    }

    public float pitch
    {
        get => pitchValue;
        set { pitchValue = value; if (voice != 0) Backend.SetPitch(voice, value); }
    }

    public bool loop
    {
        get => loopValue;
        set { loopValue = value; if (voice != 0) Backend.SetLoop(voice, value); }
    }

    public bool mute
    {
        get => muteValue;
        set { muteValue = value; ApplyVolume(); }
    }

    /// <summary>True while the main clip (not a one-shot) plays; false when paused or finished.</summary>
    public bool isPlaying => voice != 0 && !paused && Backend.IsPlaying(voice);

    /// <summary>Position of the main clip in seconds.</summary>
    public float time => voice != 0 ? Backend.GetTime(voice) : 0f;

    private float Effective(float scale) => muteValue ? 0f : volumeValue * scale;

    private void ApplyVolume()
    {
        if (EngineContext.CurrentOrNull is null || !gameObject.IsAlive) return;
        if (voice != 0) Backend.SetVolume(voice, Effective(1f));
        foreach (var (v, s) in oneShots) Backend.SetVolume(v, Effective(s));
    }

    public void Play()
    {
        StopMain();
        if (clip is null) { Debug.LogWarning($"[AudioSource] '{name}' has no clip to play"); return; }
        gameObject.context.GetSystem<AudioSystem>();
        voice = Backend.Play(clip, Effective(1f), pitchValue, loopValue);
        paused = false;
    }

    /// <summary>Plays <paramref name="shot"/> over whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null) return;
        gameObject.context.GetSystem<AudioSystem>();
        oneShots.RemoveAll(o => !Backend.IsPlaying(o.voice));
        oneShots.Add((Backend.Play(shot, Effective(volumeScale), pitchValue, false), volumeScale));
    }

    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in oneShots) Backend.Stop(v);
        oneShots.Clear();
    }

    public void Pause()
    {
        if (voice == 0 || paused) return;
        paused = true;
        Backend.Pause(voice);
    }

    public void UnPause()
    {
        if (voice == 0 || !paused) return;
        paused = false;
        Backend.Resume(voice);
    }

    private void StopMain()
    {
        if (voice != 0) Backend.Stop(voice);
        voice = 0;
        paused = false;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();
}

/// <summary>Advances the sound backend once a frame on real time (sound does not slow with the time scale).</summary>
public sealed class AudioSystem : IEngineSystem
{
    private EngineContext? ctx;
    public int Order => 900;
    public void Attach(EngineContext context) => ctx = context;

    public void Run(FramePhase phase)
    {
        if (ctx is null) return;
        if (phase == FramePhase.PostUpdate) ctx.Audio.Update(ctx.Time.unscaledDeltaTime);
    }
}

public sealed partial class EngineContext
{
    private AudioClipCache? audioClips;
    /// <summary>Clips by content path, loaded once per game.</summary>
    public AudioClipCache AudioClips => audioClips ??= new AudioClipCache(this);
}
