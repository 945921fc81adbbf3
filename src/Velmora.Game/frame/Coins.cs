using Velmora.Engine.Prefs;

namespace Velmora.frame;

/// <summary>
/// The coin balance under "coin_collect". Arithmetic on it saturates: a balance never goes past the largest 32-bit
/// value (further coins are simply not counted) and never below 0; a negative balance found in the store counts as 0.
/// </summary>
public static class Coins
{
    public const string Key = PrefKeys.CoinCollect;

    /// <summary>The balance as the game counts it: the stored value, or 0 when that is negative.</summary>
    public static int Balance(IPreferenceStore prefs) => Math.Max(0, prefs.GetInt(Key));

    /// <summary><paramref name="a"/> + <paramref name="b"/> held to 0 … <see cref="int.MaxValue"/>.</summary>
    public static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, 0, int.MaxValue);

    /// <summary>Adds <paramref name="amount"/> coins to the balance, saturating; returns the new balance.</summary>
    public static int Add(IPreferenceStore prefs, int amount)
    {
        int balance = Sum(Balance(prefs), amount);
        prefs.SetInt(Key, balance);
        return balance;
    }
}
