/*
 * Builds the menu's screens and dialogs in code and hands the controller the objects it shows,
 * hides and fills. Build makes the canvas, then calls one builder method per part; the panels'
 * objects go into GuiManager fields and their buttons are wired to GuiManager methods, so after
 * Build a click goes straight to the controller. The order of those calls matters, because a child
 * added later lies over its earlier siblings. The large screens hang under one group that is
 * scaled as a whole, while the dialogs, the coin counter, the notice and the loading overlay hang
 * on the canvas root above it. LevelMapProgress and MenuLoadingOverlay, added here, then keep
 * their own pieces up to date.
 */
using System.Globalization;
using System.Numerics;
using Velmora.art;
using Velmora.buses;
using Velmora.courses;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.services;
using Velmora.ui;
using Velmora.view.cameras;
using static Velmora.ui.UiKit;
using UiIcon = Velmora.Engine.UI.Icon;

namespace Velmora.menu;

/// <summary>
/// The menu's on-screen panels, built on the game's UI kit and wired to the menu controller: reward, main panel,
/// settings, quit dialog, mode choice, garage, level map and the loading overlay. Each control has a unique name
/// that scenario files click, and runs a controller operation of the same name that scenario files can press.
/// </summary>
public sealed class MenuPanels
{
    /// <summary>
    /// The controller that receives the built objects and whose methods the buttons call. The
    /// builders fill its fields as they go, so the panels can be used by it only once Build has
    /// returned.
    /// </summary>
    readonly GuiManager gm;
    /// <summary>
    /// The canvas object. What is added straight to it lies over the screens group, which the
    /// constructor adds first.
    /// </summary>
    readonly GameObject root;
    /// <summary>The screens laid out for the whole 1280×720 canvas (main panel, garage, mode choice, level map): at
    /// an interface scale too large for the window they are drawn as large as they fit, as one.</summary>
    readonly GameObject screens;

    MenuPanels(GuiManager gm, GameObject root)
    {
        this.gm = gm;
        this.root = root;
        screens = Group(root, "MenuScreens", UiPlace.Fill());
        var fit = screens.GetComponent<UiRect>()!;
        // The group fills the canvas but is never laid out smaller than the reference size; where
        // there is less room it is scaled down whole. The fixed offsets and sizes below can
        // therefore count on 1280×720 units, and panels that must not overlap stay clear of each
        // other.
        fit.FitsParent = true;
        fit.MinSize = new Vector2(Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight);
    }

    /// <summary>Builds every panel under a new canvas and sets the controller's references.</summary>
    public static void Build(Scene scene, GuiManager gm, RG_RotateAround orbit)
    {
        var canvas = Canvas(scene, "MenuCanvas");
        var p = new MenuPanels(gm, canvas.GameObject);
        // First of the screens' children, so it lies beneath all the panels and gets the pointer
        // where none of them blocks it. Called later, it would cover the buttons of the panels
        // built before it.
        p.DragArea(orbit);
        // The mode choice lies beneath the main panel's depot card and the garage's stats card (see ModePlace).
        p.Mode();
        p.Main();
        // The counter goes on the root and not in the screens group, so it also lies over the
        // garage and the level map, although those are built after it.
        p.Coins();
        p.Garage();
        p.Levels();
        p.Settings();
        p.Quit();
        p.Reward();
        p.Loading();
        p.Sounds();
        // Last, so that the banner lies over the dialogs and the loading overlay too.
        p.Notice();
    }

    /// <summary>
    /// Makes a kit button and, with escape set, gives it the Escape key as its shortcut. Several
    /// panels have such a button, so each panel should mark just the one that leaves it or takes
    /// the harmless way out.
    /// </summary>
    Button Btn(GameObject parent, string name, string label, UiIcon icon, UiPlace place, Action call, ButtonStyle style = ButtonStyle.Primary, bool escape = false)
    {
        var b = Button(parent, name, label, icon, place, call, style);
        if (escape) b.Shortcut = Key.Escape;
        return b;
    }

    // ---------------------------------------------------------------- pieces

    void DragArea(RG_RotateAround orbit)
    {
        var area = Group(screens, "DragArea", UiPlace.Fill());
        // The image is invisible but blocks the pointer, which is what makes it report the pointer
        // coming and going to the orbit camera. Plates that are mere decoration set BlocksPointer
        // to false, so that the pointer reaches this area through them.
        area.AddComponent(new Image { Color = Color.Clear, BlocksPointer = true, PointerEntered = orbit.touchEntr, PointerExited = orbit.touchLeft });
    }

