using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.content.hud;

/// <summary>The loading panel's bar: it fills quickly at first and slows near the end while the panel shows.</summary>
public sealed class LoadingBar : Component
{
    public GameObject? fill;
    public float width = 480f;
    float shown;

    protected override void OnEnable() => shown = 0;

    protected override void Update()
    {
        shown += Clock.UnscaledDeltaTime;
        float f = 0.97f * (1f - MathF.Exp(-1.4f * shown));
        if (fill != null) fill.GetComponent<UiRect>()!.OffsetMax = new Vector2(4 + f * width, -4);
    }
}
