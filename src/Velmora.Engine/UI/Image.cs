using Velmora.Engine.Render;

namespace Velmora.Engine.UI;

/// <summary>A picture: a panel that by default lets the pointer through.</summary>
public sealed class Image : Panel
{
    public Image() { BlocksPointer = false; CornerRadius = 0; Color = Color.White; }
}
