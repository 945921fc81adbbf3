using Velmora.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib.Audio;

/// <summary>
/// The default sound device through the window library: opened with its mixer (what the sound system prints while
/// it probes goes to the log, see <see cref="NativeStderr"/>), watched through its streams (see
/// <see cref="RaylibMixer.StalledSeconds"/>), and, on Linux, the devices the system shows (the sound card nodes,
/// the card list and the sound servers' sockets), so that a card plugged in or a sound server started is noticed.
/// </summary>
internal sealed class RaylibSoundCard(Log log) : ISoundCard, IDisposable
{
    /// <summary>Seconds that fed streams may stand still before the device counts as failed.</summary>
    public const float FailAfterSeconds = 1.5f;
    /// <summary>The same before the device has played anything: a sound server just started may take this long.</summary>
    public const float FirstSoundSeconds = 8f;

    RaylibMixer? mixer;

    /// <summary>How long a close may keep the game waiting, seconds; a close that takes longer goes on by itself.</summary>
    public const double CloseWaitSeconds = 1;

    // A device lost with its sound server can leave the sound system's own thread waiting for a server that is gone;
    // closing it then waits for that thread for ever. The close runs on a thread of its own, so the game never
    // stops for it; while it has not ended, the sound system is in use and no device is opened again.
    Thread? closing;
    bool stuckLogged;

    public IMixer? Open(out string problem)
    {
        problem = "";
        if (closing is { IsAlive: true })
        {
            problem = "the sound system has not let go of the lost device";
            if (!stuckLogged) log.Error("audio: the sound system has not let go of the lost device; the sound is back at the next start");
            stuckLogged = true;
            return null;
        }
        closing = null;
        bool ready = NativeStderr.Capture(log, "sound system: ", () =>
        {
            RL.InitAudioDevice();
            return RL.IsAudioDeviceReady();
        });
        if (!ready) { problem = "no sound device could be opened"; return null; }
        return mixer = new RaylibMixer();
    }

    public void Close()
    {
        if (closing is { IsAlive: true }) return;
        mixer?.Dispose();
        mixer = null;
        if (!RL.IsAudioDeviceReady()) return;
        closing = new Thread(() => RL.CloseAudioDevice()) { IsBackground = true, Name = "sound device close" };
        closing.Start();
        if (!closing.Join(TimeSpan.FromSeconds(CloseWaitSeconds)))
            log.Write(LogLevel.Debug, "audio: the sound system is still closing the lost device; the game goes on without it");
    }

    public void Dispose() => Close();

    public bool Failed => mixer != null && mixer.StalledSeconds > (mixer.HasPlayed ? FailAfterSeconds : FirstSoundSeconds);

    public string Devices()
    {
        if (!OperatingSystem.IsLinux()) return "";
        var parts = new List<string>();
        try
        {
            if (Directory.Exists("/dev/snd")) parts.AddRange(Directory.GetFiles("/dev/snd").Select(Path.GetFileName).Where(n => n!.StartsWith("pcm", StringComparison.Ordinal))!);
            if (File.Exists("/proc/asound/cards")) parts.Add(File.ReadAllText("/proc/asound/cards").Trim());
            var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(run))
                foreach (var socket in new[] { "pulse/native", "pipewire-0" })
                    if (File.Exists(Path.Combine(run, socket))) parts.Add(socket);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        parts.Sort(StringComparer.Ordinal);
        return string.Join("|", parts);
    }
}
