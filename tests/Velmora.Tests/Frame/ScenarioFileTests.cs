namespace Velmora.Tests.Frame;

/// <summary>The scenario files under tests/scenarios, run headless against the real game, with the result each must give.</summary>
[Collection(GameState.Name)]
public class ScenarioFileTests : IDisposable
{
    readonly ScenarioTests runner = new();
    public void Dispose() => runner.Dispose();

    internal static string Read(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "scenarios", name));

    [Theory]
    [InlineData("coins-saturate.txt", 0, "script: 8 steps ok")]
    [InlineData("coins-negative.txt", 0, "script: 7 steps ok")]
    [InlineData("quit-midway.txt", 1, "script: stopped at line 5 of 6: the game quit")]
    [InlineData("quit-at-end.txt", 0, "script: 2 steps ok")]
    [InlineData("driver-looks-into-the-turn.txt", 0, "script: 14 steps ok")]
    [InlineData("town-passengers-and-complete-view.txt", 0, "script: 16 steps ok")]
    [InlineData("crossing-walkers-and-songbirds.txt", 0, "script: 12 steps ok")]
    [InlineData("evening-level.txt", 0, "script: 8 steps ok")]
    [InlineData("garage-driver-looks-at-you.txt", 0, "script: 7 steps ok")]
    [InlineData("horn-and-indicators-level-6.txt", 0, "script: 20 steps ok")]
    // A solid world: the guard rail holds, a parked car stops the bus, cones are knocked over; hits count as before.
    [InlineData("guard-rail-level-3.txt", 0, "script: 24 steps ok")]
    [InlineData("parked-car-level-47.txt", 0, "script: 14 steps ok")]
    [InlineData("cones-level-42.txt", 0, "script: 25 steps ok")]
    // Traffic on the street and passengers at the stops.
    [InlineData("traffic-and-stops-level-19.txt", 0, "script: 13 steps ok")]
    [InlineData("missed-stop-level-19.txt", 0, "script: 11 steps ok")]
    // Sun shadows on a day level, with what stands near the road drawn into them.
    [InlineData("sun-shadows-level-1.txt", 0, "script: 4 steps ok")]
    public void Each_scenario_file_gives_its_result(string file, int code, string output)
    {
        var result = runner.RunScriptOn(Read(file), network: false, "--offline");
        Assert.Equal(output, result.Output);
        Assert.Equal(code, result.Code);
    }
}
