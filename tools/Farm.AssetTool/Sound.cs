/*
 * Builds the game's sound effects as mono sample buffers and writes each one to a WAV file. Build
 * walks Catalogue, whose recipes create raw tones, noise, voices or archive recordings, shape them
 * with Filter and layer them with Seq or Mix. The result is faded, brought to a common loudness by
 * Normalise and saved by WriteWav. The generators draw from one shared random source, R, which
 * Build reseeds before each recipe, so the order of draws inside a recipe is part of its sound.
 */
namespace Farm.AssetTool;

/// <summary>sfxr-style synthesis of every sound effect the game plays; loudness-matched 16-bit mono WAV.</summary>
public static partial class Sound
{
    /// <summary>
    /// Samples per second for every buffer and for the WAV header; Recording rejects archive data
    /// at another rate, since nothing here resamples.
    /// </summary>
    public const int Rate = 44100;
    /// <summary>
    /// Gated RMS level in dBFS that Build passes to Normalise; a sound with high peaks ends below
    /// it.
    /// </summary>
    public const double TargetDb = -15;

    sealed class Buf
    {
        /// <summary>
        /// Samples around a nominal range of -1 to 1; mixing may go beyond it, and Normalise brings
        /// the peak back before writing.
        /// </summary>
        public double[] D;
        public Buf(double seconds) => D = new double[(int)(seconds * Rate)];
        public int N => D.Length;

        /// <summary>
        /// Adds the other buffer, scaled, starting at the given second. This buffer keeps its
        /// length: whatever falls before its start or past its end is dropped, so callers must make
        /// it long enough for tails.
        /// </summary>
        public void Mix(Buf o, double at = 0, double gain = 1)
        {
            int off = (int)(at * Rate);
            for (int i = 0; i < o.N && off + i < N; i++) if (off + i >= 0) D[off + i] += o.D[i] * gain;
        }
    }

    enum Wave { Sine, Square, Tri, Saw, Noise }

    /// <summary>
    /// Shared by all the generators, so recipes must run one at a time: interleaved draws would
    /// change the output from run to run.
    /// </summary>
    static Random R = new(1);

    /// <summary>A tone with a frequency slide, an ADSR-like envelope and optional vibrato.</summary>
    static Buf Tone(double dur, double f0, double f1, Wave w, double attack = 0.005, double decayPow = 1.5, double vib = 0, double vibHz = 6, double duty = 0.5, double sustain = 0)
    {
        // Both frequencies must be above zero, because the slide uses their ratio.
        var b = new Buf(dur);
        double ph = 0;
        double noiseVal = 0; int noiseCount = 0;
        for (int i = 0; i < b.N; i++)
        {
            double t = (double)i / Rate, u = t / dur;
            // The slide is geometric, giving equal musical steps in equal times: from 900 to 520
            // Hz the halfway point is about 684 Hz, not 710.
            double f = f0 * Math.Pow(f1 / f0, u);
            f *= 1 + vib * Math.Sin(2 * Math.PI * vibHz * t);
            // Phase is accumulated in cycles instead of computed from f * t, so the waveform stays
            // continuous while f changes. Keeping only the fraction leaves ph in 0 to 1, as the
            // shapes below expect.
            ph += f / Rate;
            ph -= Math.Floor(ph);
            double s = w switch
            {
                Wave.Sine => Math.Sin(2 * Math.PI * ph),
                Wave.Square => ph < duty ? 0.6 : -0.6,
                Wave.Tri => 1 - 4 * Math.Abs(ph - 0.5),
                Wave.Saw => 2 * ph - 1,
                _ => 0,
            };
            if (w == Wave.Noise)
            {
                // Noise holds a random level for about half a cycle of f. At 1000 Hz the period is
                // 22, so the first 22 samples are 0 and a new level is then drawn every 23
                // samples. The inner Max avoids dividing by a tiny f.
                int period = Math.Max(1, (int)(Rate / Math.Max(f, 1) / 2));
                if (noiseCount++ >= period) { noiseCount = 0; noiseVal = R.NextDouble() * 2 - 1; }
                s = noiseVal;
            }
            // Linear rise to 1 over the attack, then a power curve that reaches 0 at dur. With dur
            // 0.07, attack 0.002 and decayPow 2.5, the level at 0.036 s is 0.5^2.5, about 0.18.
            double env = t < attack ? t / attack : Math.Pow(Math.Max(0, 1 - (t - attack) / (dur - attack)), decayPow);
            // Sustain is a floor under the decay, ramped in with the attack. It is lifted for the
            // last 30 ms, where the decay curve alone takes the sound down to silence.
            if (sustain > 0) env = Math.Max(env, t < dur - 0.03 ? sustain * Math.Min(1, t / attack) : 0);
            b.D[i] = s * env;
        }
        return b;
    }

    static Buf Noise(double dur, double attack = 0.002, double decayPow = 2)
    {
        // Unlike Tone with Wave.Noise, this draws a fresh value for each sample, giving a flat
        // spectrum for Filter to shape. The envelope follows the same rise and power curve.
        var b = new Buf(dur);
        for (int i = 0; i < b.N; i++)
        {
            double t = (double)i / Rate;
            double env = t < attack ? t / attack : Math.Pow(Math.Max(0, 1 - (t - attack) / (dur - attack)), decayPow);
            b.D[i] = (R.NextDouble() * 2 - 1) * env;
        }
        return b;
    }

