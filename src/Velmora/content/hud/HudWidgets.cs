/*
 * Builds HUD pieces in layers: Box and Fill create a child object with a UiRect, Label and Button
 * put their component on such a child, and WideButton combines these. Panel instead decorates an
 * object the caller already has. No built piece is remembered here, so callers keep what is
 * returned.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;

namespace Velmora.content.hud;

/// <summary>Small builders for the HUD's on-screen pieces: boxes, labels and buttons on the 1280×720 canvas.</summary>
public static class HudWidgets
{
    public static readonly Color Ink = new(0.07f, 0.09f, 0.14f, 0.82f);
    public static readonly Color Accent = Color.FromHex(0xffb020);
    public static readonly Color Good = Color.FromHex(0x3ccf6e);
    public static readonly Color Bad = Color.FromHex(0xe8453c);
    public static readonly Color Soft = new(1f, 1f, 1f, 0.85f);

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

    public static Panel Panel(GameObject go, Color color, float radius = 14f, Icon icon = Icon.None)
    {
        var p = go.AddComponent<Panel>();
        // The shadow follows the rounding: a radius of 0 gives a flat, square panel without one.
        p.Color = color; p.CornerRadius = radius; p.Icon = icon; p.ShadowSize = radius > 0 ? 6f : 0f;
        return p;
    }

    public static Text Label(GameObject parent, string name, string value, float size, TextAlign align = TextAlign.Center, Color? color = null)
    {
        // The text's rectangle covers the whole parent, so alignment works against the parent's
        // full size.
        var go = Fill(parent, name);
        var t = go.AddComponent<Text>();
        t.Value = value; t.FontSize = size; t.Align = align; t.Color = color ?? Color.White;
        return t;
    }

    /// <summary>A button with an icon and an optional caption below it.</summary>
    public static Button Button(GameObject parent, string name, string binding, Action onClick, Vector2 anchor, Vector2 pivot,
        Vector2 offset, Vector2 size, Icon icon, string caption = "", Color? color = null)
    {
        var go = Box(parent, name, anchor, pivot, offset, size);
        var b = go.AddComponent<Button>();
        // Rounding follows the shorter side: a 220×64 button gets a radius of 16.
        b.Color = color ?? Ink; b.CornerRadius = Math.Min(size.X, size.Y) * 0.25f; b.ShadowSize = 6f;
        // A captioned button takes a smaller icon, leaving room for the text.
        b.Icon = icon; b.IconScale = caption.Length > 0 ? 0.45f : 0.6f;
        b.OutlineColor = new Color(1f, 1f, 1f, 0.25f); b.OutlineWidth = 2f;
        b.Binding = binding; b.OnClick = onClick;
        if (caption.Length > 0)
        {
            // Text scales with button height up to a cap: height 100 gives 22, and from about 119
            // it stays at 26.
            var t = Label(go, "Caption", caption, Math.Min(26f, size.Y * 0.22f));
            t.VerticalAlign = 0.92f;
        }
        return b;
    }

    /// <summary>A wide text button for the screens.</summary>
    public static Button WideButton(GameObject parent, string name, string binding, Action onClick, Vector2 offset, string caption,
        Icon icon, Color color, float width = 220f)
    {
        // Passes no icon and no caption, because Button would lay them out for a tall button; both
        // are added below, side by side.
        var b = Button(parent, name, binding, onClick, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), offset, new Vector2(width, 64f), Icon.None, color: color);
        var iconGo = Box(b.GameObject, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(40, 40));
        var ip = iconGo.AddComponent<Image>(); ip.Color = Color.Clear; ip.Icon = icon; ip.IconScale = 0.9f;
        var t = Label(b.GameObject, "Caption", caption, 28f);
        // Moves the caption's left edge in by 40 to make room for the icon, so at width 220 the
        // text centres at 130, not 110. The UiRect is there because Label builds on Fill.
        t.GameObject.GetComponent<UiRect>()!.OffsetMin = new Vector2(40, 0);
        return b;
    }
}
