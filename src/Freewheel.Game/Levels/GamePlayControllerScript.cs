using System.Collections;
using Freewheel.Game.Common;
using Freewheel.Game.Shell;
using Freewheel.Game.Track;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Levels;

/// <summary>
/// The city level controller: sets up the level named by "LevelNo" with the rider chosen in the city store,
/// starts the countdown and the start-up fade, and answers the respawn video, the checkpoint hold and reward
/// flash and the double reward. Its dialogs are <see cref="Game_Play_UI_Script"/>'s.
/// </summary>
public sealed class GamePlayControllerScript : Behaviour
{
    public const float LevelSeconds = 120f;
    public const int LevelCount = 15;

    public int level_no = 1;
    public GameObject[] levels = Array.Empty<GameObject>();
    public TimeScript? time_script;
    public int currentSelected;
    /// <summary>The stored index of the rider chosen in the store.</summary>
    public const string SelectedRiderKey = "CitycurrentSelectedPlayer";

    /// <summary>The riders in the store's order; the scene builds only the chosen one, the others stay null.</summary>
    public GameObject?[] Player = Array.Empty<GameObject>();
    public Transform[] PlayerSpawn = Array.Empty<Transform>();
    public GameObject? Env1;
    public GameObject? Env2;
    public GameObject[] GameLevels = Array.Empty<GameObject>();
    public bool TempLevel;
    public int LevelNo;
    public GameObject? CoinPanel;
    public GameObject? AdsNotAvailable;
    public Button[] EnterExitButton = Array.Empty<Button>();
    public GameObject[] EnterExitButtonDuplicate = Array.Empty<GameObject>();
    public GameObject? FadeScreen;
    public GameObject? Camera;
    public GameObject? Controls;
    public EventList OnStart = new();
    public Image? Fill;
    public float fillDuration = 5f;
    public GameObject? Hint;
    public GameObject[] ButtonFalse = Array.Empty<GameObject>();
    public int counter;
    public GameObject? Reward;
    public bool ButtonTrue;
    public GameObject? GetLife;
    /// <summary>The fade screen's title, and the name shown there for each level.</summary>
    public Label? Level_No;
    public string[] levelname = Array.Empty<string>();

    /// <summary>The controller of the loaded city scene, for the track objects and the dialogs.</summary>
    public static GamePlayControllerScript? Instance;

    /// <summary>Times the ride for the level's best time.</summary>
    public LevelRunTimer RunTimer { get; } = new();

    /// <summary>The rider-and-bike object chosen in the store, or null.</summary>
    public GameObject? SelectedRider => currentSelected >= 0 && currentSelected < Player.Length ? Player[currentSelected] : null;

    /// <summary>The level object being played, or null when "LevelNo" names none.</summary>
    public GameObject? ActiveLevel => level_no >= 1 && level_no <= levels.Length ? levels[level_no - 1] : null;

