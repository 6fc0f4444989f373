namespace Freewheel.Playtests;

/// <summary>
/// The city mode played headless through the executable: every level ridden by the autopilot against the clock,
/// a clock left to run out, and the whole way from a fresh install to level 2.
/// </summary>
public class CityPlaytests
{
    /// <summary>The complete dialog follows the finish after this long, and must come before the clock runs out.</summary>
    const double WinDelay = 8, Clock = 120;

    /// <summary>Wall time allowed for one headless run on a busy machine.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    static double? ScoreJumpAt(PlayTrace run, int by)
    {
        int before = 0;
        foreach (var l in run.Of("store").Where(l => l.GetProperty("key").GetString() == "Score"))
        {
            int v = l.GetProperty("value").GetInt32();
            if (v - before == by) return l.GetProperty("t").GetDouble();
            before = v;
        }
        return null;
    }

    [Fact]
    public void The_autopilot_rides_all_fifteen_levels_to_the_finish_inside_the_clock()
    {
        // One process per level, several at a time: the levels share nothing but the executable.
        var runs = new PlayTrace[15];
        Parallel.For(1, 16, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) }, level =>
        {
            using var tmp = new TempDir();
            // Each level is played as the last open one, so finishing it opens the next (the fifteenth opens none).
            runs[level - 1] = PlayTrace.Play(tmp, "", 90, Patience, "--scene", "City_Mode", "--set", $"LevelNo={level}",
                "--set", $"UnlockedLevelNumber={level}", "--autopilot");
        });

        var problems = new List<string>();
        for (int level = 1; level <= 15; level++)
        {
            var run = runs[level - 1];
            if (run.Errors.Any()) problems.Add($"level {level}: {run.Errors.First()}");
            // The finish pays the level's 100 coins in one go (checkpoints pay their 20s on the way).
            double? paid = ScoreJumpAt(run, 100);
            double? dialog = run.UiAt("DialogContainer/LevelComplete");
            if (paid is not { } p) { problems.Add($"level {level}: the finish was not reached"); continue; }
            if (p > Clock - WinDelay) problems.Add($"level {level}: the finish took {p:0.0} s, too late for the clock");
            if (dialog is not { } d || Math.Abs(d - p - WinDelay) > 0.1) problems.Add($"level {level}: the complete dialog came at {dialog}, the finish at {p:0.0}");
            if (run.UiAt("DialogContainer/LevelFailed") != null) problems.Add($"level {level}: the time-up dialog showed");
            if (run.UiAt("GetLife") != null) problems.Add($"level {level}: the rider fell");
            int opened = run.StoredInt("UnlockedLevelNumber") ?? level;
            if (opened != Math.Min(level + 1, 15)) problems.Add($"level {level}: the open level is {opened}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_rider_who_lets_the_clock_run_out_sees_the_time_up_dialog_and_earns_nothing()
    {
        using var tmp = new TempDir();
        var run = PlayTrace.Play(tmp, "", 126, Patience, "--scene", "City_Mode", "--set", "LevelNo=2", "--set", "UnlockedLevelNumber=2");
        Assert.Empty(run.Errors);
        double up = run.UiAt("DialogContainer/LevelFailed") ?? throw new Xunit.Sdk.XunitException("the time-up dialog never showed");
        Assert.InRange(up, Clock - 0.1, Clock + 0.2);
        Assert.Null(run.UiAt("DialogContainer/LevelComplete"));
        Assert.Null(run.Stored("Score"));
        Assert.Equal(2, run.StoredInt("UnlockedLevelNumber")); // as it was set before the start
    }

    [Fact]
    public void A_fresh_install_rides_from_the_hub_through_the_menu_and_store_to_the_finish_and_on_to_level_two()
    {
        using var tmp = new TempDir();
        var run = PlayTrace.Play(tmp, """
            1.0 click AcceptOurPrivacyPolicy
            5.5 click CloseDailyReward
            6.0 click Play
            6.5 click PlayCityMode
            13.5 click Select2
            14.0 click Select1
            20.5 click selectedPlayer
            63 click OnNext
            """, 66, Patience, "--autopilot");
        Assert.Empty(run.Errors); // every click found its button
        Assert.NotNull(run.SceneAt("ModeHub"));
        Assert.NotNull(run.SceneAt("LevelselectionCity"));
        Assert.NotNull(run.SceneAt("City_PlayerSelection"));
        double ride = run.SceneAt("City_Mode") ?? throw new Xunit.Sdk.XunitException("the level never loaded");
        Assert.Equal(0, run.StoredInt("CitycurrentSelectedPlayer"));
        // The locked level 2 was refused; level 1 was taken.
        Assert.Equal(1, run.Of("store").First(l => l.GetProperty("key").GetString() == "LevelNo").GetProperty("value").GetInt32());

        double paid = ScoreJumpAt(run, 100) ?? throw new Xunit.Sdk.XunitException("the finish never paid");
        Assert.InRange(paid - ride, 20, 60);
        Assert.InRange((run.UiAt("DialogContainer/LevelComplete") ?? -1) - paid, WinDelay - 0.05, WinDelay + 0.05);
        Assert.Equal(2, run.StoredInt("UnlockedLevelNumber"));

        // Next: level 2 stored, the city scene loaded again with it, the rider on level 2's spawn.
        Assert.Equal(2, run.StoredInt("LevelNo"));
        double reload = run.SceneAt("City_Mode", nth: 1) ?? throw new Xunit.Sdk.XunitException("the level did not reload");
        Assert.InRange(reload - 63, 0.05, 0.2);
        var rider = run.PoseAt(65.5) ?? throw new Xunit.Sdk.XunitException("no pose of the rider");
        Assert.InRange(rider.X, 695f, 705f);
        Assert.InRange(rider.Z, -5f, 5f);
    }
}
