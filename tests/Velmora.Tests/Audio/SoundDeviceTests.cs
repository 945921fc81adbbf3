/*
 * Drives RaylibAudioDevice through losing and regaining a sound card without needing one. Make
 * builds an engine whose scene plays a looping source, sets the device over a fake Card and
 * returns the list that collects error lines; each test then changes the card's fields and steps
 * frames. Card counts its opens and closes and makes a new Mixer for each successful open, whose
 * Voices set shows what the device holds. The device reads its time from the engine's clock, so
 * ProbeSeconds and RetrySeconds pass by stepping frames, not by real waiting.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Raylib.Audio;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Audio;

/// <summary>The desktop sound device against a stand-in card that can be missing, fail while it plays and come
/// back, stepped through the real frame loop on the game's unscaled clock.</summary>
public class SoundDeviceTests
{
    sealed class Mixer : IMixer
    {
        /// <summary>
        /// Ids created and not yet released, so an empty set means that every voice was given back.
        /// </summary>
        public readonly HashSet<int> Voices = new();
        int next = 1;
        public int CreateVoice(AudioClip clip, bool looping) { Voices.Add(next); return next++; }
        public void Play(int voice) { }
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void Feed(int voice) { }
        /// <summary>
        /// Remove returns false for an id this mixer does not hold, so releasing a voice twice
        /// throws here.
        /// </summary>
        public void Release(int voice) => Assert.True(Voices.Remove(voice));
        public void SetMasterVolume(float volume) { }
    }

    sealed class Card : ISoundCard
    {
        public bool Present, Broken;
        public string Shown = "";
        public int Opens, Closes;
        /// <summary>
        /// The mixer of the latest open, null when that open failed or after Close. A test that
        /// wants to look at a lost mixer must take its own reference before the failure.
        /// </summary>
        public Mixer? Open_;
        public IMixer? Open(out string problem)
        {
            // Counted before the outcome is known, so failed attempts count too.
            Opens++;
            problem = Present ? "" : "no sound device could be opened";
            return Open_ = Present ? new Mixer() : null;
        }
        public void Close() { Closes++; Open_ = null; }
        /// <summary>
        /// Needs an open mixer: once Close has run, a card that is still Broken no longer reports a
        /// failure until it is opened again.
        /// </summary>
        public bool Failed => Broken && Open_ != null;
        public string Devices() => Shown;
    }

    static readonly AudioClip Hum = new("hum", new float[44100]);

    static (EngineFixture F, RaylibAudioDevice Device, Card Card, List<string> Errors) Make(bool present, string shown)
    {
        var card = new Card { Present = present, Shown = shown };
        var f = new EngineFixture(b =>
        {
            var s = b.CreateObject("engine hum").AddComponent<AudioSource>();
            s.Clip = Hum; s.Loop = true; s.PlayOnAwake = true;
        });
        var errors = new List<string>();
        // Subscribed before the device is made, so that an error from its very first attempt to
        // open the card lands in the list.
        f.Engine.Log.Written += line => { if (line.Level == LogLevel.Error) errors.Add(line.Text); };
        var device = new RaylibAudioDevice(f.Engine.Log, card, () => f.Engine.Clock.UnscaledTimeD);
        // The scene is already loaded at this point, so the looping source has to be picked up by
        // a device that arrives after it.
        f.Engine.Audio.Device = device;
        return (f, device, card, errors);
    }

    [Fact]
    public void A_device_missing_at_the_start_is_said_once_and_taken_when_the_system_shows_one()
    {
        var (f, device, card, errors) = Make(present: false, shown: "");
        Assert.Equal(new[] { "audio: no sound device could be opened; the game runs silent" }, errors);
        Assert.True(device.IsReady);
        Assert.False(device.HasDevice);
        f.Advance(5);
        Assert.Equal(1, card.Opens);                        // the system shows nothing new: not tried again yet
        card.Present = true;
        card.Shown = "pcmC0D0p";                             // a card plugged in
        // The extra 0.1 s is six frames of 1/60 s, so rounding in the frame steps cannot leave the
        // probe just short.
        f.Advance(RaylibAudioDevice.ProbeSeconds + 0.1);
        Assert.True(device.HasDevice);
        Assert.Equal(2, card.Opens);
        f.Frames(2);
        Assert.Single(card.Open_!.Voices);                  // what was sounding sounds on the new device
        Assert.Single(errors);
        Assert.Contains(f.Engine.Log.Lines, l => l.Text == "audio: a sound device is there again; the sound is back");
    }

    [Fact]
    public void A_device_that_fails_in_play_is_logged_once_let_go_and_picked_up_again_when_it_is_back()
    {
        var (f, device, card, errors) = Make(present: true, shown: "pcmC0D0p");
        Assert.Empty(errors);
        f.Frames(3);
        // Taken now because Close sets Open_ to null, and the released voices are checked on this
        // mixer afterwards.
        var first = card.Open_!;
        Assert.Single(first.Voices);
        card.Broken = true;                                  // it stops taking sound
        f.Frames(3);
        Assert.Equal(new[] { "audio: the sound device stopped working; the game runs silent until one is back" }, errors);
        Assert.Empty(first.Voices);                          // everything it held let go
        Assert.Equal(1, card.Closes);
        Assert.False(device.HasDevice);
        card.Broken = false;
        card.Present = false;
        card.Shown = "";                                     // unplugged
        // Ends one second short of RetrySeconds; the single error shows that the continued absence
        // is not logged again.
        f.Advance(RaylibAudioDevice.RetrySeconds - 1);
        Assert.Single(errors);
        // Read here instead of assumed, so the later check counts only the attempts made after the
        // new card appears.
        int opens = card.Opens;
        card.Present = true;
        card.Shown = "pcmC1D0p";                             // another one plugged in
        f.Advance(RaylibAudioDevice.ProbeSeconds + 0.1);
        Assert.True(device.HasDevice);
        Assert.Equal(opens + 1, card.Opens);
        f.Frames(2);
        Assert.Single(card.Open_!.Voices);
        Assert.Single(errors);
    }

    // Where the system tells nothing of its devices, a lost device is looked for again now and then.
    [Fact]
    public void Where_the_system_shows_no_devices_a_lost_one_is_tried_again_after_a_while()
    {
        var (f, device, card, _) = Make(present: true, shown: "");
        f.Frames(2);
        card.Broken = true;
        f.Frames(2);
        card.Broken = false;
        int opens = card.Opens;
        // The card could be opened again already, and Shown stays empty, so an unchanged open
        // count shows that the device waits for time to pass.
        f.Advance(RaylibAudioDevice.RetrySeconds / 2);
        Assert.Equal(opens, card.Opens);
        Assert.False(device.HasDevice);
        // Both halves together make RetrySeconds; the added ProbeSeconds leaves room for a retry
        // that is noticed only at the next probe.
        f.Advance(RaylibAudioDevice.RetrySeconds / 2 + RaylibAudioDevice.ProbeSeconds + 0.1);
        Assert.True(device.HasDevice);
        Assert.Equal(opens + 1, card.Opens);
        device.Dispose();
        Assert.False(device.HasDevice);
    }
}
