using Velmora.Engine.Render;

namespace Velmora.Engine.UI;

/// <summary>A rounded rectangle: fill colour (or a vertical gradient), outline, soft shadow, optional texture and icon.</summary>
public class Panel : UiElement
{
    public Color Color { get; set; } = new(0.1f, 0.12f, 0.18f, 0.92f);
    /// <summary>When set, the fill blends from <see cref="Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom { get; set; }
    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; } = 14f;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    /// <summary>Spread of the soft shadow under the panel, reference pixels (0 = none).</summary>
    public float ShadowSize { get; set; }
    /// <summary>How far the shadow falls below the panel, reference pixels.</summary>
    public float ShadowOffset { get; set; } = 4f;
    /// <summary>A soft light band over the top half (glossy buttons).</summary>
    public bool Gloss { get; set; }
    /// <summary>Drawn over the fill, stretched to the rectangle and tinted by <see cref="TextureTint"/>.</summary>
    public Texture? Texture { get; set; }
    public Color TextureTint { get; set; } = Color.White;
    public Icon Icon { get; set; }
    public Color IconColor { get; set; } = Color.White;
    /// <summary>Icon size as a share of the shorter side.</summary>
    public float IconScale { get; set; } = 0.6f;
    /// <summary>Turns the drawing (fill, texture, icon) clockwise by this many degrees about the rectangle's centre
    /// (a needle, a tilted badge). Children and the pointer's hit test keep the unturned rectangle.</summary>
    public float Rotation { get; set; }
}
