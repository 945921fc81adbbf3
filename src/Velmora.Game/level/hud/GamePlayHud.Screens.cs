/*
 * Builds the fade, the end-of-level screens, the pause and route-closed screens and the loading
 * panel, with their buttons bound to GameManager's handlers. BuildScreens runs the builders in
 * drawing order, since later children of the root lie over earlier ones. Screen makes the shared
 * backdrop, card and title strip and leaves the result hidden; the callers then fill the card.
 * Build passes the returned parts to GameManager and HudParts, so the driving controls must be
 * built before this and the wiring done after it.
 */
using System.Numerics;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.menu;
using Velmora.view;
using static Velmora.ui.UiKit;

namespace Velmora.level.hud;

public static partial class GamePlayHud
{
    /// <summary>The end-of-level fade and the screens: level complete, level failed, pause (with the control scheme
    /// panel, the picture sliders and the controls card), route closed, and the loading panel.</summary>
    sealed record ScreenParts(GameObject Fade, GameObject Complete, GameObject Fail, GameObject Pause, GameObject RouteError,
        GameObject Loading, GameObject SchemePanel, Controls Controls, GameObject Next, GameObject Home, Text Balance);

    /// <summary>
    /// Creation order is layering here: the fade goes under the screens, the control scheme panel
    /// over the pause card that opens it, and the loading panel over them all.
    /// </summary>
    static ScreenParts BuildScreens(GameObject root, GameManager gm, ControlParts driving, HudTargets targets)
    {
        var fade = Fill(root, "FadePanel");
        var fadeP = fade.AddComponent<Panel>(); fadeP.Color = new Color(0, 0, 0, 0.5f); fadeP.CornerRadius = 0;
        fade.SetActive(false);

        var (complete, next, home, balance) = BuildCompleteScreen(root, gm);
        var fail = BuildFailScreen(root, gm);
        // The pause screen is one layout of its card, the two control cards beside it and the picture strip.
        var pause = Screen(root, "PauseMenu", "PAUSED", Accent, out var pauseCard);
        // A shared parent with a minimum of 1280 by 720 makes the card, the picture strip and the
        // controls card shrink together on a small canvas, so they keep their places beside one
        // another. Screen has already put the card under the screen itself, hence the move.
        var pauseLayout = Fill(pause, "Layout");
        KeepRoom(pauseLayout, new Vector2(1280, 720));
        pauseCard.Transform.SetParent(pauseLayout.Transform);
        var pauseHint = Caption(pauseCard, "Hint", "The level waits for you. Esc resumes.", 24f, color: Soft);
        pauseHint.Bold = false;
        pauseHint.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(640, 40));
        // Button offsets count up from the card's bottom edge, so -250 is the top row, with the
        // others at -170 and -90. Pairs stand at 160 either side of the centre; at 300 wide that
        // leaves a 20-unit gap. RESUME alone takes the default focus.
        WideButton(pauseCard, "ResumeButton", gm.OnResumeClick, new Vector2(0, -250), "RESUME", GameIcons.Play, ButtonStyle.Go, 300).DefaultFocus = true;
        WideButton(pauseCard, "RestartButton", gm.OnRestartClick, new Vector2(-160, -170), "RESTART", GameIcons.Restart, ButtonStyle.Secondary, 300);
        WideButton(pauseCard, "HomeButton", gm.OnHomeClick, new Vector2(160, -170), "HOME", GameIcons.Home, ButtonStyle.Secondary, 300);
        var routeError = BuildRouteErrorScreen(root, gm);

        var schemeHost = Fill(root, "SchemeHost");
        // The panel receives the three sets of driving controls built earlier: buttons, tilt and
        // wheel. Its settingpanel must be set when BuildPanel returns, because the next lines use
        // it at once.
        var controls = ControlSchemePanel.BuildPanel(schemeHost, inMenu: false, btn1: driving.ButtonsSet, tilt1: driving.TiltSet, steering1: driving.WheelSet);
        var schemePanel = controls.settingpanel!;
        schemePanel.SetActive(false);
        WideButton(pauseCard, "ControlsButton", gm.OnControlsClick, new Vector2(-160, -90), "CONTROLS", GameIcons.Buttons, ButtonStyle.Primary, 300);
        WideButton(pauseCard, "SettingsButton", gm.OnSettingsClick, new Vector2(160, -90), "SETTINGS", GameIcons.Settings, ButtonStyle.Primary, 300);

        // The search includes inactive objects, so a bloom on a switched-off child is still found.
        // With no vehicle camera or no bloom the result is null and the strip is left out.
        BuildPictureSliders(pauseLayout, targets.VehicleMainCamera?.GetComponentInChildren<MobileBloom>(includeInactive: true));
        ControlsCard.Build(pauseLayout);

