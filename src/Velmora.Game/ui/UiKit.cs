using System.Numerics;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;

namespace Velmora.ui;

/// <summary>
/// The game's UI kit: its colours and builders for the pieces every screen is made of. Each builder makes a child
/// object with a <see cref="UiRect"/> placed by a <see cref="UiPlace"/> (reference pixels, anchored to the parent's
/// edges) and the components of the piece, styled in the game's theme, and returns the main component. Builders only
/// make and set up objects, so scene builders may call them off the main thread.
/// </summary>
public static class UiKit
{
    /// <summary>The game's palette: deep navy panels, orange and yellow accents, green for go, red for danger.</summary>
    public static class Theme
    {
        public static readonly Color PanelTop = Color.FromHex(0x22345e);
        public static readonly Color PanelBottom = Color.FromHex(0x131e3a);
        public static readonly Color PanelOutline = Color.FromHex(0x4a6aa8).WithAlpha(0.9f);
        public static readonly Color Card = Color.FromHex(0x2a3f6e);
        public static readonly Color CardBottom = Color.FromHex(0x1f2f55);
        public static readonly Color Hud = Color.FromHex(0x0d1630).WithAlpha(0.72f);
        public static readonly Color Overlay = Color.FromHex(0x0a1226).WithAlpha(0.88f);
        public static readonly Color Shade = new(0, 0, 0, 0.55f);

        public static readonly Color Orange = Color.FromHex(0xff8a1f);
        public static readonly Color OrangeDeep = Color.FromHex(0xe85d0c);
        public static readonly Color Yellow = Color.FromHex(0xffc93c);
        public static readonly Color Gold = Color.FromHex(0xffd23f);
        public static readonly Color Green = Color.FromHex(0x43d15a);
        public static readonly Color GreenDeep = Color.FromHex(0x23a03c);
        public static readonly Color Red = Color.FromHex(0xf0483e);
        public static readonly Color RedDeep = Color.FromHex(0xb92a24);
        public static readonly Color Blue = Color.FromHex(0x3d6fd1);
        public static readonly Color BlueDeep = Color.FromHex(0x2a4e9c);

        public static readonly Color Text = Color.White;
        public static readonly Color TextDim = Color.FromHex(0xb9c6e0);
        public static readonly Color TextDark = Color.FromHex(0x1b2440);
        public static readonly Color Track = Color.FromHex(0x0a1124).WithAlpha(0.85f);
    }

    /// <summary>Looks of a panel.</summary>
    public enum PanelStyle
    {
        /// <summary>A dialog or screen frame: navy gradient, light outline, deep shadow.</summary>
        Window,
        /// <summary>A lighter box inside a window (a bus card, a stat row).</summary>
        Card,
        /// <summary>A translucent dark chip for the HUD over the 3D view.</summary>
        Hud,
        /// <summary>As <see cref="Hud"/>, with fully rounded ends.</summary>
        Pill,
        /// <summary>An orange title ribbon.</summary>
        Ribbon,
    }

    /// <summary>Looks of a button.</summary>
    public enum ButtonStyle
    {
        /// <summary>The main action of a screen: orange.</summary>
        Primary,
        /// <summary>Other actions: blue.</summary>
        Secondary,
        /// <summary>Go ahead, play, select: green.</summary>
        Go,
        /// <summary>Quit, discard: red.</summary>
        Danger,
        /// <summary>A round navy button showing only its icon.</summary>
        Icon,
    }

    // ---- builders ----

