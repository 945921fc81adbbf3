using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.ui;
using Velmora.view;

namespace Velmora.menu;

/// <summary>
/// The desktop settings page, in the main menu (Settings) and on the pause screen: tabs for sound, display,
/// picture, controls and keys. Each row is bound to its setting (<see cref="Bind"/>): it shows the value in force,
/// whenever the page opens and whenever the setting changes (from this page or another), and its control changes
/// the setting at once (the window, the sound and the picture follow the setting's own change) and marks it to be
/// kept in the settings file; "RESET TO DEFAULTS" puts the file's settings back. Built by
/// <see cref="SettingsPageBuilder"/>, which declares the rows.
/// </summary>
public sealed class DesktopSettingsPage : Component
{
    /// <summary>Window sizes offered besides the window's own.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };

    public SettingsService? Settings;
    /// <summary>The content of each tab and the tab buttons, in the same order.</summary>
    public GameObject[] Tabs = Array.Empty<GameObject>();
    public Button[] TabButtons = Array.Empty<Button>();
    public int CurrentTab;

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
    /// <summary>The rows: how each shows its value, and the settings it shows.</summary>
    readonly List<(Action Show, Setting[] On)> rows = new();
    bool listening;

    InputBindings Bindings => ControlBindings.Of(Engine.Input);

    static string TitleOf(string action) => ControlBindings.Titles.FirstOrDefault(t => t.Action == action).Title ?? action;

    DesktopSettings S => Settings!.Current;

    /// <summary>Binds a row: <paramref name="show"/> puts what is in force on it, now and after every change of the
    /// settings it shows.</summary>
    public void Bind(Action show, params Setting[] on)
    {
        void Shown() => Show(show);
        rows.Add((Shown, on));
        if (listening) foreach (var s in on) s.Changed += Shown;
        Shown();
    }

    void Show(Action show)
    {
        if (IsDestroyed) return;
        bool was = refreshing;
        refreshing = true;
        try { show(); }
        finally { refreshing = was; }
    }

    protected override void Awake()
    {
        listening = true;
        foreach (var (show, on) in rows) foreach (var s in on) s.Changed += show;
    }

    protected override void OnDestroy()
    {
        foreach (var (show, on) in rows) foreach (var s in on) s.Changed -= show;
        listening = false;
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the settings as they are in force now.</summary>
    public void Refresh()
    {
        if (Settings == null) return;
        refreshing = true;
        try
        {
            foreach (var (show, _) in rows) show();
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
    public static string OnOff(bool on) => on ? "ON" : "OFF";
    public static string Size(int w, int h) => $"{w.ToString(CultureInfo.InvariantCulture)} × {h.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>The window's size as it is (the settings' when there is no window or it is in full screen).</summary>
    public (int, int) WindowSize() => Settings!.Window is { Fullscreen: false } win ? win.Size : (S.WindowWidth.Value, S.WindowHeight.Value);
    public bool IsFullscreen() => Settings!.Window?.Fullscreen ?? S.Fullscreen.Value;
    /// <summary>Whether the edge pass is in force: the stored choice, else the machine's.</summary>
    public bool SmoothEdges() => S.SmoothEdges(Settings!.Window?.SoftwareRenderer == true);

    /// <summary>A control's change of the settings, as one edit (a row being shown changes nothing).</summary>
    public void Change(Action<DesktopSettings> edit)
    {
        if (refreshing || Settings == null) return;
        Settings.Change(edit);
        Refresh();
    }

    /// <summary>The choice after (or before) <paramref name="value"/> in <paramref name="choices"/>, round the end;
    /// a value that is none of them steps from the first.</summary>
    public static T Step<T>(IReadOnlyList<T> choices, T value, int step, Func<T, T, bool> same)
    {
        int i = 0;
        for (int k = 0; k < choices.Count; k++) if (same(choices[k], value)) { i = k; break; }
        return choices[(i + step + choices.Count) % choices.Count];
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
        Change(s => { s.WindowWidth.Value = next.Width; s.WindowHeight.Value = next.Height; s.Fullscreen.Value = false; });
    }

    // ---- sound ----

    /// <summary>The sound switch of a page outside the menu: the same key and values as the menu's.</summary>
    public void soundOn() { StoredSoundSwitch.Set(Prefs, Engine.Audio, true); Refresh(); }
    public void soundOff() { StoredSoundSwitch.Set(Prefs, Engine.Audio, false); Refresh(); }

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
        Settings?.Change(s => s.KeyBindings.Replace(table));
    }

    /// <summary>Every action back to its default keys.</summary>
    public void resetKeys()
    {
        if (CaptureAction != null) EndCapture("");
        Bindings.ResetToDefaults();
        Settings?.Change(s => s.KeyBindings.Reset());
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
