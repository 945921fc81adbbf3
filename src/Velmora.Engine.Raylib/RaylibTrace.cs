using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Sends the window library's own messages (window, OpenGL, textures, the sound device) into the engine's log
/// instead of standard output: its warnings and errors as log lines, its information lines into the log file only.
/// The library takes one process-wide callback, so the log it writes to is process-wide too: the last one routed.
/// </summary>
public static unsafe class RaylibTrace
{
    static Log? target;

    /// <summary>Set while the window is being opened: called, inside the window library, when it reports that it
    /// could not get the display or a window. The library does not stop there — it goes on to use the window it
    /// does not have and crashes — so the handler must end the process.</summary>
    internal static Action<string>? WindowFailed;

    /// <summary>The library's words for a window it could not open: its own, or the window layer's errors for no
    /// display, no OpenGL of the version asked, or no framebuffer of the kind asked.</summary>
    internal static bool IsWindowFailure(string message) =>
        message.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal)
        || message.StartsWith("GLFW: Failed to initialize Window", StringComparison.Ordinal)
        || FatalWindowErrors.Any(code => message.StartsWith($"GLFW: Error: {code} ", StringComparison.Ordinal));

    /// <summary>API unavailable, version unavailable, format unavailable, platform unavailable.</summary>
    static readonly int[] FatalWindowErrors = { 65542, 65543, 65545, 65550 };

    /// <summary>Routes the library's messages to <paramref name="log"/>. Call before the window or the sound device
    /// is opened.</summary>
    public static void RouteTo(Log log)
    {
        target = log;
        RL.SetTraceLogCallback(&OnTrace);
        RL.SetTraceLogLevel(TraceLogLevel.Info);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var log = target;
            if (log == null) return;
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            log.Write(LevelOf((TraceLogLevel)level), "raylib: " + message);
            if (WindowFailed is { } failed && IsWindowFailure(message)) failed(message);
        }
        catch (Exception) { /* nothing may leave a native callback */ }
    }

    internal static LogLevel LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        TraceLogLevel.Warning => LogLevel.Info,
        _ => LogLevel.Debug,
    };
}
