/*
 * Tries out the small scenery components one at a time, each in a bare scene built by the callback
 * given to EngineFixture. The callback stores the component in a captured local, which is why
 * those locals are nullable and read with an exclamation mark afterwards. The test then steps the
 * engine by seconds or by frames and reads the component's public state. In the sound tests the
 * AudioSource has PlayOnAwake off, so a counted play can only come from the SoundPlayTime beside
 * it.
 */
using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Render;
using Velmora.Tests.Engine;
using Velmora.view.actors;

namespace Velmora.Tests.Gameplay;

[Collection(GameState.Name)]
public class SceneryActorTests
{
    [Fact]
    public void A_walker_at_speed_2_reaches_a_waypoint_10_units_away_after_5_seconds_and_stays()
    {
        CharacterMove? walker = null;
        var f = new EngineFixture(b =>
        {
            var wp = b.CreateObject("wp"); wp.Transform.Position = new Vector3(10, 0, 0);
            walker = b.CreateObject("walker").AddComponent(new CharacterMove { speed = 2, movePoints = { wp.Transform } });
        });
        // At 2 units a second, 4 s bring the walker to x = 8. The 10 units take 5 s, so at 5.1 s
        // it has just arrived.
        f.Advance(4.0);
        Assert.InRange(walker!.Transform.Position.X, 7.8f, 8.2f);
        f.Advance(1.1);
        // The comparison is exact, so the last step must land on the waypoint and not pass it.
        // With no further waypoint, two more seconds must change nothing.
        Assert.Equal(new Vector3(10, 0, 0), walker.Transform.Position);
        f.Advance(2);
        Assert.Equal(new Vector3(10, 0, 0), walker.Transform.Position);
    }

