/*
 * Boots the whole game headless and steps its clock to check what happens at which moment up to
 * the menu.
 */
using Velmora.app;
using Velmora.Engine.Core;
using Velmora.frame;
using Velmora.services;

namespace Velmora.Tests.Frame;

/// <summary>
/// Classes in one collection do not run in parallel, which matters because the boot changes static
/// values.
/// </summary>
[Collection(GameState.Name)]
public class BootTests
{
    static GameEngine Boot()
    {
        // Static values outlive a test, so they are reset before each engine is made; the new
        // folder keeps saved data apart.
        ClassWide.Reset();
        var (engine, _) = GameSetup.Create(GameOptions.Parse(new[] { "--headless", "--data-dir", Directory.CreateTempSubdirectory("velmora-boot-").FullName }), new Log { Sink = null });
        return engine;
    }

    [Fact]
    public void The_ad_service_is_enabled_at_0_2_s_and_the_menu_loads_at_4_s()
    {
        var e = Boot();
        var ads = e.FindComponent<Ads_Manager>(includeInactive: true)!;
        Assert.False(ads.Enabled);
        e.Advance(0.19);
        Assert.False(ads.Enabled);
        e.Advance(0.03);
        Assert.True(ads.Enabled);
        Assert.Equal(1f, e.Clock.TimeScale);
        // The steps add up to 0.19, 0.22, 3.97 and 4.03 seconds, bracketing both moments closely.
        e.Advance(3.75); // 3.97 s
        Assert.Equal("Splash", e.Scenes.Current!.Name);
        e.Advance(0.06);
        Assert.Equal("MainMenu", e.Scenes.Current!.Name);
    }

    [Fact]
    public void The_boot_marks_that_the_menu_comes_from_the_splash()
    {
        var e = Boot();
        // Both values are set wrong first, so only the boot's first frame can make the assertions
        // true.
        splashLoading.loading_setting = false;
        e.Clock.TimeScale = 3f;
        e.RunFrames(1);
        Assert.True(splashLoading.loading_setting);
        Assert.Equal(1f, e.Clock.TimeScale);
    }

    [Fact]
    public void The_ad_and_analytics_objects_survive_the_change_to_the_menu()
    {
        var e = Boot();
        e.Advance(4.1);
        Assert.Equal("MainMenu", e.Scenes.Current!.Name);
        Assert.NotNull(e.FindComponent<Ads_Manager>(includeInactive: true));
        Assert.NotNull(e.FindComponent<ANALYTICS>(includeInactive: true));
    }
}
