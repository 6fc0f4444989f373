using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Track;

/// <summary>
/// The off-road rider's contact handler: the finish pays the level reward and opens the win panel 6 s later;
/// obstacles and crash zones cost "chance" and shake the phone, at most once a second.
/// </summary>
public sealed class Player : Behaviour, IFollowedVehicle
{
    public GameObject? GameWin;
    public bool isGameCompleted;
    public float Obj_timmer = 1f;
    public GameObject? Cam;
    public GameObject? Controls;

    [NonSerialized] Rigidbody? _body;

    public string VehicleName => GameObject.Name;

    // The trace follows the rider of the level.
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

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("EndPoint") || isGameCompleted) return;
        isGameCompleted = true;
        Levels.RiddenLevel.Current?.RunTimer.Finish();
        // Past the line the ride is over: the keys no longer drive the bike, it rolls out under the finish camera.
        if (GetComponent<Riding.BicycleController>() is { } bike) bike.holdInput = true;
        Invoke(nameof(LevleComplete), 6f);
        Cam?.SetActive(true);
        Controls?.SetActive(false);
        PayLevelReward();
        AudioListener.Pause = true;
    }

    // The hub's reward only touches the store, so its instance serves after the hub scene is gone. A level
    // started straight from the command line has no hub; it still pays.
    static void PayLevelReward()
    {
        if (MainScene.instance != null) MainScene.instance.LevelReward();
        else CoinBalance.Credit(100);
    }

    public void LevleComplete()
    {
        GameWin?.SetActive(true);
        AudioListener.Pause = true;
        Prefs.SetInt("counter", Prefs.GetInt("counter") + 100);
    }

    protected override void Update()
    {
        if (Obj_timmer >= 0f) Obj_timmer -= Time.DeltaTime;
    }

    protected override void OnCollisionEnter(Collision collision) => ObstacleContact(collision);
    protected override void OnCollisionStay(Collision collision) => ObstacleContact(collision);

    void ObstacleContact(Collision collision)
    {
        if (!collision.Collider.CompareTag("game") || Obj_timmer > 0f) return;
        Obj_timmer = 1f;
        App.Vibrate();
        InvokeRepeating(nameof(LowerChance), 0f, 0.01f);
        Invoke(nameof(StopDamage), 1f);
        game_gui.msg = true;
    }

    void LowerChance()
    {
        Prefs.SetFloat("chance", Prefs.GetFloat("chance") - 0.001f);
        Prefs.Save();
    }

    // Ends the repetition, and with it any pending completion.
    void StopDamage() => CancelInvoke();

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("crashhh") || Obj_timmer > 0f) return;
        Obj_timmer = 1f;
        App.Vibrate();
        Prefs.SetFloat("chance", 0f);
        Prefs.Save();
        Log.Info("OnTriggerStay");
    }
}
