using System.Diagnostics;
using Velmora.Engine.Core;

namespace Velmora.platform.device;

/// <summary>
/// Keeps the display awake while the game asks for it (the ad service sets the sleep time-out to never): on X11
/// desktops through xdg-screensaver, given the window's id as one argument. Where the tool is missing the
/// system's own setting stays.
/// </summary>
public sealed class ScreenKeeper : IDisposable
{
    readonly Log log;
    readonly Func<ulong> windowId;
    Process? inhibitor;

    public ScreenKeeper(Log log, Func<ulong> windowId)
    {
        this.log = log;
        this.windowId = windowId;
        ScreenSleep.Changed += Apply;
        Apply(ScreenSleep.SleepTimeout);
    }

    void Apply(int timeout)
    {
        if (timeout != ScreenSleep.NeverSleep) { Release(); return; }
        if (inhibitor != null || !OperatingSystem.IsLinux()) return;
        var tool = ExecutableSearch.Find("xdg-screensaver");
        ulong id = windowId();
        if (tool == null || id == 0) return;
        try
        {
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("suspend");
            psi.ArgumentList.Add("0x" + id.ToString("x"));
            inhibitor = Process.Start(psi);
        }
        catch (Exception e) { log.Error($"could not keep the screen awake: {e.Message}"); }
    }

    void Release()
    {
        try { if (inhibitor is { HasExited: false }) inhibitor.Kill(); } catch (InvalidOperationException) { }
        inhibitor?.Dispose();
        inhibitor = null;
    }

    public void Dispose()
    {
        ScreenSleep.Changed -= Apply;
        Release();
    }
}
