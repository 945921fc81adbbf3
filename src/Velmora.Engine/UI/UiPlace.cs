using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// A placement of a UI box inside its parent (anchors and offsets in reference pixels), with factories for the
/// usual cases. Anchor to the edge a box belongs to, so that it follows that edge when the window's aspect ratio
/// changes: a top-right coin counter uses <see cref="TopRight"/>, a centred dialog <see cref="Center"/>.
/// </summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax)
{
    /// <summary>A box of size (w, h) whose <paramref name="pivot"/> sits at <paramref name="anchor"/> of the parent,
    /// moved by (x, y).</summary>
    public static UiPlace Pin(Vector2 anchor, Vector2 pivot, float x, float y, float w, float h)
    {
        var size = new Vector2(w, h);
        var min = new Vector2(x, y) - pivot * size;
        return new UiPlace(anchor, anchor, min, min + size);
    }

    /// <summary>Centred in the parent, moved by (dx, dy).</summary>
    public static UiPlace Center(float w, float h, float dx = 0, float dy = 0) => Pin(new(0.5f, 0.5f), new(0.5f, 0.5f), dx, dy, w, h);
    /// <summary>Top-left corner at (x, y) from the parent's top-left corner.</summary>
    public static UiPlace TopLeft(float x, float y, float w, float h) => Pin(new(0, 0), new(0, 0), x, y, w, h);
    /// <summary>Top-right corner at x from the right edge and y from the top.</summary>
    public static UiPlace TopRight(float x, float y, float w, float h) => Pin(new(1, 0), new(1, 0), -x, y, w, h);
    /// <summary>Bottom-left corner at x from the left edge and y from the bottom.</summary>
    public static UiPlace BottomLeft(float x, float y, float w, float h) => Pin(new(0, 1), new(0, 1), x, -y, w, h);
    /// <summary>Bottom-right corner at x from the right edge and y from the bottom.</summary>
    public static UiPlace BottomRight(float x, float y, float w, float h) => Pin(new(1, 1), new(1, 1), -x, -y, w, h);
    /// <summary>Centred horizontally, top edge y from the parent's top (moved right by dx).</summary>
    public static UiPlace Top(float y, float w, float h, float dx = 0) => Pin(new(0.5f, 0), new(0.5f, 0), dx, y, w, h);
    /// <summary>Centred horizontally, bottom edge y from the parent's bottom (moved right by dx).</summary>
    public static UiPlace Bottom(float y, float w, float h, float dx = 0) => Pin(new(0.5f, 1), new(0.5f, 1), dx, -y, w, h);
    /// <summary>Centred vertically, left edge x from the parent's left (moved down by dy).</summary>
    public static UiPlace Left(float x, float w, float h, float dy = 0) => Pin(new(0, 0.5f), new(0, 0.5f), x, dy, w, h);
    /// <summary>Centred vertically, right edge x from the parent's right (moved down by dy).</summary>
    public static UiPlace Right(float x, float w, float h, float dy = 0) => Pin(new(1, 0.5f), new(1, 0.5f), -x, dy, w, h);
    /// <summary>Covers the parent, inset by <paramref name="inset"/> on every side.</summary>
    public static UiPlace Fill(float inset = 0) => new(Vector2.Zero, Vector2.One, new(inset, inset), new(-inset, -inset));
    /// <summary>Covers the parent, inset separately from each side.</summary>
    public static UiPlace Fill(float left, float top, float right, float bottom) => new(Vector2.Zero, Vector2.One, new(left, top), new(-right, -bottom));
    /// <summary>A band across the top of the parent, <paramref name="h"/> tall.</summary>
    public static UiPlace TopBand(float h, float inset = 0) => new(new(0, 0), new(1, 0), new(inset, inset), new(-inset, inset + h));
    /// <summary>A band across the bottom of the parent, <paramref name="h"/> tall.</summary>
    public static UiPlace BottomBand(float h, float inset = 0) => new(new(0, 1), new(1, 1), new(inset, -inset - h), new(-inset, -inset));
}
