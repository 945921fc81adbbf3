using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.ui;

namespace Velmora.platform.share;

/// <summary>
/// The desktop share sheet: a dialog over the current scene titled by the chooser ("Share Via"), showing the
/// subject and the text, with "Copy link" (ShareCopyButton), "Open in browser" (ShareOpenButton, when the text holds
/// a web link) and a close button (ShareCloseButton). It takes all input while open and ends with its scene.
/// Main thread.
/// </summary>
public sealed class ShareSheet : Component
{
    /// <summary>Draw order: above the menus, below the ads.</summary>
    public const int Sort = 900;

    DesktopShareBridge bridge = null!;
    Text status = null!;

    public ShareRequest Request { get; private set; } = null!;
    public bool IsClosed { get; private set; }

    internal static ShareSheet Open(DesktopShareBridge bridge, ShareRequest request)
    {
        var scene = bridge.Engine.Scenes.Current ?? bridge.Engine.Survivors;
        var root = UiKit.Canvas(scene, "ShareSheet", Sort).GameObject;
        var sheet = root.AddComponent(new ShareSheet { bridge = bridge, Request = request });
        sheet.Build(root);
        return sheet;
    }

    void Build(GameObject root)
    {
        UiKit.Overlay(root, "ShareBackdrop", UiKit.Theme.Shade);
        var win = UiKit.Panel(root, "ShareWindow", UiPlace.Center(720, 340), UiKit.PanelStyle.Window).GameObject;
        var ribbon = UiKit.Panel(win, "ShareTitle", UiPlace.Top(-26, 360, 64), UiKit.PanelStyle.Ribbon).GameObject;
        UiKit.Icon(ribbon, "ShareIcon", GameIcons.Share, UiPlace.Left(18, 40, 40));
        UiKit.Label(ribbon, "ShareTitleLabel", Request.ChooserTitle, 34, UiPlace.Fill(60, 2, 20, 4));
        UiKit.Button(win, "ShareCloseButton", "", GameIcons.Close, UiPlace.TopRight(18, 18, 56, 56), Close,
            UiKit.ButtonStyle.Icon).Shortcut = Velmora.Engine.Input.Key.Escape;

        var card = UiKit.Panel(win, "ShareMessage", UiPlace.Fill(36, 84, 36, 134), UiKit.PanelStyle.Card).GameObject;
        UiKit.Label(card, "ShareSubject", Request.Subject ?? "", 34, UiPlace.TopBand(48, 14), TextAlign.Left);
        string text = Request.Text ?? "";
        // A sentence wraps; a bare link shrinks to fit its line.
        UiKit.Label(card, "ShareText", text, 22, UiPlace.Fill(14, 66, 14, 12), TextAlign.Left,
            UiKit.Theme.TextDim, bold: false, wrap: text.Trim().Contains(' ')).VerticalAlign = 0f;

        string? link = Request.Link;
        UiKit.Button(win, "ShareCopyButton", link != null ? "Copy link" : "Copy text", Icon.None,
            UiPlace.BottomLeft(36, 40, 290, 72), Copy, UiKit.ButtonStyle.Secondary);
        var open = UiKit.Button(win, "ShareOpenButton", "Open in browser", GameIcons.Next,
            UiPlace.BottomRight(36, 40, 290, 72), OpenLink, UiKit.ButtonStyle.Primary);
        if (link == null) open.GameObject.SetActive(false);
        status = UiKit.Label(win, "ShareStatus", "", 22, UiPlace.Bottom(10, 400, 28), color: UiKit.Theme.Green);
    }

    /// <summary>Copies the link (or, without one, the whole text) to the clipboard.</summary>
    public void Copy()
    {
        if (IsClosed) return;
        bridge.Clipboard.SetText(Request.Link ?? Request.Text ?? "");
        status.Value = Request.Link != null ? "Link copied" : "Text copied";
    }

    /// <summary>Opens the link with the system's browser, then closes the sheet.</summary>
    public void OpenLink()
    {
        if (IsClosed || Request.Link == null) return;
        bridge.Urls.Open(Request.Link);
        Close();
    }

    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        if (bridge.Sheet == this) bridge.Sheet = null;
        if (!GameObject.IsDestroyed) Engine.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        IsClosed = true;
        if (bridge != null && bridge.Sheet == this) bridge.Sheet = null;
    }
}