    void Coins()
    {
        // The controller keeps the returned component to show the coins. The counter is 210 wide
        // and 28 from the right edge, which leaves the top middle free for the progress notice.
        gm.coin_collect = CoinCounter(root, "CoinCounter", UiPlace.TopRight(28, 22, 210, 58));
        gm.coin_collect.GameObject.Name = "CoinAmount";
    }

    void Main()
    {
        var main = Group(screens, "MainPanel", UiPlace.Fill());
        gm.MainPanel = main;
        // A plate under the name and the subtitle, so that the garage's lit stripes behind never run through them.
        var plate = Panel(main, "TitlePlate", UiPlace.TopLeft(16, 8, 384, 96), PanelStyle.Hud);
        plate.CornerRadius = 48; plate.BlocksPointer = false;
        var logo = Group(main, "Logo", UiPlace.TopLeft(28, 20, 420, 110));
        var badge = logo.AddComponent(new Panel { Color = Theme.Orange, GradientBottom = Theme.OrangeDeep, CornerRadius = 44, Icon = GameIcons.Bus, IconColor = Theme.TextDark, IconScale = 0.62f, ShadowSize = 10, OutlineColor = Theme.Yellow, OutlineWidth = 3 });
        badge.BlocksPointer = false;
        // Replaces the 420×110 place given when the group was made. The badge is a component of
        // the group itself and takes its size, so without this line the disc would be drawn as a
        // wide plate.
        logo.GetComponent<UiRect>()!.Apply(UiPlace.TopLeft(28, 12, 80, 80));
        var title = Group(main, "TitleBlock", UiPlace.TopLeft(120, 10, 420, 86));
        Label(title, "Name", "VELMORA", 50, UiPlace.TopBand(54), TextAlign.Left);
        Label(title, "Tagline", "BUS DRIVER", 22, UiPlace.Fill(3, 54, 0, 4), TextAlign.Left, Theme.Yellow);

        // The buttons have a group of their own inside the main panel. Hiding gm.MainMenu takes
        // away the buttons and the hint but leaves the logo and the depot card; hiding
        // gm.MainPanel takes away all of them.
        var menu = Group(main, "MainMenu", UiPlace.Fill());
        gm.MainMenu = menu;
        Btn(menu, "PlayButton", "PLAY", GameIcons.Play, UiPlace.BottomRight(48, 48, 320, 100), gm.play, ButtonStyle.Go).DefaultFocus = true;
        // Six slots of 84: five filled from the table below and the sixth by the share button. A
        // further button needs a wider row as well as a new entry.
        var row = Group(menu, "MenuButtons", UiPlace.BottomLeft(40, 48, 6 * 84, 76));
        var items = new (string Name, UiIcon Icon, string Caption, Action Call, ButtonStyle Style)[]
        {
            ("QuitButton", GameIcons.Quit, "Quit", gm.quit, ButtonStyle.Danger),
            ("SettingsButton", GameIcons.Settings, "Settings", gm.openSetting, ButtonStyle.Icon),
            ("RateButton", GameIcons.Star, "Rate", gm.rateUs, ButtonStyle.Icon),
            ("MoreGamesButton", GameIcons.Grid, "More", gm.moreGames, ButtonStyle.Icon),
            ("PrivacyButton", GameIcons.Shield, "Privacy", gm.privacy, ButtonStyle.Icon),
        };
        for (int i = 0; i < items.Length; i++)
        {
            var it = items[i];
            var b = Btn(row, it.Name, "", it.Icon, UiPlace.TopLeft(i * 84, 0, 72, 72), it.Call, it.Style, escape: it.Name == "QuitButton");
            // The negative offset puts the caption below its button: 20 tall with its lower edge
            // 24 under the button, it starts 4 below it. The row's bottom margin of 48 leaves room
            // for it.
            Label(b.GameObject, "Caption", it.Caption, 16, UiPlace.Bottom(-24, 90, 20), color: Theme.TextDim);
        }
        // Made apart from the table because its click belongs to a ShareBtn component that sits on
        // the button's own object. The button must exist first, so it is made with no call and
        // OnClick is set once the component is there.
        var share = Button(row, "ShareButton", "", GameIcons.Share, UiPlace.TopLeft(5 * 84, 0, 72, 72), null, ButtonStyle.Icon);
        var sb = share.GameObject.AddComponent(new ShareBtn());
        share.OnClick = sb.OnAndroidTextSharingClick;
        Label(share.GameObject, "Caption", "Share", 16, UiPlace.Bottom(-24, 90, 20), color: Theme.TextDim);
        Label(menu, "Hint", "Drag to look around the bus", 18, UiPlace.BottomRight(48, 158, 320, 24), color: Theme.TextDim.WithAlpha(0.85f), bold: false);
        DepotCard(main);
        main.SetActive(false);
    }

