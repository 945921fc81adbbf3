using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;

namespace Velmora.frame;

/// <summary>
/// The sound switch's one rule: the stored "Sound" (1 on, 0 off) sets the listener volume to 1 or 0; an absent key
/// leaves the volume as it is (the menu writes it as 1 on its first frame), and so does any other value. On every
/// scene that plays sound this component puts it in force when the scene wakes, so that a player who turned the sound
/// off stays in silence after a restart; the switches show what is heard (<see cref="IsOn"/>).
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

    /// <summary>Turns the switch on or off: stores it and puts it in force (the menu's switch and the settings page's).</summary>
    public static void Set(IPreferenceStore prefs, AudioSystem audio, bool on)
    {
        prefs.SetInt(Key, on ? 1 : 0);
        Apply(prefs, audio);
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
