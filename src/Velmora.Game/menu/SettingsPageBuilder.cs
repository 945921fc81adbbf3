using System.Globalization;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.view;
using static Velmora.ui.UiKit;
using UiIcon = Velmora.Engine.UI.Icon;

namespace Velmora.menu;

/// <summary>
/// Builds the desktop settings page (<see cref="DesktopSettingsPage"/>) in the game's UI kit: a window with a
/// title ribbon, a row of tabs, one card per setting (a caption on the left, its control on the right) and, at
/// the bottom, "RESET TO DEFAULTS" and "DONE". The menu and the pause screen each build one; what differs — the
/// sound switch's owner, the control-scheme tab, how the page closes — is given by the caller.
/// </summary>
public static class SettingsPageBuilder
{
    public const float Width = 1140, Height = 664;
    const float RowHeight = 64, RowStep = 76;

    /// <summary>What a caller puts into the page.</summary>
    public sealed class Parts
    {
        /// <summary>Builds the sound switch into its row; null: the page's own switch.</summary>
        public Action<GameObject>? SoundSwitch { get; init; }
        /// <summary>Builds the "CONTROLS" tab's content into the given group.</summary>
        public Action<GameObject>? Controls { get; init; }
        /// <summary>Closes the page (DONE).</summary>
        public required Action Close { get; init; }
        /// <summary>Esc presses DONE (the menu); on the pause screen the run controller's Esc closes the page.</summary>
        public bool EscapeCloses { get; init; }
    }

    /// <summary>Builds the page into <paramref name="window"/>'s parent-filling group <paramref name="page"/>:
    /// adds the page component to it and returns it.</summary>
    public static DesktopSettingsPage Build(GameObject page, SettingsService settings, Parts parts)
    {
        var c = new DesktopSettingsPage { Settings = settings };
        var window = Dialog(page, "SettingsWindow", "SETTINGS", UiPlace.Center(Width, Height, 0, 14));
        var g = window.GameObject;

        string[] names = { "SOUND", "DISPLAY", "PICTURE", "CONTROLS", "KEYS" };
        var tabs = new List<GameObject>();
        var tabButtons = new List<Button>();
        for (int i = 0; i < names.Length; i++)
        {
            int index = i;
            var b = Button(g, "SettingsTab" + names[i], names[i], UiIcon.None, UiPlace.Top(50, 192, 54, (i - 2f) * 206),
                () => c.ShowTab(index), ButtonStyle.Secondary);
            tabButtons.Add(b);
            tabs.Add(Group(g, names[i] + "Tab", UiPlace.Fill(40, 124, 40, 96)));
        }

        // Sound.
        var sound = tabs[0];
        var switchRow = Row(sound, "SoundRow", "Sound", GameIcons.SoundOn, 0);
        if (parts.SoundSwitch != null) parts.SoundSwitch(switchRow);
        else
        {
            c.SoundOffShown = Button(switchRow, "PageSoundOnButton", "OFF", GameIcons.SoundOff, UiPlace.Right(14, 200, 52), c.soundOn, ButtonStyle.Danger).GameObject;
            c.SoundOnShown = Button(switchRow, "PageSoundOffButton", "ON", GameIcons.SoundOn, UiPlace.Right(14, 200, 52), c.soundOff, ButtonStyle.Go).GameObject;
        }
        var set = settings.Current;
        SliderRow(c, sound, "MusicVolume", "Music volume", 1, set.MusicVolume);
        SliderRow(c, sound, "EffectsVolume", "Effects volume", 2, set.SfxVolume);

        // Display.
        var display = tabs[1];
        ChoiceRow(c, display, "WindowSize", "Window size", 0, c.previousWindowSize, c.nextWindowSize,
            () => { var (w, h) = c.WindowSize(); return DesktopSettingsPage.Size(w, h); }, set.WindowWidth, set.WindowHeight, set.Fullscreen);
        ToggleRow(c, display, "Fullscreen", "Full screen (F11)", 1, c.IsFullscreen, on => set.Fullscreen.Value = on, set.Fullscreen);
        ToggleRow(c, display, "Vsync", "Vertical sync", 2, set.Vsync);
        ChoiceRow(c, display, "FpsCap", "Frames a second at most", 3, set.FpsCap, v => v == 0 ? "UNLIMITED" : v.ToString(CultureInfo.InvariantCulture));

        // Picture.
        var picture = tabs[2];
        ChoiceRow(c, picture, "RenderScale", "3D view resolution", 0, set.RenderScale,
            v => v <= 0 ? "AUTO" : $"{Math.Round(v * 100).ToString(CultureInfo.InvariantCulture)} %");
        ToggleRow(c, picture, "Antialiasing", "Smooth edges", 1, c.SmoothEdges, on => set.Antialiasing.Value = on, set.Antialiasing);
        ToggleRow(c, picture, "Shadows", "Shadows", 2, set.Shadows);
        ToggleRow(c, picture, "Bloom", "Glow", 3, set.Bloom);
        SliderRow(c, picture, "GlowStrength", "Glow strength", 4, set.BloomGlow);
        SliderRow(c, picture, "GlowBlur", "Glow blur", 5, set.BloomBlur);

        parts.Controls?.Invoke(tabs[3]);
        Keys(tabs[4], c);

        Button(g, "ResetSettingsButton", "RESET TO DEFAULTS", GameIcons.Restart, UiPlace.Bottom(22, 380, 60, -210), c.resetSettings,
            ButtonStyle.Danger);
        var done = Button(g, "CloseSettingsButton", "DONE", GameIcons.Check, UiPlace.Bottom(22, 260, 60, 230), parts.Close, ButtonStyle.Go);
        if (parts.EscapeCloses) done.Shortcut = Engine.Input.Key.Escape;
        c.DoneButton = done;

        c.Tabs = tabs.ToArray();
        c.TabButtons = tabButtons.ToArray();
        for (int i = 1; i < tabs.Count; i++) tabs[i].SetActive(false);
        page.AddComponent(c);
        return c;
    }

