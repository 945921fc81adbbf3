using Velmora.app;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Raylib;
using Velmora.Engine.Raylib.Audio;
using Velmora.Engine.Raylib.Ui;
using Velmora.frame;
using Velmora.level;
using Velmora.platform.ads;
using Velmora.platform.device;
using Velmora.platform.share;

namespace Velmora;

/// <summary>What a window adds to a run: the sound device, the UI drawing, the clipboard, the screen kept awake,
/// and the reactions to the window losing focus (pause, save) and being minimized or restored (the app going to the
/// background and back). Made once the window is open; disposed before it closes.</summary>
public sealed class WindowedServices : IDisposable
{
    sealed class RaylibClipboard : IClipboard
    {
        public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text);
    }

    readonly GameEngine engine;
    readonly RaylibAudioDevice audio;
    readonly UiRenderer ui;
    readonly ScreenKeeper screen;

    public WindowedServices(RaylibHost host, GameEngine engine, Log log, SettingsService settings, GameOptions options)
    {
        this.engine = engine;
        audio = new RaylibAudioDevice(log);
        // a device that is not there now may come later: the sound card looks for one
        if (audio.IsReady) engine.Audio.Device = audio;
        _ = new SettingsApplier(host, audio, settings, options);
        ui = new UiRenderer(log, GameIcons.Set);
        host.Overlays.Add(ui.Draw);
        host.CoveredByOverlays = ui.CollectCovered;
        DesktopShareBridge.SystemClipboard = new RaylibClipboard();
        MemorySettle.Attach(host, engine);
        // raylib's window handle is its library's own pointer on Linux; the X11 id comes from the display server.
        screen = new ScreenKeeper(log, () => host.X11WindowId);
        host.FocusChanged += focused =>
        {
            if (focused) return;
            engine.Prefs.Commit();
            try { GameManager.instance?.OnFocusLost(); } catch (Exception e) { log.Exception("pause on focus loss", e); }
        };
        host.AppStateChanged += foreground =>
        {
            log.Info(foreground ? "window: back in the foreground" : "window: minimized, the game is in the background");
            if (!foreground)
            {
                engine.Prefs.Commit();
                // Minimized: a running level pauses, whether or not the focus went elsewhere.
                try { GameManager.instance?.OnFocusLost(); } catch (Exception e) { log.Exception("pause on minimize", e); }
            }
            engine.MainThread.Post(() => LocalAdNetwork.ReportAppState(engine, foreground));
        };
    }

    public void Dispose()
    {
        screen.Dispose();
        engine.Audio.Device = null;
        ui.Dispose();
        audio.Dispose();
    }
}
