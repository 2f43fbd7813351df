/*
 * Plays clips through MonoGame on top of a base class that keeps the voices. LoadClip turns file
 * bytes into a SoundEffect, and Play asks the base for a voice id, then starts an instance and
 * files it under that id. The other voice calls go to the base first and then to the instance, if
 * there is one. Update advances the base and frees instances whose voice it no longer knows. Once
 * `silent` is set, nothing here clears it, and new voices live in the base alone.
 */
using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace Farm.Engine.MonoGame;

/// <summary>
/// Sound through MonoGame. Time and end-of-clip are kept by the silent base, so a machine without a
/// sound card (or a clip that fails to decode) behaves exactly like the headless game, only quiet.
/// </summary>
public sealed class MonoGameAudioBackend : NullAudioBackend
{
    /// <summary>
    /// Holds only voices that really sound; a voice played silently has no entry, so lookups must
    /// allow for a miss.
    /// </summary>
    private readonly Dictionary<int, SoundEffectInstance> instances = new();
    /// <summary>
    /// The effects made here are owned here and live until Dispose, even when no voice uses them.
    /// </summary>
    private readonly List<SoundEffect> loaded = new();
    private bool silent;

    public override bool IsSilent => silent;

    public override object? LoadClip(string name, byte[] fileBytes, AudioFormat format)
    {
        // A null result leaves the clip without a native sound, and Play then keeps it as a voice
        // of the base only.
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
                var (pcm, rate, channels) = DecodeOgg(fileBytes);
                fx = new SoundEffect(pcm, rate, channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            }
            fx.Name = name;
            loaded.Add(fx);
            return fx;
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            // These exception types are taken to mean that sound output itself is missing, so
            // further loading is given up. The catch below blames the single clip and leaves the
            // backend on.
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

    internal static (byte[] pcm, int rate, int channels) DecodeOgg(byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes), true);
        // At most two channels are kept; a six-channel file keeps its first two.
        int channels = Math.Min(reader.Channels, 2);
        // Only a starting capacity: TotalSamples counts per channel, hence the product, and the
        // cap keeps the cast to int in range.
        var samples = new List<short>((int)Math.Min(int.MaxValue / 4, reader.TotalSamples * reader.Channels));
        var buf = new float[4096 * reader.Channels];
        int n;
        while ((n = reader.ReadSamples(buf, 0, buf.Length)) > 0)
        {
            // Samples are interleaved, so i steps over one whole frame: 0, 6, 12 for six channels.
            // Scaling goes through int so that the clamp comes before the narrowing: 1.2 becomes
            // 39320 and is held at 32767 instead of wrapping to a negative value.
            for (int i = 0; i < n; i += reader.Channels)
                for (int ch = 0; ch < channels; ch++)
                    samples.Add((short)Math.Clamp((int)(buf[i + ch] * 32767f), short.MinValue, short.MaxValue));
        }
        var pcm = new byte[samples.Count * 2];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(samples)).CopyTo(pcm);
        return (pcm, reader.SampleRate, channels);
    }

    // The engine's pitch is a speed factor; MonoGame's is octaves in -1..1.
    private static float Octaves(float pitch) => Math.Clamp(MathF.Log2(MathF.Max(pitch, 0.01f)), -1f, 1f);

    public override int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // The id comes from the base even when no sound can be made, so callers can treat the
        // voice like any other.
        int id = base.Play(clip, volume, pitch, loop);
        if (silent || clip.Native is not SoundEffect fx) return id;
        try
        {
            var inst = fx.CreateInstance();
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            // Speed 1 gives 0, 2 gives 1 and 0.5 gives -1. Speed 4 is held at 1, and zero or less
            // is raised to 0.01 before the logarithm and ends at -1.
            inst.Pitch = Octaves(pitch);
            inst.IsLooped = loop;
            inst.Play();
            instances[id] = inst;
        }
        catch (Exception e)
        {
            // Stops new sounds only; voices already in `instances` keep playing.
            silent = true;
            Debug.LogWarning($"[Audio] playback failed ({e.Message}); the game runs silent");
        }
        return id;
    }

    private void Drop(int voice)
    {
        // A voice without an instance is ignored, so dropping twice does no harm.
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
        // MonoGame fixes looping once an instance has played; the flag applies from the next Play.
        if (instances.TryGetValue(voice, out var i) && i.State == SoundState.Stopped) i.IsLooped = loop;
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
