/*
 * Decodes the game's sound files and measures the samples, so a missing, silent, overlong or badly
 * levelled asset fails a test. Decode turns WAV and OGG into the same mono form, which GatedRmsDb
 * measures for effects and music; the animal test runs its own block loop to count calls and
 * brightness. Required names are looked up through Find, while Effects lists whatever lies in the
 * sound folder, so a file outside the required list is measured too.
 */
using NVorbis;

namespace Farm.Game.Tests.Assets;

public class SoundAssetTests
{
    /// <summary>
    /// Names carry no extension because Find accepts either format. Only names listed here are
    /// missed when their file is gone.
    /// </summary>
    static readonly string[] Required =
    [
        "tap", "sfx_click", "sfxHarvest", "thuhoach", "sfxLevelUp", "sfxClickRewardVideo", "saw-cut-wood", "beep", "an", "bomb2", "daroi", "attack",
        "coin", "sell", "store_add", "toast", "error", "unlock", "build_complete", "cow", "chicken", "pig", "sheep", "bee", "chick", "sfxPlanting",
        "balloon", "car_horn", "win", "lose", "pin_pull", "splash", "whoosh", "pop", "plant",
        "sfx_intro", "sfxOpenPopup", "shine_short", "firework",
        "sfx_crowd_oohs_01", "sfx_crowd_oohs_02", "sfx_crowd_oohs_03", "sfx_crowd_applause_01", "sfx_crowd_applause_02", "sfx_crowd_applause_03",
    ];

    static string SoundDir => Path.Combine(AssetFiles.Content, "Sounds");

