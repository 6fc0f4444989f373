/*
 * Drives a bike store from currentSelected and the stored owned keys, with the mode's keys, scenes
 * and coin handler supplied by small subclasses. Start makes bike 0 owned and sets the buttons;
 * leftRightState then steps through the bikes, and RefreshButtons decides between buying and
 * selecting from the owned key. A purchase goes through the coin handler before the key is
 * written. Selecting stores the bike's index under the mode's chosen key and loads the level scene
 * in a coroutine that feeds the progress bar. Rewarded videos add coins through a callback.
 */
using System.Collections;
using System.Globalization;
using Freewheel.Game.Shell;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Selection;

/// <summary>
/// A mode's bike store: one bike on show at a time, a buy button and price for a bike not owned, a select
/// button for an owned one, and the hand-over to the mode's level scene with a percentage and a bar.
/// The three stores differ only in their keys, scenes and the free-coins availability check.
/// </summary>
public abstract class BikeStoreScreen : Behaviour
{
    public GameObject[] objectSelected = Array.Empty<GameObject>();
    public int currentSelected;
    public GameObject? leftButton, rightButton;
    public GameObject? selectPlayer;
    public GameObject? buyPlayer;
    public GameObject? costOfPlayer;
    public GameObject? notEnoughCoins;
    public Label? Score;
    public GameObject? Env;
    public Label? UserCoinsText;
    public Image? LoadingBar;
    public Label? loading_Text;
    public GameObject? CoinPanel;
    public GameObject? NoAdsAvailable;

    /// <summary>
    /// Specification panels matched to objectSelected by index; a shorter array just leaves some
    /// bikes without one.
    /// </summary>
    protected abstract GameObject[] SpecPanels { get; }
    /// <summary>
    /// Read afresh on each purchase; while it is null, buyProduct does nothing.
    /// </summary>
    protected abstract StoreCoinHandler? Coins { get; }
    protected abstract string OwnedPrefix { get; }
    protected abstract string ChosenKey { get; }
    protected abstract string LevelScene { get; }
    protected abstract string BackScene { get; }
    /// <summary>
    /// Whether TwoXReward asks if a video is available before showing one.
    /// </summary>
    protected abstract bool ChecksVideoReady { get; }

    /// <summary>The hand-over to the level scene, once it has started.</summary>
    public SceneLoadOperation? HandOver { get; private set; }

    /// <summary>
    /// Joins prefix and zero-based index, so bike 2 of the city store is "CityUnlockedPlayer2".
    /// These names are saved on the device, so changing a prefix would lose track of bikes already
    /// bought.
    /// </summary>
    public string OwnedKey(int bike) => OwnedPrefix + bike;

    protected override void Start()
    {
        Env?.SetActive(true);
        int score = CoinBalance.Current;
        Log.Info("SCORE: " + score);
        if (Score != null) Score.Text = "  " + score;
        // The first bike is free, and must be marked before RefreshButtons reads its key.
        if (Prefs.GetInt(OwnedKey(0)) == 0) Prefs.SetInt(OwnedKey(0), 1);
        RefreshButtons();
        SoundManager._SoundManager?.playMainMenuSounds(1f);
    }

    void RefreshButtons()
    {
        int n = objectSelected.Length, c = currentSelected;
        // Both arrows go on first, then the ends take one away. With four bikes, bike 0 shows only
        // the right arrow, bike 1 shows both, and stepping from bike 2 to bike 3 hides the right
        // one.
        if (c < n - 1)
        {
            leftButton?.SetActive(true);
            rightButton?.SetActive(true);
        }
        if (c == 0) leftButton?.SetActive(false);
        if (c + 1 == n) rightButton?.SetActive(false);
        bool owned = Prefs.GetInt(OwnedKey(c), 0) == 1;
        costOfPlayer?.SetActive(!owned);
        buyPlayer?.SetActive(!owned);
        selectPlayer?.SetActive(owned);
    }

    /// <summary>
    /// Hides the old bike and its panel, moves the index, then shows the new pair. The index is not
    /// clamped here; the arrows hidden at the ends are what stop a step past them.
    /// </summary>
    public void leftRightState(bool next)
    {
        var spec = SpecPanels;
        int c = currentSelected;
        if (c >= 0 && c < objectSelected.Length) objectSelected[c]?.SetActive(false);
        if (c >= 0 && c < spec.Length) spec[c]?.SetActive(false);
        currentSelected = next ? c + 1 : c - 1;
        RefreshButtons();
        c = currentSelected;
        if (c >= 0 && c < objectSelected.Length) objectSelected[c]?.SetActive(true);
        if (c >= 0 && c < spec.Length) spec[c]?.SetActive(true);
    }

