using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.frame;

namespace Velmora.Tests.Prefs;

public class LevelRecordsTests
{
    [Fact]
    public void The_keys_are_spelled_per_level_from_1()
    {
        Assert.Equal("Stars1", PrefKeys.Stars(1));
        Assert.Equal("Stars50", PrefKeys.Stars(50));
        Assert.Equal("BestTime7", PrefKeys.BestTime(7));
    }

    /// <summary>A run of stars and tenths after what the store held: what is kept and what the finish says.</summary>
    [Theory]
    //          stored       run          kept         more   new best
    [InlineData(null, null, 2, 425, 2, 425, true, true)]     // first finish
    [InlineData(3, 400, 2, 425, 3, 400, false, false)]       // a worse run lowers nothing
    [InlineData(2, 400, 3, 425, 3, 400, true, false)]        // more stars, slower: each record on its own
    [InlineData(3, 400, 1, 380, 3, 380, false, true)]        // quicker with fewer stars: the time is kept
    [InlineData(2, 400, 2, 400, 2, 400, false, false)]       // a tie beats nothing
    [InlineData(9, -5, 2, 425, 3, 425, false, true)]         // out of range in the file: read as 3 and as no time
    [InlineData(0, 0, 3, 0, 3, 1, true, true)]               // no time is ever kept as 0 (that means none)
    public void A_finish_keeps_the_better_of_each_record(int? storedStars, int? storedTenths, int stars, int tenths,
        int keptStars, int keptTenths, bool moreStars, bool newBest)
    {
        var prefs = new MemoryPreferenceStore();
        if (storedStars is { } s) prefs.SetInt("Stars4", s);
        if (storedTenths is { } t) prefs.SetInt("BestTime4", t);
        var kept = LevelRecords.Keep(prefs, 4, stars, tenths);
        Assert.Equal((keptStars, keptTenths, moreStars, newBest), (kept.Stars, kept.BestTenths, kept.MoreStars, kept.NewBest));
        Assert.Equal(keptStars, prefs.GetInt("Stars4"));
        Assert.Equal(keptTenths, prefs.GetInt("BestTime4"));
        Assert.Equal(keptStars, LevelRecords.Stars(prefs, 4));
        Assert.False(prefs.HasKey("Stars5"));
    }

    [Fact]
    public void Stars_won_add_up_to_at_most_three_a_level()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Stars1", 3); prefs.SetInt("Stars2", 1); prefs.SetInt("Stars50", 7); prefs.SetInt("Stars9", -2); prefs.SetInt("Stars51", 3);
        Assert.Equal(7, LevelRecords.TotalStars(prefs, 50));
    }

    [Theory]
    [InlineData(0, true, "0:00.0")]
    [InlineData(423, true, "0:42.3")]
    [InlineData(7250, true, "12:05.0")]
    [InlineData(450, false, "0:45")]
    [InlineData(-3, true, "0:00.0")]
    public void Times_show_as_minutes_seconds_and_tenths(int tenths, bool shown, string text) =>
        Assert.Equal(text, LevelRecords.Format(tenths, shown));

    [Fact]
    public void The_records_are_kept_in_the_progress_file_under_its_checksum_like_every_key()
    {
        using var dir = new TempFolder();
        var log = new Log { Sink = null };
        var store = new FilePreferenceStore(dir.Path, log);
        store.SetInt("coin_collect", 300);
        LevelRecords.Keep(store, 1, 3, 412);
        LevelRecords.Keep(store, 12, 2, 1033);
        store.Commit();
        var again = new FilePreferenceStore(dir.Path, log);
        Assert.Equal(PreferenceLoadOutcome.Clean, again.LoadOutcome);
        Assert.Equal((3, 412, 2, 1033), (LevelRecords.Stars(again, 1), LevelRecords.BestTenths(again, 1), LevelRecords.Stars(again, 12), LevelRecords.BestTenths(again, 12)));

        // A best time changed by hand is caught by the checksum, and a line the reader cannot take loses only its entry.
        var path = dir[FilePreferenceStore.FileName];
        File.WriteAllText(path, File.ReadAllText(path).Replace("BestTime1=412", "BestTime1=12").Replace("Stars12=2", "Stars12=two"));
        var edited = new FilePreferenceStore(dir.Path, log);
        Assert.Equal(PreferenceLoadOutcome.Repaired, edited.LoadOutcome);
        Assert.Contains(edited.LoadProblems, p => p.Contains("checksum"));
        Assert.Equal(12, edited.GetInt("BestTime1"));
        Assert.False(edited.HasKey("Stars12"));
        Assert.Equal((3, 1033, 300), (edited.GetInt("Stars1"), edited.GetInt("BestTime12"), edited.GetInt("coin_collect")));
    }
}
