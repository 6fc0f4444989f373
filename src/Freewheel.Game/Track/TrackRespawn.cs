using Freewheel.Game.Levels;
using Freewheel.Game.Riding;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>
/// Puts the off-road rider back on the track from the respawn dialog: at the last checkpoint the rider passed
/// in this level, or at the level's spawn. The checkpoints' triggers report to it; the dialog's buttons call it.
/// </summary>
public sealed class TrackRespawn : Behaviour
{
    public GameObject? RespawnDialogue;
    public GameObject? hud;
    public GameObject? Controls;

    [NonSerialized] public Transform? lastCheckpoint;
    [NonSerialized] bool _failPending;

    public void CheckpointPassed(Transform checkpoint) => lastCheckpoint = checkpoint;

    /// <summary>
    /// A fail zone was entered. A bike still rolling on through more zones after a fall counts as one fail,
    /// so the dialog that opens is the one for this fall; the next fail counts once the rider is back.
    /// </summary>
    public void ReportFail()
    {
        if (_failPending) return;
        // A bike rolling on past the finish into a fail zone or off the edge has still won: nothing covers the result.
        if (game_gui.instance?.SelectedRider?.GetComponent<Player>() is { isGameCompleted: true }) return;
        _failPending = true;
        game_gui.instance?.OnFail();
    }

    /// <summary>The free respawn button.</summary>
    public void RespawnRider()
    {
        var gui = game_gui.instance;
        var rider = gui?.SelectedRider;
        if (gui == null || rider == null) return;
        _failPending = false;
        Transform? pose = lastCheckpoint;
        if (pose == null && gui.ActiveLevel >= 1 && gui.ActiveLevel <= gui.PlayerSpawn.Length) pose = gui.PlayerSpawn[gui.ActiveLevel - 1];
        if (pose == null) return;

        // Off and on again: the bodies, joints and contacts start afresh at the new place.
        rider.SetActive(false);
        rider.Transform.Position = pose.Position;
        rider.Transform.Rotation = pose.Rotation;
        rider.SetActive(true);
        // Back on the bike after a fall, as the rider's own recovery does.
        if (rider.GetComponent<BicycleStatus>() is { dislodged: true } status)
        {
            status.dislodged = false;
            rider.GetComponentInChildren<CyclistAnimController>(true)?.cyclist?.SetActive(true);
        }
        // A stop, not a throw: the old momentum must not carry over to the new place.
        foreach (var body in rider.GetComponentsInChildren<Rigidbody>())
        {
            body.Velocity = default;
            body.AngularVelocity = default;
        }
        RespawnDialogue?.SetActive(false);
        hud?.SetActive(true);
        Controls?.SetActive(true);
        Time.TimeScale = 1f;
    }

    /// <summary>The watch-video button: a rewarded video buys the respawn.</summary>
    public void WatchVideoRespawn() => AdLayer.Current?.ShowRewardedVideo(VideoDone);

    void VideoDone(bool earned)
    {
        if (earned) RespawnRider();
    }
}
