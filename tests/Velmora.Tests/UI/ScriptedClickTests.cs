/*
 * Checks clicks made by control name instead of by pointer: when they go through, in which order
 * the handlers run, and which reason is given when they are refused. Menu builds one screen with
 * controls placed to meet particular refusals, and the tests click them or look them up through
 * the UI system. PlayButton's handlers write to the list passed to Menu, so a test can read the
 * order of calls.
 */
using Velmora.Engine.UI;

namespace Velmora.Tests.UI;

public class ScriptedClickTests
{
    static UiFixture Menu(out Action<string> hide, List<string> calls)
    {
        var objects = new Dictionary<string, Velmora.Engine.Core.GameObject>();
        var u = new UiFixture(root =>
        {
            var main = UiFixture.Add(root, "MainPanel", UiPlace.Fill(), new Panel());
            var play = UiFixture.Add(main.GameObject, "PlayButton", UiPlace.Center(200, 80), new Button
            {
                OnPress = () => calls.Add("press"), OnRelease = () => calls.Add("release"), OnClick = () => calls.Add("click"),
            });
            UiFixture.Add(play.GameObject, "Label", UiPlace.Fill(), new Text { Value = "PLAY" });
            // A panel takes the pointer, but this one is the button's own child, so a hit on it
            // counts for the button and is no cover.
            UiFixture.Add(play.GameObject, "Badge", UiPlace.Fill(10), new Panel());   // a picture on the button
            UiFixture.Add(main.GameObject, "Covered", UiPlace.TopLeft(0, 0, 100, 100), new Button());
            // A later sibling that contains Covered's centre, (50, 50), but stays clear of
            // PlayButton, so it blocks the first and not the second.
            UiFixture.Add(main.GameObject, "Cover", UiPlace.TopLeft(0, 0, 300, 300), new Panel());
            UiFixture.Add(main.GameObject, "JustText", UiPlace.TopLeft(0, 400, 100, 100), new Text());
            UiFixture.Add(main.GameObject, "OffScreen", UiPlace.TopLeft(2000, 0, 100, 100), new Button());
            var settings = UiFixture.Add(root, "settingPanel", UiPlace.Fill(), new Panel());
            UiFixture.Add(settings.GameObject, "CloseSetting", UiPlace.Center(100, 100), new Button());
            // Fills the screen after MainPanel, so left active it would cover PlayButton.
            settings.GameObject.SetActive(false);
            objects["main"] = main.GameObject;
        });
        hide = n => objects[n].SetActive(false);
        return u;
    }

    [Theory]
    [InlineData("Nope", "no control named 'Nope'")]
    [InlineData("JustText", "'JustText' has no button")]
    [InlineData("CloseSetting", "'CloseSetting' is hidden ('Canvas/settingPanel' is not active)")]
    [InlineData("Covered", "'Covered' is covered by 'Canvas/MainPanel/Cover'")]
    [InlineData("OffScreen", "'OffScreen' is outside the screen (centre at 2050,50)")]
    public void Click_refuses_with_the_reason(string name, string reason)
    {
        var u = Menu(out _, new List<string>());
        Assert.False(u.Ui.Click(name, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void Click_runs_press_release_and_click_through_the_pointer_path()
    {
        var calls = new List<string>();
        var u = Menu(out var hide, calls);
        Assert.True(u.Ui.Click("PlayButton", out var error), error);
        Assert.Equal("", error);
        Assert.Equal(new[] { "press", "release", "click" }, calls);

        hide("main");
        Assert.False(u.Ui.Click("PlayButton", out error));
        // The reason names the inactive ancestor, not the button, and the refused click adds no
        // call to the three.
        Assert.Equal("'PlayButton' is hidden ('Canvas/MainPanel' is not active)", error);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void FindControl_finds_hidden_controls_too()
    {
        var u = Menu(out _, new List<string>());
        Assert.Equal("Canvas/settingPanel/CloseSetting", u.Ui.FindControl("CloseSetting")?.Path);
        Assert.Null(u.Ui.FindControl("Nope"));
    }
}
