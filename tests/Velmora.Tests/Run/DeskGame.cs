using System.Numerics;
using Velmora.app;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.frame;
using Velmora.level;
using Velmora.menu;
using Velmora.platform.ads;
using Velmora.platform.device;
using Velmora.platform.vehiclekit;

namespace Velmora.Tests.Run;

/// <summary>
/// The real game, headless, driven the way a player at a desk drives it: keys and mouse buttons go through the
/// engine's input queue (down, held for some frames, up), the pointer moves to window pixels. A level is reached
/// through the menu's own operations.
/// </summary>
sealed class DeskGame : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velmora-desk-").FullName;
    public readonly GameEngine Engine;
    public readonly SettingsService Settings;
    public readonly Log Log = new() { Sink = null };

    public DeskGame(bool network = false, Action<DesktopSettings>? settings = null)
    {
        Settings = SettingsService.InMemory(Log);
        settings?.Invoke(Settings.Current);
        ClassWide.Reset();
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data") };
        if (!network) args.Add("--offline");
        (Engine, _) = GameSetup.Create(GameOptions.Parse(args.ToArray()), Log, network: network ? new FixedNetworkStatus(true) : null, settings: Settings);
        Engine.Prefs.SetInt(PrefKeys.Reward, 1);
    }

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    public void Frames(int n) { for (int i = 0; i < n; i++) Engine.Frame(HeadlessRun.Step); }
    public void Advance(double seconds) => Frames((int)Math.Round(seconds / HeadlessRun.Step));

    public GameManager Gm => GameManager.instance!;
    public GameObject Find(string name) => Engine.Scenes.Current!.AllObjects().First(o => o.Name == name);
    public BusVehicle Bus => LevelManager.instance!.player!.GetComponent<BusVehicle>()!;

    /// <summary>From the splash into level <paramref name="level"/>, running, with an advertisement on the first
    /// menu closed as a player closes it.</summary>
    public DeskGame ToLevel(int level)
    {
        Advance(4.5);
        foreach (var ad in Engine.Survivors.AllObjects().Select(o => o.GetComponent<AdOverlay>()).Where(a => a is { CanClose: true }).ToList()) ad!.Close();
        var gm = GuiManager.instance!;
        gm.play(); gm.selectTrain(); gm.openLevelPanel(); gm.selectLevel(level);
        Advance(8);
        Assert.Equal("GamePlay", Engine.Scenes.Current!.Name);
        Assert.True(Gm.IsRunning, "the level runs");
        return this;
    }

    // ---- a player's hands ----

    /// <summary>A key down, held <paramref name="frames"/> frames, up (0: down and up within one frame).</summary>
    public void Key(Key key, int frames = 6)
    {
        Engine.Input.QueueKey(key, true);
        if (frames == 0) Engine.Input.QueueKey(key, false);
        Frames(Math.Max(1, frames));
        if (frames > 0) Engine.Input.QueueKey(key, false);
        Frames(1);
    }

    public void KeyDown(Key key) { Engine.Input.QueueKey(key, true); Frames(1); }
    public void KeyUp(Key key) { Engine.Input.QueueKey(key, false); Frames(1); }

    /// <summary>The pointer to window pixel <paramref name="at"/>, moving there over a few frames as a hand does.</summary>
    public void MoveTo(Vector2 at, int frames = 3)
    {
        var from = Engine.Input.MousePosition;
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, at, i / (float)frames);
            Engine.Input.MouseDelta = p - Engine.Input.MousePosition;
            Engine.Input.MousePosition = p;
            Frames(1);
        }
    }

    /// <summary>The centre of the named control, in window pixels.</summary>
    public Vector2 CentreOf(string name)
    {
        var control = Engine.Ui.FindControl(name) ?? throw new InvalidOperationException($"no control '{name}'");
        var node = Engine.Ui.Layout().Single(n => n.Object == control);
        return Engine.Ui.ReferenceToWindow(node.Box.Center);
    }

    public void Down(PointerButton b = PointerButton.Left) { Engine.Input.QueueMouseButton(b, true); Frames(1); }
    public void Up(PointerButton b = PointerButton.Left) { Engine.Input.QueueMouseButton(b, false); Frames(1); }

    /// <summary>A click at the pointer: down, held <paramref name="frames"/> frames, up (0: within one frame).</summary>
    public void Click(int frames = 4, PointerButton b = PointerButton.Left)
    {
        Engine.Input.QueueMouseButton(b, true);
        if (frames == 0) Engine.Input.QueueMouseButton(b, false);
        Frames(Math.Max(1, frames));
        if (frames > 0) Engine.Input.QueueMouseButton(b, false);
        Frames(1);
    }

    /// <summary>Moves to the named control and clicks it.</summary>
    public void ClickOn(string name, int frames = 4)
    {
        MoveTo(CentreOf(name));
        Click(frames);
    }
}
