/*
 * Builds a one-canvas scene for UI tests and steps it with simulated mouse input. The constructor
 * sets the screen size, runs the caller's build callback on the canvas object, then steps one
 * frame. The pointer helpers write the input state and step the frames themselves, so a test can
 * assert right after calling them.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Tests.Engine;

namespace Velmora.Tests.UI;

/// <summary>A live scene with one canvas, and a pointer driven the way the window drives it.</summary>
sealed class UiFixture
{
    public readonly EngineFixture F;
    public GameObject Root = null!;

    public UiFixture(Action<GameObject> build, int sortOrder = 0, Vector2? screen = null)
    {
        F = new EngineFixture(b =>
        {
            b.Engine.Input.ScreenSize = screen ?? new Vector2(1280, 720);
            Root = b.CreateObject("Canvas");
            Root.AddComponent(new Canvas { SortOrder = sortOrder });
            build(Root);
        });
        F.Frames(1);
    }

    public GameEngine Engine => F.Engine;
    public UiSystem Ui => F.Engine.Ui;

    public static T Add<T>(GameObject parent, string name, UiPlace place, T element) where T : Component
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().Apply(place);
        return go.AddComponent(element);
    }

    /// <summary>Moves the pointer to reference pixel <paramref name="p"/> and runs a frame.</summary>
    public void MoveTo(Vector2 p) { Engine.Input.MousePosition = Ui.ReferenceToWindow(p); F.Frames(1); }
    /// <summary>
    /// MouseDown stays true until Up, so frames stepped in between count as held.
    /// </summary>
    public void Down() { Engine.Input.MouseDown = true; Engine.Input.MousePressed = true; F.Frames(1); }
    public void Up() { Engine.Input.MouseDown = false; Engine.Input.MouseReleased = true; F.Frames(1); }
    public void Hold(int frames) => F.Frames(frames);
    /// <summary>
    /// Takes three frames: move, press, release.
    /// </summary>
    public void ClickAt(Vector2 p) { MoveTo(p); Down(); Up(); }

    public IEnumerable<string> Errors => Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
}
