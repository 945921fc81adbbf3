using System.Collections;
using Velmora.Engine.Core;
using Velmora.frame;
using Velmora.platform.share;

namespace Velmora.services;

/// <summary>
/// The share button: its press opens the system's share sheet with a subject line and the game's market-page
/// link, through the engine's bridge to the Android runtime. Each press runs its own share routine, which waits for
/// the end of the frame and then builds and sends the request; nothing is kept between presses. No step is
/// guarded: a failing bridge call ends the routine there (the engine logs it).
/// </summary>
public class ShareBtn : Component
{
    /// <summary>The game's page on the app market (the menu's rating link).</summary>
    public static string MarketPageLink => GameLinks.Default.RateUrl;

    public string subject = "Velmora";
    public string body = MarketPageLink;

    /// <summary>The bridge to the runtime; when the scene sets none, the engine's installed one is used.</summary>
    public IAndroidBridge? Bridge { get; set; }

    /// <summary>Bound to the share control's press: starts a share routine.</summary>
    public void OnAndroidTextSharingClick() => StartRoutine(ShareAndroidText());

    /// <summary>The share routine, not yet started.</summary>
    public IEnumerator ShareAndroidText()
    {
        yield return Wait.EndOfFrame;
        if (!GameObject.ActiveInHierarchy) yield break; // the button went away within the frame: nothing is shared
        var bridge = Bridge ?? DesktopShareBridge.For(Engine);
        var intentClass = bridge.FindClass("android.content.Intent");
        var intentObject = bridge.NewObject("android.content.Intent");
        intentObject.Call("setAction", intentClass.GetStaticString("ACTION_SEND"));
        intentObject.Call("setType", "text/plain");
        intentObject.Call("putExtra", intentClass.GetStaticString("EXTRA_SUBJECT"), subject);
        intentObject.Call("putExtra", intentClass.GetStaticString("EXTRA_TITLE"), "TITLE");
        intentObject.Call("putExtra", intentClass.GetStaticString("EXTRA_TEXT"), body);
        var currentActivity = bridge.FindClass(IAndroidBridge.PlayerClass).GetStaticObject(IAndroidBridge.CurrentActivityField);
        var chooser = intentClass.CallStatic("createChooser", intentObject, "Share Via")
            ?? throw new InvalidOperationException("createChooser returned nothing");
        currentActivity.Call("startActivity", chooser);
    }
}
