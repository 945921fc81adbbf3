using Velmora.Engine.Audio;

namespace Velmora.platform;

/// <summary>The looping engine note of the buses, made in code: a low diesel hum with a little firing roughness.
/// Played back with the pitch following the engine speed.</summary>
internal static class EngineNote
{
    static AudioClip? clip;

    // TODO(lead): replace with the shared sound synthesizer's engine voice once it exists.
    /// <summary>One shared clip: a whole number of cycles, so it loops without a click.</summary>
    public static AudioClip Clip => clip ??= Make();

    static AudioClip Make()
    {
        const int rate = 22050;
        const float baseHz = 45f;                 // idle firing frequency of a big six-cylinder
        int cycles = 45;                          // one second exactly
        int n = (int)(rate * cycles / baseHz);
        var s = new float[n];
        uint seed = 0x9E3779B9u;
        float noise = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float ph = 2 * MathF.PI * baseHz * t;
            seed = seed * 1664525u + 1013904223u;
            float white = ((seed >> 9) / (float)(1 << 23)) * 2 - 1;
            noise += (white - noise) * 0.08f;     // low-passed rumble
            float pulse = MathF.Pow(MathF.Max(0, MathF.Sin(ph)), 6);   // firing pulses
            s[i] = 0.45f * MathF.Sin(ph) + 0.25f * MathF.Sin(2 * ph + 0.4f) + 0.12f * MathF.Sin(3 * ph + 1.1f)
                 + 0.25f * pulse + 0.15f * noise;
            s[i] *= 0.7f;
        }
        return new AudioClip("engine-loop", s, rate);
    }
}
