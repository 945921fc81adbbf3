/*
 * Drives the bar and its label from the time elapsed since Start, not from loading work done.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.frame;

/// <summary>Fills the splash loading bar over the boot's four seconds.</summary>
public sealed class SplashProgress : Component
{
    public UiRect? Fill;
    public Text? Label;
    public float Duration = 4f;
    float width;
    double started = -1;

    protected override void Start()
    {
        started = Clock.TimeD;
        // Must be read before the first Apply, which overwrites OffsetMax with the shortened bar.
        if (Fill != null) width = Fill.OffsetMax.X - Fill.OffsetMin.X;
        Apply(0);
    }

    protected override void Update() => Apply((float)((Clock.TimeD - started) / Duration));

    void Apply(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Fill != null) Fill.OffsetMax = new Vector2(Fill.OffsetMin.X + Math.Max(6f, width * t), Fill.OffsetMax.Y);
        // The cast cuts fractions: 1.99 of 4 seconds shows 49%.
        if (Label != null) Label.Value = t < 1f ? $"Loading {(int)(t * 100)}%" : "Ready";
    }
}
