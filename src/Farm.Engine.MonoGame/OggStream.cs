using NVorbis;

namespace Farm.Engine.MonoGame;

/// <summary>
/// An Ogg Vorbis file decoded a block at a time from its compressed bytes, so a music track costs its
/// file size in memory instead of minutes of 16-bit samples. At the end it starts again from the top
/// when asked to loop. Up to two channels (a third and more are dropped).
/// </summary>
public sealed class OggStream : IDisposable
{
    private readonly VorbisReader reader;
    private readonly int fileChannels;
    private float[] scratch = Array.Empty<float>();

    public int SampleRate { get; }
    public int Channels { get; }
    public long TotalFrames { get; }

    public OggStream(byte[] file)
    {
        reader = new VorbisReader(new MemoryStream(file, writable: false), true);
        fileChannels = reader.Channels;
        Channels = Math.Min(fileChannels, 2);
        SampleRate = reader.SampleRate;
        TotalFrames = reader.TotalSamples;
    }

    /// <summary>
    /// Fills <paramref name="pcm"/> with interleaved 16-bit frames; returns the frames written, fewer than
    /// asked only at the end of a track that does not loop.
    /// </summary>
    public int Read(short[] pcm, bool loop)
    {
        int wanted = pcm.Length / Channels, done = 0;
        if (scratch.Length < wanted * fileChannels) scratch = new float[wanted * fileChannels];
        bool rewound = false;
        while (done < wanted)
        {
            int n = reader.ReadSamples(scratch, 0, (wanted - done) * fileChannels) / fileChannels;
            if (n == 0)
            {
                // A second rewind in one read with nothing between means an empty stream: stop, do not spin.
                if (!loop || rewound) break;
                reader.SeekTo(0);
                rewound = true;
                continue;
            }
            rewound = false;
            for (int f = 0; f < n; f++)
                for (int ch = 0; ch < Channels; ch++)
                    pcm[(done + f) * Channels + ch] = (short)Math.Clamp((int)(scratch[f * fileChannels + ch] * 32767f), short.MinValue, short.MaxValue);
            done += n;
        }
        return done;
    }

    public void Dispose() => reader.Dispose();
}
