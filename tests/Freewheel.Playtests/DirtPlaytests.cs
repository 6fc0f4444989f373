/*
 * Tests the dirt mode in two ways. The first two tests run the executable under the autopilot and
 * judge the trace it leaves: when scores were stored, panels shown and scenes loaded. The others
 * hold a LevelSession in this process, put the rider where they want with Place, Fall or Through,
 * advance game time with RunFor or RunUntil, and then look at the live objects and Prefs. Time in
 * a session moves only through such calls, so their order and lengths decide what each assertion
 * sees.
 */
using System.Globalization;
using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Content.Scenes;
using Freewheel.Game.BikeKit;
using Freewheel.Game.Levels;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Storage;

namespace Freewheel.Playtests;

/// <summary>
/// The dirt mode played headless: the whole way from a fresh install to level 2, all thirty levels ridden by the
/// autopilot, the weather, the unlock at the end, falls and respawns, checkpoint coins and the paid restart.
/// </summary>
public class DirtPlaytests
{
    /// <summary>
    /// Script times and option values need a decimal point, which a machine's own culture might
    /// write as a comma.
    /// </summary>
    static string S(double v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_fresh_install_rides_from_the_hub_through_the_menu_and_the_store_to_the_finish_and_on_to_level_two()
    {
        using var tmp = new TempDir();
        var run = PlayTrace.Play(tmp, """
            1.0 click AcceptOurPrivacyPolicy
            5.5 click CloseDailyReward
            6.0 click Play
            6.5 click PlayDirtRoad
            13.5 click level2
            14.0 click level1
            20.5 click selectedPlayer
            62 click nextbutton
            """, 65, TimeSpan.FromMinutes(5), "--autopilot");
        Assert.Empty(run.Errors); // every click found its button
        Assert.NotNull(run.SceneAt("ModeHub"));
        double menu = run.SceneAt("LevelSelectionDirt") ?? throw new Xunit.Sdk.XunitException("the dirt level menu never loaded");
        double store = run.SceneAt("Dirt_PlayerSelection") ?? throw new Xunit.Sdk.XunitException("the dirt store never loaded");
        // A click that opened level 2 at 13.5 would bring the store at about 19.5, a difference of
        // 5.5, and fail. The upper end matters too: the store must be up before the click at 20.5.
        Assert.InRange(store - 14.0, 5.9, 6.2); // the locked level 2 did nothing; level 1 hands over 6 s later
        Assert.True(menu < 13.5);
        double ride = run.SceneAt("Dirt_RoadMode") ?? throw new Xunit.Sdk.XunitException("the level never loaded");
        Assert.Equal(0, run.StoredInt("DirtcurrentSelectedPlayer") ?? 0);
        Assert.Equal(1, run.StoredInt("DirtUnlockedPlayer0"));

        // The checkpoint pays 20, the finish 100 at once, and the win panel follows 7 s later.
        double checkpoint = run.StoredAt("Score", 20) ?? throw new Xunit.Sdk.XunitException("the checkpoint never paid");
        double paid = run.StoredAt("Score", 120) ?? throw new Xunit.Sdk.XunitException("the finish never paid");
        Assert.True(checkpoint > ride && paid > checkpoint);
        Assert.InRange(paid - ride, 12, 40);
        // A panel that never showed counts as -1, which makes the difference negative and fails
        // the range instead of throwing.
        Assert.InRange((run.UiAt("WinDialogbox") ?? -1) - paid, 6.95, 7.05);

        // Next: level 2 stored and opened, and the scene loaded again with it.
        Assert.Equal(2, run.StoredInt("LevelNoDirt"));
        Assert.Equal(2, run.StoredInt("UnlockedLevelNumberDirt"));
        double reload = run.SceneAt("Dirt_RoadMode", nth: 1) ?? throw new Xunit.Sdk.XunitException("the level did not reload");
        Assert.InRange(reload - 62, 0.05, 0.2);
        var rider = run.PoseAt(64.5) ?? throw new Xunit.Sdk.XunitException("no pose of the rider");
        var spawn2 = Dirt_RoadMode.LevelOrigin(2);
        // Height is left out, as only the place on the map tells the two levels apart. The pose is
        // taken 2.5 s after the click.
        Assert.True(Vector2.Distance(new Vector2(rider.X, rider.Z), new Vector2(spawn2.X, spawn2.Z)) < 10f, $"rider at {rider}, level 2 starts at {spawn2}");
    }

    [Fact]
    public void The_autopilot_rides_all_thirty_levels_to_the_win_panel_and_each_opens_the_next()
    {
        var layouts = DirtLevelFiles.LoadAll();
        // The limit of each level follows from its route: the start fade, the route at a steady 6.5 m/s, and some room.
        var limits = layouts.Select(l => 10.0 + l.RouteLength / 6.5).ToArray();
        // The click waits for the latest win panel allowed. A route of 650 m gives a limit of 110
        // s, so the panel is up by 117.0, the click comes at 117.3 and the run ends at 117.6,
        // which leaves 0.3 s for the next level to load.
        var runs = layouts.Select((l, i) => new PlayTrace.RunSpec(
            $"{S(limits[i] + 7.3)} click nextbutton\n", limits[i] + 7.6,
            "--scene", "Dirt_RoadMode", "--autopilot",
            "--set", $"LevelNoDirt={l.Level}", "--set", $"UnlockedLevelNumberDirt={l.Level}")).ToList();
        using var tmp = new TempDir();
        var traces = PlayTrace.PlayMany(tmp, runs);

        PlayTrace.AssertEveryLevel(traces, (level, t) =>
        {
            int i = level - 1;
            int checkpoints = layouts[i].Checkpoints.Count;
            // Three checkpoints make 3 * 20 + 100 = 160 coins. A rider who misses one ends at 140,
            // so this score proves both the finish and the full set of gates.
            int finishPay = 20 * checkpoints + 100;
            double? paid = t.StoredAt("Score", finishPay);
            if (paid is not { } p) return $"the finish (with all {checkpoints} checkpoints, {finishPay} coins) was not reached; score {t.StoredInt("Score")}";
            if (p > limits[i]) return $"the finish took {p:0.0} s, the limit is {limits[i]:0.0} s";
            double? win = t.UiAt("WinDialogbox");
            if (win is not { } w || Math.Abs(w - p - 7) > 0.05) return $"the win panel showed at {win}, not 7 s after the finish at {p:0.0}";
            // This panel opens on the second fall, so a single fall, which respawns for free, is
            // tolerated.
            if (t.UiAt("RespawnPanel") != null) return "the rider fell twice";
            // The last level has no successor: 30 stays 30, and the check below then expects level
            // 30 itself to load again.
            int next = Math.Min(level + 1, 30);
            if (t.StoredInt("LevelNoDirt") != next) return $"next stored level {t.StoredInt("LevelNoDirt")}, not {next}";
            if (t.StoredInt("UnlockedLevelNumberDirt") != next) return $"open levels {t.StoredInt("UnlockedLevelNumberDirt")}, not {next}";
            if (t.SceneAt("Dirt_RoadMode", nth: 1) == null) return "the next level did not load";
            return null;
        });
    }

    // ---- in this process, so a test can drop the rider where it wants and look between frames ----

    static LevelSession Level(int level, params (string Key, int Value)[] more) =>
        new(Dirt_RoadMode.Name, more.Prepend(("LevelNoDirt", level)).ToArray());

    /// <summary>
    /// Moves the rider while it is switched off, then sets its speed once it is active again. The
    /// velocity is always written, so with the default the rider starts from rest and no speed from
    /// before the move is carried over.
    /// </summary>
    static void Place(LevelSession s, Vector3 position, Quaternion rotation, Vector3 velocity = default)
    {
        var rider = s.Rider;
        rider.SetActive(false);
        rider.Transform.Position = position;
        rider.Transform.Rotation = rotation;
        rider.SetActive(true);
        rider.GetComponent<Rigidbody>()!.Velocity = velocity;
    }

    /// <summary>
    /// Level numbers start at 1 and the array at 0. The search begins at the active level's root,
    /// so a piece of the same name in another level cannot be picked, and a wrong name throws here
    /// instead of giving null later.
    /// </summary>
    static Transform Piece(LevelSession s, string name) =>
        s.Dirt.GameLevels[s.Dirt.ActiveLevel - 1].Transform.FindDeep(name) ?? throw new InvalidOperationException($"no {name} in level {s.Dirt.ActiveLevel}");

    /// <summary>Drops the rider into a fail zone, as a fall off the track would.</summary>
    static void Fall(LevelSession s, string zone = "FailZone1") => Place(s, Piece(s, zone).Position + new Vector3(0f, 1.2f, 0f), Quaternion.Identity);

    /// <summary>Rides the rider through a checkpoint gate at a walking pace.</summary>
    static void Through(LevelSession s, Transform gate)
    {
        // Starts 2.5 m before the gate, facing through it at 5 m/s, so the rider reaches it after
        // about half a second. The 1.2 s run leaves time to come out on the other side.
        Place(s, gate.Position - gate.Forward * 2.5f, gate.Rotation, gate.Forward * 5f);
        s.RunFor(1.2f);
    }

    [Theory]
    [InlineData(4, Weather.None)]
    [InlineData(5, Weather.Snow)]
    [InlineData(30, Weather.Rain)]
    [InlineData(1, Weather.Rain)]
    public void Each_level_starts_with_its_weather_falling_around_the_rider(int level, Weather weather)
    {
        using var s = Level(level);
        // The effect needs time to fill the air before its particles are counted.
        s.RunFor(2f);
        Assert.Equal(weather, s.Dirt.ActiveWeather);
        Assert.Equal(weather == Weather.Rain, s.Dirt.Rain!.ActiveSelf);
        Assert.Equal(weather == Weather.Snow, s.Dirt.SnowParticle!.ActiveSelf);
        var effect = weather switch { Weather.Rain => s.Dirt.Rain, Weather.Snow => s.Dirt.SnowParticle, _ => null };
        // Without weather the two checks above, that neither effect is active, are the whole test.
        if (effect == null) return;
        var ps = effect.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(ps.ParticleCount > 100, $"{ps.ParticleCount} drops in the air");
        // Around the viewer, above the rider.
        var eye = Camera.Main!.Transform.Position;
        var near = 0;
        foreach (ref readonly var p in ps.Particles)
        {
            var w = ps.WorldPosition(p);
            // Counts the drops in a 50 m square centred on the camera and no lower than 4 m below
            // the rider. More than half must lie there, so an effect left behind at the level's
            // origin fails.
            if (MathF.Abs(w.X - eye.X) < 25f && MathF.Abs(w.Z - eye.Z) < 25f && w.Y > s.Rider.Transform.Position.Y - 4f) near++;
        }
        Assert.True(near > ps.ParticleCount / 2, $"only {near} of {ps.ParticleCount} near the viewer");
    }

    /// <summary>
    /// The rows cover the edges: replaying level 7 with 20 open must not lower the 20, finishing 29
    /// with only 1 open jumps to 30, and level 30 has nothing after it.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 2)]
    [InlineData(7, 20, 8, 20)]
    [InlineData(28, 28, 29, 29)]
    [InlineData(29, 29, 30, 30)]
    [InlineData(29, 1, 30, 30)]
    [InlineData(30, 30, 30, 30)]
    public void Next_on_the_win_panel_stores_the_next_level_and_raises_the_open_levels(int level, int open, int nextLevel, int nextOpen)
    {
        using var s = Level(level, ("UnlockedLevelNumberDirt", open));
        s.RunFor(0.5f);
        // The panel is opened by hand, so the button can be tested without riding the level.
        s.Dirt.WinDialogbox!.SetActive(true);
        s.Click("nextbutton");
        // Both numbers must be stored by the click itself, because the reloaded scene takes its
        // level from them. Only then is time run for the load.
        Assert.Equal(nextLevel, Prefs.GetInt("LevelNoDirt"));
        Assert.Equal(nextOpen, Prefs.GetInt("UnlockedLevelNumberDirt"));
        s.RunFor(0.3f);
        Assert.Equal(nextLevel, s.Dirt.ActiveLevel);
    }

    /// <summary>
    /// The two values lie just outside the valid range of 1 to 30, one on each side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    public void A_stored_level_out_of_range_plays_the_first_level(int stored)
    {
        using var s = Level(stored);
        s.RunFor(0.2f);
        Assert.Equal(1, s.Dirt.ActiveLevel);
        // The corrected number is also written back, so the bad one does not stay in the store.
        Assert.Equal(1, Prefs.GetInt("LevelNoDirt"));
        Assert.True(s.Dirt.GameLevels[0].ActiveSelf);
        Assert.True(s.Dirt.Rain!.ActiveSelf);
    }

    [Fact]
    public void The_first_fall_respawns_for_free_the_second_offers_a_video_and_a_restart_starts_afresh()
    {
        using var s = Level(8);
        s.RunFor(6f);
        var gate = Piece(s, "Checkpoint1");
        // The gate has to be passed before the fall, as it is the place the respawn must return
        // to.
        Through(s, gate);
        Fall(s);
        s.RunFor(0.2f);
        Assert.Equal(1, s.Dirt.counter);
        Assert.False(s.Shown("RespawnPanel"));
        Assert.False(s.Shown("RespawnDialogue"));
        Assert.True(Vector3.Distance(s.Rider.Transform.Position, gate.Position) < 0.3f, $"rider at {s.Rider.Transform.Position}, checkpoint at {gate.Position}");
        Assert.True(s.Shown("FreeRespawnText"));
        Assert.False(s.Shown("VideoRespawnImage"));
        Assert.True(s.Shown("Controls")); // riding on at once
        Assert.True(s.Shown("FadeImage")); // the short fade over the move
        // Together with the 0.2 s above, this looks at the fade 2.4 s after the fall, and the next
        // step at 2.6 s. The fade must end between the two.
        s.RunFor(2.2f);
        Assert.True(s.Shown("FadeImage"));
        s.RunFor(0.2f);
        Assert.False(s.Shown("FadeImage"));

        Fall(s);
        s.RunFor(0.2f);
        Assert.Equal(2, s.Dirt.counter);
        Assert.True(s.Shown("RespawnPanel"));
        Assert.False(s.Shown("FreeRespawnText")); // the badge now says the next respawn costs a video
        Assert.True(s.Shown("VideoRespawnImage"));

        s.Click("Restartbutton_fall");
        s.RunFor(0.5f);
        // The restart has to clear the count of falls. The next fall is then a first one again,
        // which is why the panel must stay hidden at the end.
        Assert.Equal(0, s.Dirt.counter);
        s.RunFor(6f);
        Fall(s);
        s.RunFor(0.2f);
        Assert.False(s.Shown("RespawnPanel"));
    }

    [Fact]
    public void A_later_fall_goes_back_to_the_checkpoint_only_for_a_video_watched_to_the_end()
    {
        using var s = Level(8);
        // Shortens the video before it is asked for, so half a second after the click falls inside
        // it and two seconds after falls past its end.
        Freewheel.Platform.Ads.AdLayer.Current!.Settings.RewardedVideoSeconds = 1f;
        s.RunFor(6f);
        var gate = Piece(s, "Checkpoint1");
        Through(s, gate);
        Fall(s);
        // One second is longer than the hold after a respawn, so the second fall meets a rider
        // that can move again.
        s.RunFor(1f);
        Fall(s);
        s.RunFor(0.2f);
        s.Click("WatchVideoToRespawn");
        s.RunFor(0.5f);
        Assert.True(s.Shown("RespawnPanel")); // still watching
        s.RunFor(1.5f);
        Assert.False(s.Shown("RespawnPanel"));
        Assert.True(Vector3.Distance(s.Rider.Transform.Position, gate.Position) < 0.5f);
    }

    [Fact]
    public void A_checkpoint_pays_twenty_coins_once_with_the_flash_and_the_coin_burst()
    {
        using var s = Level(8);
        s.RunFor(6f);
        var gate = Piece(s, "Checkpoint1");
        // Pay is measured against this balance, so the test does not depend on the coins at the
        // start.
        int before = Prefs.GetInt("Score");
        // The same start as in Through, but without its fixed 1.2 s run, which would step past the
        // burst and most of the flash. RunUntil stops as soon as the coins arrive.
        Place(s, gate.Position - gate.Forward * 2.5f, gate.Rotation, gate.Forward * 5f);
        s.RunUntil(() => Prefs.GetInt("Score") != before, 2f, "the checkpoint's pay");
        Assert.Equal(before + 20, Prefs.GetInt("Score"));
        Assert.True(s.Shown("Reward"));
        s.RunFor(0.05f);
        Assert.True(s.Dirt.CoinParticles!.ActiveSelf);
        Assert.True(s.Dirt.CoinParticles.GetComponent<ParticleSystem>()!.ParticleCount > 10);
        s.RunFor(0.7f);
        Assert.False(s.Dirt.CoinParticles.ActiveSelf); // the burst is over after 0.6 s
        s.RunFor(0.5f);
        Assert.False(s.Shown("Reward")); // the flash lasts a second

        // Through it again, and back and forth: no more coins, no more flash.
        Through(s, gate);
        Through(s, gate);
        Assert.Equal(before + 20, Prefs.GetInt("Score"));
        // The gate is reached about 0.5 s into the run of 1.2 s, so a flash wrongly started again
        // would have some 0.3 s left and still be seen here.
        Assert.False(s.Shown("Reward"));
        Assert.Same(gate, s.Rider.GetComponent<RespawnPlayer>()!.lastCheckpoint);

        // The next checkpoint pays its own 20.
        Through(s, Piece(s, "Checkpoint2"));
        Assert.Equal(before + 40, Prefs.GetInt("Score"));
    }

    [Fact]
    public void The_bike_is_held_still_for_three_tenths_of_a_second_after_a_respawn()
    {
        using var s = Level(8);
        s.RunFor(6f);
        var gate = Piece(s, "Checkpoint1");
        Through(s, gate);
        Fall(s);
        var body = s.Rider.GetComponent<Rigidbody>()!;
        // Waits for the start of the hold first. Measured from the fall, the time would include
        // the moment until the fail zone acts.
        s.RunUntil(() => body.IsKinematic, 1f, "the hold");
        float from = s.Time;
        s.RunUntil(() => !body.IsKinematic, 1f, "the release");
        Assert.InRange(s.Time - from, 0.28f, 0.34f);
        Assert.True(Vector3.Distance(s.Rider.Transform.Position, gate.Position) < 0.3f);
        // Then it rides on: the autopilot takes it from the checkpoint.
        var pilot = Freewheel.Game.Autopilot.EnsureInstalled(s.Engine);
        // The pilot is installed only after the hold has been timed. Its progress is first read a
        // second later, so finding its place on the route does not count as riding.
        s.RunFor(1f);
        float progress = pilot.Progress;
        s.RunFor(4f);
        Assert.True(pilot.Progress > progress + 15f, "the rider rides on from the checkpoint");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_paid_restart_stands_the_bike_back_on_its_wheels_only_when_the_video_was_watched(bool videoReady)
    {
        using var s = Level(4);
        var ads = Freewheel.Platform.Ads.AdLayer.Current!;
        ads.Settings.RewardedVideoSeconds = 0.5f;
        // The only difference between the two cases: whether the ad layer has a video to offer.
        ads.Settings.RewardedVideoAvailable = videoReady;
        s.RunFor(6f);
        // Tipped over on the track: the bike crashes and the rider falls off.
        var kit = s.Rider.GetComponent<bicycle_code>()!;
        var at = s.Rider.Transform.Position + new Vector3(0f, 0.3f, 8f);
        // A lean of 80 degrees is far past balance, so the bike falls over by itself. It is put 8
        // m further on and slightly raised, so it does not start inside the ground.
        kit.PlaceAt(at, Freewheel.Platform.Maths.Rotation.Euler(0f, 20f, 80f));
        s.RunUntil(() => kit.crashed, 3f, "the crash");
        s.RunFor(1f);
        // The height of the bike's up direction is the cosine of its tilt: 1 is upright, and below
        // 0.7 it leans more than about 45 degrees. The 0.95 asked for after the restart allows
        // about 18.
        Assert.True(Vector3.Transform(Vector3.UnitY, s.Rider.Transform.Rotation).Y < 0.7f, "the bike lies over");

        // Mind the spelling: RespnPANEL is the button that opens RespawnPAnel, and neither is the
        // RespawnPanel that a second fall brings up.
        s.Click("RespnPANEL");
        Assert.True(s.Shown("RespawnPAnel"));
        s.Click("Respawnrewarded");
        s.RunFor(1.5f);
        if (!videoReady)
        {
            Assert.True(s.Shown("RespawnPAnel")); // nothing to watch: the offer stays, the bike stays down
            Assert.True(kit.crashed);
            return;
        }
        Assert.False(s.Shown("RespawnPAnel"));
        Assert.False(kit.crashed);
        var up = Vector3.Transform(Vector3.UnitY, s.Rider.Transform.Rotation);
        Assert.True(up.Y > 0.95f, $"the bike stands up (up = {up})");
        // Only the distance on the ground counts, since standing the bike up changes its height.
        // The 3 m allow for sliding during the crash and rule out a return to the start, 8 m back.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(s.Rider.Transform.Position.X, s.Rider.Transform.Position.Z)) < 3f,
            "where it fell");
    }
}
