using Velmora.Engine.Audio;
using static Velmora.Engine.Audio.Synth;

namespace Velmora.art;

/// <summary>
/// The game's sounds, made in code from fixed seeds with the engine's <see cref="Synth"/> helpers: every run gets
/// the same samples. Each clip is built on first use and then shared (scene builders may ask from a loader thread).
/// Loops are rendered on a circle so they repeat without a click. Every clip is soft-limited and scaled below full
/// scale. A new sound is one line of the table below and its maker.
/// </summary>
public static class GameSounds
{
    /// <summary>One sound: its clip name, whether it is made to loop, and how its samples are made.</summary>
    sealed class Sound
    {
        public Sound(string name, bool loop, Func<float[]> make)
        {
            Name = name; Loop = loop; Make = make;
            Shared = new Lazy<AudioClip>(() => new AudioClip(Name, Make(), SampleRate), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        public string Name { get; }
        public bool Loop { get; }
        public Func<float[]> Make { get; }
        public Lazy<AudioClip> Shared { get; }
    }

    static readonly Sound[] Table =
    {
        new("engine_loop", true, MakeEngine),
        new("brake_hiss", false, MakeBrakeHiss),
        new("reverse_beep", true, MakeReverseBeep),
        new("hazard_hit", false, MakeHazardHit),
        new("fail_cue", false, MakeFailCue),
        new("complete_fanfare", false, MakeFanfare),
        new("coin_chime", false, MakeCoin),
        new("ui_click", false, MakeClick),
        new("rain_loop", true, MakeRain),
        new("crossing_bell", true, MakeBell),
        new("train_horn", false, MakeHorn),
        new("finish_line", false, MakeFinishLine),
        new("thunder", false, MakeThunder),
        new("menu_music", true, MakeMusic),
        new("birdsong", false, MakeBirdsong),
        new("church_bell", false, MakeChurchBell),
        new("impact_crunch", false, MakeImpactCrunch),
        new("body_scrape", true, MakeScrape),
        new("tyre_squeal", true, MakeSqueal),
        new("door_air", false, MakeDoorAir),
        new("bus_horn", true, MakeBusHorn),
        new("indicator_tick", false, MakeIndicatorTick),
    };

    static readonly Dictionary<string, Sound> ByName = Table.ToDictionary(s => s.Name, StringComparer.Ordinal);

    /// <summary>The bus's engine: a low diesel hum, 2 s loop, meant to be pitched from about 0.6x to 2.2x.</summary>
    public static AudioClip EngineLoop => Get("engine_loop")!;
    /// <summary>Air brakes letting go: a short hiss.</summary>
    public static AudioClip BrakeHiss => Get("brake_hiss")!;
    /// <summary>The reversing beeper, one beep per second, loop.</summary>
    public static AudioClip ReverseBeep => Get("reverse_beep")!;
    /// <summary>Hitting a hazard: a thud with a crunch.</summary>
    public static AudioClip HazardHit => Get("hazard_hit")!;
    /// <summary>The level is lost: three falling notes.</summary>
    public static AudioClip FailCue => Get("fail_cue")!;
    /// <summary>The level is complete: a short brass-like fanfare.</summary>
    public static AudioClip CompleteFanfare => Get("complete_fanfare")!;
    /// <summary>Coins added: a two-note chime.</summary>
    public static AudioClip CoinChime => Get("coin_chime")!;
    /// <summary>A button press.</summary>
    public static AudioClip UiClick => Get("ui_click")!;
    /// <summary>Steady rain with droplets, 4 s loop.</summary>
    public static AudioClip RainLoop => Get("rain_loop")!;
    /// <summary>A level-crossing bell, two strikes a second, loop.</summary>
    public static AudioClip CrossingBell => Get("crossing_bell")!;
    /// <summary>A train's horn: one long chord.</summary>
    public static AudioClip TrainHorn => Get("train_horn")!;
    /// <summary>Crossing the finish line: three rising bell notes over a soft whoosh.</summary>
    public static AudioClip FinishLine => Get("finish_line")!;
    /// <summary>Distant thunder: a crack and a long rolling rumble.</summary>
    public static AudioClip Thunder => Get("thunder")!;
    /// <summary>Birdsong in the country: a few chirps and a trill, about 2.5 s.</summary>
    public static AudioClip Birdsong => Get("birdsong")!;
    /// <summary>A church bell in town: three slow strikes dying away, about 6 s.</summary>
    public static AudioClip ChurchBell => Get("church_bell")!;
    /// <summary>The bus meeting something solid: a body thump, crumpling metal and a short rattle of trim, 0.7 s
    /// (played louder the harder the impact).</summary>
    public static AudioClip ImpactCrunch => Get("impact_crunch")!;
    /// <summary>The bus's side grinding along a wall or a rail: rough, gritty noise with a rasping metal ring, 2 s
    /// loop (played louder the faster it slides).</summary>
    public static AudioClip BodyScrape => Get("body_scrape")!;
    /// <summary>Tyres sliding sideways: a wavering high squeal, 1.5 s loop.</summary>
    public static AudioClip TyreSqueal => Get("tyre_squeal")!;
    /// <summary>The passenger doors swinging: a burst of air, the leaves' travel and a soft thump as they come home,
    /// 1.2 s (the thump about a second in, when the doors have swung).</summary>
    public static AudioClip DoorAir => Get("door_air")!;
    /// <summary>The bus's horn: two reedy tones a third apart, 1 s loop, sounding for as long as it is held.</summary>
    public static AudioClip BusHorn => Get("bus_horn")!;
    /// <summary>The indicator's relay: one soft tick (played lower for the tock as the lamps go out).</summary>
    public static AudioClip IndicatorTick => Get("indicator_tick")!;
    /// <summary>The menu music: 16 bars at 100 beats a minute (38.4 s), loop.</summary>
    public static AudioClip MenuMusic => Get("menu_music")!;

    /// <summary>The names of the clips, as <see cref="AudioClip.Name"/>.</summary>
    public static IReadOnlyList<string> Names { get; } = Table.Select(s => s.Name).ToArray();

    /// <summary>True for the clips made to be played looping.</summary>
    public static bool IsLoop(string name) => ByName.TryGetValue(name, out var s) && s.Loop;

    /// <summary>The shared clip of that name, or null for a name that is not one of <see cref="Names"/>.</summary>
    public static AudioClip? Get(string name) => ByName.TryGetValue(name, out var s) ? s.Shared.Value : null;

    /// <summary>Makes a fresh, unshared copy of a clip (the shared ones are made the same way).</summary>
    internal static AudioClip Build(string name) =>
        ByName.TryGetValue(name, out var s) ? new AudioClip(name, s.Make(), SampleRate) : throw new ArgumentException($"no sound named '{name}'", nameof(name));

    // ---------------------------------------------------------------- sounds

    static float[] MakeEngine()
    {
        const double length = 2.0, firing = 33.0;       // 66 firings in the loop
        var buf = new float[(int)(length * SampleRate)];
        var rng = new Rng(0xB05E);
        // Steady body of the hum: the firing rate, its harmonics and a half-order rumble (a slightly uneven engine).
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)SampleRate;
            buf[i] = (float)(0.15 * Math.Sin(TwoPi * firing * t)
                           + 0.16 * Math.Sin(TwoPi * 2 * firing * t + 0.5)
                           + 0.10 * Math.Sin(TwoPi * 3 * firing * t + 1.9)
                           + 0.07 * Math.Sin(TwoPi * 4 * firing * t + 0.7)
                           + 0.06 * Math.Sin(TwoPi * firing / 2 * t + 0.3));
        }
        // Each firing: a thump with two body resonances and a short noisy bark; one cylinder in six a bit stronger.
        var bias = new double[6];
        for (int c = 0; c < 6; c++) bias[c] = 0.85 + 0.3 * rng.NextDouble();
        int events = (int)(length * firing);
        for (int k = 0; k < events; k++)
        {
            double start = k / firing + (rng.NextDouble() - 0.5) * 0.0006;
            double amp = bias[k % 6] * (0.92 + 0.16 * rng.NextDouble());
            double ph1 = rng.NextDouble() * 0.4, ph2 = rng.NextDouble() * TwoPi;
            var noise = new Rng(0xD1E5 + (uint)k);
            AddCircular(buf, start, 0.045, t =>
                amp * (Math.Exp(-t / 0.008) * (0.35 * Math.Sin(TwoPi * 118 * t + ph1) + 0.40 * Math.Sin(TwoPi * 236 * t + ph2)
                                               + 0.26 * Math.Sin(TwoPi * 470 * t) + 0.10 * Math.Sin(TwoPi * 910 * t + ph1))
                       + 0.35 * Smooth(t / 0.0004) * Math.Exp(-t / 0.003) * noise.NextSigned()));
        }
        // A faint mechanical clatter, pulsing with the firings.
        var clatter = NoiseBuffer(buf.Length, new Rng(0xC1A7));
        HighPass(clatter, 900, circular: true);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)SampleRate;
            double pulse = 0.5 + 0.5 * Math.Cos(TwoPi * firing * t);
            buf[i] += (float)(0.07 * pulse * pulse * clatter[i]);
        }
        LowPass(buf, 2400, circular: true);
        LowPass(buf, 3200, circular: true);
        RemoveDc(buf);
        return Finish(buf, 0.8f);
    }

    static float[] MakeBrakeHiss()
    {
        const double length = 1.1;
        var buf = NoiseBuffer((int)(length * SampleRate), new Rng(0xA1B));
        HighPass(buf, 1400, circular: false);
        HighPass(buf, 1400, circular: false);
        var svf = new StateVariable();
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)SampleRate;
            double centre = 5200 - 2000 * (t / length);
            float band = svf.Band(buf[i], centre, 0.9);
            double env = Smooth(t / 0.012) * (0.6 * Math.Exp(-t / 0.06) + 0.55 * Math.Exp(-t / 0.4)) * Fade(length - t, 0.15);
            buf[i] = (float)(env * (0.55 * buf[i] + 0.9 * band));
        }
        LowPass(buf, 9000, circular: false);
        return Finish(buf, 0.7f);
    }

    static float[] MakeReverseBeep()
    {
        const double length = 1.0, on = 0.5, freq = 1150;
        var buf = new float[(int)(length * SampleRate)];
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)SampleRate;
            if (t >= on) break;
            double env = Smooth(t / 0.004) * Smooth((on - t) / 0.004);
            double p = TwoPi * freq * t;
            buf[i] = (float)(env * (Math.Sin(p) + 0.22 * Math.Sin(3 * p) + 0.08 * Math.Sin(5 * p)));
        }
        return Finish(buf, 0.6f);
    }

    static float[] MakeHazardHit()
    {
        const double length = 0.8;
        var buf = new float[(int)(length * SampleRate)];
        var rng = new Rng(0x7E0D);
        // Thud: a falling low tone.
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)SampleRate;
            double f = 40 + 75 * Math.Exp(-t / 0.05);
            phase += TwoPi * f / SampleRate;
            buf[i] = (float)(0.7 * Smooth(t / 0.002) * Math.Exp(-t / 0.13) * Math.Sin(phase));
        }
        // Impact click and crunch: grains of band-passed noise, thinning out.
        AddOnce(buf, 0, 0.012, t => 0.6 * Smooth(t / 0.0008) * Math.Exp(-t / 0.003) * rng.NextSigned());
        for (int g = 0; g < 46; g++)
        {
            double at = 0.32 * Math.Pow(rng.NextDouble(), 1.6);
            double dur = 0.004 + 0.014 * rng.NextDouble();
            double centre = 700 + 3300 * rng.NextDouble();
            double amp = (0.25 + 0.5 * rng.NextDouble()) * Math.Exp(-at / 0.14);
            var svf = new StateVariable();
            var n = new Rng(0x6A1 + (uint)g);
            AddOnce(buf, at, dur, t => amp * Math.Sin(Math.PI * t / dur) * svf.Band((float)n.NextSigned(), centre, 0.6) * 6);
        }
        ApplyEnd(buf, 0.1);
        return Finish(buf, 0.85f);
    }

    static float[] MakeFailCue()
    {
        const double length = 1.6;
        var buf = new float[(int)(length * SampleRate)];
        (double at, double dur, double freq)[] notes = { (0, 0.28, 392.00), (0.28, 0.28, 311.13), (0.56, 0.95, 261.63) };
        foreach (var (at, dur, freq) in notes)
        {
            bool last = at > 0.5;
            double phase = 0;
            int start = (int)(at * SampleRate), count = (int)((dur + 0.08) * SampleRate);
            for (int i = 0; i < count && start + i < buf.Length; i++)
            {
                double t = i / (double)SampleRate;
                double bend = last ? Math.Pow(2, -t / dur / 12 * 1.5) : 1;            // the last note sags
                double vib = last ? 1 + 0.006 * Math.Sin(TwoPi * 5.5 * t) * Smooth((t - 0.2) / 0.2) : 1;
                phase += TwoPi * freq * bend * vib / SampleRate;
                double env = Smooth(t / 0.015) * (t < dur ? 1 : Math.Max(0, 1 - (t - dur) / 0.08)) * (last ? Math.Exp(-t / 0.9) : 1);
                double v = Math.Sin(phase) + Math.Sin(3 * phase) / 9 + Math.Sin(5 * phase) / 25 + 0.3 * Math.Sin(2 * phase) * 0.5;
                buf[start + i] += (float)(0.6 * env * v);
            }
        }
        ApplyEnd(buf, 0.05);
        return Finish(buf, 0.7f);
    }

    static float[] MakeFanfare()
    {
        const double length = 2.4;
        var buf = new float[(int)(length * SampleRate)];
        (double at, double end, double freq, double gain)[] notes =
        {
            (0.00, 0.15, 523.25, 0.5), (0.15, 0.30, 659.25, 0.5), (0.30, 0.45, 783.99, 0.5), (0.45, 2.05, 1046.50, 0.55),
            (0.45, 2.05, 261.63, 0.35), (0.45, 2.05, 329.63, 0.3), (0.45, 2.05, 392.00, 0.3),
        };
        foreach (var (at, end, freq, gain) in notes)
        {
            double dur = end - at, phase = 0;
            int start = (int)Math.Round(at * SampleRate), count = (int)((dur + 0.3) * SampleRate);
            for (int i = 0; i < count && start + i < buf.Length; i++)
            {
                double t = i / (double)SampleRate;
                double vibrato = 1 + 0.003 * Math.Sin(TwoPi * 5 * t) * Smooth((t - 0.3) / 0.3);
                phase += TwoPi * freq * vibrato / SampleRate;
                double env = Smooth(t / 0.025) * (t < dur ? 1 - 0.25 * Math.Min(1, t / 0.6) : 0.75 * Math.Exp(-(t - dur) / 0.08));
                double bright = 0.35 + 0.65 * Math.Exp(-t / 0.35);
                // Harmonics 1..8 by the recurrence sin((k+1)p) = 2 cos p sin(kp) - sin((k-1)p), weights bright^(k-1)/k.
                double s1 = Math.Sin(phase), twoCos = 2 * Math.Cos(phase), prev = 0, cur = s1, w = 1, v = 0;
                for (int k = 1; k <= 8; k++)
                {
                    v += w / k * cur;
                    double next = twoCos * cur - prev; prev = cur; cur = next;
                    w *= bright;
                }
                buf[start + i] += (float)(gain * env * v);
            }
        }
        ApplyEnd(buf, 0.05);
        return Finish(buf, 0.8f);
    }

    static float[] MakeCoin()
    {
        const double length = 0.6;
        var buf = new float[(int)(length * SampleRate)];
        AddOnce(buf, 0, 0.085, t => 0.5 * Smooth(t / 0.002) * Smooth((0.085 - t) / 0.004) * Chip(987.77, t));
        AddOnce(buf, 0.08, 0.52, t => 0.55 * Smooth(t / 0.002) * Math.Exp(-t / 0.17) * Chip(1318.51, t));
        ApplyEnd(buf, 0.03);
        return Finish(buf, 0.65f);

        static double Chip(double f, double t) => Math.Sin(TwoPi * f * t) + 0.3 * Math.Sin(TwoPi * 3 * f * t) + 0.12 * Math.Sin(TwoPi * 5 * f * t);
    }

    static float[] MakeBirdsong()
    {
        const double length = 2.6;
        var buf = new float[(int)(length * SampleRate)];
        var rng = new Rng(0xB1AD);
        // Chirps: quick rising-then-falling whistles, then a trill of short notes.
        double at = 0.05;
        for (int k = 0; k < 5; k++)
        {
            double f0 = 2900 + 900 * rng.NextDouble(), dur = 0.07 + 0.05 * rng.NextDouble();
            double start = at;
            AddOnce(buf, start, dur, t =>
            {
                double x = t / dur;
                double f = f0 * (1 + 0.35 * Math.Sin(Math.PI * x));
                return 0.45 * Math.Sin(Math.PI * x) * Math.Sin(TwoPi * f * t);
            });
            at += dur + 0.06 + 0.12 * rng.NextDouble();
        }
        at += 0.2;
        for (int k = 0; k < 9; k++)
        {
            double start = at + k * 0.075, f = 3600 - k * 60;
            AddOnce(buf, start, 0.05, t => 0.35 * Math.Sin(Math.PI * t / 0.05) * Math.Sin(TwoPi * f * t + 3 * Math.Sin(TwoPi * 40 * t)));
        }
        ApplyEnd(buf, 0.05);
        return Finish(buf, 0.55f);
    }

    static float[] MakeImpactCrunch()
    {
        const double length = 0.7;
        var buf = new float[(int)(length * SampleRate)];
        var rng = new Rng(0xC2A5);
        // Thump: a falling low tone, the panels and the frame taking the blow.
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)SampleRate;
            double f = 38 + 90 * Math.Exp(-t / 0.04);
            phase += TwoPi * f / SampleRate;
            buf[i] = (float)(0.8 * Smooth(t / 0.002) * Math.Exp(-t / 0.11) * Math.Sin(phase));
        }
        // Crumple: grains of dull noise that thin out.
        var crumple = NoiseBuffer(buf.Length, new Rng(0xC2A6));
        LowPass(crumple, 1800, circular: false);
        double grain = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)SampleRate;
            if (rng.NextDouble() > 0.992 - 0.04 * Math.Exp(-t / 0.08)) grain = 1;
            grain *= 0.9985;
            buf[i] += (float)(1.6 * Math.Exp(-t / 0.16) * grain * crumple[i]);
        }
        // A late, faint rattle of loose trim.
        AddOnce(buf, 0.05, 0.5, t => 0.18 * Math.Exp(-t / 0.12) * Math.Sin(TwoPi * 310 * t) * (rng.NextDouble() > 0.6 ? 1 : 0.2));
        RemoveDc(buf);
        ApplyEnd(buf, 0.05);
        return Finish(buf, 0.9f);
    }

    static float[] MakeScrape()
    {
        const double length = 2.0;
        int n = (int)(length * SampleRate);
        // Grit: band-limited noise whose loudness jumps from grain to grain as paint and metal catch and let go.
        var buf = NoiseBuffer(n, new Rng(0x5C4A));
        LowPass(buf, 3800, circular: true);
        HighPass(buf, 260, circular: true);
        var rng = new Rng(0x5C4B);
        double grain = 0.5;
        for (int i = 0; i < n; i++)
        {
            if (i % 220 == 0) grain = 0.35 + 0.65 * rng.NextDouble();
            double t = i / (double)SampleRate;
            buf[i] *= (float)(0.5 * grain * (1 + 0.2 * Math.Sin(TwoPi * 3 * t / length)));
        }
        // The ring of a panel dragged along: two high partials that rasp at a steady rate.
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double rasp = 0.5 + 0.5 * Math.Sin(TwoPi * 23 * t);
            buf[i] += (float)(0.09 * rasp * (Math.Sin(TwoPi * 1150 * t + 2 * Math.Sin(TwoPi * 7 * t)) + 0.6 * Math.Sin(TwoPi * 2470 * t)));
        }
        RemoveDc(buf);
        return Finish(buf, 0.6f);
    }

    static float[] MakeSqueal()
    {
        const double length = 1.5;
        int n = (int)(length * SampleRate);
        var buf = new float[n];
        // A rubbery tone near 900 Hz that wavers (whole cycles of the wobble fit the loop), with a breathy edge.
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double f = 880 + 60 * Math.Sin(TwoPi * 4 * t / length * 3) + 25 * Math.Sin(TwoPi * 11 * t / length);
            phase += TwoPi * f / SampleRate;
            buf[i] = (float)(0.35 * (Math.Sin(phase) + 0.35 * Math.Sin(2 * phase) + 0.12 * Math.Sin(3 * phase)));
        }
        var breath = NoiseBuffer(n, new Rng(0x5E41));
        LowPass(breath, 3000, circular: true);
        HighPass(breath, 900, circular: true);
        for (int i = 0; i < n; i++) buf[i] += 0.15f * breath[i];
        RemoveDc(buf);
        return Finish(buf, 0.5f);
    }

    static float[] MakeDoorAir()
    {
        const double length = 1.2, home = 0.95;
        int n = (int)(length * SampleRate);
        var buf = NoiseBuffer(n, new Rng(0xD00A));
        // The air: bright band-passed noise, a sharp burst that settles into a softer blow while the leaves travel.
        HighPass(buf, 900, circular: false);
        var svf = new StateVariable();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            float band = svf.Band(buf[i], 3600 - 1400 * Math.Min(1, t / 0.8), 0.8);
            double env = Smooth(t / 0.008) * (0.75 * Math.Exp(-t / 0.09) + 0.3 * Math.Exp(-t / 0.45)) * Fade(home - t, 0.12);
            buf[i] = (float)(env * (0.35 * buf[i] + 0.8 * band));
        }
        // The leaves' travel: a low rumble of the door engine.
        var rumble = NoiseBuffer(n, new Rng(0xD00B));
        LowPass(rumble, 220, circular: false);
        LowPass(rumble, 220, circular: false);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            buf[i] += (float)(2.2 * Smooth((t - 0.05) / 0.15) * Fade(home - t, 0.1) * rumble[i]);
        }
        // Home: a damped thump of rubber edges meeting, with a little click of the latch.
        var rng = new Rng(0xD00C);
        double phase = 0;
        AddOnce(buf, home, length - home, t =>
        {
            phase += TwoPi * (65 + 50 * Math.Exp(-t / 0.02)) / SampleRate;
            return Smooth(t / 0.003) * (0.55 * Math.Exp(-t / 0.07) * Math.Sin(phase) + 0.18 * Math.Exp(-t / 0.006) * rng.NextSigned());
        });
        LowPass(buf, 9000, circular: false);
        ApplyEnd(buf, 0.06);
        return Finish(buf, 0.7f);
    }

    static float[] MakeBusHorn()
    {
        // Two reedy tones a major third apart (E and G sharp), each with a twin a hertz away that beats slowly. Every
        // frequency is a whole number of hertz, so the one-second loop closes on itself exactly. Each voice starts a
        // little way into its own cycle, so the reeds' sharp edges never all fall together at the loop's seam (the
        // horn swells in, so its first sample needs not be zero).
        const double length = 1.0;
        int n = (int)(length * SampleRate);
        var buf = new float[n];
        (double F, double Gain, double Lead)[] voices = { (330, 1.0, 0.0011), (331, 0.45, 0.0023), (415, 0.85, 0.0007), (416, 0.4, 0.0017) };
        foreach (var (f, gain, lead) in voices)
        {
            for (int k = 1; k * f < 6500; k++)
            {
                double hz = k * f;
                // A buzzy reed with a body that rings near 1.4 kHz and a softer, nasal one near 2.9 kHz.
                double a = gain / Math.Pow(k, 0.85) * (1 + 1.6 * Math.Exp(-Math.Pow((hz - 1400) / 550, 2)) + 0.6 * Math.Exp(-Math.Pow((hz - 2900) / 700, 2)));
                if (k % 2 == 0) a *= 0.7;
                double step = TwoPi * hz / SampleRate, start = TwoPi * hz * lead;
                for (int i = 0; i < n; i++) buf[i] += (float)(a * Math.Sin(start + step * i));
            }
        }
        RemoveDc(buf);
        return Finish(buf, 0.8f);
    }

    static float[] MakeIndicatorTick()
    {
        const double length = 0.07;
        var buf = new float[(int)(length * SampleRate)];
        var rng = new Rng(0x71C4);
        // The relay's armature: a dry click and a short, dull ring of the housing.
        AddOnce(buf, 0, length, t => Smooth(t / 0.0004) * (0.5 * Math.Exp(-t / 0.0025) * rng.NextSigned()
                                                          + Math.Exp(-t / 0.009) * (Math.Sin(TwoPi * 1150 * t) + 0.4 * Math.Sin(TwoPi * 2630 * t))));
        LowPass(buf, 5000, circular: false);
        ApplyEnd(buf, 0.015);
        return Finish(buf, 0.6f);
    }

    static float[] MakeChurchBell()
    {
        const double length = 6.0;
        var buf = new float[(int)(length * SampleRate)];
        // A bronze bell's partials (hum, prime, tierce, quint, nominal), each dying at its own rate; three strikes.
        double[] ratio = { 0.5, 1.0, 1.2, 1.5, 2.0, 2.74 };
        double[] amp = { 0.35, 0.5, 0.3, 0.18, 0.25, 0.1 };
        double[] decay = { 2.6, 1.8, 1.3, 1.0, 0.8, 0.45 };
        const double strike = 392.0;
        for (int k = 0; k < 3; k++)
            AddOnce(buf, k * 1.6, length - k * 1.6, t =>
            {
                double v = 0;
                for (int p = 0; p < ratio.Length; p++) v += amp[p] * Math.Exp(-t / decay[p]) * Math.Sin(TwoPi * strike * ratio[p] * t);
                return Smooth(t / 0.003) * v;
            });
        ApplyEnd(buf, 0.3);
        return Finish(buf, 0.6f);
    }

    static float[] MakeClick()
    {
        const double length = 0.045;
        var buf = new float[(int)(length * SampleRate)];
        var rng = new Rng(0xC11C);
        AddOnce(buf, 0, length, t => Smooth(t / 0.0005) * (Math.Exp(-t / 0.006) * Math.Sin(TwoPi * 1750 * t)
                                                          + 0.35 * Math.Exp(-t / 0.0015) * rng.NextSigned()));
        ApplyEnd(buf, 0.01);
        return Finish(buf, 0.5f);
    }

    static float[] MakeRain()
    {
        const double length = 4.0;
        int n = (int)(length * SampleRate);
        var buf = NoiseBuffer(n, new Rng(0x5A1));
        LowPass(buf, 5200, circular: true);
        HighPass(buf, 350, circular: true);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            buf[i] *= (float)(0.35 * (1 + 0.12 * Math.Sin(TwoPi * t / length) + 0.06 * Math.Sin(TwoPi * 3 * t / length + 1)));
        }
        var rng = new Rng(0xD20);
        for (int d = 0; d < 700; d++)
        {
            double at = rng.NextDouble() * length;
            double f = 1800 + 4200 * rng.NextDouble();
            double tau = 0.0015 + 0.0035 * rng.NextDouble();
            double amp = 0.05 + 0.22 * Math.Pow(rng.NextDouble(), 3);
            AddCircular(buf, at, tau * 6, t => amp * Smooth(t / 0.0004) * Math.Exp(-t / tau) * Math.Sin(TwoPi * f * t * (1 - 0.3 * t / (tau * 6))));
        }
        RemoveDc(buf);
        return Finish(buf, 0.6f);
    }

    static float[] MakeBell()
    {
        const double length = 1.0, f = 820;
        var buf = new float[(int)(length * SampleRate)];
        (double ratio, double amp, double tau)[] partials = { (1, 1, 0.7), (2.0, 0.45, 0.4), (2.76, 0.35, 0.3), (5.40, 0.18, 0.15), (8.93, 0.08, 0.08) };
        foreach (double at in new[] { 0.0, 0.5 })
            AddCircular(buf, at, 2.0, t =>
            {
                double v = 0;
                foreach (var (ratio, amp, tau) in partials) v += amp * Math.Exp(-t / tau) * Math.Sin(TwoPi * f * ratio * t);
                return Smooth(t / 0.001) * v * 0.5;
            });
        RemoveDc(buf);
        return Finish(buf, 0.7f);
    }

    static float[] MakeHorn()
    {
        const double length = 2.4, hold = 1.9;
        var buf = new float[(int)(length * SampleRate)];
        double[] chord = { 277.18, 349.23, 415.30 };
        for (int c = 0; c < chord.Length; c++)
        {
            double f0 = chord[c], detune = 1 + 0.0015 * (c - 1);
            double phase = 0;
            for (int i = 0; i < buf.Length; i++)
            {
                double t = i / (double)SampleRate;
                double f = f0 * detune * (1 - 0.02 * Math.Exp(-t / 0.08));            // the reed settles
                phase += TwoPi * f / SampleRate;
                double env = Smooth(t / 0.06) * (t < hold ? 1 : Math.Max(0, 1 - (t - hold) / 0.25));
                double v = 0;
                for (int k = 1; k <= 10; k++) v += Math.Sin(k * phase) / k * (k % 2 == 1 ? 1 : 0.6);
                buf[i] += (float)(0.3 * env * v);
            }
        }
        LowPass(buf, 2200, circular: false);
        ApplyEnd(buf, 0.05);
        return Finish(buf, 0.8f);
    }

    static float[] MakeFinishLine()
    {
        const double length = 1.3;
        var buf = NoiseBuffer((int)(length * SampleRate), new Rng(0xF1A));
        // The whoosh: band-passed noise sweeping up and fading.
        var svf = new StateVariable();
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)SampleRate;
            float band = svf.Band(buf[i], 600 + 3000 * Math.Min(1, t / 0.45), 1.2);
            buf[i] = (float)(0.35 * Smooth(t / 0.15) * Math.Exp(-t / 0.25) * band);
        }
        (double ratio, double amp, double tau)[] partials = { (1, 1, 0.5), (2.0, 0.35, 0.3), (3.0, 0.15, 0.15), (4.2, 0.08, 0.08) };
        double[] notes = { 783.99, 1046.50, 1318.51 };
        for (int n = 0; n < notes.Length; n++)
        {
            double f = notes[n], hold = n == notes.Length - 1 ? 1.5 : 1;
            AddOnce(buf, 0.05 + 0.12 * n, 1.2, t =>
            {
                double v = 0;
                foreach (var (ratio, amp, tau) in partials) v += amp * Math.Exp(-t / (tau * hold)) * Math.Sin(TwoPi * f * ratio * t);
                return 0.4 * Smooth(t / 0.002) * v;
            });
        }
        ApplyEnd(buf, 0.15);
        return Finish(buf, 0.75f);
    }

    static float[] MakeThunder()
    {
        const double length = 4.5;
        int n = (int)(length * SampleRate);
        var rng = new Rng(0x7B0);
        // Brown noise (integrated white noise), kept from drifting, then low-passed: the rumble.
        var buf = new float[n];
        double walk = 0;
        for (int i = 0; i < n; i++) { walk = 0.998 * walk + 0.04 * rng.NextSigned(); buf[i] = (float)walk; }
        LowPass(buf, 300, circular: false);
        HighPass(buf, 45, circular: false);                 // nothing below what a speaker can move
        HighPass(buf, 45, circular: false);
        // The roll: a few overlapping swells after the crack.
        var swells = new (double at, double amp, double width)[6];
        for (int k = 0; k < swells.Length; k++) swells[k] = (0.15 + 2.2 * rng.NextDouble(), 0.4 + 0.6 * rng.NextDouble(), 0.3 + 0.6 * rng.NextDouble());
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate, env = 0.25 * Math.Exp(-t / 1.2);
            foreach (var (at, amp, width) in swells) env += amp * Math.Exp(-Math.Pow((t - at) / width, 2)) * Math.Exp(-t / 2.0);
            buf[i] *= (float)(env * Smooth(t / 0.03));
        }
        // The crack: a short burst of brighter noise at the start.
        var crack = new Rng(0xC4A);
        var hp = new StateVariable();
        AddOnce(buf, 0.02, 0.35, t => 0.6 * Smooth(t / 0.004) * Math.Exp(-t / 0.08) * hp.Band((float)crack.NextSigned(), 1200, 1.0));
        RemoveDc(buf);
        ApplyEnd(buf, 0.6);
        return Finish(buf, 0.85f);
    }

    // ---------------------------------------------------------------- music


    static float[] MakeMusic()
    {
        const double beat = 0.6, bar = beat * 4;
        const int bars = 16;
        double length = bar * bars;
        var buf = new float[(int)Math.Round(length * SampleRate)];
        // C  Am  F  G | C  Em  F  G, two bars each; the G leads back to the top.
        int[][] chords =
        {
            new[] { 48, 52, 55 }, new[] { 45, 48, 52 }, new[] { 41, 45, 48 }, new[] { 43, 47, 50 },
            new[] { 48, 52, 55 }, new[] { 40, 43, 47 }, new[] { 41, 45, 48 }, new[] { 43, 47, 50 },
        };

        for (int c = 0; c < chords.Length; c++)
        {
            double at = c * 2 * bar, dur = 2 * bar;
            // Pad: the chord an octave up, two slightly detuned voices, slow swell.
            foreach (int note in chords[c])
                foreach (double det in new[] { 0.9985, 1.0015 })
                    AddTone(buf, true, at, Midi(note + 12) * det, 0.05, 0.3, 0.1, 0.5, double.PositiveInfinity, dur, 0.8);
            // Bass: root on 1, root on the and of 2, fifth on 3, root on the and of 4.
            for (int b = 0; b < 2; b++)
            {
                int root = chords[c][0] - 12;
                (double off, int note)[] pattern = { (0, root), (1.5, root), (2, root + 7), (3.5, root + 12) };
                foreach (var (off, note) in pattern)
                    AddTone(buf, true, at + b * bar + off * beat, Midi(note), 0.16, 0.3, 0.05, 0.004, 0.3, 0.6, 0.3);
            }
        }

        // Melody: one four-bar phrase per pair of chords, from the C major pentatonic, chord tones on the strong
        // beats. The third phrase is the first one's shape over its own chords, so the tune comes back.
        int[] scale = { 72, 74, 76, 79, 81, 84 };
        var melody = new List<(double at, double dur, int note)>();
        uint[] seeds = { 0x3E1, 0x3E2, 0x3E1, 0x3E4 };
        for (int section = 0; section < 4; section++)
            foreach (var n in MakePhrase(new Rng(seeds[section]), chords, section * 2, scale))
                melody.Add((n.at + section * 16, n.dur, n.note));
        foreach (var (at, dur, note) in melody)
            AddTone(buf, true, at * beat, Midi(note), 0.17, 0.18, 0.08, 0.006, 0.55, dur * beat, 0.5);

        // Light drums: soft kick on 1 and 3, a brush on 2 and 4, a closed hat on the off-beats.
        int beats = bars * 4;
        for (int b = 0; b < beats; b++)
        {
            double at = b * beat;
            if (b % 2 == 0)
            {
                double phase = 0;
                AddCircular(buf, at, 0.3, t => { phase += TwoPi * (45 + 50 * Math.Exp(-t / 0.03)) / SampleRate; return 0.2 * Smooth(t / 0.002) * Math.Exp(-t / 0.11) * Math.Sin(phase); });
            }
            else
            {
                var n = new Rng(0xB80 + (uint)b);
                var svf = new StateVariable();
                AddCircular(buf, at, 0.16, t => 0.16 * Math.Exp(-t / 0.05) * svf.Band((float)n.NextSigned(), 1700, 0.8));
            }
            var h = new Rng(0x4A7 + (uint)b);
            var hp = new StateVariable();
            AddCircular(buf, at + beat / 2, 0.05, t => 0.05 * Math.Exp(-t / 0.012) * hp.High((float)h.NextSigned(), 6500, 0.9));
        }

        RemoveDc(buf);
        return Finish(buf, 0.85f);
    }

    static List<(double at, double dur, int note)> MakePhrase(Rng rng, int[][] chords, int firstChord, int[] scale)
    {
        // Rhythms of one bar in beats: (offset, length) pairs.
        (double, double)[][] rhythms =
        {
            new[] { (0.0, 1.0), (1.0, 0.5), (1.5, 0.5), (2.0, 1.5), (3.5, 0.5) },
            new[] { (0.0, 1.5), (1.5, 0.5), (2.0, 1.0), (3.0, 1.0) },
            new[] { (0.0, 0.5), (0.5, 0.5), (1.0, 1.0), (2.0, 2.0) },
            new[] { (0.0, 2.0), (2.5, 0.5), (3.0, 1.0) },
        };
        var notes = new List<(double, double, int)>();
        int idx = 2;
        for (int b = 0; b < 4; b++)
        {
            var chord = chords[firstChord + b / 2];
            var rhythm = b == 3 ? rhythms[3] : rhythms[rng.Next(rhythms.Length)];
            foreach (var (off, len) in rhythm)
            {
                int note;
                if (off % 2 == 0)
                {
                    // A chord tone near the last note.
                    int best = scale[idx], bestDist = int.MaxValue;
                    foreach (int s in scale)
                        foreach (int ct in chord)
                            if ((s - ct) % 12 == 0 && Math.Abs(Array.IndexOf(scale, s) - idx) < bestDist)
                            { best = s; bestDist = Math.Abs(Array.IndexOf(scale, s) - idx); }
                    note = best;
                    idx = Array.IndexOf(scale, best);
                }
                else
                {
                    idx = Math.Clamp(idx + rng.Next(-1, 2), 0, scale.Length - 1);
                    note = scale[idx];
                }
                notes.Add((b * 4 + off, len, note));
            }
        }
        return notes;
    }
}
