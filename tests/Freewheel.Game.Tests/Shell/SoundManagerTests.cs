/*
 * Exercises the sound manager through a ShellWorld, using scenes built here that hold one or two
 * manager prefabs, and shell scenes loaded by name. Tests load a scene first, since that is what
 * brings a manager into being, and then reach it through the static SoundManager._SoundManager.
 * They check that one instance survives scene changes, how its music and effects sources behave,
 * where the volumes come from, and which music plays after a return to the hub.
 */
using Freewheel.Content.Sounds;
using Freewheel.Game.Shell;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Tests.Shell;

public class SoundManagerTests
{
    static ShellWorld World() => new(new()
    {
        ["TwoManagers"] = _ => { SoundManagerPrefab.Create(); SoundManagerPrefab.Create(); },
        ["OneManager"] = _ => SoundManagerPrefab.Create(),
    });

    [Fact]
    public void Only_one_manager_lives_however_many_scenes_hold_one()
    {
        using var w = World();
        w.Load("TwoManagers");
        // The scene creates two prefabs, so one of them has to be gone by the time Load returns.
        Assert.Single(GameObject.FindObjectsOfType<SoundManager>());
        var first = SoundManager._SoundManager;
        w.Load("OneManager");
        w.Load("OneManager");
        Assert.Single(GameObject.FindObjectsOfType<SoundManager>());
        Assert.Same(first, SoundManager._SoundManager);
        // The survivor lives in the persistent scene, which is how the same instance can outlast
        // the two loads above.
        Assert.True(first!.GameObject.Scene!.IsPersistent);
    }

    [Fact]
    public void The_music_source_waits_to_be_asked_and_loops_the_effects_source_plays_once()
    {
        using var w = World();
        w.Load("OneManager");
        var m = SoundManager._SoundManager!;
        Assert.False(m.musicSource!.IsPlaying);
        Assert.True(m.musicSource.Loop);
        Assert.False(m.sfxSource!.Loop);
    }

    [Fact]
    public void Gameplay_music_plays_at_the_volume_asked_and_restarts_on_every_call()
    {
        using var w = World();
        w.Load("OneManager");
        var m = SoundManager._SoundManager!;
        m.playGameplaySounds(0.65f);
        Assert.Same(m.gamePlaySound, m.musicSource!.Clip);
        Assert.Equal(0.65f, m.musicSource.Volume);
        w.Run(2f);
        // Two seconds have played by now, so a time under 0.05 s means the clip began again; the
        // call without an argument must still leave the volume at 0.65.
        m.playGameplaySounds();
        Assert.True(m.musicSource.Time < 0.05f);
        Assert.Equal(0.65f, m.musicSource.Volume);
    }

    [Fact]
    public void The_click_plays_on_the_effects_source()
    {
        using var w = World();
        w.Load("OneManager");
        var m = SoundManager._SoundManager!;
        m.playButtonClickSound();
        Assert.Same(m.buttonClick, m.sfxSource!.Clip);
        Assert.True(m.sfxSource.IsPlaying);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void The_volumes_come_from_the_store_with_a_default_of_one(float? stored, float expected)
    {
        using var w = World();
        w.Load("OneManager");
        // Written after the scene has loaded, so the two calls below must read the store when they
        // are called. A null case leaves both keys unset.
        if (stored is { } v) { w.Store.SetFloat("SFXVol", v); w.Store.SetFloat("Vol", v); }
        var m = SoundManager._SoundManager!;
        m.sfxVolume();
        m.changeVolume();
        Assert.Equal(expected, m.sfxSource!.Volume);
        Assert.Equal(expected, AudioListener.Volume);
    }

    [Fact]
    public void Coming_back_to_the_hub_leaves_only_the_hub_music_playing()
    {
        using var w = World();
        // Music starts here without a call from the test, so the silence checked after the hub
        // loads is a real change.
        w.Load("LevelSelectionOffRaod");
        Assert.True(SoundManager._SoundManager!.musicSource!.IsPlaying);
        w.Load("ModeHub");
        Assert.False(SoundManager._SoundManager!.musicSource!.IsPlaying);
        Assert.True(GameObject.Find("MenuMusic")!.GetComponent<AudioSource>()!.IsPlaying);
    }
}
