namespace Velmora.Engine.UI;

/// <summary>A horizontal bar filled from the left to <see cref="Value"/> (0..1). The panel's colour is the track.</summary>
public sealed class ProgressBar : Panel
{
    float value;
    public ProgressBar() { BlocksPointer = false; CornerRadius = 10f; }
    public float Value { get => value; set => this.value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public Render.Color FillColor { get; set; } = Render.Color.FromHex(0xffb020);
    /// <summary>When set, the fill blends from <see cref="FillColor"/> at the top to this at the bottom.</summary>
    public Render.Color? FillGradientBottom { get; set; }
}
