using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>On-screen controls: pointer routing, hover and press, clicks to the top-most visible control.</summary>
public sealed class UiSystem
{
    readonly GameEngine engine;
    internal UiSystem(GameEngine engine) { this.engine = engine; }

    /// <summary>Frame step 0: routes the pointer to the controls.</summary>
    internal void ProcessPointer() { _ = engine; }
}
