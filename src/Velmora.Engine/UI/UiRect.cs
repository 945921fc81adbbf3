using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// Where a UI object sits inside its parent's rectangle, in reference pixels (origin top-left, y down; see
/// <see cref="Canvas"/> for how reference pixels map to the window). The rectangle runs from
/// AnchorMin × parent + OffsetMin to AnchorMax × parent + OffsetMax, so equal anchors pin a fixed-size box to a point
/// of the parent and spread anchors stretch with it. An object without a UiRect fills its parent's rectangle.
/// A box that <see cref="FitsParent"/> is laid out at least <see cref="MinSize"/> and, where its parent cannot hold
/// it (a large interface scale on a small window), it is drawn smaller with everything inside it, as one, and kept
/// inside the parent: a screen laid out for a 1280×720 canvas then stays whole at any scale.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 OffsetMin { get; set; } = new(-50, -50);
    public Vector2 OffsetMax { get; set; } = new(50, 50);

    /// <summary>The box and what is in it are drawn smaller, as one, where the parent's box cannot hold it.</summary>
    public bool FitsParent { get; set; }
    /// <summary>With <see cref="FitsParent"/>: the box is laid out at least this big (grown about its centre), so
    /// a stretching screen keeps the room its layout needs and is drawn smaller instead.</summary>
    public Vector2 MinSize { get; set; }
    /// <summary>With <see cref="FitsParent"/>: room kept free inside the parent on every side (for what hangs over
    /// the box's edge, such as a dialog's title ribbon).</summary>
    public float FitMargin { get; set; }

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

    /// <summary>The rectangle in reference pixels as it is shown, computed from the parents' rectangles up to the
    /// canvas (whose size follows the window's aspect ratio), boxes drawn smaller to fit and scrolled areas included.</summary>
    public UiBox ComputeBox() => BoxOf(GameObject);

    /// <summary>The rectangle of <paramref name="go"/> itself, as it is shown.</summary>
    internal static UiBox BoxOf(GameObject go)
    {
        var (design, map) = FrameOf(go);
        return map.Apply(design);
    }

    /// <summary>The box <paramref name="go"/> is laid out in (in the units of its own layout) and how those units
    /// map to the canvas: the same walk as <see cref="UiSystem.Layout"/>, for one object.</summary>
    internal static (UiBox Design, UiMap Map) FrameOf(GameObject go)
    {
        if (go.GetComponent<Canvas>() is { } c) return (c.Box, UiMap.Identity);
        UiBox parent;
        UiMap map;
        if (go.Parent is { } p)
        {
            (parent, map) = FrameOf(p);
            if (p.GetComponent<ScrollArea>() is { Enabled: true } scroll)
            {
                parent = scroll.Content(parent);
                if (scroll.CellHeight > 0) return (scroll.ChildBox(go, parent), map);
            }
        }
        else (parent, map) = (RootBox(go), UiMap.Identity);
        return go.GetComponent<UiRect>() is { } r ? r.Place(parent, map) : (parent, map);
    }

    /// <summary>This box inside <paramref name="parent"/> (laid out with <paramref name="map"/>): the box its
    /// content is laid out in and the map of that content, drawn smaller to fit where it must.</summary>
    internal (UiBox Design, UiMap Map) Place(UiBox parent, UiMap map)
    {
        var b = ComputeBox(parent);
        if (!FitsParent) return (b, map);
        var size = Vector2.Max(b.Size, MinSize);
        b = new UiBox(b.Center - size / 2, size);
        float f = 1f;
        // the room it has: the parent less the margin kept free (for what hangs over the box's edge)
        if (FitMargin > 0) parent = parent.Inflate(-MathF.Min(FitMargin, MathF.Min(parent.Size.X, parent.Size.Y) / 4));
        if (size.X > parent.Size.X || size.Y > parent.Size.Y)
            f = MathF.Max(0.05f, MathF.Min(parent.Size.X / MathF.Max(size.X, 1e-3f), parent.Size.Y / MathF.Max(size.Y, 1e-3f)));   // too big: drawn smaller
        var shown = size * f;
        // drawn about its own centre, moved only as far as it takes to keep it inside the parent
        var centre = new Vector2(
            Math.Clamp(b.Center.X, parent.Min.X + shown.X / 2, MathF.Max(parent.Min.X + shown.X / 2, parent.Max.X - shown.X / 2)),
            Math.Clamp(b.Center.Y, parent.Min.Y + shown.Y / 2, MathF.Max(parent.Min.Y + shown.Y / 2, parent.Max.Y - shown.Y / 2)));
        if (f == 1f && centre == b.Center) return (b, map);
        return (b, map.Then(new UiMap(centre - b.Center * f, f)));
    }

    static UiBox RootBox(GameObject go)
    {
        var screen = go.Scene?.Engine.Input.ScreenSize ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        return new UiBox(Vector2.Zero, Canvas.ReferenceSizeFor(screen, go.Scene?.Engine.Ui.InterfaceScale ?? 1f));
    }
}

/// <summary>How the units of a box's layout map to its canvas's reference pixels: scaled by <see cref="K"/>, then
/// moved by <see cref="Offset"/> (the identity outside boxes drawn smaller to fit).</summary>
internal readonly record struct UiMap(Vector2 Offset, float K)
{
    public static readonly UiMap Identity = new(Vector2.Zero, 1f);
    public Vector2 Apply(Vector2 p) => Offset + p * K;
    public UiBox Apply(UiBox b) => K == 1f && Offset == Vector2.Zero ? b : new UiBox(Apply(b.Min), b.Size * K);
    /// <summary>This map after <paramref name="inner"/>: first the inner one, then this one.</summary>
    public UiMap Then(UiMap inner) => new(Offset + inner.Offset * K, K * inner.K);
}

/// <summary>An axis-aligned rectangle: top-left corner and size.</summary>
public readonly record struct UiBox(Vector2 Min, Vector2 Size)
{
    /// <summary>The 1280×720 reference screen (the canvas of a 16:9 window).</summary>
    public static readonly UiBox Reference = new(Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size / 2;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;
    /// <summary>True when <paramref name="inner"/> lies wholly inside this box (half a pixel either way counts).</summary>
    public bool Holds(UiBox inner) => inner.Min.X >= Min.X - 0.5f && inner.Min.Y >= Min.Y - 0.5f && inner.Max.X <= Max.X + 0.5f && inner.Max.Y <= Max.Y + 0.5f;
    /// <summary>True when this box covers all of <paramref name="other"/>.</summary>
    public bool Covers(UiBox other) => Min.X <= other.Min.X + 0.5f && Min.Y <= other.Min.Y + 0.5f && Max.X >= other.Max.X - 0.5f && Max.Y >= other.Max.Y - 0.5f;
    /// <summary>The box grown (or shrunk, when negative) by <paramref name="d"/> on every side.</summary>
    public UiBox Inflate(float d) => new(Min - new Vector2(d, d), Size + new Vector2(2 * d, 2 * d));
    /// <summary>The box scaled by <paramref name="k"/> about its centre.</summary>
    public UiBox ScaleAboutCenter(float k) => new(Center - Size * k / 2, Size * k);
}
