using Velmora.Engine.Audio;
using Velmora.Engine.Core;

namespace Velmora.Engine.Raylib.Audio;

/// <summary>
/// Keeps a mixer in line with the engine's audio sources, once a frame: a voice per sounding source (so many
/// sources can sound one clip at once), started when the source starts, restarted when it is played again,
/// stopped when it stops or its object is hidden, released when the source goes away or changes its clip; the
/// source's volume (times the music or effects volume) and pitch; the listener volume as the master volume.
/// A clip the mixer refuses is logged once and left silent.
/// </summary>
public sealed class AudioMirror
{
    sealed class Voice
    {
        public required AudioClip Clip;
        public required bool Looping;
        public required int Id;
        public int PlayCount = -1;
        public bool Playing;
        public float Volume = -1, Pitch = -1;
    }

    readonly IMixer mixer;
    readonly Log log;
    readonly Dictionary<AudioSource, Voice> voices = new();
    readonly HashSet<AudioSource> seen = new();
    readonly List<AudioSource> gone = new();
    readonly HashSet<AudioClip> refused = new();
    float master = -1;
    bool reportedFailure;

    public AudioMirror(IMixer mixer, Log log) { this.mixer = mixer; this.log = log; }

    /// <summary>Factor for sources marked as music (desktop setting), 0 to 1.</summary>
    public float MusicVolume { get; set; } = 1f;
    /// <summary>Factor for every other source (desktop setting), 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Number of voices held (playing or stopped).</summary>
    public int VoiceCount => voices.Count;

    public void Sync(IReadOnlyList<AudioSource> sources, float listenerVolume)
    {
        float m = Math.Clamp(float.IsFinite(listenerVolume) ? listenerVolume : 1f, 0f, 1f);
        if (m != master) { mixer.SetMasterVolume(m); master = m; }

        seen.Clear();
        foreach (var s in sources)
        {
            seen.Add(s);
            try { SyncSource(s); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (!reportedFailure) log.Error($"audio: '{s.Clip?.Name}' cannot be played ({e.Message})");
                reportedFailure = true;
                if (s.Clip != null) refused.Add(s.Clip);   // not tried again every frame
                Release(s);
            }
        }

        gone.Clear();
        foreach (var s in voices.Keys) if (!seen.Contains(s)) gone.Add(s);
        foreach (var s in gone) Release(s);
    }

    void SyncSource(AudioSource s)
    {
        var clip = s.Clip;
        bool want = clip != null && clip.Samples.Length > 0 && s.IsPlaying && s.IsActiveAndEnabled && !refused.Contains(clip);
        voices.TryGetValue(s, out var v);
        if (v != null && (v.Clip != clip || v.Looping != s.Loop)) { Release(s); v = null; }
        if (!want)
        {
            if (v is { Playing: true }) { mixer.Stop(v.Id); v.Playing = false; }
            return;
        }

        if (v == null)
        {
            v = new Voice { Clip = clip!, Looping = s.Loop, Id = mixer.CreateVoice(clip!, s.Loop) };
            voices[s] = v;
        }

        float volume = Math.Clamp(s.Volume * (s.IsMusic ? MusicVolume : EffectsVolume), 0f, 1f);
        float pitch = Math.Clamp(float.IsFinite(s.Pitch) ? s.Pitch : 1f, 0.05f, 4f);
        if (volume != v.Volume) { mixer.SetVolume(v.Id, volume); v.Volume = volume; }
        if (pitch != v.Pitch) { mixer.SetPitch(v.Id, pitch); v.Pitch = pitch; }

        if (v.PlayCount != s.PlayCount || !v.Playing)
        {
            if (v.Playing) mixer.Stop(v.Id);
            mixer.Play(v.Id);
            v.Playing = true;
            v.PlayCount = s.PlayCount;
        }
        // A one-shot that ends on the card a little before the engine's clock says so simply stays quiet.
        if (v.Looping) mixer.Feed(v.Id);
    }

    void Release(AudioSource s)
    {
        if (!voices.Remove(s, out var v)) return;
        if (v.Playing) mixer.Stop(v.Id);
        mixer.Release(v.Id);
    }

    /// <summary>Stops and releases every voice.</summary>
    public void ReleaseAll()
    {
        foreach (var s in voices.Keys.ToArray()) Release(s);
    }
}
