using Velmora.Engine.Render;

namespace Velmora.Engine.UI;

/// <summary>Built-in icons drawn in code.</summary>
public enum Icon
{
    None, Coin, Lock, Play, Pause, Settings, Close, Back, ArrowLeft, ArrowRight, SoundOn, SoundOff, Share, Star, Shield,
    Grid, Camera, Dashboard, Home, Restart, Next, Gas, Brake, SteerLeft, SteerRight, Wheel, Tilt, Buttons, Hand, Ad,
    Check, Quit, Seatbelt, Bus, Flag, Hourglass,
}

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
    public float ShadowSize { get; set; }
    public Texture? Texture { get; set; }
    public Icon Icon { get; set; }
    public Color IconColor { get; set; } = Color.White;
    /// <summary>Icon size as a share of the shorter side.</summary>
    public float IconScale { get; set; } = 0.6f;
}

/// <summary>A picture: a panel that by default lets the pointer through.</summary>
public sealed class Image : Panel
{
    public Image() { BlocksPointer = false; CornerRadius = 0; Color = Color.White; }
}
