using Velmora.content;
using Velmora.frame;
using Velmora.level;
using Velmora.level.hud;
using Velmora.menu;
using Velmora.platform.device;
using Velmora.platform.share;
using Velmora.platform.vehiclekit;
using Velmora.services;
using Velmora.view;
using Velmora.view.actors;
using Velmora.view.cameras;

namespace Velmora.app;

/// <summary>
/// The game's class-wide values — the published instances, the menu's and the splash's flags, the on-screen input,
/// the kit's mode — live as long as the process, as the game's rules have them. A run that starts the game again in
/// the same process (a test, the bench's next level) puts every one of them back first with <see cref="Reset"/>;
/// each class resets its own, next to where they are declared.
/// </summary>
public static class ClassWide
{
    public static void Reset()
    {
        splashLoading.ResetClassWide();
        GuiManager.ResetClassWide();
        Ads_Manager.ResetClassWide();
        ANALYTICS.ResetClassWide();
        LevelManager.ResetClassWide();
        GameManager.ResetClassWide();
        CourseMap.ResetClassWide();
        PlayerCollision.ResetClassWide();
        GamePlayScene.ResetClassWide();
        CameraChange.ResetClassWide();
        DashboardView.ResetClassWide();
        RG_RotateAround.ResetClassWide();
        ChangeSkybox.ResetClassWide();
        Controls.ResetClassWide();
        MobileBloom.ResetClassWide();
        VehicleKit.ResetClassWide();
        VehicleInput.ResetClassWide();
        DrivingControlsShown.ResetClassWide();
        ScreenSleep.ResetClassWide();
        DesktopShareBridge.ResetClassWide();
    }
}
