using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.level.hud;

namespace Velmora.level;

/// <summary>Fits the buses of the gameplay scene with what turns their drive into the level's rules: a body trigger
/// (off until the run starts) and a <see cref="PlayerCollision"/> handler on the bus's root, wired to the HUD's fade,
/// cut-scene bars, driving controls and end-of-level cues.</summary>
public static class BusTriggers
{
    /// <summary>Fits the first four of <paramref name="buses"/> (garage order); returns their handlers.</summary>
    /// <param name="busHalfLength">half the bus's length (m): the trigger's reach fore and aft</param>
    public static IReadOnlyList<PlayerCollision> Fit(IReadOnlyList<GameObject> buses, float busHalfLength, HudParts hud)
    {
        var handlers = new List<PlayerCollision>();
        foreach (var bus in buses.Take(4))
        {
            var trigger = bus.CreateChild("Bus_Body_Trigger");
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.4f, 3f, busHalfLength * 2f); box.Center = new Vector3(0, 1.6f, 0);
            box.Enabled = false;

            var handler = bus.AddComponent<PlayerCollision>();
            handler.fadepanel = hud.FadePanel; handler.failsound = hud.FailSound; handler.compsound = hud.FinishSound;
            handler.Controls = hud.ControlsRoot; handler.fadeImage = hud.CutSceneBars; handler.Bus_Body_Trigger = trigger;
            handlers.Add(handler);
        }
        return handlers;
    }
}
