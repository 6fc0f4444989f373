using Freewheel.Game.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>The stunt bike's finish and fall reactions.</summary>
public sealed class StuntPlayer : Behaviour
{
    public GameObject? LevelComplete;
    public GameObject? Controls;

    /// <summary>Scene handlers run after each fall's respawn choice (the fall counter is raised here).</summary>
    public EventList onFall = new();

    readonly TriggerEntries _entries = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("EndPoint"))
        {
            if (!_entries.IsNew(other.GameObject)) return;
            LevelComplete?.SetActive(true);
            Controls?.SetActive(false);
        }
        else if (other.CompareTag("gameover"))
        {
            if (!_entries.IsNew(other.GameObject)) return;
            Fall();
        }
    }

    /// <summary>A fall counter below 1 respawns free; above 1 offers the paid respawn; exactly 1 does neither.</summary>
    public void Fall()
    {
        var mission = MissionController.instance;
        if (mission == null) return;
        if (mission.counter < 1) mission.RespawnPlayer();
        if (mission.counter > 1) mission.RespawnPanel?.SetActive(true);
        onFall.Invoke();
    }
}
