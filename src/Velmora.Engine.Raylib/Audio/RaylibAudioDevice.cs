using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib.Audio;

/// <summary>
/// The desktop sound card. Opens the default device and, every frame, brings it in line with the engine's audio
/// sources (see <see cref="AudioMirror"/>): one-shots play as sound aliases, loops as gapless streams. Without a
/// working device <see cref="IsReady"/> is false and the game is silent; nothing throws. Main thread only;
/// <see cref="Dispose"/> unloads everything it loaded and closes the device.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    readonly RaylibMixer? mixer;
    readonly AudioMirror? mirror;
    bool disposed;

    public RaylibAudioDevice(Log log)
    {
        try
        {
            RL.InitAudioDevice();
            IsReady = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Error($"audio: the sound library cannot be loaded ({e.Message}); the game runs silent");
            return;
        }
        if (!IsReady) { log.Error("audio: no sound device could be opened; the game runs silent"); return; }
        mixer = new RaylibMixer();
        mirror = new AudioMirror(mixer, log);
    }

    public bool IsReady { get; private set; }

    /// <summary>Factor for sources marked as music (desktop setting), 0 to 1.</summary>
    public float MusicVolume { get => mirror?.MusicVolume ?? musicVolume; set { musicVolume = value; if (mirror != null) mirror.MusicVolume = value; } }
    /// <summary>Factor for every other source (desktop setting), 0 to 1.</summary>
    public float EffectsVolume { get => mirror?.EffectsVolume ?? effectsVolume; set { effectsVolume = value; if (mirror != null) mirror.EffectsVolume = value; } }
    float musicVolume = 1f, effectsVolume = 1f;

    public void Sync(IReadOnlyList<AudioSource> sources, float listenerVolume)
    {
        if (disposed || !IsReady || mirror == null) return;
        mirror.Sync(sources, listenerVolume);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsReady) return;
        mirror?.ReleaseAll();
        mixer?.Dispose();
        RL.CloseAudioDevice();
        IsReady = false;
    }
}
