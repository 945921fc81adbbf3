/*
 * Assigns the statics one by one and builds or destroys nothing; statics live as long as the test
 * process, so an instance or flag left by one run would otherwise be met by the next.
 */
using Velmora.frame;
using Velmora.level;
using Velmora.menu;
using Velmora.platform.vehiclekit;
using Velmora.services;
using Velmora.view.cameras;
namespace Velmora.Tests.Frame;

/// <summary>Puts the game's class-wide values back to their program-start state between tests.</summary>
public static class GameTestReset
{
    public static void All()
    {
        // Not every value here is the type's default: this flag, showOpenAd and startcollide go
        // back to true.
        splashLoading.loading_setting = true;
        GuiManager.instance = null;
        GuiManager.showOpenAd = true;
        GuiManager.openLevelMapOnReturn = false;
        GuiManager.totalLevel = 0;
        Ads_Manager.Instance = null;
        ANALYTICS.instance = null;
        LevelManager.instance = null;
        GameManager.instance = null;
        PlayerCollision.instance = null;
        PlayerCollision.startcollide = true;
        CameraChange.instance = null;
        VehicleKit.Mode = MobileInputMode.Buttons;
        VehicleInput.ResetOnScreen();
        VehicleInput.AutopilotActive = false;
    }
}