    /// <summary>RBJ biquad filter, in place. kind: lp, hp, bp.</summary>
    static Buf Filter(Buf b, string kind, double f, double q = 0.707, Func<double, double>? sweep = null)
    {
        // The two previous inputs and outputs start at zero, so each call filters as if silence
        // came before the buffer.
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < b.N; i++)
        {
            // A sweep replaces f entirely and receives the position from 0 up to just under 1. In
            // "bomb2" the cutoff falls from 3000 Hz towards 150 Hz, whatever f says.
            double fc = sweep != null ? sweep((double)i / b.N) : f;
            // Holding the cutoff between 20 and 19845 Hz keeps w0 below pi, so al stays positive
            // for a positive q and the filter stays stable.
            fc = Math.Clamp(fc, 20, Rate * 0.45);
            double w0 = 2 * Math.PI * fc / Rate, cs = Math.Cos(w0), al = Math.Sin(w0) / (2 * q);
            double b0, b1, b2, a0 = 1 + al, a1 = -2 * cs, a2 = 1 - al;
            switch (kind)
            {
                case "lp": b0 = (1 - cs) / 2; b1 = 1 - cs; b2 = (1 - cs) / 2; break;
                case "hp": b0 = (1 + cs) / 2; b1 = -(1 + cs); b2 = (1 + cs) / 2; break;
                // Any kind other than "lp" or "hp" lands here: a band-pass with gain 1 at its
                // centre frequency.
                default: b0 = al; b1 = 0; b2 = -al; break;
            }
            double x = b.D[i];
            double y = (b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2) / a0;
            // The older values must move first; assigning x1 or y1 earlier would lose the sample
            // that x2 or y2 needs.
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            b.D[i] = y;
        }
        // Returns the buffer it was given, so a call can be nested in a recipe or used as a plain
        // statement.
        return b;
    }

    /// <summary>Voice through formant band-passes (vowels for animal calls and crowds).</summary>
    static Buf Voice(double dur, Func<double, double> pitch, double[] formants, double breath = 0.05, double attack = 0.05, double release = 0.2, double vibHz = 5, double vib = 0.01, double[]? gains = null)
    {
        var src = new Buf(dur);
        double ph = 0;
        for (int i = 0; i < src.N; i++)
        {
            double t = (double)i / Rate;
            // The pitch function takes progress from 0 to 1 and returns Hz, while vibrato runs on
            // real seconds so its rate doesn't depend on dur.
            double f = pitch(t / dur) * (1 + vib * Math.Sin(2 * Math.PI * vibHz * t));
            ph += f / Rate; ph -= Math.Floor(ph);
            double s = (2 * ph - 1) + breath * (R.NextDouble() * 2 - 1);
            double env = Math.Min(1, t / attack) * Math.Min(1, (dur - t) / release);
            src.D[i] = s * Math.Max(0, env);
        }
        var outp = new Buf(dur);
        for (int k = 0; k < formants.Length; k++)
        {
            var c = new Buf(dur);
            // Filter overwrites its input, so each formant needs its own copy of the source;
            // filtering src directly would chain the formants instead of adding them side by side.
            Array.Copy(src.D, c.D, src.N);
            Filter(c, "bp", formants[k], 6);
            // A second identical pass steepens both sides of the band, making the formant stand
            // out more.
            Filter(c, "bp", formants[k], 6);
            // Without gains the formants weigh 1, 1/2, 1/3 and so on; a gains array needs at least
            // as many entries as formants.
            outp.Mix(c, 0, gains != null ? gains[k] : 1.0 / (k + 1));
        }
        return outp;
    }

    /// <summary>
    /// Lays the parts on one timeline, overlaps included, ending 20 ms after the last part. For
    /// "coin" the parts end at 0.06, 0.30 and 0.35 s, so the result lasts 0.37 s. At least one part
    /// is required, because Max throws on an empty list.
    /// </summary>
    static Buf Seq(params (double at, Buf b, double gain)[] parts)
    {
        double len = parts.Max(p => p.at + (double)p.b.N / Rate);
        var o = new Buf(len + 0.02);
        foreach (var p in parts) o.Mix(p.b, p.at, p.gain);
        return o;
    }

    /// <summary>
    /// Equal-tempered pitch in Hz: 69 gives 440 and 81 gives 880. Fractions are allowed; "lose"
    /// slides from 67 to 66.6 for a slight droop.
    /// </summary>
    static double Note(double midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Sums four slightly inharmonic partials, each fading faster than the one below it. With decay
    /// 3 the rates are 3, 5.1, 7.2 and 9.3 per second, so the strike is bright and the tail nearly
    /// pure.
    /// </summary>
    static Buf Bell(double dur, double f, double decay = 3)
    {
        var b = new Buf(dur);
        double[] partials = [1, 2.01, 3.0, 4.17];
        double[] amps = [1, 0.45, 0.25, 0.12];
        for (int i = 0; i < b.N; i++)
        {
            double t = (double)i / Rate;
            double s = 0;
            for (int k = 0; k < partials.Length; k++) s += amps[k] * Math.Sin(2 * Math.PI * f * partials[k] * t) * Math.Exp(-t * decay * (1 + k * 0.7));
            // A 2 ms ramp softens the onset.
            b.D[i] = s * Math.Min(1, t / 0.002);
        }
        return b;
    }

    static Buf Pluck(double dur, double f, double bright = 0.5)
    {
        // Karplus-Strong
        var b = new Buf(dur);
        // The ring holds one period of the tone, so its whole-number length sets the pitch:
        // Note(79), about 784 Hz, gives 56 samples, or roughly 787 Hz. A frequency above Rate
        // would leave the ring empty.
        int n = (int)(Rate / f);
        var ring = new double[n];
        for (int i = 0; i < n; i++) ring[i] = R.NextDouble() * 2 - 1;
        int idx = 0;
        for (int i = 0; i < b.N; i++)
        {
            double v = ring[idx];
            int nx = (idx + 1) % n;
            // Each trip round the ring blends a sample with its neighbour, which wears away the
            // high frequencies first, and the factor 0.996 makes the whole string die out.
            ring[idx] = (v * bright + ring[nx] * (1 - bright)) * 0.996;
            b.D[i] = v;
            idx = nx;
        }
        return b;
    }

    /// <summary>
    /// Starts note i at i * step and hands the voice a frequency in Hz, not a note number. The
    /// voice decides how long each note rings: "sfx_intro" has its last start at 0.52 s and a 1 s
    /// bell, so it runs 1.54 s.
    /// </summary>
    static Buf Arp(int[] notes, double step, double each, Func<double, Buf> voice)
    {
        var parts = notes.Select((n, i) => (i * step, voice(Note(n)), 1.0)).ToArray();
        return Seq(parts);
    }

    /// <summary>
    /// A very short noise burst with its band centre drawn between 1400 and 2200 Hz, so the claps
    /// in a crowd differ from one another.
    /// </summary>
    static Buf Clap()
    {
        var b = Noise(0.09, 0.001, 3);
        Filter(b, "bp", 1400 + R.NextDouble() * 800, 1.2);
        return b;
    }

    static Buf Crowd(bool applause, int seed)
    {
        // Replaces the seed Build has just set, so the seed argument alone fixes the result; it
        // also shifts the voices' pitch below.
        R = new Random(seed);
        if (applause)
        {
            var o = new Buf(2.6);
            for (int i = 0; i < 260; i++)
            {
                double t = R.NextDouble() * 2.3;
                // Chance of keeping a clap: it swells over the first 0.3 s and thins out from 1.7
                // s. At t = 0.15 and at t = 2.1 it is 0.5, so half the tries there are skipped.
                double dens = Math.Min(1, t / 0.3) * Math.Min(1, (2.5 - t) / 0.8);
                if (R.NextDouble() > dens) continue;
                o.Mix(Clap(), t, 0.3 + R.NextDouble() * 0.5);
            }
            // The lambda captures i itself, which works because Voice finishes calling it before
            // the loop moves on.
            for (int i = 0; i < 3; i++) o.Mix(Voice(1.4, u => 420 + seed * 13 + i * 40 + 80 * u, [700, 1200, 2600], 0.3, 0.2, 0.5), 0.4 + i * 0.15, 0.25);
            return o;
        }
        else
        {
            var o = new Buf(1.8);
            for (int v = 0; v < 14; v++)
            {
                // Every voice gets its own base pitch and a delay of up to 0.12 s, which makes 14
                // similar voices sound like a group. The longest ends at 1.62 s, inside the 1.8 s
                // buffer.
                double p0 = 180 + R.NextDouble() * 160 + seed * 7;
                double dt = R.NextDouble() * 0.12;
                o.Mix(Voice(1.5, u => p0 * (1.12 - 0.22 * u), [320, 760, 2400], 0.15, 0.15, 0.5, 4 + R.NextDouble() * 2, 0.02, [1, 0.4, 0.1]), dt, 0.35);
            }
            return o;
        }
    }

    /// <summary>
    /// Keys become the WAV file names. Values are functions so that nothing is rendered until Build
    /// has seeded R for that name; this is also why "plant" and "sfxPlanting", with equal recipes,
    /// get different noise. A repeated key would silently replace the earlier recipe.
    /// </summary>
    static Dictionary<string, Func<Buf>> Catalogue() => new()
    {
        ["tap"] = () => Seq((0, Tone(0.07, 900, 520, Wave.Sine, 0.002, 2.5), 1), (0, Filter(Noise(0.015), "hp", 3000), 0.3)),
        ["sfx_click"] = () => Filter(Tone(0.05, 1500, 1100, Wave.Square, 0.001, 2), "lp", 5000),
        ["sfxOpenPopup"] = () => Seq((0, Tone(0.16, 380, 980, Wave.Sine, 0.01, 1.2), 1), (0.1, Tone(0.08, 1200, 900, Wave.Sine, 0.002, 2), 0.6)),
        ["sfx_intro"] = () => Arp([72, 76, 79, 84, 88], 0.13, 0.8, f => Bell(1.0, f, 3)),
        ["sfxHarvest"] = () => Seq((0, Filter(Noise(0.22, 0.01, 1.5), "bp", 3500, 0.8), 0.8), (0.05, Pluck(0.35, Note(79), 0.45), 0.6), (0.13, Pluck(0.45, Note(84), 0.45), 0.6)),
        ["thuhoach"] = () => Seq((0, Bell(0.5, Note(84), 5), 0.7), (0.09, Bell(0.6, Note(91), 5), 0.6)),
        ["sfxLevelUp"] = () => Seq(
            (0, Filter(Tone(0.16, Note(72), Note(72), Wave.Square, 0.005, 0.6, duty: 0.25), "lp", 4000), 0.7),
            (0.14, Filter(Tone(0.16, Note(76), Note(76), Wave.Square, 0.005, 0.6, duty: 0.25), "lp", 4000), 0.7),
            (0.28, Filter(Tone(0.16, Note(79), Note(79), Wave.Square, 0.005, 0.6, duty: 0.25), "lp", 4000), 0.7),
            (0.42, Filter(Tone(0.9, Note(84), Note(84), Wave.Square, 0.01, 1.2, 0.008, 6, 0.25), "lp", 4000), 0.8),
            (0.42, Bell(1.2, Note(96), 2.5), 0.3), (0.42, Tone(0.9, Note(60), Note(60), Wave.Tri, 0.01, 1.2), 0.5)),
        ["sfxClickRewardVideo"] = () => Seq((0, Tone(0.07, Note(83), Note(83), Wave.Square, 0.002, 0.3, duty: 0.5), 0.7), (0.06, Tone(0.3, Note(88), Note(88), Wave.Square, 0.002, 1.5, duty: 0.5), 0.7)),
        ["coin"] = () => Seq((0, Tone(0.06, Note(86), Note(86), Wave.Square, 0.002, 0.3), 0.6), (0.05, Tone(0.25, Note(91), Note(91), Wave.Square, 0.002, 1.6), 0.6), (0.05, Bell(0.3, Note(103), 8), 0.3)),
        ["saw-cut-wood"] = () => Saw(),
        ["beep"] = () => Seq((0, Filter(Tone(0.1, 700, 700, Wave.Square, 0.003, 0.2, sustain: 0.8), "lp", 3000), 1), (0.15, Filter(Tone(0.12, 700, 700, Wave.Square, 0.003, 0.2, sustain: 0.8), "lp", 3000), 1)),
        ["car_horn"] = () => Seq((0, Filter(Tone(0.35, 392, 392, Wave.Saw, 0.01, 0.3, sustain: 0.9), "lp", 2200), 0.6), (0, Filter(Tone(0.35, 494, 494, Wave.Saw, 0.01, 0.3, sustain: 0.9), "lp", 2200), 0.6)),
        ["an"] = () => Munch(),
        ["bomb2"] = () => Seq((0, Filter(Noise(1.2, 0.002, 2.2), "lp", 3000, 0.9, u => 3000 * Math.Pow(0.05, u)), 1), (0, Tone(0.6, 90, 35, Wave.Sine, 0.002, 1.5), 1.2)),
        ["daroi"] = () => Seq((0, Tone(0.3, 120, 45, Wave.Sine, 0.002, 2), 1), (0, Filter(Noise(0.5, 0.005, 2), "lp", 900), 0.7), (0.12, Filter(Noise(0.15, 0.002, 2), "lp", 1500), 0.4)),
        ["attack"] = () => Seq((0, Filter(Noise(0.16, 0.01, 1.5), "bp", 2000, 1.5, u => 800 + 5000 * u), 0.7), (0.12, Tone(0.15, 200, 70, Wave.Sine, 0.002, 2), 1), (0.12, Filter(Noise(0.08, 0.001, 2), "lp", 2500), 0.6)),
        ["sell"] = () => Seq((0, Filter(Noise(0.03, 0.001, 2), "hp", 2500), 0.6), (0.03, Bell(0.9, Note(88), 3.5), 0.6), (0.08, Bell(0.9, Note(93), 3.5), 0.5), (0.02, Tone(0.06, Note(76), Note(76), Wave.Square, 0.002, 1), 0.3)),
        ["store_add"] = () => Seq((0, Tone(0.12, 500, 1100, Wave.Sine, 0.003, 1.4), 1), (0.08, Tone(0.1, 1100, 1500, Wave.Sine, 0.002, 2), 0.5)),
        ["toast"] = () => Seq((0, Bell(0.5, Note(81), 5), 0.7), (0.11, Bell(0.6, Note(88), 5), 0.6)),
        ["error"] = () => Seq((0, Filter(Tone(0.14, 160, 150, Wave.Square, 0.003, 0.4, sustain: 0.9), "lp", 1800), 1), (0.18, Filter(Tone(0.2, 150, 130, Wave.Square, 0.003, 0.6, sustain: 0.9), "lp", 1800), 1)),
        ["unlock"] = () => Seq((0, Filter(Noise(0.05, 0.001, 2), "bp", 3000), 0.5), (0.05, Arp([74, 78, 81, 86], 0.07, 0.4, f => Bell(0.6, f, 4)), 0.8), (0.3, Shimmer(0.6), 0.4)),
        ["build_complete"] = () => Seq((0, Knock(), 1), (0.18, Knock(), 1), (0.36, Knock(), 1), (0.55, Arp([72, 79, 84], 0.1, 0.7, f => Bell(0.9, f, 3)), 0.8)),
        ["shine_short"] = () => Shimmer(0.7),
        ["firework"] = () => Seq((0, Tone(0.5, 600, 2400, Wave.Sine, 0.01, 0.2, sustain: 0.3), 0.35), (0.5, Filter(Noise(0.7, 0.001, 2.5), "lp", 5000), 1), (0.55, Crackle(0.8), 0.5)),
        // Recordings where a free one exists (the OpenSFX set, CC0), shaped voices where none does.
        ["cow"] = () => Recording(37, 1.45),
        ["sheep"] = () => Recording(36, 1.25),
        ["chicken"] = () => Chicken(),
        ["chick"] = () => Seq((0, Peep(4300, 3000), 0.8), (0.15, Peep(4500, 3200), 0.8), (0.29, Peep(4200, 2900), 0.85), (0.5, Peep(4600, 3100), 0.7)),
        ["pig"] = () => Seq((0, Oink(1.0), 1), (0.34, Oink(1.18), 0.9)),
        ["bee"] = () => Buzz(1.2),
        ["balloon"] = () => Seq((0, Filter(Noise(0.9, 0.12, 1.2), "bp", 700, 0.8, u => 500 + 500 * Math.Sin(Math.PI * u)), 1), (0, Filter(Noise(0.9, 0.1, 1.5), "lp", 300), 0.6)),
        ["win"] = () => Seq(
            (0, Arp([72, 76, 79], 0.12, 0.3, f => Filter(Tone(0.18, f, f, Wave.Square, 0.005, 0.8, duty: 0.3), "lp", 4000)), 0.7),
            (0.36, Filter(Tone(0.25, Note(84), Note(84), Wave.Square, 0.005, 0.6, duty: 0.3), "lp", 4000), 0.7),
            (0.6, Filter(Tone(0.16, Note(79), Note(79), Wave.Square, 0.005, 0.8, duty: 0.3), "lp", 4000), 0.6),
            (0.76, Filter(Tone(1.0, Note(84), Note(84), Wave.Square, 0.01, 1.3, 0.01, 6, 0.3), "lp", 4000), 0.8),
            (0.76, Tone(1.0, Note(48), Note(48), Wave.Tri, 0.01, 1.2), 0.6), (0.76, Shimmer(0.9), 0.3)),
        ["lose"] = () => Seq(
            (0, Filter(Tone(0.32, Note(67), Note(66.6), Wave.Saw, 0.01, 0.5, sustain: 0.7), "lp", 1800), 0.7),
            (0.34, Filter(Tone(0.32, Note(66), Note(65.6), Wave.Saw, 0.01, 0.5, sustain: 0.7), "lp", 1800), 0.7),
            (0.68, Filter(Tone(0.32, Note(65), Note(64.6), Wave.Saw, 0.01, 0.5, sustain: 0.7), "lp", 1800), 0.7),
            (1.02, Filter(Tone(1.0, Note(64), Note(63), Wave.Saw, 0.01, 1.0, 0.02, 5, sustain: 0.6), "lp", 1500), 0.8)),
        ["pin_pull"] = () => Seq((0, Filter(Noise(0.25, 0.01, 1), "bp", 4000, 2, u => 2500 + 4000 * u), 0.5), (0, Tone(0.25, 800, 1800, Wave.Tri, 0.005, 1), 0.3), (0.24, Tone(0.06, 2400, 1800, Wave.Sine, 0.001, 2), 0.7)),
        ["splash"] = () => Seq((0, Filter(Noise(0.6, 0.005, 2), "lp", 4000, 0.8, u => 4000 * Math.Pow(0.15, u)), 1), (0.05, Bubbles(0.5), 0.5)),
        ["whoosh"] = () => Filter(Noise(0.45, 0.15, 1.2), "bp", 1000, 1.2, u => 400 + 2600 * Math.Sin(Math.PI * u)),
        ["pop"] = () => Seq((0, Tone(0.06, 700, 220, Wave.Sine, 0.001, 2), 1), (0, Filter(Noise(0.01), "hp", 2000), 0.4)),
        ["sfxPlanting"] = () => Seq((0, Filter(Noise(0.12, 0.003, 2), "lp", 700), 0.9), (0.02, Tone(0.1, 180, 90, Wave.Sine, 0.002, 2), 0.8), (0.08, Pluck(0.25, Note(76), 0.5), 0.35)),
        ["plant"] = () => Seq((0, Filter(Noise(0.12, 0.003, 2), "lp", 700), 0.9), (0.02, Tone(0.1, 180, 90, Wave.Sine, 0.002, 2), 0.8), (0.08, Pluck(0.25, Note(76), 0.5), 0.35)),
        ["sfx_crowd_oohs_01"] = () => Crowd(false, 1),
        ["sfx_crowd_oohs_02"] = () => Crowd(false, 2),
        ["sfx_crowd_oohs_03"] = () => Crowd(false, 3),
        ["sfx_crowd_applause_01"] = () => Crowd(true, 1),
        ["sfx_crowd_applause_02"] = () => Crowd(true, 2),
        ["sfx_crowd_applause_03"] = () => Crowd(true, 3),
    };

    /// <summary>
    /// Five strokes of 0.22 s start every 0.24 s, so they don't overlap. Even and odd strokes swap
    /// the noise band and the direction of the tone's slide, which gives the back-and-forth of
    /// sawing.
    /// </summary>
    static Buf Saw()
    {
        var o = new Buf(1.3);
        for (int k = 0; k < 5; k++)
        {
            var s = Noise(0.22, 0.05, 0.8);
            Filter(s, "bp", k % 2 == 0 ? 2600 : 3400, 2.5);
            var t = Tone(0.22, k % 2 == 0 ? 900 : 1100, k % 2 == 0 ? 1100 : 900, Wave.Saw, 0.05, 0.8);
            Filter(t, "bp", 2000, 3);
            o.Mix(s, k * 0.24, 1);
            o.Mix(t, k * 0.24, 0.15);
        }
        return o;
    }

    /// <summary>
    /// Three bites 0.22 s apart, with bands at 900, 1100 and 1300 Hz, each with a quieter high
    /// click 10 ms in.
    /// </summary>
    static Buf Munch()
    {
        var o = new Buf(0.75);
        for (int k = 0; k < 3; k++)
        {
            var n = Noise(0.09, 0.003, 2.5);
            Filter(n, "bp", 900 + k * 200, 1.2);
            o.Mix(n, k * 0.22, 1);
            o.Mix(Filter(Noise(0.03, 0.001, 2), "hp", 3000), k * 0.22 + 0.01, 0.4);
        }
        return o;
    }

    static Buf Knock() => Seq((0, Tone(0.08, 260, 180, Wave.Sine, 0.001, 2.5), 1), (0, Filter(Noise(0.03, 0.001, 2), "bp", 1800, 1.5), 0.6));

    /// <summary>
    /// Spreads six rising bells over dur. The last starts at 5/6 of dur and rings 0.45 s; the extra
    /// 0.4 s holds that tail as long as dur is at least 0.3.
    /// </summary>
    static Buf Shimmer(double dur)
    {
        var o = new Buf(dur + 0.4);
        int[] notes = [84, 88, 91, 96, 100, 103];
        for (int i = 0; i < notes.Length; i++) o.Mix(Bell(0.45, Note(notes[i]), 7), i * dur / notes.Length, 0.5);
        return o;
    }

    /// <summary>
    /// Scatters 40 tiny clicks at random times and strengths; stopping the starts 0.05 s before the
    /// end leaves room for each 12 ms click.
    /// </summary>
    static Buf Crackle(double dur)
    {
        var o = new Buf(dur);
        for (int i = 0; i < 40; i++) o.Mix(Filter(Noise(0.012, 0.001, 2), "hp", 3000), R.NextDouble() * (dur - 0.05), 0.3 + R.NextDouble() * 0.5);
        return o;
    }

    /// <summary>
    /// Each bubble is a 50 ms tone rising to 1.8 times its random start pitch, placed so that it
    /// ends inside the buffer.
    /// </summary>
    static Buf Bubbles(double dur)
    {
        var o = new Buf(dur);
        for (int i = 0; i < 8; i++)
        {
            double f = 500 + R.NextDouble() * 700;
            o.Mix(Tone(0.05, f, f * 1.8, Wave.Sine, 0.002, 1.5), R.NextDouble() * (dur - 0.06), 0.5);
        }
        return o;
    }

    /// <summary>
    /// A voiced sound from a glottal pulse train (a rounded opening, a quick close) whose period wanders by
    /// <paramref name="jitter"/> and whose pulses vary in strength by <paramref name="shimmer"/>, plus
    /// breath noise, through parallel formant band-passes. Rough animal voices live in the jitter.
    /// </summary>
    static Buf Glottal(double dur, Func<double, double> pitch, Func<double, double> amp, double[] formants, double[] gains, double q = 5,
        double jitter = 0.02, double shimmer = 0.1, double breath = 0.1)
    {
        var src = new Buf(dur);
        // j scales the length of the current pulse and a its strength; prev keeps the last flow
        // value for the difference below.
        double ph = 0, j = 1, a = 1, prev = 0;
        for (int i = 0; i < src.N; i++)
        {
            double u = (double)i / src.N;
            ph += pitch(u) * j / Rate;
            if (ph >= 1)
            {
                ph -= Math.Floor(ph);
                // Both are redrawn only when a pulse ends, so the roughness goes from pulse to
                // pulse instead of becoming hiss. With jitter 0.18 the rate varies between 0.82
                // and 1.18 times the pitch.
                j = 1 + jitter * (R.NextDouble() * 2 - 1);
                a = 1 + shimmer * (R.NextDouble() * 2 - 1);
            }
            // Flow rises smoothly from 0 to 1 by phase 0.45, falls to 0 by 0.6 and stays closed
            // for the rest of the cycle. The quick closing is what carries the high harmonics for
            // the formants to pick out.
            double flow = ph < 0.45 ? 0.5 * (1 - Math.Cos(Math.PI * ph / 0.45)) : ph < 0.6 ? Math.Cos(Math.PI * (ph - 0.45) / 0.3) : 0;
            double d = (flow - prev) * Rate / 2000; // the lips radiate the flow's change
            prev = flow;
            src.D[i] = (d * a + breath * (R.NextDouble() * 2 - 1)) * amp(u);
        }
        var outp = new Buf(dur);
        for (int k = 0; k < formants.Length; k++)
        {
            var c = new Buf(dur);
            Array.Copy(src.D, c.D, src.N);
            Filter(c, "bp", formants[k], q);
            Filter(c, "bp", formants[k], q);
            outp.Mix(c, 0, gains[k]);
        }
        return outp;
    }

    /// <summary>
    /// Envelope over progress 0 to 1: a linear rise, a flat top and a linear fall, both times given
    /// as fractions of the length. Hump(u, 0.1, 0.3) is 0.5 at u = 0.05 and again at u = 0.85.
    /// </summary>
    static double Hump(double u, double attack, double release) => Math.Min(1, u / attack) * Math.Min(1, (1 - u) / release);

    /// <summary>"Buk": a short rough note whose pitch jumps up and falls away, the hen's clucking syllable.</summary>
    static Buf Buk(double f, double dur = 0.075) =>
        Glottal(dur, u => f * (1 + 0.35 * Math.Sin(Math.PI * Math.Min(1, u * 1.6))) * (1 - 0.3 * u), u => Hump(u, 0.08, 0.45),
            [750, 1800, 3100], [1, 0.9, 0.45], 4, 0.05, 0.25, 0.25);

    /// <summary>Three clucks, a pause and the "ba-KAAW": a short syllable then a long one that rises and breaks.</summary>
    static Buf Chicken() => Seq(
        (0.00, Buk(430), 1), (0.15, Buk(470), 0.95), (0.27, Buk(440), 1), (0.47, Buk(500), 0.9),
        (0.66, Buk(560, 0.06), 0.9),
        (0.74, Glottal(0.46, u => 620 + 420 * Math.Sin(Math.PI * Math.Min(1, u * 1.4)) - 200 * u, u => Hump(u, 0.1, 0.35),
            [950, 2300, 3500], [1, 0.85, 0.5], 4, 0.06, 0.3, 0.35), 1));

    /// <summary>A grunt: low, nasal and very rough, pitch up and down, with the snout's flutter.</summary>
    static Buf Oink(double scale) => Glottal(0.27, u => scale * (125 + 70 * Math.Sin(Math.PI * u)), u => Hump(u, 0.1, 0.3) * (0.75 + 0.25 * Math.Sin(2 * Math.PI * 28 * u * 0.27)),
        [320, 1050, 2400], [1, 0.8, 0.3], 3, 0.18, 0.4, 0.35);

    /// <summary>A peep: a pure whistle sweeping down.</summary>
    static Buf Peep(double f0, double f1) => Tone(0.1, f0, f1, Wave.Sine, 0.008, 1.2);

    /// <summary>A bee flying by: the wing-beat buzz, its pitch and brightness rising as it comes and falling as it goes.</summary>
    static Buf Buzz(double dur)
    {
        // Pitch climbs from 225 to about 255 Hz halfway and returns; u * dur is time in seconds,
        // so the small wobble stays at 7 Hz for any length.
        var b = Glottal(dur, u => 225 + 30 * Math.Sin(Math.PI * u) + 6 * Math.Sin(2 * Math.PI * 7 * u * dur), u => Math.Pow(Math.Sin(Math.PI * u), 0.8),
            [600, 1500, 3000], [0.8, 1, 0.6], 1.5, 0.01, 0.08, 0.05);
        // The sweep overrides the 2500 here: the cutoff goes from 1200 to 4400 Hz and back, in
        // step with the loudness.
        return Filter(b, "lp", 2500, 0.7, u => 1200 + 3200 * Math.Sin(Math.PI * u));
    }

    /// <summary>
    /// One recording of the OpenSFX archive by its position: 16-bit PCM, cut to where it is audible, at
    /// most <paramref name="maxSeconds"/> long, with soft edges.
    /// </summary>
    static Buf Recording(int index, double maxSeconds)
    {
        var cat = File.ReadAllBytes(Sources.OpenSfx);
        // The archive starts with (offset, size) pairs; an entry is a name length, the name, then a RIFF file.
        int count = (int)(BitConverter.ToUInt32(cat, 0) & 0x7fffffff) / 8;
        // The first offset points just past the table of 8-byte pairs, so dividing it by 8 gives
        // the number of entries, which bounds the index.
        if (index >= count) throw new InvalidOperationException($"{Sources.OpenSfx} has {count} sounds, not {index + 1}");
        // The top bit of the offset word is masked off before it is used as a position.
        int off = (int)(BitConverter.ToUInt32(cat, index * 8) & 0x7fffffff), size = (int)BitConverter.ToUInt32(cat, index * 8 + 4);
        int riff = off + 1 + cat[off];
        // Skips the 12 bytes of "RIFF", size and "WAVE" to reach the first chunk. Rate and bits
        // start at 0, so a data chunk met before any "fmt " chunk is refused below.
        int pos = riff + 12, channels = 1, rate = 0, bits = 0;
        var samples = new List<double>();
        while (pos + 8 <= off + size)
        {
            string id = System.Text.Encoding.ASCII.GetString(cat, pos, 4);
            int len = BitConverter.ToInt32(cat, pos + 4);
            if (id == "fmt ") { channels = BitConverter.ToInt16(cat, pos + 10); rate = BitConverter.ToInt32(cat, pos + 12); bits = BitConverter.ToInt16(cat, pos + 22); }
            if (id == "data")
            {
                if (rate != Rate || bits != 16) throw new InvalidOperationException($"OpenSFX sound {index}: {rate} Hz {bits}-bit, expected {Rate} Hz 16-bit");
                // A declared length that runs beyond the entry is cut at the entry's end, so
                // samples of the next sound aren't read.
                int end = Math.Min(pos + 8 + len, off + size);
                for (int i = pos + 8; i + 2 * channels <= end; i += 2 * channels)
                {
                    double v = 0;
                    for (int c = 0; c < channels; c++) v += BitConverter.ToInt16(cat, i + 2 * c) / 32768.0;
                    // Channels are averaged to mono, which can't exceed full scale as a plain sum
                    // could.
                    samples.Add(v / channels);
                }
                break;
            }
            // RIFF chunks are padded to an even length, and the padding byte isn't counted in len;
            // without the extra step the next chunk id would be read one byte off.
            pos += 8 + len + (len & 1);
        }
        var x = samples.ToArray();
        // Cut the quiet lead-in and tail (below -45 dBFS over 10 ms), keeping 20 ms either side.
        int blk = Rate / 100, first = -1, last = -1;
        for (int i = 0; i + blk <= x.Length; i += blk)
        {
            double e = 0;
            for (int k = 0; k < blk; k++) e += x[i + k] * x[i + k];
            // The 1e-20 keeps the logarithm finite for a block of pure zeros. first stays at the
            // earliest audible block, while last moves on to the end of the latest one.
            if (10 * Math.Log10(e / blk + 1e-20) > -45) { if (first < 0) first = i; last = i + blk; }
        }
        if (first < 0) throw new InvalidOperationException($"OpenSFX sound {index} is silent");
        first = Math.Max(0, first - 2 * blk);
        // The length cap counts from the widened start, so the 20 ms lead-in is part of
        // maxSeconds.
        last = Math.Min(x.Length, Math.Min(last + 2 * blk, first + (int)(maxSeconds * Rate)));
        var b = new Buf((last - first) / (double)Rate);
        // The trip through seconds may round b.N down by a sample, so the copy takes the smaller
        // length.
        Array.Copy(x, first, b.D, 0, Math.Min(b.N, last - first));
        int fade = Rate / 100;
        for (int i = 0; i < fade && i < b.N; i++) { b.D[i] *= (double)i / fade; b.D[b.N - 1 - i] *= (double)i / fade; }
        return b;
    }

    /// <summary>RMS of 10 ms blocks louder than -45 dBFS (gated), in dBFS; the tests use the same measure.</summary>
    public static double GatedRmsDb(double[] x)
    {
        // Whole 10 ms blocks of 441 samples are measured, and a shorter remainder at the end is
        // ignored. Gating keeps pauses and long tails from pulling the figure down.
        int blk = Rate / 100;
        double sum = 0; long n = 0;
        for (int i = 0; i + blk <= x.Length; i += blk)
        {
            double s = 0;
            for (int k = 0; k < blk; k++) s += x[i + k] * x[i + k];
            double db = 10 * Math.Log10(s / blk + 1e-20);
            if (db > -45) { sum += s; n += blk; }
        }
        // With no block above the gate there is nothing to average, so a fixed, very low level
        // stands in and the division by zero is avoided.
        if (n == 0) return -120;
        return 10 * Math.Log10(sum / n);
    }

    /// <summary>
    /// Scales by one gain, so dynamics are kept and the input array is left untouched. At -21 dB
    /// with target -15 the gain is about 2; a peak of 0.6 would become 1.2, so the gain is cut to
    /// reach 0.95 and the level ends near -17. An empty array makes Max throw.
    /// </summary>
    public static double[] Normalise(double[] x, double targetDb, double peak = 0.95)
    {
        double db = GatedRmsDb(x);
        double g = Math.Pow(10, (targetDb - db) / 20);
        double pk = x.Max(Math.Abs) * g;
        if (pk > peak) g *= peak / pk;
        return x.Select(v => v * g).ToArray();
    }

    /// <summary>
    /// Writes 16-bit PCM at Rate, replacing an existing file. For more than one channel, x must
    /// already be interleaved, since its length counts the samples of all channels together.
    /// </summary>
    public static void WriteWav(string file, double[] x, int channels = 1)
    {
        using var fs = File.Create(file);
        using var w = new BinaryWriter(fs);
        int bytes = x.Length * 2;
        // The RIFF size covers everything after its own first 8 bytes: 36 more header bytes plus
        // the data.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(Rate); w.Write(Rate * 2 * channels); w.Write((short)(2 * channels)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Clamping comes before the cast because a value outside the 16-bit range would otherwise
        // wrap round to the opposite sign and crackle.
        foreach (var v in x) w.Write((short)Math.Clamp(Math.Round(v * 32767), -32768, 32767));
    }

    public static void Build()
    {
        var dir = Path.Combine(Sources.Content, "Sounds");
        Directory.CreateDirectory(dir);
        // Clears old output first, so a sound dropped from the catalogue doesn't linger; if a
        // recipe then throws, the folder holds only the sounds made so far.
        foreach (var f in Directory.GetFiles(dir, "*.wav")) File.Delete(f);
        foreach (var (name, make) in Catalogue().OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            // Seeding from the name makes each sound repeatable and independent of the others'
            // order. The hash is computed by hand because .NET randomises string.GetHashCode per
            // process. For "an" it goes 17, 624, 19454.
            R = new Random(name.Aggregate(17, (h, ch) => h * 31 + ch));
            var b = make();
            // fade the last 5 ms so nothing clicks
            int fade = Rate / 200;
            for (int i = 0; i < fade && i < b.N; i++) b.D[b.N - 1 - i] *= (double)i / fade;
            // Runs after the fade so that the measured loudness is that of the samples actually
            // written.
            var x = Normalise(b.D, TargetDb);
            WriteWav(Path.Combine(dir, name + ".wav"), x);
            Console.WriteLine($"sound {name}: {x.Length / (double)Rate:0.00}s, {GatedRmsDb(x):0.0} dBFS");
        }
    }
}