    /// <summary>The player's depot at a glance: routes done, buses owned, the next bus to buy.</summary>
    void DepotCard(GameObject main)
    {
        // Takes exactly the mode choice's place and is built after it, so while the main panel
        // shows, the card covers the mode choice.
        var w = Dialog(main, "DepotCard", "MY DEPOT", ModePlace);
        var g = w.GameObject;
        Text Row(string name, UiIcon icon, float y, string caption, out ProgressBar bar)
        {
            var r = Panel(g, name, UiPlace.Top(y, 346, 80), PanelStyle.Card);
            r.BlocksPointer = false;
            Icon(r.GameObject, "Icon", icon, UiPlace.TopLeft(14, 12, 36, 36), Theme.Yellow);
            Label(r.GameObject, "Caption", caption, 20, UiPlace.TopLeft(60, 10, 170, 30), TextAlign.Left, Theme.TextDim, bold: false);
            var value = Label(r.GameObject, "Value", "", 26, UiPlace.TopRight(16, 8, 120, 32), TextAlign.Right);
            bar = ProgressBar(r.GameObject, "Bar", UiPlace.Fill(60, 50, 16, 14));
            return value;
        }
        // The rows are 80 tall and start 88 apart (50, 138, 226), which leaves gaps of 8. The last
        // ends at 306, just above the next-bus line at 312, so a fourth row would need that line
        // and the card's height changed too.
        var routes = Row("Routes", GameIcons.Flag, 50, "Routes done", out var routesBar);
        var stars = Row("Stars", GameIcons.Star, 138, "Stars won", out var starsBar);
        var buses = Row("Buses", GameIcons.Bus, 226, "Buses owned", out var busesBar);
        var next = Label(g, "NextBus", "", 20, UiPlace.Top(312, 346, 56), color: Theme.TextDim, bold: false, wrap: true);
        Label(g, "Welcome", "Pick a bus, then a route.", 22, UiPlace.Bottom(16, 346, 36), color: Theme.Yellow);
        // The labels are built empty; the component gets them with their bars so that it can fill
        // them in.
        g.AddComponent(new DepotSummary
        {
            Routes = routes, RoutesBar = routesBar, Stars = stars, StarsBar = starsBar, OwnedBuses = buses, OwnedBusesBar = busesBar, NextBus = next,
        });
    }

    void Reward()
    {
        // Tall enough that CLAIM's focus ring stays clear of the caption above it.
        var w = ModalDialog(root, "RewardPanel", "RewardWindow", "WELCOME GIFT", UiPlace.Center(540, 460), out var panel);
        w.Rect!.FitsParent = true; w.Rect.FitMargin = 40;      // the title ribbon and the close button hang over its edge
        gm.RewardPanel = panel;
        var g = w.GameObject;
        var glow = Panel(g, "CoinGlow", UiPlace.Top(56, 170, 170), PanelStyle.Card);
        glow.CornerRadius = 85; glow.Color = Theme.Yellow.WithAlpha(0.18f); glow.GradientBottom = Theme.Orange.WithAlpha(0.08f); glow.BlocksPointer = false;
        Icon(glow.GameObject, "Coin", GameIcons.Coin, UiPlace.Center(128, 128), Theme.Gold);
        // Just a caption: the coins are given by gm.GetCoins, so a change of the gift has to be
        // made there and here. Unlike the quit dialog, this method does not switch its panel off
        // before it returns.
        Label(g, "Amount", "+150 COINS", 46, UiPlace.Top(236, 460, 54), color: Theme.Gold);
        Label(g, "Text", "Thanks for driving with us! Here is a start for your garage.", 20, UiPlace.Top(292, 460, 28), color: Theme.TextDim, bold: false);
        Btn(g, "ClaimRewardButton", "CLAIM", GameIcons.Check, UiPlace.Bottom(26, 260, 76), gm.GetCoins, ButtonStyle.Go).DefaultFocus = true;
        Btn(g, "CloseRewardButton", "", GameIcons.Close, UiPlace.TopRight(-18, -18, 60, 60), gm.CloseRewardPanel, ButtonStyle.Danger, escape: true);
    }

