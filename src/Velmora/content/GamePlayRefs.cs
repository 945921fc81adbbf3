using Velmora.Engine.Core;

namespace Velmora.content;

/// <summary>References to what the gameplay scene builder made, for the builders of its screens and controls.
/// (The gameplay scene work extends it.)</summary>
public sealed class GamePlayRefs
{
    public required Scene Scene { get; init; }
    public required frame.GameContext Context { get; init; }
}
