using Velmora.Engine.Render;

namespace Velmora.Engine.UI;

/// <summary>
/// A pressable control: a panel with hover and press states that runs <see cref="OnClick"/> when the pointer is
/// released over it after going down on it.
/// A button that is not <see cref="Interactable"/> still blocks the pointer but does nothing.
/// </summary>
public class Button : Panel
{
    public Action? OnClick { get; set; }
    /// <summary>Runs every frame while the pointer holds the button down (pedals), from the frame it went down.</summary>
    public Action? OnPress { get; set; }
    /// <summary>Runs once when the hold ends: the pointer is let go (anywhere) or the button is hidden.</summary>
    public Action? OnRelease { get; set; }
    public bool Interactable { get; set; } = true;
    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Color PressTint { get; set; } = new(0.82f, 0.82f, 0.82f);
    /// <summary>Fill colour multiplier while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.6f, 0.85f);
    /// <summary>Keyboard key that also clicks the button while it is visible and not covered by an overlay (for
    /// example Escape for Back). One button per key press: the top-most one.</summary>
    public Input.Key Shortcut { get; set; }
    /// <summary>Action of the input binding table (<see cref="Input.InputBindings"/>) that also clicks the button, under
    /// the same rule as <see cref="Shortcut"/> (the camera button and the camera action, for example).</summary>
    public string ShortcutAction { get; set; } = "";
    /// <summary>Keyboard and gamepad focus may rest on the button (off for the driving controls, which the keys
    /// and the pad work directly).</summary>
    public bool Focusable { get; set; } = true;
    /// <summary>The focus goes here when the button's screen appears (of several, the last in reading order).</summary>
    public bool DefaultFocus { get; set; }
    /// <summary>The right mouse button holds it too (<see cref="OnPress"/> while held, <see cref="OnRelease"/> when
    /// let go, never a click): a driving control that one button can hold while the other holds another.</summary>
    public bool RightButtonHolds { get; set; }
}
