using System.Collections;
using Freewheel.Game.Levels;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Shell;

/// <summary>
/// The mode hub: coin balance, the four modes, the stunt level and bike panels, free coins for a video,
/// the daily reward, the music switch and the exit question. Also drives the stunt scene's hub.
/// </summary>
public sealed class MainScene : Behaviour
{
    public static MainScene? instance;
    public static bool soundOff, soundOn;
    /// <summary>Set by a customisation showcase on its way back: the next hub opens on the stunt bike panel.</summary>
    public static bool bikePanelOpen;

    public GameObject? loading;
    public GameObject? mainBiker;
    public GameObject? PlayPanel;
    public GameObject? ExitPanel;
    public GameObject? MainMenuPanel;
    public GameObject? LevelSelection;
    public GameObject? SelectionPanel;
    public GameObject? PrivacySubPanel;
    public GameObject? Playbtn, RateBtn, Morebtn, ExitBtn, PrivacyBtn;
    public GameObject[] Bikes = Array.Empty<GameObject>();
    public GameObject[] Rider = Array.Empty<GameObject>();
    public Label? Score;
    public GameObject? prmotionPanelCross;
    public GameObject? mainSound;
    public GameObject? cam;
    public GameObject? testpoint;
    public GameObject? rateButton;
    public GameObject? rewardPanel;
    public GameObject? rewardPanelCanvas;
    public GameObject? MainMneu;
    public GameObject? ModeSelection;
    public int carIndex;
    public GameObject? CoinsPanel;

    /// <summary>The privacy page opened by <see cref="PrivacyPolicy"/>.</summary>
    public string privacyUrl = "";
    /// <summary>The store listing opened by <see cref="RateUsGame"/>.</summary>
    public string storeLink = "";

    protected override void Awake()
    {
        AudioListener.Pause = false;
        // The player's overall volume (1 until they set one), not always full: it is their setting.
        AudioListener.Volume = Prefs.GetFloat("Vol", 1f);
        // The hub's own music source plays here; the sound manager's menu or riding loop would play over it.
        SoundManager._SoundManager?.stopMusic();
        var panel = rewardPanel?.GetComponent<DailyRewardsPanel>();
        // Coming back from a showcase to the bike panel is a step within the stunt menu: the reward waits for the next visit.
        if (panel != null && panel.IsRewardWaiting && !bikePanelOpen) rewardPanelCanvas?.SetActive(true);
        if (Score != null) Score.Text = "  " + CoinBalance.Current;
        instance = this;
        GlobalScripts.CurrLevelIndex = Prefs.GetInt("CurrentMission", 0);
    }

    protected override void Start()
    {
        if (GameManager.lvlOpen)
        {
            mainBiker?.SetActive(false);
            MainMenuPanel?.SetActive(false);
            LevelSelection?.SetActive(true);
        }
        if (Prefs.GetInt("Rated", 0) == 1)
        {
            var b = rateButton?.GetComponent<Button>();
            if (b != null) b.Enabled = false;
        }
        if (soundOn) SetMusicAndClick(true);
        if (soundOff) SetMusicAndClick(false);
        SetAll(Bikes, false);
        if (bikePanelOpen && SelectionPanel != null)
        {
            bikePanelOpen = false;
            OnOkay();
        }
    }

    protected override void Update()
    {
        // The gamepad's back button asks to leave as Escape does.
        bool back = Controls.GetKeyDown(Key.Escape) || Controls.GetGamepadButtonDown(GamepadButtons.B);
        if (back && ExitPanel != null && !ExitPanel.ActiveSelf) ExitPanel.SetActive(true);
    }

    // ---- helpers ----

    static void SetAll(GameObject[] objects, bool active)
    {
        foreach (var o in objects) o?.SetActive(active);
    }

    void SetMusicAndClick(bool on)
    {
        var music = mainSound?.GetComponent<AudioSource>();
        if (music != null) music.Enabled = on;
        var click = GameObject.Find("ButtonClickSound")?.GetComponent<AudioSource>();
        if (click != null) click.Enabled = on;
    }

    /// <summary>Plays the hub's own click, on the audio source of "ButtonClickSound" (silent while the sound is off).</summary>
    static void Click()
    {
        var source = GameObject.Find("ButtonClickSound")?.GetComponent<AudioSource>();
        if (source != null && source.IsActiveAndEnabled) source.Play();
    }

    IEnumerator LoadAfter(float seconds, string scene)
    {
        yield return Wait.Seconds(seconds);
        Scenes.Load(scene);
    }

    IEnumerator LoadAfter(float seconds, int buildIndex)
    {
        yield return Wait.Seconds(seconds);
        Scenes.Load(buildIndex);
    }

    // ---- menus and modes ----

    public void Play()
    {
        ModeSelection?.SetActive(true);
        MainMenuPanel?.SetActive(false);
        PlayPanel?.SetActive(false);
    }

    public void Bckbtn_MS()
    {
        MainMneu?.SetActive(true);
        ModeSelection?.SetActive(false);
    }

    public void PlayOffRoad() => ModeHandOver("LevelSelectionOffRaod");
    public void PlayDirtRoad() => ModeHandOver("LevelSelectionDirt");
    public void PlayCityMode() => ModeHandOver("LevelselectionCity");
    /// <summary>The motorcycle card: its level menu (the motorcycle has no store of its own).</summary>
    public void PlayMotorcycle() => ModeHandOver("LevelSelectionMotorcycle");

    void ModeHandOver(string scene)
    {
        loading?.SetActive(true);
        StartCoroutine(LoadAfter(6f, scene));
    }

