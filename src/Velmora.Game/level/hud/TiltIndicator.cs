using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.level.hud;

/// <summary>Shows where tilt steering points: the dot follows the mouse's offset from the middle of the window.</summary>
public sealed class TiltIndicator : Component
{
    public GameObject? dot;
    protected override void Update()
    {
        if (dot == null) return;
        var input = Engine.Input;
        float half = MathF.Max(1f, input.ScreenSize.X * 0.5f);
        float x = Math.Clamp((input.MousePosition.X - half) / half + input.LeftStick.X, -1f, 1f);
        dot.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0.8f), new Vector2(0.5f, 0.5f), new Vector2(x * 76f, 0), new Vector2(22, 22));
    }
}
