using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>One visible UI object laid out for this frame: its rectangle in reference pixels, its canvas and its
/// depth below the canvas object. <see cref="UiSystem.Layout"/> lists them in drawing order.</summary>
public readonly record struct UiNode(GameObject Object, UiBox Box, Canvas Canvas, int Depth);
