using Velmora.courses;

namespace Velmora.frame;

/// <summary>The --validate command: checks every course file and reports each problem with its file, line and field.</summary>
public static class ContentCheck
{
    public static int Run(TextWriter output, string? courseDir = null)
    {
        var errors = Courses.ValidateAll(courseDir);
        foreach (var e in errors) output.WriteLine($"velmora: {e}");
        if (errors.Count > 0)
        {
            output.WriteLine($"velmora: {errors.Count} problem(s) in the course files");
            return 1;
        }
        output.WriteLine($"velmora: all {Courses.Count} courses are valid");
        return 0;
    }
}
