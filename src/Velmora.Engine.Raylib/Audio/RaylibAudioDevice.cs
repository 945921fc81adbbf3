using Velmora.Engine.Audio;
using Velmora.Engine.Core;

namespace Velmora.Engine.Raylib.Audio;

/// <summary>
/// The desktop sound card. Opens the default device and, every frame, brings it in line with the engine's audio
/// sources (see <see cref="AudioMirror"/>): one-shots play as sound aliases, loops as gapless streams. Without a
/// working device the game is silent and nothing throws: at the start that is one error line; when the device
/// fails or goes away during play (its streams stop moving) it is logged once, let go, and the game runs silent;
/// when the system shows a change of its sound devices (a card plugged in, a sound server started; elsewhere than
/// Linux every <see cref="RetrySeconds"/>), a device is opened again and what is sounding is picked up, without a
/// restart. Main thread only; <see cref="Dispose"/> unloads everything it loaded and closes the device.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>How often to try again where the system cannot tell of its devices, and after a failure, seconds.</summary>
    public const double RetrySeconds = 30;
    /// <summary>How often the system's devices are looked at, seconds.</summary>
    public const double ProbeSeconds = 1;

    readonly Log log;
    readonly ISoundCard card;
    readonly Func<double> now;
    AudioMirror? mirror;
    bool unavailable, disposed, everOpened, lostLogged;
    string lastDevices = "";
    double nextProbe, nextRetry;

    public RaylibAudioDevice(Log log) : this(log, new RaylibSoundCard(log), null) { }

    /// <param name="card">The device to drive (a stand-in in tests).</param>
    /// <param name="clock">Seconds, for the probes and retries; real time when null.</param>
    public RaylibAudioDevice(Log log, ISoundCard card, Func<double>? clock)
    {
        this.log = log;
        this.card = card;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        now = clock ?? (() => watch.Elapsed.TotalSeconds);
        try { lastDevices = card.Devices(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (!TryOpen(out var problem) && !unavailable)
        {
            log.Error($"audio: {problem}; the game runs silent");
            lostLogged = true;
        }
        nextRetry = now() + RetrySeconds;
    }

    /// <summary>The sound library is there; a device may come and go (see <see cref="HasDevice"/>).</summary>
    public bool IsReady => !unavailable && !disposed;
    /// <summary>A device is open and sounding.</summary>
    public bool HasDevice => mirror != null;

    /// <summary>Factor for sources marked as music (desktop setting), 0 to 1.</summary>
    public float MusicVolume { get => musicVolume; set { musicVolume = value; if (mirror != null) mirror.MusicVolume = value; } }
    /// <summary>Factor for every other source (desktop setting), 0 to 1.</summary>
    public float EffectsVolume { get => effectsVolume; set { effectsVolume = value; if (mirror != null) mirror.EffectsVolume = value; } }
    float musicVolume = 1f, effectsVolume = 1f;

    public void Sync(IReadOnlyList<AudioSource> sources, float listenerVolume)
    {
        if (disposed || unavailable) return;
        if (mirror == null && !LookForDevice()) return;
        mirror!.Sync(sources, listenerVolume);
        if (card.Failed) Lose();
    }

    bool TryOpen(out string problem)
    {
        IMixer? mixer;
        try { mixer = card.Open(out problem); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Error($"audio: the sound library cannot be loaded ({e.Message}); the game runs silent");
            unavailable = true;
            problem = e.Message;
            return false;
        }
        if (mixer == null) return false;
        mirror = new AudioMirror(mixer, log) { MusicVolume = musicVolume, EffectsVolume = effectsVolume };
        if (everOpened || lostLogged) log.Info("audio: a sound device is there again; the sound is back");
        everOpened = true;
        lostLogged = false;
        return true;
    }

    /// <summary>Silent: tries a device again when the system's devices changed, or when a retry is due.</summary>
    bool LookForDevice()
    {
        double t = now();
        if (t < nextProbe) return false;
        nextProbe = t + ProbeSeconds;
        string devices;
        try { devices = card.Devices(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { devices = lastDevices; }
        bool changed = devices != lastDevices;
        lastDevices = devices;
        // Where the system tells of its devices, a device is tried only when they change; elsewhere now and then.
        bool due = changed || ((devices.Length == 0 || lostLogged) && t >= nextRetry);
        if (!due) return false;
        nextRetry = t + RetrySeconds;
        if (TryOpen(out var problem)) return true;
        log.Write(LogLevel.Debug, $"audio: still no sound device ({problem})");
        return false;
    }

    /// <summary>The device stopped taking sound: once in the log, everything it held let go, silent from now.</summary>
    void Lose()
    {
        log.Error("audio: the sound device stopped working; the game runs silent until one is back");
        lostLogged = true;
        mirror?.ReleaseAll();
        mirror = null;
        card.Close();
        nextRetry = now() + RetrySeconds;
        try { lastDevices = card.Devices(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (mirror == null) return;
        mirror.ReleaseAll();
        mirror = null;
        card.Close();
    }
}
