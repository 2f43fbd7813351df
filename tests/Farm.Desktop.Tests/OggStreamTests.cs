/*
 * Checks OggStream's block reads against a reference decode of one real track. Whole decodes the
 * same bytes in one go with VorbisReader, and each test opens its own OggStream on them and
 * compares samples or frame counts. Array lengths count samples while Read returns frames, so the
 * tests divide by the channel count.
 */
using Farm.Engine.MonoGame;
using NVorbis;

namespace Farm.Desktop.Tests;

public class OggStreamTests
{
    private static readonly byte[] Track = File.ReadAllBytes(Path.Combine(Farm.Engine.ContentPaths.FindContentRoot(), "tracks", "minigame_loop.ogg"));

    /// <summary>The whole track decoded at once, as 16-bit frames, to compare the stream against.</summary>
    private static short[] Whole(out int channels)
    {
        using var r = new VorbisReader(new MemoryStream(Track), true);
        channels = Math.Min(r.Channels, 2);
        var all = new List<short>();
        // A multiple of the source's channel count, so the loop below can step frame by frame even
        // when it keeps just the first two channels.
        var buf = new float[4096 * r.Channels];
        int n;
        while ((n = r.ReadSamples(buf, 0, buf.Length)) > 0)
            for (int i = 0; i < n; i += r.Channels)
                for (int ch = 0; ch < channels; ch++)
                    all.Add((short)Math.Clamp((int)(buf[i + ch] * 32767f), short.MinValue, short.MaxValue));
        return all.ToArray();
    }

    [Fact]
    public void Blocks_read_in_turn_give_the_track_and_a_loop_runs_on_from_the_top()
    {
        var whole = Whole(out int channels);
        using var s = new OggStream(Track);
        Assert.Equal(channels, s.Channels);
        // An odd block size, so block edges never line up with the decoder's packets or the track's end.
        var block = new short[7919 * channels];
        var got = new List<short>();
        // Reading three blocks past the end leaves enough samples for the two blocks compared
        // after the wrap.
        while (got.Count < whole.Length + 3 * block.Length)
        {
            int frames = s.Read(block, loop: true);
            Assert.Equal(block.Length / channels, frames);
            got.AddRange(block);
        }
        Assert.Equal(whole, got.Take(whole.Length));
        Assert.Equal(whole.Take(2 * block.Length), got.Skip(whole.Length).Take(2 * block.Length));
    }

    [Fact]
    public void Without_a_loop_the_last_block_is_short_and_then_nothing_comes()
    {
        var whole = Whole(out int channels);
        using var s = new OggStream(Track);
        var block = new short[10007 * channels];
        long frames = 0;
        int n;
        while ((n = s.Read(block, loop: false)) == block.Length / channels) frames += n;
        // The loop stops at the first short read without adding it, so its frames are added here;
        // n is 0 if the track fills its blocks exactly.
        frames += n;
        Assert.Equal(whole.Length / channels, frames);
        Assert.Equal(0, s.Read(block, loop: false));
    }
}
