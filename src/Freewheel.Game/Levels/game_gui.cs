/*
 * Sets up and steers one off-road ride from scene load to scene exit. Awake turns the stored
 * "level" into a playable one, wakes the chosen rider and the level and puts the rider on its
 * spawn; Start then launches the coroutines that end the fade and start the clock. After that
 * nearly everything is driven by button and game events calling the public methods, which swap
 * panels or load a scene after a short wait. Progress passes between scene loads only through
 * Prefs, so a method that changes level must store "level" before the reload reads it.
 */
using System.Collections;
using Freewheel.Game.Common;
using Freewheel.Game.Shell;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Levels;

/// <summary>
/// The off-road level controller: sets up the level named by "level", runs the start-up fade, and answers the
/// level's panels (pause, restart, home, next, respawn, game over, skip, double reward) until the scene is left.
/// </summary>
public sealed class game_gui : Behaviour, IRiddenLevel
{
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
    public const string SelectedRiderKey = "OffcurrentSelectedPlayer";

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
    public GameObject[] GameLevels = Array.Empty<GameObject>();
    /// <summary>
    /// Runs parallel to GameLevels: entry 0 of both belongs to level 1, and a level can be played
    /// only when both entries are filled.
    /// </summary>
    public Transform[] PlayerSpawn = Array.Empty<Transform>();
    /// <summary>
    /// When set, Awake overwrites the stored "level" with LevelNo on each load, so the scene opens
    /// on that level whatever was stored before.
    /// </summary>
    public bool TempLevel;
    public int LevelNo;
    public GameObject? Loading;
    public GameObject? CoinPanel;
    public GameObject? NoAdsAvailable;
    /// <summary>
    /// Indexed by the stored rider number, like Player and EnterExitButtonDuplicate, so the three
    /// arrays must keep the same order.
    /// </summary>
    public Button[] EnterExitButton = Array.Empty<Button>();
    public GameObject[] EnterExitButtonDuplicate = Array.Empty<GameObject>();
    public GameObject? FadeScreen;
    public GameObject[] AIBicycles = Array.Empty<GameObject>();
    public EventList OnStart = new();
    public Image? Fill;
    /// <summary>
    /// Seconds for a full Fill to drain to empty: at 5 the bar loses 0.2 of its amount per second.
    /// </summary>
    public float fillDuration = 5f;
    public GameObject? Hint;
    public GameObject? CongoSkip;
    public GameObject? SkipLevelPanel;

    /// <summary>Set once the free respawn has been offered in this scene load.</summary>
    public static bool RespawnWatchVideo;
    /// <summary>Set by the rider's obstacle contact; nothing reads it.</summary>
    public static bool msg;

    /// <summary>The controller of the loaded off-road scene, for the track objects and the autopilot.</summary>
    public static game_gui? instance;

    /// <summary>
    /// Gives "Level: 1" at index 0 up to "Level: 10" at index 9, matching the level - 1 lookup in
    /// Awake.
    /// </summary>
    static string[] DefaultLevelNames()
    {
        var names = new string[10];
        for (int i = 0; i < names.Length; i++) names[i] = "Level: " + (i + 1);
        return names;
    }

    /// <summary>The level being played, as read at set-up (1..10), or 0 when the stored value names none.</summary>
    public int ActiveLevel { get; private set; }

    /// <summary>The rider-and-bike object chosen in the store, or null.</summary>
    public GameObject? SelectedRider => currentSelected >= 0 && currentSelected < Player.Length ? Player[currentSelected] : null;

    GameObject? IRiddenLevel.ActiveLevelObject => ActiveLevel >= 1 && ActiveLevel <= GameLevels.Length ? GameLevels[ActiveLevel - 1] : null;
    /// <summary>
    /// A scene without a fade screen counts as started at once; otherwise the ride starts when
    /// DelayFadeScreen hides the screen.
    /// </summary>
    bool IRiddenLevel.RideStarted => FadeScreen == null || !FadeScreen.ActiveInHierarchy;
    /// <summary>
    /// With no rider, or a rider without the Player component, the pattern does not match and the
    /// answer is false.
    /// </summary>
    bool IRiddenLevel.Finished => SelectedRider?.GetComponent<Track.Player>() is { isGameCompleted: true };

