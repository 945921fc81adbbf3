using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Tests.UI;

/// <summary>Presses and releases handed over between frames, as the window hands them: none is ever lost.</summary>
public class InputQueueTests
{
    /// <summary>Records what a component sees of a key in each frame's update.</summary>
    sealed class KeyWatcher : Component
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            var i = Engine.Input;
            Seen.Add((i.GetKeyDown(Key.Escape) ? "pressed " : "") + (i.GetKey(Key.Escape) ? "down" : "up") + (i.GetKeyUp(Key.Escape) ? " released" : ""));
        }
    }

    [Fact]
    public void A_key_and_a_mouse_button_pressed_and_released_inside_one_frame_work_their_controls()
    {
        int escClicks = 0, mouseClicks = 0;
        KeyWatcher watcher = null!;
        var u = new UiFixture(root =>
        {
            var back = UiFixture.Add(root, "Back", UiPlace.TopLeft(10, 10, 100, 60), new Button { OnClick = () => escClicks++ });
            back.Shortcut = Key.Escape;
            UiFixture.Add(root, "Play", UiPlace.Center(200, 80), new Button { OnClick = () => mouseClicks++ });
            watcher = root.AddComponent<KeyWatcher>();
        });
        u.Engine.Input.MousePosition = u.Ui.ReferenceToWindow(new Vector2(640, 360));

        // both taps land between the same two frames
        u.Engine.Input.QueueKey(Key.Escape, true);
        u.Engine.Input.QueueKey(Key.Escape, false);
        u.Engine.Input.QueueMouseButton(PointerButton.Left, true);
        u.Engine.Input.QueueMouseButton(PointerButton.Left, false);
        watcher.Seen.Clear();
        u.F.Frames(2);

        Assert.Equal(1, escClicks);
        Assert.Equal(1, mouseClicks);
        // the key is down for the frame that saw its press and let go in the next
        Assert.Equal(new[] { "pressed down", "up released" }, watcher.Seen);
        Assert.Equal(0, u.Engine.Input.QueuedEvents);
        u.F.Frames(3);
        Assert.Equal((1, 1), (escClicks, mouseClicks));
    }

    [Theory]
    // events between two frames → what each of the next frames sees of the key
    [InlineData("d", "pressed down|down")]
    [InlineData("d u", "pressed down|up released|up")]
    [InlineData("d u d", "pressed down|pressed down released|down")]
    [InlineData("d u d u", "pressed down|pressed down released|up released")]
    [InlineData("u", "up|up")]                       // a release of a key that is not down changes nothing
    public void Taps_are_spread_over_frames_so_each_press_is_seen(string events, string frames)
    {
        KeyWatcher watcher = null!;
        var u = new UiFixture(root => watcher = root.AddComponent<KeyWatcher>());
        foreach (var e in events.Split(' ')) u.Engine.Input.QueueKey(Key.Escape, e == "d");
        watcher.Seen.Clear();
        var expected = frames.Split('|');
        u.F.Frames(expected.Length);
        Assert.Equal(expected, watcher.Seen);
    }

    [Fact]
    public void A_tap_of_one_key_does_not_hold_back_another_key_or_the_pad()
    {
        var u = new UiFixture(_ => { });
        var input = u.Engine.Input;
        input.QueueKey(Key.Escape, true);
        input.QueueKey(Key.Escape, false);
        input.QueueKey(Key.Up, true);
        input.QueuePad(PadButton.South, true);
        input.QueuePad(PadButton.South, false);
        bool upDown = false, southPressed = false;
        u.F.Scene.CreateObject("probe").AddComponent(new Probe(() => { upDown |= input.GetKey(Key.Up); southPressed |= input.GetPadDown(PadButton.South); }));
        u.F.Frames(1);
        Assert.True(upDown, "Up went down in the first frame, behind the Esc tap");
        Assert.True(southPressed, "the pad tap is seen");
        u.F.Frames(1);
        Assert.False(input.GetPad(PadButton.South));
        Assert.True(input.GetKey(Key.Up));
    }

    sealed class Probe : Component
    {
        readonly Action check;
        public Probe(Action check) { this.check = check; }
        protected override void Update() => check();
    }
}
