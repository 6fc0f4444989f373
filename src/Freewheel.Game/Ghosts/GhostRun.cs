using System.Numerics;
using Freewheel.Game.Common;
using Freewheel.Game.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Ghosts;

/// <summary>
/// The ghost of a level scene. While the ride's clock runs it records the rider-and-bike's pose twenty times a
/// second; when the ride ends in a new best time it keeps the path as the level's ghost. At the start of the next
/// ride of that level it shows the kept run as a see-through rider and bike (no body, no collider) that follows
/// the path on the ride's clock, so a paused ride pauses it too. The store's "Ghosts" set to 0 hides it.
/// </summary>
public sealed class GhostRun : Behaviour
{
    public const string SwitchKey = "Ghosts";
    public const string GhostName = "Ghost";

    /// <summary>The ghost's see-through colour.</summary>
    public Color Tint = new(0.55f, 0.82f, 1f, 0.45f);

    readonly GhostTrack _recording = new();
    GhostTrack? _replay;
    GameObject? _ghost;
    LevelRunTimer? _timer;
    double _startedAt = double.NaN;
    double _nextSampleAt;
    int _cursor;
    bool _kept, _fullLogged;

    /// <summary>The shown ghost, or null (none stored, switched off, or not begun).</summary>
    public GameObject? Ghost => _ghost;
    /// <summary>The path of this ride so far.</summary>
    public GhostTrack Recording => _recording;
    /// <summary>The kept run being replayed, or null.</summary>
    public GhostTrack? Replay => _replay;

    /// <summary>Whether ghosts are shown: on unless the store's "Ghosts" is 0.</summary>
    public static bool Shown => Prefs.GetInt(SwitchKey, 1) != 0;

    /// <summary>The ride clock followed, once riding has begun.</summary>
    public LevelRunTimer? Timer => _timer;

    protected override void Update()
    {
        // The town's and the stunt missions' controllers time their rides but are not published as the ridden level.
        LevelRunTimer timer;
        GameObject? rider;
        if (RiddenLevel.Current is { IsDestroyed: false } level) { timer = level.RunTimer; rider = level.SelectedRider; }
        else if (GamePlayControllerScript.Instance is { IsDestroyed: false } town) { timer = town.RunTimer; rider = town.SelectedRider; }
        else if (MissionController.Instance is { IsDestroyed: false } mission) { timer = mission.RunTimer; rider = mission.ChosenBike; }
        else return;
        if (timer.Running && (!ReferenceEquals(timer, _timer) || timer.StartedAt != _startedAt)) Begin(rider, timer);
        if (_timer == null) return;

        float t = (float)(Time.NowAsDouble - _startedAt);
        if (timer.Running && rider != null && Time.NowAsDouble >= _nextSampleAt)
        {
            Sample(AnchorOf(rider), t);
            _nextSampleAt += 1.0 / GhostTrack.SampleRate;
        }
        else if (!timer.Running && !_kept && timer.LastTime != null)
        {
            // The last pose, as it is now, just past the line.
            _kept = true;
            if (rider != null) Sample(AnchorOf(rider), t);
            if (timer.LastWasBest) Keep(timer.Mode, timer.Level);
        }

        if (_ghost != null && _replay != null)
        {
            _replay.PoseAt(t, ref _cursor, out var p, out var q);
            _ghost.Transform.Position = p;
            _ghost.Transform.Rotation = q;
        }
    }

    void Begin(GameObject? rider, LevelRunTimer timer)
    {
        _timer = timer;
        _startedAt = timer.StartedAt;
        _nextSampleAt = _startedAt;
        _recording.Clear();
        _kept = _fullLogged = false;
        _cursor = 0;
        if (_ghost == null && Shown && rider != null)
        {
            _replay = GhostFile.Load(PathFor(timer.Mode, timer.Level), Engine.RequireCurrent().WallClock);
            if (_replay != null) _ghost = BuildGhost(rider);
        }
    }

    /// <summary>The transform that carries the ride: the root, or what a vehicle names when its root stays put.</summary>
    static Transform AnchorOf(GameObject rider) => rider.GetComponent<IGhostAnchor>()?.GhostAnchor ?? rider.Transform;

    void Sample(Transform rider, float t)
    {
        if (_recording.Add(t, rider.Position, rider.Rotation) || !_recording.IsFull || _fullLogged) return;
        _fullLogged = true;
        Log.Info("ghost: the ride is longer than a ghost keeps; its first part is kept");
    }

    void Keep(string mode, int level)
    {
        if (_recording.Count == 0) return;
        string path = PathFor(mode, level);
        try
        {
            GhostFile.Write(path, _recording);
            Log.Info($"ghost: the best run is kept as {Path.GetFileName(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ghost: the best run cannot be kept ({e.Message})");
        }
    }

    static string PathFor(string mode, int level) => GhostFile.PathFor(App.PersistentDataPath, mode, level);

    /// <summary>A copy of what the rider's renderers draw, laid out as they sit on the bike now, in one see-through material.</summary>
    GameObject BuildGhost(GameObject rider)
    {
        var ghost = new GameObject(GhostName);
        var root = AnchorOf(rider);
        ghost.Transform.Position = root.Position;
        ghost.Transform.Rotation = root.Rotation;
        var inverse = Quaternion.Inverse(root.Rotation);
        var material = new Material("Ghost", Tint, BlendMode.Transparent);
        foreach (var r in rider.GetComponentsInChildren<Renderer>())
        {
            if (!r.Visible || r.DrawnMesh is not { } mesh) continue;
            var t = r.Transform;
            var part = new GameObject(r.GameObject.Name, ghost.Transform);
            part.Transform.LocalPosition = Vector3.Transform(t.Position - root.Position, inverse);
            part.Transform.LocalRotation = inverse * t.Rotation;
            part.Transform.LocalScale = t.LossyScale;
            if (r is SkinnedMeshRenderer)
                part.AddComponent<SkinnedMeshRenderer>().SharedMesh = mesh;
            else
            {
                part.AddComponent<MeshFilter>().SharedMesh = mesh;
                part.AddComponent<MeshRenderer>().SharedMaterial = material;
                continue;
            }
            part.GetComponent<SkinnedMeshRenderer>()!.SharedMaterial = material;
        }
        return ghost;
    }
}
