using Velmora.Engine.Core;
using Velmora.Engine.Prefs;

namespace Velmora.Tests.Prefs;

public class DesktopSettingsTests
{
    [Fact]
    public void Settings_round_trip_through_their_file()
    {
        using var dir = new TempFolder();
        var log = new Log { Sink = null };
        var s = new DesktopSettings { WindowWidth = 1920, WindowHeight = 1080, Fullscreen = true, Vsync = false, MusicVolume = 0.25f, SfxVolume = 0.5f };
        Assert.True(s.Save(dir["settings.json"], log));
        var back = DesktopSettings.Load(dir["settings.json"], log);
        Assert.Equal((1920, 1080, true, false, 0.25f, 0.5f), (back.WindowWidth, back.WindowHeight, back.Fullscreen, back.Vsync, back.MusicVolume, back.SfxVolume));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_silently()
    {
        using var dir = new TempFolder();
        var log = new Log { Sink = null };
        var s = DesktopSettings.Load(dir["settings.json"], log);
        Assert.Equal((1280, 720, false, true), (s.WindowWidth, s.WindowHeight, s.Fullscreen, s.Vsync));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{ \"windowWidth\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"windowWidth\": \"wide\" }")]
    [InlineData("{ \"fullscreen\": 1 }")]
    public void A_broken_file_is_logged_kept_aside_and_the_defaults_are_used(string text)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["settings.json"], text);
        var log = new Log { Sink = null };
        var s = DesktopSettings.Load(dir["settings.json"], log);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_is_read_with_or_without_a_byte_order_mark(bool bom)
    {
        using var dir = new TempFolder();
        var text = "{\"windowWidth\": 1600, \"windowHeight\": 900, \"musicVolume\": 0.25}\n";
        File.WriteAllText(dir["settings.json"], text, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: bom));
        Assert.Equal(bom, File.ReadAllBytes(dir["settings.json"])[0] == 0xEF);
        var log = new Log { Sink = null };
        var s = DesktopSettings.Load(dir["settings.json"], log);
        Assert.Equal((1600, 900, 0.25f), (s.WindowWidth, s.WindowHeight, s.MusicVolume));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));
    }

    [Fact]
    public void Out_of_range_values_are_clamped_and_unknown_ones_ignored()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["settings.json"], "{\"windowWidth\": 5, \"windowHeight\": 99999, \"musicVolume\": 3, \"sfxVolume\": -1, \"future\": [1]}");
        var s = DesktopSettings.Load(dir["settings.json"], new Log { Sink = null });
        Assert.Equal((DesktopSettings.MinWidth, DesktopSettings.MaxSize, 1f, 0f), (s.WindowWidth, s.WindowHeight, s.MusicVolume, s.SfxVolume));
    }

    [Fact]
    public void Picture_frame_cap_and_keys_round_trip_and_older_files_read_as_before()
    {
        using var dir = new TempFolder();
        var log = new Log { Sink = null };
        var s = new DesktopSettings { FpsCap = 144, RenderScale = 0.75f, Antialiasing = false, Bloom = false, Shadows = false, BloomGlow = 3.5f, BloomBlur = 0.5f };
        s.KeyBindings["accelerate"] = new[] { "Q", "Up", "Pad.RightTrigger" };
        Assert.True(s.Save(dir["settings.json"], log));
        var back = DesktopSettings.Load(dir["settings.json"], log);
        Assert.Equal((144, 0.75f, false, false, false, 3.5f, 0.5f), (back.FpsCap, back.RenderScale, back.Antialiasing, back.Bloom, back.Shadows, back.BloomGlow, back.BloomBlur));
        Assert.Equal(new[] { "Q", "Up", "Pad.RightTrigger" }, back.KeyBindings["accelerate"]);
        Assert.Equal(s.ToJson(), back.ToJson());

        // A file from before these settings: its values stay, the new ones take their defaults.
        File.WriteAllText(dir["old.json"], "{ \"windowWidth\": 1600, \"windowHeight\": 900, \"musicVolume\": 0.3 }");
        var old = DesktopSettings.Load(dir["old.json"], log);
        Assert.Equal((1600, 0.3f, 60, 0f, (bool?)null, true, true, 1f, 2f), (old.WindowWidth, old.MusicVolume, old.FpsCap, old.RenderScale, old.Antialiasing, old.Bloom, old.Shadows, old.BloomGlow, old.BloomBlur));
        Assert.Empty(old.KeyBindings);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(60, 60)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(75, 60)]
    [InlineData(100, 120)]
    [InlineData(1000, 144)]
    [InlineData(1, 30)]
    public void A_frame_cap_is_one_of_the_offered_caps(int stored, int used) =>
        Assert.Equal(used, new DesktopSettings { FpsCap = stored }.FpsCap);

    [Theory]
    [InlineData(0.05f, 0.1f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2f, 1f)]
    public void A_render_scale_is_automatic_or_between_a_tenth_and_one(float stored, float used) =>
        Assert.Equal(used, new DesktopSettings { RenderScale = stored }.RenderScale);

    [Theory]
    [InlineData("{ \"keys\": [1] }")]
    [InlineData("{ \"keys\": { \"accelerate\": \"W\" } }")]
    [InlineData("{ \"keys\": { \"accelerate\": [1] } }")]
    [InlineData("{ \"fpsCap\": \"fast\" }")]
    public void Broken_keys_or_picture_values_set_the_file_aside(string text)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["settings.json"], text);
        var log = new Log { Sink = null };
        var s = DesktopSettings.Load(dir["settings.json"], log);
        Assert.Equal(new DesktopSettings().ToJson(), s.ToJson());
        Assert.Single(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));
    }
}
