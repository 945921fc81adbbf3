namespace Velmora.courses;

/// <summary>The light a level is driven in.</summary>
public enum LevelLight { Day, Evening, Night, RainyNight }

/// <summary>
/// Which levels are driven at night, which of those in the rain, and which day levels in the evening light. The
/// level builder sets the night up from these lists, the scene builder the evening, and the level map shows each
/// level's sign from them.
/// </summary>
public static class LevelLights
{
    static readonly HashSet<int> NightLevels = new() { 2, 7, 11, 13, 14, 16, 19, 22, 23, 25, 28, 29, 30, 33, 34, 36, 37, 40, 43, 47, 48, 49, 50 };
    static readonly HashSet<int> DryNights = new() { 22, 29, 30, 34 };

    /// <summary>Day levels driven in evening light.</summary>
    public static readonly IReadOnlySet<int> EveningLevels = new HashSet<int> { 4, 10, 46 };

    /// <summary>True for the levels played at night.</summary>
    public static bool IsNight(int level) => NightLevels.Contains(level);
    /// <summary>True for the night levels that also have rain.</summary>
    public static bool IsRain(int level) => NightLevels.Contains(level) && !DryNights.Contains(level);

    public static LevelLight Of(int level) =>
        IsRain(level) ? LevelLight.RainyNight : IsNight(level) ? LevelLight.Night : EveningLevels.Contains(level) ? LevelLight.Evening : LevelLight.Day;
}
