using System.Numerics;
using Velmora.content;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using static Velmora.content.UiKit;

namespace Velmora.level.hud;

/// <summary>Small builders for the HUD's on-screen pieces on the 1280×720 canvas, in the game's UI theme.</summary>
public static class HudWidgets
{
    public static readonly Color Ink = Theme.Hud;
    public static readonly Color Accent = Theme.Yellow;
    public static readonly Color Good = Theme.Green;
    public static readonly Color Bad = Theme.Red;
    public static readonly Color Soft = Theme.TextDim;

    static UiPlace Place(Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size) =>
        UiPlace.Pin(anchor, pivot, offset.X, offset.Y, size.X, size.Y);

    /// <summary>An object with a rectangle pinned inside <paramref name="parent"/>.</summary>
    public static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().Pin(anchor, pivot, offset, size);
        return go;
    }

    /// <summary>An object stretched over <paramref name="parent"/>.</summary>
    public static GameObject Fill(GameObject parent, string name, float inset = 0)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().Stretch(inset);
        return go;
    }

    /// <summary>A HUD chip (translucent navy) on <paramref name="go"/>.</summary>
    public static Panel Chip(GameObject go, float radius = 14f, Icon icon = Engine.UI.Icon.None)
    {
        var p = go.AddComponent<Panel>();
        StylePanel(p, PanelStyle.Hud, UiPlace.Fill());
        p.CornerRadius = radius; p.Icon = icon;
        return p;
    }

    public static Panel Panel(GameObject go, Color color, float radius = 14f, Icon icon = Engine.UI.Icon.None)
    {
        var p = go.AddComponent<Panel>();
        p.Color = color; p.CornerRadius = radius; p.Icon = icon;
        return p;
    }

    public static Text Label(GameObject parent, string name, string value, float size, TextAlign align = TextAlign.Center, Color? color = null)
    {
        var go = Fill(parent, name);
        var t = go.AddComponent<Text>();
        t.Value = value; t.FontSize = size; t.Align = align; t.Color = color ?? Color.White;
        return t;
    }

    /// <summary>A button showing an icon (and an optional caption below it).</summary>
    public static Button Button(GameObject parent, string name, string binding, Action onClick, Vector2 anchor, Vector2 pivot,
        Vector2 offset, Vector2 size, Icon icon, string caption = "", ButtonStyle style = ButtonStyle.Icon)
    {
        var go = Box(parent, name, anchor, pivot, offset, size);
        var b = go.AddComponent<Button>();
        StyleButton(b, style, Place(anchor, pivot, offset, size));
        if (style != ButtonStyle.Icon) b.CornerRadius = Math.Min(size.X, size.Y) * 0.22f;
        b.Icon = icon; b.IconScale = caption.Length > 0 ? 0.42f : 0.56f;
        b.Binding = binding; b.OnClick = onClick;
        if (caption.Length > 0)
        {
            var t = Label(go, "Caption", caption, Math.Min(24f, size.Y * 0.18f));
            t.VerticalAlign = 0.9f;
        }
        return b;
    }

    /// <summary>A labelled button of the screens, its top-centre at <paramref name="offset"/> from the card's bottom.</summary>
    public static Button WideButton(GameObject parent, string name, string binding, Action onClick, Vector2 offset, string caption,
        Icon icon, ButtonStyle style, float width = 220f)
    {
        return UiKit.Button(parent, name, caption, icon, Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), offset, new Vector2(width, 64f)),
            onClick, binding, style);
    }

    /// <summary>A progress bar in the theme, filled from the left.</summary>
    public static ProgressBar Bar(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size) =>
        ProgressBar(parent, name, Place(anchor, pivot, offset, size));
}
