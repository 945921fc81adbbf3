namespace Velmora.level;

/// <summary>What a finished run did, as far as its stars go: the hazard hits it took, whether it took longer than
/// the course's par, the bus stops it drove past without stopping, and whether a driving assist was on.</summary>
public readonly record struct RunOutcome(int Hits, bool OverPar, int MissedStops, bool Assists);

/// <summary>
/// The stars a finish earns: three for a clean run within par, one less for each hit, one less when over par and
/// one less for each bus stop missed, never fewer than one; with a driving assist on, at most two. The stars add to
/// the finish and change none of its rules (coins, unlocks, hits and the end of the level count as before).
/// </summary>
public static class StarRule
{
    public const int Most = 3, Least = 1, WithAssists = 2;

    public static int Stars(RunOutcome run)
    {
        int stars = Most - Math.Max(0, run.Hits) - (run.OverPar ? 1 : 0) - Math.Max(0, run.MissedStops);
        if (run.Assists) stars = Math.Min(stars, WithAssists);
        return Math.Clamp(stars, Least, Most);
    }

    /// <summary>Why the run earned fewer than three stars, as the complete screen says it ("1 hit · over par"); empty
    /// for a perfect run.</summary>
    public static string Why(RunOutcome run)
    {
        var reasons = new List<string>();
        if (run.Hits > 0) reasons.Add(run.Hits == 1 ? "1 hit" : $"{run.Hits} hits");
        if (run.OverPar) reasons.Add("over par");
        if (run.MissedStops > 0) reasons.Add(run.MissedStops == 1 ? "a bus stop missed" : $"{run.MissedStops} bus stops missed");
        if (run.Assists) reasons.Add("driving assists on (2 stars at most)");
        return string.Join(" · ", reasons);
    }
}
