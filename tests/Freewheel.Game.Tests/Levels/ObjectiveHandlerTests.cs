/*
 * Plays the objective chain and the level intro in a small simulated scene and checks which
 * objects are visible at each moment. Start builds a manager, an objective handler and a fade
 * image, activates their root once the wiring is done, loads the scene and takes one step. The
 * objective test then reports progress by hand and lets time pass with world.Seconds, while the
 * intro test builds its own scene and only lets time pass. Both tests own the world they load and
 * dispose it at the end.
 */
using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Tests.Levels;

public class ObjectiveHandlerTests
{
    sealed class World
    {
        public ObjectiveHandler Tracker = null!;
        public GameObject Controls = null!, Fade = null!;
        public GameObject[][] Objects = null!;
    }

    /// <summary>Stunt level 1 with three objectives: secure (one object, hidden when done), kill (two enemies), rescue (one).</summary>
    static (LevelTestWorld world, World w) Start()
    {
        // Filled by the scene builder, which runs on world.Load and not on registration, so it may
        // only be read after the load.
        World? built = null;
        var world = new LevelTestWorld(r => r.Add(7, "Level", _ =>
        {
            var w = new World();
            var root = new GameObject("Level");
            root.SetActive(false);
            var m = root.AddComponent<GameManager>();
            m.Controls = w.Controls = new GameObject("Controls");
            var t = w.Tracker = root.AddComponent<ObjectiveHandler>();
            var fade = new GameObject("Fade");
            t.toFade = fade.AddComponent<Image>();
            t.toFade.Color = new Platform.Maths.Color(0f, 0f, 0f, 0f);
            fade.SetActive(false);
            w.Fade = fade;
            GameObject Off(string n) { var g = new GameObject(n); g.SetActive(false); return g; }
            w.Objects = new[] { new[] { Off("Secure") }, new[] { Off("EnemyA"), Off("EnemyB") }, new[] { Off("Hostage") } };
            var types = new[] { ObjectiveType.Secure, ObjectiveType.Kill, ObjectiveType.Rescue };
            var level = new Track.Level();
            // The index i pairs types with w.Objects, so both need three entries. DisableOnNext is
            // true only for i = 0, which is why the test expects the Secure object to vanish at
            // the swap and the enemies to stay.
            for (int i = 0; i < 3; i++)
                level.All.Add(new Objective
                {
                    type = types[i],
                    AsociatedObjects = w.Objects[i].Select(o => new AssociatedObject { AObject = o, DisableOnNext = i == 0 }).ToList(),
                });
            // The empty level fills index 0, so the three objectives sit at index 1, the value
            // given to CurrLevelIndex below.
            t.AllObjectives = new List<Track.Level> { new(), level };
            root.SetActive(true);
            built = w;
        }));
        GlobalScripts.CurrLevelIndex = 1;
        world.Load("Level");
        world.Step();
        return (world, built!);
    }

    [Fact]
    public void Objectives_follow_one_another_behind_the_fade_and_the_last_one_reports_success_at_once()
    {
        var (world, w) = Start();
        using var _ = world;
        var t = w.Tracker;
        Assert.Equal(1, t.currentLevel);
        t.InitObjeiveMech();
        Assert.True(w.Objects[0][0].ActiveSelf);
        Assert.False(w.Objects[1][0].ActiveSelf);

        t.EnemyKilled(); // a secure objective has no enemies
        Assert.Equal(0, t.Progress);

        t.Progressed();
        Assert.True(w.Fade.ActiveSelf);
        // The swap happens behind the full fade, about one second in; a second wait of the same
        // length covers the fade back out.
        world.Seconds(1.1f); // faded in: the objects swap
        Assert.False(w.Objects[0][0].ActiveSelf);
        Assert.True(w.Objects[1][0].ActiveSelf && w.Objects[1][1].ActiveSelf);
        Assert.Equal(2, t.Enemies);
        world.Seconds(1.1f);
        Assert.False(w.Fade.ActiveSelf);

        // The objective has two enemies, so this kill only moves Progress to 1 and the next one
        // completes it.
        t.EnemyKilled();
        Assert.Equal(1, t.Progress);
        t.EnemyKilled();
        Assert.Equal(2, t.Progress);
        // Covers both halves of the fade in one wait: 1.1 s + 1.1 s = 2.2 s were enough above.
        world.Seconds(2.3f);
        Assert.True(w.Objects[2][0].ActiveSelf);
        Assert.True(w.Objects[1][0].ActiveSelf); // not hidden: its objects stay

        Assert.True(w.Controls.ActiveSelf);
        t.Progressed();
        Assert.False(w.Controls.ActiveSelf); // the success sequence began, without a fade
        Assert.False(w.Fade.ActiveSelf);
    }
}

public class LevelIntroTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_intro_shows_its_objects_for_its_delay_then_freezes_the_level_on_the_play_button(bool dontRotate)
    {
        GameObject cam = null!, shown = null!, play = null!;
        var dummyRotation = Platform.Maths.Rotation.Euler(0f, 90f, 0f);
        var world = new LevelTestWorld(r => r.Add(7, "Level", _ =>
        {
            var m = new GameObject("GameManager").AddComponent<GameManager>();
            play = new GameObject("PlayButton");
            play.SetActive(false);
            m.PlayButton = play;
            cam = new GameObject("IntroCamera");
            var dummy = new GameObject("CamDummie");
            dummy.Transform.Rotation = dummyRotation;
            shown = new GameObject("IntroBanner");
            shown.SetActive(false);
            var intro = new GameObject("LevelIntro").AddComponent<LevelIntro>();
            intro.Cam = cam;
            intro.CamDummie = dummy;
            intro.DontRotate = dontRotate;
            intro.ToEnable.Add(shown);
            intro.delay = 2f;
        }));
        using var _ = world;
        world.Load("Level");
        world.Step();
        Assert.True(shown.ActiveSelf);
        // The dot product of two unit quaternions nears 1 when the rotations agree. An unturned
        // camera against a 90 degree turn gives cos 45° = 0.707, so the check passes the threshold
        // only if the camera took over the dummy's rotation.
        Assert.Equal(dontRotate, System.Numerics.Quaternion.Dot(cam.Transform.Rotation, dummyRotation) > 0.999f);
        world.Seconds(1.8f);
        Assert.False(play.ActiveSelf);
        // Brings the total to 2.1 s, just past the 2 s delay, while the check at 1.8 s proves the
        // intro did not end early.
        world.Seconds(0.3f);
        Assert.False(shown.ActiveSelf);
        Assert.False(cam.ActiveSelf);
        Assert.True(play.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // Inactive objects are searched too, so the intro must be gone and not merely switched
        // off.
        Assert.Null(GameObject.FindObjectOfType<LevelIntro>(includeInactive: true));
    }
}
