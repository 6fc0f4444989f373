using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Track;

/// <summary>
/// The dirt rider's contact handler: the finish pays the level reward and opens the win panel 7 s later;
/// obstacles and crash zones cost "chance" and shake the phone, at most once a second.
/// </summary>
public sealed class DirtPlayer : Behaviour
{
    public const float WinPanelDelay = 7f;

    public GameObject? GameWin;
    public bool isGameCompleted;
    public float Obj_timmer = 1f;
    public GameObject? Cam;
    public GameObject? Controls;
    public Transform? Respawn;
    public GameObject? Player;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("EndPoint") || isGameCompleted) return;
        isGameCompleted = true;
        Levels.RiddenLevel.Current?.RunTimer.Finish();
        Invoke(nameof(LevleComplete), WinPanelDelay);
        Cam?.SetActive(true);
        Controls?.SetActive(false);
        // The hub's reward only touches the store; a level started straight from the command line still pays.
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

    /// <summary>A rewarded video's result: when it was watched, the bike goes to <see cref="Respawn"/>, keeping its heading.</summary>
    public void ShowRewaderd(bool completed)
    {
        if (!completed)
        {
            Log.Info("Video Not Available");
            return;
        }
        if (Player != null && Respawn != null) Player.Transform.Position = Respawn.Position;
    }
}
