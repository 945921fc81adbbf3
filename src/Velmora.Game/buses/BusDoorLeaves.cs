using Velmora.art;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;

namespace Velmora.buses;

/// <summary>
/// Swings the model's door leaves with the bus's <see cref="BusDoors"/> every frame and lets the air out with a hiss
/// as they start to open or to shut. On the bus root beside the doors (<see cref="BusRig.Fit"/> puts it there).
/// </summary>
public sealed class BusDoorLeaves : Component
{
    /// <summary>The built bus whose leaves these are.</summary>
    public BusModel? Model;
    /// <summary>The hiss and thump of the door engines; made on the bus object when it wakes if left empty.</summary>
    public AudioSource? Sound;
    /// <summary>Loudness of the door sound.</summary>
    public const float Volume = 0.55f;
    /// <summary>The sound is played a little lower as the doors shut, the thump landing as they close.</summary>
    public const float ShutPitch = 0.95f;

    BusDoors? doors;
    float posed = float.NaN;

    protected override void Awake()
    {
        Sound ??= GameObject.AddComponent(new AudioSource { Clip = GameSounds.DoorAir, Loop = false, PlayOnAwake = false, Volume = Volume });
        doors = GameObject.GetComponent<BusDoors>();
        if (doors != null) doors.Swinging += OnSwinging;
    }

    protected override void OnDestroy()
    {
        if (doors != null) doors.Swinging -= OnSwinging;
    }

    void OnSwinging(bool opening)
    {
        if (Sound == null) return;
        Sound.Pitch = opening ? 1f : ShutPitch;
        Sound.Play();
    }

    protected override void Update()
    {
        float amount = doors?.Amount ?? 0f;
        if (amount == posed || Model == null) return;
        Model.PoseDoors(amount);
        posed = amount;
    }
}
