using Velmora.Engine.Core;

namespace Velmora.Engine.Audio;

/// <summary>The sound hardware as the engine sees it. The windowed host supplies one; without it the game is silent.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }
    /// <summary>Brings the device in line with the sources: what plays, at which volume and pitch. Main thread, frame step 8.</summary>
    void Sync(IReadOnlyList<AudioSource> sources, float listenerVolume);
}

/// <summary>Audio of the engine: the process-wide listener volume and the sources that may sound.</summary>
public sealed class AudioSystem
{
    readonly List<AudioSource> sources = new();
    readonly GameEngine engine;
    float listenerVolume = 1f;

    internal AudioSystem(GameEngine engine) { this.engine = engine; }

    /// <summary>Master volume, 0.0 to 1.0, for the whole process (it outlives scenes).</summary>
    public float ListenerVolume { get => listenerVolume; set => listenerVolume = Math.Clamp(value, 0f, 1f); }

    public IAudioDevice? Device { get; set; }

    public IReadOnlyList<AudioSource> Sources => sources;

    internal void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void Update()
    {
        sources.RemoveAll(s => s.IsDestroyed || s.GameObject.Scene.IsUnloaded);
        float dt = engine.Clock.DeltaTime;
        foreach (var s in sources)
        {
            if (!s.IsActiveAndEnabled) { if (s.IsPlaying) s.Stop(); continue; }
            s.Advance(dt);
        }
        try { if (Device?.IsReady == true) Device.Sync(sources, listenerVolume); }
        catch (Exception e) { engine.Log.Exception("audio", e); }
    }
}
