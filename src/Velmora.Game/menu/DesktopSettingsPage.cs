using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Prefs;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.ui;
using Velmora.view;

namespace Velmora.menu;

/// <summary>
/// The desktop settings page, in the main menu (Settings) and on the pause screen: tabs for sound, display,
/// picture, controls and keys. Every control changes <see cref="Settings"/> at once (the window, the sound and the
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

    public Text? WindowSizeValue, FullscreenValue, VsyncValue, FpsCapValue, RenderScaleValue, AntialiasingValue, ShadowsValue, BloomValue;
    public Slider? MusicSlider, EffectsSlider, GlowSlider, BlurSlider;
    /// <summary>The sound switch of a page outside the menu: shown while the sound is off / on.</summary>
    public GameObject? SoundOffShown, SoundOnShown;

    /// <summary>Each driving and camera action's two key buttons' labels, by action and slot.</summary>
    public Dictionary<(string Action, int Slot), Text> KeyLabels = new();
    /// <summary>What the keys tab says: the key awaited, a refused key, a change made.</summary>
    public Text? KeysStatus;
    /// <summary>DONE: while a key is awaited, Esc leaves the key as it was instead of closing the page.</summary>
    public Button? DoneButton;

    /// <summary>The action and slot waiting for a key, or null.</summary>
    public string? CaptureAction { get; private set; }
    public int CaptureSlot { get; private set; }
    long captureStarted = -1, captureEnded = -1;
    Key doneShortcut;

    /// <summary>True while a key is awaited, and in the frame that ended the wait: Esc belongs to the page then.</summary>
    public bool OwnsEscape => CaptureAction != null || captureEnded == Engine.Clock.FrameCount;

    bool refreshing;

    InputBindings Bindings => ControlBindings.Of(Engine.Input);

    static string TitleOf(string action) => ControlBindings.Titles.FirstOrDefault(t => t.Action == action).Title ?? action;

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
            Set(AntialiasingValue, OnOff(SmoothEdges()));
            Set(ShadowsValue, OnOff(S.Shadows));
            Set(BloomValue, OnOff(S.Bloom));
            if (MusicSlider != null) MusicSlider.Value = S.MusicVolume;
            if (EffectsSlider != null) EffectsSlider.Value = S.SfxVolume;
            if (GlowSlider != null) GlowSlider.Value = S.BloomGlow;
            if (BlurSlider != null) BlurSlider.Value = S.BloomBlur;
            bool on = StoredSoundSwitch.IsOn(Engine.Audio);
            SoundOffShown?.SetActive(!on);
            SoundOnShown?.SetActive(on);
            foreach (var ((action, slot), label) in KeyLabels)
                label.Value = action == CaptureAction && slot == CaptureSlot ? "…" : Bindings.KeyLabel(action, slot) is { Length: > 0 } k ? k : "—";
            for (int i = 0; i < Tabs.Length; i++)
            {
                Tabs[i].SetActive(i == CurrentTab);
                if (i < TabButtons.Length) UiKit.StyleButton(TabButtons[i], i == CurrentTab ? UiKit.ButtonStyle.Primary : UiKit.ButtonStyle.Secondary, UiPlace.Fill());
            }
        }
        finally { refreshing = false; }
    }

    static void Set(Text? t, string v) { if (t != null) t.Value = v; }
    static string OnOff(bool on) => on ? "ON" : "OFF";
    static string Size(int w, int h) => $"{w.ToString(CultureInfo.InvariantCulture)} × {h.ToString(CultureInfo.InvariantCulture)}";

    (int, int) WindowSize() => Settings!.Window is { Fullscreen: false } win ? win.Size : (S.WindowWidth, S.WindowHeight);
    bool IsFullscreen() => Settings!.Window?.Fullscreen ?? S.Fullscreen;
    bool SmoothEdges() => S.SmoothEdges(Settings!.Window?.SoftwareRenderer == true);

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

    public void toggleAntialiasing() { bool now = SmoothEdges(); Change(s => s.Antialiasing = !now); }
    public void toggleShadows() => Change(s => s.Shadows = !s.Shadows);
    public void toggleBloom() => Change(s => s.Bloom = !s.Bloom);
    public void setGlow(Slider slider) => Change(s => s.BloomGlow = slider.Value);
    public void setBlur(Slider slider) => Change(s => s.BloomBlur = slider.Value);

    // ---- sound ----

    public void setMusicVolume(Slider slider) => Change(s => s.MusicVolume = slider.Value);
    public void setEffectsVolume(Slider slider) => Change(s => s.SfxVolume = slider.Value);

    /// <summary>The sound switch of a page outside the menu: the same key and values as the menu's.</summary>
    public void soundOn() { Prefs.SetInt(PrefKeys.Sound, 1); StoredSoundSwitch.Apply(Prefs, Engine.Audio); Refresh(); }
    public void soundOff() { Prefs.SetInt(PrefKeys.Sound, 0); StoredSoundSwitch.Apply(Prefs, Engine.Audio); Refresh(); }

    // ---- keys ----

    /// <summary>Waits for the next key for slot <paramref name="slot"/> of <paramref name="action"/>.</summary>
    public void StartCapture(string action, int slot)
    {
        if (!Bindings.Has(action)) return;
        if (CaptureAction == null && DoneButton != null) { doneShortcut = DoneButton.Shortcut; DoneButton.Shortcut = Key.None; }
        CaptureAction = action;
        CaptureSlot = slot;
        captureStarted = Engine.Clock.FrameCount;
        Set(KeysStatus, $"Press a key for {TitleOf(action)} (Esc keeps the one it has)");
        Refresh();
    }

    /// <summary>Every frame: a key pressed while one is awaited is taken, unless another action has it.</summary>
    protected override void Update()
    {
        if (CaptureAction == null || captureStarted == Engine.Clock.FrameCount) return;
        foreach (var key in Engine.Input.KeysPressed)
        {
            if (key == Key.None) continue;
            if (key == Key.Escape) { EndCapture("Nothing changed"); return; }
            BindKey(key);
            return;
        }
    }

    void BindKey(Key key)
    {
        string action = CaptureAction!;
        if (Bindings.TryBindKey(action, CaptureSlot, key, out var conflict))
        {
            Store();
            EndCapture($"{TitleOf(action)}: {InputBindings.Label(key)}");
        }
        else EndCapture(conflict != null
            ? $"{InputBindings.Label(key)} is already used for {TitleOf(conflict)}: nothing changed"
            : $"{InputBindings.Label(key)} cannot be used: nothing changed");
    }

    void EndCapture(string status)
    {
        CaptureAction = null;
        captureEnded = Engine.Clock.FrameCount;
        if (DoneButton != null) DoneButton.Shortcut = doneShortcut;
        Set(KeysStatus, status);
        Refresh();
    }

    void Store()
    {
        var table = Bindings.Save();
        Settings?.Change(s => { s.KeyBindings.Clear(); foreach (var (a, k) in table) s.KeyBindings[a] = k; });
    }

    /// <summary>Every action back to its default keys.</summary>
    public void resetKeys()
    {
        if (CaptureAction != null) EndCapture("");
        Bindings.ResetToDefaults();
        Settings?.Change(s => s.KeyBindings.Clear());
        Set(KeysStatus, "Every key is back to its default");
        Refresh();
    }

    // ---- the way out ----

    /// <summary>Every setting of the settings file back to its default.</summary>
    public void resetSettings()
    {
        if (Settings == null) return;
        if (CaptureAction != null) EndCapture("");
        Settings.ResetToDefaults();
        Bindings.ResetToDefaults();
        Set(KeysStatus, "");
        Refresh();
    }
}
