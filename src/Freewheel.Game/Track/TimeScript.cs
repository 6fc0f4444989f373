using System.Globalization;
using Freewheel.Game.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Track;

/// <summary>
/// The city countdown: minutes and seconds left on the time label, and the time-up dialog when they run out.
/// It counts scaled game time, so a paused game holds the clock.
/// </summary>
public sealed class TimeScript : Behaviour
{
    public bool timeStart;
    public float timeLeft;
    public float leveltime;
    public float minutes;
    public float seconds;
    public Label? timebar;
    public Game_Play_UI_Script? ui_script;

    // What the label shows now, as whole minutes and seconds: the text is made again only when one of them changes.
    int _shownMinutes = -1, _shownSeconds = -1;
    string? _shownText;

    protected override void Start() => ui_script = GetComponent<Game_Play_UI_Script>();

    protected override void Update()
    {
        if (timeStart) countDownTimer();
    }

    public void countdowntimeSet(float time)
    {
        timeLeft = time;
        leveltime = time;
    }

    public void resumeCountDownTimer() => timeStart = true;

    public void stopCountDownTimer() => timeStart = false;

    /// <summary>One step of the countdown: the frame's time comes off, the label shows what is left.</summary>
    public void countDownTimer()
    {
        timeLeft -= Time.DeltaTime;
        minutes = MathF.Floor(timeLeft / 60f);
        seconds = MathF.Min(59f, timeLeft % 60f);
        if (minutes < 0f)
        {
            timeStart = false;
            minutes = 0f;
            seconds = 0f;
        }
        ShowOnLabel();
        if (timeLeft <= 0f) ui_script?.ShowDialog(1);
    }

    void ShowOnLabel()
    {
        if (timebar == null) return;
        int m = (int)MathF.Round(minutes), sec = (int)MathF.Round(seconds);
        if (m == _shownMinutes && sec == _shownSeconds && ReferenceEquals(timebar.Text, _shownText)) return;
        _shownMinutes = m;
        _shownSeconds = sec;
        timebar.Text = _shownText = Format(minutes, seconds);
    }

    /// <summary>"01:59": each part rounded to the nearest whole number, two digits at least.</summary>
    public static string Format(float minutes, float seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(minutes):00}:{MathF.Round(seconds):00}");
}
