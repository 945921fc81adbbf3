namespace Velmora.Engine.Core;

/// <summary>A clip-playing animation that runs from the start until stopped (props that "Object_stop" volumes halt).</summary>
public sealed class LegacyAnimation : Component
{
    float time;
    public Action<GameObject, float>? Clip { get; set; }
    public bool IsPlaying { get; private set; } = true;
    public void Stop() => IsPlaying = false;
    public void Play() { IsPlaying = true; }

    protected override void Update()
    {
        if (!IsPlaying) return;
        time += Clock.DeltaTime;
        Clip?.Invoke(GameObject, time);
    }
}