    /// <summary>The saved-progress notice: a banner over the top of the screen, above everything else.</summary>
    void Notice()
    {
        // Sits on the canvas root and not on the banner, so that it stays active while the banner
        // is hidden. The close button is given its Close method before panel is set, which is fine
        // because Close runs on a click, when both fields are filled.
        var notice = root.AddComponent(new ProgressNotice());
        var banner = Panel(root, "ProgressNotice", UiPlace.Top(14, 640, 72, 40), PanelStyle.Card);   // between the title and the coins
        banner.Color = Theme.OrangeDeep.WithAlpha(0.96f); banner.GradientBottom = Theme.RedDeep.WithAlpha(0.96f);
        var g = banner.GameObject;
        Icon(g, "Icon", GameIcons.Shield, UiPlace.Left(16, 40, 40), Theme.Yellow);
        notice.message = Label(g, "Text", "", 19, UiPlace.Fill(70, 6, 70, 6), TextAlign.Left, Theme.Text, bold: false, wrap: true);
        Button(g, "ProgressNoticeClose", "", GameIcons.Close, UiPlace.Right(12, 46, 46), notice.Close, ButtonStyle.Secondary);
        notice.panel = g;
        g.SetActive(false);
    }

    /// <summary>The settings page: sound (the menu's own switch), display, picture and the control scheme.</summary>
    void Settings()
    {
        var panel = Group(root, "settingPanel", UiPlace.Fill());
        gm.settingPanel = panel;
        // Declared before the page because the Controls row's lambda refers to it. The lambda
        // reads the variable when the row is pressed, not when it is built, so it finds the panel
        // assigned further down; until then the ?. makes a press do nothing.
        view.Controls? scheme = null;
        Shade(panel);
        // Without a game context the page works on in-memory settings, so it can still be built
        // and used.
        SettingsPageBuilder.Build(panel, gm.Context?.Settings ?? SettingsService.InMemory(), new SettingsPageBuilder.Parts
        {
            SoundSwitch = row =>
            {
                // The label gives the present state and the name gives what a press does: the
                // button reading OFF is SoundOnButton and calls soundOn. Both buttons share one
                // place, so just one of them may be active at a time; the page starts with the ON
                // button showing.
                var off = Btn(row, "SoundOnButton", "OFF", GameIcons.SoundOff, UiPlace.Right(14, 200, 52), gm.soundOn, ButtonStyle.Danger);
                var on = Btn(row, "SoundOffButton", "ON", GameIcons.SoundOn, UiPlace.Right(14, 200, 52), gm.soundOff, ButtonStyle.Go);
                gm.sound = off.GameObject;
                gm.mute = on.GameObject;
                gm.sound.SetActive(false);
            },
            Controls = tab => SchemeLabel.BuildRow(tab, () => scheme?.settingpanel?.SetActive(true)),
            Close = gm.closeSetting,
            EscapeCloses = true,
        });
        // The scheme's choice opens over the page, the same as on the pause screen.
        scheme = ControlSchemePanel.BuildPanel(panel, inMenu: false, escapeBack: true);
        // Switched off by itself as well as with the page, so that opening the settings shows the
        // page without the scheme's choice over it.
        scheme.settingpanel!.SetActive(false);
        panel.SetActive(false);
    }

    void Quit()
    {
        var w = ModalDialog(root, "quitPanel", "QuitWindow", "QUIT", UiPlace.Center(560, 320), out var panel);
        w.Rect!.FitsParent = true; w.Rect.FitMargin = 40;      // the title ribbon and the close button hang over its edge
        gm.quitPanel = panel;
        var g = w.GameObject;
        Label(g, "Question", "Leave the depot for today?", 32, UiPlace.Top(64, 480, 44));
        Label(g, "Note", "Your coins and buses are saved.", 22, UiPlace.Top(112, 480, 30), color: Theme.TextDim, bold: false);
        // The two buttons hang from the middle of the bottom edge, one ending 14 left of it and
        // the other starting 14 right, so they stay centred with a gap of 28 whatever the window's
        // width.
        Btn(g, "QuitYesButton", "QUIT", GameIcons.Quit, UiPlace.Pin(new(0.5f, 1), new(1, 1), -14, -30, 220, 76), gm.quitGame, ButtonStyle.Danger);
        // Escape and the default focus both go to STAY, so a stray key press closes the dialog and
        // does not leave the game.
        Btn(g, "QuitNoButton", "STAY", GameIcons.Back, UiPlace.Pin(new(0.5f, 1), new(0, 1), 14, -30, 220, 76), gm.closeQuit, ButtonStyle.Secondary, escape: true).DefaultFocus = true;
        panel.SetActive(false);
    }

