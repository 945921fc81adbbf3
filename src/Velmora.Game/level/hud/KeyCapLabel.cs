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

    // The keys shown and their joined text: most frames the keys are those of the frame before, and the same text
    // is put back without being made again.
    string[] shownKeys = Array.Empty<string>();
    string shown = "";

    protected override void LateUpdate()
    {
        if (text == null) return;
        var keys = ControlBindings.Of(Engine.Input);
        bool same = shownKeys.Length == actions.Length;
        for (int i = 0; same && i < actions.Length; i++) same = keys.KeyLabel(actions[i]) == shownKeys[i];
        if (!same)
        {
            shownKeys = Array.ConvertAll(actions, a => keys.KeyLabel(a));
            shown = string.Join(" ", shownKeys.Where(s => s.Length > 0));
        }
        text.Value = shown;
    }
}
