namespace Velmora.Engine.Raylib;

/// <summary>Picks the lines of a community gamepad mapping file that apply to this system.</summary>
public static class GamepadMappings
{
    /// <summary>The system name the mapping files use for the running one.</summary>
    public static string SystemName => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "Mac OS X" : "Linux";

    /// <summary>Mapping lines of <paramref name="text"/> for <paramref name="system"/> (this one when null): a line is a
    /// GUID of 32 hex digits, a name and button assignments; lines naming another platform, comments and malformed
    /// lines are dropped.</summary>
    public static List<string> ForThisSystem(string text, string? system = null)
    {
        system ??= SystemName;
        var list = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(',');
            if (parts.Length < 3 || parts[0].Length != 32 || !parts[0].All(Uri.IsHexDigit)) continue;
            var platform = parts.FirstOrDefault(p => p.StartsWith("platform:", StringComparison.Ordinal));
            if (platform != null && platform["platform:".Length..] != system) continue;
            list.Add(line);
        }
        return list;
    }
}
