using System.Collections;
using Freewheel.Game.Levels;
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
    /// <summary>Seconds the frame is held still (kinematic) after the move.</summary>
    public float holdSeconds = 0.5f;

    [NonSerialized] public Transform? lastCheckpoint;

    public void CheckpointPassed(Transform checkpoint) => lastCheckpoint = checkpoint;

    /// <summary>The free respawn button.</summary>
    public void RespawnRider()
    {
        var gui = game_gui.instance;
        var rider = gui?.SelectedRider;
        if (gui == null || rider == null) return;
        Transform? pose = lastCheckpoint;
        if (pose == null && gui.ActiveLevel >= 1 && gui.ActiveLevel <= gui.PlayerSpawn.Length) pose = gui.PlayerSpawn[gui.ActiveLevel - 1];
        if (pose == null) return;

        rider.Transform.Position = pose.Position;
        rider.Transform.Rotation = pose.Rotation;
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
        var frame = rider.GetComponent<Rigidbody>();
        if (frame != null) StartCoroutine(Hold(frame));
    }

    IEnumerator Hold(Rigidbody frame)
    {
        frame.IsKinematic = true;
        yield return Wait.Seconds(holdSeconds);
        frame.IsKinematic = false;
    }

    /// <summary>The watch-video button: a rewarded video buys the respawn.</summary>
    public void WatchVideoRespawn() => AdLayer.Current?.ShowRewardedVideo(VideoDone);

    void VideoDone(bool earned)
    {
        if (earned) RespawnRider();
    }
}
