/*
 * Ends a city ride when the bike enters a trigger tagged "gameover" or "FinishPoint". Start looks
 * up the controller object, whose two scripts both endings rely on. OnTriggerEnter does the
 * immediate work, then starts FailSequence or WinSequence, which turns off the environments,
 * switches on CAMERA and opens the result dialog.
 */
using System.Collections;
using Freewheel.Game.Levels;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>
/// The city rider's contact handler in its stricter form: any fail zone ends the ride with the failed dialog,
/// and the finish brings out the spectators' stand before the complete dialog.
/// </summary>
public sealed class pLAYERcOLLIDE : Behaviour
{
    public const float WinDelay = 6f;

    public GameObject? game_play_script;
    public Game_Play_UI_Script? ui_script;
    public GamePlayControllerScript? main_script;
    public GameObject? Controls;
    public GameObject? camerarotater;
    public GameObject? CAMERA;
    public GameObject? Levelwin;
    public GameObject? LevelFail;
    public GameObject? audienceFinalStand;

    protected override void Start()
    {
        // Found by object name: if the scene has no object called this, both scripts stay null and
        // the calls through them are skipped.
        game_play_script = GameObject.Find("GamePlayController");
        ui_script = game_play_script?.GetComponent<Game_Play_UI_Script>();
        main_script = game_play_script?.GetComponent<GamePlayControllerScript>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("gameover"))
        {
            Controls?.SetActive(false);
            StartCoroutine(FailSequence());
        }
        else if (other.CompareTag("FinishPoint"))
        {
            Log.Info("1");
            // The clock must stop before the win wait, or a countdown running out meanwhile would
            // open dialog 1, the one the fail path shows.
            main_script?.time_script?.stopCountDownTimer();
            main_script?.RunTimer.Finish();
            camerarotater?.SetActive(true);
            audienceFinalStand?.SetActive(true);
            StartCoroutine(WinSequence());
            Controls?.SetActive(false);
            PlayerColliderScript.PayLevelReward();
            AudioListener.Pause = true;
        }
    }

    IEnumerator FailSequence()
    {
        yield return Wait.Seconds(0f);
        CAMERA?.SetActive(true);
        LevelFail?.SetActive(true);
        Levelwin?.SetActive(false);
        ui_script?.aUD?.SetActive(false);
        // Dialog 1 is also what TimeScript opens when time runs out.
        ui_script?.ShowDialog(1);
        main_script?.Env1?.SetActive(false);
        main_script?.Env2?.SetActive(false);
        AudioListener.Pause = true;
    }

    IEnumerator WinSequence()
    {
        main_script?.StartFireWorks();
        // Env1 and Env2 stay on through this wait, keeping the scenery behind the stand and
        // camerarotater that OnTriggerEnter switched on.
        yield return Wait.Seconds(WinDelay);
        main_script?.Env1?.SetActive(false);
        main_script?.Env2?.SetActive(false);
        CAMERA?.SetActive(true);
        camerarotater?.SetActive(false);
        ui_script?.aUD?.SetActive(false);
        ui_script?.ShowDialog(0);
        LevelFail?.SetActive(false);
        Levelwin?.SetActive(true);
    }
}
