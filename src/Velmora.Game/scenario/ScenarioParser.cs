/*
 * Turns scenario text into a list of typed steps, each carrying its line number and text. Load
 * reads the file and turns failures into exit codes; Parse cuts each line into words, checks their
 * count against the arity table and hands them to Make, which passes "start" and "expect" on to
 * methods of their own. "wait until" branches off to Until before the count check. A bad step
 * throws ScenarioException, so a list comes back only when every step in it has passed. Field
 * paths are checked for shape alone, since no game object is consulted here.
 */
using System.Globalization;
using Velmora.buses;
using Velmora.courses;
using Velmora.Engine.Input;

namespace Velmora.scenario;

/// <summary>
/// Reads scenario files: one step a line, '#' starts a comment. Every step is checked before anything runs, so a
/// script with an unknown step or a bad argument fails at once, naming its line.
/// </summary>
public static class ScenarioParser
{
    /// <summary>The longest <c>wait</c>: an hour of game time (a script that waits longer is a mistake).</summary>
    public const double MaxWaitSeconds = 3600;
    /// <summary>The most <c>frames</c> in one step: an hour at 60 frames a second.</summary>
    public const int MaxFrames = 3600 * 60;

    /// <summary>
    /// Fewest and most words after the verb, both ends included. The table is also the list of
    /// known verbs: Parse refuses a verb that is missing here. Make treats what it has no case for
    /// as "expect", so a verb added here needs its own case there. "start" lets three words
    /// through, which Start then refuses.
    /// </summary>
    static readonly Dictionary<string, (int Min, int Max)> arity = new()
    {
        ["wait"] = (1, 1), ["frames"] = (1, 1), ["press"] = (1, 2), ["click"] = (1, 1), ["key"] = (2, 2), ["pad"] = (2, 2),
        ["drive"] = (1, 1), ["touch"] = (2, 2), ["set"] = (3, 3), ["expect"] = (2, int.MaxValue),
        ["screenshot"] = (1, 1), ["dump"] = (1, 1), ["start"] = (2, 4),
    };

    /// <summary>How long a <c>wait until</c> waits when its line gives no <c>at most</c>, seconds.</summary>
    public const double DefaultUntilSeconds = 60;

