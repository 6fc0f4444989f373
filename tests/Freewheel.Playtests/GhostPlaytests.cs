/*
 * Rides levels in process through LevelSession and checks the kept ghost against positions sampled
 * from the live game. One test lets the autopilot finish a level, compares the saved ghost with
 * the path it recorded, then loads the scene again and follows the replay on the ride's clock. The
 * other writes the ghost file itself, valid or damaged, before riding begins, and checks what
 * appears and what is left on disk. The timer and rider are looked up in the current scene, so
 * those properties throw until a ride exists.
 */
using System.Numerics;
using Freewheel.Game.Common;
using Freewheel.Game.Ghosts;
using Freewheel.Game.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Services;

namespace Freewheel.Playtests;

/// <summary>The ghost of the best run: kept at a new best time, replayed on the next ride, switchable, and a damaged one set aside.</summary>
public sealed class GhostPlaytests
{
    static LevelRunTimer Timer =>
        GameObject.FindObjectOfType<GhostRun>()?.Timer ?? RiddenLevel.Current?.RunTimer ?? throw new InvalidOperationException("no ride has begun");

    /// <summary>
    /// A missing GhostRun or timer makes the comparison false, so this can be polled while the
    /// scene is still starting, where Timer could throw.
    /// </summary>
    static bool Riding => GameObject.FindObjectOfType<GhostRun>()?.Timer?.Running == true;

    static GameObject RiderNow => RiddenLevel.Current?.SelectedRider ?? GamePlayControllerScript.Instance?.SelectedRider
        ?? MissionController.Instance?.ChosenBike ?? throw new InvalidOperationException("no rider is chosen");

    /// <summary>Where the ride is: the rider's root, or the body of a vehicle whose root stays put.</summary>
    static Vector3 RidePosition => (RiderNow.GetComponent<IGhostAnchor>()?.GhostAnchor ?? RiderNow.Transform).Position;

    /// <summary>
    /// Zero is the moment the timer started, which lets the value be compared directly with the
    /// ghost's sample times.
    /// </summary>
    static double RideClock(LevelSession s) => Time.NowAsDouble - Timer.StartedAt;

    static string KeptPath => GhostFile.PathFor(App.PersistentDataPath, BestTimes.Offroad, 1);

    /// <summary>Where the rider was at ride time <paramref name="t"/>, between the frames around it.</summary>
    static Vector3 RiddenAt(List<(double T, Vector3 P)> ridden, double t)
    {
        // The list must be in time order, because the first entry at or after t is taken as the
        // later neighbour.
        int i = ridden.FindIndex(r => r.T >= t);
        if (i <= 0) return ridden[Math.Max(i, 0)].P;
        var (t0, p0) = ridden[i - 1];
        var (t1, p1) = ridden[i];
        // With frames at 1.00 and 1.02 s, t = 1.005 gives a quarter of the way from p0 to p1.
        return Vector3.Lerp(p0, p1, (float)((t - t0) / Math.Max(1e-9, t1 - t0)));
    }

