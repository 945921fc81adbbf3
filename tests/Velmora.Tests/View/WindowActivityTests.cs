using Velmora.Engine.Raylib;

namespace Velmora.Tests.View;

public class WindowActivityTests
{
    /// <summary>Readings one after another: raylib's minimized flag, the platform's iconified state (null: not
    /// known), raylib's focus; then what must be reported (null: nothing).</summary>
    public static TheoryData<string, (bool Min, bool? Icon, bool Focus, bool? Fg, bool? Fo)[]> Sequences => new()
    {
        // Under a window manager raylib keeps saying "not minimized, focused": the platform's word decides.
        { "iconified, focus kept", new[] { (false, (bool?)false, true, (bool?)null, (bool?)null), (false, true, true, false, false), (false, true, true, null, null), (false, false, true, true, true) } },
        { "raylib sees it", new[] { (true, (bool?)null, false, (bool?)false, (bool?)false), (true, null, false, null, null), (false, null, true, true, true) } },
        { "platform unknown", new[] { (false, (bool?)null, true, (bool?)null, (bool?)null), (false, null, false, null, false), (false, null, true, null, true) } },
        { "either source", new[] { (true, (bool?)false, true, (bool?)false, (bool?)false), (false, true, true, null, null), (false, false, true, true, true) } },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Minimizing_is_seen_from_either_source_and_takes_the_focus_with_it(string name, (bool Min, bool? Icon, bool Focus, bool? Fg, bool? Fo)[] steps)
    {
        var a = new WindowActivity();
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            Assert.True((s.Fg, s.Fo) == a.Update(s.Min, s.Icon, s.Focus), $"{name}, step {i}");
        }
    }
}
