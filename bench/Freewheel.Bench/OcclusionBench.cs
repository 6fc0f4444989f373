using System.Diagnostics;
using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Desktop.Window;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;

namespace Freewheel.Bench;

/// <summary>
/// What the window's renderer spends on the processor finding what to draw in the largest town: a camera rides the
/// route of city level 15 at a rider's eye height, and each frame the view is collected once with everything in
/// view and once with what the buildings hide left out (the occluders drawn, every object tested). Measures time and
/// allocation of each, and the share of objects left out.
/// </summary>
public sealed class OcclusionBench : IBenchmark
{
    public string Name => "occlusion";

    const float Near = 0.3f, Far = 800f, FieldOfView = 60f, Aspect = 16f / 9f;

    public bool Run(TextWriter output)
    {
        var layout = CityLevelFiles.Load(15);
        var reg = new SceneRegistry();
        reg.Add(0, "Town", _ =>
        {
            var wiring = new CityWiring(() => { }, _ => new GameObject("Rider"));
            CityTrackBuilder.Build(layout, Vector3.Zero, wiring, markersActive: true).Root.SetActive(true);
        });
        using var engine = new Engine(reg);
        engine.LoadSceneNow("Town");
        var world = RenderWorld.For(engine);

        // Views every 2 m along the route, looking along it from 2.5 m up and 4 m behind.
        var views = new List<(Vector3 Eye, Vector3 Forward)>();
        var route = layout.Route;
        for (int i = 1; i < route.Count; i++)
        {
            var a = route[i - 1]; var b = route[i];
            float length = Vector2.Distance(a, b);
            if (length < 0.01f) continue;
            var d = (b - a) / length;
            var forward = Vector3.Normalize(new Vector3(d.X, -0.08f, d.Y));
            for (float u = 0f; u < length; u += 2f)
            {
                var p = a + d * u;
                views.Add((new Vector3(p.X, 2.5f, p.Y) - new Vector3(d.X, 0f, d.Y) * 4f, forward));
            }
        }

        var list = new DrawList();
        var buffer = new OcclusionBuffer();
        void Collect(int frame, bool occlude)
        {
            var (eye, forward) = views[frame % views.Count];
            var frustum = Frustum.Of(eye, forward, Vector3.UnitY, FieldOfView, Aspect, Near, Far);
            list.ResetCounts();
            if (occlude) buffer.Draw(world.Occluders, eye, forward, Vector3.UnitY, FieldOfView, Aspect, Near, Far);
            list.Collect(world, frustum, eye, occlude ? buffer : null);
            list.Clear();
        }
        for (int i = 0; i < views.Count; i++) { Collect(i, false); Collect(i, true); }   // warm up

        int frames = views.Count * 4;
        double everything = 0, occluded = 0;
        long allocated = 0, drawn = 0, hidden = 0, drawnAll = 0;
        for (int round = 0; round < 2; round++)
            foreach (bool occlude in new[] { false, true })
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++)
                {
                    Collect(i, occlude);
                    if (round > 0) continue;
                    if (occlude) { drawn += list.ObjectsDrawn; hidden += list.ObjectsHidden; }
                    else drawnAll += list.ObjectsDrawn;
                }
                double us = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000 / frames;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                if (round == 0) continue;
                if (occlude) occluded = us; else everything = us;
            }
        output.WriteLine($"{views.Count} views of city 15, {world.Occluders.Count} occluders, {world.Renderers.Count} renderers: " +
                         $"{everything:0.0} µs per view with everything in view, {occluded:0.0} µs with the occluders drawn and every object tested; " +
                         $"objects drawn {drawnAll / (double)frames:0.0} -> {drawn / (double)frames:0.0} ({hidden / (double)frames:0.0} hidden); {allocated} bytes allocated");
        return allocated == 0;
    }
}
