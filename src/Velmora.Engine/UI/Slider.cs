namespace Velmora.Engine.UI;

/// <summary>A horizontal slider from <see cref="Min"/> to <see cref="Max"/>, dragged with the pointer.</summary>
public sealed class Slider : Panel
{
    float value;
    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, Min, Max);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged?.Invoke(this);
        }
    }
    public Action<Slider>? OnValueChanged { get; set; }
    public Render.Color FillColor { get; set; } = Render.Color.FromHex(0xffb020);
}
