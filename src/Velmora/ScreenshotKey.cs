using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Raylib;
using Velmora.Engine.UI;
using Velmora.ui;

namespace Velmora;

/// <summary>
/// F12 saves a picture of the window as a PNG into <c>screenshots/</c> in the data folder (named by the date and time)
/// and says so at the bottom of the screen for a few seconds; a failure says that instead. Without a data folder
/// (the game runs on in memory) there is nowhere to keep it, and the note says so. Main thread, window open.
/// </summary>
public sealed class ScreenshotKey
{
    /// <summary>How long the note stays, in real seconds.</summary>
    public const float NoteSeconds = 3f;

    readonly RaylibHost host;
    readonly GameEngine engine;
    readonly string? dataDir;
    string? pending;
    GameObject? note;
    Text? noteText;
    double noteUntil;

    public ScreenshotKey(RaylibHost host, GameEngine engine, string? dataDir)
    {
        this.host = host; this.engine = engine; this.dataDir = dataDir;
        host.BeforeFrame += BeforeFrame;
        host.ScreenshotSaved += Saved;
    }

    /// <summary>Where the next picture goes: screenshots/velmora-20261223-204501.png, with -2, -3… when taken.</summary>
    public static string NextPath(string dataDir, DateTime now)
    {
        var dir = Path.Combine(dataDir, "screenshots");
        var stem = "velmora-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"{stem}-{n}.png");
        return path;
    }

    void BeforeFrame()
    {
        if (note != null && !note.IsDestroyed && note.ActiveSelf && engine.Clock.UnscaledTimeD >= noteUntil) note.SetActive(false);
        if (!host.Input.WentDown(Key.F12) || pending != null) return;
        if (dataDir == null) { Show("No screenshot: there is no data folder to keep it in"); return; }
        pending = NextPath(dataDir, DateTime.Now);
        // taken at the end of the next drawn frame, before the note is on it
        host.RequestScreenshot(pending);
    }

    void Saved(string path, bool ok)
    {
        if (path != pending) return;
        pending = null;
        if (ok) engine.Log.Info($"screenshot: {path}");
        Show(ok ? "Screenshot saved: screenshots/" + Path.GetFileName(path) : "Screenshot not saved: the disk refused it (see the log)");
    }

    void Show(string text)
    {
        if (note == null || note.IsDestroyed)
        {
            var canvas = UiKit.Canvas(engine.Survivors, "ScreenshotNote", 1000);
            note = canvas.GameObject;
            var chip = UiKit.Panel(note, "Chip", UiPlace.Bottom(24, 620, 48), UiKit.PanelStyle.Card);
            chip.BlocksPointer = false;
            noteText = UiKit.Label(chip.GameObject, "Text", "", 20, UiPlace.Fill(6));
        }
        noteText!.Value = text;
        note.SetActive(true);
        noteUntil = engine.Clock.UnscaledTimeD + NoteSeconds;
    }
}
