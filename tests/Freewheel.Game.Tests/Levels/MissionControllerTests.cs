/*
 * Plays stunt missions in a scene built in code and checks what the mission controller does on
 * targets hit, failures, falls and respawns. Start stores the mission and bike, loads the scene
 * and runs one frame; it returns the world, which each test disposes, and a Level holding the
 * objects to look at. Tests then call the controller as the game would, advance time in the world
 * and read which objects are active. Delayed effects are checked shortly before and shortly after
 * their moment.
 */
using System.Numerics;
using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Tests.Levels;

public class MissionControllerTests
{
    /// <summary>A stunt level: the manager and dialogs, the controller with 13 mission groups and start poses, four bikes, the fire mission's building.</summary>
    sealed class Level
    {
        public MissionController Mission = null!;
        public GameManager Manager = null!;
        public GameObject Success = null!, TimesUp = null!, Continue = null!, Hint = null!, Fire = null!, Watch = null!, Reward = null!, RespawnPanel = null!;
        public GameObject Controls = null!;
        public Label Statement = null!;
        public MeshRenderer Building = null!;
        public Material Burnt = null!;
        public GameObject[] Groups = null!, Bikes = null!;
        public Transform[] Poses = null!;
    }

    /// <summary>
    /// The scene builder runs inside Load, so the Level is null until then and is handed out
    /// through a captured variable.
    /// </summary>
    static (LevelTestWorld world, Level level) Start(int mission, int bike = 0)
    {
        Level? built = null;
        void Build(Scene _)
        {
            var l = new Level();
            // Makes an object that starts switched off, so finding it active later shows that the
            // code under test turned it on.
            GameObject Off(string name) { var g = new GameObject(name); g.SetActive(false); return g; }
            var root = new GameObject("Level");
            // The root stays off while components are added and their fields filled, and is
            // switched on last, so the controller starts with its scene complete.
            root.SetActive(false);
            var d = root.AddComponent<GameDialogs>();
            var m = l.Manager = root.AddComponent<GameManager>();
            d.successPanel = l.Success = Off("successPanel");
            d.failedPanel = Off("failedPanel");
            d.TimesUpPanel = l.TimesUp = Off("TimesUpPanel");
            d.PauseBtn = new GameObject("PauseBtn");
            m.continuePanel = l.Continue = new GameObject("continuePanel");
            m.ContinueButton = new GameObject("ContinueButton");
            m.ContinueButton.AddComponent<Image>();
            m.Controls = l.Controls = new GameObject("Controls");
            var c = l.Mission = root.AddComponent<MissionController>();
            l.Groups = Enumerable.Range(0, 13).Select(i => Off("Mission" + i)).ToArray();
            // Each pose has its own place, 100 m apart along x, so a bike's position tells which
            // pose was used: pose 3 is at x 300 with a yaw of 21 degrees.
            l.Poses = Enumerable.Range(0, 13).Select(i =>
            {
                var p = new GameObject("Start" + i);
                p.Transform.Position = new Vector3(100f * i, 1f, 5f);
                p.Transform.EulerAngles = new Vector3(0f, 7f * i, 0f);
                return p.Transform;
            }).ToArray();
            l.Bikes = Enumerable.Range(0, 4).Select(i =>
            {
                var b = Off("Bike" + i);
                b.AddComponent<Rigidbody>();
                b.AddComponent<StuntPlayer>();
                return b;
            }).ToArray();
            c.Enemyplayer = l.Groups;
            c.playerpos = l.Poses;
            c.player = l.Bikes;
            c.Hint = l.Hint = Off("Hint");
            c.FadeScreen = Off("FadeScreen");
            c.Reward = l.Reward = Off("Reward");
            c.RespawnPanel = l.RespawnPanel = Off("RespawnPanel");
            c.GotNewLife = Off("GotNewLife");
            var statement = new GameObject("missionstatement").AddComponent<Label>();
            // A marker text: if it is still there after the start, the controller wrote no
            // statement.
            statement.Text = "scene text";
            c.missionstatement = l.Statement = statement;
            var building = new GameObject("Building");
            l.Building = building.AddComponent<MeshRenderer>();
            l.Building.SharedMaterial = new Material("Walls");
            c.building = building;
            c.mat = l.Burnt = new Material("Burnt");
            c.fire = l.Fire = Off("fire");
            c.smoothcamera = l.Watch = Off("smoothcamera");
            root.SetActive(true);
            built = l;
        }
        // Number 7 keeps clear of 0, 1 and 2, which the world registers itself.
        var w = new LevelTestWorld(r => r.Add(7, "StuntLevel", Build));
        PhysicsWorld.Install(w.Engine);
        // Mission and bike must be stored before the scene loads, since the controller picks them
        // up as it starts. The index is static and outlives a world, so each start sets it again.
        GlobalScripts.CurrLevelIndex = mission;
        Prefs.SetInt("SelectedBike", bike);
        w.Load("StuntLevel");
        w.Step();
        return (w, built!);
    }

