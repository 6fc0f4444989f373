using System.Collections;
using Freewheel.Game.Common;
using Freewheel.Game.Shell;
using Freewheel.Game.Track;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Levels;

/// <summary>One row of the stunt mission table.</summary>
public readonly record struct StuntMission(int Targets, string Statement, string TargetKind);

/// <summary>
/// The stunt mode's level controller: prepares the mission of the current stunt index (its object group, the
/// bike's start pose, the statement, the target count), runs the start-up fade, counts the targets and reports
/// success to the level manager, respawns after falls and plays the fifth mission's failure scene.
/// </summary>
public sealed class MissionController : Behaviour
{
    const string Tail = " at the end of Zorvanne Track. Watch Out of sudden and sharp turns.";

    /// <summary>The missions, by stunt index; an index without a row has no statement and no counted target.</summary>
    public static readonly StuntMission[] Missions =
    {
        new(1, "Ride your bike, perform different stunts and finally dunk it into the Basket ball poll" + Tail, "hoop"),
        new(2, "Ride your bike, perform different stunts and finally land it onto the surface" + Tail, "surface"),
        new(3, "Ride your bike, perform different stunts and finally dunk it into the commode" + Tail, "commode"),
        new(3, "Ride your bike, perform different stunts and finally land it onto the containers" + Tail, "containers"),
        new(4, "Ride your bike, perform different stunts and finally land it onto the sticks" + Tail, "sticks"),
        new(9, "Ride your bike, perform different stunts and finally land it onto the surface" + Tail, "surface"),
        new(15, "Ride your bike, perform different stunts and finally land it onto the surface" + Tail, "surface"),
        new(15, "Ride your bike, perform different stunts and finally land it onto the containers" + Tail, "containers"),
        new(15, " Ride your bike, perform different stunts and finally dunk it into the commode" + Tail, "commode"),
        new(15, "Ride your bike, perform different stunts and finally dunk it into the sink" + Tail, "sink"),
    };

    /// <summary>The mission whose failure sets the building on fire.</summary>
    public const int FireMission = 4;

    public static MissionController? instance;
    public static MissionController? Instance;

    /// <summary>Times the mission for its best time; the stunt levels are numbered from 1 in the store.</summary>
    public LevelRunTimer RunTimer { get; } = new();

    public GameObject[] Enemyplayer = Array.Empty<GameObject>();
    public int enemycount;
    public int totalenemy;
    public GameObject[] player = Array.Empty<GameObject>();
    public Label? missionstatement;
    public Transform[] playerpos = Array.Empty<Transform>();
    public GameObject? smoothcamera;
    public GameObject? building;
    public GameObject? fire;
    public AudioClip? firesound;
    public Material? mat;
    public int PlayerNo;
    public Button[] EnterExitButton = Array.Empty<Button>();
    public GameObject[] EnterExitButtonDuplicate = Array.Empty<GameObject>();
    public GameObject? FadeScreen;
    public EventList OnStart = new();
    public Image? Fill;
    public float fillDuration = 4f;
    public GameObject? Hint;
    public int counter;
    public GameObject? RespawnPanel;
    public GameObject? GotNewLife;
    public GameObject? Reward;

    /// <summary>The bike object of the bike choice read at start, or null.</summary>
    public GameObject? ChosenBike => PlayerNo >= 0 && PlayerNo < player.Length ? player[PlayerNo] : null;

    /// <summary>The mission index read at set-up.</summary>
    public int MissionIndex { get; private set; }

    protected override void Awake()
    {
        // The stored mission's track and the chosen bike are switched on with the scene's load (the hub component woke
        // first and read the index), not in the first frame: their colliders are then made behind the loading screen.
        int stored = GlobalScripts.CurrLevelIndex;
        if (stored >= 0 && stored < Enemyplayer.Length) LevelContent.Play(Enemyplayer[stored]);
        PlayerNo = Prefs.GetInt("SelectedBike");
        ChosenBike?.SetActive(true);
    }

    protected override void Start()
    {
        Instance = this;
        if (SoundManager._SoundManager != null) SoundManager._SoundManager.playGameplaySounds(0.65f);
        OnStart.Invoke();
        StartCoroutine(ClickButton());
        StartCoroutine(DelayFadeScreen());
        PlayerNo = Prefs.GetInt("SelectedBike");
        instance = this;
        ChosenBike?.SetActive(true);
        enemycount = 0;
        totalenemy = 0;
        set_totalenemy();
    }

    protected override void Update()
    {
        if (Fill != null) Fill.FillAmount -= 1f / fillDuration * Time.DeltaTime;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (Instance == this) Instance = null;
    }

