using Freewheel.Platform.Storage;

namespace Freewheel.Game.Shell;

/// <summary>The player's coins, kept in the preference store so every mode and screen shares one balance.</summary>
public static class CoinBalance
{
    public const string Key = "Score";

    public static int Current => Prefs.GetInt(Key, 0);

    /// <summary>Adds <paramref name="amount"/> to the stored balance and returns the new balance.</summary>
    public static int Credit(int amount)
    {
        int balance = Prefs.GetInt(Key, 0) + amount;
        Prefs.SetInt(Key, balance);
        return balance;
    }
}
