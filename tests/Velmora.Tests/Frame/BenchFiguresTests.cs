/*
 * Checks the arithmetic behind the benchmark's report and the command-line options that steer it.
 * Percentile and MedianSplit get small made-up runs whose answers can be worked out by hand, while
 * GameOptions.Parse gets good and bad option values.
 */
using Velmora.app;

namespace Velmora.Tests.Frame;

public class BenchFiguresTests
{
    /// <summary>
    /// The rank is the percentage of the count, rounded up and at least 1: of ten values, 11
    /// percent gives 1.1 and so the second, and 0 percent still gives the first.
    /// </summary>
    [Theory]
    [InlineData(50, 5)]
    [InlineData(95, 10)]
    [InlineData(99, 10)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(0, 1)]
    [InlineData(100, 10)]
    public void Percentiles_take_the_nearest_rank(double percent, double expected)
    {
        var sorted = Enumerable.Range(1, 10).Select(i => (double)i).ToArray();
        Assert.Equal(expected, BenchRun.Percentile(sorted, percent));
    }

    [Fact]
    public void The_99th_percentile_of_a_long_run_sees_its_slowest_hundredth()
    {
        // 1000 frames of 10 ms with 20 hitches of 40 ms: the 99th percentile is a hitch, the 95th is not.
        var frames = Enumerable.Repeat(10.0, 980).Concat(Enumerable.Repeat(40.0, 20)).ToArray();
        // Rank 990 of 1000 falls among the hitches, which fill ranks 981 to 1000; rank 950 does
        // not.
        Assert.Equal(40, BenchRun.Percentile(frames, 99));
        Assert.Equal(10, BenchRun.Percentile(frames, 95));
        Assert.Throws<ArgumentException>(() => BenchRun.Percentile(Array.Empty<double>(), 50));
    }

    [Fact]
    public void The_median_split_averages_the_frames_in_the_middle_not_the_outliers()
    {
        // Frame i lasts i ms and spends all of it in the scene, except the slowest, which spends it in the UI.
        int n = 101;
        var ms = Enumerable.Range(1, n).Select(i => (double)i).Reverse().ToArray();
        // The third figure feeds SceneMs, the fifth UiMs and the seventh DrawCalls. The 101 ms
        // outlier lies outside the averaged middle, so UiMs must be exactly 0.
        var figs = ms.Select(m => m == n ? new BenchFrame(0, 0, 0, 0, m, 0, 9, 9, 9, 9) : new BenchFrame(0, 0, m, 0, 0, 0, (int)m, 0, 0, 0)).ToArray();
        var split = BenchRun.MedianSplit(ms, figs);
        Assert.Equal(51, split.SceneMs, 6);    // frames of 46..56 ms, averaged
        Assert.Equal(0, split.UiMs);
        Assert.Equal(51, split.DrawCalls);     // counts are the median frame's own
        Assert.Throws<ArgumentException>(() => BenchRun.MedianSplit(ms, figs[1..]));
    }

    [Fact]
    public void Bench_levels_and_render_scale_are_read_from_the_command_line()
    {
        var o = GameOptions.Parse(new[] { "--bench", "--level", "7", "--level", "48,1,7", "--render-scale", "0.5" });
        // Repeated options and comma lists add up in the order given, and the second 7 is dropped.
        Assert.Equal(new[] { 7, 48, 1 }, o.Levels);
        Assert.Equal(0.5f, o.RenderScale);
        var plain = GameOptions.Parse(Array.Empty<string>());
        Assert.Empty(plain.Levels);
        Assert.Null(plain.RenderScale);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with both ends of a range; "3," leaves an
    /// empty entry after the comma.
    /// </summary>
    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "51")]
    [InlineData("--level", "seven")]
    [InlineData("--level", "3,")]
    [InlineData("--render-scale", "0.05")]
    [InlineData("--render-scale", "1.5")]
    [InlineData("--render-scale", "NaN")]
    [InlineData("--render-scale", "half")]
    public void Bad_bench_values_are_refused_with_the_option_named(string option, string value)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { option, value }));
        Assert.Contains(option, e.Message);
        Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { option }));
    }
}
