using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;

namespace Velmora.frame;

/// <summary>
/// Puts the stored sound switch ("Sound": 1 on, 0 off) in force when a scene that plays sound wakes, so that a
/// player who turned the sound off stays in silence after a restart, and the menu's switch shows what is heard.
/// An absent key leaves the volume as it is (the menu writes it as 1 on its first frame); any other value too.
/// </summary>
public sealed class StoredSoundSwitch : Component
{
    public const string Key = PrefKeys.Sound;

    /// <summary>Sets the listener volume from the stored switch; true when the stored value was 0 or 1.</summary>
    public static bool Apply(IPreferenceStore prefs, AudioSystem audio)
    {
        if (!prefs.HasKey(Key)) return false;
        switch (prefs.GetInt(Key))
        {
            case 0: audio.ListenerVolume = 0f; return true;
            case 1: audio.ListenerVolume = 1f; return true;
            default: return false;
        }
    }

    /// <summary>Whether the sound is heard now (the listener volume is not 0): the state the switch shows.</summary>
    public static bool IsOn(AudioSystem audio) => audio.ListenerVolume > 0f;

    /// <summary>When the scene wakes, before any sound of it plays.</summary>
    protected override void Awake()
    {
        try { Apply(Prefs, Engine.Audio); }
        catch (Exception e) { Engine.Log.Exception("sound switch", e); }
    }
}
