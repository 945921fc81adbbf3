using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.ui;

namespace Velmora.menu;

/// <summary>Animates the menu's loading overlay while it shows: the bar fills, the bus icon drives along it and the
/// "Loading..." dots count. It changes only its own pieces, never which panels show.</summary>
public class MenuLoadingOverlay : Component
{
    public ProgressBar? Bar;
    public UiRect? BusIcon;
    public Text? Label;
    /// <summary>Width of the bar in reference pixels (the icon rides from 0 to this).</summary>
    public float BarWidth = 520f;
    /// <summary>Seconds in which the bar covers about two thirds of its way.</summary>
    public float Pace = 2.2f;
    float shownAt;

    protected override void OnEnable()
    {
        shownAt = Clock.Time;
        Apply(0f);
    }

    protected override void Update() => Apply(Clock.Time - shownAt);

    void Apply(float t)
    {
        float fill = Math.Min(0.98f, 1f - MathF.Exp(-t / Pace));
        var load = GuiManager.instance?.sync;
        if (load != null && !load.IsDone && load.AllowSceneActivation) fill = 1f;
        if (Bar != null) Bar.Value = fill;
        if (BusIcon != null) UiKit.RideBus(BusIcon, fill, t, BarWidth);
        if (Label != null) Label.Value = "Loading" + new string('.', 1 + (int)(t * 3f) % 3);
    }
}
