namespace Velmora.Tests.Frame;

/// <summary>Puts the game's class-wide values back to their program-start state between tests.</summary>
public static class GameTestReset
{
    public static void All()
    {
        Velmora.frame.splashLoading.loading_setting = true;
        Velmora.menu.GuiManager.instance = null;
        Velmora.menu.GuiManager.showOpenAd = true;
        Velmora.menu.GuiManager.totalLevel = 0;
        Velmora.services.Ads_Manager.Instance = null;
        Velmora.services.ANALYTICS.instance = null;
        Velmora.level.LevelManager.instance = null;
        Velmora.level.GameManager.instance = null;
        Velmora.level.PlayerCollision.instance = null;
        Velmora.level.PlayerCollision.startcollide = true;
        Velmora.view.CameraChange.instance = null;
        Velmora.platform.VehicleKit.Mode = Velmora.platform.MobileInputMode.Buttons;
        Velmora.platform.VehicleInput.ResetOnScreen();
        Velmora.platform.VehicleInput.AutopilotActive = false;
    }
}