        var loading = BuildLoadingPanel(root);
        // The record is positional and nearly all its values are GameObjects, so two swapped
        // arguments would still compile; keep them in the declared order.
        return new ScreenParts(fade, complete, fail, pause, routeError, loading, schemePanel, controls, next, home, balance);
    }

    /// <summary>
    /// Returns the NEXT and HOME buttons and the balance text besides the screen, because
    /// GameManager is given each of them separately.
    /// </summary>
    static (GameObject Screen, GameObject Next, GameObject Home, Text Balance) BuildCompleteScreen(GameObject root, GameManager gm)
    {
        var complete = Screen(root, "LevelCompleteMenu", "LEVEL COMPLETE", Good, out var completeCard);
        // Taller than the other screens: the stars, the time and the best under them, then the coins.
        completeCard.GetComponent<UiRect>()!.Pin(Mid, Mid, Vector2.Zero, new Vector2(780, 540));
        var summary = complete.AddComponent<CompleteSummary>();
        for (int s = 0; s < 3; s++)
        {
            // The middle star is larger and higher: s = 0 gives x = -92, top 72, size 80; s = 1
            // gives x = 0, top 60, size 96; s = 2 mirrors the first. They join the summary from
            // left to right.
            var star = Box(completeCard, "Star" + s, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2((s - 1) * 92, s == 1 ? 60 : 72), new Vector2(s == 1 ? 96 : 80, s == 1 ? 96 : 80));
            var sp = star.AddComponent<Image>(); sp.Color = Color.Clear; sp.Icon = GameIcons.Star; sp.IconScale = 1f; sp.IconColor = Accent;
            summary.stars.Add(sp);
        }
        // Makes an empty, centred row, y units below the card's top and 10 units taller than its
        // letters. The rows are spaced by hand: Why covers 164 to 196, Time 200 to 240 and Best
        // 242 to 274, above the coins at 290. A larger size needs the rows below it moved.
        Text Line(string name, float y, float size, Color color, bool bold = true)
        {
            var t = Caption(completeCard, name, "", size, color: color);
            t.Bold = bold;
            t.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(720, size + 10));
            return t;
        }
        summary.why = Line("Why", 164, 22, Soft, bold: false);
        summary.time = Line("Time", 200, 30, Color.White);
        summary.best = Line("Best", 242, 22, Soft);
        var coins = Box(completeCard, "Coins", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(300, 60));
        Chip(coins, 30f);
        var coinIcon = Box(coins, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(44, 44));
        var ci = coinIcon.AddComponent<Image>(); ci.Color = Color.Clear; ci.Icon = GameIcons.Coin; ci.IconScale = 1f; ci.IconColor = Theme.Gold;
        Caption(coins, "Reward", "+300", 34f, color: Accent);
        var balance = Caption(completeCard, "Balance", "0", 22f, color: Soft);
        balance.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 354), new Vector2(300, 28));
        // The summary and GameManager's coin_collect share this one text, so a write by either
        // replaces the other's.
        summary.balance = balance;
        var homeBtn = WideButton(completeCard, "CompleteHomeButton", gm.OnHomeClick, new Vector2(-250, -28), "HOME", GameIcons.Home, ButtonStyle.Secondary, 220);
        var completeRestart = WideButton(completeCard, "CompleteRestartButton", gm.OnRestartClick, new Vector2(0, -28), "RESTART", GameIcons.Restart, ButtonStyle.Secondary, 220);
        var nextBtn = WideButton(completeCard, "NextButton", gm.OnNextClick, new Vector2(250, -28), "NEXT", GameIcons.Next, ButtonStyle.Go, 220);
        nextBtn.DefaultFocus = true;                      // Enter presses NEXT; without a next level the focus falls to RESTART
        completeRestart.DefaultFocus = true;
        return (complete, nextBtn.GameObject, homeBtn.GameObject, balance);
    }

    /// <summary>
    /// Only the screen is returned: its buttons are already bound to the same home and restart
    /// handlers as the pause screen's.
    /// </summary>
    static GameObject BuildFailScreen(GameObject root, GameManager gm)
    {
        var fail = Screen(root, "LevelFailMenu", "LEVEL FAILED", Bad, out var failCard);
        var failText = Caption(failCard, "Reason", "Three hits: the bus is out of service.", 28f, color: Soft);
        failText.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(640, 80));
        var failIcon = Box(failCard, "Icon", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(90, 90));
        var fi = failIcon.AddComponent<Image>(); fi.Color = Color.Clear; fi.Icon = GameIcons.Close; fi.IconScale = 1f; fi.IconColor = Bad;
        WideButton(failCard, "FailHomeButton", gm.OnHomeClick, new Vector2(-130, -28), "HOME", GameIcons.Home, ButtonStyle.Secondary, 230);
        WideButton(failCard, "FailRestartButton", gm.OnRestartClick, new Vector2(130, -28), "RESTART", GameIcons.Restart, ButtonStyle.Primary, 230).DefaultFocus = true;
        return fail;
    }

    /// <summary>
    /// Offers the level map as the one way out; unlike the fail screen it has no restart button.
    /// </summary>
    static GameObject BuildRouteErrorScreen(GameObject root, GameManager gm)
    {
        var routeError = Screen(root, "RouteErrorMenu", "ROUTE CLOSED", Bad, out var routeCard);
        var routeText = Caption(routeCard, "Reason", "This route could not be loaded", 30f, color: Soft);
        routeText.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(680, 80));
        var routeIcon = Box(routeCard, "Icon", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 240), new Vector2(90, 90));
        var ri = routeIcon.AddComponent<Image>(); ri.Color = Color.Clear; ri.Icon = GameIcons.Close; ri.IconScale = 1f; ri.IconColor = Bad;
        WideButton(routeCard, "RouteMapButton", gm.OnLevelMapClick, new Vector2(0, -28), "LEVEL MAP", GameIcons.Back, ButtonStyle.Primary, 300);
        return routeError;
    }

    /// <summary>A full-screen screen: a dim backdrop and a centred card with a coloured title strip.</summary>
    static GameObject Screen(GameObject root, string name, string title, Color tint, out GameObject card)
    {
        var screen = Fill(root, name);
        var dim = screen.AddComponent<Panel>(); dim.Color = new Color(0, 0, 0, 0.45f); dim.CornerRadius = 0;
        card = Box(screen, "Card", Mid, Mid, Vector2.Zero, new Vector2(780, 440));
        var fit = card.GetComponent<UiRect>()!;
        fit.FitsParent = true; fit.FitMargin = 40;      // the title strip hangs over its top edge
        var c = card.AddComponent<Panel>();
        StylePanel(c, PanelStyle.Window, UiPlace.Fill());
        // Anchored at the card's top edge by its own middle, so 35 of its 70 units hang above the
        // card; the fit margin of 40 keeps that part on the canvas.
        var strip = Box(card, "Title", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 70));
        var ribbon = strip.AddComponent<Panel>();
        StylePanel(ribbon, PanelStyle.Ribbon, UiPlace.Fill());
        // Set after StylePanel so that the screen's tint is what the ribbon ends up with. The
        // radius of 35 is half the height and rounds the ends fully.
        ribbon.Color = tint; ribbon.GradientBottom = tint.Scale(0.75f); ribbon.CornerRadius = 35f;
        Caption(strip, "Text", title, 36f);
        // Hidden before the caller has added its content; the card can still be filled while the
        // screen is inactive.
        screen.SetActive(false);
        return screen;
    }

    /// <summary>Glow and blur of the driving view, under the pause card; bound to the bloom's two sliders.</summary>
    static void BuildPictureSliders(GameObject pauseScreen, MobileBloom? bloom)
    {
        // Without a bloom there is nothing to bind, so the pause screen simply has no picture
        // strip.
        if (bloom == null) return;
        var strip = Panel(pauseScreen, "PictureSettings", UiPlace.Bottom(28, 780, 92), PanelStyle.Card);
        // Places one label and slider, shifted right by dx: at 380 the second slider covers 510 to
        // 730 of the 780-unit strip. The slider starts at the bloom's current value, and the
        // handler is attached only afterwards, so creating it does not call the bloom.
        void One(string name, string caption, float dx, float value, Action<Slider> bind)
        {
            var label = Label(strip.GameObject, name + "Label", caption, 22, UiPlace.Left(28 + dx, 110, 40), TextAlign.Left);
            label.Bold = true;
            var slider = Slider(strip.GameObject, name, 0f, 4f, UiPlace.Left(130 + dx, 220, 26), value);
            slider.OnValueChanged = bind;
        }
        One("GlowSlider", "GLOW", 0, bloom.BloomAmount, bloom.Blum);
        One("BlurSlider", "BLUR", 380, bloom.BlurAmount, bloom.Blor);
    }

    /// <summary>
    /// The LoadingBar component goes on the overlay object that is returned, so whoever switches
    /// the panel on or off does the same to the component's object.
    /// </summary>
    static GameObject BuildLoadingPanel(GameObject root)
    {
        var loading = LoadingOverlay(root, "loadingPanel", "LOADING");
        loading.Overlay.GameObject.AddComponent(new LoadingBar { bar = loading.Bar, busIcon = loading.BusIcon });
        return loading.Overlay.GameObject;
    }
}
