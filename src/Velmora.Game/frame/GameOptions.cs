/*
 * Turns the command line into typed choices in one left-to-right pass. Parse starts with every
 * switch off and every value null, and each recognised option sets its properties through private
 * setters, so callers can only read the result. Options are not checked against one another here,
 * and the first bad argument throws, so no partial result is returned.
 */
using System.Globalization;

namespace Velmora.frame;

/// <summary>The game's command line.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Set together with Height by --windowed; both stay null without it.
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

    public const string Usage = """
        velmora                          play in a window
          --windowed WxH | --fullscreen  window size (for example --windowed 1600x900)
          --data-dir DIR                 where progress is kept
          --headless                     no window, fixed 60 Hz steps, as fast as the machine goes
          --script FILE                  run a scenario file, then quit with its result
          --bench                        scripted drive; prints frame-time and simulation figures, then quits
          --offline                      the device reports no network (links and advertisements)
          --validate                     check every course file and quit
          --help                         this text
        """;

    /// <summary>Parses <paramref name="args"/>; throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is consumed here and not read as an option
            // on the next turn.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--windowed":
                {
                    var v = Next();
                    // Lets 1600X900 and 1600×900 both split into 1600 and 900.
                    var parts = v.ToLowerInvariant().Replace('×', 'x').Split('x');
                    // NumberStyles.None takes digits only, so a sign, a space or an empty side is
                    // refused along with sizes out of range.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 320 || h < 240 || w > 16384 || h > 16384)
                        throw new ArgumentException($"--windowed needs a size like 1280x720 (at least 320x240), found '{v}'");
                    // The later of --windowed and --fullscreen decides the mode; a size given
                    // before --fullscreen is kept.
                    o.Width = w; o.Height = h; o.Fullscreen = false;
                    break;
                }
                case "--fullscreen": o.Fullscreen = true; break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--headless": o.Headless = true; break;
                case "--script": o.Script = Next(); break;
                case "--bench": o.Bench = true; break;
                case "--offline": o.Offline = true; break;
                case "--validate": o.Validate = true; break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        return o;
    }
}
