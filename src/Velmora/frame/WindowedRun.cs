using Velmora.Engine.Core;

namespace Velmora.frame;

/// <summary>A run in a window.</summary>
public static class WindowedRun
{
    public static int Run(GameOptions options, Log log)
    {
        _ = options;
        log.Error("the window backend is not available yet");
        return 1;
    }
}
