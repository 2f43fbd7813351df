/*
 * Composes two looping tracks from chord tables and seeded random numbers, then turns each into an
 * OGG file. Build calls Farm and Mini, which fill Track objects with timed MIDI events and return
 * them with the length in beats and the tempo; Render computes the loop cut from those two
 * numbers, so they must match the notes. Render writes the notes twice through WriteMidi, runs
 * fluidsynth, reads the WAV back with ReadStereo, keeps the second pass, levels it and runs
 * oggenc. Positions are beats while composing, ticks of 1/480 beat in events, and sample indexes
 * after rendering.
 */
namespace Farm.AssetTool;

/// <summary>Music composed in code: written as MIDI, rendered with fluidsynth (FluidR3 GM), cut into a seamless loop, encoded OGG.</summary>
public static partial class Music
{
    const int Ppq = 480;

    sealed class Track
    {
        /// <summary>
        /// Ticks are absolute and the list need not be in order; WriteMidi sorts it and turns ticks
        /// into deltas.
        /// </summary>
        public readonly List<(long tick, byte[] ev)> Events = new();
        public int Ch;
        public Track(int ch, int program, int volume, int pan = 64, int reverb = 40)
        {
            Ch = ch;
            // Channel 9, counted from zero, is the General MIDI drum channel, so no instrument is
            // selected there. The controllers that follow are 7 for volume, 10 for pan and 91 for
            // reverb send.
            if (ch != 9) Events.Add((0, [(byte)(0xC0 | ch), (byte)program]));
            Events.Add((0, [(byte)(0xB0 | ch), 7, (byte)volume]));
            Events.Add((0, [(byte)(0xB0 | ch), 10, (byte)pan]));
            Events.Add((0, [(byte)(0xB0 | ch), 91, (byte)reverb]));
        }

        public void Note(double beat, double len, int note, int vel)
        {
            // The note ends one tick early so that the same pitch struck again at once is not cut
            // off by the older note's end. Beat 1 with length 0.5 gives on = 480 and off = 719.
            long on = (long)Math.Round(beat * Ppq), off = (long)Math.Round((beat + len) * Ppq) - 1;
            // Velocity is kept at 1 or more because a note-on with velocity 0 counts as a note-off
            // in MIDI.
            Events.Add((on, [(byte)(0x90 | Ch), (byte)note, (byte)Math.Clamp(vel, 1, 127)]));
            Events.Add((off, [(byte)(0x80 | Ch), (byte)note, 0]));
        }
    }

    static void WriteMidi(string file, double bpm, List<Track> tracks)
    {
        using var fs = File.Create(file);
        // MIDI files store numbers with the high byte first, hence the hand-written helpers.
        void BE32(int v) { fs.WriteByte((byte)(v >> 24)); fs.WriteByte((byte)(v >> 16)); fs.WriteByte((byte)(v >> 8)); fs.WriteByte((byte)v); }
        void BE16(int v) { fs.WriteByte((byte)(v >> 8)); fs.WriteByte((byte)v); }
        // Format 1 with one track more than the list holds, because the tempo gets a track of its
        // own.
        fs.Write("MThd"u8); BE32(6); BE16(1); BE16(tracks.Count + 1); BE16(Ppq);
        var tempo = new List<byte>();
        // MIDI tempo is microseconds per quarter note: 100 bpm gives 600000, and 140 bpm is cut to
        // 428571. It is stored in three bytes.
        int us = (int)(60_000_000 / bpm);
        tempo.AddRange([0, 0xFF, 0x51, 3, (byte)(us >> 16), (byte)(us >> 8), (byte)us, 0, 0xFF, 0x2F, 0]);
        fs.Write("MTrk"u8); BE32(tempo.Count); fs.Write(tempo.ToArray());
        foreach (var t in tracks)
        {
            var data = new List<byte>();
            long last = 0;
            // note-offs before note-ons at the same tick
            foreach (var (tick, ev) in t.Events.OrderBy(e => e.tick).ThenBy(e => (e.ev[0] & 0xF0) == 0x90 ? 1 : 0))
            {
                long d = tick - last; last = tick;
                // Delta times are variable-length: 7 bits per byte, high group first, with the top
                // bit set on all but the last byte. The loop yields the low group first and the
                // stack reverses it, so 480 becomes 0x83 0x60.
                var vl = new Stack<byte>();
                vl.Push((byte)(d & 0x7F));
                while ((d >>= 7) > 0) vl.Push((byte)((d & 0x7F) | 0x80));
                data.AddRange(vl);
                data.AddRange(ev);
            }
            data.AddRange([0, 0xFF, 0x2F, 0]);
            fs.Write("MTrk"u8); BE32(data.Count); fs.Write(data.ToArray());
        }
    }

