using Velmora.app;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Prefs;
using Velmora.Engine.Raylib;
using Velmora.Engine.Raylib.Ui;
using Velmora.Engine.UI;
using Velmora.ui;
using Color = Velmora.Engine.Render.Color;

namespace Velmora;

/// <summary>
/// A second copy of the game started on a data folder that a running copy holds: it writes nothing there (no
/// progress, no log), says so and quits. A player who started it from the menu gets a small window with the message
/// and an OK button, and the copy quits with 0 (nothing went wrong, the game is running); a run with a script, a
/// headless run or the bench cannot do what it was asked and quits with 1.
/// </summary>
public static class AlreadyRunning
{
    public const string Title = "Already running";

    /// <summary>The message, one line.</summary>
    public static string Message(string dataDir) =>
        $"another copy of the game is running with the data folder '{dataDir}'; play in that one, or close it first " +
        "(to play both, give this one a folder of its own with --data-dir)";

    public static int Quit(GameOptions options, string dataDir)
    {
        Console.Error.WriteLine("velmora: " + Message(dataDir));
        if (options.Headless || options.Script != null || options.Bench) return 1;
        // The line above has said it: a dialog that cannot be shown is no reason to fail.
        try { ShowDialog(dataDir); }
        catch (Exception e) { Console.Error.WriteLine($"velmora: the message could not be shown in a window ({e.GetType().Name}: {e.Message})"); }
        return 0;
    }

    /// <summary>The message in a small window until OK, Enter, Escape or the window's close button. Without a
    /// display the line on standard error is all there is.</summary>
    static void ShowDialog(string dataDir)
    {
        var log = new Log { Sink = null };
        var engine = new GameEngine(new MemoryPreferenceStore(), log);
        engine.Scenes.Register(Title, b => Build(b.Scene, engine, dataDir));
        engine.Scenes.BuildSynchronously = true;
        engine.Scenes.LoadNow(Title);
        using var host = new RaylibHost(engine, new RaylibHostOptions { Width = 880, Height = 495, TargetFps = 30, Title = "Velmora" });
        if (!host.Open()) return;
        host.SetIcon(AppIcon.Pixels(64), 64);
        using var ui = new UiRenderer(log, GameIcons.Set);
        host.Overlays.Add(ui.Draw);
        while (host.Step()) { }
    }

    static void Build(Scene scene, GameEngine engine, string dataDir)
    {
        var canvas = UiKit.Canvas(scene, "AlreadyRunningCanvas");
        var back = UiKit.Overlay(canvas.GameObject, "Backdrop", Color.FromHex(0x0b1430));
        back.GradientBottom = Color.FromHex(0x050914);
        var win = UiKit.Dialog(canvas.GameObject, "AlreadyRunningDialog", Title.ToUpperInvariant(), UiPlace.Center(1040, 500, 0, 20)).GameObject;
        UiKit.Label(win, "Text", "Velmora is already running with this progress folder:", 34, UiPlace.TopBand(44, 60));
        UiKit.Label(win, "Folder", Shorten(dataDir), 28, UiPlace.Fill(60, 120, 60, 310), color: UiKit.Theme.Yellow, bold: false);
        UiKit.Label(win, "Hint", "Play in that window, or close it first. To play both at once, start this one with " +
            "--data-dir and a folder of its own.", 28, UiPlace.Fill(70, 190, 70, 150), color: UiKit.Theme.TextDim, bold: false, wrap: true);
        var ok = UiKit.Button(win, "OkButton", "OK", GameIcons.Check, UiPlace.Bottom(40, 260, 80), engine.Quit, UiKit.ButtonStyle.Go);
        ok.Shortcut = Key.Enter;
        ok.DefaultFocus = true;
        var close = UiKit.Group(win, "EscapeCloses", UiPlace.Fill());
        close.AddComponent(new QuitOnKey { Key = Key.Escape });
    }

    /// <summary>A long folder keeps its end, where its name is.</summary>
    static string Shorten(string path) => path.Length <= 60 ? path : "…" + path[^59..];

    sealed class QuitOnKey : Component
    {
        public Key Key;
        protected override void Update()
        {
            if (Engine.Input.GetKeyDown(Key)) Engine.Quit();
        }
    }
}
