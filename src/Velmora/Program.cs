/*
 * Runs the program from its command line to an exit code. Requests that need no session (help,
 * version, icon, content check) are answered first and return before a log or data folder exists.
 * Otherwise the data folder is claimed, the log file opened in it, and one of three sessions run:
 * bench, headless or windowed. An exception that escapes a session goes through the crash report,
 * which reads its last lines from the same log.
 */
using System.Globalization;
using System.Reflection;
using Velmora.app;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.frame;

namespace Velmora;

public static class Program
{
    /// <summary>The game's version, as built.</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0";

    /// <summary>
    /// Exit codes set here are 2 for arguments that cannot be parsed, 0 for help and version, and 1
    /// when an exception ends the session; otherwise the chosen run's own result is passed on.
    /// </summary>
    public static int Main(string[] args)
    {
        // A write past a file-size limit fails with an error the writers handle, instead of ending the game.
        FileSizeLimit.IgnoreSignal();
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"velmora: {e.Message}");
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(GameOptions.Usage); return 0; }
        if (options.Version) { Console.WriteLine($"velmora {Version}"); return 0; }
        if (options.WriteIcon != null) return WriteIcon(options.WriteIcon, options.IconSize);

        if (options.Validate) return ContentCheck.Run(Console.Out);
        var log = new Log();
        var dataDir = DataFolder.Resolve(options.DataDir);
        // One copy of the game a data folder, taken before anything is written there (the log's turn-over included).
        string? lockProblem = null;
        DataFolderLock? folderLock = null;
        // Only a lock held by another copy stops the start. With any other problem the game goes
        // on without the lock, and the reason waits in lockProblem until the log file is open.
        if (dataDir != null && DataFolderLock.TryTake(dataDir, out folderLock, out lockProblem) == DataFolderLock.Outcome.HeldElsewhere)
            return AlreadyRunning.Quit(options, dataDir);
        // Declared before the log file because disposal runs in reverse: the log is closed first
        // and the folder let go last.
        using var heldFolder = folderLock;
        using var logFile = dataDir == null ? null : LogFile.Open(dataDir, log);
        if (lockProblem != null) log.Error($"data folder: cannot hold '{dataDir}' for this copy ({lockProblem}); another copy started on it would not be stopped");
        log.Write(LogLevel.Debug, $"velmora {Version} on .NET {Environment.Version}, {Environment.OSVersion}; arguments: {string.Join(' ', args)}");
        // Reaches exceptions on other threads, which the catch below cannot see; those it does
        // catch never arrive here, so a crash is not reported twice.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Crashed(log, dataDir, ex);
        };
        // Does not end the run: the session below still starts afterwards.
        if (options.ResetSettings) ResetSettings(log);
        try
        {
            // Bench is tested first, so it wins when headless is set too.
            if (options.Bench) return BenchRun.Run(options, log, Console.Out, o => WindowedRun.RunBench(o, log, Console.Out));
            if (options.Headless) return HeadlessRun.Run(options, log);
            return WindowedRun.Run(options, log);
        }
        catch (Exception e)
        {
            Crashed(log, dataDir, e);
            return 1;
        }
    }

    static int WriteIcon(string path, int size)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, Engine.Render.PngWriter.Encode(AppIcon.Pixels(size), size, size));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"velmora: cannot write the icon to '{path}': {e.Message}");
            return 1;
        }
    }

    static void ResetSettings(Log log)
    {
        var path = DesktopSettings.DefaultPath(log);
        if (path != null && new DesktopSettings().Save(path, log)) log.Info($"settings: '{path}' is back to its defaults");
    }

    /// <summary>An exception nothing caught: into the log with its stack, and a crash file beside the log.
    /// Returns the crash file's path, or null when none could be written.</summary>
    internal static string? Crashed(Log log, string? dataDir, Exception e)
    {
        log.Exception("the game stopped on an error", e);
        string? written = null;
        if (dataDir != null)
        {
            try
            {
                // UTC in year-to-second order makes names sort by age; a second crash within the
                // same second overwrites the first file.
                var name = $"crash-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt";
                var path = Path.Combine(dataDir, name);
                File.WriteAllText(path, $"velmora {Version} stopped on an error at {DateTime.UtcNow:u}\n\n{e}\n\nLast lines of the log:\n"
                    + string.Join("\n", log.Lines.TakeLast(200).Select(l => l.Text)) + "\n");
                // Set before old reports are thinned out, so a failure there still leaves the path
                // of the finished file to report.
                written = path;
                KeptCopies.KeepNewest(dataDir, "crash-", ".txt");
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
        Console.Error.WriteLine($"velmora: the game stopped on an error ({e.GetType().Name}: {e.Message})" +
            (written != null ? $"; details are in {written}" : ""));
        return written;
    }
}