    // chord = (root pitch class offset in the key as scale degree 0..6)
    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    static int Degree(int key, int deg)
    {
        // Floor and the double modulo make degrees below 0 work: -1 gives octave -1 and step 6,
        // which is key + 11 - 12, a semitone under the key. Degree 9 gives key + 4 + 12.
        int oct = (int)Math.Floor(deg / 7.0);
        int d = ((deg % 7) + 7) % 7;
        return key + Major[d] + 12 * oct;
    }

    /// <summary>Farm loop: F major, 100 bpm, Intro-A-B-A-C-B-A (52 bars, about 125 s).</summary>
    static (List<Track> tracks, double beats, double bpm) Farm()
    {
        const int key = 65; // F4
        // Varies melody loudness only; the fixed seed makes repeated builds compose the same
        // track.
        var rnd = new Random(42);
        var melody = new Track(0, 73, 92, 70, 50);   // flute
        var lead2 = new Track(1, 12, 80, 50, 40);    // marimba
        var guitar = new Track(2, 25, 78, 40, 40);   // acoustic guitar
        var bass = new Track(3, 32, 96, 64, 20);     // acoustic bass
        var strings = new Track(4, 48, 52, 80, 70);  // strings pad
        var drums = new Track(9, 0, 70, 64, 30);
        string[] form = ["I", "A", "B", "A", "C", "B", "A"];
        var prog = new Dictionary<string, int[]>
        {
            ["I"] = [0, 4, 5, 3],
            ["A"] = [0, 4, 5, 3, 0, 4, 3, 4],
            ["B"] = [3, 0, 1, 4, 3, 0, 4, 0],
            ["C"] = [5, 3, 0, 4, 5, 3, 1, 4],
        };
        var melodies = new Dictionary<string, List<(double b, double l, int n)>>();
        double bar = 0;
        foreach (var sec in form)
        {
            var chords = prog[sec];
            // Built once per section letter, so each return of A or B repeats its tune. The intro
            // gets no melody.
            if (sec != "I" && !melodies.ContainsKey(sec)) melodies[sec] = MakeMelody(chords, key, new Random(sec[0] * 7), sec == "B" ? 1 : 0);
            for (int i = 0; i < chords.Length; i++)
            {
                double b0 = (bar + i) * 4;
                int ch = chords[i];
                int root = Degree(key - 24, ch);
                // bass: root, fifth, with a walk into the next chord
                bass.Note(b0, 1.5, root, 100);
                bass.Note(b0 + 2, 1, root + 7, 86);
                // In a section's last bar this wraps round to the section's own first chord.
                int next = Degree(key - 24, chords[(i + 1) % chords.Length]);
                bass.Note(b0 + 3, 0.5, root + 7, 70);
                // Leads into the next root by a semitone, from below when it is higher and from
                // above otherwise. From root 41 to 48 the walking note is 47.
                bass.Note(b0 + 3.5, 0.5, next + (next > root ? -1 : 1), 70);
                // guitar: boom-chick strums
                int[] tri = [Degree(key - 12, ch), Degree(key - 12, ch + 2), Degree(key - 12, ch + 4), Degree(key, ch)];
                // Each string starts 0.012 beat, about 6 ticks, after the one before, which sounds
                // like a strum and not a block chord. Beat 3.0 is the one on-beat stroke and is
                // played softer.
                foreach (var off in new[] { 0.5, 1.5, 2.5, 3.0, 3.5 })
                    for (int k = 0; k < tri.Length; k++) guitar.Note(b0 + off + k * 0.012, 0.45, tri[k], off % 1 == 0 ? 58 : 70);
                if (sec is "B" or "C")
                    for (int k = 0; k < 3; k++) strings.Note(b0, 4, Degree(key - 12, ch + k * 2), 60);
                // drums: shaker eighths, soft kick, woodblock/claps on 2 and 4
                if (sec != "I" || i >= 2)
                    for (int e = 0; e < 8; e++) drums.Note(b0 + e * 0.5, 0.25, 70, e % 2 == 0 ? 62 : 44);
                drums.Note(b0, 0.5, 36, 80);
                drums.Note(b0 + 2, 0.5, 36, 64);
                // The A sections use the high and low wood blocks, 76 and 77; B and C use the hand
                // clap, 39.
                if (sec != "I") { drums.Note(b0 + 1, 0.25, sec == "A" ? 76 : 39, 60); drums.Note(b0 + 3, 0.25, sec == "A" ? 77 : 39, 60); }
            }
            if (melodies.TryGetValue(sec, out var mel))
            {
                var tr = sec == "C" ? lead2 : melody;
                foreach (var (b, l, n) in mel) tr.Note(bar * 4 + b, l, n + (sec == "C" ? 12 : 0), 84 + rnd.Next(12));
                // The A sections start at bars 4, 20 and 44, so just the last one has the marimba
                // doubling the flute an octave higher in short notes.
                if (sec == "A" && bar > 20)
                    foreach (var (b, l, n) in mel) lead2.Note(bar * 4 + b, Math.Min(l, 0.5), n + 12, 52);
            }
            bar += chords.Length;
        }
        // The form adds up to 52 bars, so the length returned is 208 beats, or 124.8 s at 100 bpm.
        return ([melody, lead2, guitar, bass, strings, drums], bar * 4, 100);
    }

