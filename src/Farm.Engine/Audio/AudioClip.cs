using System.Buffers.Binary;

namespace Farm.Engine;

/// <summary>A sound or a music track, loaded once per game from <c>content/</c>.</summary>
public sealed class AudioClip
{
    public string name { get; }
    /// <summary>Length in seconds (from the file's header; the samples are decoded by the backend).</summary>
    public float length { get; }
    public int frequency { get; }
    public int channels { get; }
    public AudioFormat Format { get; }
    /// <summary>The backend's own object (a sound effect), or null when silent.</summary>
    public object? Native { get; internal set; }

    public AudioClip(string name, float length, int frequency, int channels, AudioFormat format, object? native = null)
    {
        this.name = name; this.length = length; this.frequency = frequency; this.channels = channels; Format = format; Native = native;
    }

    public override string ToString() => name;

    /// <summary>Reads length, rate and channels from a WAV or OGG file without decoding it.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a readable PCM WAV or Ogg Vorbis file.</exception>
    public static (float length, int frequency, int channels) Probe(ReadOnlySpan<byte> file, AudioFormat format) =>
        format == AudioFormat.Wav ? ProbeWav(file) : ProbeOgg(file);

    private static (float, int, int) ProbeWav(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12 || !f[..4].SequenceEqual("RIFF"u8) || !f.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int rate = 0, channels = 0, bits = 0, pos = 12;
        while (pos + 8 <= f.Length)
        {
            var id = f.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(f.Slice(pos + 4, 4));
            if (size < 0) break;
            if (id.SequenceEqual("fmt "u8) && pos + 24 <= f.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(f.Slice(pos + 10, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(f.Slice(pos + 12, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(f.Slice(pos + 22, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (rate <= 0 || channels <= 0 || bits <= 0) throw new InvalidDataException("WAV data before its format");
                int bytes = Math.Min(size, f.Length - pos - 8);
                return (bytes / (float)(rate * channels * (bits / 8)), rate, channels);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("WAV file without data");
    }

    private static (float, int, int) ProbeOgg(ReadOnlySpan<byte> f)
    {
        if (f.Length < 58 || !f[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException("not an Ogg file");
        // First page holds the Vorbis identification header: 0x01 "vorbis", version, channels, rate.
        int segments = f[26];
        int packet = 27 + segments;
        if (packet + 16 > f.Length || f[packet] != 1 || !f.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("Ogg file without a Vorbis stream");
        int channels = f[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(f.Slice(packet + 12, 4));
        // The last page's granule position is the total sample count.
        long granule = -1;
        for (int i = f.Length - 27; i >= 0; i--)
        {
            if (f[i] == (byte)'O' && f.Slice(i, 4).SequenceEqual("OggS"u8))
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(f.Slice(i + 6, 8));
                if (granule >= 0) break;
            }
        }
        if (rate <= 0 || granule < 0) throw new InvalidDataException("Ogg file without a length");
        return (granule / (float)rate, rate, channels);
    }
}

/// <summary>Per-game cache of clips by content path ("Sounds/click", "tracks/2").</summary>
public sealed class AudioClipCache
{
    private readonly EngineContext ctx;
    private readonly Dictionary<string, AudioClip?> cache = new(StringComparer.Ordinal);

    internal AudioClipCache(EngineContext ctx) => this.ctx = ctx;

    /// <summary>Loads <c>content/&lt;path&gt;.wav</c> or <c>.ogg</c>; null (and one log line) when missing or unreadable.</summary>
    public AudioClip? Load(string path)
    {
        if (cache.TryGetValue(path, out var hit)) return hit;
        AudioClip? clip = null;
        foreach (var (ext, format) in new[] { (".wav", AudioFormat.Wav), (".ogg", AudioFormat.Ogg) })
        {
            string rel = path + ext;
            if (!ctx.Content.Exists(rel)) continue;
            try
            {
                var bytes = ctx.Content.ReadBytes(rel);
                var (length, rate, channels) = AudioClip.Probe(bytes, format);
                var name = Path.GetFileName(path);
                clip = new AudioClip(name, length, rate, channels, format);
                clip.Native = ctx.Audio.LoadClip(name, bytes, format);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                Debug.LogWarning($"[Audio] cannot read '{rel}': {e.Message}");
                clip = null;
            }
            break;
        }
        if (clip is null && !cache.ContainsKey(path)) Debug.LogWarning($"[Audio] no sound '{path}' (.wav or .ogg) in content");
        cache[path] = clip;
        return clip;
    }

    /// <summary>
    /// Lets a clip's samples go (a music track no longer playing); a later <see cref="Load"/> reads it
    /// again. Voices still playing it stop.
    /// </summary>
    public void Release(AudioClip clip)
    {
        foreach (var key in cache.Where(kv => ReferenceEquals(kv.Value, clip)).Select(kv => kv.Key).ToList()) cache.Remove(key);
        if (clip.Native is { } native) ctx.Audio.UnloadClip(native);
        clip.Native = null;
    }
}
