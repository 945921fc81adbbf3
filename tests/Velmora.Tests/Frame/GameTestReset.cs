namespace Velmora.Tests.Frame;

/// <summary>Puts the game's class-wide values back to their program-start state between tests.</summary>
public static class GameTestReset
{
    public static void All()
    {
        frame.splashLoading.loading_setting = true;
        menu.GuiManager.instance = null;
        menu.GuiManager.showOpenAd = true;
        menu.GuiManager.openLevelMapOnReturn = false;
        menu.GuiManager.totalLevel = 0;
        services.Ads_Manager.Instance = null;
        services.ANALYTICS.instance = null;
        level.LevelManager.instance = null;
        level.GameManager.instance = null;
        level.PlayerCollision.instance = null;
        level.PlayerCollision.startcollide = true;
        view.cameras.CameraChange.instance = null;
        platform.vehiclekit.VehicleKit.Mode = platform.vehiclekit.MobileInputMode.Buttons;
        platform.vehiclekit.VehicleInput.ResetOnScreen();
        platform.vehiclekit.VehicleInput.AutopilotActive = false;
    }
}