    /// <summary>A singable melody over the chords: chord tones on strong beats, steps between, a repeated rhythm motif.</summary>
    static List<(double b, double l, int n)> MakeMelody(int[] chords, int key, Random r, int style)
    {
        var notes = new List<(double, double, int)>();
        double[][] rhythms = style == 0
            ? [[0, 1, 1.5, 2, 3], [0, 0.5, 1, 2, 2.5, 3], [0, 1, 2, 3.5], [0, 1.5, 2, 3]]
            : [[0, 0.5, 1, 1.5, 2, 3], [0, 1, 2, 2.5, 3, 3.5], [0, 1.5, 2, 3], [0, 2]];
        // Carried from note to note and across bars, so each pitch is chosen relative to the one
        // before.
        int deg = 4; // scale degree relative to key (C5 area)
        for (int i = 0; i < chords.Length; i++)
        {
            // Every fourth bar uses the last rhythm as a phrase ending and even bars share the
            // first, which makes the motif recur; the remaining bars pick one of the other two at
            // random.
            var rh = rhythms[(i % 4 == 3) ? 3 : (i % 2 == 0 ? 0 : (r.Next(2) == 0 ? 1 : 2))];
            for (int k = 0; k < rh.Length; k++)
            {
                double start = rh[k], end = k + 1 < rh.Length ? rh[k + 1] : 4;
                bool strong = start % 2 == 0;
                // Off the strong beats the line moves one scale step, up with a chance of 1/3 +
                // 2/3 × 1/2 = 2/3 and down otherwise.
                if (strong)
                {
                    int[] tones = [chords[i], chords[i] + 2, chords[i] + 4, chords[i] + 7, chords[i] + 9];
                    // Picks a near chord tone: distance, plus 1.5 for repeating the note, plus
                    // noise below 1. At degree 4 over chord 0, tone 4 scores 1.5 to 2.5, tone 2
                    // scores 2 to 3 and tone 7 at least 3, so 4 or 2 wins.
                    deg = tones.OrderBy(t => Math.Abs(t - deg) + (t == deg ? 1.5 : 0) + r.NextDouble()).First();
                }
                else deg += r.Next(3) - 1 == 0 ? 1 : (r.Next(2) == 0 ? -1 : 1);
                deg = Math.Clamp(deg, 0, 11);
                // Notes fill 90% of the gap to the next one, or to the bar's end for the last,
                // leaving a small breath between them.
                double len = (end - start) * 0.9;
                if (i % 4 == 3 && k == rh.Length - 1) len = Math.Min(len, 1.8);
                notes.Add((i * 4 + start, len, Degree(key, deg)));
            }
        }
        return notes;
    }

