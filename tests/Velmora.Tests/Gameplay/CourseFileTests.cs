/*
 * Guards the 50 course files from the generator that makes them to the level that is built from
 * them. The first class checks the shipped courses for rising difficulty and fairness, compares
 * them with the generator's output, and feeds damaged or oversized courses to the loader and
 * validator to see which file, field and line the errors name. Errors are appended to a list that
 * the caller passes in, and a refused course comes back as null. The second class runs the game on
 * folders with a broken or missing course, and checks that the level stays empty, the player is
 * told and the bus cannot move.
 */
using Velmora.CourseGen;
using Velmora.courses;
using Velmora.level;
using Velmora.menu;
using Velmora.Tests.Frame;

namespace Velmora.Tests.Gameplay;

public class CourseFileTests : IDisposable
{
    /// <summary>
    /// Each test gets its own empty folder, which also keeps anything remembered by folder name
    /// from reaching another test.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("velmora-courses-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// The committed file of a level, which the tests read and copy but do not write to.
    /// </summary>
    static string Shipped(int level) => Path.Combine(Courses.DefaultDirectory, Courses.FileName(level));

    [Fact]
    public void Every_one_of_the_50_course_files_loads_and_validates()
    {
        Assert.Empty(Courses.ValidateAll());
        var errors = new List<CourseError>();
        // A null folder means the shipped one; the array is indexed from 0, so level l stands at l
        // - 1.
        var all = Courses.LoadAll(null, errors);
        Assert.Equal(50, all.Length);
        for (int l = 1; l <= 50; l++)
        {
            var c = all[l - 1]!;
            Assert.Equal(l, c.Level);
            Assert.Equal(Courses.SettingOf(l), c.Setting);
            Assert.True(c.Finish > c.Start);
            // Every hazard leaves the bus a way past.
            Assert.All(c.Hazards, h => Assert.True(MathF.Max(h.Offset - h.Width / 2 + c.RoadWidth / 2, c.RoadWidth / 2 - h.Offset - h.Width / 2) >= Course.RequiredGap));
        }
    }

    /// <summary>How far the road turns in all from its start to the bus stop, degrees (left and right both count).</summary>
    static float TotalTurn(Course c)
    {
        // Adds up the angle between the road's directions at points 1 m apart. Acos gives no sign,
        // so a bend of 20° left and one of 20° right make 40°. The clamp is needed because
        // rounding can lift the dot product of two equal directions just over 1, where Acos gives
        // NaN and would spoil the whole sum.
        float total = 0;
        for (float s = 0; s + 1 <= c.Finish; s += 1)
            total += MathF.Acos(Math.Clamp(System.Numerics.Vector2.Dot(c.Centreline.DirectionAt(s), c.Centreline.DirectionAt(s + 1)), -1, 1));
        return total * 180 / MathF.PI;
    }

    /// <summary>The curve over the levels: from one tier of ten levels to the next the roads grow longer, turn more and
    /// get narrower (on average), and no course of a tier has fewer hazards than any course of the tier before.</summary>
    [Fact]
    public void Every_tier_of_ten_levels_asks_more_than_the_one_before()
    {
        var all = Courses.LoadAll(null, new List<CourseError>());
        // Tier 0 holds levels 1 to 10 and tier 4 levels 41 to 50. The narrowness check below
        // averages by setting, and an average over nothing throws, so each tier needs at least one
        // course of every setting.
        var tiers = Enumerable.Range(0, 5).Select(t => all.Skip(t * 10).Take(10).Select(c => c!).ToList()).ToList();
        for (int t = 1; t < 5; t++)
        {
            var (before, now) = (tiers[t - 1], tiers[t]);
            Assert.True(now.Average(c => c.Centreline.Length) > before.Average(c => c.Centreline.Length), $"tier {t + 1} is not longer");
            Assert.True(now.Average(TotalTurn) > before.Average(TotalTurn), $"tier {t + 1} does not turn more");
            // Narrowness against each setting's own road: a motorway stays wider than a lane.
            foreach (var setting in Enum.GetValues<CourseSetting>())
                Assert.True(now.Where(c => c.Setting == setting).Average(c => c.RoadWidth) < before.Where(c => c.Setting == setting).Average(c => c.RoadWidth), $"tier {t + 1}'s {setting} roads are not narrower");
            // Compares the poorest course of this tier with the richest of the one before; equal
            // counts pass.
            Assert.True(now.Min(c => c.Hazards.Count) >= before.Max(c => c.Hazards.Count), $"tier {t + 1} has a course with fewer hazards than tier {t}");
        }
        Assert.True(tiers[4].Average(c => c.Hazards.Count) >= 4 * tiers[0].Average(c => c.Hazards.Count));
        // Both event tags, Anim and Animate, must occur in at least one course, so that neither
        // goes unused in the shipped levels.
        Assert.Contains(all, c => c!.Events.Any(e => e.Tag == "Anim"));
        Assert.Contains(all, c => c!.Events.Any(e => e.Tag == "Animate"));
    }

