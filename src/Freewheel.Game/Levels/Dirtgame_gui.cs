/*
 * Runs one dirt level scene from set-up to the next scene load. Awake settles which rider and
 * level are played, places the rider and switches on the weather; Start then begins a five-second
 * fade, and the ride clock starts only when that fade lifts. Falls, dialogs, pause and rewarded
 * videos arrive afterwards through public methods, many of which start a short coroutine. The
 * stored "LevelNoDirt" carries progress between loads: finishing a level advances it, and the next
 * Awake reads it back. An ActiveLevel of 0 means no level could be set up, and then the clock
 * never starts.
 */
using System.Collections;
using Freewheel.Game.BikeKit;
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
/// The dirt level controller: everything the off-road controller does, for thirty levels with the dirt keys,
/// plus the weather of each level, the fall counter with its free first respawn and respawns paid by a video,
/// the short physics hold after a respawn, the checkpoint reward flash, the coin burst and the paid bike restart.
/// </summary>
public sealed class Dirtgame_gui : Behaviour, IRiddenLevel
{
    public const int LevelCount = 30;
    public const float RespawnHoldSeconds = 0.3f;

    /// <summary>
    /// Flipped only by onPause within this class. It does not drive the time scale by itself.
    /// </summary>
    public bool pause;
    /// <summary>Times the ride for the level's best time.</summary>
    public LevelRunTimer RunTimer { get; } = new();
    public GameObject? WinDialogbox;
    public GameObject? OverDialogbox;
    public GameObject? PausePanel;
    public GameObject? Controls;
    public GameObject? hud;
    public GameObject? gotext;
    public Label? Level_No;
    /// <summary>The stored index of the rider chosen in the store.</summary>
    public const string SelectedRiderKey = "DirtcurrentSelectedPlayer";

    /// <summary>The riders in the store's order; the scene builds only the chosen one, the others stay null.</summary>
    public GameObject?[] Player = Array.Empty<GameObject>();
    public string[] levelname = DefaultLevelNames();
    public GameObject? Objective;
    public Label? Obj_text;
    public float Obj_timmer = 2f;
    public GameObject? RespawnDialogue;
    public GameObject? RespawnButton;
    public GameObject? watchvideobutton;
    public Label? loading_text;
    public int currentSelected;
    public GameObject? Env;
    /// <summary>
    /// Runs parallel to PlayerSpawn: level n uses index n - 1 in both, so the two arrays must keep
    /// the same order.
    /// </summary>
    public GameObject[] GameLevels = Array.Empty<GameObject>();
    public Transform[] PlayerSpawn = Array.Empty<Transform>();
    public bool PlayTempLevel;
    public int LevelNo;
    public GameObject? Loading;
    public GameObject? CoinPanel;
    public GameObject? NoAdsAvailable;
    /// <summary>
    /// Indexed by the stored rider index, like EnterExitButtonDuplicate, so both must follow the
    /// order of Player.
    /// </summary>
    public Button[] EnterExitButton = Array.Empty<Button>();
    public Button[] EnterExitButtonDuplicate = Array.Empty<Button>();
    public GameObject? FadeScreen;
    public EventList OnStart = new();
    public Image? Fill;
    public float fillDuration = 5f;
    public GameObject? Hint;
    public GameObject? CongoSkip;
    public GameObject? SkipLevelPanel;

    public GameObject[] FinishPoint = Array.Empty<GameObject>();
    public controlHub? outsideControls;
    public GameObject? Rain;
    public GameObject? SnowParticle;
    public GameObject? FadeImage;
    public GameObject? RespawnPAnel;
    public GameObject? CoinParticles;
    public GameObject? Reward;
    public GameObject? RespawnPanel;
    public GameObject? Text;
    public GameObject? Image;
    /// <summary>
    /// Falls counted in this scene load. Nothing in this class sets it back, so after the second
    /// fall Update and RespawnPlayerr stay on their paid-respawn branches.
    /// </summary>
    public int counter;

    /// <summary>Set once the free respawn of the respawn dialog has been offered in this scene load.</summary>
    public static bool RespawnWatchVideo;

    /// <summary>The controller of the loaded dirt scene; the dirt respawner calls through it.</summary>
    public static Dirtgame_gui? Instance;

