using Freewheel.Game.Levels;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>The race opponent: reaching its finish first fails the level a second later.</summary>
public sealed class AiPlayerBike : Behaviour
{
    public GameObject? GameFail;
    public bool isGameFail;
    public GameObject? Controlss;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("EndPointfail") || isGameFail) return;
        // Second over the line is no win: once the player has finished, the race is decided.
        if (game_gui.instance?.SelectedRider?.GetComponent<Player>() is { isGameCompleted: true }) return;
        AudioListener.Pause = true;
        isGameFail = true;
        Invoke(nameof(LevleFail), 1f);
        Controlss?.SetActive(false);
    }

    public void LevleFail()
    {
        GameFail?.SetActive(true);
        AudioListener.Pause = true;
        Time.TimeScale = 0.001f;
    }
}