    /// <summary>No level is won by holding the gas alone: on every course a bus driven straight on from the start marker
    /// leaves the road before the bus stop, and levels 1 and 2, driven without the on-screen steering, teach steering
    /// with gentle bends that turn 30° or more in all and keep the middle of the road clear.</summary>
    [Fact]
    public void Every_course_must_be_steered_and_the_first_two_teach_it_gently()
    {
        var all = Courses.LoadAll(null, new List<CourseError>());
        foreach (var c in all.Select(c => c!))
        {
            var line = c.Centreline;
            var from = line.PointAt(c.Start);
            var ahead = line.DirectionAt(c.Start);
            // NaN stands for "still on the road" and also keeps the loop going; the first distance
            // found off the road ends it.
            float leaves = float.NaN;
            for (float d = 0; d < c.Finish - c.Start && float.IsNaN(leaves); d += 1)
            {
                var p = from + ahead * d;
                // The nearest place on the centreline is looked up afresh at each metre, since a
                // straight drive and a bending road soon differ in length. The bus counts as off
                // the road once its middle is more than half the road's width from there.
                float s = line.Project(p);
                if (System.Numerics.Vector2.Distance(p, line.PointAt(s)) > c.RoadWidth / 2) leaves = d;
            }
            Assert.True(!float.IsNaN(leaves), $"level {c.Level}: straight on from the start reaches the bus stop");
        }
        foreach (var c in all.Take(2).Select(c => c!))
        {
            Assert.True(TotalTurn(c) >= 30, $"level {c.Level} turns {TotalTurn(c):0}°");
            Assert.True(c.Centreline.MinRadius(out _) >= 80, $"level {c.Level}'s tightest bend has a radius of {c.Centreline.MinRadius(out _):0} m");
            // Measured to the hazard's inner edge: one at offset 3.95 and 2.3 wide begins 2.8 m
            // from the middle. Whatever its side, the middle 3.2 m of the road stay free.
            Assert.All(c.Hazards, h => Assert.True(MathF.Abs(h.Offset) - h.Width / 2 > 1.6f));
        }
    }

    /// <summary>Two hazards on either side of the road, which send a 12 m bus from one side to the other, stand at least
    /// 25 m apart, and every hazard leaves a bus's gap.</summary>
    [Fact]
    public void Hazards_on_either_side_leave_a_bus_room_to_cross_between_them()
    {
        foreach (var c in Courses.LoadAll(null, new List<CourseError>()).Select(c => c!))
        {
            // Checking neighbours in road order is enough: between any two hazards on opposite
            // sides there is a neighbouring pair that changes side, and that pair alone already
            // accounts for the 25 m. A hazard exactly in the middle has sign 0 and so counts as a
            // change of side.
            var sorted = c.Hazards.OrderBy(h => h.At).ToList();
            for (int i = 1; i < sorted.Count; i++)
                if (MathF.Sign(sorted[i].Offset) != MathF.Sign(sorted[i - 1].Offset))
                    Assert.True(sorted[i].At - sorted[i - 1].At >= 25, $"level {c.Level}: hazards at {sorted[i - 1].At} and {sorted[i].At} m on either side");
        }
    }

    [Fact]
    public void Regenerating_the_courses_gives_the_committed_files()
    {
        // The comparison is of the whole text, so a change to the generator or to its number
        // format must be committed together with the files it rewrites, and an edit made by hand
        // in a shipped file fails here.
        for (int l = 1; l <= 50; l++)
            Assert.Equal(File.ReadAllText(Shipped(l)), CourseGenerator.ToJson(CourseGenerator.Generate(l)));
    }

