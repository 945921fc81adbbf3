/*
 * Runs the content check on good and deliberately damaged game data and compares its exit code and
 * printed lines. Course tests copy the shipped folder and spoil a single file, so any complaint
 * must come from that file. Bus tests pass altered records or prices as arguments and leave the
 * shared tables as they were. A result of 0 means that no problem was found, and 1 that at least
 * one was.
 */
using Velmora.app;
using Velmora.buses;
using Velmora.courses;
using Velmora.menu;

namespace Velmora.Tests.Frame;

public class ContentCheckTests
{
    [Fact]
    public void The_shipped_courses_pass_and_a_damaged_one_is_named()
    {
        var ok = new StringWriter();
        Assert.Equal(0, ContentCheck.Run(ok));
        Assert.Contains("all 50 courses are valid", ok.ToString());

        var dir = Directory.CreateTempSubdirectory("velmora-courses-").FullName;
        foreach (var f in Directory.GetFiles(Courses.DefaultDirectory)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        File.Delete(Path.Combine(dir, "level13.json"));
        var bad = new StringWriter();
        Assert.Equal(1, ContentCheck.Run(bad, dir));
        Assert.Contains("level13.json", bad.ToString());
    }

    /// <summary>
    /// The first text selects the damage in the test below, and the second is the message expected
    /// for it. In the overhang case 7 plus the wheelbase of 6.3 gives 13.3, beyond the body's 12.2.
    /// </summary>
    public static TheoryData<string, string> BrokenBuses => new()
    {
        { "mass", "Highway Star: Tuning.Mass: must be positive (is 0)" },
        { "top speed", "Highway Star: Tuning.TopSpeedKmh: must be positive (is -90)" },
        { "wheel radius", "Highway Star: Tuning.WheelRadius: must be positive (is 0)" },
        { "drag", "Highway Star: Tuning.DragArea: must not be negative (is -1)" },
        { "price", "Highway Star: price: must not be negative (is -2000)" },
        { "handling", "Highway Star: Handling: must be 1 to 5 stars (is 6)" },
        { "overhang", "Highway Star: FrontOverhang: must leave both axles under the body (wheelbase 6.3, length 12.2) (is 7)" },
        { "seats", "Highway Star: Seats: must be at least 1 (is 0)" },
    };

    [Theory]
    [MemberData(nameof(BrokenBuses))]
    public void An_impossible_bus_figure_is_named_with_its_bus_and_field(string broken, string expected)
    {
        var coach = Buses.Coach;
        var prices = GuiManagerPrices();
        // Each with expression makes a changed copy, so Buses.Coach itself stays intact. The
        // "price" case falls through to the unchanged coach, since its damage goes into the price
        // array.
        coach = broken switch
        {
            "mass" => coach with { Tuning = coach.Tuning with { Mass = 0 } },
            "top speed" => coach with { Tuning = coach.Tuning with { TopSpeedKmh = -90 } },
            "wheel radius" => coach with { Tuning = coach.Tuning with { WheelRadius = 0 } },
            "drag" => coach with { Tuning = coach.Tuning with { DragArea = -1 } },
            "handling" => coach with { Handling = 6 },
            "overhang" => coach with { FrontOverhang = 7 },
            "seats" => coach with { Seats = 0 },
            _ => coach,
        };
        if (broken == "price") prices[1] = -2000;
        // Prices are matched to buses by position: the coach must stay at index 1, where the price
        // was spoiled.
        var buses = new[] { Buses.City, coach, Buses.School, Buses.DoubleDecker };

        var output = new StringWriter();
        Assert.Equal(1, ContentCheck.Run(output, buses: buses, prices: prices));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Exactly the broken figure is reported, and nothing claims the buses are valid.
        Assert.Equal(new[] { "velmora: " + expected, "velmora: 1 problem(s) in the bus records" }, lines);
    }

    [Fact]
    public void A_price_table_that_does_not_match_the_garage_is_reported()
    {
        var output = new StringWriter();
        // Only the prices are replaced, so three of them meet the garage's own four buses.
        Assert.Equal(1, ContentCheck.Run(output, prices: new[] { 0, 2000, 3000 }));
        Assert.Contains("velmora: buses: 3 price(s) for 4 buses", output.ToString());
        Assert.DoesNotContain("buses are valid", output.ToString());
    }

    /// <summary>
    /// A copy is needed because the caller overwrites an entry, and the static table is shared with
    /// other tests.
    /// </summary>
    static int[] GuiManagerPrices() => (int[])GuiManager.Prices.Clone();

    [Fact]
    public void A_course_of_100000_points_is_refused_naming_the_limit()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-courses-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(Courses.DefaultDirectory)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            // 100,000 points 6 m apart: a 600 km road.
            var path = string.Join(",", Enumerable.Range(0, 100_000).Select(i => $"[0, {6 * i}]"));
            // The finish at 99,000 m lies well within the road of nearly 600,000 m, so the number
            // of points is what should be refused.
            File.WriteAllText(Path.Combine(dir, "level05.json"),
                $"{{\"level\": 5, \"setting\": \"countryside\", \"roadWidth\": 11, \"start\": 10, \"finish\": 99000, \"path\": [{path}], \"hazards\": []}}");
            var output = new StringWriter();
            Assert.Equal(1, ContentCheck.Run(output, dir));
            Assert.Contains("level05.json", output.ToString());
            Assert.Contains("level05.json:1: path: has 100000 points; a road has at most 1000", output.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }
}
