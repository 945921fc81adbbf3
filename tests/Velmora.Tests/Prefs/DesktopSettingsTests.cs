/*
 * Checks that DesktopSettings survives saving and loading, and that missing, old, damaged or
 * out-of-range input still ends in usable values. The file tests write into a fresh temporary
 * folder, load, and then compare values, log and folder: an empty log means the file was accepted,
 * a corrupt-* copy means it was set aside. The second class walks the All list, so a setting is
 * covered by being declared, and then checks when and in what order changes are told.
 */
using Velmora.Engine.Core;
using Velmora.frame;

namespace Velmora.Tests.Prefs;

public class DesktopSettingsTests
{
    [Fact]
    public void Settings_round_trip_through_their_file()
    {
        using var dir = new TempFolder();
        // A log without a Sink still collects Lines, so the test can check what was reported.
        var log = new Log { Sink = null };
        // Width, height, fullscreen and vsync all differ from their defaults of 1280, 720, false
        // and true, so a value lost on the way would show up as its default.
        var s = new DesktopSettings { WindowWidth = { Value = 1920 }, WindowHeight = { Value = 1080 }, Fullscreen = { Value = true }, Vsync = { Value = false }, MusicVolume = { Value = 0.25f }, SfxVolume = { Value = 0.5f } };
        Assert.True(s.Save(dir["settings.json"], log));
        var back = DesktopSettings.Load(dir["settings.json"], log);
        Assert.Equal((1920, 1080, true, false, 0.25f, 0.5f), (back.WindowWidth.Value, back.WindowHeight.Value, back.Fullscreen.Value, back.Vsync.Value, back.MusicVolume.Value, back.SfxVolume.Value));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_silently()
    {
        using var dir = new TempFolder();
        var log = new Log { Sink = null };
        var s = DesktopSettings.Load(dir["settings.json"], log);
        Assert.Equal((1280, 720, false, true), (s.WindowWidth.Value, s.WindowHeight.Value, s.Fullscreen.Value, s.Vsync.Value));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The rows are cut-off JSON, an array at the root, a string for a number and a number for a
    /// bool. One wrong type gives up the whole file, not just that value.
    /// </summary>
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
        Assert.Equal((1280, 720), (s.WindowWidth.Value, s.WindowHeight.Value));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        // The user's text must survive in exactly one copy. The suffix is chosen during loading,
        // hence the wildcard.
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
        // Checks the test's own setup: the UTF-8 mark starts with 0xEF, while the bare text starts
        // with '{', so the two rows really differ.
        Assert.Equal(bom, File.ReadAllBytes(dir["settings.json"])[0] == 0xEF);
        var log = new Log { Sink = null };
        var s = DesktopSettings.Load(dir["settings.json"], log);
        Assert.Equal((1600, 900, 0.25f), (s.WindowWidth.Value, s.WindowHeight.Value, s.MusicVolume.Value));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));
    }

    [Fact]
    public void Out_of_range_values_are_clamped_and_unknown_ones_ignored()
    {
        using var dir = new TempFolder();
        // Width 5 rises to MinWidth, height 99999 drops to MaxSize, volume 3 becomes 1 and -1
        // becomes 0. The unknown key holds an array to show that its type does not matter either.
        File.WriteAllText(dir["settings.json"], "{\"windowWidth\": 5, \"windowHeight\": 99999, \"musicVolume\": 3, \"sfxVolume\": -1, \"future\": [1]}");
        var s = DesktopSettings.Load(dir["settings.json"], new Log { Sink = null });
        Assert.Equal((DesktopSettings.MinWidth, DesktopSettings.MaxSize, 1f, 0f), (s.WindowWidth.Value, s.WindowHeight.Value, s.MusicVolume.Value, s.SfxVolume.Value));
    }

    [Fact]
    public void Picture_frame_cap_and_keys_round_trip_and_older_files_read_as_before()
    {
        using var dir = new TempFolder();
        var log = new Log { Sink = null };
        var s = new DesktopSettings { FpsCap = { Value = 144 }, RenderScale = { Value = 0.75f }, Antialiasing = { Value = false }, Bloom = { Value = false }, Shadows = { Value = 2 }, BloomGlow = { Value = 3.5f }, BloomBlur = { Value = 0.5f } };
        s.KeyBindings["accelerate"] = new[] { "Q", "Up", "Pad.RightTrigger" };
        Assert.True(s.Save(dir["settings.json"], log));
        var back = DesktopSettings.Load(dir["settings.json"], log);
        Assert.Equal((144, 0.75f, false, false, 2, 3.5f, 0.5f), (back.FpsCap.Value, back.RenderScale.Value, back.Antialiasing.Value, back.Bloom.Value, back.Shadows.Value, back.BloomGlow.Value, back.BloomBlur.Value));
        Assert.Equal(new[] { "Q", "Up", "Pad.RightTrigger" }, back.KeyBindings["accelerate"]);
        // Comparing the JSON also covers the settings that the tuple above leaves out.
        Assert.Equal(s.ToJson(), back.ToJson());

        // A file from before these settings: its values stay, the new ones take their defaults.
        File.WriteAllText(dir["old.json"], "{ \"windowWidth\": 1600, \"windowHeight\": 900, \"musicVolume\": 0.3 }");
        var old = DesktopSettings.Load(dir["old.json"], log);
        // Antialiasing has three states: null is its default and stands for neither on nor off.
        Assert.Equal((1600, 0.3f, 60, 0f, (bool?)null, true, 0, 1f, 2f), (old.WindowWidth.Value, old.MusicVolume.Value, old.FpsCap.Value, old.RenderScale.Value, old.Antialiasing.Value, old.Bloom.Value, old.Shadows.Value, old.BloomGlow.Value, old.BloomBlur.Value));
        Assert.Empty(old.KeyBindings);
        // Shadows were on or off before they were a choice: off stays off, on is left to the machine.
        foreach (var (was, mode) in new[] { ("false", 1), ("true", 0) })
        {
            // The old bool must be read although the setting is now a number, and the result is
            // the reverse of a plain cast: false gives 1 and true gives 0.
            File.WriteAllText(dir["older.json"], $"{{ \"shadows\": {was} }}");
            Assert.Equal(mode, DesktopSettings.Load(dir["older.json"], log).Shadows.Value);
        }
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Values between caps go to the nearer one: 75 is 15 from 60, and 100 is 20 from 120 but 40
    /// from 60. The value 1 goes up to 30 although 0 is closer, so a small positive cap does not
    /// turn into 0; negative values do.
    /// </summary>
    [Theory]
    [InlineData(60, 60)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(75, 60)]
    [InlineData(100, 120)]
    [InlineData(1000, 144)]
    [InlineData(1, 30)]
    public void A_frame_cap_is_one_of_the_offered_caps(int stored, int used) =>
        Assert.Equal(used, new DesktopSettings { FpsCap = { Value = stored } }.FpsCap.Value);

    // The comfort settings of an older file are their defaults; the file's own words for them are read in any
    // letter case, and a word the game does not know (or a number) is the default, not a broken file.
    [Theory]
    [InlineData("{}", 100, OnScreenControls.Auto, true, false)]
    [InlineData("{ \"interfaceScale\": 150, \"onScreenControls\": \"never\", \"cameraShake\": false, \"captions\": true }", 150, OnScreenControls.Never, false, true)]
    [InlineData("{ \"interfaceScale\": 130, \"onScreenControls\": \"ALWAYS\" }", 125, OnScreenControls.Always, true, false)]
    [InlineData("{ \"interfaceScale\": 400, \"onScreenControls\": \"sometimes\" }", 150, OnScreenControls.Auto, true, false)]
    [InlineData("{ \"interfaceScale\": -3, \"onScreenControls\": \"2\" }", 100, OnScreenControls.Auto, true, false)]
    public void Comfort_settings_are_read_into_their_choices(string text, int scale, OnScreenControls onScreen, bool shake, bool captions)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["settings.json"], text);
        var log = new Log { Sink = null };
        var s = DesktopSettings.Load(dir["settings.json"], log);
        // A scale goes to the nearest choice: 130 gives 125, 400 gives 150 and -3 gives 100. The
        // quoted "2" must give Auto, although a plain Enum.TryParse accepts digits as a value.
        Assert.Equal((scale, onScreen, shake, captions), (s.InterfaceScale.Value, s.OnScreenControls.Value, s.CameraShake.Value, s.Captions.Value));
        Assert.Empty(log.Lines);
        // Whatever letter case was read, the word is written in lower case: "ALWAYS" goes out as
        // "always".
        Assert.Contains($"\"onScreenControls\": \"{onScreen.ToString().ToLowerInvariant()}\"", s.ToJson());
    }

    /// <summary>
    /// Zero and below mean automatic, but a small positive value such as 0.05 is raised to 0.1
    /// instead. NaN needs its own care, since Math.Clamp would hand it back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.1f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2f, 1f)]
    public void A_render_scale_is_automatic_or_between_a_tenth_and_one(float stored, float used) =>
        Assert.Equal(used, new DesktopSettings { RenderScale = { Value = stored } }.RenderScale.Value);

    /// <summary>
    /// The key rows go wrong one level deeper each time: the table is not an object, a binding is
    /// not a list, a list entry is not a string. The last row is a cap that is not a number.
    /// </summary>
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
        // Comparing the whole JSON with that of a new object shows that every written setting is
        // at its default, not just the broken one.
        Assert.Equal(new DesktopSettings().ToJson(), s.ToJson());
        Assert.Single(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));
    }
}

