namespace Velmora.Engine.Audio;

/// <summary>
/// Helpers for making sounds in code from fixed seeds, so that every run gets the same samples: voices added once or
/// round a loop (a loop is rendered on a circle — every note, grain and filter wraps round the loop point — so it
/// repeats without a click), tones, noise, filters, a soft limiter and a small fixed random generator. The game's
/// own sounds are made with them.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;
    public const double TwoPi = Math.PI * 2;

    /// <summary>The frequency of MIDI note <paramref name="note"/> (69 is A 440 Hz), equal temperament.</summary>
    public static double Midi(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);


    /// <summary>Adds a voice starting at <paramref name="at"/> seconds, wrapping round the end of the buffer.</summary>
    public static void AddCircular(float[] buf, double at, double dur, Func<double, double> voice)
    {
        int start = (int)Math.Round(at * SampleRate), count = (int)(dur * SampleRate);
        for (int i = 0; i < count; i++)
        {
            int j = (start + i) % buf.Length;
            if (j < 0) j += buf.Length;
            buf[j] += (float)voice(i / (double)SampleRate);
        }
    }

    /// <summary>Adds a voice starting at <paramref name="at"/> seconds; what falls past the end is dropped.</summary>
    public static void AddOnce(float[] buf, double at, double dur, Func<double, double> voice)
    {
        int start = (int)Math.Round(at * SampleRate), count = (int)(dur * SampleRate);
        for (int i = 0; i < count && start + i < buf.Length; i++) buf[start + i] += (float)voice(i / (double)SampleRate);
    }

    /// <summary>
    /// Adds a tone with its second and third harmonics: a smooth attack, an exponential decay (infinity for none),
    /// held for <paramref name="hold"/> seconds and then released linearly. A rotating phasor makes it cheap.
    /// </summary>
    public static void AddTone(float[] buf, bool circular, double at, double freq, double gain, double h2, double h3,
                        double attack, double decay, double hold, double release)
    {
        int start = (int)Math.Round(at * SampleRate), count = (int)((hold + release) * SampleRate);
        double step = TwoPi * freq / SampleRate, cr = Math.Cos(step), sr = Math.Sin(step);
        double c = 1, sn = 0, fall = double.IsPositiveInfinity(decay) ? 1 : Math.Exp(-1.0 / (decay * SampleRate)), level = gain;
        for (int i = 0; i < count; i++)
        {
            int j = start + i;
            if (circular) { j %= buf.Length; if (j < 0) j += buf.Length; }
            else if (j >= buf.Length) break;
            double t = i / (double)SampleRate;
            double env = level * (t < attack ? Smooth(t / attack) : 1) * (t < hold ? 1 : Math.Max(0, 1 - (t - hold) / release));
            double s2 = 2 * sn * c, s3 = sn * (3 - 4 * sn * sn);
            buf[j] += (float)(env * (sn + h2 * s2 + h3 * s3));
            double nc = c * cr - sn * sr; sn = sn * cr + c * sr; c = nc;
            level *= fall;
            if ((i & 4095) == 4095) { double m = 1 / Math.Sqrt(c * c + sn * sn); c *= m; sn *= m; }   // keep the phasor on the circle
        }
    }

    public static float[] NoiseBuffer(int n, Rng rng)
    {
        var buf = new float[n];
        for (int i = 0; i < n; i++) buf[i] = (float)rng.NextSigned();
        return buf;
    }

    /// <summary>One-pole low-pass. Circular: a first pass round the loop settles the filter so the seam matches.</summary>
    public static void LowPass(float[] buf, double cutoff, bool circular)
    {
        double a = 1 - Math.Exp(-TwoPi * cutoff / SampleRate), y = 0;
        if (circular) foreach (var x in buf) y += a * (x - y);
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = (float)y; }
    }

    public static void HighPass(float[] buf, double cutoff, bool circular)
    {
        double a = 1 - Math.Exp(-TwoPi * cutoff / SampleRate), y = 0;
        if (circular) foreach (var x in buf) y += a * (x - y);
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = (float)(buf[i] - y); }
    }

    public static void RemoveDc(float[] buf)
    {
        double mean = 0;
        foreach (var x in buf) mean += x;
        mean /= buf.Length;
        for (int i = 0; i < buf.Length; i++) buf[i] -= (float)mean;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so a one-shot never ends on a click.</summary>
    public static void ApplyEnd(float[] buf, double seconds)
    {
        int n = Math.Min(buf.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) buf[buf.Length - 1 - i] *= (float)Smooth(i / (double)n);
    }

    /// <summary>Softly limits the peaks (above 60% of the loudest sample) and scales the result to <paramref name="peak"/>.</summary>
    public static float[] Finish(float[] buf, float peak)
    {
        float max = 0;
        foreach (var x in buf) max = Math.Max(max, Math.Abs(x));
        if (max <= 0) return buf;
        const double knee = 0.6;
        float limitedMax = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double v = buf[i] / max, a = Math.Abs(v);
            if (a > knee) a = knee + (1 - knee) * Math.Tanh((a - knee) / (1 - knee));
            buf[i] = (float)(Math.Sign(v) * a);
            limitedMax = Math.Max(limitedMax, (float)a);
        }
        float scale = peak / limitedMax;
        for (int i = 0; i < buf.Length; i++) buf[i] = Math.Clamp(buf[i] * scale, -1f, 1f);
        return buf;
    }

    /// <summary>0 below 0, 1 above 1, a smooth S between.</summary>
    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);
    public static double Fade(double remaining, double over) => Smooth(remaining / over);

    /// <summary>A Chamberlin state-variable filter, for band-passed and high-passed noise.</summary>
    public sealed class StateVariable
    {
        double low, band;
        void Step(float x, double centre, double damping, out double high)
        {
            double f = 2 * Math.Sin(Math.PI * Math.Min(centre, SampleRate / 6.5) / SampleRate);
            low += f * band;
            high = x - low - damping * band;
            band += f * high;
        }
        public float Band(float x, double centre, double damping) { Step(x, centre, damping, out _); return (float)band; }
        public float High(float x, double centre, double damping) { Step(x, centre, damping, out var h); return (float)h; }
    }

    /// <summary>A small fixed pseudo-random generator (xorshift32), the same on every platform and runtime.</summary>
    public sealed class Rng
    {
        uint state;
        public Rng(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed * 2654435761u ^ 0x5BD1E995u; if (state == 0) state = 1; }
        public uint NextUInt() { state ^= state << 13; state ^= state >> 17; state ^= state << 5; return state; }
        public double NextDouble() => NextUInt() / 4294967296.0;
        public double NextSigned() => NextDouble() * 2 - 1;
        public int Next(int max) => (int)(NextDouble() * max);
        public int Next(int min, int maxExclusive) => min + (int)(NextDouble() * (maxExclusive - min));
    }
}