    /// <summary>Minigame loop: bouncy C major, 140 bpm, 32 bars.</summary>
    static (List<Track>, double, double) Mini()
    {
        const int key = 60;
        var lead = new Track(0, 80, 70, 64, 30);     // square lead
        var pizz = new Track(1, 45, 90, 40, 30);     // pizzicato
        var xylo = new Track(2, 13, 80, 90, 40);     // xylophone
        var bass = new Track(3, 38, 92, 64, 10);     // synth bass
        var drums = new Track(9, 0, 80, 64, 20);
        int[][] sections = [[0, 5, 3, 4, 0, 5, 1, 4], [3, 4, 0, 5, 3, 4, 1, 4], [0, 5, 3, 4, 0, 5, 1, 4], [5, 3, 0, 4, 5, 3, 4, 4]];
        double bar = 0;
        int s = 0;
        foreach (var chords in sections)
        {
            // The first and third sections have the same chords and the same seed, 100, so the
            // tune returns; the other two use 101 and 103.
            var mel = MakeMelody(chords, key, new Random(s == 2 ? 100 : 100 + s), 1);
            // The xylophone joins the lead for the second half, from the third section on.
            foreach (var (b, l, n) in mel) { lead.Note(bar * 4 + b, Math.Min(l, 0.45), n + 12, 80); if (s >= 2) xylo.Note(bar * 4 + b, 0.3, n + 12, 60); }
            for (int i = 0; i < chords.Length; i++)
            {
                double b0 = (bar + i) * 4;
                int root = Degree(key - 24, chords[i]);
                // The fourth and eighth eighths of the bar jump up an octave, giving the bass its
                // bounce.
                for (int e = 0; e < 8; e++) bass.Note(b0 + e * 0.5, 0.4, e % 4 == 3 ? root + 12 : root, e % 2 == 0 ? 100 : 80);
                int[] tri = [Degree(key - 12, chords[i]), Degree(key - 12, chords[i] + 2), Degree(key - 12, chords[i] + 4)];
                foreach (var off in new[] { 0.5, 1.5, 2.5, 3.5 }) foreach (var n in tri) pizz.Note(b0 + off, 0.3, n + 12, 72);
                drums.Note(b0, 0.25, 36, 100); drums.Note(b0 + 2, 0.25, 36, 90); drums.Note(b0 + 2.5, 0.25, 36, 60);
                drums.Note(b0 + 1, 0.25, 38, 84); drums.Note(b0 + 3, 0.25, 38, 84);
                for (int e = 0; e < 8; e++) drums.Note(b0 + e * 0.5, 0.2, 42, e % 2 == 0 ? 70 : 50);
            }
            bar += chords.Length;
            s++;
        }
        return ([lead, pizz, xylo, bass, drums], bar * 4, 140);
    }

