using Freewheel.Platform.Storage;

namespace Freewheel.Game.Shell;

/// <summary>
/// The player's coins, kept in the preference store (an int under "Score") so every mode and screen shares
/// one balance. The balance stays within 0..<see cref="int.MaxValue"/>: a reward on a full purse fills it
/// to the top instead of wrapping round to a debt, and a stored value below zero reads as none.
/// </summary>
public static class CoinBalance
{
    public const string Key = "Score";

    public static int Current => Math.Max(0, Prefs.GetInt(Key, 0));

    /// <summary>Adds <paramref name="amount"/> (a negative amount spends) to the stored balance and returns the new balance.</summary>
    public static int Credit(int amount) => Set((long)Current + amount);

    /// <summary>Stores a balance, held within what the stored int can carry and never below zero.</summary>
    public static int Set(long balance)
    {
        int kept = (int)Math.Clamp(balance, 0L, int.MaxValue);
        Prefs.SetInt(Key, kept);
        return kept;
    }
}