    [Fact]
    public void The_course_tool_writes_exactly_the_shipped_files()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, CourseGen.Program.Run(["--out", dir], output, error));
        Assert.Equal("", error.ToString());
        Assert.Contains(dir, output.ToString());
        var written = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
        // Sorting by name gives the order of the levels only because the numbers are padded, as in
        // level04.json.
        Assert.Equal(Enumerable.Range(1, Courses.Count).Select(Courses.FileName), written);
        foreach (var l in Enumerable.Range(1, Courses.Count))
            Assert.Equal(File.ReadAllText(Shipped(l)), File.ReadAllText(Path.Combine(dir, Courses.FileName(l))));
        // Its default folder is the one the game ships from.
        Assert.Equal(
            Enumerable.Range(1, Courses.Count).Select(l => File.ReadAllText(Shipped(l))),
            Enumerable.Range(1, Courses.Count).Select(l => File.ReadAllText(Path.Combine(CourseGen.Program.DefaultDirectory, Courses.FileName(l)))));
    }

    [Theory]
    [InlineData("--out {dir} --bogus", "unknown argument: --bogus")]
    [InlineData("--bogus --out {dir}", "unknown argument: --bogus")]
    [InlineData("--out", "--out needs a folder")]
    public void The_course_tool_refuses_a_bad_command_line_and_writes_nothing(string line, string message)
    {
        var error = new StringWriter();
        var args = line.Replace("{dir}", dir).Split(' ');
        // Exit code 2 marks a bad command line, whether the unknown argument comes before or after
        // a valid folder.
        Assert.Equal(2, CourseGen.Program.Run(args, TextWriter.Null, error));
        Assert.Contains(message, error.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    /// <summary>
    /// Each row replaces one piece of level 4's text. Its road is 10.8 m wide, so the edge is 5.4 m
    /// from the middle: an offset of 9 is off the road, and a hazard 3.5 m wide at offset 0 leaves
    /// 5.4 - 1.75 = 3.65 m on either side, too little for a bus.
    /// </summary>
    [Theory]
    [InlineData("\"roadWidth\": 10.8", "\"roadWidth\": -3", "roadWidth", "must be from")]
    [InlineData("\"seed\": 1004,", "\"seed\": 1004, \"colour\": 3,", "colour", "unknown key")]
    [InlineData("\"finish\": 431,", "\"finish\": 5,", "finish", "not beyond the start")]
    [InlineData("\"setting\": \"town\",", "", "setting", "is missing")]
    [InlineData("\"setting\": \"town\"", "\"setting\": \"moon\"", "setting", "expected one of")]
    [InlineData("\"offset\": 3.95,", "\"offset\": 9,", "hazards[0].offset", "off the road")]
    [InlineData("\"offset\": 3.95, \"width\": 2.3 }", "\"offset\": 0, \"width\": 3.5 }", "hazards[0].width", "leaves a gap")]
    [InlineData("\"crowd\", \"at\": 190", "\"crowd\", \"at\": 60", "events[0].at", "puts its trigger")]
    public void A_damaged_course_names_its_file_and_field(string find, string replace, string field, string message)
    {
        var text = File.ReadAllText(Shipped(4));
        // Without this check a changed course file would make the replacement do nothing, and the
        // test would fail later for a misleading reason.
        Assert.Contains(find, text);
        // The copy keeps the name level04.json, because the loader finds a level by its file name
        // and the errors repeat that name.
        File.WriteAllText(Path.Combine(dir, "level04.json"), text.Replace(find, replace));
        var errors = new List<CourseError>();
        Assert.Null(Courses.Load(dir, 4, errors));
        Assert.All(errors, x => Assert.Equal("level04.json", x.File));
        // One edit may break several rules, so the error is picked by its field instead of by its
        // place in the list.
        var e = errors.First(x => x.Field == field);
        Assert.Contains(message, e.Message);
        Assert.True(e.Line > 0);
        Assert.StartsWith($"level04.json:{e.Line}: {field}: ", e.ToString());
    }

    /// <summary>Level 19's stop spoilt in each way a hand-edited file might spoil it: the error names the file, the
    /// stop and its field.</summary>
    [Theory]
    [InlineData("{ \"at\": 94, \"side\": \"left\" }", "stops[0].side", "expected one of right")]
    [InlineData("{ \"at\": 94 }", "stops[0].side", "is missing")]
    [InlineData("{ \"at\": 94, \"side\": \"right\", \"name\": \"Red Lion\" }", "stops[0].name", "unknown key")]
    [InlineData("{ \"at\": 160, \"side\": \"right\" }", "stops[0].at", "at least 20 m apart")]
    [InlineData("{ \"at\": 20, \"side\": \"right\" }", "stops[0].at", "outside the drivable stretch")]
    [InlineData("{ \"at\": \"soon\", \"side\": \"right\" }", "stops[0].at", "must be a number")]
    [InlineData("{ \"at\": 94, \"side\": \"right\" }, { \"at\": 205, \"side\": \"right\" }, { \"at\": 208, \"side\": \"right\" }, { \"at\": 211, \"side\": \"right\" }, { \"at\": 214, \"side\": \"right\" }, { \"at\": 217, \"side\": \"right\" }, { \"at\": 220, \"side\": \"right\" }, { \"at\": 223, \"side\": \"right\" }, { \"at\": 226, \"side\": \"right\" }, { \"at\": 229, \"side\": \"right\" }, { \"at\": 232, \"side\": \"right\" }", "stops", "has 11 stops; a course has at most 10")]
    public void A_damaged_stop_names_its_file_and_field(string stop, string field, string message)
    {
        // The replacement goes inside the stops array, so a row may hold several stops; the last
        // one puts eleven in place of one, a single stop over the limit.
        var text = File.ReadAllText(Shipped(19));
        const string find = "{ \"at\": 94, \"side\": \"right\" }";
        Assert.Contains(find, text);
        File.WriteAllText(Path.Combine(dir, "level19.json"), text.Replace(find, stop));
        var errors = new List<CourseError>();
        Assert.Null(Courses.Load(dir, 19, errors));
        var e = errors.First(x => x.Field == field);
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"level19.json:{e.Line}: {field}: ", e.ToString());
        // The line is counted from the top of the file, and the stop is written more than 30 lines
        // down.
        Assert.True(e.Line > 30, $"line {e.Line}");
    }

    /// <summary>A course of <paramref name="points"/> path points 6 m apart along a straight road, with the
    /// given numbers of hazards and events (20 m apart after the start).</summary>
    static string Synthetic(int points, int hazards = 1, int events = 0, float x0 = 0)
    {
        // Numbers are written with a point in every culture; a decimal comma would break the JSON.
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        // There is one gap fewer than there are points: 834 points make 833 × 6 = 4998 m.
        float length = 6f * (points - 1);
        var path = string.Join(",\n", Enumerable.Range(0, points).Select(i => $"[{x0.ToString(ci)}, {(6 * i).ToString(ci)}]"));
        // Hazards stand at 60, 80, 100 m and so on; the events carry on behind the last hazard, so
        // with one hazard the first gate is at 90 m.
        var hz = string.Join(",", Enumerable.Range(0, hazards).Select(i => $"{{\"type\": \"cones\", \"at\": {60 + 20 * i}, \"offset\": 4, \"width\": 2}}"));
        var ev = string.Join(",", Enumerable.Range(0, events).Select(i => $"{{\"type\": \"gate\", \"at\": {70 + 20 * (hazards + i)}}}"));
        return $"{{\n \"level\": 9, \"setting\": \"motorway\", \"roadWidth\": 12, \"start\": 10, \"finish\": {(length - 20).ToString(ci)},\n \"path\": [\n{path}\n],\n \"hazards\": [{hz}],\n \"events\": [{ev}]\n}}";
    }

    /// <summary>
    /// Most rows go just over one limit. With 1000 points the count is still allowed, but the road
    /// is 999 × 6 = 5994 m long and fails on its length instead. The last row keeps the road short
    /// and moves all of it far from the origin.
    /// </summary>
    [Theory]
    [InlineData(100_000, 1, 0, 0f, "path", "has 100000 points; a road has at most 1000")]
    [InlineData(1001, 1, 0, 0f, "path", "has 1001 points; a road has at most 1000")]
    [InlineData(1000, 1, 0, 0f, "path", "km long; a road is at most 5 km")]
    [InlineData(300, 201, 0, 0f, "hazards", "has 201 hazards; a course has at most 200")]
    [InlineData(300, 1, 51, 0f, "events", "has 51 events; a course has at most 50")]
    [InlineData(100, 1, 0, 1e7f, "path[0]", "lies beyond 10000 m from the origin")]
    public void A_course_beyond_what_a_level_can_be_built_from_is_refused_naming_the_limit(int points, int hazards, int events, float x0, string field, string message)
    {
        var errors = new List<CourseError>();
        Assert.Null(CourseValidator.Validate("level09.json", Synthetic(points, hazards, events, x0), errors));
        // A course this far out of bounds can break other rules as well, such as hazards placed
        // past the finish, so only the error for the expected field is looked at.
        var e = errors.First(x => x.Field == field);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_course_at_the_limits_is_accepted()
    {
        // 834 points 6 m apart: 5 km of road less a little, with the most hazards.
        var errors = new List<CourseError>();
        // The road is 4998 m long and ends its drivable part at 4978 m; the 200 hazards reach 4040
        // m and the 20 gates run from 4070 to 4450 m, so everything fits before the finish.
        var c = CourseValidator.Validate("level09.json", Synthetic(834, CourseValidator.MaxHazards, 20), errors);
        Assert.True(c != null, string.Join("\n", errors));
        Assert.InRange(c!.Centreline.Length, 4900, CourseValidator.MaxRoadLength);
    }

    [Fact]
    public void A_path_of_one_point_and_broken_json_are_rejected_with_their_lines()
    {
        var errors = new List<CourseError>();
        var one = "{\n \"level\": 9, \"setting\": \"motorway\", \"roadWidth\": 12, \"start\": 10, \"finish\": 100,\n \"path\": [\n  [0, 0]\n ],\n \"hazards\": []\n}";
        Assert.Null(CourseValidator.Validate("level09.json", one, errors));
        // The path key is on the third line of the text, which is the line the error must give.
        Assert.Contains(errors, e => e.Field == "path" && e.Message.Contains("at least 2") && e.Line == 3);
        // The validator adds to the list it is given, so the first course's errors must go before
        // the next are counted.
        errors.Clear();
        Assert.Null(CourseValidator.Validate("level09.json", "{\n \"level\": 9,\n \"path\": [[0, 0],\n", errors));
        // Text that is not whole JSON gives a single error under the name (file), as there is no
        // field to blame.
        Assert.Equal("(file)", Assert.Single(errors).Field);
        Assert.True(errors[0].Line >= 3);
    }

    [Fact]
    public void A_missing_course_file_is_an_error_and_the_others_still_load()
    {
        foreach (var l in Enumerable.Range(1, 50).Where(l => l != 13)) File.Copy(Shipped(l), Path.Combine(dir, Courses.FileName(l)));
        var errors = new List<CourseError>();
        var all = Courses.LoadAll(dir, errors);
        Assert.Equal("level13.json", Assert.Single(errors).File);
        // The missing level keeps its place as null, so the levels after it do not move up by one.
        Assert.Null(all[12]);
        Assert.Equal(49, all.Count(c => c != null));
    }

    [Fact]
    public void The_game_reads_a_course_folder_once_and_keeps_its_errors_for_every_scene()
    {
        foreach (var l in Enumerable.Range(1, 50).Where(l => l != 13)) File.Copy(Shipped(l), Path.Combine(dir, Courses.FileName(l)));
        var first = new List<CourseError>();
        var once = Courses.ForGame(dir, first);
        // The one missing level gives an error to remember, which the later load must hand out
        // again.
        Assert.Equal("level13.json", Assert.Single(first).File);
        // Later loads (Restart, Next) neither read the folder again nor lose the errors to log.
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
        var again = new List<CourseError>();
        var twice = Courses.ForGame(dir, again);
        Assert.Equal(first, again);
        Assert.Equal(50, twice.Length);
        // The same course objects come back, not equal copies, so scenes share them and must not
        // change them. Level 13 is null both times, which also counts as the same.
        for (int i = 0; i < 50; i++) Assert.Same(once[i], twice[i]);
        // Another folder is its own: the shipped courses are all there.
        var shipped = new List<CourseError>();
        Assert.All(Courses.ForGame(null, shipped), Assert.NotNull);
        Assert.Empty(shipped);
    }
}

/// <summary>
/// These tests build real scenes and press real menu buttons, so they share the game's class-wide
/// values and must run one after another.
/// </summary>
[Collection(GameState.Name)]
public class BrokenCourseSceneTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velmora-broken-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_broken_course_is_logged_with_its_file_and_its_level_stays_empty()
    {
        GameplayFixture.CopyShippedCourses(dir);
        var path = Path.Combine(dir, "level09.json");
        // One misspelt letter makes the key unknown and leaves the required one absent; the log
        // must quote the misspelling.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"roadWidth\"", "\"roadWidht\""));
        var g = new GameplayFixture(9, courseDirectory: dir).Play();
        g.Frames(2);
        Assert.Contains(g.Engine.Log.Lines, l => l.Level == Velmora.Engine.Core.LogLevel.Error && l.Text.StartsWith("course: level09.json:") && l.Text.Contains("roadWidht"));
        // Level 9 is at index 8. Its object still exists, so the numbering holds, but it has
        // neither a builder nor children.
        var level = g.Level.levels[8];
        Assert.Null(level.GetComponent<CourseBuilder>());
        Assert.Equal(0, level.ChildCount);
        // The other levels are whole.
        Assert.NotNull(g.Level.levels[9].GetComponent<CourseBuilder>()!.Course);
    }

    [Fact]
    public void A_level_whose_route_is_broken_tells_the_player_and_leads_back_to_the_level_map()
    {
        GameplayFixture.CopyShippedCourses(dir);
        File.WriteAllText(Path.Combine(dir, "level01.json"), "{ \"level\": 1, ");
        // The scenario runner plays the script on the damaged folder. The script goes through the
        // menu as a player would, waits 20 seconds to show that the message does not close by
        // itself, and then expects the level map, not the main panel, after the button.
        using var runner = new ScenarioTests { CourseDirectory = dir };
        var (code, output) = runner.RunScriptOn("""
            wait 4.5
            press GuiManager.CloseRewardPanel
            press GuiManager.play
            press GuiManager.selectTrain
            press GuiManager.openLevelPanel
            press GuiManager.selectLevel 1
            wait until scene GamePlay at most 20
            expect active GameManager.routeErrorMenu true
            expect field LevelManager.RouteBroken true
            expect log level 1: the route could not be loaded; the player is sent back to the level map
            wait 20
            expect active GameManager.routeErrorMenu true
            click RouteMapButton
            wait 4
            expect scene MainMenu
            expect active GuiManager.LevelPanel true
            expect active GuiManager.MainPanel false
            """, network: false, "--offline");
        Assert.True(code == 0, output);
    }

    [Fact]
    public void Start_level_does_not_pass_on_a_level_that_cannot_run()
    {
        // The copy begins at level 2, so the broken text written next is the only file for level
        // 1.
        GameplayFixture.CopyShippedCourses(dir, from: 2);
        File.WriteAllText(Path.Combine(dir, "level01.json"), "{ \"level\": 1, ");
        using var runner = new ScenarioTests { CourseDirectory = dir };
        var (code, output) = runner.RunScriptOn("start level 1\nexpect scene GamePlay\n", network: false, "--offline");
        Assert.Equal(1, code);
        // The script stops at its first line with exit code 1; the scene check on the second line
        // is not reached.
        Assert.Equal("script: line 1: start level 1 — no level is running", output);
    }

    [Theory]
    [InlineData("{ \"level\": 1, ")]   // the file is broken
    [InlineData(null)]                  // the file is missing
    public void The_bus_on_a_broken_route_stays_where_it_is_and_nothing_can_start_driving(string? text)
    {
        GameplayFixture.CopyShippedCourses(dir, from: 2);
        // Null leaves level 1 without a file, so a broken and a missing course are held to the
        // same behaviour.
        if (text != null) File.WriteAllText(Path.Combine(dir, "level01.json"), text);
        var g = new GameplayFixture(1, courseDirectory: dir).Play();
        g.Advance(1);
        var bus = g.Level.player!;
        // The place is noted after one second, before the gas is held for 30 seconds; less than 1
        // cm of difference counts as standing still.
        var at = bus.Transform.Position;
        g.Engine.Input.HoldKey(Velmora.Engine.Input.Key.Up, true);
        g.Advance(30);
        Assert.True(g.Level.RouteBroken);
        Assert.True(GameManager.instance!.routeErrorMenu!.ActiveSelf);
        Assert.False(GameManager.instance.IsRunning);
        Assert.True(System.Numerics.Vector3.Distance(at, bus.Transform.Position) < 0.01f, $"the bus moved from {at} to {bus.Transform.Position}");
        // Esc takes the same way out as the button.
        g.Engine.Input.HoldKey(Velmora.Engine.Input.Key.Up, false);
        GameManager.instance.OnEscape();
        Assert.True(GuiManager.openLevelMapOnReturn);
        Assert.False(GameManager.instance.routeErrorMenu.ActiveSelf);
        // The flag is static and outlives this test, so it is put back before another test opens
        // the menu.
        GuiManager.openLevelMapOnReturn = false;
    }
}
