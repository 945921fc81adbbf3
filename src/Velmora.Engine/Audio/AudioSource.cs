using Velmora.Engine.Core;

namespace Velmora.Engine.Audio;

/// <summary>
/// Plays a clip while its object is active: with <see cref="PlayOnAwake"/> it starts when the object becomes
/// active and stops when the object is hidden. Looping or one-shot, with volume and pitch. Playback is tracked in
/// game time, so headless runs know what is sounding; the audio device, when there is one, mirrors it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    float volume = 1f;
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    public float Pitch { get; set; } = 1f;
    /// <summary>Music streams (long clips) are marked so the device can stream them.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Bumped on every <see cref="Play"/>: a device restarts the sound when it changes.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip == null) return;
        Time = 0; IsPlaying = true; PlayCount++;
    }

    public void Stop() { IsPlaying = false; Time = 0; }

    protected override void OnEnable()
    {
        Engine.Audio.Register(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() { Stop(); }

    protected override void OnDestroy() { Stop(); Engine.Audio.Unregister(this); }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip == null) return;
        Time += dt * Math.Max(0.01f, Pitch);
        if (Time >= Clip.Length)
        {
            if (Loop && Clip.Length > 0) Time %= Clip.Length;
            else { IsPlaying = false; Time = 0; }
        }
    }
}
