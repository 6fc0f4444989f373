using Freewheel.Game.Track;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Levels;

/// <summary>Points the scene's autopilot ride at the mission being played: its chosen bike and its track's route.</summary>
public sealed class StuntRideBinding : Behaviour
{
    public AutopilotRide? ride;

    protected override void Update()
    {
        var mission = MissionController.instance;
        if (ride == null || mission == null) return;
        ride.rider = mission.ChosenBike;
        int i = mission.MissionIndex;
        ride.route = i >= 0 && i < mission.Enemyplayer.Length ? mission.Enemyplayer[i]?.GetComponent<LevelRoute>() : null;
        Enabled = ride.rider == null || ride.route == null;
    }
}
