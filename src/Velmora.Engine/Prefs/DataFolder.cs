namespace Velmora.Engine.Prefs;

/// <summary>
/// Where the game keeps the player's progress (data) and its desktop settings (config), per user:
/// Linux and other Unix: <c>$XDG_DATA_HOME/velmora</c> (when that is an absolute path) else
/// <c>~/.local/share/velmora</c>, and <c>$XDG_CONFIG_HOME/velmora</c> else <c>~/.config/velmora</c>;
/// macOS: <c>~/Library/Application Support/velmora</c>; Windows: <c>%LOCALAPPDATA%\velmora</c> and
/// <c>%APPDATA%\velmora</c>. A <c>--data-dir</c> folder given on the command line replaces the data folder.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "velmora";

    internal enum Kind { Data, Config }

    /// <summary>
    /// The data folder, created when missing. Null when there is none, with the reason in
    /// <paramref name="problem"/> (no home folder, or the folder cannot be created).
    /// </summary>
    public static string? Resolve(string? overrideDir, out string? problem) =>
        Resolve(Kind.Data, overrideDir, Environment.GetEnvironmentVariable, HomeFolder(), CurrentOs(), create: true, out problem);

    /// <summary>The data folder as <see cref="Resolve(string?, out string?)"/>; the reason, if any, is dropped.</summary>
    public static string? Resolve(string? overrideDir) => Resolve(overrideDir, out _);

    /// <summary>The settings folder, created when missing; null with a reason when there is none.</summary>
    public static string? ResolveConfig(out string? problem) =>
        Resolve(Kind.Config, null, Environment.GetEnvironmentVariable, HomeFolder(), CurrentOs(), create: true, out problem);

    internal enum Os { Unix, MacOS, Windows }

    internal static Os CurrentOs() =>
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Unix;

    static string? HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home) && !OperatingSystem.IsWindows()) home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? null : home;
    }

    /// <summary>The folder rules with the environment, the home folder and the system passed in (tests use this).</summary>
    internal static string? Resolve(Kind kind, string? overrideDir, Func<string, string?> env, string? home, Os os, bool create, out string? problem)
    {
        problem = null;
        string? folder;
        if (!string.IsNullOrEmpty(overrideDir))
        {
            try { folder = Path.GetFullPath(overrideDir); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            { problem = $"the data folder '{overrideDir}' is not a usable path ({e.Message})"; return null; }
        }
        else
        {
            folder = Default(kind, env, home, os);
            if (folder == null) { problem = "there is no home folder to keep the game's files in"; return null; }
        }

        if (create)
        {
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            { problem = $"cannot create the folder '{folder}' ({e.Message})"; return null; }
        }
        return folder;
    }

    static string? Default(Kind kind, Func<string, string?> env, string? home, Os os)
    {
        switch (os)
        {
            case Os.Windows:
            {
                var special = kind == Kind.Data ? Environment.SpecialFolder.LocalApplicationData : Environment.SpecialFolder.ApplicationData;
                var root = Environment.GetFolderPath(special, Environment.SpecialFolderOption.DoNotVerify);
                if (string.IsNullOrEmpty(root)) root = env(kind == Kind.Data ? "LOCALAPPDATA" : "APPDATA");
                return string.IsNullOrEmpty(root) ? null : Path.Combine(root, AppFolderName);
            }
            case Os.MacOS:
                return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Application Support", AppFolderName);
            default:
            {
                var xdg = env(kind == Kind.Data ? "XDG_DATA_HOME" : "XDG_CONFIG_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppFolderName);
                if (string.IsNullOrEmpty(home)) return null;
                return kind == Kind.Data
                    ? Path.Combine(home, ".local", "share", AppFolderName)
                    : Path.Combine(home, ".config", AppFolderName);
            }
        }
    }
}
