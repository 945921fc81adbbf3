/*
 * Builds the menu's two clips as arrays of samples, without any sound files. Each clip is made on
 * first use through its Lazy field and then shared. MakeMusic and MakeCoin lay out the notes, and
 * Tone and Pluck add them into the buffer, so overlapping notes mix.
 */
using Velmora.Engine.Audio;

namespace Velmora.menu;

/// <summary>The menu's sounds, synthesized once per run: a gentle looping theme and the coin chime.</summary>
public static class MenuSounds
{
    const int Rate = 44100;
    static readonly Lazy<AudioClip> music = new(MakeMusic);
    static readonly Lazy<AudioClip> coin = new(MakeCoin);

    /// <summary>A 19.2-second loop: pad chords, a plucked arpeggio and a bass line in C major.</summary>
    public static AudioClip Music => music.Value;
    /// <summary>Two bright rising notes.</summary>
    public static AudioClip Coin => coin.Value;

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: 12 steps up doubles the pitch, so 81 gives 880
    /// Hz.
    /// </summary>
    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    static AudioClip MakeMusic()
    {
        const float bpm = 100f, beat = 60f / bpm;
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } };
        int bars = 8, beatsPerBar = 4;
        // A beat is 0.6 s, so 8 bars of 4 beats last 19.2 s, and the four chords go round twice.
        float length = bars * beatsPerBar * beat;
        var s = new float[(int)(length * Rate)];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            float t0 = bar * beatsPerBar * beat, barLen = beatsPerBar * beat;
            // Pad: soft detuned sines with a slow swell.
            foreach (var n in chord) Tone(s, t0, barLen, Hz(n), 0.05f, attack: 0.4f, release: 0.5f, detune: 1.003f);
            // Bass on beats 1 and 3.
            for (int b = 0; b < beatsPerBar; b += 2) Pluck(s, t0 + b * beat, beat * 1.8f, Hz(chord[0] - 24), 0.16f, 3f);
            // Arpeggio in eighths.
            int[] pattern = { 0, 1, 2, 1, 0, 2, 1, 2 };
            for (int e = 0; e < 8; e++)
            {
                // The last eighth of every second bar jumps an extra octave: in bar 1 it is 64 +
                // 12 + 12 = 88.
                int note = chord[pattern[e]] + 12 + (e == 7 && bar % 2 == 1 ? 12 : 0);
                Pluck(s, t0 + e * beat / 2, beat * 0.9f, Hz(note), 0.07f, 6f);
            }
        }
        float peak = 0; foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        // Scales the mix to a peak of 0.5; the test avoids dividing by zero on silence.
        if (peak > 0) for (int i = 0; i < s.Length; i++) s[i] *= 0.5f / peak;
        return new AudioClip("menu-theme", s, Rate);
    }

    static void Tone(float[] s, float start, float dur, float f, float amp, float attack, float release, float detune)
    {
        int a = (int)(start * Rate), n = (int)(dur * Rate);
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / attack) * MathF.Min(1f, (dur - t) / release);
            s[a + i] += amp * env * (MathF.Sin(MathF.Tau * f * t) + MathF.Sin(MathF.Tau * f * detune * t)) * 0.5f;
        }
    }

    static void Pluck(float[] s, float start, float dur, float f, float amp, float decay)
    {
        int a = (int)(start * Rate), n = (int)(dur * Rate);
        // The second bound stops notes at the buffer's end: the theme's last arpeggio note would
        // run to 19.44 s.
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Besides the decay, a 2.5 ms rise and a 20 ms fall keep the note's ends from
            // clicking.
            float env = MathF.Exp(-decay * t) * MathF.Min(1f, t * 400f) * MathF.Min(1f, (dur - t) * 50f);
            float x = MathF.Tau * f * t;
            s[a + i] += amp * env * (MathF.Sin(x) + 0.3f * MathF.Sin(2 * x) + 0.12f * MathF.Sin(3 * x));
        }
    }

    static AudioClip MakeCoin()
    {
        var s = new float[(int)(0.55f * Rate)];
        Pluck(s, 0f, 0.12f, Hz(83), 0.4f, 18f);
        // Starts at 0.08 s, while the first note still sounds until 0.12 s, and ends at 0.53 s,
        // inside the buffer.
        Pluck(s, 0.08f, 0.45f, Hz(88), 0.45f, 7f);
        return new AudioClip("coin", s, Rate);
    }
}
