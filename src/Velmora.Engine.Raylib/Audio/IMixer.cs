using Velmora.Engine.Audio;

namespace Velmora.Engine.Raylib.Audio;

/// <summary>
/// The few things <see cref="AudioMirror"/> asks of a sound card's mixer. A voice is one playing copy of a clip:
/// a looping voice repeats its clip without a gap until it is stopped; a one-shot plays it once.
/// </summary>
public interface IMixer
{
    /// <summary>Makes a voice for <paramref name="clip"/>; throws when the mixer cannot take the clip.</summary>
    int CreateVoice(AudioClip clip, bool looping);
    void Play(int voice);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Called every frame for a playing looping voice: keeps its stream fed.</summary>
    void Feed(int voice);
    void Release(int voice);
    void SetMasterVolume(float volume);
}
