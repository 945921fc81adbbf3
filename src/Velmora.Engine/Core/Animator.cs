namespace Velmora.Engine.Core;

/// <summary>
/// Plays procedural animations on its object. A clip is a function of seconds since the clip started, applied each
/// frame while the animator is enabled on an active object. <see cref="Play"/> switches to a named state; the
/// default clip (<see cref="DefaultClip"/>) plays from the moment the animator is enabled, so an animator that
/// starts disabled in the scene "starts" its animation when something enables it.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, Action<GameObject, float>> states = new(StringComparer.Ordinal);
    float time;

    /// <summary>Played from enable when no state was asked for.</summary>
    public Action<GameObject, float>? DefaultClip { get; set; }
    /// <summary>The state playing, or null for the default clip.</summary>
    public string? CurrentState { get; private set; }
    /// <summary>Seconds since the current state or the default clip began.</summary>
    public float StateTime => time;
    /// <summary>Every state asked for, in order (tests and the HUD read it).</summary>
    public List<string> PlayedStates { get; } = new();

    public void AddState(string name, Action<GameObject, float> clip) => states[name] = clip;

    /// <summary>Switches to state <paramref name="name"/> from its start. An unknown name is remembered but animates nothing.</summary>
    public void Play(string name)
    {
        CurrentState = name;
        PlayedStates.Add(name);
        time = 0;
    }

    protected override void OnEnable() { if (CurrentState == null) time = 0; }

    protected override void Update()
    {
        time += Clock.DeltaTime;
        var clip = CurrentState != null ? (states.TryGetValue(CurrentState, out var c) ? c : null) : DefaultClip;
        clip?.Invoke(GameObject, time);
    }
}
