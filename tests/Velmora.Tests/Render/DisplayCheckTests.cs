/*
 * Table tests for two decisions made from graphics library text alone, so no window or driver is
 * needed. DisplayCheck.VersionProblem turns a driver's version string into a problem message, or
 * null when it will do; RaylibTrace.IsWindowFailure tells from a log message whether the window
 * failed.
 */
using Velmora.Engine.Raylib;

namespace Velmora.Tests.Render;

public class DisplayCheckTests
{
    /// <summary>
    /// The limit falls between 3.2 and 3.3. The ES string holds a number but does not start with
    /// one, so it counts as unknown rather than too old.
    /// </summary>
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", null)]
    [InlineData("3.3 (Core Profile) Mesa 22.3.6", null)]
    [InlineData("4.6.0 NVIDIA 535.54", null)]
    [InlineData("3.2 (Core Profile) Mesa", "the OpenGL driver offers OpenGL 3.2 only")]
    [InlineData("2.1 Mesa 22.3.6", "the OpenGL driver offers OpenGL 2.1 only")]
    [InlineData("OpenGL ES 3.2", "the OpenGL driver reports an unknown version 'OpenGL ES 3.2'")]
    [InlineData("", "the OpenGL driver reports no version")]
    [InlineData(null, "the OpenGL driver reports no version")]
    public void The_driver_version_must_be_OpenGL_3_3_or_later(string? version, string? problem) =>
        Assert.Equal(problem, DisplayCheck.VersionProblem(version));
}

public class WindowFailureTests
{
    /// <summary>
    /// Neither the GLFW prefix nor the words "Failed to initialize" decide alone: the Wayland row
    /// has the first, the audio row the second, and both expect false.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :77", true)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", false)]
    [InlineData("DISPLAY: Trying to enable VSYNC", false)]
    [InlineData("AUDIO: Failed to initialize playback device", false)]
    public void The_window_library_failures_that_end_the_run_are_told_from_the_rest(string message, bool fatal) =>
        Assert.Equal(fatal, RaylibTrace.IsWindowFailure(message));
}
