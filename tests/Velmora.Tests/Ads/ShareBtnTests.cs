/*
 * Follows a share press from the button to the bridge: the press only schedules work, and the
 * calls that build and send the intent run at the end of the frame. Most tests give the button a
 * RecordingBridge and compare its text lines; the desktop tests use DesktopShareBridge, which
 * opens a share sheet. The constructor loads an empty scene for the button to live in, and xUnit
 * builds a new instance, with its own engine, for every test case.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.Engine.UI;
using Velmora.platform.device;
using Velmora.platform.share;
using Velmora.services;

namespace Velmora.Tests.Ads;

public class ShareBtnTests
{
    readonly GameEngine engine;
    const double Dt = 1.0 / 60.0;

    public ShareBtnTests()
    {
        engine = new GameEngine(new MemoryPreferenceStore(), new Log { Sink = null });
        engine.Scenes.BuildSynchronously = true;
        engine.Scenes.Register("MainMenu", _ => { });
        engine.Scenes.LoadNow("MainMenu");
    }

    ShareBtn Button(IAndroidBridge? bridge, string? subject = null, string? body = null)
    {
        // The settings are made before the component joins the scene. A null subject or body
        // leaves the button's own default in place.
        var btn = new ShareBtn { Bridge = bridge };
        if (subject != null) btn.subject = subject;
        if (body != null) btn.body = body;
        engine.Scenes.Current!.CreateObject("ShareButton").AddComponent(btn);
        return btn;
    }

    /// <summary>
    /// The order matters, since the lists are compared element by element. Names in angle brackets
    /// are static strings as RecordingBridge renders them; reading one adds no line of its own.
    /// </summary>
    static string[] Expected(string subject, string body) => new[]
    {
        "class android.content.Intent",
        "new android.content.Intent",
        "intent.setAction(<ACTION_SEND>)",
        "intent.setType(text/plain)",
        $"intent.putExtra(<EXTRA_SUBJECT>, {subject})",
        "intent.putExtra(<EXTRA_TITLE>, TITLE)",
        $"intent.putExtra(<EXTRA_TEXT>, {body})",
        "class " + IAndroidBridge.PlayerClass,
        "static currentActivity",
        "android.content.Intent.createChooser(intent, Share Via)",
        "activity.startActivity(chooser)",
    };

    [Theory]
    [InlineData(null, null)]
    [InlineData("Try this", "https://example.org/bus")]
    public void A_press_makes_the_calls_in_order_at_the_end_of_its_frame(string? subject, string? body)
    {
        var bridge = new RecordingBridge();
        var btn = Button(bridge, subject, body);
        engine.RunFrames(1, Dt);
        btn.OnAndroidTextSharingClick();
        Assert.Empty(bridge.Calls); // not inside the press
        engine.RunFrames(1, Dt);
        // The row of nulls checks the defaults, the other row that both texts are passed on
        // unchanged.
        Assert.Equal(Expected(subject ?? "Velmora", body ?? ShareBtn.MarketPageLink), bridge.Calls);
        engine.RunFrames(3, Dt);
        // Eleven is the length of the expected list, so three more frames must add nothing.
        Assert.Equal(11, bridge.Calls.Count); // one press, one request
    }

    [Fact]
    public void The_market_link_is_the_games_page_on_the_market()
    {
        // Parsing also proves that the link is absolute, because this constructor throws on a
        // relative one.
        var u = new Uri(new ShareBtn().body);
        Assert.Equal("https", u.Scheme);
        Assert.Equal("/store/apps/details", u.AbsolutePath);
        Assert.Equal("?id=com.velmora.busdriver", u.Query);
    }

    /// <summary>
    /// The count includes the failing call, which is noted before the throw. "new " matches the
    /// second expected line, so 2 calls; "static" matches the ninth, so 9.
    /// </summary>
    [Theory]
    [InlineData("new ", 2)]
    [InlineData("intent.putExtra(<EXTRA_TITLE>", 6)]
    [InlineData("static", 9)]
    [InlineData("activity.startActivity", 11)]
    public void A_failing_call_ends_the_routine_there(string failAt, int callsMade)
    {
        var bridge = new RecordingBridge { FailAt = failAt };
        var btn = Button(bridge);
        engine.RunFrames(1, Dt);
        btn.OnAndroidTextSharingClick();
        engine.RunFrames(3, Dt);
        Assert.Equal(callsMade, bridge.Calls.Count);
        // The exception does not escape from RunFrames; it ends up in the engine's log as an
        // error.
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("bridge failed"));
    }

    [Fact]
    public void A_button_hidden_before_the_end_of_the_frame_shares_nothing()
    {
        var bridge = new RecordingBridge();
        var btn = Button(bridge);
        engine.RunFrames(1, Dt);
        btn.OnAndroidTextSharingClick();
        // Hidden after the press but before that frame's end, so the waiting routine is dropped
        // and later frames do not resume it.
        btn.GameObject.SetActive(false);
        engine.RunFrames(2, Dt);
        Assert.Empty(bridge.Calls);
    }

    [Fact]
    public void On_the_desktop_the_share_sheet_offers_copy_open_and_close()
    {
        var urls = new RecordingUrlOpener();
        var clip = new MemoryClipboard();
        // Installed before the button is used, because a button without a bridge of its own goes
        // to the one registered for the engine.
        DesktopShareBridge.Install(new DesktopShareBridge(engine, urls, clip));
        var btn = Button(bridge: null);
        engine.RunFrames(1, Dt);
        btn.OnAndroidTextSharingClick();
        engine.RunFrames(2, Dt);

        var bridge = DesktopShareBridge.For(engine);
        var req = Assert.Single(bridge.Requests);
        // "Share Via" comes from the createChooser call, the remaining values from the calls made
        // on the intent.
        Assert.Equal(new ShareRequest("Share Via", EmulatedIntent.ActionSend, "text/plain", "Velmora", "TITLE", ShareBtn.MarketPageLink), req);
        Assert.Equal(ShareSheet.Sort, engine.Find("ShareSheet")!.GetComponent<Canvas>()!.SortOrder);
        Assert.Equal("Share Via", engine.Find("ShareTitleLabel")!.GetComponent<Text>()!.Value);

        Assert.True(engine.Ui.Click("ShareCopyButton", out var err), err);
        Assert.Equal(ShareBtn.MarketPageLink, clip.Text);
        // Copying leaves the sheet open, so this button can still be clicked. Opening the link
        // does close it, and the sheet is gone one frame later.
        Assert.True(engine.Ui.Click("ShareOpenButton", out err), err);
        Assert.Equal(new[] { ShareBtn.MarketPageLink }, urls.Opened);
        engine.RunFrames(1, Dt);
        Assert.Null(engine.Find("ShareSheet"));

        btn.OnAndroidTextSharingClick();
        engine.RunFrames(2, Dt);
        Assert.True(engine.Ui.Click("ShareCloseButton", out err), err);
        engine.RunFrames(1, Dt);
        Assert.Null(engine.Find("ShareSheet"));
        // Still the one link from before: closing the sheet opens nothing.
        Assert.Single(urls.Opened);
    }

    [Fact]
    public void The_desktop_bridge_refuses_what_it_does_not_know()
    {
        var bridge = new DesktopShareBridge(engine, new RecordingUrlOpener(), new MemoryClipboard());
        Assert.Throws<TypeLoadException>(() => bridge.FindClass("android.widget.Toast"));
        var intent = bridge.NewObject(EmulatedIntent.ClassFullName);
        Assert.Throws<MissingMethodException>(() => intent.Call("setData", "x"));
        var activity = bridge.FindClass(IAndroidBridge.PlayerClass).GetStaticObject("currentActivity");
        // A bare intent is refused; the activity expects the chooser that wraps it. The refused
        // call leaves no request behind.
        Assert.Throws<InvalidOperationException>(() => activity.Call("startActivity", intent));
        Assert.Empty(bridge.Requests);
    }
}
