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

    public void checkRespawnCount()
    {
        try
        {
            collisionCount++;
            HitsCout!.Value = collisionCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (collisionCount == 2) Clock.TimeScale = 1f;
            else if (collisionCount >= 3) PlayerCollision.instance!.failMenu();
        }
        catch (Exception) { /* a missing label or handler ends the count here */ }
    }
}
