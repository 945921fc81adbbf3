using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// Where a UI object sits inside its parent's rectangle, in reference pixels of the 1280×720 canvas (origin
/// top-left, y down). The rectangle runs from AnchorMin × parent + OffsetMin to AnchorMax × parent + OffsetMax,
/// so equal anchors pin a fixed-size box to a point of the parent and spread anchors stretch with it.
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

    /// <summary>The rectangle in reference pixels, computed from the parents' rectangles.</summary>
    public UiBox ComputeBox()
    {
        UiBox parent = UiBox.Reference;
        var p = GameObject.Parent;
        while (p != null)
        {
            var pr = p.GetComponent<UiRect>();
            if (pr != null) { parent = pr.ComputeBox(); break; }
            if (p.GetComponent<Canvas>() != null) break;
            p = p.Parent;
        }
        var min = parent.Min + AnchorMin * parent.Size + OffsetMin;
        var max = parent.Min + AnchorMax * parent.Size + OffsetMax;
        return new UiBox(min, max - min);
    }
}

/// <summary>An axis-aligned rectangle: top-left corner and size.</summary>
public readonly record struct UiBox(Vector2 Min, Vector2 Size)
{
    public static readonly UiBox Reference = new(Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size / 2;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;
}
