using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// A box whose content may be taller than the box: the content is laid out from the box's top moved up by
/// <see cref="Offset"/>, and only the children that lie wholly inside the box are shown (drawn, hit, focused), so a
/// row is never cut in half. The mouse wheel over the box scrolls it by <see cref="Step"/>, and the arrow keys and
/// the D-pad scroll it when the focus would leave its last shown row toward rows beyond (see <see cref="UiSystem"/>).
/// The children are laid out against the box's width, by their own rectangles, or, with <see cref="CellHeight"/>
/// set, in a grid of as many columns as the width holds (each at least <see cref="CellMinWidth"/> wide), row after
/// row in the children's order, so a list of cards takes two columns on a wide page and one on a narrow one.
/// </summary>
public sealed class ScrollArea : Component
{
    float offset;

    /// <summary>With a height, the children are cells of a grid this tall (their own rectangles are not used).</summary>
    public float CellHeight { get; set; }
    /// <summary>The narrowest a grid cell may be; the width is shared among as many columns as hold it.</summary>
    public float CellMinWidth { get; set; } = 480f;
    /// <summary>The room between grid cells, across and down.</summary>
    public float CellGap { get; set; } = 12f;

    /// <summary>Columns of the grid in a box <paramref name="width"/> wide.</summary>
    public int Columns(float width) => Math.Max(1, (int)((width + CellGap) / (CellMinWidth + CellGap)));

    /// <summary>How far the content is scrolled up, reference pixels, 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => offset;
        set => offset = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxOffset) : 0f;
    }

    /// <summary>How far the content can be scrolled: its height beyond the box (as of the last layout).</summary>
    public float MaxOffset { get; private set; }

    /// <summary>One wheel notch or one arrow press scrolls this far (a row and its gap).</summary>
    public float Step { get; set; } = 76f;

    /// <summary>The box's height (as of the last layout), in the units of its content.</summary>
    public float ViewHeight { get; private set; }

    /// <summary>True when there is content beyond the box.</summary>
    public bool CanScroll => MaxOffset > 0.5f;

    /// <summary>Scrolls by <paramref name="steps"/> steps (positive: down the content); returns whether it moved.</summary>
    public bool ScrollBy(float steps)
    {
        float before = offset;
        Offset = offset + steps * Step;
        return offset != before;
    }

    /// <summary>The box the children are laid out in: the area's box moved up by the offset.</summary>
    internal UiBox Content(UiBox area) => new(area.Min - new Vector2(0, offset), area.Size);

    /// <summary>The box of <paramref name="child"/> inside <paramref name="content"/> (see <see cref="Content"/>).</summary>
    internal UiBox ChildBox(GameObject child, UiBox content)
    {
        if (CellHeight <= 0) return child.GetComponent<UiRect>() is { } r ? r.ComputeBox(content) : content;
        int index = 0;
        foreach (var ch in GameObject.Transform.Children)
        {
            if (ReferenceEquals(ch.GameObject, child)) break;
            if (ch.GameObject.ActiveSelf && !ch.GameObject.IsDestroyed) index++;
        }
        int columns = Columns(content.Size.X);
        float w = (content.Size.X - (columns - 1) * CellGap) / columns;
        int col = index % columns, row = index / columns;
        return new UiBox(content.Min + new Vector2(col * (w + CellGap), row * (CellHeight + CellGap)), new Vector2(w, CellHeight));
    }

    /// <summary>Measures the children laid out in <paramref name="area"/> and keeps the offset within reach.</summary>
    internal void Measure(UiBox area)
    {
        float bottom = 0;
        foreach (var ch in GameObject.Transform.Children)
        {
            if (!ch.GameObject.ActiveSelf || ch.GameObject.IsDestroyed) continue;
            bottom = MathF.Max(bottom, ChildBox(ch.GameObject, area).Max.Y - area.Min.Y);
        }
        ViewHeight = area.Size.Y;
        MaxOffset = MathF.Max(0, bottom - area.Size.Y);
        if (offset > MaxOffset) offset = MaxOffset;
    }
}
