/*
 * Loads two showcase scenes from the game's own registry and checks what they put into the render
 * world and the interface draw list. Load installs input, then the interface that takes it, then
 * loads the scene and steps one frame, so the tests look at a scene that has already run. The
 * interface and named objects are reached through statics, so they are read while the loaded
 * engine is still alive.
 */
using Freewheel.Content.Scenes;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.UI;
using Freewheel.Tests;

namespace Freewheel.Playtests.Window;

/// <summary>The drawing showcases hold what they promise, headless.</summary>
public class RenderScenesTests
{
    static Engine Load(string scene)
    {
        var e = TestEngine.New(GameScenes.CreateRegistry());
        var input = InputSystem.Install(e);
        UiSystem.Install(e, input);
        e.LoadSceneNow(scene);
        e.Frame(1f / 60f);
        return e;
    }

    [Fact]
    public void The_benchmark_scene_has_300_lit_props_and_50_interface_elements()
    {
        using var e = Load(RenderBench.Name);
        var world = RenderWorld.For(e);
        int props = world.Renderers.Count(r => r.GameObject.Name.StartsWith("Prop", StringComparison.Ordinal) && r.DrawnMesh != null);
        Assert.Equal(RenderBench.Props, props);
        // Covers every renderer in the scene, not just the props, so a single unlit one added
        // anywhere fails here.
        Assert.All(world.Renderers, r => Assert.False(r.SharedMaterial!.Unlit));
        Assert.NotNull(world.Sun);
        Assert.Equal(RenderBench.InterfaceElements, UiSystem.Current!.GetDrawList().Count);
    }

    [Fact]
    public void The_render_test_scene_has_a_transparent_mesh_rebuilt_every_frame_particles_and_a_half_filled_bar()
    {
        using var e = Load(RenderTest.Name);
        var world = RenderWorld.For(e);
        var trail = world.Renderers.OfType<TrailRenderer>().Single();
        Assert.True(trail.SharedMaterial!.IsTransparent);
        // Versions are compared across 30 frames, half a second of play, in which the trail must
        // also grow past the four corners of one quad.
        int v0 = trail.DrawnMesh!.Version;
        for (int i = 0; i < 30; i++) e.Frame(1f / 60f);
        Assert.True(trail.DrawnMesh!.Version > v0);
        Assert.True(trail.DrawnMesh.VertexCount > 4);
        Assert.Equal(2, world.ParticleSystems.Count);
        Assert.All(world.ParticleSystems, p => Assert.True(p.ParticleCount > 0));
        var bar = GameObject.Find("BoostFill")!.GetComponent<Image>()!;
        // Exact equality is sound here, as 0.5 has an exact float form.
        Assert.Equal(0.5f, bar.FillAmount);
        Assert.Contains(UiSystem.Current!.GetDrawList().Items.ToArray(), it => it.Kind == UiDrawKind.Label && it.Text == "Freewheel render test");
    }
}
