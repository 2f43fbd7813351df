/*
 * Tests clip loading and AudioSource playback on a headless host, without a sound device. The
 * constructor writes small hand-built audio files into a temp content folder, and Host opens a
 * game over that folder, so clip names such as Sounds/click resolve to them. Tests move time with
 * RunSeconds and look at the source itself or at the voices the NullAudioBackend holds. Dispose
 * deletes the folder after each test.
 */
using System.Buffers.Binary;

namespace Farm.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly string content = Path.Combine(Path.GetTempPath(), "farm-audio-" + Guid.NewGuid().ToString("N"));

    public AudioSourceTests()
    {
        Debug.echoToConsole = false;
        Directory.CreateDirectory(Path.Combine(content, "Sounds"));
        Directory.CreateDirectory(Path.Combine(content, "tracks"));
        File.WriteAllBytes(Path.Combine(content, "Sounds", "click.wav"), Wav(seconds: 0.5f, rate: 22050, channels: 1));
        // 132300 samples at 44100 a second make 3 seconds, the length the loading test expects.
        File.WriteAllBytes(Path.Combine(content, "tracks", "1.ogg"), OggHeaderOnly(rate: 44100, samples: 44100 * 3));
        File.WriteAllText(Path.Combine(content, "Sounds", "broken.wav"), "not audio");
    }

    public void Dispose() { try { Directory.Delete(content, true); } catch (IOException) { } }

    /// <summary>
    /// Builds a 16-bit PCM file: a 44-byte header, then samples left at zero, which is silence.
    /// </summary>
    internal static byte[] Wav(float seconds, int rate, int channels)
    {
        // The cast cuts to whole frames before the multiplication, so no frame is split. The click
        // has 0.5 * 22050 = 11025 frames, which is 22050 bytes in one channel.
        int data = (int)(seconds * rate) * channels * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data); "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        // Format tag 1 is plain PCM; the channel count follows it.
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        // The sample rate, then the bytes per second: rate times channels times two bytes a
        // sample.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2)); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    /// <summary>Two Ogg pages: the Vorbis identification header, and a last page carrying the sample count.</summary>
    private static byte[] OggHeaderOnly(int rate, long samples)
    {
        // A page is a 27-byte header, a table with one segment length, then the packet. The packet
        // must stay under 255 bytes, because a length of 255 means that it goes on in another
        // segment. The serial number and checksum stay zero.
        byte[] Page(long granule, byte[] packet)
        {
            var p = new byte[27 + 1 + packet.Length];
            "OggS"u8.CopyTo(p); BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
            p[26] = 1; p[27] = (byte)packet.Length; packet.CopyTo(p, 28);
            return p;
        }
        var id = new byte[30];
        // Packet type 1 and the word vorbis mark the identification header; the channel count is
        // at byte 11 and the sample rate at byte 12.
        id[0] = 1; "vorbis"u8.CopyTo(id.AsSpan(1)); id[11] = 2; BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        return Page(0, id).Concat(Page(samples, new byte[8])).ToArray();
    }

    private HeadlessHost Host() => new(new EngineOptions { ContentRoot = content });

    [Fact]
    public void Clips_load_by_name_from_sounds_and_tracks_with_their_length_and_are_cached()
    {
        using var host = Host();
        var click = host.Context.AudioClips.Load("Sounds/click");
        var track = host.Context.AudioClips.Load("tracks/1");
        Assert.NotNull(click);
        Assert.Equal(("click", 0.5f, 22050, 1), (click!.name, click.length, click.frequency, click.channels));
        Assert.Equal(3f, track!.length, 3);
        Assert.Same(click, host.Context.AudioClips.Load("Sounds/click"));
        Assert.Null(host.Context.AudioClips.Load("Sounds/missing"));
        // A file that cannot be read gives null, like a missing one, but also leaves a log entry
        // that names it.
        Assert.Null(host.Context.AudioClips.Load("Sounds/broken"));
        Assert.Contains(Debug.Recent, e => e.Message.Contains("broken"));
    }

    [Fact]
    public void A_clip_plays_for_its_length_on_real_time_even_when_the_game_is_paused()
    {
        using var host = Host();
        var src = new GameObject("sfx").AddComponent<AudioSource>();
        src.clip = host.Context.AudioClips.Load("Sounds/click");
        // Stops game time before playback starts, so any progress must come from real time.
        Time.timeScale = 0f;
        src.Play();
        host.RunSeconds(0.25f);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0.2f, 0.3f);
        // 0.25 + 0.3 = 0.55 seconds, just past the end of the 0.5 second clip.
        host.RunSeconds(0.3f);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Looping_pausing_and_pitch()
    {
        using var host = Host();
        var backend = (NullAudioBackend)host.Context.Audio;
        var src = new GameObject("music").AddComponent<AudioSource>();
        src.clip = host.Context.AudioClips.Load("Sounds/click");
        src.loop = true;
        src.pitch = 2f;
        src.Play();
        host.RunSeconds(1.1f); // 2.2 s of clip at double speed: wrapped four times
        Assert.True(src.isPlaying);
        // 2.2 - 4 * 0.5 = 0.2 seconds into the clip; the range allows for time moving in whole
        // frames.
        Assert.InRange(src.time, 0.15f, 0.25f);
        src.Pause();
        float at = src.time;
        host.RunSeconds(1f);
        Assert.False(src.isPlaying);
        Assert.Equal(at, src.time);
        src.UnPause();
        host.RunFrame();
        Assert.True(src.isPlaying);
        // One entry only: neither wrapping around nor UnPause starts the clip anew.
        Assert.Equal(new[] { "click" }, backend.PlayedClips);
    }

    [Fact]
    public void Volume_and_mute_reach_one_shots_and_stop_ends_them_too()
    {
        using var host = Host();
        var backend = (NullAudioBackend)host.Context.Audio;
        var src = new GameObject("sfx").AddComponent<AudioSource>();
        var click = host.Context.AudioClips.Load("Sounds/click");
        src.volume = 0.8f;
        src.PlayOneShot(click, 0.5f);
        // The voice's volume is the source's times the shot's: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, backend.ActiveVoices.Single().Volume, 4);
        src.mute = true;
        // Muting silences the voice but keeps it active, so unmuting can bring it back.
        Assert.Equal(0f, backend.ActiveVoices.Single().Volume);
        src.mute = false;
        src.volume = 2f; // clamped
        // The source's volume is held at 1, so the shot's own 0.5 is what remains.
        Assert.Equal(0.5f, backend.ActiveVoices.Single().Volume, 4);
        Assert.False(src.isPlaying); // a one-shot is not the source's clip
        src.Stop();
        Assert.Empty(backend.ActiveVoices);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        using var host = Host();
        var go = new GameObject("ambience");
        // The object stays inactive until the clip is set. Play is never called, so activation
        // alone must start it.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = host.Context.AudioClips.Load("Sounds/click");
        src.loop = true;
        go.SetActive(true);
        Assert.True(src.isPlaying);
        go.SetActive(false);
        Assert.False(src.isPlaying);
        Assert.Empty(((NullAudioBackend)host.Context.Audio).ActiveVoices);
    }

    [Fact]
    public void Volume_tweens_drive_a_source()
    {
        using var host = Host();
        var src = new GameObject("music").AddComponent<AudioSource>();
        src.DOFade(0f, 0.5f);
        // Runs slightly longer than the 0.5 second fade, so the tween has landed on its end value.
        host.RunSeconds(0.6f);
        Assert.Equal(0f, src.volume);
    }
}
