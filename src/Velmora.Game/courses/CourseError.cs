namespace Velmora.courses;

/// <summary>One thing wrong with a course file: the file, the line (0 when unknown), the field and what is wrong.</summary>
public sealed record CourseError(string File, int Line, string Field, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Field}: {Message}" : $"{File}: {Field}: {Message}";
}