    protected override void Awake()
    {
        time_script = GetComponent<TimeScript>();
        Instance = this;
        // The stored level's town is built with the scene's load, not in the first frame; the set-up switches it on.
        int stored = TempLevel ? LevelNo : Prefs.GetInt("LevelNo", 1);
        if (stored >= 1 && stored <= levels.Length) LevelContent.Build(levels[stored - 1]);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        SoundManager._SoundManager?.playGameplaySounds(0.65f);
        OnStart.Invoke();
        StartCoroutine(ClickButton());
        StartCoroutine(DelayFadeScreen());
        AudioListener.Pause = false;

        if (TempLevel) Prefs.SetInt("LevelNo", LevelNo);

        foreach (var p in Player) p?.SetActive(false);
        currentSelected = Prefs.GetInt(SelectedRiderKey);
        SelectedRider?.SetActive(true);

        Env1?.SetActive(true);
        Env2?.SetActive(true);
        Hint?.SetActive(true);

        // A stored level the scene cannot play (out of range, or its file was bad) becomes one it can.
        int stored = Prefs.GetInt("LevelNo", 1);
        int playable = PlayableLevel.Choose("city", stored, 1, levels.Length, n => levels[n - 1] != null);
        if (playable != stored && playable >= 1) { Prefs.SetInt("LevelNo", playable); Prefs.Save(); }
        level_no = Prefs.GetInt("LevelNo", 1);
        LevelContent.Play(ActiveLevel);
        if (Level_No != null && level_no >= 1 && level_no <= levelname.Length) Level_No.Text = levelname[level_no - 1];

        time_script?.countdowntimeSet(LevelSeconds);
        time_script?.resumeCountDownTimer();
        Time.TimeScale = 1f;

        int l = Prefs.GetInt("LevelNo");
        var rider = SelectedRider;
        if (l >= 1 && l <= 10 && l <= PlayerSpawn.Length)
        {
            var spawn = PlayerSpawn[l - 1];
            if (rider != null && spawn != null)
            {
                rider.Transform.Position = spawn.Position;
                rider.Transform.Rotation = spawn.Rotation;
            }
            if (l <= GameLevels.Length) GameLevels[l - 1]?.SetActive(true);
            if (l == 1) Hint?.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (Fill != null) Fill.FillAmount -= 1f / fillDuration * Time.DeltaTime;
        if (ButtonTrue)
            foreach (var b in ButtonFalse) b?.SetActive(true);
    }

    /// <summary>The player tapped the controller object.</summary>
    public void OnMouseDown()
    {
        Log.Info("Yes");
        ButtonTrue = true;
    }

    // ---- start-up ----

    IEnumerator ClickButton()
    {
        yield return Wait.Seconds(1f);
        int k = Prefs.GetInt(SelectedRiderKey);
        if (k >= 0 && k <= 3 && k < EnterExitButton.Length) EnterExitButton[k]?.OnClick.Invoke();
    }

    IEnumerator DelayFadeScreen()
    {
        FadeScreen?.SetActive(true);
        Camera?.SetActive(true);
        Controls?.SetActive(false);
        yield return Wait.Seconds(5f);
        FadeScreen?.SetActive(false);
        Camera?.SetActive(false);
        Controls?.SetActive(true);
        if (level_no >= 1) RunTimer.Begin(BestTimes.City, level_no);
        SelectedpLAYER();
        setFalse();
    }

    public void setFalse()
    {
        foreach (var b in EnterExitButton) b?.GameObject.SetActive(false);
    }

    public void SelectedpLAYER()
    {
        int k = Prefs.GetInt(SelectedRiderKey);
        if (k >= 0 && k <= 3 && k < EnterExitButtonDuplicate.Length) EnterExitButtonDuplicate[k]?.SetActive(true);
    }

    public void playButtonSound() => SoundManager._SoundManager?.playButtonClickSound();

    public void HintDisapear()
    {
        var image = Hint?.GetComponent<Image>();
        if (image != null) image.Enabled = false;
    }

    // ---- respawn and checkpoints ----

    /// <summary>The respawn offer's button: a rewarded video buys a respawn at the last checkpoint.</summary>
    public void RespawnPlayer() => AdLayer.Current?.ShowRewardedVideo(OnRewardComplete);

    public void OnRewardComplete(bool earned)
    {
        if (!earned) return;
        RespawnSystem.Instance?.Respawn();
        GetLife?.SetActive(false);
        Game_Play_UI_Script.instance?.GetLife?.SetActive(false);
        Game_Play_UI_Script.instance?.GotNewLifePanel?.SetActive(true);
    }

    public void CounterIncrement() => counter += 1;

    public void KineMaticOFPlayer() => StartCoroutine(KinematicDelay());

    IEnumerator KinematicDelay()
    {
        var body = SelectedRider?.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        yield return Wait.Seconds(0.5f);
        if (body != null && !body.IsDestroyed) body.IsKinematic = false;
    }

    public void RewardText() => StartCoroutine(RewardDelay());

    IEnumerator RewardDelay()
    {
        Reward?.SetActive(true);
        yield return Wait.Seconds(1f);
        Reward?.SetActive(false);
    }

    // ---- double reward ----

    public void TwoXReward()
    {
        var ads = AdLayer.Current;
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
        CoinBalance.Credit(200);
        CoinPanel?.SetActive(true);
    }

    public void StartFireWorks() { }
    public void ButtonHide() { }
}
