using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// Base of visible UI pieces. An element that <see cref="BlocksPointer"/> takes the pointer over its rectangle
/// (hit test: the top-most visible element under the pointer wins; later siblings and children are on top).
/// Hover and press are kept by <see cref="UiSystem"/> at frame step 0, before the clock; handlers run on the main
/// thread, and a handler that throws is written to the log and the game goes on.
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>Takes the pointer over its rectangle (a full-screen overlay with this set takes all input).</summary>
    public bool BlocksPointer { get; set; } = true;
    /// <summary>The pointer is over this element or over an element inside it.</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>The pointer went down on this element and is still held (even if it slid off since).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Pointer entered or left the element's rectangle (drag areas bind these). An element counts as
    /// entered while the pointer is over it or over a child of it, and not while something on top covers it.</summary>
    public Action? PointerEntered { get; set; }
    public Action? PointerExited { get; set; }

    public UiRect? Rect => GameObject.GetComponent<UiRect>();

    /// <summary>The element's rectangle in reference pixels.</summary>
    public UiBox Box => UiRect.BoxOf(GameObject);
}
