using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>One visible UI object laid out for this frame: its rectangle in reference pixels, its canvas, its depth
/// below the canvas object and the factor its layout is drawn at (below 1 inside a box drawn smaller to fit, see
/// <see cref="UiRect.FitsParent"/>). <see cref="UiSystem.Layout"/> lists them in drawing order.</summary>
public readonly record struct UiNode(GameObject Object, UiBox Box, Canvas Canvas, int Depth, float Scale = 1f);
