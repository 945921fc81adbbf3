using Velmora.Engine.Prefs;

namespace Velmora.frame;

/// <summary>
/// The best stars and the best time of each level, under "Stars" + N (1 to 3; absent or 0: never finished) and
/// "BestTime" + N (tenths of a second; absent or 0: none). They only ever get better: a run that earns fewer stars or
/// takes longer leaves them as they were. A value the store holds out of range (a hand-edited file) is read as the
/// nearest sound one — stars above 3 as 3, a negative time as none — and mended at the next finish.
/// </summary>
public static class LevelRecords
{
    public const int MaxStars = 3;

    /// <summary>The best stars of level <paramref name="level"/>, 0 to 3 (0: not yet won).</summary>
    public static int Stars(IPreferenceStore prefs, int level) => Math.Clamp(prefs.GetInt(PrefKeys.Stars(level)), 0, MaxStars);

    /// <summary>The best time of level <paramref name="level"/> in tenths of a second, or 0 when there is none.</summary>
    public static int BestTenths(IPreferenceStore prefs, int level) => Math.Max(0, prefs.GetInt(PrefKeys.BestTime(level)));

    /// <summary>The stars won over levels 1 to <paramref name="count"/> (at most 3 each).</summary>
    public static int TotalStars(IPreferenceStore prefs, int count)
    {
        int total = 0;
        for (int l = 1; l <= count; l++) total += Stars(prefs, l);
        return total;
    }

    /// <summary>A time in tenths of a second as the HUD and the screens show it: "0:42.3", "12:05.0"; without the
    /// tenths ("0:42", a par) when <paramref name="tenthsShown"/> is false.</summary>
    public static string Format(int tenths, bool tenthsShown = true)
    {
        tenths = Math.Max(0, tenths);
        int minutes = tenths / 600, rest = tenths % 600;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        return tenthsShown ? string.Create(ci, $"{minutes}:{rest / 10:00}.{rest % 10}") : string.Create(ci, $"{minutes}:{rest / 10:00}");
    }

    /// <summary>What a finish did to the records: the stars and time kept after it, and whether each was beaten.</summary>
    public readonly record struct Kept(int Stars, int BestTenths, bool MoreStars, bool NewBest, int PreviousBestTenths);

    /// <summary>Keeps a finish of level <paramref name="level"/> with <paramref name="stars"/> stars (1 to 3) in
    /// <paramref name="tenths"/> tenths of a second: each record is written only when the run beat it (or mends a
    /// stored value out of range).</summary>
    public static Kept Keep(IPreferenceStore prefs, int level, int stars, int tenths)
    {
        stars = Math.Clamp(stars, 1, MaxStars);
        tenths = Math.Max(1, tenths);
        int oldStars = Stars(prefs, level), oldBest = BestTenths(prefs, level);
        bool moreStars = stars > oldStars, newBest = oldBest == 0 || tenths < oldBest;
        int keptStars = Math.Max(stars, oldStars), keptBest = newBest ? tenths : oldBest;
        if (prefs.GetInt(PrefKeys.Stars(level)) != keptStars) prefs.SetInt(PrefKeys.Stars(level), keptStars);
        if (prefs.GetInt(PrefKeys.BestTime(level)) != keptBest) prefs.SetInt(PrefKeys.BestTime(level), keptBest);
        return new Kept(keptStars, keptBest, moreStars, newBest, oldBest);
    }
}
