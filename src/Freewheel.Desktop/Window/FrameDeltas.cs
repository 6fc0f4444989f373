namespace Freewheel.Desktop.Window;

/// <summary>
/// The real time each window frame hands the game: the time since the last frame began, except for the first frame
/// and the frame after a scene was built, which advance by one ordinary frame. The game stood still while the scene
/// was built; counting that time would make the level's first frame catch up on up to a third of a second of physics
/// steps at once, exactly when its code runs for the first time.
/// </summary>
internal sealed class FrameDeltas
{
    readonly double _frequency;
    long _last;
    bool _started, _sceneBuilt;

    /// <param name="frequency">Timestamp ticks per second.</param>
    public FrameDeltas(double frequency) => _frequency = frequency;

    /// <summary>Every frame advances by one ordinary frame, however long it took: runs that must show the same
    /// pictures at the same moments (comparing two ways of drawing) step the game alike.</summary>
    public bool Fixed { get; init; }

    /// <summary>A scene was built during the frame in progress.</summary>
    public void SceneBuilt() => _sceneBuilt = true;

    /// <summary>The seconds the frame beginning at <paramref name="timestamp"/> advances the game.</summary>
    public double Next(long timestamp, double ordinarySeconds)
    {
        double dt = Fixed || !_started || _sceneBuilt ? ordinarySeconds : (timestamp - _last) / _frequency;
        _started = true;
        _sceneBuilt = false;
        _last = timestamp;
        return dt;
    }
}
