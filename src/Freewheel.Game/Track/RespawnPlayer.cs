using Freewheel.Game.BikeKit;
using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>
/// The dirt checkpoint respawner on the player's bike: remembers the last "Checkpoint" trigger the bike entered,
/// pays 20 coins the first time each one is reached, and on request puts the bike back on it and asks the
/// dirt controller to hold the bike still for a moment.
/// </summary>
public sealed class RespawnPlayer : Behaviour
{
    public const int CheckpointReward = 20;

    public static RespawnPlayer? Instance;

    [NonSerialized] public Transform? lastCheckpoint;
    [NonSerialized] public Transform? playerTransform;

    /// <summary>Where the bike goes before it has passed a checkpoint (scene data); when unset, the level's spawn.</summary>
    [NonSerialized] public Transform? startPose;

    /// <summary>Called after each paying checkpoint, e.g. for the coin burst (scene data).</summary>
    public EventList onReward = new();

    /// <summary>Called after every respawn.</summary>
    public EventList onRespawn = new();

    // Checkpoints that have paid in this scene load: riding back and forth over one must not mint coins.
    [NonSerialized] readonly List<Transform> _paid = new();

    public int Respawns { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => Instance = this;

    protected override void Start() => playerTransform = Transform;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // A fall before the first checkpoint goes back to the start, never leaves the bike in the water.
    static Transform? LevelStart()
    {
        var gui = Dirtgame_gui.Instance;
        int level = gui?.ActiveLevel ?? 0;
        return gui != null && level >= 1 && level <= gui.PlayerSpawn.Length ? gui.PlayerSpawn[level - 1] : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Checkpoint")) return;
        var checkpoint = other.Transform;
        lastCheckpoint = checkpoint;
        if (_paid.Contains(checkpoint)) return;
        _paid.Add(checkpoint);
        Dirtgame_gui.Instance?.RewardText();
        CoinBalance.Credit(CheckpointReward);
        onReward.Invoke();
    }

    /// <summary>Puts the bike back on the last checkpoint (or the start before the first), then holds it still.</summary>
    public void Respawn()
    {
        var pose = lastCheckpoint ?? startPose ?? LevelStart();
        if (pose != null)
        {
            if (GetComponent<bicycle_code>() is { } kit) kit.PlaceAt(pose.Position, pose.Rotation);
            else RiderPlacement.PutDown(GameObject, pose.Position, pose.Rotation);
        }
        Respawns++;
        Dirtgame_gui.Instance?.KineMaticOFPlayer();
        onRespawn.Invoke();
    }
}