    protected override void Awake()
    {
        instance = this;
        RiddenLevel.Publish(this);
        if (TempLevel) Prefs.SetInt("level", LevelNo);
        Env?.SetActive(true);
        SoundManager._SoundManager?.playGameplaySounds(0.65f);

        // Must be set before SelectedRider is used, because that property looks the rider up by
        // this index.
        currentSelected = Prefs.GetInt(SelectedRiderKey);
        SelectedRider?.SetActive(true);

        Prefs.SetFloat("chance", 1f);
        Prefs.Save();
        // Clears the mark RespawnButtonfun leaves, so a respawn taken in an earlier load does not
        // carry into this one.
        Prefs.SetInt("watchVideo", 0);
        Prefs.Save();

        // Static fields outlive the scene, so they are reset by hand; without this the free
        // respawn would be offered only once per run of the game.
        RespawnWatchVideo = false;
        msg = false;

        AudioListener.Pause = false;
        hud?.SetActive(false);

        int stored = Prefs.GetInt("level");
        // The upper bound is the smallest of 10 and the two array lengths, so level - 1 fits both
        // arrays: 10 spawns and 8 levels give 8. A result below 1 leaves ActiveLevel at 0, and no
        // level is woken or timed.
        int level = PlayableLevel.Choose("off-road", stored, 1, Math.Min(10, Math.Min(PlayerSpawn.Length, GameLevels.Length)),
            n => GameLevels[n - 1] != null && PlayerSpawn[n - 1] != null);
        // The level played is the stored one from here on, so finishing it unlocks the next as usual.
        if (level != stored && level >= 1) { Prefs.SetInt("level", level); Prefs.Save(); }
        var rider = SelectedRider;
        if (level >= 1)
        {
            ActiveLevel = level;
            var spawn = PlayerSpawn[level - 1];
            if (rider != null)
            {
                // The rider is moved before the level is played, so level objects that look for it
                // as they wake find it at the spawn.
                rider.Transform.Position = spawn.Position;
                rider.Transform.Rotation = spawn.Rotation;
            }
            LevelContent.Play(GameLevels[level - 1]);
            if (level == 1) Hint?.SetActive(true);
        }
        if (level >= 1 && level <= levelname.Length && Level_No != null) Level_No.Text = levelname[level - 1];
    }

    protected override void Start()
    {
        OnStart.Invoke();
        // Both coroutines run side by side: the chosen rider's button is pressed after one second,
        // while the fade is still up, and hidden with the others after five.
        StartCoroutine(ClickButton());
        StartCoroutine(DelayFadeScreen());
    }

    protected override void Update()
    {
        if (Fill != null) Fill.FillAmount -= 1f / fillDuration * Time.DeltaTime;
    }

    protected override void OnDestroy()
    {
        // On a reload the new controller may already have put itself here, so only the current
        // owner clears the field.
        if (instance == this) instance = null;
        RiddenLevel.Withdraw(this);
    }

    // ---- start-up ----

    IEnumerator ClickButton()
    {
        yield return Wait.Seconds(1f);
        int k = Prefs.GetInt(SelectedRiderKey);
        if (k >= 0 && k < EnterExitButton.Length) EnterExitButton[k].OnClick.Invoke();
    }

    IEnumerator DelayFadeScreen()
    {
        FadeScreen?.SetActive(true);
        yield return Wait.Seconds(5f);
        FadeScreen?.SetActive(false);
        // The clock starts only once the fade is gone, so the five seconds of waiting do not count
        // towards the best time.
        if (ActiveLevel >= 1) RunTimer.Begin(BestTimes.Offroad, ActiveLevel);
        AIBike();
        setFalse();
        SelectedpLAYER();
    }

    public void AIBike()
    {
        foreach (var bike in AIBicycles) bike?.SetActive(true);
    }

