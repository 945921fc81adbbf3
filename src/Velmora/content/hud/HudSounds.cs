using Velmora.Engine.Audio;
using Velmora.Engine.Core;

namespace Velmora.content.hud;

/// <summary>The run's sound cues, made in code: completion fanfare, fail drop, brake hiss, reverse beeper.</summary>
public static class HudSounds
{
    const int Rate = 22050;

    /// <summary>An object whose sound plays while it is active (inactive at start).</summary>
    public static GameObject Object(GameObject parent, string name, AudioClip clip, bool loop, float volume)
    {
        var go = parent.CreateChild(name);
        var src = go.AddComponent<AudioSource>();
        src.Clip = clip; src.Loop = loop; src.Volume = volume; src.PlayOnAwake = true;
        go.SetActive(false);
        return go;
    }

    /// <summary>Notes of <paramref name="freqs"/> one after another, each <paramref name="noteTime"/> long.</summary>
    public static AudioClip Notes(string name, float[] freqs, float noteTime)
    {
        int per = (int)(noteTime * Rate);
        var s = new float[per * freqs.Length];
        for (int n = 0; n < freqs.Length; n++)
            for (int j = 0; j < per; j++)
            {
                float t = j / (float)Rate;
                float env = MathF.Min(1f, j / 300f) * MathF.Exp(-3f * t / noteTime);
                float ph = 2 * MathF.PI * freqs[n] * t;
                s[n * per + j] = 0.35f * env * (MathF.Sin(ph) + 0.3f * MathF.Sin(2 * ph));
            }
        return new AudioClip(name, s, Rate);
    }

    public static AudioClip Complete() => Notes("complete", new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.18f);
    public static AudioClip Finish() => Notes("finish", new[] { 783.99f, 987.77f, 1174.66f }, 0.22f);
    public static AudioClip Fail() => Notes("fail", new[] { 392f, 349.23f, 311.13f, 261.63f }, 0.25f);

    /// <summary>Reverse beeper: a 1 kHz beep, then silence, looping.</summary>
    public static AudioClip Reverse()
    {
        var s = new float[Rate];
        for (int j = 0; j < Rate / 2; j++) s[j] = 0.3f * MathF.Sin(2 * MathF.PI * 1000f * j / Rate);
        return new AudioClip("reverse", s, Rate);
    }

    /// <summary>Air-brake hiss: filtered noise, fading out.</summary>
    public static AudioClip Brake()
    {
        int n = Rate * 6 / 10;
        var s = new float[n];
        uint seed = 12345;
        float lp = 0;
        for (int j = 0; j < n; j++)
        {
            seed = seed * 1664525u + 1013904223u;
            float white = (seed >> 8) / 8388608f - 1f;
            lp += 0.35f * (white - lp);
            s[j] = 0.5f * (white - lp) * MathF.Exp(-3f * j / n);
        }
        return new AudioClip("brake", s, Rate);
    }
}
