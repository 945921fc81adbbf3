namespace Velmora.Engine.UI;

/// <summary>A horizontal slider from <see cref="Min"/> to <see cref="Max"/>, dragged with the pointer: while held,
/// the value follows the pointer's x. The round knob is as tall as the rectangle, and its centre travels from half a
/// height inside the left edge (Min) to half a height inside the right edge (Max).</summary>
public sealed class Slider : Panel
{
    float value;
    public Slider() { CornerRadius = 8f; }
    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public float Value
    {
        get => value;
        set
        {
            float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
            float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged?.Invoke(this);
        }
    }
    /// <summary>Value as a share of the range, 0..1.</summary>
    public float Normalized => Max == Min ? 0f : Math.Clamp((value - Min) / (Max - Min), 0f, 1f);
    public Action<Slider>? OnValueChanged { get; set; }

    /// <summary>How far inside each end of <paramref name="box"/> the knob's centre stops (half the height, when the
    /// slider is wider than tall).</summary>
    public static float KnobTravelInset(UiBox box) => box.Size.X > box.Size.Y ? box.Size.Y / 2 : 0f;
    public bool Interactable { get; set; } = true;
    /// <summary>Keyboard and gamepad focus may rest on the slider; Left and Right then move it by <see cref="KeyStep"/>.</summary>
    public bool Focusable { get; set; } = true;
    /// <summary>Share of the range one Left or Right press moves the focused slider.</summary>
    public float KeyStep { get; set; } = 0.05f;
    public Render.Color FillColor { get; set; } = Render.Color.FromHex(0xffb020);
    public Render.Color KnobColor { get; set; } = Render.Color.White;
}
