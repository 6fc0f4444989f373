/*
 * Tests the motorcycle mode at two levels. The every-level and hub tests run the executable as
 * separate processes and judge the trace it writes, while the others step a MotoTrack or
 * LevelSession in this process and look at objects between frames. The in-process tests read and
 * set static state such as Motorcycle_Controller.crash and score, Checkpoint and
 * MotorcycleLevelController.instance, so each first creates its own session. Stored keys given at
 * the start choose the level.
 */
using System.Globalization;
using Freewheel.Content.Levels;
using Freewheel.Content.Scenes;
using Freewheel.Game.Levels;
using Freewheel.Game.Motorcycle;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Playtests;

/// <summary>
/// The side-view motorcycle levels played headless: every level ridden to its finish by the autopilot, the wait
/// for the play button, the clock, a crash and the way back to the last gate, and the menu reached from the hub.
/// </summary>
public class MotorcycleLevelPlaytests
{
    /// <summary>
    /// Writes at most two decimals with a point in any culture, so 61.456 becomes "61.46"; a
    /// decimal comma would change the script's text.
    /// </summary>
    static string S(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    const string Scene = Motorcycle_Mode.Name;

    /// <summary>
    /// Each level gets a process and data folder of its own, with that level stored as both the
    /// current and the highest open one. A higher unlock value in the trace must therefore come
    /// from the finish.
    /// </summary>
    [Fact]
    public void The_autopilot_rides_every_level_to_its_finish_without_a_crash_and_each_opens_the_next()
    {
        var layouts = MotorcycleLevelFiles.Set.LoadAll();
        // The limit of each level follows from its course: the intro, the course at a steady 9 m/s, and some room.
        var limits = layouts.Select(l => 3.0 + new SideCourseProfile(l.Course!).Length / 9.0 + 10.0).ToArray();
        // A 450 m course gets a limit of 3 + 50 + 10 = 63 s, so NextLevel is clicked at 69 s and
        // the run ends at 69.5 s. The success dialog comes about 5 s after the finish, so even a
        // finish right at the limit shows it before the click, and the last half second leaves
        // time for the next load.
        var runs = layouts.Select((l, i) => new PlayTrace.RunSpec(
            $"{S(limits[i] + 6)} click NextLevel\n", limits[i] + 6.5,
            "--scene", Scene, "--autopilot",
            "--set", $"{MotorcycleLevelController.LevelKey}={l.Level}", "--set", $"{MotorcycleLevelController.UnlockKey}={l.Level}")).ToList();
        using var tmp = new TempDir();
        var traces = PlayTrace.PlayMany(tmp, runs);

        // Traces come back in the order of the runs, so this relies on the layouts being sorted
        // from level 1 upwards. A run with logged errors is reported before this check is called;
        // otherwise the first fault returned stands for the level.
        PlayTrace.AssertEveryLevel(traces, (level, t) =>
        {
            int i = level - 1;
            var logs = t.Of("log").Select(l => l.GetProperty("message").GetString()!).ToList();
            if (logs.FirstOrDefault(m => m.StartsWith("motorcycle crashed", StringComparison.Ordinal)) is { } crash) return crash;
            var finish = t.Of("log").FirstOrDefault(l => l.GetProperty("message").GetString()!.StartsWith($"motorcycle level {level} finished", StringComparison.Ordinal));
            // JsonElement is a struct, so a search without a match gives an element of kind
            // Undefined, not null.
            if (finish.ValueKind == System.Text.Json.JsonValueKind.Undefined) return "the finish was not reached";
            double at = finish.GetProperty("t").GetDouble();
            if (at > limits[i]) return $"the finish took {at:0.0} s, the limit is {limits[i]:0.0} s";
            if (t.UiAt("successPanel") is not { } shown || Math.Abs(shown - at - 5.0) > 0.1) return $"the success dialog did not follow 5 s after the finish at {at:0.0}";
            if (t.Stored("BestTime" + "Motorcycle" + level) is not { } best || best.GetDouble() <= 3.0) return "no best time was kept";
            // The last level has nothing further to open, so its value stays where it was seeded.
            // The fallback to level below covers a run that never writes the key.
            int open = Math.Min(level + 1, MotorcycleLevelController.LevelCount);
            if ((t.StoredInt(MotorcycleLevelController.UnlockKey) ?? level) != open) return $"open levels {t.StoredInt(MotorcycleLevelController.UnlockKey)}, not {open}";
            // After the last level the stored choice wraps round to level 1.
            int next = level < MotorcycleLevelController.LevelCount ? level + 1 : 1;
            if (t.StoredInt(MotorcycleLevelController.LevelKey) != next) return $"next stored level {t.StoredInt(MotorcycleLevelController.LevelKey)}, not {next}";
            // The first load is the level itself, so the second one, nth 1, is what the NextLevel
            // click brought.
            if (t.SceneAt(Scene, nth: 1) == null) return "the next level did not load";
            return null;
        });
    }

    static Label Label(string name) => GameObject.Find(name)!.GetComponent<Label>()!;

    [Fact]
    public void The_machine_waits_for_the_play_button_and_the_clock_runs_from_it()
    {
        // W is held during the intro and again from 3 to 7 s, which spans the wait and the click
        // on the button. The machine thus stays put despite the throttle, and rides off without
        // any new key press.
        using var t = new MotoTrack("0.2 hold W 2.6\n3 hold W 4", Scene, sets: (MotorcycleLevelController.LevelKey, 2));
        var level = MotorcycleLevelController.instance!;
        Assert.Equal(2, level.ActiveLevel);
        Assert.True(GameObject.Find("Level2")!.ActiveSelf);
        // The pattern accepts both a level that cannot be found and one that is found but switched
        // off.
        Assert.False(GameObject.Find("Level1") is { ActiveSelf: true });
        Assert.True(t.RunUntil(() => MotoTrack.Shown("PlayButton"), 4f), "no play button after the intro");
        float waitedAt = t.Time;
        t.RunUntil(waitedAt + 0.5f);
        Assert.InRange(t.Position.X, 1.5f, 2.5f);
        Assert.Equal("0:00.0", Label("RunClock").Text);
        Assert.Equal("LEVEL 2  Rolling Hills", Label("LevelName").Text);

        MotoTrack.Click("StartGame");
        t.RunUntil(t.Time + 3f);
        Assert.True(t.Position.X > 8f, $"the machine did not go after the play button; at {t.Position.X:0.0}");
        Assert.True(level.RunTimer.Running);
        Assert.InRange(level.RunTimer.Elapsed, 2.9f, 3.1f);
        Assert.Equal(Freewheel.Game.Common.BestTimes.Format(level.RunTimer.Elapsed), Label("RunClock").Text);
    }

    [Fact]
    public void A_crash_before_any_gate_offers_only_the_restart()
    {
        using var t = new MotoTrack("3 click StartGame\n3.1 hold W 2", Scene, sets: (MotorcycleLevelController.LevelKey, 1));
        t.RunUntil(4f);
        // The flag is static, so setting it crashes the machine without needing a real collision.
        Motorcycle_Controller.crash = true;    // as the rider's body trigger raises it
        Assert.True(t.RunUntil(() => MotoTrack.Shown("failedPanel"), 9f), "no failure dialog");
        Assert.Equal("Crashed!", GameObject.Find("failedPanel")!.GetComponentsInChildren<Label>().Select(l => l.Text).First(s => s.Length > 0));
        Assert.False(MotoTrack.Shown("LastGate"));
        Assert.True(MotoTrack.Shown("OnTapRestart_failed"));
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_last_gate_button_puts_the_machine_back_on_the_gate_with_its_score_and_a_later_crash_fails_again()
    {
        // The throttle is held from 3.1 to 43.1 s, so the machine put back on the gate rides on
        // without new input.
        using var t = new MotoTrack("3 click StartGame\n3.1 hold W 40", Scene, sets: (MotorcycleLevelController.LevelKey, 1));
        var level = MotorcycleLevelController.instance!;
        var gateX = MotorcycleLevelFiles.Load(1).Checkpoints[0].X;
        t.RunUntil(4f);
        // Set before the gate so that the gate records 250; the 900 set after it must be gone once
        // the machine is back.
        Motorcycle_Controller.score = 250;
        Assert.True(t.RunUntil(() => Checkpoint.HasLastPoint, 20f), $"never passed the gate; at {t.Position.X:0.0}");
        Assert.Equal(gateX, Checkpoint.lastPoint!.Position.X, 0.01f);
        Motorcycle_Controller.score = 900;
        Motorcycle_Controller.crash = true;
        // Kept because Moto looks the machine up afresh each time and would return the new one
        // after the click.
        var crashed = t.Moto;
        // The limit is a time on the track's clock, not a duration, hence the added t.Time;
        // LevelSession.RunUntil takes a duration instead.
        Assert.True(t.RunUntil(() => MotoTrack.Shown("failedPanel"), t.Time + 4f), "no failure dialog");
        Assert.True(MotoTrack.Shown("LastGate"));
        float clock = level.RunTimer.Elapsed;

        MotoTrack.Click("LastGate");
        t.RunUntil(t.Time + 0.1f);
        Assert.True(crashed.IsDestroyed);
        Assert.NotSame(crashed, t.Moto);
        Assert.False(MotoTrack.Shown("failedPanel"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(250, Motorcycle_Controller.score);
        Assert.False(Motorcycle_Controller.crashed);
        Assert.InRange(t.Position.X, gateX - 1.5f, gateX + 1.5f);
        // The ride goes on: the clock kept the time of the first try and runs on, the machine rides away.
        t.RunUntil(t.Time + 3f);
        // About 3.1 s have been run since the click; a clock that had restarted or stood still
        // would miss this mark.
        Assert.True(level.RunTimer.Elapsed > clock + 2.5f);
        Assert.True(t.Position.X > gateX + 6f, $"the machine did not ride on from the gate; at {t.Position.X:0.0}");

        // A second crash shows the failure dialog again; trying again reloads the level and forgets the gate.
        Motorcycle_Controller.crash = true;
        Assert.True(t.RunUntil(() => MotoTrack.Shown("failedPanel"), t.Time + 4f), "no failure dialog after the second crash");
        MotoTrack.Click("OnTapRestart_failed");
        // Waits for a different, non-null controller, because the old one or none at all would not
        // prove that the level was loaded again.
        Assert.True(t.RunUntil(() => MotorcycleLevelController.instance != level && MotorcycleLevelController.instance != null, t.Time + 2f));
        t.RunUntil(t.Time + 0.2f);
        Assert.False(Checkpoint.HasLastPoint);
        Assert.Equal(1, MotorcycleLevelController.instance!.ActiveLevel);
        Assert.InRange(t.Position.X, 1.5f, 2.5f);
    }

    [Fact]
    public void Too_slow_over_a_gap_drops_the_machine_into_the_pit_and_that_is_a_crash()
    {
        // A short burst of throttle, then it rolls on to the first gap of level 3 far too slow to clear it.
        using var t = new MotoTrack("3 click StartGame\n3.1 hold W 3", Scene, sets: (MotorcycleLevelController.LevelKey, 3));
        // The pit's edges come from the same course file the level is loaded from, so the check
        // follows a changed layout.
        var pit = new SideCourseProfile(MotorcycleLevelFiles.Load(3).Course!).Pits[0];
        Assert.True(t.RunUntil(() => Motorcycle_Controller.crashed, 50f), $"no crash; the machine stopped at x {t.Position.X:0.0}");
        Assert.InRange(t.Position.X, pit.X0 - 1f, pit.X1 + 1f);
        // Being below the ground line rules out a crash on the edge or on the track before the
        // gap.
        Assert.True(t.Position.Y < pit.GroundY, $"crashed at height {t.Position.Y:0.0}, not on the way down into the pit");
        Assert.True(MotoTrack.Shown("crash text"));
    }

    [Fact]
    public void A_stored_level_out_of_range_plays_the_first_level()
    {
        using var t = new MotoTrack("", Scene, sets: (MotorcycleLevelController.LevelKey, 42));
        t.RunUntil(0.5f);
        Assert.Equal(1, MotorcycleLevelController.instance!.ActiveLevel);
        Assert.True(GameObject.Find("Level1")!.ActiveSelf);
    }

    [Fact]
    public void The_hub_card_opens_the_level_menu_whose_open_level_starts_and_whose_finish_opens_the_next()
    {
        using var tmp = new TempDir();
        // The level2 click at 13.5 hits a locked level on purpose. The autopilot must finish level
        // 1 and its success dialog must be up before the click at 50, so a longer level 1 would
        // need later times here.
        var run = PlayTrace.Play(tmp, """
            1.0 click AcceptOurPrivacyPolicy
            5.5 click CloseDailyReward
            6.0 click Play
            6.5 click PlayMotorcycle
            13.5 click level2
            14.0 click level1
            50 click LevelMenu_success
            51 click level2
            """, 57, TimeSpan.FromMinutes(5), "--autopilot");
        Assert.Empty(run.Errors); // every click found its button
        double menu = run.SceneAt(LevelSelectionMotorcycle.Name) ?? throw new Xunit.Sdk.XunitException("the level menu never loaded");
        // The menu is thus up between 12.4 and 12.8 s, ahead of the first level click at 13.5.
        Assert.InRange(menu - 6.5, 5.9, 6.3);
        // The locked level 2 did nothing; level 1 opens its level 2 s later.
        double ride = run.SceneAt(Scene) ?? throw new Xunit.Sdk.XunitException("the level never loaded");
        Assert.InRange(ride - 14.0, 1.9, 2.2);
        Assert.InRange(run.StoredAt(MotorcycleLevelController.LevelKey, 1) ?? -1, 13.9, 14.1);
        Assert.Equal(2, run.StoredInt(MotorcycleLevelController.UnlockKey));
        Assert.NotNull(run.Stored("BestTimeMotorcycle1"));
        // Back on the menu, level 2 is open now and starts.
        Assert.NotNull(run.SceneAt(LevelSelectionMotorcycle.Name, nth: 1));
        // StoredAt gives the first write of 2, so neither the locked click at 13.5 nor the finish
        // of level 1 stored it. A missing write becomes -1 and falls outside the range.
        Assert.InRange(run.StoredAt(MotorcycleLevelController.LevelKey, 2) ?? -1, 50.9, 51.1);
        Assert.InRange((run.SceneAt(Scene, nth: 1) ?? 0) - 51, 1.9, 2.2);
    }
}

/// <summary>The see-saw of the motorcycle levels, ridden by the autopilot.</summary>
public class MotorcycleSeeSawPlaytests
{
    [Fact]
    public void A_see_saw_rests_on_its_way_in_and_tips_once_the_machine_is_past_its_pivot()
    {
        using var s = new LevelSession(Motorcycle_Mode.Name, autopilot: true, (MotorcycleLevelController.LevelKey, 6));
        s.RunFor(0.2f);
        // Sorting by X picks the see-saw the machine meets first.
        var saw = GameObject.FindObjectsOfType<SeeSaw>().OrderBy(w => w.Transform.Position.X).First();
        float pivot = saw.Transform.Position.X;
        Assert.True(saw.tilt > 5f);
        Assert.Equal(saw.tilt, saw.Angle);
        var level = MotorcycleLevelController.instance!;
        // Reads the machine afresh on each call instead of holding on to one body.
        float X() => level.Machine!.body!.Position.X;
        s.RunUntil(() => X() > pivot - 4f, 30f, "reaching the see-saw");
        Assert.Equal(saw.tilt, saw.Angle);
        // On the plank the machine climbs towards the pivot, well above the level ground round it.
        float highest = 0f;
        // The condition is evaluated before each step, so it also records the greatest height on
        // the way over the pivot.
        s.RunUntil(() => { highest = MathF.Max(highest, level.Machine!.body!.Position.Y); return X() > pivot + 1f; }, 10f, "passing the pivot");
        Assert.True(highest > 1.5f, $"the machine rose only to {highest:0.00} m on the plank");
        // The rest angle is +tilt, so tipped over means the mirrored angle, -tilt.
        s.RunUntil(() => saw.Angle <= -saw.tilt, 3f, "the plank tipping over");
        // A whole plank length past the pivot puts the machine clear of the far end before the
        // crash flag is read.
        s.RunUntil(() => X() > pivot + saw.GetComponent<Freewheel.Platform.Physics.BoxCollider>()!.Size.X, 10f, "riding off the plank");
        Assert.False(Motorcycle_Controller.crashed);
    }
}