    /// <summary>Decodes a 16-bit PCM WAV or an OGG Vorbis file to mono samples in [-1, 1].</summary>
    internal static (float[] samples, int rate) Decode(string file)
    {
        if (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            using var v = new VorbisReader(file);
            var all = new List<float>();
            // A whole number of frames fits the buffer, so no frame is split between two reads.
            var buf = new float[4096 * v.Channels];
            int n;
            // n is taken as a count of interleaved floats, not of frames, and zero ends the file.
            while ((n = v.ReadSamples(buf, 0, buf.Length)) > 0)
                for (int i = 0; i + v.Channels <= n; i += v.Channels)
                {
                    float s = 0;
                    for (int c = 0; c < v.Channels; c++) s += buf[i + c];
                    // Averaging the channels, rather than adding them, keeps the mono sample in
                    // range: 0.4 and 0.2 give 0.3.
                    all.Add(s / v.Channels);
                }
            return (all.ToArray(), v.SampleRate);
        }
        var b = File.ReadAllBytes(file);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        // The first chunk follows the 12-byte RIFF header. bits starts at 0 so that a data chunk
        // met before any format chunk fails the 16-bit check below.
        int pos = 12, ch = 1, rate = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            if (id == "fmt ")
            {
                // Format tag 1 is integer PCM; compressed or float WAVs stop here. The payload
                // begins 8 bytes into the chunk, after its id and size.
                Assert.Equal(1, BitConverter.ToInt16(b, pos + 8));
                ch = BitConverter.ToInt16(b, pos + 10); rate = BitConverter.ToInt32(b, pos + 12); bits = BitConverter.ToInt16(b, pos + 22);
            }
            if (id == "data")
            {
                Assert.Equal(16, bits);
                // Two bytes per sample and channel: 400 bytes of stereo are 100 frames.
                int frames = size / (2 * ch);
                var x = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    float s = 0;
                    // Dividing by 32768 maps the lowest 16-bit value to exactly -1 and the highest
                    // to just under 1.
                    for (int c = 0; c < ch; c++) s += BitConverter.ToInt16(b, pos + 8 + (i * ch + c) * 2) / 32768f;
                    x[i] = s / ch;
                }
                return (x, rate);
            }
            // RIFF pads chunks to an even length, so a chunk of 5 bytes moves the position by 8 +
            // 5 + 1 = 14. Without the pad byte the next id would be read one byte off.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in " + file);
    }

    /// <summary>RMS in dBFS over 10 ms blocks louder than -45 dBFS (the measure the asset tool normalises to).</summary>
    internal static double GatedRmsDb(float[] x, int rate)
    {
        // 10 ms is 441 samples at 44100 Hz. A last piece shorter than a block is left out.
        int blk = rate / 100;
        double sum = 0; long n = 0;
        for (int i = 0; i + blk <= x.Length; i += blk)
        {
            double s = 0;
            for (int k = 0; k < blk; k++) s += x[i + k] * (double)x[i + k];
            // The tiny addend keeps the logarithm finite: pure silence gives -200 dB. Quiet blocks
            // join neither the sum nor the count, so pauses do not lower the result.
            if (10 * Math.Log10(s / blk + 1e-20) > -45) { sum += s; n += blk; }
        }
        // With no block above the gate the answer is -120, far outside the ranges the tests
        // accept. A steady level of 0.5 gives about -6 dB.
        return n == 0 ? -120 : 10 * Math.Log10(sum / n);
    }

    /// <summary>
    /// The WAV wins if both formats exist; null means neither does.
    /// </summary>
    static string? Find(string name) =>
        new[] { ".wav", ".ogg" }.Select(e => Path.Combine(SoundDir, name + e)).FirstOrDefault(File.Exists);

    [Fact]
    public void Every_sound_the_game_plays_exists()
    {
        var missing = Required.Where(n => Find(n) == null).ToList();
        Assert.True(missing.Count == 0, "missing sounds: " + string.Join(", ", missing));
    }

    public static TheoryData<string> Effects()
    {
        var d = new TheoryData<string>();
        // Sorted because the order of GetFiles is not guaranteed.
        foreach (var f in Directory.GetFiles(SoundDir).Where(f => f.EndsWith(".wav") || f.EndsWith(".ogg")).OrderBy(f => f, StringComparer.Ordinal))
            d.Add(Path.GetFileName(f));
        return d;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_decodes_is_short_audible_and_loudness_matched(string file)
    {
        var (x, rate) = Decode(Path.Combine(SoundDir, file));
        Assert.Equal(44100, rate);
        double secs = x.Length / (double)rate;
        Assert.InRange(secs, 0.02, 4.0);
        Assert.True(x.Max(Math.Abs) > 0.05f, $"{file} is silent");
        Assert.True(x.Max(Math.Abs) <= 1.0f);
        Assert.InRange(GatedRmsDb(x, rate), -21, -11);
    }

    [Theory]
    // The shape each animal is known by: how many calls it makes, and how bright they are (zero crossings
    // per second of the audible part; a steady held tone would give one long call of one brightness).
    [InlineData("cow", 1, 1, 300, 2000)] // one long low moo (a recording)
    [InlineData("sheep", 1, 1, 400, 2000)] // one bleat (a recording)
    [InlineData("chicken", 4, 8, 200, 1500)] // clucks, then the long squawk
    [InlineData("pig", 2, 2, 100, 600)] // two low grunts
    [InlineData("chick", 3, 6, 1500, 5000)] // high peeps
    [InlineData("bee", 1, 1, 150, 600)] // one buzz at the wing-beat
    public void Animal_voices_have_the_calls_of_their_animal(string name, int minCalls, int maxCalls, int minHz, int maxHz)
    {
        var (x, rate) = Decode(Find(name)!);
        // quiet starts high so that a sound that is loud from its first block still counts as a
        // call.
        int blk = rate / 100, calls = 0, quiet = 1000, crossings = 0, loudBlocks = 0;
        for (int i = 0; i + blk <= x.Length; i += blk)
        {
            double e = 0;
            for (int k = 0; k < blk; k++) e += x[i + k] * (double)x[i + k];
            if (10 * Math.Log10(e / blk + 1e-20) <= -35) { quiet++; continue; }
            // A call starts after at least 30 ms of quiet.
            if (quiet >= 3) calls++;
            quiet = 0;
            loudBlocks++;
            // Counts sign changes within a block, ignoring those that land on a sample of 0.01 or
            // less, so faint noise around zero does not raise the pitch.
            for (int k = 1; k < blk; k++) if ((x[i + k - 1] < 0) != (x[i + k] < 0) && Math.Abs(x[i + k]) > 0.01f) crossings++;
        }
        // A tone crosses zero twice per cycle, and 100 loud blocks make one second: 400 crossings
        // in 50 blocks give 200 / 0.5 = 400 Hz.
        double hz = crossings / 2.0 / (loudBlocks / 100.0);
        // Checked before the brightness, which is not a number when no block was loud; such a file
        // already fails here with zero calls.
        Assert.InRange(calls, minCalls, maxCalls);
        Assert.InRange(hz, minHz, maxHz);
    }

    [Theory]
    [InlineData("farm_loop.ogg", 120)]
    [InlineData("minigame_loop.ogg", 30)]
    public void Music_loop_decodes_is_long_enough_small_and_quieter_than_effects(string file, double minSeconds)
    {
        var path = Path.Combine(AssetFiles.Content, "tracks", file);
        Assert.True(new FileInfo(path).Length < 2.5 * 1024 * 1024, $"{file} too big");
        var (x, rate) = Decode(path);
        Assert.True(x.Length / (double)rate >= minSeconds, $"{file} shorter than {minSeconds} s");
        double db = GatedRmsDb(x, rate);
        // The upper limit lies 4 dB below the -11 allowed for effects, so music stays behind them.
        Assert.InRange(db, -22, -15);
        // a seamless loop: the last and first samples meet without a jump
        Assert.True(Math.Abs(x[^1] - x[0]) < 0.2f);
    }
}
