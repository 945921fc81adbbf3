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
}
