using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Selection;

/// <summary>
/// The coin arithmetic of a mode's bike store and its price list (scene data). One handler per class lives
/// for the whole run: the first one keeps itself alive across scene loads and later ones remove themselves.
/// </summary>
public abstract class StoreCoinHandler : Behaviour
{
    public int totalEarnedCoins;
    public int[] rewardPerLevels = Array.Empty<int>();
    public int[] costOfProduct = Array.Empty<int>();

    public int getTotalEarnedCoins()
    {
        totalEarnedCoins = CoinBalance.Current;
        return totalEarnedCoins;
    }

    public void setTotalEarnedCoins(int temp)
    {
        totalEarnedCoins = CoinBalance.Set(temp);
    }

    /// <summary>Whether the balance covers the price of bike <paramref name="temp"/>.</summary>
    public bool buyCurrentProduct(int temp)
    {
        totalEarnedCoins = CoinBalance.Current;
        return totalEarnedCoins >= costOfProduct[temp];
    }

    public int returnCostOfProduct(int temp) => costOfProduct[temp];

    public int getRewardOfLevel(int temp) => rewardPerLevels[temp];

    /// <summary>Once per install: replaces the balance with a starting amount.</summary>
    public void firstTimeComing(int temp)
    {
        if (Prefs.GetInt("FirstTimeComing_1", 0) != 0) return;
        Prefs.SetInt("FirstTimeComing_1", 1);
        setTotalEarnedCoins(temp);
    }

    /// <summary>Keeps the first live handler of a class; a handler of an earlier run that is gone does not count.</summary>
    protected static bool Claim<T>(ref T? slot, T candidate) where T : StoreCoinHandler
    {
        if (slot != null && !slot.IsDestroyed && slot != candidate)
        {
            GameObject.Destroy(candidate.GameObject);
            return false;
        }
        slot = candidate;
        GameObject.DontDestroyOnLoad(candidate.GameObject);
        return true;
    }
}

public sealed class OffStoreScriptHandler : StoreCoinHandler
{
    public static OffStoreScriptHandler? storeScript;
    protected override void Awake() => Claim(ref storeScript, this);
}

public sealed class DirtStoreScriptHandler : StoreCoinHandler
{
    public static DirtStoreScriptHandler? storeScript;
    protected override void Awake() => Claim(ref storeScript, this);
}

public sealed class CityStoreScriptHandler : StoreCoinHandler
{
    public static CityStoreScriptHandler? storeScript;
    protected override void Awake() => Claim(ref storeScript, this);
}