    /// <summary>
    /// The body KinematicDelay has frozen, set only while the hold lasts. It lets ReleaseHold
    /// unfreeze the bike when the coroutine is stopped before reaching its own release.
    /// </summary>
    [NonSerialized] Rigidbody? _heldBody;

    static string[] DefaultLevelNames()
    {
        var names = new string[LevelCount];
        for (int i = 0; i < names.Length; i++) names[i] = "Level: " + (i + 1);
        return names;
    }

    /// <summary>The level being played, as read at set-up (1..30), or 0 when the stored value names none.</summary>
    public int ActiveLevel { get; private set; }

    /// <summary>The weather switched on at set-up.</summary>
    public Weather ActiveWeather { get; private set; }

    /// <summary>
    /// A stored index outside the array gives null instead of throwing, so callers must cope with
    /// having no rider.
    /// </summary>
    public GameObject? SelectedRider => currentSelected >= 0 && currentSelected < Player.Length ? Player[currentSelected] : null;

    /// <summary>
    /// ActiveLevel counts from 1 and the array from 0; the value 0 of a failed set-up fails the
    /// range check and gives null.
    /// </summary>
    GameObject? IRiddenLevel.ActiveLevelObject => ActiveLevel >= 1 && ActiveLevel <= GameLevels.Length ? GameLevels[ActiveLevel - 1] : null;
    /// <summary>
    /// A scene without a fade screen counts as started at once.
    /// </summary>
    bool IRiddenLevel.RideStarted => FadeScreen == null || !FadeScreen.ActiveInHierarchy;
    /// <summary>
    /// The pattern does not match null, so a missing rider or a rider without DirtPlayer reads as
    /// not finished.
    /// </summary>
    bool IRiddenLevel.Finished => SelectedRider?.GetComponent<DirtPlayer>() is { isGameCompleted: true };

    protected override void Awake()
    {
        Instance = this;
        RiddenLevel.Publish(this);
        AudioListener.Pause = false;
        // Has to come before "LevelNoDirt" is read below: it overwrites the stored level with
        // LevelNo, which then passes through the same playability check as any other stored value.
        if (PlayTempLevel)
        {
            Prefs.SetInt("LevelNoDirt", LevelNo);
            Prefs.Save();
        }
        SoundManager._SoundManager?.playGameplaySounds(0.65f);
        Env?.SetActive(true);

        // Must be set before SelectedRider is used, because that property looks the rider up by
        // this index.
        currentSelected = Prefs.GetInt(SelectedRiderKey);
        SelectedRider?.SetActive(true);

        Prefs.SetFloat("chance", 1f);
        Prefs.Save();
        Prefs.SetInt("watchVideo", 0);
        Prefs.Save();
        // The flag is static and would outlive a scene reload, so each load clears it to offer the
        // free respawn again.
        RespawnWatchVideo = false;
        hud?.SetActive(false);
        foreach (var f in FinishPoint) f?.SetActive(false);

        int stored = Prefs.GetInt("LevelNoDirt");
        // The upper bound is the shortest of the three limits, so the lambda cannot index past
        // either array. With 30 level objects but 28 spawn points, for instance, the highest
        // candidate is 28.
        int level = PlayableLevel.Choose("dirt", stored, 1, Math.Min(LevelCount, Math.Min(PlayerSpawn.Length, GameLevels.Length)),
            n => GameLevels[n - 1] != null && PlayerSpawn[n - 1] != null);
        // Leaves ActiveLevel at 0 and the weather at None. The rider is already active by now but
        // is not moved to a spawn point.
        if (level < 1) return;
        // The level played is the stored one from here on, so finishing it unlocks the next as usual.
        if (level != stored)
        {
            Prefs.SetInt("LevelNoDirt", level);
            Prefs.Save();
        }
        var rider = SelectedRider;
        if (rider != null)
        {
            rider.Transform.Position = PlayerSpawn[level - 1].Position;
            rider.Transform.Rotation = PlayerSpawn[level - 1].Rotation;
        }
        ActiveLevel = level;
        LevelContent.Play(GameLevels[level - 1]);
        // Level 5 gives snow and level 6 rain, while level 4 is in neither list, so both effects
        // are left untouched.
        ActiveWeather = DirtWeather.Of(level);
        if (ActiveWeather == Weather.Rain) Rain?.SetActive(true);
        if (ActiveWeather == Weather.Snow) SnowParticle?.SetActive(true);
        if (level == 1) Hint?.SetActive(true);
        if (level <= levelname.Length && Level_No != null) Level_No.Text = levelname[level - 1];
    }

