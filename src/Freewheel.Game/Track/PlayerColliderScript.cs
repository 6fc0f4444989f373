using System.Collections;
using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Track;

/// <summary>
/// The city rider's contact handler: a fail zone ("gameover") respawns the rider or opens the offer of a new
/// life, the finish ("FinishPoint") pays the level reward at once and opens the complete dialog 8 s later.
/// </summary>
public sealed class PlayerColliderScript : Behaviour, IFollowedVehicle
{
    public const float WinDelay = 8f;

    public static PlayerColliderScript? Instance;

    public GameObject? game_play_script;
    public Game_Play_UI_Script? ui_script;
    public GamePlayControllerScript? main_script;
    public GameObject? Controls;
    public GameObject? camerarotater;
    public GameObject? CAMERA;
    public GameObject? Levelwin;
    public GameObject? LevelFail;
    public int level_no = 1;

    [NonSerialized] Rigidbody? _body;

    /// <summary>Set when the rider has crossed the finish in this scene load (read by the autopilot).</summary>
    [NonSerialized] public bool reachedFinish;

    public string VehicleName => GameObject.Name;

    protected override void OnEnable()
    {
        _body = GetComponent<Rigidbody>();
        FollowedVehicle.Follow(this);
    }

    protected override void OnDisable() => FollowedVehicle.Unfollow(this);

    public bool TryGetPose(out System.Numerics.Vector3 position, out float speed)
    {
        position = Transform.Position;
        speed = _body != null ? _body.Velocity.Length() : 0f;
        return true;
    }

    protected override void Start()
    {
        Instance = this;
        level_no = Prefs.GetInt("LevelNo", 1);
        game_play_script = GameObject.Find("GamePlayController");
        ui_script = game_play_script?.GetComponent<Game_Play_UI_Script>();
        main_script = game_play_script?.GetComponent<GamePlayControllerScript>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("gameover")) Fail();
        else if (other.CompareTag("FinishPoint")) Finish();
    }

    void Fail()
    {
        int counter = main_script?.counter ?? 0;
        if (counter < 1) RespawnSystem.Instance?.Respawn();
        if (counter > 1) StartCoroutine(FailSequence());
    }

    IEnumerator FailSequence()
    {
        yield return Wait.Seconds(0f);
        CAMERA?.SetActive(true);
        LevelFail?.SetActive(true);
        Levelwin?.SetActive(false);
        ui_script?.aUD?.SetActive(false);
        ui_script?.GetLife?.SetActive(true);
        Controls?.SetActive(false);
        main_script?.Env1?.SetActive(false);
        main_script?.Env2?.SetActive(false);
    }

    void Finish()
    {
        reachedFinish = true;
        main_script?.RunTimer.Finish();
        // The clock stops at the line: the rider has made it, whatever the wait for the dialog.
        main_script?.time_script?.stopCountDownTimer();
        camerarotater?.SetActive(true);
        StartCoroutine(WinSequence());
        Controls?.SetActive(false);
        PayLevelReward();
    }

    // The hub's reward only touches the store, so its instance serves after the hub scene is gone; a level
    // started straight from the command line has no hub and still pays.
    internal static void PayLevelReward()
    {
        if (MainScene.instance != null) MainScene.instance.LevelReward();
        else CoinBalance.Credit(100);
    }

    IEnumerator WinSequence()
    {
        main_script?.StartFireWorks();
        yield return Wait.Seconds(WinDelay);
        main_script?.Env1?.SetActive(false);
        main_script?.Env2?.SetActive(false);
        if (main_script != null && level_no >= 1 && level_no <= main_script.levels.Length) main_script.levels[level_no - 1]?.SetActive(false);
        CAMERA?.SetActive(true);
        camerarotater?.SetActive(false);
        ui_script?.aUD?.SetActive(false);
        ui_script?.ShowDialog(0);
        LevelFail?.SetActive(false);
        Levelwin?.SetActive(true);
    }
}
