using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Common;

/// <summary>
/// Times one ride of a level on the game clock (scaled, so a paused ride does not count), from the moment riding
/// begins to the finish, and keeps the best time. Each mode's level controller begins it when the rider may go and
/// finishes it when the finish is reached; the win panel's label shows the result.
/// </summary>
public sealed class LevelRunTimer
{
    string _mode = "";
    int _level;
    double _startedAt;
    bool _running;

    /// <summary>The win panel's line for the run's time; filled at the finish.</summary>
    public Label? ResultLabel;

    /// <summary>The finished run's time in seconds, or null before the finish.</summary>
    public float? LastTime { get; private set; }

    /// <summary>Whether the finished run beat the stored best.</summary>
    public bool LastWasBest { get; private set; }

    public bool Running => _running;

    /// <summary>The mode and level of the ride (set when it begins).</summary>
    public string Mode => _mode;
    public int Level => _level;

    /// <summary>The game clock (scaled seconds since start) when riding began.</summary>
    public double StartedAt => _startedAt;

    /// <summary>Seconds ridden so far (the finished time once finished; 0 before the ride).</summary>
    public float Elapsed => _running ? (float)(Time.NowAsDouble - _startedAt) : LastTime ?? 0f;

    public void Begin(string mode, int level)
    {
        _mode = mode;
        _level = level;
        _startedAt = Time.NowAsDouble;
        _running = true;
        LastTime = null;
        LastWasBest = false;
    }

    /// <summary>Stops the clock at the finish and stores the time when it is the best; a second call does nothing.</summary>
    public void Finish()
    {
        if (!_running) return;
        _running = false;
        float seconds = (float)(Time.NowAsDouble - _startedAt);
        LastTime = seconds;
        LastWasBest = BestTimes.Record(_mode, _level, seconds);
        if (ResultLabel != null) ResultLabel.Text = ResultLine(seconds, LastWasBest, BestTimes.Read(_mode, _level));
    }

    public static string ResultLine(float seconds, bool newBest, float? best) =>
        newBest ? "Time " + BestTimes.Format(seconds) + "  NEW BEST"
        : best is { } b ? "Time " + BestTimes.Format(seconds) + "  (best " + BestTimes.Format(b) + ")"
        : "Time " + BestTimes.Format(seconds);
}
