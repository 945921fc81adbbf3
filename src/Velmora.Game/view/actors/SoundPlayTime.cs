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
    // Set once a one-shot play has asked for this component's removal, which takes effect at the end of the frame:
    // the update of that same frame must not play the clip a second time.
    bool removed;

    protected override void Start()
    {
        loopTime = loopWaitTime;
        audioSource = GameObject.GetComponent<AudioSource>();
        audioSource!.PlayOnAwake = playOnAwake;
        if (audioSource.PlayOnAwake)
        {
            audioSource.Clip = sound01;
            audioSource.Play();
            if (!loopCheck) Remove();
        }
        else loopTime = 0;
    }

    void Remove()
    {
        removed = true;
        Destroy(this);
    }

    protected override void Update()
    {
        if (removed) return;
        loopTime -= Clock.DeltaTime;
        timer += Clock.DeltaTime;
        if (timer >= waitTime && !flag && loopTime <= 0)
        {
            audioSource!.Clip = sound01;
            audioSource.Play();
            flag = false;
            loopTime = loopWaitTime;
            if (!loopCheck) Remove();
        }
    }
}