    [Fact]
    public void Every_mission_shows_its_statement_and_needs_its_target_count_and_index_eight_keeps_its_leading_space()
    {
        // Targets needed by missions 0 to 9. The scene has 13 groups, so 10 to 12 have a group but
        // aren't in this table.
        int[] counts = { 1, 2, 3, 3, 4, 9, 15, 15, 15, 15 };
        for (int i = 0; i < counts.Length; i++)
        {
            var (w, l) = Start(i);
            // Disposes this round's world before the next one starts, so each mission gets a fresh
            // engine.
            using var _ = w;
            Assert.Equal(counts[i], l.Mission.totalenemy);
            Assert.Equal(MissionController.Missions[i].Statement, l.Statement.Text);
            Assert.EndsWith(" at the end of Zorvanne Track. Watch Out of sudden and sharp turns.", l.Statement.Text);
            Assert.True(l.Groups[i].ActiveSelf);
            Assert.Equal(i == 0, l.Hint.ActiveSelf);
            // Bike 0 stands at the pose of the mission, not of the bike.
            Assert.Equal(l.Poses[i].Position, l.Bikes[0].Transform.Position);
        }
        Assert.StartsWith(" Ride your bike", MissionController.Missions[8].Statement);
        Assert.StartsWith("Ride your bike, perform different stunts and finally dunk it into the Basket ball poll", MissionController.Missions[0].Statement);
    }

    /// <summary>
    /// With 13 groups the valid indexes are 0 to 12, so -1 and 13 are the nearest ones outside and
    /// int.MaxValue the farthest above. The stored index must be put back to 0 as well, so that
    /// later readers agree with the level being played.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(13)]
    [InlineData(int.MaxValue)]
    public void A_stunt_level_index_outside_the_scenes_levels_plays_the_first_and_says_so_in_the_log(int index)
    {
        var (w, l) = Start(index);
        using var _ = w;
        Assert.Equal(0, l.Mission.MissionIndex);
        Assert.Equal(0, GlobalScripts.CurrLevelIndex);
        Assert.True(l.Groups[0].ActiveSelf);
        Assert.Equal(MissionController.Missions[0].Statement, l.Statement.Text);
        Assert.Equal(l.Poses[0].Position, l.Bikes[0].Transform.Position);
        Assert.Contains(w.LogLines, m => m.Contains($"stunt: the stored level {index} is outside 0..12; playing level 0 instead", StringComparison.Ordinal));
    }

    [Fact]
    public void Mission_zero_succeeds_on_its_one_target_and_a_second_target_does_nothing_more()
    {
        var (w, l) = Start(0);
        using var _ = w;
        // The score is compared with its value before the mission, so the test doesn't depend on
        // what is already stored.
        int before = Prefs.GetInt("Score");
        l.Mission.Counter_enemy();
        Assert.False(l.Controls.ActiveSelf); // the success sequence started
        // Hidden controls are the sign that the success sequence began. Showing them again by hand
        // lets a second sequence give itself away by hiding them.
        l.Controls.SetActive(true);
        l.Mission.Counter_enemy();
        Assert.True(l.Controls.ActiveSelf); // no second success sequence
        w.Seconds(5.2f);
        Assert.True(l.Success.ActiveSelf);
        // The 100 points are checked 11.2 s after the target, well after the dialog, as they
        // aren't expected at the moment it opens.
        w.Seconds(6f);
        Assert.Equal(before + 100, Prefs.GetInt("Score"));
    }

    [Fact]
    public void Mission_five_succeeds_on_the_ninth_target_and_not_before()
    {
        var (w, l) = Start(5);
        using var _ = w;
        // Mission 5 needs nine targets, so eight must leave the controls showing and the next one
        // starts the success sequence.
        for (int k = 0; k < 8; k++) l.Mission.Counter_enemy();
        Assert.True(l.Controls.ActiveSelf);
        l.Mission.Counter_enemy();
        Assert.False(l.Controls.ActiveSelf);
        w.Seconds(5.2f);
        Assert.True(l.Success.ActiveSelf);
    }

    [Fact]
    public void An_index_without_a_mission_keeps_the_bike_choice_start_pose_and_the_scene_statement()
    {
        var (w, l) = Start(12, bike: 2);
        using var _ = w;
        Assert.True(l.Bikes[2].ActiveSelf);
        // With no mission entry the pose follows the bike: bike 2 starts at x 200, where pose 12
        // would be x 1200.
        Assert.Equal(l.Poses[2].Position, l.Bikes[2].Transform.Position);
        Assert.Equal("scene text", l.Statement.Text);
        Assert.Equal(0, l.Mission.totalenemy);
        Assert.True(l.Groups[12].ActiveSelf);
        // The target count is 0 here, and a hit must still not count as a win.
        l.Mission.Counter_enemy();
        Assert.True(l.Controls.ActiveSelf);
    }

