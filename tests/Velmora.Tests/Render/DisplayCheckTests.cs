using Velmora.Engine.Raylib;

namespace Velmora.Tests.Render;

public class DisplayCheckTests
{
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
