using Velmora.Engine.Core;

namespace Velmora.level;

/// <summary>The trigger handler. (Placeholder surface: the level-run work fills it in.)</summary>
public class PlayerCollision : Component
{
    public static PlayerCollision? instance;
    public static bool startcollide = true;

    public GameObject? Bus_Body_Trigger;

    public void DelayCollide() { startcollide = true; }
}
