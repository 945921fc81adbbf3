using Velmora.Engine.Audio;

namespace Velmora.platform.vehiclekit;

/// <summary>The crunch of a bus meeting something solid: a low body thump, a burst of crumpling metal and a short
/// rattle, synthesized once (deterministically) when first played.</summary>
public static class ImpactCrunch
{
    const int Rate = 44100;
    static readonly Lazy<AudioClip> clip = new(() => new AudioClip("impact_crunch", Make(), Rate), LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Clip => clip.Value;

    /// <summary>The samples, −1..1.</summary>
    public static float[] Make()
    {
        const double length = 0.7;
        var buf = new float[(int)(length * Rate)];
        uint state = 0xC2A5u;
        double Noise() { state ^= state << 13; state ^= state >> 17; state ^= state << 5; return state / (double)uint.MaxValue * 2 - 1; }
        double phase = 0, lp = 0, lp2 = 0, grainEnv = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            // Thump: a falling low tone, the body panel and the frame taking the blow.
            double f = 38 + 90 * Math.Exp(-t / 0.04);
            phase += 2 * Math.PI * f / Rate;
            double thump = 0.8 * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.11) * Math.Sin(phase);
            // Crumple: noise in grains that thin out, low-passed to a dull crunch.
            if (Noise() > 0.992 - 0.04 * Math.Exp(-t / 0.08)) grainEnv = 1;
            grainEnv *= 0.9985;
            double n = Noise();
            lp += (n - lp) * 0.35; lp2 += (lp - lp2) * 0.35;
            double crunch = 0.9 * Math.Exp(-t / 0.16) * grainEnv * lp2;
            // Rattle of loose trim, late and faint.
            double rattle = t > 0.05 ? 0.18 * Math.Exp(-(t - 0.05) / 0.12) * Math.Sin(2 * Math.PI * 310 * t) * (Noise() > 0.6 ? 1 : 0.2) : 0;
            double fade = Math.Min(1, (length - t) / 0.05);
            buf[i] = (float)((thump + crunch + rattle) * fade);
        }
        float peak = 0;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0) for (int i = 0; i < buf.Length; i++) buf[i] = buf[i] / peak * 0.9f;
        return buf;
    }
}
