using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.level.hud;

/// <summary>A caption that shows exactly while the image of its parent object is enabled.</summary>
public sealed class HintCaption : Component
{
    protected override void LateUpdate()
    {
        var image = GameObject.Parent?.GetComponent<Image>();
        var text = GameObject.GetComponent<Text>();
        if (image != null && text != null) text.Enabled = image.Enabled;
    }
}
