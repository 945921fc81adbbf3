using System.Globalization;
using System.Numerics;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.ui;
using Velmora.view;
using static Velmora.ui.UiKit;
using UiIcon = Velmora.Engine.UI.Icon;

namespace Velmora.menu;

/// <summary>
/// Builds the desktop settings page (<see cref="DesktopSettingsPage"/>) in the game's UI kit: a window with a
/// title ribbon, a row of tabs, one card per setting (a caption on the left, its control on the right) and, at
/// the bottom, "RESET TO DEFAULTS" (which asks first) and "DONE". The window takes the page less a margin, so at a
/// large interface scale it holds fewer rows and each tab scrolls (wheel, arrows) with a bar beside it; on a canvas
/// too small even for that it is drawn smaller as a whole. The menu and the pause screen each build one; what
/// differs — the sound switch's owner, the control-scheme row, how the page closes — is given by the caller.
/// </summary>
public static class SettingsPageBuilder
{
    public const float RowHeight = 64, RowStep = 76;
    /// <summary>The window inside the page: 1140×664 on a 1280×720 canvas.</summary>
    static readonly UiPlace WindowPlace = UiPlace.Fill(70, 42, 70, 14);
    /// <summary>The smallest the window is laid out; a smaller page draws it smaller.</summary>
    static readonly Vector2 WindowMinSize = new(660, 400);
    /// <summary>The key cards: each at least this wide (two columns on a wide page, one on a narrow one).</summary>
    const float KeyCardMinWidth = 500, KeyCardHeight = 52, KeyCardGap = 8, KeyButtonWidth = 104, KeyButtonStep = 112;

    /// <summary>What a caller puts into the page.</summary>
    public sealed class Parts
    {
        /// <summary>Builds the sound switch into its row; null: the page's own switch.</summary>
        public Action<GameObject>? SoundSwitch { get; init; }
        /// <summary>Builds the caller's rows at the top of the "CONTROLS" tab (the control scheme) and returns how
        /// many rows it took; the page's own control rows follow.</summary>
        public Func<GameObject, int>? Controls { get; init; }
        /// <summary>Closes the page (DONE).</summary>
        public required Action Close { get; init; }
        /// <summary>Esc presses DONE (the menu); on the pause screen the run controller's Esc closes the page.</summary>
        public bool EscapeCloses { get; init; }
    }

