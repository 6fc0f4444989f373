/*
 * Carries a stunt level from its intro to its end and on to the next scene, as steps that other
 * code and buttons call. The mission controller reports results here through `instance`: success,
 * failure and time-up each lead to a dialog. Start zeroes three score entries in Prefs; the
 * success and failure sequences add them up, credit the sum to CoinBalance and show the new
 * balance. Later steps are scheduled by method name with Invoke, so renaming one must go through
 * nameof. Time.TimeScale is shared by the whole game, so methods that leave a frozen state set it
 * back to 1.
 */
using System.Globalization;
using Freewheel.Game.Shell;
using Freewheel.Game.Track;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Levels;

/// <summary>
/// The stunt level manager: the freeze after the intro and the play button, the success and failure sequences,
/// the continue offer after a failure, scores and coins, the rating hook and the navigation buttons.
/// </summary>
public partial class GameManager : Behaviour
{
    public static GameManager? instance;
    /// <summary>Set when the player leaves a stunt level for the level list; the hub then opens on that list.</summary>
    public static bool lvlOpen;
    /// <summary>Set by <see cref="ResumeGame"/>; nothing reads it.</summary>
    public static bool resume;

    public GameObject? PlayButton;
    public GameObject? CAdd;
    public GameObject? obj1;
    public GameObject? watchVideoPanel;
    public GameObject? rateAppbtn;
    public AudioSource? applauseSound, ooo_Sound, cheeringSound;
    public AudioSource[] snd = Array.Empty<AudioSource>();
    public Label? gameScore, totalScore, cashReward;
    public Label? onFailScore, onFailTotal;
    public GameObject? continuePanel;
    public GameObject? ContinueButton;
    /// <summary>
    /// True while the continue offer is filling its button; Update does nothing without it.
    /// </summary>
    public bool cont;
    public int level_no;
    public GameObject? Controls;
    public GameObject? CoinPanel, AdsNotAvailable;

    static GameDialogs? Dialogs => GameDialogs.instance;

