using Velmora.Engine.Core;

namespace Velmora.menu;

/// <summary>The menu controller. (Placeholder surface: the front-end work fills it in.)</summary>
public class GuiManager : Component
{
    public static GuiManager? instance;
    public static bool showOpenAd = true;
    public static int totalLevel;

    public bool purchased;

    public virtual void unlockTrain() { }
}
