using Velmora.Engine.Core;

namespace Velmora.content;

/// <summary>Builds the control-scheme choice under <paramref name="parent"/> (menu settings and the pause screen).
/// (The level-run work fills it in.)</summary>
public static class ControlSchemePanel
{
    public static void Build(GameObject parent, bool inMenu) { }
}
