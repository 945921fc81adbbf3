using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.ui;

namespace Velmora.level.hud;

/// <summary>The loading panel's bar: it fills quickly at first and slows near the end while the panel shows, and
/// the little bus rides along it.</summary>
public sealed class LoadingBar : Component
{
    public ProgressBar? bar;
    public UiRect? busIcon;
    float shown;

    protected override void OnEnable() => shown = 0;

    protected override void Update()
    {
        shown += Clock.UnscaledDeltaTime;
        float fill = 0.97f * (1f - MathF.Exp(-1.4f * shown));
        if (bar != null) bar.Value = fill;
        if (busIcon != null) UiKit.RideBus(busIcon, fill, shown);
    }
}
