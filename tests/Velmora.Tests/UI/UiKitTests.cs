/*
 * Checks that screens put together from UiKit pieces work with the live UI system: layout, labels,
 * icons, values, clicks and covering overlays. Both tests build a canvas inside EngineFixture,
 * keep some of the returned pieces in locals, step one frame, and then query or click controls by
 * name. No further frame is stepped, so showing or hiding an overlay must affect the following
 * click at once.
 */
using System.Numerics;
using Velmora.art;
using Velmora.Engine.UI;
using Velmora.Tests.Engine;
using Velmora.ui;

namespace Velmora.Tests.UI;

public class UiKitTests
{
    [Fact]
    public void Kit_pieces_are_laid_out_and_clickable_through_their_labels_and_icons()
    {
        int plays = 0;
        Text coins = null!;
        ProgressBar bar = null!;
        Panel overlay = null!;
        var f = new EngineFixture(b =>
        {
            var canvas = UiKit.Canvas(b.Scene, "MenuCanvas", 0).GameObject;
            var main = UiKit.Panel(canvas, "MainPanel", UiPlace.Center(600, 400));
            UiKit.Label(main.GameObject, "Title", "VELMORA", 48, UiPlace.TopBand(70, 10));
            UiKit.Button(main.GameObject, "PlayButton", "PLAY", GameIcons.Play, UiPlace.Center(260, 80), () => plays++, UiKit.ButtonStyle.Go);
            UiKit.Button(main.GameObject, "SettingsButton", "", GameIcons.Settings, UiPlace.BottomRight(20, 20, 72, 72), style: UiKit.ButtonStyle.Icon);
            coins = UiKit.CoinCounter(canvas, "Coins", UiPlace.TopRight(20, 20, 200, 56));
            bar = UiKit.ProgressBar(canvas, "Progress", UiPlace.Bottom(40, 600, 24));
            UiKit.Slider(canvas, "Volume", 0, 1, UiPlace.TopLeft(20, 20, 300, 30), 0.5f);
            // Added last, so it draws over the menu and would block PlayButton; it stays hidden
            // until the final check.
            overlay = UiKit.Overlay(canvas, "loadPanel");
            overlay.GameObject.SetActive(false);
        });
        f.Frames(1);
        var ui = f.Engine.Ui;
        var play = ui.FindControl("PlayButton")!;
        // Single also fails when the button has no label child or more than one.
        Assert.Equal("PLAY", play.Children.Single(c => c.Name == "Label").GetComponent<Text>()!.Value);
        Assert.Equal(GameIcons.Settings, ui.FindControl("SettingsButton")!.GetComponent<Button>()!.Icon);
        Assert.Equal(0.5f, ui.FindControl("Volume")!.GetComponent<Slider>()!.Value);

        // the label and icon on the button let the pointer through to it
        var centre = ui.ReferenceToWindow(play.GetComponent<Button>()!.Box.Center);
        Assert.Same(play.GetComponent<Button>(), ui.HitTest(centre));
        Assert.True(ui.Click("PlayButton", out var error), error);
        Assert.Equal(1, plays);

        coins.Value = "2000";
        bar.Value = 1.7f;
        // The bar clamps what it is given: 1.7 reads back as 1.
        Assert.Equal(1f, bar.Value);
        // The counter's text sits in a panel. With a right margin of 20 and a width of 200, that
        // panel starts at 1280 - 20 - 200 = 1060, so adding 200 gives its right edge, 1260.
        Assert.Equal(new Vector2(1260, 20), coins.GameObject.Parent!.GetComponent<Panel>()!.Box.Min + new Vector2(200, 0));

        overlay.GameObject.SetActive(true);
        Assert.False(ui.Click("PlayButton", out error));
        Assert.Equal("'PlayButton' is covered by 'MenuCanvas/loadPanel'", error);
    }

    [Fact]
    public void Loading_screen_covers_the_window_and_a_dialog_holds_its_buttons()
    {
        int yes = 0;
        UiKit.Loading loading = null!;
        Panel d = null!;
        var f = new EngineFixture(b =>
        {
            var canvas = UiKit.Canvas(b.Scene, "Canvas").GameObject;
            d = UiKit.Dialog(canvas, "quitPanel", "QUIT?", UiPlace.Center(500, 300));
            UiKit.Button(d.GameObject, "Yes", "YES", GameIcons.Check, UiPlace.BottomLeft(30, 30, 200, 70), () => yes++, UiKit.ButtonStyle.Danger);
            // Shown from the start and added after the dialog, so the first click on Yes is
            // refused.
            loading = UiKit.LoadingOverlay(canvas, "loadPanel");
        });
        f.Frames(1);
        var ui = f.Engine.Ui;
        Assert.Equal(new Vector2(1280, 720), loading.Overlay.Box.Size);
        Assert.False(ui.Click("Yes", out var error));
        Assert.Equal("'Yes' is covered by 'Canvas/loadPanel'", error);
        loading.Bar.Value = 0.5f;
        loading.Overlay.GameObject.SetActive(false);
        Assert.True(ui.Click("Yes", out error), error);
        Assert.Equal(1, yes);
        // The title is a child object whose own first child holds the text, so the lookup goes one
        // level deeper than for a button's label.
        Assert.Equal("QUIT?", d.GameObject.Children.Single(c => c.Name == "Title").GetChild(0).GetComponent<Text>()!.Value);
    }
}