    /// <summary>Parses <paramref name="text"/>; throws <see cref="ScenarioException"/> naming the line of the first bad step.</summary>
    public static List<ScenarioStep> Parse(string text)
    {
        var steps = new List<ScenarioStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // A '#' cuts the line wherever it stands, even inside a word, so no argument can
            // contain one: "click a#b" is read as "click a".
            int hash = lines[i].IndexOf('#');
            var line = (hash >= 0 ? lines[i][..hash] : lines[i]).Trim();
            if (line.Length == 0) continue;
            // Splits at any white space and drops empty pieces. The line is not blank here, so
            // words[0] exists. There is no quoting, so a name with a space in it becomes two
            // arguments.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var verb = words[0];
            var args = words[1..];
            // Lines count from 1, with blank and comment lines included, so the number matches
            // what an editor shows.
            int n = i + 1;
            if (!arity.TryGetValue(verb, out var a)) throw new ScenarioException(n, $"unknown step '{verb}'");
            // Has to come before the count check: "wait" allows one word, while "wait until scene
            // Menu" has three. A bare "wait until" reaches Until with no words and gets its usage
            // message.
            if (verb == "wait" && args.Length > 0 && args[0] == "until") { steps.Add(Until(n, line, args[1..])); continue; }
            if (args.Length < a.Min || args.Length > a.Max) throw new ScenarioException(n, $"'{verb}' takes {Describe(a)} argument(s), found {args.Length}");
            steps.Add(Make(n, line, verb, args));
        }
        return steps;
    }

    /// <summary>Reads and checks the scenario file of a run. Null with the exit code in <paramref name="exitCode"/> when it
    /// cannot be used: 1 for a bad step (its line is printed to <paramref name="output"/>), 2 for an unreadable file.</summary>
    public static List<ScenarioStep>? Load(string path, TextWriter output, out int exitCode)
    {
        // Stays 0 when the steps are returned; each caught failure sets it before null is
        // returned.
        exitCode = 0;
        // Parse messages quote words of the script, so they go through Printable before they are
        // written. An unreadable file is reported on standard error instead of the given output.
        // Exceptions of other kinds pass on to the caller.
        try { return Parse(File.ReadAllText(path)); }
        catch (ScenarioException e) { output.WriteLine($"script: line {e.Line}: {Printable(e.Message)}"); exitCode = 1; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"velmora: cannot read the script: {e.Message}");
            exitCode = 2;
        }
        return null;
    }

    /// <summary>
    /// <paramref name="text"/> safe to print on a terminal: control characters (escape sequences, bells, carriage
    /// returns, and the invisible format and line-separator characters) are written as \xNN or \uNNNN, so a junk
    /// script cannot move the cursor or clear the screen when its line is echoed.
    /// </summary>
    public static string Printable(string text)
    {
        // Text with nothing to escape is returned as it came, without building a copy.
        bool clean = true;
        foreach (var c in text) if (NeedsEscape(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c <= 0xFF) sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Tabs and line feeds are control characters too, so they are escaped and the result stays on
    /// one line.
    /// </summary>
    static bool NeedsEscape(char c) => char.IsControl(c)
        || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    /// <summary>
    /// (1, 1) gives "1", (2, int.MaxValue) gives "at least 2" and (2, 4) gives "2 to 4".
    /// </summary>
    static string Describe((int Min, int Max) a) => a.Min == a.Max ? a.Min.ToString() : a.Max == int.MaxValue ? $"at least {a.Min}" : $"{a.Min} to {a.Max}";

    /// <summary>
    /// Builds the step for one line. Parse has already checked the word count, so the arguments are
    /// indexed here without a test; only the optional argument of "press" needs one.
    /// </summary>
    static ScenarioStep Make(int line, string text, string verb, string[] args)
    {
        switch (verb)
        {
            case "wait":
                if (!double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
                    throw new ScenarioException(line, $"wait needs a number of seconds, found '{args[0]}'");
                // NaN parses as a number, and its comparisons with the limits below are false, so
                // without this test it would pass as a valid wait.
                if (double.IsNaN(s)) throw new ScenarioException(line, $"wait needs a number of seconds, found '{args[0]}' (not a number)");
                // The order of these tests picks the message: "-1e20" is absurd, "-5" goes back in
                // time and "4000" is too long. Both 0 and 3600 are accepted.
                if (double.IsInfinity(s) || Math.Abs(s) > 1e15)
                    throw new ScenarioException(line, $"wait {args[0]} is an absurd number of seconds; the longest wait is {MaxWaitSeconds:0} (an hour of game time)");
                if (s < 0) throw new ScenarioException(line, $"wait cannot go back in time, found '{args[0]}'");
                if (s > MaxWaitSeconds)
                    throw new ScenarioException(line, $"wait {args[0]} is longer than the longest wait, {MaxWaitSeconds:0} seconds (an hour of game time)");
                return new WaitStep(line, text, s);
            case "frames":
                // With digits alone, parsing can fail only by overflow, so "99999999999" is
                // reported as too many frames and not as a bad number. "-5" and "1.5" fall to the
                // throw below. 0 is accepted, and so is the limit itself, 216000.
                if (args[0].Length > 0 && args[0].All(char.IsAsciiDigit))
                {
                    if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f > MaxFrames)
                        throw new ScenarioException(line, $"frames {args[0]} is more than the most frames in one step, {MaxFrames} (an hour at 60 frames a second)");
                    return new FramesStep(line, text, f);
                }
                throw new ScenarioException(line, $"frames needs a whole number, found '{args[0]}'");
            case "press":
            {
                // Needs a dot with text on both sides; whether the component and operation exist
                // is not checked here.
                if (!args[0].Contains('.') || args[0].StartsWith('.') || args[0].EndsWith('.'))
                    throw new ScenarioException(line, $"press needs Component.operation, found '{args[0]}'");
                int? arg = null;
                if (args.Length == 2)
                {
                    if (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                        throw new ScenarioException(line, $"press takes a whole-number argument, found '{args[1]}'");
                    arg = v;
                }
                // Cuts at the first dot, so "A.b.c" gives component "A" and operation "b.c". The
                // number stays null when the line gives none, which keeps it distinct from 0.
                int dot = args[0].IndexOf('.');
                return new PressStep(line, text, args[0][..dot], args[0][(dot + 1)..], arg);
            }
            case "click":
                return new ClickStep(line, text, args[0]);
            case "key":
                if (args[0] is not ("down" or "up" or "tap")) throw new ScenarioException(line, $"key needs 'down', 'up' or 'tap', found '{args[0]}'");
                // Enum.TryParse ignores case here and also takes numbers, so numeric text is
                // refused separately, even when its value belongs to a key. IsDefined refuses
                // values that match no member.
                if (!Enum.TryParse<Key>(args[1], true, out var k) || k == Key.None || !Enum.IsDefined(k) || int.TryParse(args[1], out _))
                    throw new ScenarioException(line, $"unknown key '{args[1]}'");
                return new KeyStep(line, text, Kind(args[0]), k);
            case "pad":
                if (args[0] is not ("down" or "up" or "tap")) throw new ScenarioException(line, $"pad needs 'down', 'up' or 'tap', found '{args[0]}'");
                // Button names follow the same rules as key names: any letter case, and no
                // numbers.
                if (!Enum.TryParse<PadButton>(args[1], true, out var pb) || !Enum.IsDefined(pb) || int.TryParse(args[1], out _))
                    throw new ScenarioException(line, $"unknown pad button '{args[1]}'");
                return new PadStep(line, text, Kind(args[0]), pb);
            case "drive":
                // The hook in ScenarioHooks tests for "off", "keys" and "nonstop" and starts the
                // ordinary autopilot for any other word, so a misspelling must be stopped here. A
                // new mode has to be added in both places.
                if (args[0] is not ("autopilot" or "keys" or "nonstop" or "off")) throw new ScenarioException(line, $"drive needs 'autopilot', 'keys', 'nonstop' or 'off', found '{args[0]}'");
                return new DriveStep(line, text, args[0]);
            case "touch":
                // Only the form of the number is checked. Which tags and how many volumes a level
                // has is known once it runs, so GameplayScripting.Touch checks those.
                if (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var volume))
                    throw new ScenarioException(line, $"touch needs a volume number from 0, found '{args[1]}'");
                return new TouchStep(line, text, args[0], volume);
            case "set":
                if (args[0] != "pref") throw new ScenarioException(line, $"set knows only 'pref', found '{args[0]}'");
                // A leading minus is allowed, unlike in the counts and indexes above; a value
                // outside the 32-bit range fails to parse.
                if (!int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                    throw new ScenarioException(line, $"a preference value is a 32-bit whole number, found '{args[2]}'");
                return new SetPrefStep(line, text, args[1], value);
            case "screenshot":
                return new ScreenshotStep(line, text, args[0]);
            case "dump":
                return new DumpStep(line, text, args[0]);
            case "start":
                return Start(line, text, args);
            // The other verbs of the arity table have cases above, so only "expect" arrives here.
            default:
                return Expect(line, text, args);
        }
    }

    /// <summary>
    /// Every word but "down" and "up" becomes a tap, so callers check the word first, as "key" and
    /// "pad" do.
    /// </summary>
    static PressKind Kind(string word) => word switch { "down" => PressKind.Down, "up" => PressKind.Up, _ => PressKind.Tap };

    /// <summary>"start level N" or "start level N bus B".</summary>
    static StartLevelStep Start(int line, string text, string[] args)
    {
        // Three words would mean "bus" without its number, or a stray word, so only two or four
        // are accepted.
        if (args[0] != "level" || args.Length == 3 || (args.Length == 4 && args[2] != "bus"))
            throw new ScenarioException(line, "start takes 'level N' or 'level N bus B'");
        // Levels count from 1, so 0 parses but is refused.
        if (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1 || level > Courses.Count)
            throw new ScenarioException(line, $"start level needs a level from 1 to {Courses.Count}, found '{args[1]}'");
        int? bus = null;
        if (args.Length == 4)
        {
            // Buses count from 0, and a minus sign does not parse, so only the upper end is
            // tested. Without a bus on the line the step carries null.
            if (!int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out var b) || b >= Buses.All.Count)
                throw new ScenarioException(line, $"start level {level} bus needs a bus from 0 to {Buses.All.Count - 1} (garage order), found '{args[3]}'");
            bus = b;
        }
        return new StartLevelStep(line, text, level, bus);
    }

    /// <summary>"wait until scene NAME", "wait until active Component.field" or "wait until log TEXT", each with
    /// "at most S" at its end when it may take longer than <see cref="DefaultUntilSeconds"/>.</summary>
    static ScenarioStep Until(int line, string text, string[] args)
    {
        const string Shape = "wait until needs 'scene NAME', 'active Component.field' or 'log TEXT', then 'at most S' if need be";
        double atMost = DefaultUntilSeconds;
        // The time limit is taken off before the rest is read, so it works for each form: "wait
        // until log door open at most 5" looks for "door open" with a limit of 5 seconds. Log text
        // therefore cannot itself end in "at most" and one more word.
        if (args.Length >= 3 && args[^3] == "at" && args[^2] == "most")
        {
            // Parsing overwrites the default in atMost, even on failure, but a failure throws, so
            // the overwritten value is not used. 0 is refused and 3600 is accepted.
            if (!double.TryParse(args[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out atMost) || !double.IsFinite(atMost) || atMost <= 0 || atMost > MaxWaitSeconds)
                throw new ScenarioException(line, $"wait until ... at most needs a number of seconds above 0 and up to {MaxWaitSeconds:0}, found '{args[^1]}'");
            args = args[..^3];
        }
        // A kind and at least one word must be left: "wait until scene at most 5" keeps only
        // "scene" and is refused.
        if (args.Length < 2) throw new ScenarioException(line, Shape);
        switch (args[0])
        {
            // With a word too many the guard fails, and the line falls to the default case with
            // its usage message.
            case "scene" when args.Length == 2:
                return new WaitUntilSceneStep(line, text, args[1], atMost);
            case "active" when args.Length == 2:
                if (!FieldPath.TryParse(args[1], out var path, out var err)) throw new ScenarioException(line, err);
                return new WaitUntilActiveStep(line, text, path, atMost);
            case "log":
                // The words are joined by single spaces, so a run of spaces or a tab in the script
                // becomes one space in the text looked for.
                return new WaitUntilLogStep(line, text, string.Join(' ', args[1..]), atMost);
            default:
                throw new ScenarioException(line, Shape);
        }
    }

    /// <summary>"&lt; N", "&gt; N" or "~ N tolerance".</summary>
    static void CheckComparison(int line, string[] c)
    {
        // Infinity and NaN parse as doubles, so they are ruled out here.
        static bool Num(string w) => double.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d);
        // "~ 10 0.5" passes, while "~ 10 -1" fails on its negative tolerance. Expect calls this
        // with at least one word, so c[0] exists.
        bool ok = c[0] switch
        {
            "<" or ">" => c.Length == 2 && Num(c[1]),
            "~" => c.Length == 3 && Num(c[1]) && Num(c[2]) && double.Parse(c[2], CultureInfo.InvariantCulture) >= 0,
            _ => false,
        };
        if (!ok) throw new ScenarioException(line, $"expect field compares with '< N', '> N' or '~ N tolerance', found '{string.Join(' ', c)}'");
    }

    /// <summary>
    /// Builds the step for one "expect" line. The arity table guarantees two words, so args[0] and
    /// args[1] can be read, and each case checks its own further count.
    /// </summary>
    static ScenarioStep Expect(int line, string text, string[] args)
    {
        switch (args[0])
        {
            case "pref":
                if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                    throw new ScenarioException(line, "expect pref needs a key and a whole number");
                return new ExpectPrefStep(line, text, args[1], value);
            case "scene":
                if (args.Length != 2) throw new ScenarioException(line, "expect scene needs a scene name");
                return new ExpectSceneStep(line, text, args[1]);
            case "active":
                // Only lower-case "true" and "false" count, so the comparison below cannot mistake
                // another spelling for false.
                if (args.Length != 3 || args[2] is not ("true" or "false")) throw new ScenarioException(line, "expect active needs Component.field and true or false");
                if (!FieldPath.TryParse(args[1], out var path, out var err)) throw new ScenarioException(line, err);
                return new ExpectActiveStep(line, text, path, args[2] == "true");
            case "field":
                if (args.Length < 3) throw new ScenarioException(line, "expect field needs Component.field and a value");
                if (!FieldPath.TryParse(args[1], out var field, out var err2)) throw new ScenarioException(line, err2);
                // "> 20" gives the text "> 20", the operator ">" and the number 20; "~ 5 0.5"
                // gives both numbers. Extra words after a plain value, as in "1 2", come here too
                // and are refused, because "1" is no operator.
                if (args.Length > 3 || args[2] is "<" or ">" or "~")
                {
                    // Must run before the numbers are parsed: double.Parse would throw a
                    // FormatException that names no script line.
                    CheckComparison(line, args[2..]);
                    return new ExpectFieldStep(line, text, field, string.Join(' ', args.Skip(2)), args[2],
                        args.Skip(3).Select(w => double.Parse(w, CultureInfo.InvariantCulture)).ToArray());
                }
                // A plain value is kept as text with a null operator and no numbers, because the
                // type of the field is not looked up while parsing.
                return new ExpectFieldStep(line, text, field, args[2], null, Array.Empty<double>());
            case "log":
                if (args.Length < 2) throw new ScenarioException(line, "expect log needs the text of a line");
                return new ExpectLogStep(line, text, string.Join(' ', args.Skip(1)));
            default:
                throw new ScenarioException(line, $"unknown expectation '{args[0]}'");
        }
    }
}

/// <summary>A scenario step that is malformed or whose expectation failed.</summary>
public sealed class ScenarioException : Exception
{
    /// <summary>
    /// The message leaves the line number out; Load puts Line in front when it prints, so adding it
    /// to the message would show it twice.
    /// </summary>
    public ScenarioException(int line, string message) : base(message) { Line = line; }
    public int Line { get; }
}
