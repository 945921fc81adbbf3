/*
 * Command-line fuzzer that feeds damaged files to the program's own readers and counts how each
 * one is handled. Main picks one part by name, gives it a seeded Random and a temporary directory
 * where it needs them, and prints the Result it returns. Progress, Settings, CourseFiles and
 * Scenarios share Mutate, which damages a good file. Edges goes through a fixed list instead, and
 * Kill stops a separate writer process at random moments. A refusal can be a good outcome; a
 * failure is a broken promise, such as lost values, an unexpected exception or a refusal without a
 * reason.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.frame;
using Velmora.scenario;

namespace Velmora.Faults;

/// <summary>
/// Usage: Velmora.Faults &lt;what&gt; &lt;count&gt; [seed] [args]
///   progress N      mutated progress files, each opened by the store: loaded, or set aside with its bytes kept
///   edges           every single bit flipped in the first and the closing line of a progress file, and the file
///                   as editors save it (CR line ends, two byte-order marks, UTF-16): every entry kept
///   settings N      mutated settings.json files: read, or set aside and the defaults used
///   courses N       mutated course files: validated (and then built in under a second), or refused with a reason
///   scenarios N     mutated scenario files: parsed, or refused naming a line, echoed without control characters
///   kill N DLL      the stress writer killed N times mid-commit: every time one whole frame in the file
/// Each prints one line of figures; the exit code is 1 when any case failed (the failures are listed before).
/// The seed is fixed (20261223 unless given), so a run can be repeated case for case.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 2 when arguments are missing, 1 when a case failed and 0 otherwise. The count is
    /// parsed for every part, so edges needs a number too although its list of cases is fixed.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: Velmora.Faults progress|edges|settings|courses|scenarios|kill COUNT [SEED] [STRESS.dll]"); return 2; }
        int count = int.Parse(args[1], CultureInfo.InvariantCulture);
        // For kill the third argument is the DLL path, so that part runs with the fixed seed.
        int seed = args.Length > 2 && args[0] != "kill" ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20261223;
        var work = Directory.CreateTempSubdirectory("velmora-faults-").FullName;
        try
        {
            var r = args[0] switch
            {
                "progress" => Progress(count, new Random(seed), work),
                "edges" => Edges(work),
                "settings" => Settings(count, new Random(seed), work),
                "courses" => CourseFiles(count, new Random(seed), work),
                "scenarios" => Scenarios(count, new Random(seed)),
                "kill" => Kill(count, new Random(seed), work, args[2]),
                _ => throw new ArgumentException($"unknown part '{args[0]}'"),
            };
            // At most 20 failures are listed; the summary line below still gives the full number.
            foreach (var f in r.Failures.Take(20)) Console.WriteLine($"  FAIL {f}");
            Console.WriteLine($"{args[0]}: {r.Cases} {r.Unit}, " + string.Join(", ", r.Outcomes.OrderBy(o => o.Key).Select(o => $"{o.Value} {o.Key}"))
                + $", {r.Failures.Count} failed (seed {seed})");
            return r.Failures.Count == 0 ? 0 : 1;
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Tally of one part. Count and Fail each add a case, so a case must reach exactly one of them,
    /// once; the outcomes then add up to Cases.
    /// </summary>
    sealed class Result(string unit)
    {
        public string Unit = unit;
        public int Cases;
        public readonly Dictionary<string, int> Outcomes = new();
        public readonly List<string> Failures = new();
        public void Count(string outcome) { Cases++; Outcomes[outcome] = Outcomes.GetValueOrDefault(outcome) + 1; }
        public void Fail(int i, string what) { Cases++; Failures.Add($"case {i}: {what}"); Outcomes["failed"] = Outcomes.GetValueOrDefault("failed") + 1; }
    }

    /// <summary>Bit flips, byte changes, cuts, repeats, inserted junk and swapped stretches; one to four of them.</summary>
    static byte[] Mutate(byte[] source, Random rng)
    {
        // Works on a copy, so the same good bytes can be damaged again for the next case. The
        // edits depend on the sequence of draws from rng: adding or reordering a draw gives
        // different cases for the same seed.
        var b = new List<byte>(source);
        int edits = 1 + rng.Next(4);
        // A cut at position 0 empties the list, and the loop must then stop, since there is no
        // byte left to index.
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(7))
            {
                // Flips one bit: 'A' (0x41) with bit 5 flipped becomes 'a' (0x61).
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b[at] = (byte)rng.Next(256); break;
                case 2: b.RemoveRange(at, b.Count - at); break;
                // The removal is capped at the end of the list: with 10 bytes, position 7 and 16
                // asked for, 3 are removed.
                case 3: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(16))); break;
                case 4: { var junk = new byte[1 + rng.Next(12)]; rng.NextBytes(junk); b.InsertRange(at, junk); break; }
                // Repeats a stretch in place: "abc" at position 1 with length 2 becomes "abcbc".
                case 5: { int len = Math.Min(b.Count - at, 1 + rng.Next(40)); b.InsertRange(at, b.GetRange(at, len)); break; }
                // Text that strains number parsing: 1e300 fits a double but not a float,
                // -99999999999 is below the int range, and NaN is not a JSON number.
                default: { var digits = Encoding.ASCII.GetBytes(rng.Next(3) switch { 0 => "1e300", 1 => "-99999999999", _ => "NaN" }); b.InsertRange(at, digits); break; }
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// The store itself writes the good file, so the mutations start from its real format. Each
    /// case is opened in its own directory and ends in one of two ways, read or set aside, with
    /// different promises checked for each. An exception fails that case only, and the loop goes
    /// on.
    /// </summary>
    static Result Progress(int n, Random rng, string work)
    {
        var res = new Result("progress files");
        var seedDir = Path.Combine(work, "seed");
        var seedStore = new FilePreferenceStore(seedDir, new Log { Sink = null });
        foreach (var (k, v) in SeedEntries) seedStore.SetInt(k, v);
        seedStore.Commit();
        var good = File.ReadAllBytes(seedStore.FilePath);
        for (int i = 0; i < n; i++)
        {
            // A directory per case keeps the set-aside and damaged copies of one case from being
            // found by another.
            var dir = Path.Combine(work, "p" + i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            var bytes = Mutate(good, rng);
            var file = Path.Combine(dir, FilePreferenceStore.FileName);
            File.WriteAllBytes(file, bytes);
            try
            {
                var log = new Log { Sink = null };
                var store = new FilePreferenceStore(dir, log);
                if (!store.IsPersistent) { res.Fail(i, "the store fell back to memory for a file it could open"); continue; }
                var aside = Directory.GetFiles(dir, FilePreferenceStore.FileName + ".corrupt-*");
                if (aside.Length == 0)
                {
                    // Read as it stands: the file is untouched, and what was read survives a save.
                    if (!File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) { res.Fail(i, "a file that was read was changed by reading it"); continue; }
                    // Taken before the save below, so that a second store, reading only what
                    // reached the disk, can be compared with it. The added key gives the commit
                    // something new to write.
                    var before = store.Keys.ToDictionary(k => k, store.GetInt);
                    store.SetInt("fuzz", 1); store.Commit();
                    var again = new FilePreferenceStore(dir, new Log { Sink = null });
                    if (before.Any(kv => again.GetInt(kv.Key) != kv.Value)) { res.Fail(i, "values read were lost at the next save"); continue; }
                    var damaged = Directory.GetFiles(dir, FilePreferenceStore.FileName + ".damaged-*");
                    // Checked after the save, so the copy must hold the bytes as first found and
                    // not the rewritten file.
                    if (damaged.Length > 0 && !File.ReadAllBytes(damaged[0]).AsSpan().SequenceEqual(bytes)) { res.Fail(i, "the damaged copy does not hold the file's bytes"); continue; }
                    res.Count(damaged.Length > 0 ? "read, damaged copy kept" : log.Lines.Any(l => l.Level == LogLevel.Error) ? "read with a logged error" : "read");
                }
                else
                {
                    if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes)) { res.Fail(i, "the set-aside copy does not hold the file's bytes"); continue; }
                    // Setting a file aside must not be silent: without an error in the log the
                    // case fails even when the copy is intact.
                    if (!log.Lines.Any(l => l.Level == LogLevel.Error)) { res.Fail(i, "set aside without a logged error"); continue; }
                    res.Count("set aside");
                }
            }
            catch (Exception e) { res.Fail(i, $"{e.GetType().Name}: {e.Message}"); }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }
        return res;
    }

    /// <summary>
    /// Written by both Progress and Edges. The values are all non-zero, so an entry that comes back
    /// as 0 shows up as lost.
    /// </summary>
    static readonly (string Key, int Value)[] SeedEntries =
        [("coin_collect", 2450), ("LevelPlayed", 17), ("levelNumber", 18), ("CurrentPlayer", 2), ("Player1", 1), ("Player3", 1), ("Reward", 1), ("Sound", 1)];

    /// <summary>
    /// A written file with one bit flipped in its header or its closing line (line breaks included), each bit in
    /// turn, and the file as editors save it: opened by the store, every entry must be kept; a flipped file must
    /// count as damaged (a copy of it as found, and the menu's notice); nothing is set aside.
    /// </summary>
    static Result Edges(string work)
    {
        var res = new Result("progress files");
        var seedDir = Path.Combine(work, "edges-seed");
        var seedStore = new FilePreferenceStore(seedDir, new Log { Sink = null });
        foreach (var (k, v) in SeedEntries) seedStore.SetInt(k, v);
        seedStore.Commit();
        var good = File.ReadAllBytes(seedStore.FilePath);
        var text = Encoding.UTF8.GetString(good);
        // These are character positions used as byte positions below, which holds only while the
        // file is plain ASCII. For "H\nE\nT\n" header is 2; the search back from index 4 passes
        // over the final break and gives trailer 3, so the break before the closing line is
        // flipped too.
        int header = text.IndexOf('\n') + 1, trailer = text.LastIndexOf('\n', text.Length - 2);
        // Skips the five characters of " crc " to land on the first checksum digit.
        int crcAt = text.IndexOf(" crc ", trailer, StringComparison.Ordinal) + 5;
        var cases = new List<(string Name, byte[] Bytes, bool Flip)>();
        foreach (int at in Enumerable.Range(0, header).Concat(Enumerable.Range(trailer, good.Length - trailer)))
            for (int bit = 0; bit < 8; bit++)
            {
                var b = (byte[])good.Clone();
                // Bit 5 is the ASCII case bit: it turns 'a' (0x61) into 'A' (0x41), which is why
                // letters of the checksum are left out for that bit just below.
                b[at] ^= (byte)(1 << bit);
                // A checksum digit in the other letter case reads the same: no damage to report.
                if (bit == 5 && at >= crcAt && at < crcAt + 8 && char.IsAsciiLetter((char)good[at])) continue;
                cases.Add(($"byte {at} bit {bit}", b, true));
            }
        cases.Add(("CR line ends", Encoding.UTF8.GetBytes(text.Replace('\n', '\r')), false));
        cases.Add(("two byte-order marks", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. good], false));
        // The two UTF-16 cases also differ in line ends: this one uses CR LF, the big-endian one
        // keeps LF.
        cases.Add(("UTF-16 LE", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text.Replace("\n", "\r\n"))], false));
        cases.Add(("UTF-16 BE", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)], false));
        for (int i = 0; i < cases.Count; i++)
        {
            var (name, bytes, flip) = cases[i];
            var dir = Path.Combine(work, "e" + i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, FilePreferenceStore.FileName), bytes);
            try
            {
                var store = new FilePreferenceStore(dir, new Log { Sink = null });
                var lost = SeedEntries.Where(e => store.GetInt(e.Key) != e.Value).Select(e => e.Key).ToArray();
                if (lost.Length > 0) { res.Fail(i, $"{name}: {string.Join(", ", lost)} lost ({store.LoadOutcome}, {string.Join("; ", store.LoadProblems)})"); continue; }
                if (Directory.GetFiles(dir, "*.corrupt-*").Length > 0) { res.Fail(i, $"{name}: set aside"); continue; }
                if (flip)
                {
                    var damaged = Directory.GetFiles(dir, FilePreferenceStore.FileName + ".damaged-*");
                    // Three things must hold together: the load reports a repair, there is exactly
                    // one damaged copy, and that copy has the flipped bytes.
                    if (store.LoadOutcome != PreferenceLoadOutcome.Repaired || damaged.Length != 1 || !File.ReadAllBytes(damaged[0]).AsSpan().SequenceEqual(bytes))
                    { res.Fail(i, $"{name}: not told as damaged with a copy kept"); continue; }
                    res.Count("a flipped bit, every entry kept, copy kept");
                }
                else res.Count("saved otherwise, read whole");
            }
            catch (Exception e) { res.Fail(i, $"{name}: {e.GetType().Name}: {e.Message}"); }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }
        return res;
    }

    static Result Settings(int n, Random rng, string work)
    {
        var res = new Result("settings files");
        var good = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "settings.json"));
        for (int i = 0; i < n; i++)
        {
            var dir = Path.Combine(work, "s" + i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, DesktopSettings.FileName);
            // Every fifth file starts with a byte-order mark, as some editors write it.
            var bytes = Mutate(good, rng);
            // Put on after the mutation, so the mark itself stays whole, and before the write, so
            // the comparison with a set-aside copy includes it.
            if (i % 5 == 0) bytes = [0xEF, 0xBB, 0xBF, .. bytes];
            File.WriteAllBytes(file, bytes);
            try
            {
                var log = new Log { Sink = null };
                var s = DesktopSettings.Load(file, log);
                // The range test is written as not (>= Min and <= Max) because comparisons with
                // NaN are false: NaN fails it here, while "< Min or > Max" would let it through.
                // RenderScale alone may also be 0 outside its range.
                if (s.All.Any(x => x is FloatSetting f && !(f.Value >= f.Min && f.Value <= f.Max) && !(f.Value == 0 && f == s.RenderScale)) || s.WindowWidth.Value < DesktopSettings.MinWidth || s.WindowHeight.Value < DesktopSettings.MinHeight || s.FpsCap.Value is not (0 or 30 or 60 or 120 or 144))
                { res.Fail(i, "settings out of range were let through"); continue; }
                var aside = Directory.GetFiles(dir, DesktopSettings.FileName + ".corrupt-*");
                if (aside.Length > 0 && !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes)) { res.Fail(i, "the set-aside copy does not hold the file's bytes"); continue; }
                res.Count(aside.Length > 0 ? "set aside, defaults used" : "read");
            }
            catch (Exception e) { res.Fail(i, $"{e.GetType().Name}: {e.Message}"); }
        }
        // The same file with a byte-order mark reads as without.
        var bomFile = Path.Combine(work, "bom.json");
        // An undamaged fixture with only the mark added must load without a log line. The 1600
        // checked below is the width in that fixture, so the two have to change together.
        File.WriteAllBytes(bomFile, [0xEF, 0xBB, 0xBF, .. good]);
        var bomLog = new Log { Sink = null };
        var withBom = DesktopSettings.Load(bomFile, bomLog);
        if (withBom.WindowWidth.Value != 1600 || bomLog.Lines.Count > 0) res.Fail(n, "settings.json with a byte-order mark was not read");
        else res.Count("read with a byte-order mark");
        return res;
    }

    static Result CourseFiles(int n, Random rng, string work)
    {
        var res = new Result("course files");
        // Read once and kept in level order; levels start at 1, so level 1 is at index 0.
        var shipped = Enumerable.Range(1, Courses.Count).Select(l => File.ReadAllBytes(Path.Combine(Courses.DefaultDirectory, Courses.FileName(l)))).ToArray();
        for (int i = 0; i < n; i++)
        {
            int level = 1 + rng.Next(Courses.Count);
            // Half the files get broken bytes, half changed figures (which often still make a valid course).
            var text = i % 2 == 0 ? Encoding.UTF8.GetString(Mutate(shipped[level - 1], rng)) : MutateNumbers(Encoding.UTF8.GetString(shipped[level - 1]), rng);
            try
            {
                var errors = new List<CourseError>();
                var c = CourseValidator.Validate(Courses.FileName(level), text, errors);
                if (c == null)
                {
                    if (errors.Count == 0) { res.Fail(i, "refused without a reason"); continue; }
                    // A refusal counts as good only when every reason has text and none uses this
                    // phrase.
                    if (errors.Any(e => string.IsNullOrWhiteSpace(e.Message) || e.Message.Contains("time stands still"))) { res.Fail(i, "a reason that says nothing: " + errors[0]); continue; }
                    res.Count("refused");
                    continue;
                }
                // Accepted: the level builds, whole, in well under a second.
                var ms = Build(c, out var error);
                if (error != null) { res.Fail(i, $"accepted but did not build: {error}"); continue; }
                if (ms > 1000) { res.Fail(i, $"accepted but took {ms:0} ms to build"); continue; }
                res.Count("accepted and built");
            }
            catch (Exception e) { res.Fail(i, $"{e.GetType().Name}: {e.Message}"); }
        }
        // The 100,000-point course: refused, naming the limit.
        var path = string.Join(",", Enumerable.Range(0, 100_000).Select(k => $"[0, {6 * k}]"));
        // The points run 6 apart up to 599,994, so start and finish lie well within the path. The
        // doubled braces are literal ones in an interpolated string.
        var huge = $"{{\"level\": 5, \"setting\": \"countryside\", \"roadWidth\": 11, \"start\": 10, \"finish\": 99000, \"path\": [{path}], \"hazards\": []}}";
        var sw = Stopwatch.StartNew();
        var hugeErrors = new List<CourseError>();
        var hugeCourse = CourseValidator.Validate("level05.json", huge, hugeErrors);
        // Being refused is not enough: one of the errors must state the limit, recognised by the
        // words "at most".
        if (hugeCourse != null || !hugeErrors.Any(e => e.Message.Contains("at most"))) res.Fail(n, "the 100,000-point course was not refused naming its limit");
        else res.Count($"100,000-point course refused in {sw.ElapsedMilliseconds} ms");
        return res;
    }

    /// <summary>One to three of the numbers in <paramref name="text"/> scaled, negated, nudged or made huge.</summary>
    static string MutateNumbers(string text, Random rng)
    {
        // Matches bare digit runs wherever they stand, so the level number can be changed as well
        // as the road's figures.
        var numbers = System.Text.RegularExpressions.Regex.Matches(text, @"-?\d+(\.\d+)?");
        var sb = new StringBuilder(text);
        // The same number may be drawn twice, and Distinct drops the repeat. Working from the last
        // position to the first keeps the earlier indexes valid when a replacement has another
        // length.
        foreach (var m in Enumerable.Range(0, 1 + rng.Next(3)).Select(_ => numbers[rng.Next(numbers.Count)]).Distinct().OrderByDescending(m => m.Index))
        {
            double v = double.Parse(m.Value, CultureInfo.InvariantCulture);
            // For 11 the results are -11, 5.5, 16.5, a whole step between -19 and 41, 11000, or
            // 1e9.
            double nv = rng.Next(6) switch { 0 => -v, 1 => v * 0.5, 2 => v * 1.5, 3 => v + rng.Next(-30, 31), 4 => v * 1000, _ => 1e9 };
            // This format writes no exponent, so 1e9 becomes 1000000000, and the invariant culture
            // keeps the point as decimal sign.
            sb.Remove(m.Index, m.Length).Insert(m.Index, nv.ToString("0.###", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Builds the course in a throwaway engine and returns the milliseconds taken; error is null
    /// when the builder reports success.
    /// </summary>
    static double Build(Course course, out string? error)
    {
        var engine = new GameEngine(new MemoryPreferenceStore(), new Log { Sink = null });
        engine.Scenes.BuildSynchronously = true;
        CourseBuilder? builder = null;
        engine.Scenes.Register("Fault", b =>
        {
            var level = b.Scene.CreateObject("Level");
            // The level is inactive while the component is added and the scene loads, so the
            // building waits for SetActive(true) and the stopwatch leaves out the engine's own
            // set-up.
            level.SetActive(false);
            builder = level.AddComponent(new CourseBuilder { Course = course, Art = new CourseArt(), DayWalls = b.Scene.CreateObject("Day"), NightWalls = b.Scene.CreateObject("Night") });
        });
        engine.Scenes.LoadNow("Fault");
        var sw = Stopwatch.StartNew();
        builder!.GameObject.SetActive(true);
        double ms = sw.Elapsed.TotalMilliseconds;
        // Takes the first logged error as the reason, or "not built" when nothing was logged, so a
        // failed build never returns a null error.
        error = builder.Built ? null : engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).FirstOrDefault() ?? "not built";
        return ms;
    }

    static Result Scenarios(int n, Random rng)
    {
        var res = new Result("scenario files");
        var dir = Path.Combine(AppContext.BaseDirectory, "fixtures", "scenarios");
        // Sorted because the directory listing has no promised order; otherwise one seed could
        // pick different files on another machine.
        var seeds = Directory.GetFiles(dir, "*.txt").Order().Select(File.ReadAllBytes).ToArray();
        for (int i = 0; i < n; i++)
        {
            var bytes = Mutate(seeds[rng.Next(seeds.Length)], rng);
            var text = Encoding.UTF8.GetString(bytes);
            try
            {
                var steps = ScenarioParser.Parse(text);
                foreach (var s in steps)
                {
                    // A wait of exactly the maximum is accepted, only more is a failure. The goto
                    // leaves the step loop and skips the count after it; a continue would only
                    // move to the next step and count the case twice.
                    if (s is WaitStep { Seconds: > ScenarioParser.MaxWaitSeconds } or WaitUntilSceneStep { AtMost: > ScenarioParser.MaxWaitSeconds } or WaitUntilActiveStep { AtMost: > ScenarioParser.MaxWaitSeconds } or WaitUntilLogStep { AtMost: > ScenarioParser.MaxWaitSeconds }) { res.Fail(i, $"line {s.Line}: a wait past the bound was accepted: {s.Text}"); goto next; }
                    if (s is FramesStep { Count: > ScenarioParser.MaxFrames }) { res.Fail(i, $"line {s.Line}: frames past the bound were accepted: {s.Text}"); goto next; }
                }
                res.Count("parsed");
            }
            catch (ScenarioException e)
            {
                var echoed = ScenarioParser.Printable(e.Message);
                // Control characters in an echoed line could act on the terminal, so the printable
                // form must have none.
                if (echoed.Any(c => char.IsControl(c))) { res.Fail(i, "a refused line was echoed with control characters"); continue; }
                if (e.Message.Contains("time stands still")) { res.Fail(i, "a refused wait was given the wrong reason"); continue; }
                res.Count("refused");
            }
            catch (Exception e) { res.Fail(i, $"{e.GetType().Name}: {e.Message}"); }
        next:;
        }
        // The fixtures that name the old faults, one by one.
        foreach (var (line, expected) in new[] { ("wait 1e300", "absurd"), ("wait 1e6", "longer than the longest wait"), ("wait 1e15", "longer than the longest wait"), ("frames 2147483647", "more than the most frames"), ("\u001b[2J\u0007bogus", "unknown step") })
        {
            // Fail is reached only when Parse did not throw; a refusal jumps to the catch, which
            // checks that the message names the expected reason.
            try { ScenarioParser.Parse(line); res.Fail(n, $"'{ScenarioParser.Printable(line)}' was accepted"); }
            catch (ScenarioException e)
            {
                if (!e.Message.Contains(expected) || ScenarioParser.Printable(e.Message).Any(char.IsControl)) res.Fail(n, $"'{ScenarioParser.Printable(line)}': {ScenarioParser.Printable(e.Message)}");
                else res.Count("named fault refused");
            }
        }
        return res;
    }

    static Result Kill(int n, Random rng, string work, string stressDll)
    {
        var res = new Result("kills");
        // Highest frame seen so far. The runs share one directory, so each kill must leave a
        // higher frame than those before it.
        int last = 0;
        // Uses the host named in the environment when that file exists, otherwise whatever
        // "dotnet" the search path gives.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        for (int i = 0; i < n; i++)
        {
            var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { stressDll, work, "8", "20" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Reading starts at once, so the writer cannot block on a full error pipe.
            var err = p.StandardError.ReadToEndAsync();
            var ready = p.StandardOutput.ReadLineAsync();
            // The writer has 30 seconds to print "committing". It is killed before err.Result is
            // read, because that task ends only when the error stream closes.
            if (!ready.Wait(TimeSpan.FromSeconds(30)) || ready.Result != "committing") { p.Kill(true); res.Fail(i, "the writer did not start: " + err.Result); continue; }
            // From 0 to 199 ms, so that the kills land at different points of a commit.
            Thread.Sleep(rng.Next(0, 200));
            // Must be read before Kill, after which an early exit could not be told from the kill
            // itself.
            bool early = p.HasExited;
            p.Kill(true);
            // The store is opened only once the process has ended, so the writer is not still at
            // work on the file.
            p.WaitForExit();
            if (early) { res.Fail(i, "the writer stopped before it was killed: " + err.Result); continue; }
            var log = new Log { Sink = null };
            var store = new FilePreferenceStore(work, log);
            int frame = store.GetInt("k0");
            // A whole frame has the same number in k0 to k7 and in "frames written"; a 12 beside a
            // 13 would mean two commits were mixed.
            bool whole = Enumerable.Range(0, 8).All(k => store.GetInt("k" + k.ToString(CultureInfo.InvariantCulture)) == frame) && store.GetInt("frames written") == frame;
            // One chain of else-ifs, so each kill adds a single case. A load error is reported
            // first, since the values compared after it would mean little.
            if (log.Lines.Any(l => l.Level == LogLevel.Error)) res.Fail(i, "the file did not load cleanly: " + log.Lines.First(l => l.Level == LogLevel.Error).Text);
            else if (!whole) res.Fail(i, $"the file holds parts of two frames (k0 = {frame})");
            else if (frame <= last) res.Fail(i, $"frame {frame} after {last}: a commit was lost");
            else if (Directory.GetFiles(work, "*.corrupt-*").Length > 0) res.Fail(i, "a file was set aside");
            else res.Count("whole frame");
            // The maximum keeps a failed low frame from lowering the bar: after 50 and then 30, a
            // 45 still fails.
            last = Math.Max(last, frame);
        }
        return res;
    }
}
