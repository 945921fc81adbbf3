/*
 * Turns the argument array into one object of run settings, which GameSetup.Create and
 * HeadlessRun.Run take as input. Parse walks the arguments from left to right and pulls in an
 * option's value as it meets the option, so a later option overwrites an earlier one, except that
 * level numbers accumulate. The setters are private apart from CourseDirectory, so the parsed
 * values stay as Parse left them. Wrong input ends the parse with an ArgumentException and no
 * object is returned. Options are not checked against each other: --level without --bench parses.
 */
using System.Globalization;
using Velmora.courses;

namespace Velmora.app;

/// <summary>The game's command line.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Width and Height are set together by --windowed, after both pass the range check; both stay
    /// null when no size was given.
    /// </summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public bool Fullscreen { get; private set; }
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public string? Script { get; private set; }
    public bool Bench { get; private set; }
    public bool Offline { get; private set; }
    public bool Validate { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>Write the game's icon as a PNG here and quit (the package's build uses it).</summary>
    public string? WriteIcon { get; private set; }
    public int IconSize { get; private set; } = 256;
    /// <summary>Put the desktop settings (window, display, volumes, picture, keys) back to their defaults first.</summary>
    public bool ResetSettings { get; private set; }
    /// <summary>Levels the bench drives (--level N, repeatable or comma-separated); empty: the bench's own set.</summary>
    public IReadOnlyList<int> Levels => levels;
    /// <summary>Share of the window's size the 3D view is drawn at (--render-scale S, 0.25 to 1); null: the
    /// machine's default.</summary>
    public float? RenderScale { get; private set; }
    /// <summary>The bench's shadows (--shadows off|simple|sun); null: the sun's.</summary>
    public Engine.Render.ShadowMode? Shadows { get; private set; }

    /// <summary>Where the course files are read from; null: the game's own folder. Not on the command line: the
    /// tests point it at changed copies.</summary>
    public string? CourseDirectory { get; set; }

    /// <summary>
    /// Filled by Parse in the order the numbers are given, without duplicates; Levels shows this
    /// same list read-only.
    /// </summary>
    readonly List<int> levels = new();

    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so the first word prints
    /// at column zero. The text is separate from the switch in Parse, so a new option needs a line
    /// here and a case there.
    /// </summary>
    public const string Usage = """
        velmora                          play in a window
          --windowed WxH | --fullscreen  window size (for example --windowed 1600x900)
          --data-dir DIR                 where progress is kept
          --headless                     no window, fixed 60 Hz steps, as fast as the machine goes
          --script FILE                  run a scenario file, then quit with its result
          --bench                        drives a set of levels uncapped; prints frame-time figures, then quits
          --level N                      with --bench: drive level N (repeat or N,M,... for several)
          --render-scale S               draw the 3D view at S (0.1 to 1) of the window's size
          --shadows off|simple|sun       with --bench: the shadows to draw (default sun)
          --offline                      the device reports no network (links and advertisements)
          --validate                     check every course file and the bus records, and quit
          --reset-settings               put window, display, volume, picture and key settings back to defaults
          --version                      print the version and quit
          --write-icon FILE [--icon-size N]  write the game's icon as an N×N PNG (default 256) and quit
          --help                         this text
        """;

    /// <summary>Parses <paramref name="args"/>; throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions();
        // Parsing goes on after --help and --version, so a wrong option behind them still throws.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Reads the argument after the option and moves the loop's own index onto it, so that
            // the loop does not take the value for an option. In "--script a.txt --bench" the next
            // pass starts at --bench. An option at the very end has nothing to read and throws
            // with its name.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--windowed":
                {
                    var v = Next();
                    // Lower-casing and replacing the multiplication sign let 1600X900 and 1600×900
                    // split like 1600x900.
                    var parts = v.ToLowerInvariant().Replace('×', 'x').Split('x');
                    // The count of parts is tested first, because parts[1] does not exist for
                    // input such as "1600". NumberStyles.None takes digits alone, so signs, spaces
                    // and separators fail. Both limits are inclusive: 320x240 and 16384x16384
                    // pass.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 320 || h < 240 || w > 16384 || h > 16384)
                        throw new ArgumentException($"--windowed needs a size like 1280x720 (at least 320x240), found '{v}'");
                    // Clears an earlier --fullscreen, so the last of the two options wins;
                    // --fullscreen after this keeps the size.
                    o.Width = w; o.Height = h; o.Fullscreen = false;
                    break;
                }
                case "--fullscreen": o.Fullscreen = true; break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--headless": o.Headless = true; break;
                case "--script": o.Script = Next(); break;
                case "--bench": o.Bench = true; break;
                case "--level":
                {
                    var v = Next();
                    foreach (var part in v.Split(','))
                    {
                        // One bad part rejects the whole option, including the empty part in
                        // "1,,2". Trimming allows a quoted "1, 3".
                        if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > Courses.Count)
                            throw new ArgumentException($"--level needs level numbers from 1 to {Courses.Count}, found '{v}'");
                        // Keeps the first place of a repeated level: "3,1,3" gives 3, 1.
                        if (!o.levels.Contains(n)) o.levels.Add(n);
                    }
                    break;
                }
                case "--render-scale":
                {
                    var v = Next();
                    // The range test is written as a negated "inside" test because NaN parses as a
                    // float and fails both comparisons; asking for f < 0.1 or f > 1 would let it
                    // through.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= 0.1f && f <= 1f))
                        throw new ArgumentException($"--render-scale needs a number from 0.1 to 1, found '{v}'");
                    o.RenderScale = f;
                    break;
                }
                case "--shadows":
                {
                    var v = Next();
                    // The value is matched without regard to case, unlike the option names
                    // themselves.
                    o.Shadows = v.ToLowerInvariant() switch
                    {
                        "off" => Engine.Render.ShadowMode.Off,
                        "simple" => Engine.Render.ShadowMode.Simple,
                        "sun" => Engine.Render.ShadowMode.Sun,
                        _ => throw new ArgumentException($"--shadows needs off, simple or sun, found '{v}'"),
                    };
                    break;
                }
                case "--offline": o.Offline = true; break;
                case "--validate": o.Validate = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--write-icon": o.WriteIcon = Next(); break;
                case "--icon-size":
                {
                    var v = Next();
                    // These limits lie inside the 8 to 1024 pixels that AppIcon.Pixels accepts.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 16 || n > 1024)
                        throw new ArgumentException($"--icon-size needs a size from 16 to 1024 pixels, found '{v}'");
                    o.IconSize = n;
                    break;
                }
                case "--reset-settings": o.ResetSettings = true; break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        return o;
    }
}
