using Velmora.Engine.Render;

namespace Velmora.Engine.UI;

/// <summary>
/// A pressable control: a panel with hover and press states that runs <see cref="OnClick"/> when the pointer is
/// released over it. <see cref="Binding"/> names the operation it is bound to (for example "GuiManager.play" or
/// "GuiManager.selectLevel 7"), as scenario files and the state dump see it.
/// </summary>
public class Button : Panel
{
    public Action? OnClick { get; set; }
    /// <summary>Runs while the pointer holds the button down (pedals), and when it is let go.</summary>
    public Action? OnPress { get; set; }
    public Action? OnRelease { get; set; }
    public string Binding { get; set; } = "";
    public bool Interactable { get; set; } = true;
    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Color PressTint { get; set; } = new(0.82f, 0.82f, 0.82f);
    /// <summary>Keyboard key that also triggers the button while it is visible (for example Escape for Back).</summary>
    public Input.Key Shortcut { get; set; }
}
