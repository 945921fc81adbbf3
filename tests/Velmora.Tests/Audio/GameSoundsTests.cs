using Velmora.art;
using Velmora.Engine.Audio;

namespace Velmora.Tests.Audio;

public class GameSoundsTests
{
    public static TheoryData<string, double, double> Clips => new()
    {
        // name, shortest and longest length in seconds
        { "engine_loop", 1.9, 2.1 }, { "brake_hiss", 0.5, 1.5 }, { "reverse_beep", 0.9, 1.1 }, { "hazard_hit", 0.4, 1.2 },
        { "fail_cue", 1.0, 2.5 }, { "complete_fanfare", 1.5, 3.5 }, { "coin_chime", 0.3, 1.0 }, { "ui_click", 0.02, 0.1 },
        { "rain_loop", 3.0, 6.0 }, { "crossing_bell", 0.9, 1.1 }, { "train_horn", 1.5, 3.5 }, { "finish_line", 0.8, 2.0 },
        { "thunder", 3.0, 6.0 }, { "menu_music", 30, 45 }, { "birdsong", 1.5, 3.5 }, { "church_bell", 4.5, 7.5 }, { "impact_crunch", 0.5, 1.0 },
        { "body_scrape", 1.9, 2.1 }, { "tyre_squeal", 1.4, 1.6 }, { "door_air", 1.1, 1.3 }, { "bus_horn", 0.9, 1.1 },
        { "indicator_tick", 0.05, 0.1 },
    };

    static double Rms(float[] s) => Math.Sqrt(s.Average(x => (double)x * x));

    [Fact]
    public void Every_named_clip_is_checked_here()
    {
        Assert.Equal(GameSounds.Names.OrderBy(n => n), Clips.Select(row => (string)row[0]).OrderBy(n => n));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_of_its_length_and_within_full_scale(string name, double shortest, double longest)
    {
        var clip = GameSounds.Get(name)!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
        Assert.All(clip.Samples, x => Assert.True(x >= -1f && x <= 1f && float.IsFinite(x)));
        double peak = clip.Samples.Max(x => Math.Abs(x));
        Assert.InRange(peak, 0.3, 0.95);                       // loud enough, never at the rails
        Assert.True(Rms(clip.Samples) > 0.02, $"{name} is nearly silent");
    }

    [Theory]
    [InlineData("engine_loop", true)]
    [InlineData("reverse_beep", false)]
    [InlineData("rain_loop", true)]
    [InlineData("crossing_bell", false)]
    [InlineData("menu_music", true)]
    [InlineData("body_scrape", true)]
    [InlineData("tyre_squeal", true)]
    [InlineData("bus_horn", true)]
    public void Loops_join_without_a_jump(string name, bool steady)
    {
        Assert.True(GameSounds.IsLoop(name));
        var s = GameSounds.Get(name)!.Samples;
        // The step from the last sample back to the first is no bigger than an ordinary step inside the clip.
        double stepRms = Math.Sqrt(Enumerable.Range(1, s.Length - 1).Average(i => Math.Pow(s[i] - s[i - 1], 2)));
        double seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= 4 * stepRms + 1e-4, $"{name}: seam {seam:F4}, ordinary step {stepRms:F4}");
        if (!steady) return;   // a beeper or a bell starts with its strike
        // A steady loop has the same level just before the seam as just after it (no gap or swell at the loop point).
        int w = s.Length / 40;
        double before = Rms(s[^w..]), after = Rms(s[..w]);
        Assert.InRange(before / after, 0.4, 2.5);
    }

    [Theory]
    [InlineData("engine_loop")]
    [InlineData("hazard_hit")]
    [InlineData("menu_music")]
    [InlineData("rain_loop")]
    public void Clips_come_out_the_same_every_time(string name)
    {
        Assert.Equal(GameSounds.Build(name).Samples, GameSounds.Build(name).Samples);
    }

    [Fact]
    public void One_shots_start_and_end_quietly()
    {
        foreach (var name in GameSounds.Names.Where(n => !GameSounds.IsLoop(n)))
        {
            var s = GameSounds.Get(name)!.Samples;
            Assert.True(Math.Abs(s[0]) < 0.05 && Math.Abs(s[^1]) < 0.01, $"{name} starts at {s[0]} and ends at {s[^1]}");
        }
    }

    [Theory]
    [InlineData("engine_loop", 0.6, 1.0)]      // a low hum
    [InlineData("train_horn", 0.2, 0.95)]
    [InlineData("reverse_beep", 0.0, 0.15)]    // a high beep
    [InlineData("brake_hiss", 0.0, 0.1)]       // hiss is all treble
    [InlineData("thunder", 0.6, 1.0)]          // a rumble
    public void Clips_sit_where_they_should_in_pitch(string name, double lowest, double highest)
    {
        // Crude spectrum check: the share of the energy that passes a low-pass at 400 Hz (two one-pole stages).
        var s = GameSounds.Get(name)!.Samples;
        double a = 1 - Math.Exp(-2 * Math.PI * 400 / Synth.SampleRate), y1 = 0, y2 = 0, low = 0, all = 0;
        foreach (var x in s)
        {
            y1 += a * (x - y1); y2 += a * (y1 - y2);
            low += y2 * y2; all += (double)x * x;
        }
        Assert.InRange(low / all, lowest, highest);
    }

    [Fact]
    public void Clips_are_shared_and_safe_to_ask_for_from_several_threads()
    {
        var got = new AudioClip[8];
        Parallel.For(0, got.Length, i => got[i] = GameSounds.CoinChime);
        Assert.All(got, c => Assert.Same(GameSounds.CoinChime, c));
        Assert.Null(GameSounds.Get("no such sound"));
    }
}