    /// <summary>
    /// Each row stores a level under the mode's own key before the scene loads; however the mode
    /// numbers its levels, the ghost must be kept as level 1.
    /// </summary>
    [Theory]
    [InlineData("Off_RoadMode", BestTimes.Offroad, "level", 1)]
    [InlineData("Dirt_RoadMode", BestTimes.Dirt, "Dirtlevel", 1)]
    [InlineData("City_Mode", BestTimes.City, "LevelNo", 1)]
    [InlineData("Motorcycle_Mode", BestTimes.Motorcycle, MotorcycleLevelController.LevelKey, 1)]
    [InlineData("StuntScene", BestTimes.Stunt, "CurrentMission", 0)]   // the first mission, kept as stunt level 1
    public void The_best_run_is_kept_and_rides_along_as_a_see_through_ghost_on_the_next_ride(string scene, string mode, string levelKey, int stored)
    {
        using var s = new LevelSession(scene, autopilot: true, (levelKey, stored));
        s.RunUntil(() => Riding, 10f, "riding beginning");
        s.RunFor(0.1f);
        Assert.Null(GameObject.Find(GhostRun.GhostName));     // nothing kept yet

        var ridden = new List<(double T, Vector3 P)>();
        // The condition doubles as the recorder: every check adds a position, and the check that
        // first sees LastTime set adds the finish as the last entry.
        s.RunUntil(() =>
        {
            ridden.Add((RideClock(s), RidePosition));
            return Timer.LastTime != null;
        }, 100f, "the finish");
        s.RunFor(0.1f);
        float time = Timer.LastTime!.Value;
        Assert.True(Vector3.Distance(ridden[0].P, ridden[^1].P) > 50f, "the ride did not get anywhere");
        var kept = GhostFile.Load(GhostFile.PathFor(App.PersistentDataPath, mode, 1), new ManualWallClock(DateTimeOffset.UnixEpoch)) ?? throw new Xunit.Sdk.XunitException("no ghost was kept");
        Assert.InRange(kept.Duration, time, time + 0.1f);       // up to the line and a frame or two past it
        // The slack covers rounding and the frames past the line: at 10 samples a second, a 30 s
        // ride may keep 298 to 303.
        Assert.InRange(kept.Count, time * GhostTrack.SampleRate - 2, time * GhostTrack.SampleRate + 3);
        // Spreads the checks over the whole ride: 300 samples give a step of 42 and indices 0 to
        // 294. The final sample is left out, as it may lie past the last recorded position.
        for (int i = 0; i < kept.Count - 1; i += kept.Count / 7)
            Assert.True(Vector3.Distance(kept.PositionAt(i), RiddenAt(ridden, kept.TimeAt(i))) < 0.05f, $"sample {i} is off the ridden path");

        // The next ride: the ghost rides the kept path on the ride's clock, whatever the rider does.
        Scenes.Load(scene);
        s.RunFor(0.5f);
        s.RunUntil(() => Riding, 10f, "the second ride beginning");
        s.RunFor(0.05f);
        var ghost = GameObject.Find(GhostRun.GhostName) ?? throw new Xunit.Sdk.XunitException("no ghost on the next ride");
        // Without colliders or bodies the ghost cannot push the rider; inactive ones count too,
        // since they could be switched on later.
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(ghost.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        var renderers = ghost.GetComponentsInChildren<Renderer>();
        Assert.True(renderers.Length >= 5, $"the ghost draws only {renderers.Length} parts");
        Assert.All(renderers, r => Assert.True(r.SharedMaterial is { Blend: BlendMode.Transparent } m && m.Color.A < 0.6f));

        // The ride clock only runs forward, so the times are visited in rising order, the last one
        // after the ghost's run has ended.
        foreach (double at in new[] { 1.0, 4.0, 9.0, time - 1.0, time + 2.0 })
        {
            s.RunUntil(() => RideClock(s) >= at, 30f, $"ride time {at:0.0} s");
            double now = RideClock(s);
            var expected = now >= time ? ridden[^1].P : RiddenAt(ridden, now);
            // Past the finish the ghost must rest at its last kept sample, which can lie a frame
            // or two beyond the line.
            float off = Vector3.Distance(ghost.Transform.Position, now >= time ? kept.PositionAt(kept.Count - 1) : expected);
            Assert.True(off < 0.1f, $"at {now:0.00} s the ghost is {off:0.00} m off the kept path");
        }
    }

    [Theory]
    [InlineData("kept", 1, true)]
    [InlineData("kept", 0, false)]      // switched off in the settings
    [InlineData("damaged", 1, false)]
    public void A_kept_ghost_shows_unless_switched_off_and_a_damaged_one_is_set_aside(string file, int ghosts, bool shown)
    {
        using var s = new LevelSession("Off_RoadMode", ("level", 1), ("Ghosts", ghosts));
        Directory.CreateDirectory(Path.GetDirectoryName(KeptPath)!);
        var line = new GhostTrack();
        // A straight line at 8 m/s lasting 10 s, so the ghost is still moving when it is checked
        // about 2 s into the ride.
        for (int i = 0; i <= 100; i++) line.Add(i * 0.1f, new Vector3(3f, 0.5f, i * 0.8f), Quaternion.Identity);
        if (file == "kept") GhostFile.Write(KeptPath, line);
        else File.WriteAllText(KeptPath, "these are not the bytes of a ride");
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, m) => { if (m.Contains("Offroad1.ghost", StringComparison.Ordinal)) lines.Add(m); };
        Log.AddSink(sink);
        try
        {
            s.RunUntil(() => Riding, 10f, "riding beginning");
            s.RunFor(2f);
        }
        finally { Log.RemoveSink(sink); }

        var ghost = GameObject.Find(GhostRun.GhostName);
        Assert.Equal(shown, ghost != null);
        if (ghost != null)
        {
            int cursor = 0;
            line.PoseAt((float)RideClock(s), ref cursor, out var p, out _);
            // At 8 m/s a ghost one sixtieth of a second late would be 0.13 m off, so this also
            // checks its timing.
            Assert.True(Vector3.Distance(p, ghost.Transform.Position) < 0.02f);
        }
        if (file == "damaged")
        {
            Assert.False(File.Exists(KeptPath));
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(KeptPath)!, "Offroad1.ghost.broken-*"));
            Assert.Contains(lines, m => m.Contains("cannot be read (it is not a ghost file); moved aside", StringComparison.Ordinal));
        }
        else Assert.True(File.Exists(KeptPath));
    }
}