    /// <summary>
    /// The steps add up from the failure: no fire at 1.9 s, fire at 2.1 s, the old walls still at
    /// 2.5 s and the burnt material by 2.65 s. The time-up dialog must not open at once, as the
    /// fire is shown first.
    /// </summary>
    [Fact]
    public void Failing_mission_four_burns_the_building_at_two_seconds_and_chars_it_at_two_point_six()
    {
        var (w, l) = Start(MissionController.FireMission);
        using var _ = w;
        l.Mission.onfailcondition();
        Assert.True(l.Watch.ActiveSelf);
        Assert.False(l.TimesUp.ActiveSelf);
        w.Seconds(1.9f);
        Assert.False(l.Fire.ActiveSelf);
        w.Seconds(0.2f);
        Assert.True(l.Fire.ActiveSelf);
        Assert.NotSame(l.Burnt, l.Building.SharedMaterial);
        w.Seconds(0.4f);
        Assert.NotSame(l.Burnt, l.Building.SharedMaterial);
        w.Seconds(0.15f);
        Assert.Same(l.Burnt, l.Building.SharedMaterial);
        Assert.True(l.Continue.ActiveSelf); // the continue offer came 1 s after the failure
    }

    [Fact]
    public void Failing_any_other_mission_goes_straight_to_the_time_up_dialog()
    {
        var (w, l) = Start(3);
        using var _ = w;
        l.Mission.onfailcondition();
        Assert.True(l.TimesUp.ActiveSelf);
        Assert.False(l.Watch.ActiveSelf);
        // Three seconds goes past both moments of the fire sequence, so a fire started late would
        // show as well.
        w.Seconds(3f);
        Assert.False(l.Fire.ActiveSelf);
    }

    /// <summary>
    /// While kinematic the body isn't moved by forces, so the bike can't roll or fall off the
    /// checkpoint. The checks at 0.4 s and 0.6 s enclose the half second.
    /// </summary>
    [Fact]
    public void A_respawn_holds_the_bike_still_for_half_a_second()
    {
        var (w, l) = Start(1);
        using var _ = w;
        var body = l.Bikes[0].GetComponent<Rigidbody>()!;
        l.Mission.KineMaticOFPlayer();
        Assert.True(body.IsKinematic);
        w.Seconds(0.4f);
        Assert.True(body.IsKinematic);
        w.Seconds(0.2f);
        Assert.False(body.IsKinematic);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    public void A_fall_respawns_free_below_one_offers_the_video_above_one_and_does_nothing_at_one(int counter, bool respawned, bool offered)
    {
        var (w, l) = Start(1);
        using var _ = w;
        var checkpoint = new GameObject("Checkpoint") { Tag = "Checkpoint" };
        // The checkpoint is far from start pose 1 at (100, 1, 5), so the two positions match only
        // if the bike was really moved.
        checkpoint.Transform.Position = new Vector3(3f, 0f, 40f);
        var respawner = l.Bikes[0].AddComponent<RespawnBiker>();
        w.Step();
        respawner.lastCheckpoint = checkpoint.Transform;
        l.Mission.counter = counter;
        l.Bikes[0].GetComponent<StuntPlayer>()!.Fall();
        // Comparing against the expected flag tests both ways: with a counter of 1 or 2 the bike
        // must not be at the checkpoint.
        Assert.Equal(respawned, l.Bikes[0].Transform.Position == checkpoint.Transform.Position);
        Assert.Equal(offered, l.RespawnPanel.ActiveSelf);
    }

    [Fact]
    public void A_paid_respawn_needs_the_video_watched_to_its_end()
    {
        var (w, l) = Start(1);
        using var _ = w;
        l.RespawnPanel.SetActive(true);
        // An unfinished video leaves the offer open, so the player can still try again; a finished
        // one closes it and shows the new life.
        l.Mission.OnCompleteVideo(false);
        Assert.True(l.RespawnPanel.ActiveSelf);
        l.Mission.OnCompleteVideo(true);
        Assert.False(l.RespawnPanel.ActiveSelf);
        Assert.True(l.Mission.GotNewLife!.ActiveSelf);
    }

    [Fact]
    public void The_checkpoint_reward_flashes_for_a_second()
    {
        var (w, l) = Start(1);
        using var _ = w;
        l.Mission.RewardText();
        Assert.True(l.Reward.ActiveSelf);
        w.Seconds(0.9f);
        Assert.True(l.Reward.ActiveSelf);
        w.Seconds(0.2f);
        Assert.False(l.Reward.ActiveSelf);
    }
}