    /// <summary>The keys tab: each action of the binding table in a card with its two keys, in a grid that takes
    /// however many actions there are (<see cref="KeysGrid"/>); a key button waits for the next key pressed. Under
    /// them the page's word on the last change, and a reset of the keys alone.</summary>
    static void Keys(GameObject tab, DesktopSettingsPage c)
    {
        var titles = ControlBindings.Titles;
        var (columns, rows, step) = KeysGrid(titles.Length);
        float height = step - (RowStep - RowHeight) * step / RowStep, buttonHeight = MathF.Min(48, height - 8);
        float font = height >= 56 ? 26 : 22, buttonWidth = columns > 2 ? 88 : 112;
        for (int i = 0; i < titles.Length; i++)
        {
            var (action, title) = titles[i];
            int col = i / rows, row = i % rows;
            float y = row * step, left = col / (float)columns, right = (col + 1) / (float)columns;
            var card = Panel(tab, "Keys" + action, new UiPlace(new(left, 0), new(right, 0), new(col == 0 ? 0 : 10, y), new(col == columns - 1 ? 0 : -10, y + height)), PanelStyle.Card);
            Label(card.GameObject, "Keys" + action + "Label", title, font, new UiPlace(new(0, 0.5f), new(1, 0.5f), new(20, -20), new(-(14 + 2 * (buttonWidth + 12)), 20)), TextAlign.Left);
            for (int slot = 0; slot < 2; slot++)
            {
                int s = slot;
                var b = Button(card.GameObject, $"Key{action}{slot}", "—", UiIcon.None, UiPlace.Right(14 + (1 - slot) * (buttonWidth + 12), buttonWidth, buttonHeight),
                    () => c.StartCapture(action, s), ButtonStyle.Secondary);
                c.KeyLabels[(action, slot)] = b.GameObject.GetComponentInChildren<Text>()!;
            }
        }
        float below = rows * step;
        c.KeysStatus = Label(tab, "KeysStatus", "", 24, UiPlace.Top(below + 4, 1000, 34), color: Theme.Yellow, bold: false);
        Button(tab, "ResetKeysButton", "DEFAULT KEYS", GameIcons.Restart, UiPlace.Top(below + 44, 320, 56), c.resetKeys,
            ButtonStyle.Secondary);
    }

    /// <summary>Height of a tab's content, and what the keys tab keeps under its cards (the word on the last change
    /// and DEFAULT KEYS).</summary>
    internal const float TabHeight = Height - 124 - 96, KeysFooter = 104;
    /// <summary>The thinnest row of key cards that still holds its buttons.</summary>
    internal const float KeysMinStep = 50;

    /// <summary>The grid of <paramref name="count"/> key cards: two columns as long as the rows fit, more when they
    /// would not; rows as tall as the other tabs' while they fit, thinner when there are many.</summary>
    public static (int Columns, int Rows, float Step) KeysGrid(int count)
    {
        float room = TabHeight - KeysFooter;
        int columns = 2, rows = Math.Max(1, (count + 1) / 2);
        while (rows * KeysMinStep > room) { columns++; rows = (count + columns - 1) / columns; }
        return (columns, rows, MathF.Min(RowStep, MathF.Floor(room / rows)));
    }

