using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// Root of an on-screen UI tree, laid out at 1280×720 reference pixels and scaled uniformly to fit the window,
/// centred (so anchors at the edges follow the window's edges). Canvases draw over the 3D view in
/// <see cref="SortOrder"/>; the later one wins the pointer.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public int SortOrder { get; set; }
}
