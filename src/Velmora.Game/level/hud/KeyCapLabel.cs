using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.view;

namespace Velmora.level.hud;

/// <summary>The key of a driving action on its on-screen button (a small key cap), read from the binding table each
/// frame, so a rebound key shows at once.</summary>
public sealed class KeyCapLabel : Component
{
    /// <summary>The actions shown, their first keys joined by a space ("A D" on the steering wheel).</summary>
    public string[] actions = Array.Empty<string>();
    public Text? text;

    protected override void LateUpdate()
    {
        if (text == null) return;
        var keys = ControlBindings.Of(Engine.Input);
        text.Value = string.Join(" ", actions.Select(a => keys.KeyLabel(a)).Where(s => s.Length > 0));
    }
}
