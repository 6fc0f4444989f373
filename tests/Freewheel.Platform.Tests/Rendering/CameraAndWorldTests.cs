/*
 * Checks how cameras, fog, renderers and lights behave inside a running engine. Scene tests
 * register a builder callback, start an engine with TestEngine.New and load the scene by name, so
 * objects made in the callback can be captured in locals and examined afterwards. Scene-wide state
 * is then read through Camera's static members or RenderWorld.For(e). The field of view and fog
 * formula tests need no engine and work on bare objects.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Rendering;

public class CameraAndWorldTests
{
    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_for_it()
    {
        var reg = new SceneRegistry();
        Camera side = null!, main = null!;
        reg.Add(0, "S", _ =>
        {
            // The untagged camera is added first, so picking the first camera found would fail the
            // check below.
            side = new GameObject("side").AddComponent<Camera>();
            var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            main = go.AddComponent<Camera>();
        });
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        Assert.Same(main, Camera.Main);
        Assert.Equal(2, Camera.AllCamerasCount);
        // Camera.Main has already been read once above, so one-time setup cost falls outside the
        // measured loop.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _ = Camera.Main;               // cameras ask for it every frame
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Equal(1, Camera.AllCamerasCount);
    }

    [Theory]
    [InlineData(200f, 179f)]
    [InlineData(0f, 1f)]
    [InlineData(75f, 75f)]
    public void Field_of_view_stays_in_range(float set, float expected)
    {
        var c = new Camera { FieldOfView = set };
        Assert.Equal(expected, c.FieldOfView);
    }

    [Fact]
    public void A_point_straight_ahead_is_in_the_middle_of_the_view_and_rays_go_back_through_it()
    {
        var reg = new SceneRegistry();
        Camera cam = null!;
        reg.Add(0, "S", _ => { cam = new GameObject("cam").AddComponent<Camera>(); });
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        cam.Transform.Position = new Vector3(1, 2, 3);
        // With the camera at (1, 2, 3) turned to +X, the point (11, 2, 3) lies 10 m ahead, which
        // is the depth expected in p.Z.
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);             // looking along +X
        var p = cam.WorldToViewportPoint(new Vector3(11, 2, 3));
        Assert.Equal(0.5f, p.X, 4); Assert.Equal(0.5f, p.Y, 4); Assert.Equal(10f, p.Z, 3);
        var up = cam.WorldToViewportPoint(new Vector3(11, 4, 3));
        Assert.True(up.Y > 0.5f);
        var (o, d) = cam.ViewportPointToRay(new Vector2(up.X, up.Y));
        // Walking along the ray by the distance from its origin to the point must land on that
        // point. This holds whatever origin the ray uses, but needs d to have length one.
        Assert.True(Vector3.Distance(o + d * Vector3.Distance(o, new Vector3(11, 4, 3)), new Vector3(11, 4, 3)) < 1e-3f);
    }

    [Fact]
    public void Render_settings_return_to_their_defaults_when_the_scene_is_replaced()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Foggy", _ => { var s = RenderWorld.Current.Settings; s.Fog = true; s.FogColor = Color.Gray; });
        reg.Add(1, "Clear", _ => { });
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("Foggy");
        Assert.True(RenderWorld.For(e).Settings.Fog);
        e.LoadScene("Clear");
        // LoadScene is followed by a frame before the settings are read, while the result of
        // LoadSceneNow is checked at once.
        e.Frame(0.016f);
        Assert.False(RenderWorld.For(e).Settings.Fog);
    }

    [Theory]
    [InlineData(FogMode.Linear, 40f, 0f)]
    [InlineData(FogMode.Linear, 170f, 0.5f)]
    [InlineData(FogMode.Linear, 500f, 1f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.632f)]
    [InlineData(FogMode.Exponential, 100f, 0.632f)]
    public void Fog_thickens_with_distance(FogMode mode, float distance, float expected)
    {
        // Linear fog at 170 m gives (170 - 40) / (300 - 40) = 0.5, and is held to 0 and 1 outside
        // that span. At 100 m, density times distance is 1, so squaring it changes nothing and
        // both exponential modes give 1 - 1/e = 0.632.
        var s = new RenderSettings { Fog = true, FogMode = mode, FogDensity = 0.01f, FogStart = 40f, FogEnd = 300f };
        Assert.Equal(expected, s.FogAmount(distance), 2);
    }

    [Fact]
    public void Renderers_and_lights_are_listed_only_while_active()
    {
        var reg = new SceneRegistry();
        GameObject lamp = null!, box = null!;
        reg.Add(0, "S", _ =>
        {
            lamp = new GameObject("sun"); lamp.AddComponent<Light>();
            box = new GameObject("box"); box.AddComponent<MeshFilter>(); box.AddComponent<MeshRenderer>();
        });
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        var w = RenderWorld.For(e);
        Assert.NotNull(w.Sun);
        Assert.Single(w.Renderers);
        // The box is switched off through its object and the lamp through its component, so both
        // ways of going inactive are covered.
        box.SetActive(false);
        lamp.GetComponent<Light>()!.Enabled = false;
        Assert.Empty(w.Renderers);
        Assert.Null(w.Sun);
    }
}
