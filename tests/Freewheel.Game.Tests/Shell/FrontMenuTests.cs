/*
 * Tests the front menu's exit dialog and play button, and the markers that restore normal speed.
 * The menu scene is built here: World registers the builders with ShellWorld, and loading "Front"
 * creates the objects and hands them to the test through Parts.
 */
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Tests.Shell;

public class FrontMenuTests
{
    /// <summary>
    /// The fields stay null until the "Front" builder has run, so they can be used only after Load.
    /// </summary>
    sealed class Parts { public MainMenuExtra Menu = null!; public GameObject Dialog = null!; public GameObject[] Four = null!; }

    /// <summary>
    /// Extra scenes get build indexes in the order listed, so "AfterFront" has to come right after
    /// "Front" for the Play test.
    /// </summary>
    static ShellWorld World(Parts p) => new(new()
    {
        ["Front"] = _ =>
        {
            var go = new GameObject("FrontMenu");
            go.AddComponent<Freewheel.Platform.Audio.AudioSource>().PlayOnEnable = false;
            p.Menu = go.AddComponent<MainMenuExtra>();
            p.Dialog = new GameObject("dialogexit");
            p.Dialog.SetActive(false);
            p.Four = new[] { new GameObject("play"), new GameObject("feedback"), new GameObject("exitbt"), new GameObject("playerobj1") };
            p.Menu.dialogexit = p.Dialog;
            (p.Menu.play, p.Menu.feedback, p.Menu.exitbt, p.Menu.playerobj1) = (p.Four[0], p.Four[1], p.Four[2], p.Four[3]);
            p.Menu.buttonSound = Freewheel.Content.Sounds.SoundManagerPrefab.Click;
        },
        ["AfterFront"] = _ => new GameObject("Next"),
    });

    [Fact]
    public void Exit_asks_first_and_no_brings_the_menu_back()
    {
        var p = new Parts();
        using var w = World(p);
        w.Load("Front");
        p.Menu.Exit();
        Assert.True(p.Dialog.ActiveSelf);
        Assert.All(p.Four, o => Assert.False(o.ActiveSelf));
        p.Menu.ButtonNo();
        Assert.False(p.Dialog.ActiveSelf);
        Assert.All(p.Four, o => Assert.True(o.ActiveSelf));
        // Called directly, so it works although the dialog has just been closed.
        p.Menu.ButtonYes();
        Assert.True(w.Engine.QuitRequested);
    }

    [Fact]
    public void Play_loads_the_scene_after_this_one()
    {
        var p = new Parts();
        using var w = World(p);
        w.Load("Front");
        p.Menu.Play();
        w.Run(0.05f);
        Assert.Equal("AfterFront", w.SceneName);
    }

    [Theory]
    [InlineData(typeof(MainMenuSpeedMarker))]
    [InlineData(typeof(LevelSpeedMarker))]
    [InlineData(typeof(GameplaySpeedMarker))]
    public void A_speed_marker_restores_normal_speed_when_it_appears(Type marker)
    {
        using var w = new ShellWorld(new() { ["Marked"] = _ => { } });
        w.Load("Marked");
        var go = new GameObject("Marker");
        // The marker is added while its object is inactive, so it first wakes at the later
        // SetActive(true), after the speed has been set to 0.
        go.SetActive(false);
        go.AddComponent((Component)Activator.CreateInstance(marker)!);
        Time.TimeScale = 0f;
        go.SetActive(true);
        Assert.Equal(1f, Time.TimeScale);
    }
}