    static void Render(string name, List<Track> tracks, double beats, double bpm, double targetDb, string quality)
    {
        var tmp = Path.Combine(Sources.Cache, "music");
        Directory.CreateDirectory(tmp);
        // Two copies back to back: the second copy starts with the first one's reverb tail, so it loops seamlessly.
        var doubled = tracks.Select(t =>
        {
            var c = new Track(t.Ch, 0, 0);
            c.Events.Clear();
            foreach (var e in t.Events) c.Events.Add(e);
            // Only note events are repeated, moved on by the loop's length in ticks, for example
            // 208 × 480 = 99840; the instrument setup at tick 0 still holds.
            foreach (var e in t.Events) if ((e.ev[0] & 0xF0) is 0x90 or 0x80) c.Events.Add((e.tick + (long)(beats * Ppq), e.ev));
            return c;
        }).ToList();
        var mid = Path.Combine(tmp, name + ".mid");
        WriteMidi(mid, bpm, doubled);
        WriteMidi(Path.Combine(tmp, name + ".single.mid"), bpm, tracks);
        var wav = Path.Combine(tmp, name + ".raw.wav");
        // The sample rate given here has to equal Sound.Rate, because the cut below finds its
        // samples with that constant.
        if (Sources.Run("fluidsynth", $"-ni -q -F {wav} -r 44100 -g 0.5 -o synth.reverb.active=1 -o synth.chorus.active=0 {Sources.SoundFont} {mid}") != 0)
            throw new InvalidOperationException("fluidsynth failed");
        var (l, r) = ReadStereo(wav);
        double secs = beats * 60 / bpm;
        // Start equals length because the wanted part is the second pass: it begins where the
        // first ends, and the tail after it is dropped. Samples past the end of the render become
        // silence.
        int start = (int)Math.Round(secs * Sound.Rate), len = (int)Math.Round(secs * Sound.Rate);
        var L = new double[len]; var Rr = new double[len];
        for (int i = 0; i < len; i++) { L[i] = start + i < l.Length ? l[start + i] : 0; Rr[i] = start + i < r.Length ? r[start + i] : 0; }
        var mono = L.Zip(Rr, (a, b) => (a + b) / 2).ToArray();
        double db = Sound.GatedRmsDb(mono);
        // Turns the decibel difference into a factor: a loop measured at -24 with a target of -18
        // gets 10^(6/20), about 2. Both channels share it, which keeps the stereo balance.
        double g = Math.Pow(10, (targetDb - db) / 20);
        double pk = Math.Max(L.Max(Math.Abs), Rr.Max(Math.Abs)) * g;
        // Keeps peaks from clipping by scaling the loudest sample down to exactly 0.97, even if
        // the loop then ends up quieter than the target.
        if (pk > 0.97) g *= 0.97 / pk;
        var inter = new double[len * 2];
        for (int i = 0; i < len; i++) { inter[2 * i] = L[i] * g; inter[2 * i + 1] = Rr[i] * g; }
        var cut = Path.Combine(tmp, name + ".loop.wav");
        Sound.WriteWav(cut, inter, 2);
        var dir = Path.Combine(Sources.Content, "tracks");
        Directory.CreateDirectory(dir);
        var ogg = Path.Combine(dir, name + ".ogg");
        // A fixed stream serial replaces oggenc's random one, so unchanged audio does not give a
        // file that differs just in that number.
        if (Sources.Run("oggenc", $"-Q -q {quality} --serial 12345 -o {ogg} {cut}") != 0) throw new InvalidOperationException("oggenc failed");
        Console.WriteLine($"music {name}: {secs:0.0}s, {new FileInfo(ogg).Length / 1024} KB");
    }

    static (double[] l, double[] r) ReadStereo(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // The first chunk follows the 12-byte RIFF header; channel count and bit depth hold these
        // defaults until a fmt chunk is read.
        int pos = 12, ch = 2, bits = 16;
        bool isFloat = false;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            // Format tag 3 means IEEE float samples; other tags are read as integers.
            if (id == "fmt ") { isFloat = BitConverter.ToInt16(bytes, pos + 8) == 3; ch = BitConverter.ToInt16(bytes, pos + 10); bits = BitConverter.ToInt16(bytes, pos + 22); }
            if (id == "data")
            {
                // The stated size is capped at the bytes present, so a data chunk that claims more
                // than the file holds is not read past its end.
                int bps = bits / 8, frames = Math.Min(size, bytes.Length - pos - 8) / (bps * ch);
                var l = new double[frames]; var r = new double[frames];
                for (int i = 0; i < frames; i++)
                {
                    int o = pos + 8 + i * bps * ch;
                    // Integers are scaled by 2^15 or 2^31 to the range from -1 up to 1, so -16384
                    // in 16 bits gives -0.5. Integer widths other than 16 are read as 32 bits.
                    double S(int k) => isFloat ? BitConverter.ToSingle(bytes, o + k * bps) : bits == 16 ? BitConverter.ToInt16(bytes, o + k * bps) / 32768.0 : BitConverter.ToInt32(bytes, o + k * bps) / 2147483648.0;
                    l[i] = S(0); r[i] = ch > 1 ? S(1) : l[i];
                }
                return (l, r);
            }
            // RIFF chunks are padded to even length, so a 25-byte chunk advances 8 + 25 + 1 = 34
            // bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidOperationException("no data in " + file);
    }

    /// <summary>
    /// Both loops are levelled to the same -18 dB target. A failing tool throws, so trouble with
    /// the farm loop stops the run before the minigame loop is composed.
    /// </summary>
    public static void Build()
    {
        var (ft, fb, fbpm) = Farm();
        Render("farm_loop", ft, fb, fbpm, -18, "2");
        var (mt, mb, mbpm) = Mini();
        Render("minigame_loop", mt, mb, mbpm, -18, "2");
    }
}
