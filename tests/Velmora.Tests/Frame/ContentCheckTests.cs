using Velmora.frame;

namespace Velmora.Tests.Frame;

public class ContentCheckTests
{
    [Fact]
    public void The_shipped_courses_pass_and_a_damaged_one_is_named()
    {
        var ok = new StringWriter();
        Assert.Equal(0, ContentCheck.Run(ok));
        Assert.Contains("all 50 courses are valid", ok.ToString());

        var dir = Directory.CreateTempSubdirectory("velmora-courses-").FullName;
        foreach (var f in Directory.GetFiles(courses.Courses.DefaultDirectory)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        File.Delete(Path.Combine(dir, "level13.json"));
        var bad = new StringWriter();
        Assert.Equal(1, ContentCheck.Run(bad, dir));
        Assert.Contains("level13.json", bad.ToString());
    }
}
