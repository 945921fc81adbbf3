using Velmora.Engine.Core;

namespace Velmora.level;

/// <summary>The run controller. (Placeholder surface: the level-run work fills it in.)</summary>
public class GameManager : Component
{
    public static GameManager? instance;

    public GameObject? VehicleCamera;
    public GameObject? ReverseAudio;
    public SceneLoad? sync;

    public void callComplete() { }
    public void CallFail() { }
}
