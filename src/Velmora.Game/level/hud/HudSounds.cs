using Velmora.Engine.Audio;
using Velmora.Engine.Core;

namespace Velmora.level.hud;

/// <summary>The run's sound objects: each plays its cue while it is active.</summary>
public static class HudSounds
{
    /// <summary>An object whose sound plays while it is active (inactive at start).</summary>
    public static GameObject Object(GameObject parent, string name, AudioClip clip, bool loop, float volume)
    {
        var go = parent.CreateChild(name);
        var src = go.AddComponent<AudioSource>();
        src.Clip = clip; src.Loop = loop; src.Volume = volume; src.PlayOnAwake = true;
        go.SetActive(false);
        return go;
    }
}
