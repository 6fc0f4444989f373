using System.Globalization;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Levels;

/// <summary>
/// The stunt heads-up strip: targets reached out of those needed, and the time left, which fails the mission
/// when it runs out. It counts only while shown, so the dialogs that hide the riding interface stop it.
/// </summary>
public sealed class MissionHud : Behaviour
{
    public MissionController? mission;
    public Label? targetLabel;
    public Label? timeLabel;
    /// <summary>Seconds of game time each mission allows, by stunt index; other indices allow <see cref="timeLimit"/>.</summary>
    public float[] timeLimits = Array.Empty<float>();
    public float timeLimit = 180f;
    /// <summary>Shows the mission's number.</summary>
    public Label? missionLabel;
    /// <summary>Called once when the time runs out (the mission's failure).</summary>
    public EventList onTimeUp = new();

    public float timeLeft;
    bool _started, _over;
    int _shownTargets = -1, _shownTotal = -1, _shownSeconds = -1;

    protected override void Start()
    {
        int i = Shell.GlobalScripts.CurrLevelIndex;
        if (i >= 0 && i < timeLimits.Length) timeLimit = timeLimits[i];
        if (missionLabel != null) missionLabel.Text = "MISSION " + (i + 1).ToString(CultureInfo.InvariantCulture);
        timeLeft = timeLimit;
        _started = true;
    }

    protected override void Update()
    {
        if (!_started || _over) return;
        // The clock starts with the ride, once the start fade is gone.
        if (mission?.FadeScreen != null && mission.FadeScreen.ActiveSelf) return;
        timeLeft -= Time.DeltaTime;
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, timeLeft));
        if (seconds != _shownSeconds && timeLabel != null)
        {
            _shownSeconds = seconds;
            timeLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
        }
        if (mission != null && targetLabel != null && (mission.enemycount != _shownTargets || mission.totalenemy != _shownTotal))
        {
            _shownTargets = mission.enemycount;
            _shownTotal = mission.totalenemy;
            targetLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{Math.Min(_shownTargets, _shownTotal)} / {_shownTotal}");
        }
        if (timeLeft <= 0f)
        {
            _over = true;
            onTimeUp.Invoke();
        }
    }
}
