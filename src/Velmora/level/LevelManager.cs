using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.level;

/// <summary>The level builder. (Placeholder surface: the gameplay work fills it in.)</summary>
public class LevelManager : Component
{
    public static LevelManager? instance;

    public GameObject? player;
    public GameObject? hitSound;
    public int levelNumber;
    public int collisionCount;
    public Text? HitsCout;

    public void checkRespawnCount() { }
}
