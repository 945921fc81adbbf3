/*
 * Creates the run's sound objects under one scene object, outside the HUD canvas. Build gives the
 * complete, brake and reverse sounds to GameManager and the finish and fail sounds to HudParts.
 * BuildDesk captions the fail and complete sounds, so it must run after this.
 */
using Velmora.art;
using Velmora.Engine.Core;

namespace Velmora.level.hud;

public static partial class GamePlayHud
{
    /// <summary>The run's sounds: the complete fanfare, the finish-line and fail cues, the brake hiss and the reverse
    /// beep.</summary>
    sealed record SoundParts(GameObject Complete, GameObject Finish, GameObject Fail, GameObject Brake, GameObject Reverse);

    static SoundParts BuildSounds(Scene scene)
    {
        var sounds = scene.CreateObject("RunSounds");
        var completeSound = HudSounds.Object(sounds, "completeSound", GameSounds.CompleteFanfare, false, 0.8f);
        var compsound = HudSounds.Object(sounds, "compsound", GameSounds.FinishLine, false, 0.8f);
        var failsound = HudSounds.Object(sounds, "failsound", GameSounds.FailCue, false, 0.8f);
        var brakeAudio = HudSounds.Object(sounds, "BrakeAudio", GameSounds.BrakeHiss, false, 0.6f);
        var reverseAudio = HudSounds.Object(sounds, "ReverseAudio", GameSounds.ReverseBeep, true, 0.35f);
        // All five values are GameObjects, so the compiler would not notice a swapped pair.
        return new SoundParts(completeSound, compsound, failsound, brakeAudio, reverseAudio);
    }
}
