using System.Globalization;

namespace Velmora.frame;

/// <summary>
/// Every key the game keeps in the preference store, spelled exactly as saved (case matters: a changed letter
/// loses the player's progress). All values are integers; an absent key reads as 0.
/// </summary>
public static class PrefKeys
{
    /// <summary>The level to play (and, inside the gameplay scene, the level being played), 1 to 50.</summary>
    public const string LevelNumber = "levelNumber";
    /// <summary>Index of the selected bus in garage order, 0 to 3.</summary>
    public const string CurrentPlayer = "CurrentPlayer";
    /// <summary>The coin balance.</summary>
    public const string CoinCollect = "coin_collect";
    /// <summary>Highest level completed; level buttons 1 to this + 1 are playable.</summary>
    public const string LevelPlayed = "LevelPlayed";
    /// <summary>1: sound on, 0: sound off.</summary>
    public const string Sound = "Sound";
    /// <summary>1 once the one-time coin reward was claimed.</summary>
    public const string Reward = "Reward";
    /// <summary>1: on-screen button steering is the chosen control scheme.</summary>
    public const string Btns = "btns";
    /// <summary>1: tilt steering is the chosen control scheme.</summary>
    public const string Tilt = "tilt";
    /// <summary>1: the on-screen steering wheel is the chosen control scheme.</summary>
    public const string Steering = "steering";
    /// <summary>Start of the ownership keys: "Player" + N, N the bus's garage position counted from 1.</summary>
    public const string PlayerPrefix = "Player";
    /// <summary>Start of the best-stars keys: "Stars" + N, the most stars (1 to 3) a finish of level N earned.</summary>
    public const string StarsPrefix = "Stars";
    /// <summary>Start of the best-time keys: "BestTime" + N, the quickest finish of level N in tenths of a second.</summary>
    public const string BestTimePrefix = "BestTime";

    /// <summary>The ownership key of the bus at garage position <paramref name="n"/> counted from 1 ("Player1" is
    /// the first bus).</summary>
    public static string Player(int n) => PlayerPrefix + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The ownership key of the bus with garage index <paramref name="index"/> (the "CurrentPlayer"
    /// value, counted from 0).</summary>
    public static string PlayerOwned(int index) => Player(index + 1);

    /// <summary>The best-stars key of level <paramref name="level"/> counted from 1 ("Stars1" is the first level).</summary>
    public static string Stars(int level) => StarsPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best-time key of level <paramref name="level"/> counted from 1 ("BestTime1").</summary>
    public static string BestTime(int level) => BestTimePrefix + level.ToString(CultureInfo.InvariantCulture);
}