    /// <summary>Where the garage's stats card sits.</summary>
    static readonly UiPlace CardPlace = UiPlace.Left(36, 390, 500, 20);
    /// <summary>Where the mode choice sits: under the top of the stats card in the garage and under the depot card
    /// on the main panel, so that it shows only when neither of them does.</summary>
    static readonly UiPlace ModePlace = UiPlace.Left(36, 390, 430, -15);

    void Mode()
    {
        // Shares its top edge with the garage's stats card: centred 15 above the middle and 430
        // tall it reaches from 230 above to 200 below, while the card, centred 20 below and 500
        // tall, reaches from 230 above to 270 below. Change either place and check that the card
        // still hides this panel.
        var panel = Group(screens, "ModePanel", ModePlace);
        gm.ModePanel = panel;
        var w = Dialog(panel, "ModeWindow", "GAME MODE", UiPlace.Fill());
        var g = w.GameObject;
        var career = Btn(g, "CareerButton", "", UiIcon.None, UiPlace.Top(52, 330, 220), gm.openLevelPanel, ButtonStyle.Primary);
        career.DefaultFocus = true;
        Icon(career.GameObject, "Flag", GameIcons.Flag, UiPlace.Top(20, 96, 96), Color.White);
        Label(career.GameObject, "Label", "CAREER", 44, UiPlace.Top(120, 300, 50));
        Label(career.GameObject, "Sub", $"{Courses.Count} routes, day and night", 20, UiPlace.Top(170, 300, 28), color: Theme.TextDark, bold: false);
        Label(g, "Hint", "Finish a route to open the next.", 18, UiPlace.Top(282, 340, 30), color: Theme.TextDim, bold: false);
        Btn(g, "ModeBackButton", "BACK", GameIcons.Back, UiPlace.Bottom(22, 220, 64), gm.closeModePanel, ButtonStyle.Secondary, escape: true);
        panel.SetActive(false);
    }

