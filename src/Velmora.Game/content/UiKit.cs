using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;

namespace Velmora.content;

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
    /// <paramref name="binding"/> names the operation it runs (for example "GuiManager.play").
    /// </summary>
    public static Button Button(GameObject parent, string name, string label, Icon icon, UiPlace place,
        Action? onClick = null, string binding = "", ButtonStyle style = ButtonStyle.Primary)
    {
        var go = Group(parent, name, place);
        var b = go.AddComponent(new Button { OnClick = onClick, Binding = binding });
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
        Icon(pill.GameObject, "CoinIcon", Engine.UI.Icon.Coin, UiPlace.Left(h * 0.12f, s, s), Theme.Gold);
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

    /// <summary>A dialog window of w × h centred in the parent (moved by dx, dy), with an orange title ribbon over
    /// its top edge when <paramref name="title"/> is not empty. Returns the window; its children go inside it.</summary>
    public static Panel Dialog(GameObject parent, string name, string title, float w, float h, float dx = 0, float dy = 0)
    {
        var window = Panel(parent, name, UiPlace.Center(w, h, dx, dy), PanelStyle.Window);
        if (!string.IsNullOrEmpty(title))
        {
            float rw = Math.Clamp(title.Length * 24f + 100f, 240f, MathF.Max(240f, w - 60f));
            var ribbon = Panel(window.GameObject, "Title", UiPlace.Top(-28, rw, 60), PanelStyle.Ribbon);
            Label(ribbon.GameObject, "TitleText", title, 34, UiPlace.Fill(16, 2, 16, 4));
        }
        return window;
    }

    /// <summary>The parts of a loading screen.</summary>
    public sealed class Loading
    {
        public Loading(Panel overlay, ProgressBar bar, Text label) { Overlay = overlay; Bar = bar; Label = label; }
        /// <summary>The full-size cover; show and hide this object.</summary>
        public Panel Overlay { get; }
        public ProgressBar Bar { get; }
        public Text Label { get; }
    }

    /// <summary>A loading screen over the parent: a cover that takes all input, a caption with an hourglass and a
    /// progress bar near the bottom.</summary>
    public static Loading LoadingOverlay(GameObject parent, string name, string text = "LOADING...")
    {
        var overlay = Overlay(parent, name, Theme.Overlay);
        overlay.GradientBottom = Color.FromHex(0x050a18).WithAlpha(0.96f);
        var go = overlay.GameObject;
        Icon(go, "Hourglass", Engine.UI.Icon.Hourglass, UiPlace.Bottom(150, 64, 64, -170), Theme.Yellow);
        var label = Label(go, "Caption", text, 40, UiPlace.Bottom(150, 300, 64, 20), TextAlign.Left, Theme.Text);
        var bar = ProgressBar(go, "Bar", UiPlace.Bottom(90, 640, 30));
        return new Loading(overlay, bar, label);
    }

    static float PillRadius(UiPlace place)
    {
        var size = place.OffsetMax - place.OffsetMin;
        float m = MathF.Min(size.X, size.Y);
        return m > 0 ? m / 2 : 14;
    }

    /// <summary>The size a placement gives a box (fixed-size placements), for laying out children.</summary>
    public static Vector2 SizeOf(UiPlace place) => place.OffsetMax - place.OffsetMin;
}