    /// <summary>Builds the page into the parent-filling group <paramref name="page"/>: adds the page component to it
    /// and returns it.</summary>
    public static DesktopSettingsPage Build(GameObject page, SettingsService settings, Parts parts)
    {
        var c = new DesktopSettingsPage { Settings = settings };
        var window = Dialog(page, "SettingsWindow", "SETTINGS", WindowPlace);
        var windowRect = window.Rect!;
        windowRect.FitsParent = true;
        windowRect.MinSize = WindowMinSize;
        var g = window.GameObject;

        string[] names = { "SOUND", "DISPLAY", "PICTURE", "CONTROLS", "KEYS" };
        var band = Group(g, "SettingsTabs", new UiPlace(new(0, 0), new(1, 0), new(55, 50), new(-55, 104)));
        var tabs = new List<GameObject>();
        var tabButtons = new List<Button>();
        for (int i = 0; i < names.Length; i++)
        {
            int index = i;
            float n = names.Length;
            var b = Button(band, "SettingsTab" + names[i], names[i], UiIcon.None, new UiPlace(new(i / n, 0), new((i + 1) / n, 1), new(7, 0), new(-7, 0)),
                () => c.ShowTab(index), ButtonStyle.Secondary);
            b.GameObject.GetComponentInChildren<Text>()!.FontSize = 24;
            tabButtons.Add(b);
            tabs.Add(names[i] == "KEYS" ? Group(g, names[i] + "Tab", TabPlace) : ScrolledTab(g, names[i] + "Tab", RowStep));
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
        ToggleRow(c, sound, "Captions", "Captions for sounds", 3, set.Captions);

        // Display.
        var display = tabs[1];
        ChoiceRow(c, display, "WindowSize", "Window size", 0, c.previousWindowSize, c.nextWindowSize,
            () => { var (w, h) = c.WindowSize(); return DesktopSettingsPage.Size(w, h); }, set.WindowWidth, set.WindowHeight, set.Fullscreen);
        ToggleRow(c, display, "Fullscreen", "Full screen (F11)", 1, c.IsFullscreen, on => set.Fullscreen.Value = on, set.Fullscreen);
        ToggleRow(c, display, "Vsync", "Vertical sync", 2, set.Vsync);
        ChoiceRow(c, display, "FpsCap", "Frames a second at most", 3, set.FpsCap, v => v == 0 ? "UNLIMITED" : v.ToString(CultureInfo.InvariantCulture));
        ChoiceRow(c, display, "InterfaceScale", "Interface scale", 4, set.InterfaceScale, v => v.ToString(CultureInfo.InvariantCulture) + " %");

        // Picture.
        var picture = tabs[2];
        ChoiceRow(c, picture, "RenderScale", "3D view resolution", 0, set.RenderScale,
            v => v <= 0 ? "AUTO" : $"{Math.Round(v * 100).ToString(CultureInfo.InvariantCulture)} %");
        ToggleRow(c, picture, "Antialiasing", "Smooth edges", 1, c.SmoothEdges, on => set.Antialiasing.Value = on, set.Antialiasing);
        ChoiceRow(c, picture, "Shadows", ShadowsCaption, 2, set.Shadows, ShadowsShown);
        ToggleRow(c, picture, "Bloom", "Glow", 3, set.Bloom);
        SliderRow(c, picture, "GlowStrength", "Glow strength", 4, set.BloomGlow);
        SliderRow(c, picture, "GlowBlur", "Glow blur", 5, set.BloomBlur);

        // Controls: the caller's scheme rows, then the page's own.
        var controls = tabs[3];
        int row = parts.Controls?.Invoke(controls) ?? 0;
        EnumRow(c, controls, "OnScreenControls", "On-screen controls", row++, set.OnScreenControls, v => v.ToString().ToUpperInvariant());
        ToggleRow(c, controls, "CameraShake", "Camera shake", row++, set.CameraShake);
        ToggleRow(c, controls, "DrivingAssists", "Driving assists: lane keeping, speed limit (2 stars at most)", row, set.DrivingAssists);

        Keys(tabs[4], c);

        // The two buttons meet at the middle of the window's foot, so that they stay inside the narrowest window.
        Button(g, "ResetSettingsButton", "RESET TO DEFAULTS", GameIcons.Restart, UiPlace.Pin(new(0.5f, 1), new(1, 1), -14, -22, 320, 60), c.resetSettings,
            ButtonStyle.Danger);
        var done = Button(g, "CloseSettingsButton", "DONE", GameIcons.Check, UiPlace.Pin(new(0.5f, 1), new(0, 1), 14, -22, 250, 60), parts.Close, ButtonStyle.Go);
        if (parts.EscapeCloses) done.Shortcut = Engine.Input.Key.Escape;
        c.DoneButton = done;
        c.ResetConfirm = ResetConfirm(page, c);

        c.Tabs = tabs.ToArray();
        c.TabButtons = tabButtons.ToArray();
        for (int i = 1; i < tabs.Count; i++) tabs[i].SetActive(false);
        page.AddComponent(c);
        return c;
    }

    /// <summary>Where a tab's content lies in the window.</summary>
    static readonly UiPlace TabPlace = UiPlace.Fill(40, 118, 40, 88);

    /// <summary>A tab whose rows scroll, with the bar that shows where the view is just right of it.</summary>
    static GameObject ScrolledTab(GameObject window, string name, float step)
    {
        var tab = Group(window, name, TabPlace);
        var area = tab.AddComponent(new ScrollArea { Step = step });
        ScrollBar(window, name + "Scroll", area, new UiPlace(new(1, 0), new(1, 1), new(-30, 118), new(-22, -88)));
        return tab;
    }

    /// <summary>The bar of <paramref name="area"/>, placed by <paramref name="place"/> (a thin upright strip).</summary>
    static void ScrollBar(GameObject parent, string name, ScrollArea area, UiPlace place)
    {
        var track = Plain(parent, name, place, Theme.Track, radius: 4);
        var thumb = Plain(track.GameObject, "Thumb", UiPlace.Fill(), Theme.Yellow.WithAlpha(0.85f), radius: 4);
        parent.AddComponent(new ScrollThumb { Area = area, Track = track.GameObject, Thumb = thumb.Rect });
        track.GameObject.SetActive(false);
    }

    /// <summary>The keys tab: over it the page's word on the last change; then each driving and camera action in a
    /// card with its two keys and its pad button, in as many columns as the page's width holds, scrolling when they
    /// do not all fit, and last a reset of the keys alone. A key button waits for the next key pressed (a pad button
    /// for the next pad button).</summary>
    static void Keys(GameObject tab, DesktopSettingsPage c)
    {
        c.KeysStatus = Label(tab, "KeysStatus", "Press a key button, then the new key", 22, UiPlace.TopBand(28), color: Theme.Yellow, bold: false);
        var list = Group(tab, "KeysList", UiPlace.Fill(0, 36, 16, 0));
        var area = list.AddComponent(new ScrollArea
        {
            CellHeight = KeyCardHeight, CellMinWidth = KeyCardMinWidth, CellGap = KeyCardGap, Step = KeyCardHeight + KeyCardGap,
        });
        ScrollBar(tab, "KeysScroll", area, new UiPlace(new(1, 0), new(1, 1), new(-8, 36), new(0, 0)));
        foreach (var (action, title) in ControlBindings.Titles)
        {
            var card = Panel(list, "Keys" + action, UiPlace.Fill(), PanelStyle.Card);
            Label(card.GameObject, "Keys" + action + "Label", title, 22, UiPlace.Fill(18, 6, 16 + 3 * KeyButtonStep, 6), TextAlign.Left);
            for (int slot = 0; slot < 3; slot++)
            {
                int s = slot;
                float right = 10 + (2 - slot) * KeyButtonStep;
                var b = Button(card.GameObject, $"Key{action}{slot}", "—", UiIcon.None, UiPlace.Right(right, KeyButtonWidth, 42),
                    () => c.StartCapture(action, s), slot == DesktopSettingsPage.PadSlot ? ButtonStyle.Icon : ButtonStyle.Secondary);
                b.CornerRadius = 14;
                var label = b.GameObject.GetComponentInChildren<Text>()!;
                label.FontSize = 20;
                c.KeyLabels[(action, slot)] = label;
            }
        }
        var reset = Button(list, "ResetKeysButton", "DEFAULT KEYS", GameIcons.Restart, UiPlace.Fill(), c.resetKeys, ButtonStyle.Secondary);
        reset.GameObject.GetComponentInChildren<Text>()!.FontSize = 22;
    }

    /// <summary>"Put every setting back?" over the page, asked before RESET TO DEFAULTS acts.</summary>
    static GameObject ResetConfirm(GameObject page, DesktopSettingsPage c)
    {
        var w = ModalDialog(page, "ResetConfirm", "ResetConfirmWindow", "RESET", UiPlace.Center(600, 300), out var panel);
        w.Rect!.FitsParent = true; w.Rect.FitMargin = 40;      // the title ribbon and the close button hang over its edge
        var g = w.GameObject;
        Label(g, "Question", "Put every setting back to its default?", 28, UiPlace.Top(56, 540, 40));
        Label(g, "Note", "Window, sound, picture, controls and keys. Your progress stays.", 20, UiPlace.Top(102, 540, 56),
            color: Theme.TextDim, bold: false, wrap: true);
        Button(g, "ResetConfirmYesButton", "RESET", GameIcons.Restart, UiPlace.Pin(new(0.5f, 1), new(1, 1), -14, -28, 230, 70), c.confirmReset, ButtonStyle.Danger);
        Button(g, "ResetConfirmNoButton", "CANCEL", GameIcons.Back, UiPlace.Pin(new(0.5f, 1), new(0, 1), 14, -28, 230, 70), c.cancelReset, ButtonStyle.Secondary)
            .DefaultFocus = true;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A card across the tab at row <paramref name="index"/> with its caption; controls go on its right.</summary>
    public static GameObject Row(GameObject tab, string name, string caption, UiIcon icon, int index)
    {
        float y = index * RowStep;
        var row = Panel(tab, name, new UiPlace(new(0, 0), new(1, 0), new(0, y), new(0, y + RowHeight)), PanelStyle.Card);
        float x = 22;
        if (icon != UiIcon.None) { Icon(row.GameObject, name + "Icon", icon, UiPlace.Left(20, 36, 36), Theme.Yellow); x = 72; }
        Label(row.GameObject, name + "Label", caption, 28, new UiPlace(new(0, 0.5f), new(1, 0.5f), new(x, -20), new(-330, 20)), TextAlign.Left);
        return row.GameObject;
    }

    /// <summary>A row that steps through <paramref name="setting"/>'s choices with two arrows, showing the value.</summary>
    /// <summary>The shadows row: SUN costs more than a millisecond a frame where OpenGL runs on the processor.</summary>
    public const string ShadowsCaption = "Shadows (SUN: +6 ms without a graphics card)";

    public static string ShadowsShown(int mode) => mode switch { 1 => "OFF", 2 => "SIMPLE", 3 => "SUN", _ => "AUTO" };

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

    /// <summary>A row that steps through the names of an <see cref="EnumSetting{T}"/>.</summary>
    static void EnumRow<T>(DesktopSettingsPage c, GameObject tab, string name, string caption, int index, EnumSetting<T> setting, Func<T, string> show)
        where T : struct, Enum
    {
        ChoiceRow(c, tab, name, caption, index,
            () => c.Change(_ => setting.Value = DesktopSettingsPage.Step(setting.Choices, setting.Value, -1, (a, b) => a.Equals(b))),
            () => c.Change(_ => setting.Value = DesktopSettingsPage.Step(setting.Choices, setting.Value, +1, (a, b) => a.Equals(b))),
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
        var slider = Slider(row, name + "Slider", setting.Min, setting.Max, UiPlace.Right(30, 300, 26));
        slider.OnValueChanged = s => c.Change(_ => setting.Value = s.Value);
        c.Bind(() => slider.Value = setting.Value, setting);
    }
}
