using Velmora.Engine.Core;

namespace Velmora.view;

/// <summary>The in-level camera cycle. (Placeholder surface: the level-run work fills it in.)</summary>
public class CameraChange : Component
{
    public static CameraChange? instance;

    public GameObject? AnimCam;
}