    public void buyProduct()
    {
        var coins = Coins;
        if (coins == null) return;
        int c = currentSelected;
        // A refusal opens the panel and returns before any coins or keys are written.
        if (!coins.buyCurrentProduct(c))
        {
            notEnoughCoins?.SetActive(true);
            return;
        }
        Log.Info("Baught");
        int balance = coins.getTotalEarnedCoins();
        int price = coins.returnCostOfProduct(c);
        // The price comes off the balance read after approval: 900 coins and a price of 600 store
        // 300.
        coins.setTotalEarnedCoins(balance - price);
        // Set directly because the owned key is written only below; RefreshButtons would still
        // find the bike unowned here.
        costOfPlayer?.SetActive(false);
        buyPlayer?.SetActive(false);
        selectPlayer?.SetActive(true);
        Prefs.SetInt(OwnedKey(c), 1);
        // Must follow the debit, so that the label shows the reduced balance.
        updateCoins();
    }

    public void selectedPlayer()
    {
        // Stored before the load starts, so the choice is in place when the level scene opens.
        Prefs.SetInt(ChosenKey, currentSelected);
        StartCoroutine(LoadLevel());
    }

    /// <summary>
    /// Updates the bar and text once a frame until the load is done. The percentage is cut, not
    /// rounded: a progress of 0.456 reads 45%.
    /// </summary>
    IEnumerator LoadLevel()
    {
        var op = Scenes.LoadAsync(LevelScene);
        HandOver = op;
        while (!op.IsDone)
        {
            if (loading_Text != null) loading_Text.Text = (int)(op.Progress * 100f) + "%";
            if (LoadingBar != null) LoadingBar.FillAmount = op.Progress;
            yield return null;
        }
    }

    public void BackBtn() => Scenes.LoadAsync(BackScene);

    public void TwoXReward()
    {
        var ads = AdLayer.Current;
        if (ads == null) { NoAdsAvailable?.SetActive(true); return; }
        // Without an ad layer the panel has already opened above; this second check applies only
        // to stores that ask for it.
        if (ChecksVideoReady && !ads.IsRewardedVideoAvailable())
        {
            NoAdsAvailable?.SetActive(true);
            return;
        }
        ads.ShowRewardedVideo(RewarDX);
    }

    /// <summary>
    /// Receives the video's outcome: 200 coins for a completed one, nothing otherwise.
    /// </summary>
    public void RewarDX(bool completed)
    {
        if (!completed) return;
        CoinBalance.Credit(200);
        CoinPanel?.SetActive(true);
    }

    public void updateCoins()
    {
        if (UserCoinsText != null) UserCoinsText.Text = CoinBalance.Current.ToString(CultureInfo.CurrentCulture);
    }

    public void playButtonSound() => SoundManager._SoundManager?.playButtonClickSound();
}

/// <summary>
/// The off-road store; its separate keys keep its bikes and choice apart from the other modes.
/// </summary>
public sealed class OffSelectionStoreHandler : BikeStoreScreen
{
    public GameObject[] spec = Array.Empty<GameObject>();
    protected override GameObject[] SpecPanels => spec;
    protected override StoreCoinHandler? Coins => OffStoreScriptHandler.storeScript;
    protected override string OwnedPrefix => "OffUnlockedPlayer";
    protected override string ChosenKey => "OffcurrentSelectedPlayer";
    protected override string LevelScene => "Off_RoadMode";
    protected override string BackScene => "LevelSelectionOffRaod";
    protected override bool ChecksVideoReady => true;
}

/// <summary>
/// The dirt store. It skips the availability check, so with an ad layer present the request always
/// goes straight to ShowRewardedVideo.
/// </summary>
public sealed class DirtSelectionStoreHandler : BikeStoreScreen
{
    public GameObject[] spec = Array.Empty<GameObject>();
    protected override GameObject[] SpecPanels => spec;
    protected override StoreCoinHandler? Coins => DirtStoreScriptHandler.storeScript;
    protected override string OwnedPrefix => "DirtUnlockedPlayer";
    protected override string ChosenKey => "DirtcurrentSelectedPlayer";
    protected override string LevelScene => "Dirt_RoadMode";
    protected override string BackScene => "LevelSelectionDirt";
    protected override bool ChecksVideoReady => false;
}

/// <summary>
/// The city store, which checks for a video first, as the off-road one does.
/// </summary>
public sealed class SelectionStoreHandler : BikeStoreScreen
{
    public GameObject[] Spec = Array.Empty<GameObject>();
    protected override GameObject[] SpecPanels => Spec;
    protected override StoreCoinHandler? Coins => CityStoreScriptHandler.storeScript;
    protected override string OwnedPrefix => "CityUnlockedPlayer";
    protected override string ChosenKey => "CitycurrentSelectedPlayer";
    protected override string LevelScene => "City_Mode";
    protected override string BackScene => "LevelSelectionCity";
    protected override bool ChecksVideoReady => true;
}