    void Garage()
    {
        var panel = Group(screens, "TrainPanel", UiPlace.Fill());
        gm.TrainPanel = panel;
        var head = Panel(panel, "Header", UiPlace.Top(22, 300, 60), PanelStyle.Ribbon);
        Label(head.GameObject, "Text", "GARAGE", 34, UiPlace.Fill(4));
        Btn(panel, "GarageBackButton", "BACK", GameIcons.Back, UiPlace.TopLeft(28, 22, 170, 60), gm.closeTrainPanel, ButtonStyle.Secondary, escape: true);

        var cards = Group(panel, "BusSpecs", CardPlace);
        // One card per bus in the order of Buses.All, so an index into BusSpecs is also the bus's
        // index. The cards lie in one place and the first is shown; whoever shows another must
        // hide the one before.
        gm.BusSpecs = new GameObject[Buses.All.Count];
        for (int i = 0; i < Buses.All.Count; i++)
        {
            gm.BusSpecs[i] = SpecCard(cards, i, Buses.All[i]);
            gm.BusSpecs[i].SetActive(i == 0);
        }

        // The right side frames the bus; the arrows sit either side of it.
        var stage = Group(panel, "Stage", UiPlace.Fill(440, 100, 24, 24));
        Btn(stage, "PreviousTrainButton", "", GameIcons.ArrowLeft, UiPlace.Left(0, 84, 84, -30), gm.previousTrain, ButtonStyle.Icon);
        Btn(stage, "NextTrainButton", "", GameIcons.ArrowRight, UiPlace.Right(0, 84, 84, -30), gm.nextTrain, ButtonStyle.Icon);

        var price = Panel(stage, "PriceTag", UiPlace.Bottom(112, 250, 60), PanelStyle.Pill);
        price.BlocksPointer = false;
        Icon(price.GameObject, "CoinIcon", GameIcons.Coin, UiPlace.Left(14, 44, 44), Theme.Gold);
        gm.Text1 = Label(price.GameObject, "Text1", "0", 34, UiPlace.Fill(66, 4, 20, 4), TextAlign.Center, Theme.Gold);

        // Shares the bottom of the stage with the select button below, so one of the two groups
        // shows at a time. It starts hidden and the select button starts shown.
        var buy = Group(stage, "purchaseBtn", UiPlace.Bottom(14, 560, 84));
        gm.purchaseBtn = buy;
        Btn(buy, "PurchaseButton", "BUY", GameIcons.Coin, UiPlace.Pin(new(0.5f, 0.5f), new(1, 0.5f), -10, 0, 260, 84), gm.purchaseTrain, ButtonStyle.Primary).DefaultFocus = true;
        Btn(buy, "WatchAdButton", "FREE", GameIcons.Ad, UiPlace.Pin(new(0.5f, 0.5f), new(0, 0.5f), 10, 0, 260, 84), gm.Prchae_By_Ads, ButtonStyle.Secondary);
        buy.SetActive(false);
        var select = Group(stage, "selectBtn", UiPlace.Bottom(14, 300, 84));
        gm.selectBtn = select;
        Btn(select, "SelectButton", "SELECT", GameIcons.Check, UiPlace.Fill(), gm.selectTrain, ButtonStyle.Go).DefaultFocus = true;

        // Shifted 210 right of the middle to sit over the bus: the stage runs from 440 to 1256 on
        // a 1280 canvas, so its middle is 848 and the warning's is 850.
        var warn = Panel(panel, "purchaseWarning", UiPlace.Center(520, 130, 210, -40));
        warn.Color = Theme.Red; warn.GradientBottom = Theme.RedDeep; warn.OutlineColor = Color.FromHex(0xffb0a0); warn.OutlineWidth = 3;
        warn.BlocksPointer = false;
        Icon(warn.GameObject, "CoinIcon", GameIcons.Coin, UiPlace.Left(22, 70, 70), Theme.Gold);
        Label(warn.GameObject, "Text", "Not enough coins", 34, UiPlace.Fill(108, 18, 16, 62), TextAlign.Left);
        Label(warn.GameObject, "Sub", "Finish routes to earn 300 each.", 20, UiPlace.Fill(108, 70, 16, 18), TextAlign.Left, Color.White.WithAlpha(0.85f), bold: false);
        gm.purchaseWarning = warn.GameObject;
        gm.purchaseWarning.SetActive(false);
        panel.SetActive(false);
    }

    /// <summary>
    /// Card titles by bus index. It must have an entry for each bus in Buses.All; a fifth bus
    /// without a fifth title would make SpecCard throw while the menu is built.
    /// </summary>
    static readonly string[] Kinds = { "City bus", "Coach", "School bus", "Double-decker" };