    Image? ContinueFill => ContinueButton?.GetComponent<Image>();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so a manager that has since
        // registered itself is not wiped out.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var fill = ContinueFill;
        if (fill != null) fill.FillAmount = 0f;
        resume = false;
        continuePanel?.SetActive(false);
        cont = false;
        lvlOpen = false;
        // The end sequences credit whatever these three entries hold, so points left from an
        // earlier run would be paid again without this reset.
        Prefs.SetInt("BackScore", 0);
        Prefs.SetInt("ForwardScore", 0);
        Prefs.SetInt("CompleteScore", 0);
        Time.TimeScale = 1f;
        StartTheGamePlay();
    }

    protected override void Update()
    {
        if (!cont) return;
        var fill = ContinueFill;
        if (fill == null) return;
        // A fixed step per frame, not per second: filling from empty takes about 200 frames, so
        // the length of the offer depends on the frame rate.
        fill.FillAmount += 0.005f;
        if (fill.FillAmount == 1f)
        {
            Invoke(nameof(OnFail), 1f);
            // Stops the filling, so the next frame cannot schedule OnFail a second time.
            cont = false;
        }
    }

    // ---- intro and play ----

    /// <summary>The level intro ended: the level waits, frozen, for the play button.</summary>
    public void Startfunc()
    {
        GameDialogs.StopMainCameraSound();
        Time.TimeScale = 0f;
        PlayButton?.SetActive(true);
    }

    public void StartGame() => StartTheGamePlay();

    public void StartTheGamePlay()
    {
        Time.TimeScale = 1f;
        Dialogs?.ShowUI();
        PlayButton?.SetActive(false);
    }

    public void OnTapPause()
    {
        Controls?.SetActive(false);
        Dialogs?.Dia_Paused();
    }

    public void OnTapResume()
    {
        Time.TimeScale = 1f;
        Dialogs?.Dia_Resume();
    }

    // ---- success ----

    public void OnSuccessAfter()
    {
        Controls?.SetActive(false);
        SetCrowd(true);
        // The crowd sounds play for these 5 s; OnSuccess then switches them off.
        Invoke(nameof(OnSuccess), 5f);
    }

    void SetCrowd(bool on)
    {
        if (applauseSound != null) applauseSound.Enabled = on;
        if (ooo_Sound != null) ooo_Sound.Enabled = on;
        if (cheeringSound != null) cheeringSound.Enabled = on;
    }

    /// <summary>
    /// The whole run's points: 300 back, 200 forward and 500 for completion give 1000.
    /// </summary>
    static int RunScore => Prefs.GetInt("BackScore") + Prefs.GetInt("ForwardScore") + Prefs.GetInt("CompleteScore");

    public void OnSuccess()
    {
        if (Prefs.GetInt("Rated") == 1) rateAppbtn?.SetActive(false);
        SetCrowd(false);
        int s = RunScore;
        if (gameScore != null) gameScore.Text = s.ToString(CultureInfo.InvariantCulture);
        int balance = CoinBalance.Credit(s);
        if (totalScore != null) totalScore.Text = balance.ToString(CultureInfo.InvariantCulture);
        // Shows the completion part alone; it is already contained in the sum credited above.
        if (cashReward != null) cashReward.Text = Prefs.GetInt("CompleteScore").ToString(CultureInfo.InvariantCulture);
        Dialogs?.Dia_Success();
        // The dialog pays the level reward: the balance shown is the one the player now has.
        if (totalScore != null) totalScore.Text = CoinBalance.Current.ToString(CultureInfo.InvariantCulture);
    }

    public void OnSuccessRate() => Dialogs?.Dia_Rate();

    public void OnLater()
    {
        Dialogs?.RateUsPanel?.SetActive(false);
        OnSuccess();
        Prefs.SetInt("RateSeen", Prefs.GetInt("RateSeen", 0) + 1);
    }

    // ---- failure, continue, time up ----

    /// <summary>Offers the continue panel 1 s later (the argument does not change the delay).</summary>
    public void OnFailAfter(float time)
    {
        // While CheckPoint.gameplay is set nothing is scheduled, so no continue offer follows from
        // this call.
        if (!CheckPoint.gameplay) Invoke(nameof(ContinueGame), 1f);
    }

    public void ContinueGame()
    {
        continuePanel?.SetActive(true);
        cont = true;
    }

    public void ResumeGame()
    {
        // Stops the filling in Update. The offer then ends in OnFail 0.2 s later, not in further
        // riding.
        cont = false;
        resume = true;
        continuePanel?.SetActive(false);
        Invoke(nameof(OnFail), 0.2f);
    }

    public void OnFail()
    {
        continuePanel?.SetActive(false);
        int back = Prefs.GetInt("BackScore"), forward = Prefs.GetInt("ForwardScore");
        // The label leaves out CompleteScore, while the credit below uses RunScore, which includes
        // it; the two agree as long as that entry is 0.
        if (onFailScore != null) onFailScore.Text = (back + forward).ToString(CultureInfo.InvariantCulture);
        int balance = CoinBalance.Credit(RunScore);
        if (onFailTotal != null) onFailTotal.Text = balance.ToString(CultureInfo.InvariantCulture);
        Controls?.SetActive(false);
        int index = GlobalScripts.CurrLevelIndex, ul = Prefs.GetInt("UL", 0);
        Log.Info("currlevel: " + index.ToString(CultureInfo.InvariantCulture));
        Log.Info("playerpref: " + ul.ToString(CultureInfo.InvariantCulture));
        // The video panel opens only on the level whose index equals "UL": with "UL" at 5, failing
        // index 3 leaves it closed.
        if (index == ul) watchVideoPanel?.SetActive(true);
        Dialogs?.Dia_Failed();
    }

    public void OnTimeUp()
    {
        var rider = GameObject.FindWithTag("Player");
        // Without a tagged rider the array becomes empty, so the loop has nothing to silence.
        snd = rider != null ? rider.GetComponentsInChildren<AudioSource>(true) : Array.Empty<AudioSource>();
        foreach (var s in snd) s.Enabled = false;
        Controls?.SetActive(false);
        Dialogs?.Dia_TimesUp();
    }

    // ---- navigation ----

    public void OnTapRestart()
    {
        Time.TimeScale = 1f;
        Dialogs?.Btn_Restart();
        Scenes.LoadAsync(Scenes.ActiveName);
    }

    public void OnTapMain()
    {
        Dialogs?.Btn_Main();
        // Set after the dialog call, so the next scene starts at normal speed whatever that call
        // left behind.
        Time.TimeScale = 1f;
        Scenes.Load(1);
    }

    public void OnLevelSelection()
    {
        Time.TimeScale = 1f;
        // Static, so it survives the scene change; the next level's Start clears it.
        lvlOpen = true;
        Scenes.Load(2);
    }

    public void OnTapNext_Stunt()
    {
        // The dialogs' Btn_Next is left to handle the index; it is advanced here only when there
        // are no dialogs.
        if (Dialogs != null) Dialogs.Btn_Next();
        else GlobalScripts.CurrLevelIndex += 1;
        // Index 28 is the last: 27 goes to 28, while 29 wraps to 0. This must come before the
        // mission is remembered and the scene reloaded.
        if (GlobalScripts.CurrLevelIndex > 28) GlobalScripts.CurrLevelIndex = 0;
        GlobalScripts.RememberMission();
        Scenes.Load(Scenes.ActiveName);
    }

    // ---- the other modes' next-level steps ----

    public void Off_Road_UnlockNextlevel()
    {
        int level = Prefs.GetInt("level");
        if (level >= 1 && level <= 9)
        {
            Prefs.SetInt("level", level + 1);
            // Only ever raises the entry: finishing level 4 with 4 stored gives 5, while replaying
            // level 2 with 7 stored keeps 7.
            if (Prefs.GetInt("UnlockLevel") <= level) Prefs.SetInt("UnlockLevel", level + 1);
            Prefs.Save();
        }
        else if (level == 10 && Prefs.GetInt("UnlockLevel") < 1)
        {
            // Level 10 has no successor, so "level" stays as it is and "UnlockLevel" is only
            // lifted to 1 if it was lower.
            Prefs.SetInt("UnlockLevel", 1);
            Prefs.Save();
        }
        if (level >= 1 && level <= 10) AudioListener.Pause = false;
    }

    public void OFF_Road_nextbutton()
    {
        Off_Road_UnlockNextlevel();
        Scenes.Load(Scenes.ActiveName);
        Time.TimeScale = 1f;
    }

    public void OnNext_City()
    {
        // Level 14 leads to 15, and 15 starts again at 1.
        Prefs.SetInt("LevelNo", level_no < 15 ? level_no + 1 : 1);
        Scenes.Load("City_Scene");
    }

    public void AddCoinsAndUnlockLevels()
    {
        // Unlocks only from the last open level: with 5 stored, level 5 opens 6 and a replay of
        // level 3 changes nothing. Level 15 opens nothing, and no coins are added here.
        if (Prefs.GetInt("UnlockedLevelNumber", 1) == level_no && level_no <= 14)
            Prefs.SetInt("UnlockedLevelNumber", level_no + 1);
    }

    // ---- rewarded videos and overlays ----

    public void TwoXReward()
    {
        var ads = AdLayer.Current;
        // A missing ad layer and a missing video are treated alike: the player sees the notice and
        // RewarDX is not called.
        if (ads == null || !ads.IsRewardedVideoAvailable())
        {
            AdsNotAvailable?.SetActive(true);
            return;
        }
        ads.ShowRewardedVideo(RewarDX);
    }

    public void RewarDX(bool earned)
    {
        if (!earned) return;
        // A fixed 200 coins, whatever the run scored, and only for a video reported as earned.
        CoinBalance.Credit(200);
        CoinPanel?.SetActive(true);
    }

    public void closeCAdds()
    {
        // The touch controls come back only if obj1 is showing; the pause button and normal time
        // are restored either way.
        if (obj1 != null && obj1.ActiveSelf) Dialogs?.mobileControls?.SetActive(true);
        CAdd?.SetActive(false);
        Dialogs?.PauseBtn?.SetActive(true);
        Time.TimeScale = 1f;
    }

    public void ShowAltAdds() { }
}
