/*
 * Builds the start-up screen by code, in one pass through a single method that only makes objects
 * and hands them to each other. The service objects come first, because the boot component takes
 * the ad object as a reference. The canvas follows, with a full-size background that parents the
 * logo and the loading bar. The bar's fill and its label go last to the progress component, which
 * holds the references to both.
 */
using System.Numerics;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.frame;
using Color = Velmora.Engine.Render.Color;

namespace Velmora.content;

/// <summary>Builds the splash scene: the logo, a loading bar, the boot, and the services that live for the whole run.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(SceneBuild build, GameContext context)
    {
        var scene = build.Scene;
        scene.RenderSettings.Skybox = null;
        scene.RenderSettings.Fog = false;
        build.CreateObject("SoundSwitch").AddComponent(new StoredSoundSwitch());
        var cam = build.CreateObject("SplashCamera");
        cam.AddComponent(new Camera());

        // Made ahead of the boot, which needs the returned object; the ad component on it starts
        // disabled.
        var ads = AdServiceSetup.Add(build, context);
        AnalyticsSetup.Add(build, context);

        var boot = build.CreateObject("Boot");
        boot.AddComponent(new splashLoading { ads = ads });

        var canvasGo = build.CreateObject("SplashCanvas");
        canvasGo.AddComponent(new Canvas { SortOrder = 0 });
        var bg = canvasGo.CreateChild("Background");
        bg.AddComponent(new UiRect().Stretch());
        bg.AddComponent(new Panel { Color = Color.FromHex(0x13234a), GradientBottom = Color.FromHex(0x06091a), CornerRadius = 0, BlocksPointer = true });

        var logo = bg.CreateChild("Logo");
        // The logo's box is centred 42% of the way down the background; its children are placed
        // from the box's top edge, so moving it moves badge and titles together.
        logo.AddComponent(new UiRect().Pin(new Vector2(0.5f, 0.42f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 300)));
        var badge = logo.CreateChild("Badge");
        badge.AddComponent(new UiRect().Pin(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(150, 150)));
        // A radius of 75 is half the 150 pixel side, which makes the square badge a circle; change
        // both together.
        badge.AddComponent(new Panel { Color = Color.FromHex(0xffb020), GradientBottom = Color.FromHex(0xf07a10), CornerRadius = 75, Icon = GameIcons.Bus, IconColor = Color.FromHex(0x13234a), IconScale = 0.62f, ShadowSize = 18 });
        var title = logo.CreateChild("Title");
        title.AddComponent(new UiRect().Pin(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(560, 96)));
        title.AddComponent(new Text { Value = "VELMORA", FontSize = 88, Color = Color.White });
        var sub = logo.CreateChild("Subtitle");
        sub.AddComponent(new UiRect().Pin(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 252), new Vector2(560, 40)));
        sub.AddComponent(new Text { Value = "BUS  DRIVER", FontSize = 30, Color = Color.FromHex(0xffc64a) });

        var track = bg.CreateChild("LoadingBar");
        track.AddComponent(new UiRect().Pin(new Vector2(0.5f, 0.82f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 22)));
        track.AddComponent(new Panel { Color = new Color(1, 1, 1, 0.12f), CornerRadius = 11, OutlineColor = new Color(1, 1, 1, 0.25f), OutlineWidth = 2 });
        var fill = track.CreateChild("Fill");
        // Both horizontal anchors sit on the track's left edge, so the X offsets are plain
        // distances from it: 3 to 517 is a 514 wide fill, leaving 3 pixels at each end of the 520
        // track. Resizing the track means changing 517 too. Vertically it stretches, 22 less 3
        // twice, so 16 high.
        var fillRect = fill.AddComponent(new UiRect { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0, 1), OffsetMin = new Vector2(3, 3), OffsetMax = new Vector2(517, -3) });
        fill.AddComponent(new Panel { Color = Color.FromHex(0xffd040), GradientBottom = Color.FromHex(0xff9a18), CornerRadius = 8 });
        var label = bg.CreateChild("LoadingLabel");
        // Shares the bar's 0.82 anchor but hangs from its own top edge: 20 below the bar's centre,
        // less the bar's half height of 11, leaves a 9 pixel gap.
        label.AddComponent(new UiRect().Pin(new Vector2(0.5f, 0.82f), new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(400, 30)));
        var text = label.AddComponent(new Text { Value = "Loading", FontSize = 22, Color = new Color(1, 1, 1, 0.8f) });
        canvasGo.AddComponent(new SplashProgress { Fill = fillRect, Label = text });
    }
}
