/*
 * Loads the offroad scene into a test engine and inspects what it builds: level pieces, the race
 * opponent, the chosen rider and the panel buttons. The constructor creates an engine with its
 * store, ads and services, and Dispose ends it; xUnit makes a new instance for each test case, so
 * no engine is shared. Load stores the wanted level before it loads the scene and returns the
 * game_gui instance, from which most checks start. Choices such as the rider must also be stored
 * before Load is called.
 */
using System.Numerics;
using Freewheel.Content.Scenes;
using Freewheel.Game.Levels;
using Freewheel.Game.Track;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Levels;

public sealed class OffroadSceneTests : IDisposable
{
    readonly Engine _engine;

    public OffroadSceneTests()
    {
        _engine = TestEngine.New(GameScenes.CreateRegistry());
        // The store lives in memory, so a level or rider stored by one case is not there for the
        // next. It has to be installed before Load writes its first preference.
        KeyValueStore.Install(_engine, KeyValueStore.InMemory());
        AdLayer.Install(_engine);
        AppServices.Install(_engine, new AppSettings { PersistentDataPath = Path.GetTempPath(), ReadOnlyDataPath = Path.GetTempPath() });
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Takes a level number from 1, while the arrays on game_gui count from 0: level 4 is
    /// GameLevels[3]. The number is stored first because the scene reads it while it is being
    /// built.
    /// </summary>
    game_gui Load(int level)
    {
        Prefs.SetInt("level", level);
        _engine.LoadSceneNow(Off_RoadMode.Name);
        return game_gui.instance!;
    }

    /// <summary>
    /// Looks through inactive children as well, since parts such as the race opponent start
    /// switched off.
    /// </summary>
    static IEnumerable<T> In<T>(GameObject root) where T : class => root.GetComponentsInChildren<T>(includeInactive: true);

    [Fact]
    public void Every_level_object_carries_its_route_spawn_finish_and_wired_hazards()
    {
        for (int i = 0; i < 10; i++)
        {
            // A level's pieces are built when it is played.
            var gui = Load(i + 1);
            Assert.Equal(10, gui.GameLevels.Length);
            Assert.Equal(10, gui.PlayerSpawn.Length);
            var level = gui.GameLevels[i];
            var route = level.GetComponent<LevelRoute>()!;
            var spawn = gui.PlayerSpawn[i].Position;
            // Route points are two-dimensional: their Y is the world's Z, so the spawn is compared
            // by X and Z only.
            Assert.True(Vector2.Distance(route.points[0], new Vector2(spawn.X, spawn.Z)) < 1f, $"level {i + 1}: the route starts at the spawn");
            var colliders = In<Collider>(level).ToList();
            var finish = Assert.Single(colliders, c => c.CompareTag("EndPoint"));
            Assert.True(finish.IsTrigger);
            Assert.True(Vector2.Distance(route.points[^1], new Vector2(finish.Transform.Position.X, finish.Transform.Position.Z)) < 2f);
            // Assert.All passes on an empty sequence, so a level without crash zones is accepted;
            // those that exist must be triggers.
            Assert.All(colliders.Where(c => c.CompareTag("crashhh")), c => Assert.True(c.IsTrigger));
            Assert.Contains(colliders, c => c.CompareTag("game") && !c.IsTrigger);
            var fails = In<FailedTrigger>(level).ToList();
            Assert.NotEmpty(fails); // at least the fall out of the world
            Assert.All(fails, f => Assert.True(f.onEnter.Count > 0 && f.ControlPanel == gui.Controls));
            // Exactly one handler per trigger: none would make it do nothing, two would run its
            // effect twice.
            Assert.All(In<trigger>(level), t => Assert.Equal(1, t.onEnter.Count));
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(10)]
    public void A_race_level_has_an_opponent_that_starts_after_the_fade_and_its_own_finish(int level)
    {
        var gui = Load(level);
        var root = gui.GameLevels[level - 1];
        Assert.Contains(In<Collider>(root), c => c.CompareTag("EndPointfail"));
        var opponent = Assert.Single(In<AiPlayerBike>(root));
        Assert.Contains(opponent.GameObject, gui.AIBicycles);
        // No frame has run since the load, so this is the state before the fade.
        Assert.False(opponent.GameObject.ActiveSelf);
        Assert.NotNull(opponent.GameFail);
        Assert.Same(gui.Controls, opponent.Controlss);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Only_the_rider_chosen_in_the_store_is_built_switched_on_and_known_to_the_track_by_its_tag(int chosen)
    {
        Prefs.SetInt(game_gui.SelectedRiderKey, chosen);
        var gui = Load(2);
        Assert.Equal(4, gui.Player.Length);
        // The array keeps four slots and fills only the chosen one: for 2 it reads null, null,
        // rider, null.
        for (int k = 0; k < 4; k++) Assert.Equal(k == chosen, gui.Player[k] != null);
        var rider = gui.Player[chosen]!;
        Assert.Same(rider, gui.SelectedRider);
        Assert.True(rider.ActiveSelf);
        Assert.Equal("Red", rider.Tag);
        Assert.NotNull(rider.GetComponent<Track.Player>()!.GameWin);
        // Inactive objects count too, so the other riders must not exist even in hidden form.
        Assert.Single(GameObject.FindObjectsOfType<Track.Player>(includeInactive: true));
    }

    [Theory]
    [InlineData("nextbutton", "WinDialogbox")]
    [InlineData("menubutton_levelcomplete", "WinDialogbox")]
    [InlineData("TwoXReward", "WinDialogbox")]
    [InlineData("Restartbutton", "PausePanel")]
    [InlineData("menubutton", "PausePanel")]
    [InlineData("onResume", "PausePanel")]
    [InlineData("RespawnButtonfun", "RespawnDialogue")]
    [InlineData("WatchVideoButtonfun", "RespawnDialogue")]
    [InlineData("OnGameOverDailog", "RespawnDialogue")]
    [InlineData("Nobutton", "OverDialogbox")]
    [InlineData("OnRewardSkip", "OverDialogbox")]
    [InlineData("nextbutton_skip", "CongoSkip")]
    public void Each_panel_button_is_named_after_the_operation_it_calls(string button, string panel)
    {
        Load(2);
        // The panels may be closed after the load, so the search has to include inactive objects.
        var b = GameObject.FindIncludingInactive(button)?.GetComponent<Button>();
        Assert.NotNull(b);
        // The slash demands that the button lies beneath the panel; the panel's own path would not
        // match.
        Assert.Contains(panel + "/", b!.Transform.Path);
    }

    [Fact]
    public void The_next_button_of_the_win_panel_runs_the_unlock_step()
    {
        var gui = Load(3);
        _engine.Frame(1f / 60f);
        gui.WinDialogbox!.SetActive(true);
        // The panel is opened first because this search, unlike FindIncludingInactive, is for
        // active objects.
        Assert.True(GameObject.Find("nextbutton")!.GetComponent<Button>()!.Click());
        Assert.Equal(4, Prefs.GetInt("level"));
        Assert.Equal(4, Prefs.GetInt("UnlockLevel"));
    }
}