/// <summary>The settings as declared once: every one is read, written, brought into range, copied and reset from its
/// declaration alone, and tells its own change.</summary>
public class DeclaredSettingsTests
{
    /// <summary>A value of <paramref name="s"/> other than its default, inside its range.</summary>
    static void SetOther(Setting s)
    {
        // The cases go by the type of the setting, and an unknown type throws, so a new kind of
        // setting fails the test until it gets a case here.
        switch (s)
        {
            case BoolSetting b: b.Value = !b.Default; break;
            // False differs from the default only while that is null or true; the caller's
            // IsDefault check would catch a default of false.
            case ChoiceOfBoolSetting c: c.Value = false; break;
            // Without choices First is skipped and the result is the default plus 7, so 1280 would
            // give 1287. The sum must stay in range, or the setter would change it.
            case IntSetting i: i.Value = i.Choices?.First(v => v != i.Default) ?? i.Default + 7; break;
            // Without choices this is the midpoint of default and minimum plus 0.125: default 1
            // and minimum 0 give 0.625. The offset keeps the value different when default and
            // minimum are equal; it would hit the default only if they lay 0.25 apart.
            case FloatSetting f: f.Value = f.Choices?.First(v => v != f.Default) ?? (f.Default + f.Min) / 2 + 0.125f; break;
            case KeyTableSetting k: k["accelerate"] = ["Q"]; break;
            case EnumSetting<OnScreenControls> e: e.Value = e.Choices.First(v => v != e.Default); break;
            default: throw new InvalidOperationException($"no other value for {s.Key}");
        }
    }