    [Fact]
    public void A_mover_visits_its_points_in_a_loop()
    {
        Move? mover = null;
        // Points and orients are parallel lists, one orientation for each point.
        var pts = new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) };
        var f = new EngineFixture(b => mover = b.CreateObject("m").AddComponent(new Move { points = pts.ToList(), orients = { Vector3.Zero, new(0, 90, 0), new(0, 180, 0) }, accuracy = 0.0004f }));
        var visited = new List<int>();
        // The frame limit turns a stuck mover into a failed comparison instead of an endless loop.
        // An index is noted only when it changes, and five entries are enough to show the wrap
        // from 2 back to 0.
        for (int i = 0; i < 3000 && visited.Count < 5; i++)
        {
            f.Frames(1);
            if (visited.Count == 0 || visited[^1] != mover!.indexp) visited.Add(mover!.indexp);
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, visited);
    }

    [Fact]
    public void A_mover_with_accuracy_0_never_takes_the_next_point()
    {
        Move? mover = null;
        // With accuracy 0 even two equal vectors do not pass V3Equal, so arrival is never
        // recognised. The mover closes in on its first point, to within 0.001, but indexp stays 0.
        var f = new EngineFixture(b => mover = b.CreateObject("m").AddComponent(new Move { points = { new(0.5f, 0, 0), new(9, 0, 9) }, orients = { Vector3.Zero, Vector3.Zero }, accuracy = 0 }));
        f.Frames(2000);
        Assert.Equal(0, mover!.indexp);
        Assert.True(Vector3.Distance(mover.Transform.Position, new(0.5f, 0, 0)) < 1e-3f);
        Assert.False(mover.V3Equal(Vector3.One, Vector3.One));
    }

    [Fact]
    public void A_spinner_with_the_default_speed_turns_one_degree_a_second_about_its_z_axis()
    {
        rotate? spinner = null;
        var f = new EngineFixture(b => spinner = b.CreateObject("s").AddComponent(new rotate()));
        f.Advance(10);
        var e = spinner!.Transform.LocalEulerAngles;
        Assert.InRange(e.Z, 9.9f, 10.1f);
        // An angle a hair below zero may read as nearly 360, so it is folded first: 359.995
        // becomes 0.005.
        Assert.InRange(e.X < 180 ? e.X : 360 - e.X, 0, 0.01f);
    }

    [Theory]
    [InlineData("Object_stop", false)]
    [InlineData("object_stop", true)]
    [InlineData("", true)]
    public void An_animation_stopper_stops_only_objects_tagged_for_it(string tag, bool stillPlaying)
    {
        LegacyAnimation? anim = null;
        GameObject? prop = null;
        var f = new EngineFixture(b =>
        {
            var stopper = b.CreateObject("stopper");
            // The box reaches 2 units from the origin, and the prop starts 20 away. The prop is
            // therefore outside for the first frames, and moving it to the origin makes it enter
            // the trigger.
            stopper.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 4, 4) });
            stopper.AddComponent(new StopAnim());
            prop = b.CreateObject("prop");
            prop.Tag = tag;
            prop.Transform.Position = new Vector3(20, 0, 0);
            // Being kinematic, the body does not fall, so the prop stays where the test puts it.
            prop.AddComponent(new Rigidbody { IsKinematic = true });
            prop.AddComponent(new BoxCollider());
            anim = prop.AddComponent(new LegacyAnimation());
        });
        f.Frames(3);
        prop!.Transform.Position = Vector3.Zero;
        f.Frames(3);
        // The tag must match in case too: object_stop with a small o leaves the animation playing.
        Assert.Equal(stillPlaying, anim!.IsPlaying);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_sky_setter_sets_sky_light_colours_and_rain_when_it_wakes(bool evening, bool raining)
    {
        var sky = new Material("sky") { Shader = ShaderKind.Sky };
        GameObject? rain = null, sun = null;
        var f = new EngineFixture(b =>
        {
            rain = b.CreateObject("rain"); rain.SetActive(false);
            // The light starts black, a colour neither case expects, so a setter that left it
            // alone would fail. The rain likewise starts inactive, so only the setter can have
            // switched it on.
            sun = b.CreateObject("sun"); sun.AddComponent(new Light { Type = LightType.Directional, Color = Color.Black });
            b.CreateObject("setter").AddComponent(new ChangeSkybox { skybox1 = sky, rain = rain, raining = raining, evening = evening, directionLight = sun });
        });
        var rs = f.Scene.RenderSettings;
        Assert.Same(sky, rs.Skybox);
        Assert.Equal(evening ? new Color(253 / 255f, 233 / 255f, 228 / 255f, 0) : Color.White, rs.AmbientLight);
        Assert.Equal(evening ? Color.FromBytes(116, 116, 112) : Color.White, sun!.GetComponent<Light>()!.Color);
        Assert.Equal(raining, rain!.ActiveSelf);
        Assert.NotNull(ChangeSkybox.instance);
    }

    static AudioClip Clip() => new("beep", new float[4410]);

    [Fact]
    public void A_delayed_sound_plays_once_after_a_second_then_removes_itself()
    {
        AudioSource? src = null; SoundPlayTime? timer = null;
        var f = new EngineFixture(b =>
        {
            var go = b.CreateObject("s");
            src = go.AddComponent(new AudioSource { PlayOnAwake = false });
            timer = go.AddComponent(new SoundPlayTime { sound01 = Clip() });
        });
        // The wait is left at its default. Checks at 0.9 s and 1.1 s bracket the expected second,
        // and the next 3 s show that no repeat follows.
        f.Advance(0.9);
        Assert.Equal(0, src!.PlayCount);
        f.Advance(0.2);
        Assert.Equal(1, src.PlayCount);
        f.Advance(3);
        Assert.Equal(1, src.PlayCount);
        Assert.True(timer!.IsDestroyed);
    }

    // A one-shot clip plays exactly once, however short its delay or gap: the first frame's play and removal must
    // not be followed by a second play from the update of that same frame.
    [Theory]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 0.001f, 0.001f)]
    [InlineData(true, 1f, 0f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 0.001f, 5f)]
    [InlineData(false, 0.5f, 0f)]
    public void A_one_shot_sound_plays_exactly_once_whatever_its_wait(bool playOnAwake, float waitTime, float loopWaitTime)
    {
        AudioSource? src = null; SoundPlayTime? timer = null;
        var f = new EngineFixture(b =>
        {
            var go = b.CreateObject("s");
            src = go.AddComponent(new AudioSource { PlayOnAwake = false });
            timer = go.AddComponent(new SoundPlayTime { sound01 = Clip(), playOnAwake = playOnAwake, waitTime = waitTime, loopWaitTime = loopWaitTime });
        });
        // Three seconds outlast the longest waitTime of the rows, 1 s. The row with a loopWaitTime
        // of 5 must also be finished by then, so the gap may not hold back the removal of a sound
        // that does not loop.
        f.Advance(3);
        Assert.Equal(1, src!.PlayCount);
        Assert.True(timer!.IsDestroyed);
    }

    [Fact]
    public void A_looping_sound_plays_at_once_then_after_its_delay_and_every_gap()
    {
        AudioSource? src = null;
        var plays = new List<double>();
        var f = new EngineFixture(b =>
        {
            var go = b.CreateObject("s");
            src = go.AddComponent(new AudioSource { PlayOnAwake = false });
            // The first play comes at once, the second after waitTime at 3 s, and later ones every
            // loopWaitTime, at 5 s and 7 s. The next would be due at 9 s, beyond the 8 s the loop
            // covers at 60 frames a second, which leaves four.
            go.AddComponent(new SoundPlayTime { sound01 = Clip(), playOnAwake = true, loopCheck = true, waitTime = 3, loopWaitTime = 2 });
        });
        int last = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            f.Frames(1);
            // The clock is read after the frame that played the sound, so a noted time can lie
            // slightly late. The ranges below allow more above the due time than under it.
            if (src!.PlayCount != last) { plays.Add(f.Engine.Clock.TimeD); last = src.PlayCount; }
        }
        Assert.Equal(4, plays.Count);
        Assert.True(plays[0] < 0.1);
        Assert.InRange(plays[1], 2.95, 3.1);
        Assert.InRange(plays[2], 4.95, 5.1);
        Assert.InRange(plays[3], 6.95, 7.1);
    }
}
