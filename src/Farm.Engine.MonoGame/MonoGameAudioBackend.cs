using Microsoft.Xna.Framework.Audio;

namespace Farm.Engine.MonoGame;

/// <summary>
/// Sound through MonoGame. Time and end-of-clip are kept by the silent base, so a machine without a
/// sound card (or a clip that fails to decode) behaves exactly like the headless game, only quiet.
/// WAV effects are decoded once into memory; OGG tracks stay compressed and are decoded while they play.
/// </summary>
public sealed class MonoGameAudioBackend : NullAudioBackend
{
    /// <summary>A track kept as its file; each voice decodes its own copy as it plays.</summary>
    public sealed record StreamedTrack(string Name, byte[] File, int SampleRate, int Channels);

    /// <summary>A quarter of a second per buffer and three queued: enough for a window drawing few frames.</summary>
    private const float BufferSeconds = 0.25f;
    private const int QueuedBuffers = 3;

    private readonly Dictionary<int, SoundEffectInstance> instances = new();
    private readonly Dictionary<int, (OggStream stream, short[] pcm, byte[] bytes)> streams = new();
    private readonly List<SoundEffect> loaded = new();
    private bool silent;

    public override bool IsSilent => silent;

    public override object? LoadClip(string name, byte[] fileBytes, AudioFormat format)
    {
        if (silent) return null;
        try
        {
            SoundEffect fx;
            if (format == AudioFormat.Wav)
            {
                using var ms = new MemoryStream(fileBytes);
                fx = SoundEffect.FromStream(ms);
            }
            else
            {
                using var probe = new OggStream(fileBytes);
                // Opening a voice now finds a missing sound output here, at load, as a WAV would.
                using (new DynamicSoundEffectInstance(probe.SampleRate, probe.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo)) { }
                return new StreamedTrack(name, fileBytes, probe.SampleRate, probe.Channels);
            }
            fx.Name = name;
            loaded.Add(fx);
            return fx;
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            silent = true;
            Debug.LogWarning($"[Audio] no sound output ({e.GetType().Name}: {e.Message}); the game runs silent");
            return null;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"[Audio] cannot decode '{name}': {e.Message}");
            return null;
        }
    }

    // The engine's pitch is a speed factor; MonoGame's is octaves in -1..1.
    private static float Octaves(float pitch) => Math.Clamp(MathF.Log2(MathF.Max(pitch, 0.01f)), -1f, 1f);

    public override void UnloadClip(object native)
    {
        base.UnloadClip(native);
        if (native is not SoundEffect fx) return;
        foreach (var (id, inst) in instances.ToArray())
            if (inst is not DynamicSoundEffectInstance && Find(id)?.Clip.Native == native) Drop(id);
        loaded.Remove(fx);
        fx.Dispose();
    }

    public override int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = base.Play(clip, volume, pitch, loop);
        if (silent) return id;
        if (clip.Native is StreamedTrack track) { PlayStreamed(id, track, volume, pitch); return id; }
        if (clip.Native is not SoundEffect fx) return id;
        try
        {
            var inst = fx.CreateInstance();
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            inst.Pitch = Octaves(pitch);
            inst.IsLooped = loop;
            inst.Play();
            instances[id] = inst;
        }
        catch (Exception e)
        {
            silent = true;
            Debug.LogWarning($"[Audio] playback failed ({e.Message}); the game runs silent");
        }
        return id;
    }

    private void PlayStreamed(int id, StreamedTrack track, float volume, float pitch)
    {
        try
        {
            var stream = new OggStream(track.File);
            var pcm = new short[(int)(track.SampleRate * BufferSeconds) * stream.Channels];
            var inst = new DynamicSoundEffectInstance(track.SampleRate, stream.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            streams[id] = (stream, pcm, new byte[pcm.Length * 2]);
            instances[id] = inst;
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            inst.Pitch = Octaves(pitch);
            inst.BufferNeeded += (_, _) => Feed(id);
            for (int i = 0; i < QueuedBuffers; i++) Feed(id);
            inst.Play();
        }
        catch (Exception e)
        {
            silent = true;
            Drop(id);
            Debug.LogWarning($"[Audio] playback failed ({e.Message}); the game runs silent");
        }
    }

    /// <summary>Queues the voice's next block; a track that does not loop simply runs out.</summary>
    private void Feed(int id)
    {
        if (!streams.TryGetValue(id, out var s) || !instances.TryGetValue(id, out var inst) || inst is not DynamicSoundEffectInstance dyn) return;
        if (dyn.PendingBufferCount >= QueuedBuffers) return;
        int frames = s.stream.Read(s.pcm, Find(id)?.Loop ?? false);
        if (frames == 0) return;
        int count = frames * s.stream.Channels * 2;
        Buffer.BlockCopy(s.pcm, 0, s.bytes, 0, count);
        dyn.SubmitBuffer(s.bytes, 0, count);
    }

    private void Drop(int voice)
    {
        if (streams.Remove(voice, out var s)) s.stream.Dispose();
        if (!instances.Remove(voice, out var inst)) return;
        inst.Stop();
        inst.Dispose();
    }

    public override void Stop(int voice) { base.Stop(voice); Drop(voice); }
    public override void Pause(int voice) { base.Pause(voice); if (instances.TryGetValue(voice, out var i)) i.Pause(); }
    public override void Resume(int voice) { base.Resume(voice); if (instances.TryGetValue(voice, out var i)) i.Resume(); }
    public override void SetVolume(int voice, float volume) { base.SetVolume(voice, volume); if (instances.TryGetValue(voice, out var i)) i.Volume = Math.Clamp(volume, 0f, 1f); }
    public override void SetPitch(int voice, float pitch) { base.SetPitch(voice, pitch); if (instances.TryGetValue(voice, out var i)) i.Pitch = Octaves(pitch); }
    public override void SetLoop(int voice, bool loop)
    {
        base.SetLoop(voice, loop);
        // MonoGame fixes looping once an instance has played; the flag applies from the next Play. A
        // streamed track reads the flag at each block, so it follows at once.
        if (instances.TryGetValue(voice, out var i) && i is not DynamicSoundEffectInstance && i.State == SoundState.Stopped) i.IsLooped = loop;
    }

    public override void Update(float dt)
    {
        base.Update(dt);
        if (instances.Count == 0) return;
        List<int>? gone = null;
        // Ended voices are gathered first and dropped afterwards, so the dictionary is not changed
        // while its keys are walked. The list is created only when a voice has ended.
        foreach (var id in instances.Keys) if (Find(id) is null) (gone ??= new()).Add(id);
        if (gone is not null) foreach (var id in gone) Drop(id);
    }

    public override void Dispose()
    {
        // Drop removes entries, hence the copy of the keys. Instances go before the effects they
        // were made from.
        foreach (var id in instances.Keys.ToArray()) Drop(id);
        foreach (var fx in loaded) fx.Dispose();
        loaded.Clear();
        base.Dispose();
    }
}
