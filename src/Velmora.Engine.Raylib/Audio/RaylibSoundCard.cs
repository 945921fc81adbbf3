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

    RaylibMixer? mixer;

    public IMixer? Open(out string problem)
    {
        problem = "";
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
        mixer?.Dispose();
        mixer = null;
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }

    public void Dispose() => Close();

    public bool Failed => mixer != null && mixer.StalledSeconds > FailAfterSeconds;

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
