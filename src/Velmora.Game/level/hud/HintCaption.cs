using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.platform.vehiclekit;
using Velmora.view;

namespace Velmora.level.hud;

/// <summary>A caption that shows exactly while the image of its parent object is enabled.</summary>
public sealed class HintCaption : Component
{
    /// <summary>The caption is the first level's driving hint and names the bound keys and pad buttons; it goes
    /// once the player has driven for <see cref="DriveHintSeconds"/> seconds.</summary>
    public bool driveHint;

    /// <summary>Seconds of driving after which the first level's hint has done its work (before the pedals it sits
    /// on step aside, see <see cref="DrivingControlsShown.HideAfterSeconds"/>).</summary>
    public const float DriveHintSeconds = 2.5f;
    float driven;

    protected override void LateUpdate()
    {
        var image = GameObject.Parent?.GetComponent<Image>();
        var text = GameObject.GetComponent<Text>();
        if (driveHint && image is { Enabled: true } && Driving())
        {
            driven += Clock.DeltaTime;
            if (driven >= DriveHintSeconds) image.Enabled = false;
        }
        if (image != null && text != null) text.Enabled = image.Enabled;
        if (driveHint && text != null && text.Enabled) text.Value = DriveHint(Engine.Input);
    }

    /// <summary>The gas is held (a key, the pad, the pedal or the mouse) or the bus is on the move.</summary>
    bool Driving()
    {
        var input = Engine.Input;
        if (ControlBindings.Of(input).Held(input, ControlBindings.Accelerate) || VehicleInput.GasHeld || input.RightTrigger > 0.2f) return true;
        if (Engine.Ui.HeldOffControls(PointerButton.Left)) return true;
        var bus = LevelManager.instance?.player?.GetComponent<BusVehicle>();
        return bus != null && bus.SpeedKmh > 5f;
    }

    /// <summary>"Hold W / ↑ or RT to drive".</summary>
    public static string DriveHint(InputState input)
    {
        var keys = ControlBindings.Keys(input, ControlBindings.Accelerate);
        var pad = ControlBindings.Pad(input, ControlBindings.Accelerate);
        return "Hold " + (keys.Length > 0 && pad.Length > 0 ? keys + " or " + pad : keys + pad) + " to drive";
    }
}
