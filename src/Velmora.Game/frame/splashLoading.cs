using Velmora.Engine.Core;
using Velmora.services;

namespace Velmora.frame;

/// <summary>
/// The boot on the splash scene: on its first frame it marks that the next menu comes straight from the splash,
/// sets the time scale to 1, enables the ad service 0.2 s later and loads the main menu 4 s after the start.
/// </summary>
public class splashLoading : Component
{
    /// <summary>True means the next menu start comes straight from the splash scene (no loading overlay).</summary>
    public static bool loading_setting = true;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() => loading_setting = true;

    /// <summary>The object that carries the ad service component.</summary>
    public GameObject? ads;

    /// <summary>The menu load that the boot started.</summary>
    public SceneLoad? menuLoad;

    protected override void Start()
    {
        loading_setting = true;
        Clock.TimeScale = 1f;
        Invoke(nameof(loadAds), 0.2f);
        Invoke(nameof(loadScene), 4f);
    }

    /// <summary>Enables the ad service component on <see cref="ads"/>; its start-up then runs.</summary>
    public void loadAds()
    {
        var service = ads?.GetComponent<Ads_Manager>();
        if (service != null) service.Enabled = true;
    }

    /// <summary>Starts loading "MainMenu"; it replaces the splash as soon as it has loaded.</summary>
    public void loadScene()
    {
        menuLoad = Engine.Scenes.LoadAsync("MainMenu");
    }
}
