using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// Base of visible UI pieces. An element that <see cref="BlocksPointer"/> takes the pointer over its rectangle
/// (hit test: the top-most visible element under the pointer wins; later siblings and children are on top).
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>Takes the pointer over its rectangle (a full-screen overlay with this set takes all input).</summary>
    public bool BlocksPointer { get; set; } = true;
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Pointer entered or left the element's rectangle (drag areas bind these).</summary>
    public Action? PointerEntered { get; set; }
    public Action? PointerExited { get; set; }

    public UiRect? Rect => GameObject.GetComponent<UiRect>();
}
