using Velmora.Engine.Audio;
using Velmora.Engine.Core;

namespace Velmora.view.actors;

/// <summary>Plays a clip after a delay, once (the component then removes itself) or again and again with a gap;
/// optionally at once on the first frame.</summary>
public class SoundPlayTime : Component
{
    public bool playOnAwake;
    public bool loopCheck;
    /// <summary>Seconds since the first frame.</summary>
    public float timer;
    /// <summary>Delay before the first timed play.</summary>
    public float waitTime = 1.0f;
    /// <summary>Seconds left before the next timed play may happen.</summary>
    public float loopTime;
    /// <summary>Seconds between timed plays.</summary>
    public float loopWaitTime;
    public bool flag;
    public AudioClip? sound01;
    public AudioSource? audioSource;

    protected override void Start()
    {
        loopTime = loopWaitTime;
        audioSource = GameObject.GetComponent<AudioSource>();
        audioSource!.PlayOnAwake = playOnAwake;
        if (audioSource.PlayOnAwake)
        {
            audioSource.Clip = sound01;
            audioSource.Play();
            if (!loopCheck) Destroy(this);
        }
        else loopTime = 0;
    }

    protected override void Update()
    {
        loopTime -= Clock.DeltaTime;
        timer += Clock.DeltaTime;
        if (timer >= waitTime && !flag && loopTime <= 0)
        {
            audioSource!.Clip = sound01;
            audioSource.Play();
            flag = false;
            loopTime = loopWaitTime;
            if (!loopCheck) Destroy(this);
        }
    }
}