    static GameObject SpecCard(GameObject parent, int index, BusDefinition d)
    {
        var card = Dialog(parent, "BusSpec" + (index + 1).ToString(CultureInfo.InvariantCulture), Kinds[index].ToUpperInvariant(), UiPlace.Fill());
        var g = card.GameObject;
        Label(g, "Name", d.Name, 40, UiPlace.Top(48, 350, 48));
        Label(g, "Position", $"Bus {index + 1} of {Buses.All.Count}", 18, UiPlace.Top(96, 350, 24), color: Theme.TextDim, bold: false);
        // Share is the length of the bar, where 1 is full: 40 of 80 seats gives 0.5. For
        // acceleration fewer seconds are better, so the scale is turned round: 10 s gives 1, 15 s
        // gives 0.5 and 20 s gives 0.
        var rows = new (UiIcon Icon, string Name, string Value, float Share)[]
        {
            (GameIcons.Seatbelt, "Seats", d.Seats.ToString(CultureInfo.InvariantCulture), d.Seats / 80f),
            (GameIcons.Dashboard, "Top speed", d.TopSpeedKmh.ToString("0", CultureInfo.InvariantCulture) + " km/h", d.TopSpeedKmh / 90f),
            (GameIcons.Hourglass, "0-50 km/h", d.Acceleration.ToString("0.0", CultureInfo.InvariantCulture) + " s", (20f - d.Acceleration) / 10f),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            // Spaces, hyphens and slashes are dropped so that the object's name is one plain word:
            // "0-50 km/h" gives "Stat050kmh". Renaming a row therefore renames its object too.
            var row = Panel(g, "Stat" + r.Name.Replace(" ", "").Replace("-", "").Replace("/", ""), UiPlace.Top(136 + i * 78, 346, 68), PanelStyle.Card);
            row.BlocksPointer = false;
            Icon(row.GameObject, "Icon", r.Icon, UiPlace.Left(12, 38, 38), Theme.Yellow);
            Label(row.GameObject, "Name", r.Name, 20, UiPlace.TopLeft(60, 6, 160, 28), TextAlign.Left, Theme.TextDim, bold: false);
            Label(row.GameObject, "Value", r.Value, 24, UiPlace.TopRight(14, 6, 150, 28), TextAlign.Right);
            var bar = ProgressBar(row.GameObject, "Bar", UiPlace.Fill(60, 42, 14, 12));
            // The lower limit keeps a stub of the bar visible for a poor value, and the upper one
            // holds a value beyond the scale at full.
            bar.Value = Math.Clamp(r.Share, 0.08f, 1f);
        }
        // The fourth row, one step of 78 under the three above, shows stars in place of a number
        // and a bar. The stars are placed from the right edge, so s = 0 is the leftmost at 150 and
        // s = 4 the last at 14; a handling of 3 lights the left three.
        var handling = Panel(g, "StatHandling", UiPlace.Top(136 + 3 * 78, 346, 68), PanelStyle.Card);
        handling.BlocksPointer = false;
        Icon(handling.GameObject, "Icon", GameIcons.Wheel, UiPlace.Left(12, 38, 38), Theme.Yellow);
        Label(handling.GameObject, "Name", "Handling", 20, UiPlace.Left(60, 120, 28), TextAlign.Left, Theme.TextDim, bold: false);
        for (int s = 0; s < 5; s++)
            Icon(handling.GameObject, "Star" + (s + 1).ToString(CultureInfo.InvariantCulture), GameIcons.Star, UiPlace.Right(14 + (4 - s) * 34, 30, 30), s < d.Handling ? Theme.Gold : Color.White.WithAlpha(0.18f));
        return g;
    }

