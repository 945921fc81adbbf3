using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;

namespace Velmora.platform.ads;

/// <summary>Small builders for the platform overlays (ads, share sheet): UI objects made at run time on the main thread.</summary>
internal static class OverlayUi
{
    /// <summary>A full-screen canvas root in <paramref name="scene"/> drawn above the game at <paramref name="sortOrder"/>.</summary>
    public static GameObject Root(Scene scene, string name, int sortOrder)
    {
        return content.UiKit.Canvas(scene, name, sortOrder).GameObject;
    }

    public static GameObject Box(GameObject parent, string name, Func<UiRect, UiRect> layout)
    {
        var go = parent.CreateChild(name);
        go.AddComponent(layout(new UiRect()));
        return go;
    }

    public static UiRect Pin(this UiRect r, float ax, float ay, float px, float py, float x, float y, float w, float h) =>
        r.Pin(new Vector2(ax, ay), new Vector2(px, py), new Vector2(x, y), new Vector2(w, h));

    public static Panel Panel(GameObject parent, string name, Func<UiRect, UiRect> layout, Color color, float radius = 14f, bool blocks = false)
    {
        var go = Box(parent, name, layout);
        return go.AddComponent(new Panel { Color = color, CornerRadius = radius, BlocksPointer = blocks });
    }

    public static Text Label(GameObject parent, string name, Func<UiRect, UiRect> layout, string text, float size, Color color,
        TextAlign align = TextAlign.Center)
    {
        var go = Box(parent, name, layout);
        return go.AddComponent(new Text { Value = text, FontSize = size, Color = color, Align = align });
    }

    /// <summary>Moves a pinned box by <paramref name="delta"/> reference pixels.</summary>
    public static void Shift(UiRect r, Vector2 baseMin, Vector2 baseMax, Vector2 delta)
    {
        r.OffsetMin = baseMin + delta;
        r.OffsetMax = baseMax + delta;
    }

    /// <summary>Scales a pinned box about its centre.</summary>
    public static void Scale(UiRect r, Vector2 baseMin, Vector2 baseMax, float s)
    {
        var c = (baseMin + baseMax) / 2;
        var half = (baseMax - baseMin) / 2 * s;
        r.OffsetMin = c - half;
        r.OffsetMax = c + half;
    }
}
