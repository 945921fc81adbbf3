using System.Collections.Concurrent;

namespace Velmora.courses;

/// <summary>The 50 course files (content/courses/levelNN.json next to the game) and their validation.</summary>
public static class Courses
{
    /// <summary>How many levels the game has, one course file each.</summary>
    public const int Count = 50;

    /// <summary>The file name of level <paramref name="level"/>'s course.</summary>
    public static string FileName(int level) => $"level{level:00}.json";

    /// <summary>The setting of level <paramref name="level"/>: town, countryside and motorway in turn.</summary>
    public static CourseSetting SettingOf(int level) => ((level - 1) % 3) switch { 0 => CourseSetting.Town, 1 => CourseSetting.Countryside, _ => CourseSetting.Motorway };

    /// <summary>Where the course files are: content/courses beside the game's binaries.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "courses");

    /// <summary>Loads every course from <paramref name="dir"/>; element L − 1 is level L's course, or null when its
    /// file is missing or has errors (listed in <paramref name="errors"/>).</summary>
    public static Course?[] LoadAll(string? dir, List<CourseError> errors)
    {
        dir ??= DefaultDirectory;
        var result = new Course?[Count];
        for (int l = 1; l <= Count; l++) result[l - 1] = Load(dir, l, errors);
        return result;
    }

    static readonly ConcurrentDictionary<string, Lazy<(Course?[] Courses, CourseError[] Errors)>> loaded = new();

    /// <summary>The game's courses: the files of <paramref name="dir"/> (the default folder when null) are read and
    /// checked the first time a scene asks for them, and every later level load, Restart and Next reuses them. The
    /// errors found then are added to <paramref name="errors"/> on every call, so each scene can log them. A
    /// different folder (a test's fixture) is read on its own the first time it is asked for.</summary>
    public static Course?[] ForGame(string? dir, List<CourseError> errors)
    {
        var key = Path.GetFullPath(dir ?? DefaultDirectory);
        var entry = loaded.GetOrAdd(key, d => new Lazy<(Course?[], CourseError[])>(() =>
        {
            var found = new List<CourseError>();
            var courses = LoadAll(d, found);
            return (courses, found.ToArray());
        })).Value;
        errors.AddRange(entry.Errors);
        return (Course?[])entry.Courses.Clone();
    }

    /// <summary>Loads level <paramref name="level"/>'s course, or null (with errors) when it cannot be used.</summary>
    public static Course? Load(string dir, int level, List<CourseError> errors)
    {
        var name = FileName(level);
        var path = Path.Combine(dir, name);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new CourseError(name, 0, "(file)", e is FileNotFoundException or DirectoryNotFoundException ? $"missing (looked in {dir})" : e.Message));
            return null;
        }
        return CourseValidator.Validate(name, text, errors);
    }

    /// <summary>Validates all 50 course files; an empty list means every level can be built.</summary>
    public static IReadOnlyList<CourseError> ValidateAll(string? dir = null)
    {
        var errors = new List<CourseError>();
        LoadAll(dir, errors);
        return errors;
    }
}
