namespace Velmora.Engine.Core;

/// <summary>
/// The game clock. Everything timed in the game reads it: scheduled calls, routines, physics and animations.
/// Scaled time advances by the frame's real delta times the global time scale.
/// </summary>
public sealed class GameClock
{
    /// <summary>Longest real frame time that is let through (a window drag or a minimize gives huge ones).</summary>
    public const double MaxDelta = 0.1;

    /// <summary>Scaled seconds since start, double precision for long runs.</summary>
    public double TimeD { get; private set; }
    /// <summary>Unscaled seconds since start.</summary>
    public double UnscaledTimeD { get; private set; }
    public float Time => (float)TimeD;
    public float UnscaledTime => (float)UnscaledTimeD;
    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real seconds of this frame (clamped to <see cref="MaxDelta"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    float timeScale = 1f;
    /// <summary>The global time scale: factor between real and scaled time. Never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Starts a frame of <paramref name="realDelta"/> real seconds.</summary>
    public void BeginFrame(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        if (realDelta > MaxDelta) realDelta = MaxDelta;
        FrameCount++;
        UnscaledDeltaTime = (float)realDelta;
        UnscaledTimeD += realDelta;
        double scaled = realDelta * timeScale;
        DeltaTime = (float)scaled;
        TimeD += scaled;
    }
}
