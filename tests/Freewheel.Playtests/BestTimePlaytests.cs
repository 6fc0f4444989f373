/*
 * Checks that a finished off-road level stores its time only when it beats the stored one, and
 * that the win panel and level menu show it properly. The tests share a shortcut that waits for
 * riding to begin, moves the rider close to the finish and lets the game detect the crossing. What
 * is already stored is set through the preferences before the ride, including values that are not
 * usable times.
 */
using Freewheel.Content.Scenes;
using Freewheel.Game.Common;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;
using Xunit;

namespace Freewheel.Playtests;

public sealed class BestTimePlaytests
{
    /// <summary>Rides off-road level 1 from the start to the line: the rider is set just before the finish once riding begins.</summary>
    static void RideToTheLine(LevelSession s, float startedAfter)
    {
        s.RunUntil(() => s.Gui.RunTimer.Running, 10f, "riding beginning");
        s.RunFor(startedAfter);
        var finish = s.Gui.GameLevels[0].Transform.FindDeep("EndPoint")!;
        var rider = s.Rider;
        // The rider is switched off while it is moved and turned, and the speed is set only after
        // it is active again. Every rigidbody below it gets the same velocity, so the parts travel
        // together; 5 m at 9 m/s take about 0.56 seconds.
        rider.SetActive(false);
        rider.Transform.Position = finish.Position - finish.Forward * 5f;
        rider.Transform.Rotation = finish.Rotation;
        rider.SetActive(true);
        foreach (var body in rider.GetComponentsInChildren<Rigidbody>()) body.Velocity = finish.Forward * 9f;
        // The last time stays null until a run is finished, so a value here means that the line
        // was crossed.
        s.RunUntil(() => s.Gui.RunTimer.LastTime != null, 10f, "the finish");
    }

    // stored before the ride (null: nothing), whether the ride's time replaces it
    public static TheoryData<string, bool> Stored => new()
    {
        { "none", true },
        { "slower 999", true },
        { "faster 0.5", false },
        { "text", true },
        { "negative", true },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_finished_level_keeps_its_time_only_when_it_is_the_best(string stored, bool replaced)
    {
        using var s = new LevelSession("Off_RoadMode", ("level", 1));
        const string key = "BestTimeOffroad1";
        // The row "none" matches no case, so nothing is written for it before the ride.
        switch (stored)
        {
            case "slower 999": Prefs.SetFloat(key, 999f); break;
            case "faster 0.5": Prefs.SetFloat(key, 0.5f); break;
            case "text": Prefs.SetString(key, "fast"); break;
            case "negative": Prefs.SetFloat(key, -3f); break;
        }
        RideToTheLine(s, 2f);
        float ridden = s.Gui.RunTimer.LastTime!.Value;
        // From the start of riding to the line: the two seconds waited plus the last few metres.
        Assert.InRange(ridden, 2f, 4f);
        // The only row that is not replaced stored 0.5. The NaN default makes a missing value fail
        // instead of passing as some number.
        Assert.Equal(replaced ? ridden : 0.5f, Prefs.GetFloat(key, float.NaN));

        s.RunUntil(() => s.Shown("WinDialogbox"), 10f, "the win panel");
        var line = GameObject.Find("RunTime")!.GetComponent<Label>()!.Text;
        Assert.StartsWith("Time " + BestTimes.Format(ridden), line, StringComparison.Ordinal);
        // The win panel marks a new best at the end of the line, and otherwise names the older,
        // better time.
        Assert.Equal(replaced, line.EndsWith("NEW BEST", StringComparison.Ordinal));
        if (!replaced) Assert.Contains("(best 0:00.5)", line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_level_menu_shows_each_stored_best_under_its_level()
    {
        using var s = new LevelSession("Off_RoadMode", ("level", 1));
        RideToTheLine(s, 1f);
        float ridden = s.Gui.RunTimer.LastTime!.Value;
        // Written after the ride and before the menu loads, because the menu is to read these
        // along with the time just ridden.
        Prefs.SetFloat("BestTimeOffroad3", 83.45f);
        Prefs.SetString("BestTimeOffroad4", "broken");
        Scenes.Load(LevelSelectionOffRaod.Name);
        s.RunFor(0.5f);
        string Best(int n) => GameObject.Find("level" + n)!.Transform.FindDeep("BestTime")!.GameObject.GetComponent<Label>()!.Text;
        Assert.Equal(BestTimes.Format(ridden), Best(1));
        // A level without a time and one whose stored value is text both show an empty label.
        Assert.Equal("", Best(2));
        Assert.Equal("1:23.4", Best(3));
        Assert.Equal("", Best(4));
    }

    /// <summary>
    /// Tenths are cut off, not rounded: 59.99 reads 0:59.9, where rounding would give 1:00.0. 83.45
    /// is one minute and 23.45 seconds, shown as 1:23.4.
    /// </summary>
    [Theory]
    [InlineData(0.04f, "0:00.0")]
    [InlineData(83.45f, "1:23.4")]
    [InlineData(59.99f, "0:59.9")]
    [InlineData(600f, "10:00.0")]
    public void Times_read_as_minutes_seconds_and_tenths(float seconds, string shown) =>
        Assert.Equal(shown, BestTimes.Format(seconds));
}