    public void LaodsceneOffroadSelection() => Scenes.Load(4);
    public void LaodtheSceneSelection() => Scenes.Load(6);
    public void startScene() => Scenes.Load(2);
    public void LoadTheScene() => Scenes.Load(2);

    public void OnClickContinue()
    {
        loading?.SetActive(true);
        Scenes.Load(2);
    }

    public void OnClickNewGame()
    {
        loading?.SetActive(true);
        Prefs.SetInt("CurrentMission", 0);
        GlobalScripts.CurrLevelIndex = 0;
        Scenes.Load(2);
    }

    public void OnReset()
    {
        Prefs.SetInt("CurrentMission", 0);
        GlobalScripts.CurrLevelIndex = 0;
    }

    public void OnPlayButtonClicked()
    {
        SetAll(Bikes, false);
        PlayPanel?.SetActive(true);
        MainMenuPanel?.SetActive(false);
    }

    public void OnStore() => PlayPanel?.SetActive(true);

    public void OnMainFromStore()
    {
        PlayPanel?.SetActive(false);
        Click();
    }

    public void OnOK()
    {
        MainMenuPanel?.SetActive(false);
        LevelSelection?.SetActive(false);
        ModeSelection?.SetActive(false);
        SelectionPanel?.SetActive(true);
        SetAll(Bikes, true);
    }

    void ResetShowroom() => SelectionPanel?.GetComponent<IBikeShowroom>()?.ShowFirstBike();

    public void OnOkay()
    {
        ResetShowroom();
        SetAll(Bikes, true);
        MainMenuPanel?.SetActive(false);
        SelectionPanel?.SetActive(true);
        PlayPanel?.SetActive(false);
        Click();
    }

    public void OnLevelOk()
    {
        Prefs.SetInt("SelectedBike", carIndex);
        SetAll(Bikes, false);
        SelectionPanel?.SetActive(false);
        loading?.SetActive(true);
        StartCoroutine(LoadAfter(1f, 2));
    }

    public void OnBackToMain()
    {
        SelectionPanel?.SetActive(true);
        SetAll(Bikes, true);
        LevelSelection?.SetActive(false);
        Click();
    }

    public void MainMenu()
    {
        if (cam != null && testpoint != null) cam.Transform.Position = testpoint.Transform.Position;
        ResetShowroom();
        MainMenuPanel?.SetActive(true);
        SelectionPanel?.SetActive(false);
        SetAll(Bikes, false);
        Click();
    }

    // ---- bike and rider steps ----

    public void NextRider() => Prefs.SetInt("SelectedRider", Step(Prefs.GetInt("SelectedRider", 0), +1, Rider.Length));
    public void PrevRider() => Prefs.SetInt("SelectedRider", Step(Prefs.GetInt("SelectedRider", 0), -1, Rider.Length));
    public void NextBike() => Prefs.SetInt("SelectedBike", Step(Prefs.GetInt("SelectedBike", 0), +1, Bikes.Length));
    public void PrevBike() => Prefs.SetInt("SelectedBike", Step(Prefs.GetInt("SelectedBike", 0), -1, Bikes.Length));

    /// <summary>One step through a list of <paramref name="count"/> entries, wrapping at both ends.</summary>
    internal static int Step(int value, int direction, int count)
    {
        int v = value + direction;
        if (direction > 0 && v >= count) return 0;
        if (direction < 0 && v < 0) return count - 1;
        return v;
    }

    // ---- sound ----

    public void SoundOn()
    {
        soundOn = true;
        soundOff = false;
        var music = mainSound?.GetComponent<AudioSource>();
        if (music != null) music.Enabled = true;
    }

    public void SoundOff()
    {
        soundOff = true;
        soundOn = false;
        var music = mainSound?.GetComponent<AudioSource>();
        if (music != null) music.Enabled = false;
    }

    public void playButtonSound() => SoundManager._SoundManager?.playButtonClickSound();

    // ---- exit, privacy, links ----

    public void OnExit() => ExitPanel?.SetActive(true);
    public void OnClickYes() => App.Quit();
    public void OnClickNo() => ExitPanel?.SetActive(false);

    public void OnClickPrivacy()
    {
        PrivacySubPanel?.SetActive(true);
        ShowMenuButtons(false);
    }

    public void OnClickCross()
    {
        Click();
        PrivacySubPanel?.SetActive(false);
        ShowMenuButtons(true);
    }

    /// <summary>The front menu's buttons, hidden while the privacy text is open.</summary>
    void ShowMenuButtons(bool shown)
    {
        RateBtn?.SetActive(shown);
        Morebtn?.SetActive(shown);
        PrivacyBtn?.SetActive(shown);
        ExitBtn?.SetActive(shown);
        Playbtn?.SetActive(shown);
    }

    public void PrivacyPolicy() => App.OpenUrl(privacyUrl);
    public void RateUsGame() => App.OpenUrl(storeLink);
    public void ClosePromotionPanel() => prmotionPanelCross?.SetActive(true);

    // ---- coins ----

    public void WatchVideo()
    {
        var ads = AdLayer.Current;
        if (ads == null) { RewarDX(false); return; }
        ads.ShowRewardedVideo(RewarDX);
    }

    public void RewarDX(bool completed)
    {
        if (!completed)
        {
            Log.Info("No Video Available");
            return;
        }
        CoinBalance.Credit(500);
        CoinsPanel?.SetActive(true);
        shocoin();
    }

    public void LevelReward() => CoinBalance.Credit(100);

    public void shocoin()
    {
        int balance = CoinBalance.Current;
        Log.Info("SCORE: " + balance);
        if (Score != null) Score.Text = "  " + balance;
    }
}