    public void setFalse()
    {
        foreach (var b in EnterExitButton) b?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Runs after setFalse has hidden the first set of buttons, and shows the second-set button at
    /// the chosen rider's index.
    /// </summary>
    public void SelectedpLAYER()
    {
        int k = Prefs.GetInt(SelectedRiderKey);
        if (k >= 0 && k < EnterExitButtonDuplicate.Length) EnterExitButtonDuplicate[k]?.SetActive(true);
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
        // The old value picks the branch because the field is flipped first. Opening only shows
        // the panel; slowing the game is left to delay(), while closing also restores normal
        // speed.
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
    /// Nearly stops the game without reaching zero: at this scale one second of game time takes
    /// 10,000 real seconds.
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
        Loading?.SetActive(true);
        StartCoroutine(LoadHome());
    }

    public void nextbutton()
    {
        // Must come before the reload: LoadCurrent opens the same scene again, and its Awake picks
        // up the level stored here.
        UnlockNextlevel();
        Time.TimeScale = 1f;
        StartCoroutine(LoadCurrent());
    }

    public void menubutton_levelcomplete()
    {
        UnlockNextlevel();
        StartCoroutine(LoadHome());
        Time.TimeScale = 1f;
    }

    public void Restartbutton()
    {
        // Awake does not reset the time scale, so a restart from a slowed game has to do it here.
        Time.TimeScale = 1f;
        StartCoroutine(LoadCurrent());
    }

    public void Nobutton()
    {
        Time.TimeScale = 1f;
        Restartbutton();
    }

    public void Quitbutton() => OverDialogbox?.SetActive(false);

    /// <summary>Stores the next level and raises the open-level key; after the last level it replays level 10.</summary>
    public void UnlockNextlevel()
    {
        // Works from the stored level, not ActiveLevel, so each call moves on by one and it should
        // run once per finish. With "level" 3 and "UnlockLevel" 3 both become 4; with
        // "UnlockLevel" 7 only "level" changes, so replaying an early level never lowers what is
        // open.
        int level = Prefs.GetInt("level");
        if (level >= 1 && level <= 9)
        {
            Prefs.SetInt("level", level + 1);
            Prefs.Save();
            if (Prefs.GetInt("UnlockLevel") <= level)
            {
                Prefs.SetInt("UnlockLevel", level + 1);
                Prefs.Save();
            }
        }
        else if (level == 10)
        {
            if (Prefs.GetInt("UnlockLevel") < 1)
            {
                Prefs.SetInt("UnlockLevel", 1);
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

    // ---- fail, respawn and game over ----

    public void OnFail() => StartCoroutine(Respawn());

    /// <summary>
    /// The first failure in a scene load shows the free respawn button, and later ones show the
    /// video button instead. The static flag keeps count until the next Awake.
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
        // Only stores the request; the dialog and the rider are left as they are here.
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
        // Lets one frame pass between hiding the respawn dialog and showing the game-over one.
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
        // Steps once per frame, so its pace follows the frame rate. A dot is added every 3 frames
        // and the cycle restarts every 12, three times over; the message comes at step 37 and is
        // cleared at step 50.
        int i = 0;
        while (true)
        {
            if (i > 50)
            {
                // Ends every coroutine of this behaviour, not just this one, so a respawn or scene
                // load still waiting is dropped too.
                StopAllCoroutines();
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

    // ---- rewarded videos ----

    public void OnRewardSkip() => AdLayer.Current?.ShowRewardedVideo(SkipLevel);

    public void SkipLevel(bool earned)
    {
        // The ad layer calls back with the outcome; an unearned reward leaves the panels
        // unchanged. The stored level is not advanced here.
        if (!earned) return;
        CongoSkip?.SetActive(true);
        SkipLevelPanel?.SetActive(false);
    }

    public void TwoXReward()
    {
        var ads = AdLayer.Current;
        // A missing ad layer and a layer with no video ready are treated alike: the player gets
        // the notice and no callback follows.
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
        // Adds a flat 200 coins per earned video, whatever the ride itself brought in.
        CoinBalance.Credit(200);
        CoinPanel?.SetActive(true);
    }

    public void playButtonSound() => SoundManager._SoundManager?.playButtonClickSound();

    public void ButtonHide() { }
    public void HintDisapear() { }
}
