using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.level.hud;

/// <summary>The loading panel's bar: it fills quickly at first and slows near the end while the panel shows.</summary>
public sealed class LoadingBar : Component
{
    public ProgressBar? bar;
    float shown;

    protected override void OnEnable() => shown = 0;

    protected override void Update()
    {
        shown += Clock.UnscaledDeltaTime;
        if (bar != null) bar.Value = 0.97f * (1f - MathF.Exp(-1.4f * shown));
    }
}
