using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using static Velmora.ui.UiKit;

namespace Velmora.level.hud;

public static partial class GamePlayHud
{
    /// <summary>What follows the player's settings: the on-screen driving controls stepping aside while keys or a
    /// pad drive, and the captions of the sounds that tell something (a hit, a level failed, a level complete),
    /// over the screens.</summary>
    static (DrivingControlsShown Shown, SoundCaptions Captions) BuildDesk(GameObject root, ControlParts controls, SoundParts sounds, HudTargets targets)
    {
        var shown = controls.Root.AddComponent(new DrivingControlsShown { controls = controls.Driving, Settings = targets.Settings });

        var chip = Box(root, "SoundCaption", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(560, 46));
        Chip(chip, 23f).BlocksPointer = false;
        var text = Caption(chip, "Text", "", 24f);
        var captions = root.AddComponent(new SoundCaptions { Settings = targets.Settings, panel = chip, text = text });
        void Cue(GameObject? sound, string caption)
        {
            if (sound?.GetComponent<AudioSource>() is { } source) captions.cues.Add((source, caption));
        }
        Cue(targets.Level?.hitSound, "[CRASH] A hit");
        Cue(sounds.Fail, "[FAIL TUNE] The level is lost");
        Cue(sounds.Complete, "[FANFARE] Level complete");
        chip.SetActive(false);
        return (shown, captions);
    }
}
