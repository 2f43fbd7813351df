namespace Farm.Engine;

/// <summary>What a host's sound output must do. Voices are handles to one playing instance of a clip.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when nothing is heard (headless, or no sound card): the engine still tracks what plays.</summary>
    bool IsSilent { get; }
    /// <summary>Prepares a clip from its file bytes (".wav" or ".ogg"); returns the backend's own object, or null.</summary>
    object? LoadClip(string name, byte[] fileBytes, AudioFormat format);
    /// <summary>Frees what <see cref="LoadClip"/> returned; voices still playing it stop.</summary>
    void UnloadClip(object native);
    /// <summary>Starts a voice; <paramref name="pitch"/> is a speed factor (1 = as recorded).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    bool IsPlaying(int voice);
    /// <summary>Playback position of the voice in seconds.</summary>
    float GetTime(int voice);
    /// <summary>Called once a frame with the real time passed, so voices advance and finished ones end.</summary>
    void Update(float unscaledDeltaSeconds);
}

public enum AudioFormat { Wav, Ogg }

/// <summary>
/// Plays nothing and keeps time: each voice advances with the frame clock and ends at its clip's
/// length unless it loops. Headless games and tests use it to see what would be heard.
/// </summary>
public class NullAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public required AudioClip Clip { get; init; }
        public float Volume, Pitch, Time;
        public bool Loop, Paused, Ended;
    }

    private readonly Dictionary<int, Voice> voices = new();
    private int nextVoice = 1;

    public virtual bool IsSilent => true;
    /// <summary>Every clip started, in order, by name.</summary>
    public List<string> PlayedClips { get; } = new();
    public IReadOnlyCollection<Voice> ActiveVoices => voices.Values.Where(v => !v.Ended).ToArray();

    public virtual object? LoadClip(string name, byte[] fileBytes, AudioFormat format) => null;
    public virtual void UnloadClip(object native) { }

    public virtual int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = nextVoice++;
        voices[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        PlayedClips.Add(clip.name);
        return id;
    }

    public virtual void Stop(int voice) => voices.Remove(voice);
    public virtual void Pause(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public virtual void Resume(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = false; }
    public virtual void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public virtual void SetPitch(int voice, float pitch) { if (voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }
    public virtual void SetLoop(int voice, bool loop) { if (voices.TryGetValue(voice, out var v)) v.Loop = loop; }
    public virtual bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused && !v.Ended;
    public virtual float GetTime(int voice) => voices.TryGetValue(voice, out var v) ? v.Time : 0f;
    public Voice? Find(int voice) => voices.GetValueOrDefault(voice);

    public virtual void Update(float dt)
    {
        List<int>? ended = null;
        foreach (var (id, v) in voices)
        {
            if (v.Paused) continue;
            v.Time += dt * MathF.Max(0, v.Pitch);
            float len = v.Clip.length;
            if (v.Time < len) continue;
            if (v.Loop && len > 0) v.Time %= len;
            else (ended ??= new()).Add(id);
        }
        if (ended is not null) foreach (var id in ended) voices.Remove(id);
    }

    public virtual void Dispose() => voices.Clear();
}