    protected override void Start()
    {
        OnStart.Invoke();
        StartCoroutine(ClickButton());
        StartCoroutine(DelayFadeScreen());
    }

    protected override void Update()
    {
        // Drains by time, not by frame: with fillDuration at 5, a frame of 0.02 s takes off 0.004,
        // so a fill of 1 is gone after five seconds.
        if (Fill != null) Fill.FillAmount -= 1f / fillDuration * Time.DeltaTime;
        // From the second fall on, the text gives way to the image. The ActiveSelf checks keep
        // SetActive from being called again every frame.
        if (counter > 1)
        {
            if (Text != null && Text.ActiveSelf) Text.SetActive(false);
            if (Image != null && !Image.ActiveSelf) Image.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        // Cleared only if it still points here, so a controller that has already taken over in its
        // own Awake is not wiped by the old one going away.
        if (Instance == this) Instance = null;
        RiddenLevel.Withdraw(this);
    }

    // ---- start-up ----

    IEnumerator ClickButton()
    {
        // Fires after one second, well before DelayFadeScreen hides these buttons at five. The
        // chosen rider's button is pressed from code, as if the player had clicked it.
        yield return Wait.Seconds(1f);
        int k = Prefs.GetInt(SelectedRiderKey);
        if (k >= 0 && k < EnterExitButton.Length) EnterExitButton[k].OnClick.Invoke();
    }

    IEnumerator DelayFadeScreen()
    {
        FadeScreen?.SetActive(true);
        yield return Wait.Seconds(5f);
        FadeScreen?.SetActive(false);
        // Begun after the wait, so the five seconds of fade are not part of the ride time. Without
        // a playable level there is nothing to time.
        if (ActiveLevel >= 1) RunTimer.Begin(BestTimes.Dirt, ActiveLevel);
        // Shows the duplicate button of the chosen rider, then hides the first set, so the
        // duplicate takes its place.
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
        if (k >= 0 && k < EnterExitButtonDuplicate.Length) EnterExitButtonDuplicate[k]?.GameObject.SetActive(true);
    }

    // ---- messages and time ----

    public void ObjectiveFtn(string textt)
    {
        Objective?.SetActive(true);
        if (Obj_text != null) Obj_text.Text = textt;
        Obj_timmer = 2f;
    }

    public void onPause()
    {
        // Only the resume branch writes the time scale; slowing the game down is left to delay().
        bool was = pause;
        pause = !pause;
        if (was)
        {
            PausePanel?.SetActive(false);
            Controls?.SetActive(true);
            Time.TimeScale = 1f;
        }
        else PausePanel?.SetActive(true);
    }

    public void onResume() => onPause();

    /// <summary>
    /// Close to a standstill but not zero: a real second moves scaled time on by 0.1 ms. display()
    /// brings it back to normal.
    /// </summary>
    public void delay() => Time.TimeScale = 0.0001f;
    public void display() => Time.TimeScale = 1f;

    public void wait()
    {
        gotext?.SetActive(false);
        Time.TimeScale = 1f;
    }

    // ---- navigation ----

    public void Pausebutton() => Scenes.Load(2);

    public void menubutton()
    {
        Time.TimeScale = 1f;
        // Stays up through the five-second wait in LoadHome.
        Loading?.SetActive(true);
        StartCoroutine(LoadHome());
    }

    public void nextbutton()
    {
        // Has to run before the reload: it stores the next level number, and LoadCurrent loads
        // this same scene again, whose Awake reads that number.
        UnlockNextlevel();
        Time.TimeScale = 1f;
        StartCoroutine(LoadCurrent());
    }

    public void menubutton_levelcomplete()
    {
        UnlockNextlevel();
        StartCoroutine(LoadHome());
    }

    /// <summary>
    /// Leaves "LevelNoDirt" alone, so the reload plays the same level again.
    /// </summary>
    public void Restartbutton()
    {
        Time.TimeScale = 1f;
        StartCoroutine(LoadCurrent());
    }

    public void Nobutton()
    {
        Time.TimeScale = 1f;
        Restartbutton();
    }

    public void Quitbutton() => OverDialogbox?.SetActive(false);

    /// <summary>Stores the next level and raises the open-level key; levels 29 and 30 lead to level 30.</summary>
    public void UnlockNextlevel()
    {
        int level = Prefs.GetInt("LevelNoDirt");
        // 12 gives 13, 28 gives 29, and both 29 and 30 give 30. A stored value outside 1..30 gives
        // 0, which skips the writes below, though the win dialog still opens.
        int next = level >= 1 && level <= 28 ? level + 1 : level is 29 or 30 ? 30 : 0;
        if (next > 0)
        {
            Prefs.SetInt("LevelNoDirt", next);
            Prefs.Save();
            // The unlocked level only ever goes up here: replaying level 3 with 12 unlocked stores
            // 4 as the level to play and leaves 12 as it is.
            if (Prefs.GetInt("UnlockedLevelNumberDirt", 1) < next)
            {
                Prefs.SetInt("UnlockedLevelNumberDirt", next);
                Prefs.Save();
            }
        }
        WinDialogbox?.SetActive(true);
    }

    IEnumerator LoadCurrent()
    {
        yield return Wait.Seconds(0.1f);
        Scenes.Load(Scenes.ActiveName);
    }

    IEnumerator LoadHome()
    {
        yield return Wait.Seconds(5f);
        Scenes.Load(1);
    }

    // ---- the respawn dialog and game over, as in the off-road levels ----

    public void OnFail() => StartCoroutine(Respawn());

    /// <summary>
    /// The free respawn is used up when it is offered, not when it is taken: the first dialog of a
    /// scene load shows the free button, and later ones show the video button instead.
    /// </summary>
    IEnumerator Respawn()
    {
        yield return Wait.Seconds(1f);
        hud?.SetActive(false);
        RespawnDialogue?.SetActive(true);
        if (!RespawnWatchVideo)
        {
            RespawnWatchVideo = true;
            RespawnButton?.SetActive(true);
            watchvideobutton?.SetActive(false);
        }
        else
        {
            RespawnButton?.SetActive(false);
            watchvideobutton?.SetActive(true);
        }
    }

    public void RespawnButtonfun()
    {
        // Only raises a stored flag, which Awake sets back to 0; the bike is not moved here.
        Prefs.SetInt("watchVideo", 1);
        Prefs.Save();
    }

    public void WatchVideoButtonfun() => StartCoroutine(loadingVideo_text());

    public void OnGameOverDailog()
    {
        RespawnDialogue?.SetActive(false);
        Prefs.Save();
        StartCoroutine(GameOver());
    }

    IEnumerator GameOver()
    {
        RespawnDialogue?.SetActive(false);
        Prefs.Save();
        yield return null;
        hud?.SetActive(false);
        OverDialogbox?.SetActive(true);
        Log.Info("GameOver");
    }

    public void set_loading_text(Label? tex, string st)
    {
        if (tex != null && tex.GameObject.ActiveInHierarchy) tex.Text = st;
    }

    IEnumerator loadingVideo_text()
    {
        // Counts frames, not seconds, so the length of the message depends on the frame rate. The
        // dots repeat every 12 frames, the "not found" text comes at 37 and is cleared at 50, and
        // the pass after the 51st ends the loop.
        int i = 0;
        while (true)
        {
            if (i > 50)
            {
                StopAllCoroutines();
                // Stopping the hold half way would leave the bike frozen for good.
                ReleaseHold();
                yield break;
            }
            i++;
            switch (i)
            {
                case 1: case 13: case 25: set_loading_text(loading_text, "Loading"); break;
                case 4: case 16: case 28: set_loading_text(loading_text, "Loading."); break;
                case 7: case 19: case 31: set_loading_text(loading_text, "Loading.."); break;
                case 10: case 22: case 34: set_loading_text(loading_text, "Loading..."); break;
                case 37: set_loading_text(loading_text, "Video Not Found!"); break;
                case 50: set_loading_text(loading_text, ""); break;
            }
            yield return null;
        }
    }

    // ---- falls and checkpoint respawns ----

    public void CounterIncrement() => counter++;

    /// <summary>A fall: the first of a scene load respawns at once and for free; later ones offer a video.</summary>
    public void RespawnPlayerr()
    {
        if (counter == 1) RespawnPlayer.Instance?.Respawn();
        if (counter >= 2) RespawnPanel?.SetActive(true);
    }

    public void WatchVideoToRespawn() => AdLayer.Current?.ShowRewardedVideo(OnComplete);

    public void OnComplete(bool earned)
    {
        // An unfinished video leaves the panel open, so the player can still choose.
        if (!earned) return;
        RespawnPlayer.Instance?.Respawn();
        RespawnPanel?.SetActive(false);
    }

    public void RespnPANEL() => RespawnPAnel?.SetActive(true);

    /// <summary>
    /// Unlike WatchVideoToRespawn, whose reward goes through RespawnPlayer, this one earns a
    /// restart request to the control hub.
    /// </summary>
    public void Respawnrewarded()
    {
        var ads = AdLayer.Current;
        if (ads == null || !ads.IsRewardedVideoAvailable()) return;
        ads.ShowRewardedVideo(ShowRewaderd);
    }

    public void ShowRewaderd(bool earned)
    {
        if (!earned) return;
        if (outsideControls != null) StartCoroutine(RestartRequest(outsideControls));
        RespawnPAnel?.SetActive(false);
    }

    /// <summary>
    /// Holds the hub's restart request until a physics step has seen it: the keyboard writes the request every
    /// frame from the R key, and a frame may pass without a physics step.
    /// </summary>
    static IEnumerator RestartRequest(controlHub hub)
    {
        // Exact comparison works because the value is only copied, never computed. If it reads
        // 12.00 for two frames and then 12.02, the request is raised in both frames and the loop
        // ends on the third. The loop never lowers the request itself.
        float since = Time.FixedNow;
        while (Time.FixedNow == since)
        {
            hub.restartBike = true;
            yield return null;
        }
    }

    /// <summary>Holds the chosen bike still for a moment after a respawn, so it settles on the checkpoint.</summary>
    public void KineMaticOFPlayer() => StartCoroutine(KinematicDelay());

    IEnumerator KinematicDelay()
    {
        var body = SelectedRider?.GetComponent<Rigidbody>();
        if (body == null) yield break;
        // Recorded before the wait, so a StopAllCoroutines during the hold still leaves
        // ReleaseHold something to undo.
        _heldBody = body;
        body.IsKinematic = true;
        yield return Wait.Seconds(RespawnHoldSeconds);
        body.IsKinematic = false;
        _heldBody = null;
    }

    void ReleaseHold()
    {
        // No hold is running, so there is nothing to undo.
        if (_heldBody == null) return;
        _heldBody.IsKinematic = false;
        _heldBody = null;
    }

    public void RewardText() => StartCoroutine(RewardDelay());

    IEnumerator RewardDelay()
    {
        Reward?.SetActive(true);
        yield return Wait.Seconds(1f);
        Reward?.SetActive(false);
    }

    public void CoinParticlesActivate() => StartCoroutine(DAparticles());

    IEnumerator DAparticles()
    {
        // With the wait below, the burst goes off again about 0.61 s after the call.
        yield return Wait.Seconds(0.01f);
        CoinParticles?.SetActive(true);
        yield return Wait.Seconds(0.6f);
        CoinParticles?.SetActive(false);
    }

    public void Delay() => StartCoroutine(DelayFade());

    IEnumerator DelayFade()
    {
        FadeImage?.SetActive(true);
        yield return Wait.Seconds(2.5f);
        FadeImage?.SetActive(false);
    }

    // ---- rewarded videos ----

    public void OnRewardSkip() => AdLayer.Current?.ShowRewardedVideo(SkipLevel);

    /// <summary>
    /// Only swaps the panels; the stored level moves on in UnlockNextlevel.
    /// </summary>
    public void SkipLevel(bool earned)
    {
        if (!earned) return;
        CongoSkip?.SetActive(true);
        SkipLevelPanel?.SetActive(false);
    }

    public void TwoXReward()
    {
        var ads = AdLayer.Current;
        // Tells the player when no video is ready, where OnRewardSkip simply makes its request.
        if (ads == null || !ads.IsRewardedVideoAvailable())
        {
            NoAdsAvailable?.SetActive(true);
            return;
        }
        ads.ShowRewardedVideo(RewarDX);
    }

    public void RewarDX(bool earned)
    {
        if (!earned) return;
        // A flat 200 coins, whatever the level itself paid.
        CoinBalance.Credit(200);
        CoinPanel?.SetActive(true);
    }

    public void playButtonSound() => SoundManager._SoundManager?.playButtonClickSound();

    public void HintDisapear() { }
}