    [Fact]
    public void Every_declared_setting_round_trips_through_the_file_and_resets_to_its_default()
    {
        var defaults = new DesktopSettings();
        // The count is fixed on purpose: whoever adds or removes a setting must change it here,
        // and a setting dropped from All cannot go unnoticed.
        Assert.Equal(19, defaults.All.Count);
        // Distinct would shorten the left side if two settings shared a key, and they would then
        // overwrite each other in the file.
        Assert.Equal(defaults.All.Select(s => s.Key).Distinct(), defaults.All.Select(s => s.Key));
        using var dir = new TempFolder();
        var log = new Log { Sink = null };
        foreach (var key in defaults.All.Select(s => s.Key))
        {
            // A new object for each key means exactly one setting differs from its default, so a
            // failure points at that setting.
            var s = new DesktopSettings();
            var one = s.All.Single(x => x.Key == key);
            SetOther(one);
            Assert.False(one.IsDefault, key);
            // Changing one setting must not move another.
            Assert.Single(s.All, x => !x.IsDefault);
            // The same file is written again in each round, so nothing of the previous round's
            // setting may remain in it.
            Assert.True(s.Save(dir["settings.json"], log));
            var back = DesktopSettings.Load(dir["settings.json"], log);
            Assert.Equal(s.ToJson(), back.ToJson());
            var copy = new DesktopSettings();
            copy.CopyFrom(back);
            Assert.Equal(s.ToJson(), copy.ToJson());
            one.Reset();
            Assert.Equal(defaults.ToJson(), s.ToJson());
        }
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_edit_tells_each_changed_setting_once_when_it_is_over_and_a_same_value_tells_nothing()
    {
        var s = new DesktopSettings();
        var heard = new List<string>();
        // The handler reads the value at the moment of the notice, which shows whether it is
        // already final. Settings other than the two window sizes are noted with 0, so the later
        // "musicVolume 0" does not give the volume.
        foreach (var x in s.All) x.Changed += () => heard.Add($"{x.Key} {(x == s.WindowWidth ? s.WindowWidth.Value : x == s.WindowHeight ? s.WindowHeight.Value : 0)}");
        int edits = 0;
        // Counts notices of the settings as a whole: one for an Edit however many values it
        // changes, and one for a single assignment outside an Edit.
        s.Changed += _ => edits++;
        s.Edit(d =>
        {
            d.WindowHeight.Value = 900;
            d.WindowWidth.Value = 1500;
            d.WindowWidth.Value = 1600;
            d.Vsync.Value = true;             // as it was
            Assert.Empty(heard);              // nothing is told in the middle of the edit
        });
        Assert.Equal(["windowWidth 1600", "windowHeight 900"], heard);   // the file's order, final values
        Assert.Equal(1, edits);
        s.MusicVolume.Value = 5f;             // out of range: brought to 1, and told at once
        Assert.Equal(1f, s.MusicVolume.Value);
        Assert.Equal("musicVolume 0", heard[^1]);
        // The stored value is already 1 after the clamp, so this changes nothing: heard stays at
        // two entries from the edit plus one for the volume, and edits at 2.
        s.MusicVolume.Value = 1f;
        Assert.Equal(3, heard.Count);
        Assert.Equal(2, edits);
    }
}