    /// <summary>A root object with a canvas drawn at <paramref name="sortOrder"/> (higher on top).</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.CreateObject(name);
        return go.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    /// <summary>An empty box that only groups and places its children.</summary>
    public static GameObject Group(GameObject parent, string name, UiPlace place)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().Apply(place);
        return go;
    }

    public static Panel Panel(GameObject parent, string name, UiPlace place, PanelStyle style = PanelStyle.Window)
    {
        var go = Group(parent, name, place);
        var p = go.AddComponent<Panel>();
        StylePanel(p, style, place);
        return p;
    }

    /// <summary>Applies a panel look to <paramref name="p"/>.</summary>
    public static void StylePanel(Panel p, PanelStyle style, UiPlace place)
    {
        switch (style)
        {
            case PanelStyle.Window:
                p.Color = Theme.PanelTop; p.GradientBottom = Theme.PanelBottom; p.CornerRadius = 24;
                p.OutlineColor = Theme.PanelOutline; p.OutlineWidth = 3; p.ShadowSize = 22; p.ShadowOffset = 8;
                break;
            case PanelStyle.Card:
                p.Color = Theme.Card; p.GradientBottom = Theme.CardBottom; p.CornerRadius = 16;
                p.OutlineColor = Color.White.WithAlpha(0.12f); p.OutlineWidth = 2; p.ShadowSize = 8; p.ShadowOffset = 4;
                break;
            case PanelStyle.Hud:
                p.Color = Theme.Hud; p.GradientBottom = null; p.CornerRadius = 14;
                p.OutlineColor = Color.White.WithAlpha(0.10f); p.OutlineWidth = 2; p.ShadowSize = 0;
                break;
            case PanelStyle.Pill:
                p.Color = Theme.Hud; p.GradientBottom = null; p.CornerRadius = PillRadius(place);
                p.OutlineColor = Color.White.WithAlpha(0.12f); p.OutlineWidth = 2; p.ShadowSize = 0;
                break;
            case PanelStyle.Ribbon:
                p.Color = Theme.Orange; p.GradientBottom = Theme.OrangeDeep; p.CornerRadius = 16;
                p.OutlineColor = Theme.Yellow.WithAlpha(0.8f); p.OutlineWidth = 2; p.ShadowSize = 10; p.ShadowOffset = 5; p.Gloss = true;
                break;
        }
    }

    /// <summary>A text label. <paramref name="size"/> is the line height in reference pixels.</summary>
    public static Text Label(GameObject parent, string name, string text, float size, UiPlace place,
        TextAlign align = TextAlign.Center, Color? color = null, bool bold = true, bool wrap = false)
    {
        var go = Group(parent, name, place);
        return go.AddComponent(new Text
        {
            Value = text, FontSize = size, Align = align, Color = color ?? Theme.Text, Bold = bold, Wrap = wrap,
            Shadow = true,
        });
    }

    /// <summary>A picture of one of the built-in icons, letting the pointer through.</summary>
    public static Image Icon(GameObject parent, string name, Icon icon, UiPlace place, Color? color = null)
    {
        var go = Group(parent, name, place);
        return go.AddComponent(new Image { Color = Color.Clear, Icon = icon, IconColor = color ?? Theme.Text, IconScale = 1f });
    }

    /// <summary>
    /// A button with a label and/or an icon. The label is a child "Label" (a <see cref="Text"/>) that draws the icon
    /// of a labelled button before its text, centred as one group; an icon-only button draws its icon itself.
    /// </summary>
    public static Button Button(GameObject parent, string name, string label, Icon icon, UiPlace place,
        Action? onClick = null, ButtonStyle style = ButtonStyle.Primary)
    {
        var go = Group(parent, name, place);
        var b = go.AddComponent(new Button { OnClick = onClick });
        StyleButton(b, style, place);
        var size = place.OffsetMax - place.OffsetMin;
        float h = size.Y > 0 ? size.Y : 72;
        bool hasLabel = !string.IsNullOrEmpty(label);
        if (!hasLabel)
        {
            b.Icon = icon;
            b.IconScale = style == ButtonStyle.Icon ? 0.56f : 0.62f;
            return b;
        }
        var text = Label(go, "Label", label, MathF.Min(h * 0.44f, 40f), UiPlace.Fill(12, 4, 12, 6));
        text.Icon = icon;
        text.Color = Color.White;
        return b;
    }

    /// <summary>Applies a button look to <paramref name="b"/>.</summary>
    public static void StyleButton(Button b, ButtonStyle style, UiPlace place)
    {
        (Color top, Color bottom, Color outline) = style switch
        {
            ButtonStyle.Primary => (Theme.Orange, Theme.OrangeDeep, Theme.Yellow.WithAlpha(0.85f)),
            ButtonStyle.Secondary => (Theme.Blue, Theme.BlueDeep, Color.FromHex(0x8fb3ff).WithAlpha(0.7f)),
            ButtonStyle.Go => (Theme.Green, Theme.GreenDeep, Color.FromHex(0xb6f5a8).WithAlpha(0.8f)),
            ButtonStyle.Danger => (Theme.Red, Theme.RedDeep, Color.FromHex(0xffb0a0).WithAlpha(0.75f)),
            _ => (Theme.Card, Theme.PanelBottom, Theme.Yellow.WithAlpha(0.9f)),
        };
        b.Color = top; b.GradientBottom = bottom; b.OutlineColor = outline; b.OutlineWidth = 3;
        b.ShadowSize = 8; b.ShadowOffset = 5; b.Gloss = true;
        b.CornerRadius = style == ButtonStyle.Icon ? PillRadius(place) : 18;
    }

    /// <summary>A progress bar (0..1) with a dark track and an orange fill.</summary>
    public static ProgressBar ProgressBar(GameObject parent, string name, UiPlace place)
    {
        var go = Group(parent, name, place);
        return go.AddComponent(new ProgressBar
        {
            Color = Theme.Track, FillColor = Theme.Yellow, FillGradientBottom = Theme.Orange,
            CornerRadius = PillRadius(place), OutlineColor = Color.White.WithAlpha(0.18f), OutlineWidth = 2,
        });
    }

    /// <summary>A pill with a coin icon and the balance; returns the number's text (set its Value to the balance).</summary>
    public static Text CoinCounter(GameObject parent, string name, UiPlace place)
    {
        var pill = Panel(parent, name, place, PanelStyle.Pill);
        pill.BlocksPointer = false;
        var h = (place.OffsetMax - place.OffsetMin).Y;
        if (h <= 0) h = 56;
        float s = h * 0.78f;
        Icon(pill.GameObject, "CoinIcon", GameIcons.Coin, UiPlace.Left(h * 0.12f, s, s), Theme.Gold);
        var t = Label(pill.GameObject, "Amount", "0", h * 0.55f, UiPlace.Fill(h * 0.12f + s + 8, 2, h * 0.4f, 4), TextAlign.Left, Theme.Gold);
        return t;
    }

    /// <summary>A full-size cover of the parent that takes all pointer input beneath it (loading screens, dialogs'
    /// backdrops). On a canvas root it covers the whole window.</summary>
    public static Panel Overlay(GameObject parent, string name, Color? color = null)
    {
        var go = Group(parent, name, UiPlace.Fill());
        return go.AddComponent(new Panel { Color = color ?? Theme.Overlay, CornerRadius = 0, BlocksPointer = true });
    }

    /// <summary>A horizontal slider from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Slider Slider(GameObject parent, string name, float min, float max, UiPlace place, float value = float.NaN)
    {
        var go = Group(parent, name, place);
        var s = go.AddComponent(new Slider
        {
            Min = min, Max = max, Color = Theme.Track, FillColor = Theme.Orange, KnobColor = Color.White,
            CornerRadius = PillRadius(place), OutlineColor = Color.White.WithAlpha(0.18f), OutlineWidth = 2,
        });
        s.Value = float.IsNaN(value) ? min : value;
        return s;
    }

    /// <summary>A dialog or screen window placed by <paramref name="place"/>, with an orange title ribbon over its
    /// top edge ("Title", its text "Text"). Returns the window; its children go inside it. Where its rectangle is
    /// made to fit its parent, the ribbon's room is kept free above it.</summary>
    public static Panel Dialog(GameObject parent, string name, string title, UiPlace place)
    {
        var w = Panel(parent, name, place);
        w.Rect!.FitMargin = 32;
        var ribbon = Panel(w.GameObject, "Title", UiPlace.Top(-26, 340, 56), PanelStyle.Ribbon);
        Label(ribbon.GameObject, "Text", title, 30, UiPlace.Fill(4));
        return w;
    }

    /// <summary>A modal dialog: a full-size group <paramref name="panelName"/> over the parent (show and hide it), a
    /// shade over what lies beneath that takes all input, and the dialog window in it. Returns the window.</summary>
    public static Panel ModalDialog(GameObject parent, string panelName, string windowName, string title, UiPlace place, out GameObject panel)
    {
        panel = Group(parent, panelName, UiPlace.Fill());
        Shade(panel);
        return Dialog(panel, windowName, title, place);
    }

    /// <summary>A cover of the parent in the theme's shade that takes all pointer input beneath it.</summary>
    public static Panel Shade(GameObject parent) => Overlay(parent, "Shade", Theme.Shade);

    /// <summary>The parts of a loading screen.</summary>
    public sealed class Loading
    {
        public Loading(Panel overlay, ProgressBar bar, Text label, UiRect busIcon) { Overlay = overlay; Bar = bar; Label = label; BusIcon = busIcon; }
        /// <summary>The full-size cover; show and hide this object.</summary>
        public Panel Overlay { get; }
        public ProgressBar Bar { get; }
        public Text Label { get; }
        /// <summary>The little bus that rides along the top of the bar (pinned to the bar's left end).</summary>
        public UiRect BusIcon { get; }
        /// <summary>Width of the bar, reference pixels.</summary>
        public const float BarWidth = 520f;
    }

    /// <summary>The game's loading screen over the parent: a cover that takes all input, the bus badge, the game's
    /// name, a progress bar with a little bus riding along it and a caption under it. The menu and the level both
    /// show this one.</summary>
    public static Loading LoadingOverlay(GameObject parent, string name, string caption = "Loading...")
    {
        var panel = Panel(parent, name, UiPlace.Fill());
        panel.Color = Color.FromHex(0x13234a); panel.GradientBottom = Color.FromHex(0x060a1a); panel.CornerRadius = 0; panel.ShadowSize = 0; panel.OutlineWidth = 0;
        panel.BlocksPointer = true;
        var g = panel.GameObject;
        var badge = Panel(g, "Badge", UiPlace.Center(150, 150, 0, -90), PanelStyle.Ribbon);
        badge.CornerRadius = 75; badge.Icon = GameIcons.Bus; badge.IconColor = Theme.TextDark; badge.IconScale = 0.6f;
        Label(g, "Title", "VELMORA", 60, UiPlace.Center(600, 70, 0, 30));
        var bar = ProgressBar(g, "ProgressBar", UiPlace.Center(Loading.BarWidth, 24, 0, 130));
        var icon = Group(bar.GameObject, "BusIcon", new UiPlace(Vector2.Zero, Vector2.Zero, new(-22, -50), new(22, -6)));
        icon.AddComponent(new Image { Color = Color.Clear, Icon = GameIcons.Bus, IconColor = Theme.Yellow, IconScale = 1f });
        var label = Label(g, "Label", caption, 24, UiPlace.Center(400, 34, 0, 172), color: Theme.TextDim);
        return new Loading(panel, bar, label, icon.GetComponent<UiRect>()!);
    }

    /// <summary>Puts the loading screen's little bus over the bar's <paramref name="fill"/> point, bobbing with the
    /// time <paramref name="t"/> the screen has shown (seconds).</summary>
    public static void RideBus(UiRect busIcon, float fill, float t, float barWidth = Loading.BarWidth)
    {
        float bob = MathF.Abs(MathF.Sin(t * 9f)) * 4f;
        var size = busIcon.OffsetMax - busIcon.OffsetMin;
        var min = new Vector2(fill * barWidth - size.X / 2, -size.Y - 6 - bob);
        busIcon.OffsetMin = min;
        busIcon.OffsetMax = min + size;
    }

    // ---- plain pieces: pinned boxes, flat panels and unshadowed text (the HUD over the 3D view, the ads) ----

    /// <summary>HUD colours.</summary>
    public static readonly Color Ink = Theme.Hud;
    public static readonly Color Accent = Theme.Yellow;
    public static readonly Color Good = Theme.Green;
    public static readonly Color Bad = Theme.Red;
    public static readonly Color Soft = Theme.TextDim;

    static UiPlace Place(Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size) =>
        UiPlace.Pin(anchor, pivot, offset.X, offset.Y, size.X, size.Y);

    /// <summary>An object with a rectangle pinned inside <paramref name="parent"/>: its <paramref name="pivot"/> at
    /// <paramref name="anchor"/>, moved by <paramref name="offset"/>.</summary>
    public static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size) =>
        Group(parent, name, Place(anchor, pivot, offset, size));

    /// <summary>An object stretched over <paramref name="parent"/>.</summary>
    public static GameObject Fill(GameObject parent, string name, float inset = 0) => Group(parent, name, UiPlace.Fill(inset));

    /// <summary>A HUD chip (translucent navy) on <paramref name="go"/>.</summary>
    public static Panel Chip(GameObject go, float radius = 14f, Icon icon = default)
    {
        var p = go.AddComponent<Panel>();
        StylePanel(p, PanelStyle.Hud, UiPlace.Fill());
        p.CornerRadius = radius; p.Icon = icon;
        return p;
    }

    /// <summary>A flat panel of one colour on <paramref name="go"/>.</summary>
    public static Panel Plain(GameObject go, Color color, float radius = 14f, Icon icon = default, bool blocks = true)
    {
        var p = go.AddComponent<Panel>();
        p.Color = color; p.CornerRadius = radius; p.Icon = icon; p.BlocksPointer = blocks;
        return p;
    }

    /// <summary>A flat panel of one colour in a new child placed by <paramref name="place"/>.</summary>
    public static Panel Plain(GameObject parent, string name, UiPlace place, Color color, float radius = 14f, bool blocks = false) =>
        Plain(Group(parent, name, place), color, radius, blocks: blocks);

    /// <summary>Plain text (no shadow) filling <paramref name="parent"/>.</summary>
    public static Text Caption(GameObject parent, string name, string value, float size, TextAlign align = TextAlign.Center, Color? color = null) =>
        Caption(parent, name, value, size, UiPlace.Fill(), color ?? Color.White, align);

    /// <summary>Plain text (no shadow) placed by <paramref name="place"/>.</summary>
    public static Text Caption(GameObject parent, string name, string value, float size, UiPlace place, Color color, TextAlign align = TextAlign.Center)
    {
        var go = Group(parent, name, place);
        return go.AddComponent(new Text { Value = value, FontSize = size, Align = align, Color = color });
    }

    /// <summary>A pinned button showing an icon (and an optional caption below it).</summary>
    public static Button Button(GameObject parent, string name, Action onClick, Vector2 anchor, Vector2 pivot,
        Vector2 offset, Vector2 size, Icon icon, string caption = "", ButtonStyle style = ButtonStyle.Icon)
    {
        var go = Box(parent, name, anchor, pivot, offset, size);
        var b = go.AddComponent<Button>();
        StyleButton(b, style, Place(anchor, pivot, offset, size));
        if (style != ButtonStyle.Icon) b.CornerRadius = Math.Min(size.X, size.Y) * 0.22f;
        b.Icon = icon; b.IconScale = caption.Length > 0 ? 0.42f : 0.56f;
        b.OnClick = onClick;
        if (caption.Length > 0)
        {
            var t = Caption(go, "Caption", caption, Math.Min(24f, size.Y * 0.18f));
            t.VerticalAlign = 0.9f;
        }
        return b;
    }

    /// <summary>A labelled button of the screens, its top-centre at <paramref name="offset"/> from the card's bottom.</summary>
    public static Button WideButton(GameObject parent, string name, Action onClick, Vector2 offset, string caption,
        Icon icon, ButtonStyle style, float width = 220f) =>
        Button(parent, name, caption, icon, Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), offset, new Vector2(width, 64f)),
            onClick, style);

    /// <summary>A progress bar in the theme, filled from the left, pinned.</summary>
    public static ProgressBar Bar(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size) =>
        ProgressBar(parent, name, Place(anchor, pivot, offset, size));

    static float PillRadius(UiPlace place)
    {
        var size = place.OffsetMax - place.OffsetMin;
        float m = MathF.Min(size.X, size.Y);
        return m > 0 ? m / 2 : 14;
    }

    /// <summary>The size a placement gives a box (fixed-size placements), for laying out children.</summary>
    public static Vector2 SizeOf(UiPlace place) => place.OffsetMax - place.OffsetMin;
}
