using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.view;

namespace Velmora.level.hud;

/// <summary>A caption that shows exactly while the image of its parent object is enabled.</summary>
public sealed class HintCaption : Component
{
    /// <summary>The caption is the first level's driving hint and names the bound keys and pad buttons.</summary>
    public bool driveHint;

    protected override void LateUpdate()
    {
        var image = GameObject.Parent?.GetComponent<Image>();
        var text = GameObject.GetComponent<Text>();
        if (image != null && text != null) text.Enabled = image.Enabled;
        if (driveHint && text != null && text.Enabled) text.Value = DriveHint(Engine.Input);
    }

    /// <summary>"Hold W / ↑ or RT to drive".</summary>
    public static string DriveHint(Engine.Input.InputState input)
    {
        var keys = ControlBindings.Keys(input, ControlBindings.Accelerate);
        var pad = ControlBindings.Pad(input, ControlBindings.Accelerate);
        return "Hold " + (keys.Length > 0 && pad.Length > 0 ? keys + " or " + pad : keys + pad) + " to drive";
    }
}
