using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.Engine.UI;
using Velmora.frame;

namespace Velmora.menu;

/// <summary>
/// The desktop settings page, in the main menu (Settings) and on the pause screen: tabs for sound, display,
/// picture and controls. Every control changes <see cref="Settings"/> at once (the window, the sound and the
/// picture follow through <see cref="SettingsService.Changed"/>) and the change is kept in the settings file;
/// "RESET TO DEFAULTS" puts the file's settings back. The page shows what is in force whenever it opens. Built by
/// <see cref="SettingsPageBuilder"/>; its operations are bound to its buttons.
/// </summary>
public sealed class DesktopSettingsPage : Component
{
    /// <summary>Window sizes offered besides the window's own.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };
    /// <summary>Shares of the window the 3D view can be drawn at; 0 leaves it to the machine.</summary>
    public static readonly float[] RenderScales = { 0f, 0.5f, 0.6f, 0.75f, 0.9f, 1f };

    public SettingsService? Settings;
    /// <summary>The content of each tab and the tab buttons, in the same order.</summary>
    public GameObject[] Tabs = Array.Empty<GameObject>();
    public Button[] TabButtons = Array.Empty<Button>();
    public int CurrentTab;

    public Text? WindowSizeValue, FullscreenValue, VsyncValue, FpsCapValue, RenderScaleValue, AntialiasingValue, BloomValue;
    public Slider? MusicSlider, EffectsSlider, GlowSlider, BlurSlider;
    /// <summary>The sound switch of a page outside the menu: shown while the sound is off / on.</summary>
    public GameObject? SoundOffShown, SoundOnShown;

    bool refreshing;

    DesktopSettings S => Settings!.Current;

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the settings as they are in force now.</summary>
    public void Refresh()
    {
        if (Settings == null) return;
        refreshing = true;
        try
        {
            var (w, h) = WindowSize();
            Set(WindowSizeValue, Size(w, h));
            Set(FullscreenValue, OnOff(IsFullscreen()));
            Set(VsyncValue, OnOff(S.Vsync));
            Set(FpsCapValue, S.FpsCap == 0 ? "UNLIMITED" : S.FpsCap.ToString(CultureInfo.InvariantCulture));
            Set(RenderScaleValue, S.RenderScale <= 0 ? "AUTO" : $"{Math.Round(S.RenderScale * 100).ToString(CultureInfo.InvariantCulture)} %");
            Set(AntialiasingValue, OnOff(S.Antialiasing));
            Set(BloomValue, OnOff(S.Bloom));
            if (MusicSlider != null) MusicSlider.Value = S.MusicVolume;
            if (EffectsSlider != null) EffectsSlider.Value = S.SfxVolume;
            if (GlowSlider != null) GlowSlider.Value = S.BloomGlow;
            if (BlurSlider != null) BlurSlider.Value = S.BloomBlur;
            bool on = StoredSoundSwitch.IsOn(Engine.Audio);
            SoundOffShown?.SetActive(!on);
            SoundOnShown?.SetActive(on);
            for (int i = 0; i < Tabs.Length; i++)
            {
                Tabs[i].SetActive(i == CurrentTab);
                if (i < TabButtons.Length) ui.UiKit.StyleButton(TabButtons[i], i == CurrentTab ? ui.UiKit.ButtonStyle.Primary : ui.UiKit.ButtonStyle.Secondary, UiPlace.Fill());
            }
        }
        finally { refreshing = false; }
    }

    static void Set(Text? t, string v) { if (t != null) t.Value = v; }
    static string OnOff(bool on) => on ? "ON" : "OFF";
    static string Size(int w, int h) => $"{w.ToString(CultureInfo.InvariantCulture)} × {h.ToString(CultureInfo.InvariantCulture)}";

    (int, int) WindowSize() => Settings!.Window is { Fullscreen: false } win ? win.Size : (S.WindowWidth, S.WindowHeight);
    bool IsFullscreen() => Settings!.Window?.Fullscreen ?? S.Fullscreen;

    void Change(Action<DesktopSettings> edit)
    {
        if (refreshing || Settings == null) return;
        Settings.Change(edit);
        Refresh();
    }

    // ---- tabs ----

    public void ShowTab(int index)
    {
        if (index < 0 || index >= Tabs.Length) return;
        CurrentTab = index;
        Refresh();
    }

    // ---- display ----

    /// <summary>The window's size, then the next larger preset (after the largest, the smallest).</summary>
    public void nextWindowSize() => StepWindowSize(+1);
    public void previousWindowSize() => StepWindowSize(-1);

    void StepWindowSize(int step)
    {
        var (w, h) = WindowSize();
        var sizes = WindowSizes.ToList();
        if (!sizes.Contains((w, h))) sizes.Add((w, h));
        sizes.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
        int i = sizes.IndexOf((w, h));
        var next = sizes[(i + step + sizes.Count) % sizes.Count];
        Change(s => { s.WindowWidth = next.Width; s.WindowHeight = next.Height; s.Fullscreen = false; });
    }

    public void toggleFullscreen() { bool full = IsFullscreen(); Change(s => s.Fullscreen = !full); }
    public void toggleVsync() => Change(s => s.Vsync = !s.Vsync);
    public void nextFpsCap() => StepFpsCap(+1);
    public void previousFpsCap() => StepFpsCap(-1);

    void StepFpsCap(int step)
    {
        var caps = DesktopSettings.FpsCaps;
        int i = Math.Max(0, Array.IndexOf(caps, S.FpsCap));
        Change(s => s.FpsCap = caps[(i + step + caps.Length) % caps.Length]);
    }

    // ---- picture ----

    public void nextRenderScale() => StepRenderScale(+1);
    public void previousRenderScale() => StepRenderScale(-1);

    void StepRenderScale(int step)
    {
        int i = 0;
        for (int k = 0; k < RenderScales.Length; k++) if (MathF.Abs(RenderScales[k] - S.RenderScale) < 0.01f) i = k;
        Change(s => s.RenderScale = RenderScales[(i + step + RenderScales.Length) % RenderScales.Length]);
    }

    public void toggleAntialiasing() => Change(s => s.Antialiasing = !s.Antialiasing);
    public void toggleBloom() => Change(s => s.Bloom = !s.Bloom);
    public void setGlow(Slider slider) => Change(s => s.BloomGlow = slider.Value);
    public void setBlur(Slider slider) => Change(s => s.BloomBlur = slider.Value);

    // ---- sound ----

    public void setMusicVolume(Slider slider) => Change(s => s.MusicVolume = slider.Value);
    public void setEffectsVolume(Slider slider) => Change(s => s.SfxVolume = slider.Value);

    /// <summary>The sound switch of a page outside the menu: the same key and values as the menu's.</summary>
    public void soundOn() { Prefs.SetInt(PrefKeys.Sound, 1); StoredSoundSwitch.Apply(Prefs, Engine.Audio); Refresh(); }
    public void soundOff() { Prefs.SetInt(PrefKeys.Sound, 0); StoredSoundSwitch.Apply(Prefs, Engine.Audio); Refresh(); }

    // ---- the way out ----

    /// <summary>Every setting of the settings file back to its default.</summary>
    public void resetSettings()
    {
        if (Settings == null) return;
        Settings.ResetToDefaults();
        Refresh();
    }
}
