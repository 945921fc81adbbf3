using Velmora.art;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.view;

namespace Velmora.buses;

/// <summary>
/// The bus's horn: it sounds for as long as the horn key or button is held (or <see cref="Held"/> is set), swelling in
/// over a few hundredths of a second and dying away as quickly when let go, so it starts and stops without a click.
/// It lives on the bus, so it is silent whenever the bus is out of play (paused, on the end screens).
/// </summary>
public sealed class BusHorn : Component
{
    /// <summary>How long the horn takes to reach full voice, and to fall silent, seconds.</summary>
    public const float AttackSeconds = 0.03f, ReleaseSeconds = 0.08f;
    /// <summary>Loudness at full voice.</summary>
    public const float Volume = 0.85f;

    /// <summary>The horn's voice; made on the bus object when it wakes if left empty.</summary>
    public AudioSource? Sound;
    /// <summary>Held by a script or a helper besides the player's key.</summary>
    public bool Held;

    float level;

    /// <summary>The horn is sounding (or dying away).</summary>
    public bool Sounding => Sound is { IsPlaying: true };

    protected override void Awake()
    {
        Sound ??= GameObject.AddComponent(new AudioSource { Clip = GameSounds.BusHorn, Loop = true, PlayOnAwake = false, Volume = 0 });
    }

    protected override void Update()
    {
        if (Sound == null) return;
        var input = Engine.Input;
        bool held = Held || ControlBindings.Of(input).Held(input, ControlBindings.Horn);
        float dt = Clock.DeltaTime;
        if (held)
        {
            if (!Sound.IsPlaying) Sound.Play();
            level = MathF.Min(1f, level + dt / AttackSeconds);
        }
        else
        {
            level = MathF.Max(0f, level - dt / ReleaseSeconds);
            if (level <= 0f && Sound.IsPlaying) Sound.Stop();
        }
        Sound.Volume = Volume * level;
    }

    protected override void OnDisable()
    {
        level = 0;
        if (Sound != null) { Sound.Stop(); Sound.Volume = 0; }
    }
}
