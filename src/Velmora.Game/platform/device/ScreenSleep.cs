namespace Velmora.platform.device;

/// <summary>
/// The screen's sleep time-out, as the game sets it. The desktop host reads it: while it is
/// <see cref="NeverSleep"/> the host keeps the screen saver and display power-saving off.
/// </summary>
public static class ScreenSleep
{
    /// <summary>The display never dims or locks while the game runs.</summary>
    public const int NeverSleep = -1;
    /// <summary>The system's own setting.</summary>
    public const int SystemSetting = -2;

    static int timeout = SystemSetting;

    /// <summary>Seconds of idle time before the display sleeps, or one of the constants above.</summary>
    public static int SleepTimeout
    {
        get => Volatile.Read(ref timeout);
        set { Volatile.Write(ref timeout, value); Changed?.Invoke(value); }
    }

    /// <summary>Raised when the time-out is set (on the setting thread, the main thread in the game).</summary>
    public static event Action<int>? Changed;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() { Volatile.Write(ref timeout, SystemSetting); Changed = null; }
}
