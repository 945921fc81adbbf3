using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// Where a UI object sits inside its parent's rectangle, in reference pixels (origin top-left, y down; see
/// <see cref="Canvas"/> for how reference pixels map to the window). The rectangle runs from
/// AnchorMin × parent + OffsetMin to AnchorMax × parent + OffsetMax, so equal anchors pin a fixed-size box to a point
/// of the parent and spread anchors stretch with it. An object without a UiRect fills its parent's rectangle.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 OffsetMin { get; set; } = new(-50, -50);
    public Vector2 OffsetMax { get; set; } = new(50, 50);

    /// <summary>A box of <paramref name="size"/> whose <paramref name="pivot"/> (0..1 of the box) sits at
    /// <paramref name="anchor"/> (0..1 of the parent) moved by <paramref name="offset"/>.</summary>
    public UiRect Pin(Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor; AnchorMax = anchor;
        OffsetMin = offset - pivot * size;
        OffsetMax = OffsetMin + size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by <paramref name="inset"/> on every side.</summary>
    public UiRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset, inset); OffsetMax = new Vector2(-inset, -inset);
        return this;
    }

    /// <summary>Applies a placement (anchors and offsets).</summary>
    public UiRect Apply(UiPlace place)
    {
        AnchorMin = place.AnchorMin; AnchorMax = place.AnchorMax;
        OffsetMin = place.OffsetMin; OffsetMax = place.OffsetMax;
        return this;
    }

    /// <summary>Size of the box (with fixed anchors this is its size; with spread anchors the parent adds to it).</summary>
    public Vector2 FixedSize => OffsetMax - OffsetMin;

    /// <summary>The rectangle inside <paramref name="parent"/>, in reference pixels.</summary>
    public UiBox ComputeBox(UiBox parent)
    {
        var min = parent.Min + AnchorMin * parent.Size + OffsetMin;
        var max = parent.Min + AnchorMax * parent.Size + OffsetMax;
        return new UiBox(min, max - min);
    }

    /// <summary>The rectangle in reference pixels, computed from the parents' rectangles up to the canvas (whose
    /// size follows the window's aspect ratio).</summary>
    public UiBox ComputeBox() => ComputeBox(ParentBox(GameObject));

    /// <summary>The rectangle that <paramref name="go"/>'s own UiRect is laid out in.</summary>
    internal static UiBox ParentBox(GameObject go)
    {
        if (go.GetComponent<Canvas>() is { } own) return own.Box;
        var p = go.Parent;
        if (p == null) return RootBox(go);
        return BoxOf(p);
    }

    /// <summary>The rectangle of <paramref name="go"/> itself.</summary>
    internal static UiBox BoxOf(GameObject go)
    {
        if (go.GetComponent<Canvas>() is { } c) return c.Box;
        var parent = ParentBox(go);
        return go.GetComponent<UiRect>() is { } r ? r.ComputeBox(parent) : parent;
    }

    static UiBox RootBox(GameObject go)
    {
        var screen = go.Scene?.Engine.Input.ScreenSize ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        return new UiBox(Vector2.Zero, Canvas.ReferenceSizeFor(screen));
    }
}

/// <summary>An axis-aligned rectangle: top-left corner and size.</summary>
public readonly record struct UiBox(Vector2 Min, Vector2 Size)
{
    /// <summary>The 1280×720 reference screen (the canvas of a 16:9 window).</summary>
    public static readonly UiBox Reference = new(Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size / 2;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;
    /// <summary>True when this box covers all of <paramref name="other"/>.</summary>
    public bool Covers(UiBox other) => Min.X <= other.Min.X + 0.5f && Min.Y <= other.Min.Y + 0.5f && Max.X >= other.Max.X - 0.5f && Max.Y >= other.Max.Y - 0.5f;
    /// <summary>The box grown (or shrunk, when negative) by <paramref name="d"/> on every side.</summary>
    public UiBox Inflate(float d) => new(Min - new Vector2(d, d), Size + new Vector2(2 * d, 2 * d));
    /// <summary>The box scaled by <paramref name="k"/> about its centre.</summary>
    public UiBox ScaleAboutCenter(float k) => new(Center - Size * k / 2, Size * k);
}
