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
    /// <summary>Breaks lines at spaces to fit the rectangle's width ('\n' always breaks).</summary>
    public bool Wrap { get; set; }
    /// <summary>Bold face (titles, buttons) or regular (body text).</summary>
    public bool Bold { get; set; } = true;
    /// <summary>Shrinks the text (down to half size) when a line would not fit the rectangle's width.</summary>
    public bool ShrinkToFit { get; set; } = true;
    /// <summary>An icon drawn just before the first line, aligned with it as one group (a button's "▶ PLAY").</summary>
    public Icon Icon { get; set; }
    /// <summary>Colour of <see cref="Icon"/>; the text's colour when null.</summary>
    public Color? IconColor { get; set; }
}