    /// <summary>A card across the tab at row <paramref name="index"/> with its caption; controls go on its right.</summary>
    public static GameObject Row(GameObject tab, string name, string caption, UiIcon icon, int index)
    {
        float y = index * RowStep;
        var row = Panel(tab, name, new UiPlace(new(0, 0), new(1, 0), new(0, y), new(0, y + RowHeight)), PanelStyle.Card);
        float x = 22;
        if (icon != UiIcon.None) { Icon(row.GameObject, name + "Icon", icon, UiPlace.Left(20, 36, 36), Theme.Yellow); x = 72; }
        Label(row.GameObject, name + "Label", caption, 28, UiPlace.Left(x, 520, 40), TextAlign.Left);
        return row.GameObject;
    }

    /// <summary>A row that steps through <paramref name="setting"/>'s choices with two arrows, showing the value.</summary>
    static void ChoiceRow<T>(DesktopSettingsPage c, GameObject tab, string name, string caption, int index, Setting<T> setting, Func<T, string> show)
        where T : IEquatable<T>
    {
        var choices = setting switch
        {
            IntSetting i => (IReadOnlyList<T>)i.Choices!,
            FloatSetting f => (IReadOnlyList<T>)f.Choices!,
            _ => throw new ArgumentException($"{setting.Key} has no choices to step through", nameof(setting)),
        };
        static bool Same(T a, T b) => a is float x && b is float y ? MathF.Abs(x - y) < 0.01f : a.Equals(b);
        ChoiceRow(c, tab, name, caption, index,
            () => c.Change(_ => setting.Value = DesktopSettingsPage.Step(choices, setting.Value, -1, Same)),
            () => c.Change(_ => setting.Value = DesktopSettingsPage.Step(choices, setting.Value, +1, Same)),
            () => show(setting.Value), setting);
    }

    static void ChoiceRow(DesktopSettingsPage c, GameObject tab, string name, string caption, int index, Action previous, Action next,
        Func<string> shown, params Setting[] on)
    {
        var row = Row(tab, name + "Row", caption, UiIcon.None, index);
        Button(row, name + "Previous", "", GameIcons.ArrowLeft, UiPlace.Right(300, 52, 52), previous, ButtonStyle.Icon);
        var value = Label(row, name + "Value", "", 28, UiPlace.Right(70, 226, 40), color: Theme.Yellow);
        Button(row, name + "Next", "", GameIcons.ArrowRight, UiPlace.Right(14, 52, 52), next, ButtonStyle.Icon);
        c.Bind(() => value.Value = shown(), on);
    }

    /// <summary>An on/off row bound to <paramref name="setting"/>.</summary>
    static void ToggleRow(DesktopSettingsPage c, GameObject tab, string name, string caption, int index, BoolSetting setting) =>
        ToggleRow(c, tab, name, caption, index, () => setting.Value, on => setting.Value = on, setting);

    /// <summary>An on/off row showing <paramref name="shown"/> (what is in force) and turning it with <paramref name="set"/>.</summary>
    static void ToggleRow(DesktopSettingsPage c, GameObject tab, string name, string caption, int index, Func<bool> shown, Action<bool> set, Setting on)
    {
        var row = Row(tab, name + "Row", caption, UiIcon.None, index);
        var b = Button(row, name + "Toggle", "OFF", UiIcon.None, UiPlace.Right(14, 200, 52), () => { bool now = shown(); c.Change(_ => set(!now)); },
            ButtonStyle.Secondary);
        var text = b.GameObject.GetComponentInChildren<Text>()!;
        c.Bind(() => text.Value = DesktopSettingsPage.OnOff(shown()), on);
    }

    /// <summary>A slider row over <paramref name="setting"/>'s range.</summary>
    static void SliderRow(DesktopSettingsPage c, GameObject tab, string name, string caption, int index, FloatSetting setting)
    {
        var row = Row(tab, name + "Row", caption, UiIcon.None, index);
        var slider = Slider(row, name + "Slider", setting.Min, setting.Max, UiPlace.Right(30, 420, 26));
        slider.OnValueChanged = s => c.Change(_ => setting.Value = s.Value);
        c.Bind(() => slider.Value = setting.Value, setting);
    }
}