    /// <summary>Mission set-up: the mission's object group, the start pose, the statement and the target count.</summary>
    public void set_totalenemy()
    {
        int stored = GlobalScripts.CurrLevelIndex;
        // The scene's mission groups are its levels (some hold no mission of the list; they keep their scene text).
        int i = PlayableLevel.Choose("stunt", stored, 0, Enemyplayer.Length - 1, n => Enemyplayer[n] != null);
        if (i != stored && i >= 0) GlobalScripts.CurrLevelIndex = i;
        MissionIndex = i;
        if (i >= 0 && i < Enemyplayer.Length) LevelContent.Play(Enemyplayer[i]);
        var bike = ChosenBike;
        if (bike != null && PlayerNo >= 0 && PlayerNo < playerpos.Length) MoveTo(bike, playerpos[PlayerNo]);
        if (i < 0 || i >= Missions.Length) return;
        if (i == 0) Hint?.SetActive(true);
        totalenemy = Missions[i].Targets;
        if (missionstatement != null) missionstatement.Text = Missions[i].Statement;
        if (bike != null && i < playerpos.Length) MoveTo(bike, playerpos[i]);
    }

    static void MoveTo(GameObject bike, Transform? pose)
    {
        if (pose == null) return;
        bike.Transform.Position = pose.Position;
        bike.Transform.Rotation = pose.Rotation;
    }

    IEnumerator ClickButton()
    {
        yield return Wait.Seconds(1f);
        int k = Prefs.GetInt("SelectedBike");
        if (k >= 0 && k < EnterExitButton.Length) EnterExitButton[k]?.OnClick.Invoke();
    }

    IEnumerator DelayFadeScreen()
    {
        FadeScreen?.SetActive(true);
        yield return Wait.Seconds(4f);
        FadeScreen?.SetActive(false);
        if (MissionIndex >= 0) RunTimer.Begin(BestTimes.Stunt, MissionIndex + 1);
        SelectedpLAYER();
        setFalse();
    }

    public void setFalse()
    {
        foreach (var b in EnterExitButton) b?.GameObject.SetActive(false);
    }

    public void SelectedpLAYER()
    {
        int k = Prefs.GetInt("SelectedBike");
        if (k >= 0 && k < EnterExitButtonDuplicate.Length) EnterExitButtonDuplicate[k]?.SetActive(true);
    }

    /// <summary>One target reached; the mission succeeds on the exact count, once.</summary>
    public void Counter_enemy()
    {
        enemycount += 1;
        if (enemycount != totalenemy) return;
        RunTimer.Finish();
        GameManager.instance?.OnSuccessAfter();
    }

    /// <summary>The mission failed: the fifth mission burns its building first, the others show the time-up dialog.</summary>
    public void onfailcondition()
    {
        if (MissionIndex != FireMission)
        {
            GameManager.instance?.OnTimeUp();
            return;
        }
        Invoke(nameof(playeffectonbuild), 2f);
        Invoke(nameof(changebuildmat), 2.6f);
        smoothcamera?.SetActive(true);
        GameDialogs.instance?.ClearUI();
        GameManager.instance?.OnFailAfter(6f);
    }

    public void playeffectonbuild()
    {
        fire?.SetActive(true);
        Camera.Main?.GetComponent<AudioSource>()?.PlayOneShot(firesound);
    }

    public void changebuildmat()
    {
        var r = building?.GetComponent<Renderer>();
        if (r == null || mat == null) return;
        var materials = r.SharedMaterials;
        if (materials.Length == 0) { r.SharedMaterial = mat; return; }
        var copy = (Material?[])materials.Clone();
        copy[0] = mat;
        r.SharedMaterials = copy;
    }

    public void CounterIncrement() => counter += 1;

    /// <summary>The free respawn: back on the last checkpoint.</summary>
    public void RespawnPlayer()
    {
        RespawnBiker.Instance?.Respawn();
        RespawnPanel?.SetActive(false);
    }

    public void WatchAdToRespawn() => AdLayer.Current?.ShowRewardedVideo(OnCompleteVideo);

    public void OnCompleteVideo(bool earned)
    {
        if (!earned) return;
        RespawnBiker.Instance?.Respawn();
        RespawnPanel?.SetActive(false);
        GotNewLife?.SetActive(true);
    }

    public void KineMaticOFPlayer() => StartCoroutine(KinematicDelay());

    IEnumerator KinematicDelay()
    {
        var body = ChosenBike?.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        yield return Wait.Seconds(0.5f);
        if (body != null) body.IsKinematic = false;
    }

    public void RewardText() => StartCoroutine(RewardDelay());

    IEnumerator RewardDelay()
    {
        Reward?.SetActive(true);
        yield return Wait.Seconds(1f);
        Reward?.SetActive(false);
    }

    public void playButtonSound() => SoundManager._SoundManager?.playButtonClickSound();

    public void ButtonHide() { }
}
