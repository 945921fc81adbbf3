using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.platform.vehiclekit;

namespace Velmora.level.hud;

/// <summary>Shows where tilt steering points: the dot follows the tilt in force (the mouse's place across the window,
/// held while the pointer holds a pedal) and the stick.</summary>
public sealed class TiltIndicator : Component
{
    public GameObject? dot;
    protected override void Update()
    {
        if (dot == null) return;
        var input = Engine.Input;
        float x = Math.Clamp(VehicleInput.Tilt(input, Engine.Ui) + input.LeftStick.X, -1f, 1f);
        dot.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0.8f), new Vector2(0.5f, 0.5f), new Vector2(x * 76f, 0), new Vector2(22, 22));
    }
}
