using System.Reflection;
using Velmora.courses;

namespace Velmora.CourseGen;

/// <summary>The command line of the course tool: regenerates the 50 course files.</summary>
public static class Program
{
    const string Usage = "usage: dotnet run --project tools/Velmora.CourseGen -- [--out DIR]\n" +
                         "Writes level01.json .. level50.json from the course generator into DIR " +
                         "(default: the game's src/Velmora.Game/courses/data).";

    /// <summary>The folder of the shipped course files in the source tree.</summary>
    public static string DefaultDirectory =>
        typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "CourseDataDir").Value!;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the tool with <paramref name="args"/>; 0 when the files were written, 2 for a bad command line,
    /// 1 when the folder could not be written.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string dir = DefaultDirectory;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length && args[i + 1].Length > 0:
                    dir = Path.GetFullPath(args[++i]);
                    break;
                case "-h" or "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    error.WriteLine(args[i] == "--out" ? "--out needs a folder" : $"unknown argument: {args[i]}");
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        try
        {
            CourseGenerator.WriteAll(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot write the course files to {dir}: {e.Message}");
            return 1;
        }
        output.WriteLine($"wrote {Courses.Count} course files to {dir}");
        return 0;
    }
}
