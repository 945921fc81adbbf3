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

    /// <summary>The slot of an action's pad button on the keys tab (after its two keys).</summary>
    public const int PadSlot = 2;

    /// <summary>Each driving and camera action's key buttons' labels (its two keys, then its pad button), by action
    /// and slot.</summary>
    public Dictionary<(string Action, int Slot), Text> KeyLabels = new();
    /// <summary>What the keys tab says: the key awaited, a refused key, a change made.</summary>
    public Text? KeysStatus;
    /// <summary>DONE: while a key is awaited, Esc leaves the key as it was instead of closing the page.</summary>
    public Button? DoneButton;
    /// <summary>The question RESET TO DEFAULTS asks before it acts.</summary>
    public GameObject? ResetConfirm;

    /// <summary>Keys that the page keeps for the menus: they move and press the focus, go back, and are refused
    /// as bindings.</summary>
    public static readonly Key[] MenuKeys = { Key.Enter, Key.Escape, Key.Tab };
    /// <summary>The pad button that presses the focused control; refused as a binding.</summary>
    public const PadButton MenuPadButton = PadButton.South;

    /// <summary>The action and slot waiting for a key, or null.</summary>
    public string? CaptureAction { get; private set; }
    public int CaptureSlot { get; private set; }
    long captureEnded = -1, escapeTaken = -1;
    Key doneShortcut;
    // keys and pad buttons held when the wait began (the press that started it among them): not taken until let go
    readonly HashSet<Key> heldAtStart = new();
    readonly HashSet<PadButton> padHeldAtStart = new();

    /// <summary>True while a key is awaited or the reset question is asked, and in the frame that ended either:
    /// Esc belongs to the page then.</summary>
    public bool OwnsEscape => CaptureAction != null || captureEnded == Engine.Clock.FrameCount
        || ResetConfirm is { ActiveSelf: true } || escapeTaken == Engine.Clock.FrameCount;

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
                label.Value = action == CaptureAction && slot == CaptureSlot ? "…" : SlotLabel(action, slot);
            for (int i = 0; i < Tabs.Length; i++)
            {
                Tabs[i].SetActive(i == CurrentTab);
                if (i < TabButtons.Length) UiKit.StyleButton(TabButtons[i], i == CurrentTab ? UiKit.ButtonStyle.Primary : UiKit.ButtonStyle.Secondary, UiPlace.Fill());
            }
        }
        finally { refreshing = false; }
    }

    /// <summary>What a key button shows: the key ("W", "↑"), the pad button ("Pad RT"), or a dash for none.</summary>
    string SlotLabel(string action, int slot)
    {
        if (slot == PadSlot) return Bindings.ButtonLabel(action) is { Length: > 0 } b ? "Pad " + b : "Pad —";
        return Bindings.KeyLabel(action, slot) is { Length: > 0 } k ? k : "—";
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

    /// <summary>The sizes offered on a monitor of <paramref name="monitor"/> pixels (none known: all of them): the
    /// presets that fit it, and the window's own size <paramref name="own"/>, smallest first.</summary>
    public static List<(int Width, int Height)> SizesFor((int Width, int Height)? monitor, (int Width, int Height) own)
    {
        var sizes = WindowSizes.Where(p => monitor is not { } m || (p.Width <= m.Width && p.Height <= m.Height)).ToList();
        if (!sizes.Contains(own)) sizes.Add(own);
        sizes.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
        return sizes;
    }

    void StepWindowSize(int step)
    {
        var (w, h) = WindowSize();
        var sizes = SizesFor(Settings!.Window?.MonitorSize, (w, h));
        int i = sizes.IndexOf((w, h));
        var next = sizes[(i + step + sizes.Count) % sizes.Count];
        Change(s => { s.WindowWidth.Value = next.Width; s.WindowHeight.Value = next.Height; s.Fullscreen.Value = false; });
    }

    // ---- sound ----

    /// <summary>The sound switch of a page outside the menu: the same key and values as the menu's.</summary>
    public void soundOn() { StoredSoundSwitch.Set(Prefs, Engine.Audio, true); Refresh(); }
    public void soundOff() { StoredSoundSwitch.Set(Prefs, Engine.Audio, false); Refresh(); }

    // ---- keys ----

    /// <summary>Waits for the next key for slot <paramref name="slot"/> of <paramref name="action"/> (the next pad
    /// button for <see cref="PadSlot"/>). The key or button that started the wait, and any other held then, is
    /// not taken: only one pressed after it.</summary>
    public void StartCapture(string action, int slot)
    {
        if (!Bindings.Has(action) || slot < 0 || slot > PadSlot) return;
        if (CaptureAction == null && DoneButton != null) { doneShortcut = DoneButton.Shortcut; DoneButton.Shortcut = Key.None; }
        CaptureAction = action;
        CaptureSlot = slot;
        heldAtStart.Clear(); heldAtStart.UnionWith(Engine.Input.KeysDown);
        padHeldAtStart.Clear();
        foreach (var b in Enum.GetValues<PadButton>()) if (Engine.Input.GetPad(b)) padHeldAtStart.Add(b);
        Engine.Ui.KeyboardOwner = this;
        Set(KeysStatus, slot == PadSlot
            ? $"Press a pad button for {TitleOf(action)} (Esc keeps the one it has)"
            : $"Press a key for {TitleOf(action)} (Esc keeps the one it has)");
        Refresh();
    }

    /// <summary>Every frame: a key (or pad button) pressed while one is awaited is taken, unless it is kept for
    /// the menus or another action has it; Esc answers the reset question "no".</summary>
    protected override void Update()
    {
        var input = Engine.Input;
        if (ResetConfirm is { ActiveSelf: true } && input.GetKeyDown(Key.Escape)) { cancelReset(); escapeTaken = Engine.Clock.FrameCount; return; }
        if (CaptureAction == null) return;
        heldAtStart.RemoveWhere(k => !input.GetKey(k) || input.GetKeyUp(k));
        padHeldAtStart.RemoveWhere(b => !input.GetPad(b) || input.GetPadUp(b));
        foreach (var key in input.KeysPressed)
        {
            if (key == Key.None || heldAtStart.Contains(key)) continue;
            if (key == Key.Escape) { EndCapture("Nothing changed"); return; }
            if (MenuKeys.Contains(key)) { EndCapture($"{InputBindings.Label(key)} is kept for the menus: nothing changed"); return; }
            if (CaptureSlot == PadSlot) continue;
            BindKey(key);
            return;
        }
        if (CaptureSlot != PadSlot) return;
        foreach (var b in input.PadButtonsPressed)
        {
            if (padHeldAtStart.Contains(b)) continue;
            BindButton(b);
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

    void BindButton(PadButton button)
    {
        string action = CaptureAction!;
        string name = "Pad " + InputBindings.Label(button);
        if (button == MenuPadButton) EndCapture($"{name} is kept for the menus: nothing changed");
        else if (Bindings.TryBindButton(action, button, out var conflict))
        {
            Store();
            EndCapture($"{TitleOf(action)}: {name}");
        }
        else EndCapture(conflict != null ? $"{name} is already used for {TitleOf(conflict)}: nothing changed" : $"{name} cannot be used: nothing changed");
    }

    void EndCapture(string status)
    {
        CaptureAction = null;
        captureEnded = Engine.Clock.FrameCount;
        if (DoneButton != null) DoneButton.Shortcut = doneShortcut;
        if (ReferenceEquals(Engine.Ui.KeyboardOwner, this)) Engine.Ui.KeyboardOwner = null;
        Set(KeysStatus, status);
        Refresh();
    }

    protected override void OnDisable()
    {
        if (CaptureAction != null) EndCapture("");
        ResetConfirm?.SetActive(false);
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

    /// <summary>RESET TO DEFAULTS: asks first (<see cref="ResetConfirm"/>); without the question, resets at once.</summary>
    public void resetSettings()
    {
        if (Settings == null) return;
        if (CaptureAction != null) EndCapture("");
        if (ResetConfirm != null) ResetConfirm.SetActive(true);
        else confirmReset();
    }

    /// <summary>The answer "yes": every setting of the settings file back to its default.</summary>
    public void confirmReset()
    {
        ResetConfirm?.SetActive(false);
        if (Settings == null) return;
        Settings.ResetToDefaults();
        Bindings.ResetToDefaults();
        Set(KeysStatus, "");
        Refresh();
    }

    /// <summary>The answer "no": nothing changes.</summary>
    public void cancelReset() => ResetConfirm?.SetActive(false);
}
