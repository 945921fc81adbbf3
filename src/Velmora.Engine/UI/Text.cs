using Velmora.Engine.Render;

namespace Velmora.Engine.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A text label in the game's font, laid out inside its rectangle. Lets the pointer through.</summary>
public sealed class Text : UiElement
{
    public Text() { BlocksPointer = false; }
    public string Value { get; set; } = "";
    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Vertical placement: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlign { get; set; } = 0.5f;
    public bool Shadow { get; set; } = true;
    public bool Wrap { get; set; }
}
