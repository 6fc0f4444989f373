/*
 * Loads whole game scenes headless through LevelSession and checks which levels, riders and bikes
 * exist afterwards. The Modes table has a row per game mode; its test seeds the stored keys,
 * checks the played level, calls the row's GoNext, waits for another scene and checks again.
 * AssertOnlyBuilt judges a level by its IsBuilt flag, its active state and its count of colliders
 * and mesh renderers. Rider and Level read static and scene-wide state, so they work only while a
 * session is alive.
 */
using Freewheel.Content.Scenes;
using Freewheel.Game.Ghosts;
using Freewheel.Game.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;

namespace Freewheel.Playtests;

/// <summary>
/// A scene that holds every level of a mode builds only the level played: the others stand as bare outlines (root,
/// spawn, route) until one of them is played, and moving on to the next level builds that one and rides on it.
/// </summary>
public class LevelContentPlaytests
{
    /// <summary>
    /// Keys holds space-separated key=integer pairs, stored before the scene starts. Played and
    /// Next must equal the names of level roots, and Levels the number of LevelContent components
    /// in the scene.
    /// </summary>
    public sealed record Mode(string Scene, string Keys, string Played, string Next, int Levels, Action GoNext)
    {
        public override string ToString() => Scene;
    }

    /// <summary>
    /// GoNext is a lambda because the controllers it reaches exist only once a session has loaded
    /// the scene. The stunt row's mission counts from 0, so a stored 4 plays Level5, while a stored
    /// 9 off-road plays Level9.
    /// </summary>
    public static TheoryData<Mode> Modes => new()
    {
        new Mode(Off_RoadMode.Name, "level=9 UnlockLevel=9", "Level9", "Level10", 10, () => game_gui.instance!.nextbutton()),
        new Mode(Dirt_RoadMode.Name, "LevelNoDirt=29 UnlockedLevelNumberDirt=29", "Level29", "Level30", 30, () => Dirtgame_gui.Instance!.nextbutton()),
        // Level 10 is the last of the spread-out towns; level 11 stands at the riders' own pose.
        new Mode(City_Mode.Name, "LevelNo=10 UnlockedLevelNumber=10", "CityLevel10", "CityLevel11", 15,
            () => GameObject.FindObjectOfType<Game_Play_UI_Script>()!.OnNext()),
        // The fire mission, whose building and watching camera come with its content.
        new Mode(StuntScene.Name, "CurrentMission=4 UL=5", "Level5", "Level6", 10, () => GameObject.FindObjectOfType<GameManager>()!.OnTapNext_Stunt()),
        new Mode(Motorcycle_Mode.Name, "LevelNoMotorcycle=9 UnlockedLevelNumberMotorcycle=9", "Level9", "Level10", 10,
            () => MotorcycleLevelController.instance!.NextLevel()),
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Only_the_played_level_is_built_and_the_next_level_is_built_when_it_is_played(Mode mode)
    {
        // "level=9 UnlockLevel=9" becomes ("level", 9) and ("UnlockLevel", 9); a pair without "="
        // or with a non-integer value throws here.
        var sets = mode.Keys.Split(' ').Select(k => k.Split('=')).Select(kv => (kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        using var s = new LevelSession(mode.Scene, sets);
        s.Host.Step(LevelSession.FrameTime);
        AssertOnlyBuilt(mode, mode.Played);
        if (mode.Scene == StuntScene.Name) Assert.NotNull(GameObject.FindObjectOfType<MissionController>()!.building);

        // Remembered before GoNext, so that the wait ends only once another scene is active.
        var scene = s.Engine.ActiveScene;
        mode.GoNext();
        s.RunUntil(() => s.Engine.ActiveScene != scene, 2f, "the next level's load");
        s.Host.Step(LevelSession.FrameTime);
        AssertOnlyBuilt(mode, mode.Next);

        // The rider stands on the new level's ground: without its colliders it would have fallen far by now.
        s.RunFor(3f);
        var rider = Rider();
        var at = (rider.GetComponent<IGhostAnchor>()?.GhostAnchor ?? rider.Transform).Position;
        // Under earth gravity a free fall of 3 s covers about 44 m, so -15 tells a fall from
        // uneven ground.
        Assert.True(at.Y > -15f, $"{mode.Scene}: the rider fell through {mode.Next} (y = {at.Y:0.0})");
        var level = Level(mode.Next);
        Assert.True(level.ActiveInHierarchy);
        Assert.Same(level.Scene, rider.Scene);
    }

    [Theory]
    [InlineData(Off_RoadMode.Name)]
    [InlineData(Dirt_RoadMode.Name)]
    [InlineData(City_Mode.Name)]
    public void Only_the_rider_chosen_in_the_store_is_built_and_it_is_the_one_ridden(string scene)
    {
        (string key, Func<GameObject?[]> riders) = scene switch
        {
            Off_RoadMode.Name => (game_gui.SelectedRiderKey, () => game_gui.instance!.Player),
            Dirt_RoadMode.Name => (Dirtgame_gui.SelectedRiderKey, () => Dirtgame_gui.Instance!.Player),
            _ => (GamePlayControllerScript.SelectedRiderKey, (Func<GameObject?[]>)(() => GamePlayControllerScript.Instance!.Player)),
        };
        // The riders delegate is called only after this, since it reads the controller of the
        // loaded scene. The stored 2 is an index from 0, so it selects the third place.
        using var s = new LevelSession(scene, [(key, 2)]);
        s.Host.Step(LevelSession.FrameTime);
        var all = riders();
        Assert.True(all.Length >= 3, $"{scene}: {all.Length} rider places");
        // Comparing the two booleans checks both directions: place 2 must be filled and the others
        // must be null.
        for (int k = 0; k < all.Length; k++) Assert.True((k == 2) == (all[k] != null), $"{scene}: rider {k} built: {all[k] != null}");
        Assert.Same(all[2], Rider());
        Assert.True(all[2]!.ActiveInHierarchy);
    }

    [Fact]
    public void A_stunt_mission_and_the_chosen_bike_stand_switched_on_when_the_load_ends_before_the_first_frame()
    {
        // The constructor starts the host without stepping a frame, so the checks before the Step
        // below see what the load alone left.
        using var s = new LevelSession(StuntScene.Name, ("CurrentMission", 4), ("UL", 5), ("SelectedBike", 1));
        var mission = GameObject.FindObjectOfType<MissionController>()!;
        Assert.True(Level("Level5").ActiveInHierarchy, "the mission's track waits for the first frame");
        Assert.NotNull(mission.ChosenBike);
        Assert.Same(mission.player[1], mission.ChosenBike);
        Assert.True(mission.ChosenBike!.ActiveInHierarchy, "the chosen bike waits for the first frame");
        Assert.DoesNotContain(mission.player, b => b != null && b != mission.ChosenBike && b.ActiveSelf);

        s.Host.Step(LevelSession.FrameTime);
        Assert.Same(mission.ChosenBike, MissionController.instance!.ChosenBike);
        Assert.Equal(4, mission.MissionIndex);
    }

    /// <summary>
    /// The first source that yields a rider wins; a controller that is absent or has no rider falls
    /// through to the next.
    /// </summary>
    static GameObject Rider() =>
        RiddenLevel.Current?.SelectedRider ?? GamePlayControllerScript.Instance?.SelectedRider ?? MissionController.instance?.ChosenBike ?? throw new InvalidOperationException("no rider is chosen");

    /// <summary>
    /// Unplayed roots are inactive, so the search includes them; Single throws if the name is
    /// missing or occurs twice.
    /// </summary>
    static GameObject Level(string name) =>
        GameObject.FindObjectsOfType<LevelContent>(includeInactive: true).Single(c => c.GameObject.Name == name).GameObject;

    static void AssertOnlyBuilt(Mode mode, string played)
    {
        var levels = GameObject.FindObjectsOfType<LevelContent>(includeInactive: true);
        // Without this count, a scene that lacks some outlines could still pass the loop.
        Assert.Equal(mode.Levels, levels.Length);
        foreach (var c in levels)
        {
            var root = c.GameObject;
            int pieces = root.GetComponentsInChildren<Collider>(includeInactive: true).Length + root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length;
            if (root.Name == played)
            {
                Assert.True(c.IsBuilt && root.ActiveSelf, $"{mode.Scene}: {played} is played but not built");
                Assert.True(pieces > 0, $"{mode.Scene}: {played} has no colliders or meshes");
            }
            else
            {
                Assert.False(c.IsBuilt, $"{mode.Scene}: {root.Name} was built though {played} is played");
                Assert.True(pieces == 0, $"{mode.Scene}: {root.Name} holds {pieces} colliders and meshes though {played} is played");
                Assert.False(root.ActiveSelf);
            }
        }
    }
}