    void Levels()
    {
        var panel = Group(screens, "LevelPanel", UiPlace.Fill());
        gm.LevelPanel = panel;
        var bg = Overlay(panel, "Backdrop", Color.FromHex(0x101a36));
        bg.GradientBottom = Color.FromHex(0x070c1c);
        var head = Panel(panel, "Header", UiPlace.Top(22, 360, 60), PanelStyle.Ribbon);
        Label(head.GameObject, "Text", "SELECT ROUTE", 32, UiPlace.Fill(4));
        Btn(panel, "LevelBackButton", "BACK", GameIcons.Back, UiPlace.TopLeft(28, 22, 170, 60), gm.closeLevelPanel, ButtonStyle.Secondary, escape: true);

        const int columns = 10, count = Courses.Count;
        const float cw = 100, ch = 92, gap = 12;
        // Ten tiles of 100 with nine gaps of 12 make 1108, and five rows of 92 with four gaps make
        // 508. The row count is fixed here, so more than 50 courses would run out below the grid.
        float gridW = columns * cw + (columns - 1) * gap, gridH = 5 * ch + 4 * gap;
        var grid = Group(panel, "LevelGrid", UiPlace.Center(gridW, gridH, 0, 14));
        gm.levels = new GameObject[count];
        // One fewer than the levels, because level 1 has no lock: locks[i] belongs to level i + 2.
        gm.locks = new GameObject[count - 1];
        // Sits on the level panel, so it refreshes stars and ticks each time the panel is switched
        // on. Where a course could not be used its element is null, and the info line then names
        // the level without it.
        var progress = panel.AddComponent(new LevelMapProgress { Courses = Courses.ForGame(gm.Context?.CourseDirectory, new List<CourseError>()) });
        progress.Info = Label(panel, "LevelInfo", "", 24, UiPlace.Bottom(22, 1100, 34), color: Theme.TextDim, bold: false);
        for (int i = 0; i < count; i++)
        {
            // A fresh variable for each turn of the loop, because the click lambda below keeps it.
            // Had the lambda used i, all the buttons would share the loop's one variable and pass
            // its final value.
            int n = i + 1;
            // Fills the grid row by row: level 13 has i = 12, so column 2 and row 1, which puts it
            // at 224 across and 104 down. The level's lock uses the same place.
            var place = UiPlace.TopLeft(i % columns * (cw + gap), i / columns * (ch + gap), cw, ch);
            string num = n.ToString(CultureInfo.InvariantCulture);
            var b = Button(grid, "Level" + num + "Button", "", UiIcon.None, place, () => gm.selectLevel(n), ButtonStyle.Primary);
            b.DefaultFocus = true;                        // the map opens on the newest open level
            Label(b.GameObject, "Number", num, 36, UiPlace.Fill(4, 6, 4, 30));
            var tile = new LevelMapProgress.Tile { Button = b };
            tile.Light = Icon(b.GameObject, "Light", LightIcon(LevelLights.Of(n)), UiPlace.TopLeft(7, 7, 22, 22), Color.White.WithAlpha(0.8f));
            tile.Done = Icon(b.GameObject, "Done", GameIcons.Check, UiPlace.TopRight(7, 7, 22, 22), Theme.Green).GameObject;
            for (int s = 0; s < 3; s++)
                tile.Stars[s] = Icon(b.GameObject, "Star" + (s + 1).ToString(CultureInfo.InvariantCulture), GameIcons.Star, UiPlace.Bottom(7, 22, 22, (s - 1) * 24), Color.White.WithAlpha(0.25f));
            // The tiles must be added in level order, since LevelMapProgress takes the level
            // number from a tile's position in the list.
            progress.Tiles.Add(tile);
            gm.levels[i] = b.GameObject;
            if (i > 0)
            {
                // From level 2 on, a tile starts with its button hidden and its lock showing. They
                // lie in the same place, so opening a level means switching the button on and the
                // lock off together.
                b.GameObject.SetActive(false);
                var lockPanel = Panel(grid, "Lock" + num, place, PanelStyle.Card);
                lockPanel.Color = Color.FromHex(0x1b2747); lockPanel.GradientBottom = Color.FromHex(0x121a33);
                Icon(lockPanel.GameObject, "LockIcon", GameIcons.Lock, UiPlace.Center(40, 40, 0, -10), Theme.TextDim.WithAlpha(0.8f));
                Label(lockPanel.GameObject, "Number", num, 20, UiPlace.Bottom(6, 60, 24), color: Theme.TextDim.WithAlpha(0.6f));
                gm.locks[i - 1] = lockPanel.GameObject;
            }
        }
        panel.SetActive(false);
    }

    /// <summary>The sign of a level's light on its tile.</summary>
    static UiIcon LightIcon(LevelLight light) => light switch
    {
        LevelLight.Evening => GameIcons.Sunset,
        LevelLight.Night => GameIcons.Moon,
        LevelLight.RainyNight => GameIcons.Rain,
        _ => GameIcons.Sun,
    };

    void Loading()
    {
        var loading = LoadingOverlay(root, "loadPanel");
        var g = loading.Overlay.GameObject;
        Label(g, "Tip", "Tip: brake early before the cones - three hits end the route.", 20, UiPlace.Bottom(36, 900, 30), color: Theme.TextDim.WithAlpha(0.8f), bold: false);
        // The animation starts afresh each time the overlay is switched on: after 2.2 s the bar
        // stands at about 0.63, and it is held at 0.98 until the running load may activate its
        // scene, when it jumps to full. BarWidth has to match the bar that was built, or the bus
        // icon would not keep to its end.
        g.AddComponent(new MenuLoadingOverlay { Bar = loading.Bar, BusIcon = loading.BusIcon, Label = loading.Label, BarWidth = UiKit.Loading.BarWidth });
        gm.loadPanel = g;
        g.SetActive(false);
    }

    void Sounds()
    {
        var bg = root.CreateChild("BGSound");
        gm.BGSound = bg.AddComponent(new AudioSource { Clip = GameSounds.MenuMusic, Loop = true, IsMusic = true, PlayOnAwake = true, Volume = 0.55f });
        var coins = root.CreateChild("CoinsSound");
        coins.AddComponent(new AudioSource { Clip = GameSounds.CoinChime, PlayOnAwake = true, Volume = 0.9f });
        // The controller is given the object and not the source: the source plays on awake, so
        // switching the object on is what sounds the chime. It is switched off here so that the
        // menu opens without it.
        coins.SetActive(false);
        gm.CoinsSound = coins;
    }
}
