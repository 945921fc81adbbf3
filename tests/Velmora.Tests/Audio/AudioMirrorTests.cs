/*
 * Checks how AudioMirror turns the engine's audio sources into mixer voices. Make builds a scene
 * and installs the mirror as the engine's audio device, so stepping frames leads to Sync, which
 * creates, starts, stops, feeds and releases voices. RecordingMixer numbers voices from 1 and
 * keeps those life-cycle calls as ordered text, while volume, pitch and feeds go into
 * dictionaries, so per-frame updates don't clutter the list. A test must call Make before it
 * touches the mirror field.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Raylib.Audio;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Audio;

/// <summary>The sound card's bookkeeping, against a recording mixer, stepped through the real frame loop.</summary>
public class AudioMirrorTests
{
    sealed class RecordingMixer : IMixer
    {
        public readonly List<string> Calls = new();
        public readonly Dictionary<int, (AudioClip Clip, bool Looping)> Voices = new();
        public readonly HashSet<int> Playing = new();
        public readonly Dictionary<int, float> Volume = new(), Pitch = new();
        public readonly Dictionary<int, int> Feeds = new();
        public float? Master;
        public int MasterSets;
        public Func<AudioClip, bool> Refuse = _ => false;
        int next = 1;

        public int CreateVoice(AudioClip clip, bool looping)
        {
            // Throws before an id is taken, so a refused clip leaves no gap in the numbering.
            if (Refuse(clip)) { Calls.Add("refuse " + clip.Name); throw new InvalidOperationException("no room"); }
            int id = next++;
            Voices[id] = (clip, looping);
            Calls.Add($"create {id} {clip.Name}");
            return id;
        }
        public void Play(int v) { Playing.Add(v); Calls.Add($"play {v}"); }
        public void Stop(int v) { Playing.Remove(v); Calls.Add($"stop {v}"); }
        public void SetVolume(int v, float volume) => Volume[v] = volume;
        public void SetPitch(int v, float pitch) => Pitch[v] = pitch;
        /// <summary>
        /// Counts feeds per voice, starting from 0 for a voice not fed before.
        /// </summary>
        public void Feed(int v) => Feeds[v] = Feeds.GetValueOrDefault(v) + 1;
        /// <summary>
        /// Releasing an unknown voice, or the same one twice, fails the test. Playing is left
        /// alone, so a voice released without a stop would still be counted there.
        /// </summary>
        public void Release(int v) { Assert.True(Voices.Remove(v)); Calls.Add($"release {v}"); }
        public void SetMasterVolume(float volume) { Master = volume; MasterSets++; }
    }

    sealed class TestDevice(AudioMirror mirror) : IAudioDevice
    {
        public bool IsReady => true;
        public void Sync(IReadOnlyList<AudioSource> sources, float listenerVolume) => mirror.Sync(sources, listenerVolume);
    }

    /// <summary>
    /// At 44100 samples a second these last 1 s, 0.5 s and 2 s. The tests depend on the length of
    /// Ding, which decides when a one-shot is over.
    /// </summary>
    static readonly AudioClip Hum = new("hum", new float[44100]);
    static readonly AudioClip Ding = new("ding", new float[22050]);
    static readonly AudioClip Tune = new("tune", new float[88200]);

    readonly RecordingMixer mixer = new();
    AudioMirror mirror = null!;

    EngineFixture Make(Action<SceneBuild> build)
    {
        // The fixture comes first because the mirror writes to its engine's log. The device is in
        // place before the test steps its first frame.
        var f = new EngineFixture(build);
        mirror = new AudioMirror(mixer, f.Engine.Log);
        f.Engine.Audio.Device = new TestDevice(mirror);
        return f;
    }

    static AudioSource Source(SceneBuild b, string name, AudioClip clip, bool loop = false, bool onAwake = true)
    {
        var s = b.CreateObject(name).AddComponent<AudioSource>();
        s.Clip = clip; s.Loop = loop; s.PlayOnAwake = onAwake;
        return s;
    }

    [Fact]
    public void A_looping_source_gets_one_looping_voice_that_is_fed_every_frame()
    {
        AudioSource bus = null!;
        var f = Make(b => { bus = Source(b, "bus", Hum, loop: true); bus.Volume = 0.5f; bus.Pitch = 1.5f; });
        f.Frames(10);
        var (id, voice) = Assert.Single(mixer.Voices);
        Assert.Equal((Hum, true), voice);
        Assert.Contains(id, mixer.Playing);
        Assert.Equal(0.5f, mixer.Volume[id]);
        Assert.Equal(1.5f, mixer.Pitch[id]);
        // Ten frames give ten feeds, so the voice is fed in the very frame that creates it.
        Assert.Equal(10, mixer.Feeds[id]);
        // Ten frames produce just these two calls: a source that keeps playing is not started
        // again.
        Assert.Equal(new[] { "create 1 hum", "play 1" }, mixer.Calls);

        bus.Pitch = 2.2f;
        bus.Volume = 2f;                                        // clamped to 1 by the source
        f.Frames(1);
        Assert.Equal(2.2f, mixer.Pitch[id]);
        Assert.Equal(1f, mixer.Volume[id]);
    }

    [Fact]
    public void Two_sources_of_one_clip_sound_together_and_playing_again_restarts_a_voice()
    {
        AudioSource a = null!, b2 = null!;
        var f = Make(b => { a = Source(b, "a", Ding); b2 = Source(b, "b", Ding); });
        f.Frames(1);
        Assert.Equal(2, mixer.Playing.Count);
        // Voice 1 is still sounding here. Playing again stops and restarts that voice instead of
        // adding one, and voice 2 is not touched.
        a.Play();
        f.Frames(1);
        Assert.Equal(new[] { "create 1 ding", "play 1", "create 2 ding", "play 2", "stop 1", "play 1" }, mixer.Calls);
        Assert.Equal(2, mixer.Voices.Count);
    }

    [Fact]
    public void A_one_shot_stops_when_it_ends_and_starts_again_on_the_next_play()
    {
        AudioSource ding = null!;
        var f = Make(b => ding = Source(b, "ding", Ding, onAwake: false));
        f.Frames(2);
        Assert.Empty(mixer.Calls);                              // nothing asked, nothing made
        ding.Play();
        f.Frames(1);
        Assert.Single(mixer.Playing);
        // The mixer fake never reports an end, so the stop has to follow from game time: 0.6 s is
        // past the clip's 0.5 s.
        f.Advance(0.6);                                         // the half-second clip is over in game time
        Assert.Empty(mixer.Playing);
        ding.Play();
        f.Frames(1);
        // The voice outlives the end of its sound: the second play reuses voice 1, with no second
        // create.
        Assert.Equal(new[] { "create 1 ding", "play 1", "stop 1", "play 1" }, mixer.Calls);
    }

    [Fact]
    public void Hiding_the_object_stops_its_voice_and_a_scene_change_releases_it()
    {
        AudioSource bus = null!;
        var f = Make(b => bus = Source(b, "bus", Hum, loop: true));
        f.Frames(1);
        // Hiding only stops the voice. It is kept, so showing the object again plays voice 1
        // without creating another.
        bus.GameObject.SetActive(false);
        f.Frames(1);
        Assert.Empty(mixer.Playing);
        bus.GameObject.SetActive(true);                         // plays on awake again
        f.Frames(1);
        Assert.Single(mixer.Playing);

        f.Engine.Scenes.LoadNow("Test");                        // the same scene afresh: a new source
        f.Frames(2);
        // The order at the scene change is part of the check: voice 2 is created and started for
        // the new source before voice 1 is stopped and released.
        Assert.Equal(new[] { "create 1 hum", "play 1", "stop 1", "play 1", "create 2 hum", "play 2", "stop 1", "release 1" }, mixer.Calls);
        Assert.Single(mixer.Voices);
    }

    [Fact]
    public void A_new_clip_gets_a_new_voice()
    {
        AudioSource s = null!;
        var f = Make(b => s = Source(b, "s", Hum, loop: true));
        f.Frames(1);
        // A voice is tied to the clip it was created with, so a changed clip cannot reuse it:
        // voice 1 is stopped and released, and the next play creates voice 2.
        s.Clip = Tune;
        s.Play();
        f.Frames(1);
        Assert.Equal(new[] { "create 1 hum", "play 1", "stop 1", "release 1", "create 2 tune", "play 2" }, mixer.Calls);
    }

    [Fact]
    public void Volumes_combine_source_setting_and_listener()
    {
        AudioSource music = null!, ding = null!;
        var f = Make(b =>
        {
            music = Source(b, "music", Tune, loop: true); music.IsMusic = true; music.Volume = 0.5f;
            ding = Source(b, "ding", Ding); ding.Volume = 0.5f;
        });
        // Set on the mirror that Make has just created, before any frame is stepped.
        mirror.MusicVolume = 0.4f;
        mirror.EffectsVolume = 0.8f;
        f.Engine.Audio.ListenerVolume = 0.3f;
        f.Frames(5);
        // Voice 1 is the music: 0.5 × 0.4 = 0.2. Voice 2 is the effect: 0.5 × 0.8 = 0.4. The
        // listener's 0.3 goes to the master volume and is not multiplied in here; five decimals
        // allow for float rounding.
        Assert.Equal(0.2f, mixer.Volume[1], 5);
        Assert.Equal(0.4f, mixer.Volume[2], 5);
        Assert.Equal(0.3f, mixer.Master);
        Assert.Equal(1, mixer.MasterSets);                      // set once, not every frame
        f.Engine.Audio.ListenerVolume = 0f;                     // the sound-off button
        // A change after the first set must still reach the mixer, even when the new value is
        // zero.
        f.Frames(1);
        Assert.Equal(0f, mixer.Master);
    }

    [Fact]
    public void A_clip_the_mixer_refuses_is_logged_once_and_the_rest_still_plays()
    {
        mixer.Refuse = c => c == Tune;
        var f = Make(b => { Source(b, "music", Tune, loop: true); Source(b, "bus", Hum, loop: true); });
        f.Frames(10);
        // Ten frames but one refusal: the mirror does not try the refused source again each frame,
        // which also keeps the log at one error.
        Assert.Single(mixer.Calls, c => c == "refuse tune");
        Assert.Single(f.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(Hum, Assert.Single(mixer.Voices).Value.Clip);
        Assert.Single(mixer.Playing);
    }
}
