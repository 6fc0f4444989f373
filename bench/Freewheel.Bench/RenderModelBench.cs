/*
 * Drives the rendering components through the engine's frame loop with no window and fails if the
 * measured frames allocate on the calling thread. The scene callback creates the props, effects,
 * trails and mark mesh, and two small behaviours change materials and geometry as frames pass. A
 * local step function moves the trail objects and then runs one frame, first for a warm-up and
 * then for the measurement. The lists, arrays and lookups used in a step are therefore made
 * beforehand and reused.
 */
using System.Diagnostics;
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Bench;

/// <summary>
/// The rendering model's work per frame without a window: particle effects simulating, trails following moving
/// objects, a 1,024-quad mark mesh rebuilt every frame, and 300 props with recoloured materials; measures time
/// and allocation of the frame.
/// </summary>
public sealed class RenderModelBench : IBenchmark
{
    public string Name => "render-model";

    /// <summary>Rebuilds a ribbon of quads every frame into the same storage, the way skid marks do.</summary>
    sealed class MarkBuilder : Behaviour
    {
        public Mesh Mesh = null!;
        /// <summary>
        /// Clearing a list keeps its capacity, so once the first frame has grown them to 4,096
        /// vertices and 6,144 indices, refilling allocates nothing.
        /// </summary>
        readonly List<Vector3> _v = new(); readonly List<Color> _c = new(); readonly List<Vector2> _uv = new(); readonly List<int> _t = new();
        int _frame;

        protected internal override void LateUpdate()
        {
            _frame++;
            _v.Clear(); _c.Clear(); _uv.Clear(); _t.Clear();
            for (int k = 0; k < 1024; k++)
            {
                // The phase is k + _frame, so the wave moves one quad along the ribbon per frame
                // and the vertices really change.
                float z = k * 0.1f, x = MathF.Sin((k + _frame) * 0.05f);
                // Index of the quad's first vertex. For k = 2 it is 8, and the triangles are
                // 8-10-9 and 10-11-9.
                int b = _v.Count;
                _v.Add(new(x - 0.14f, 0f, z)); _v.Add(new(x + 0.14f, 0f, z)); _v.Add(new(x - 0.14f, 0f, z + 0.1f)); _v.Add(new(x + 0.14f, 0f, z + 0.1f));
                for (int i = 0; i < 4; i++) _c.Add(new Color(0f, 0f, 0f, 0.5f));
                _uv.Add(new(0, 0)); _uv.Add(new(1, 0)); _uv.Add(new(0, 1)); _uv.Add(new(1, 1));
                _t.Add(b); _t.Add(b + 2); _t.Add(b + 1); _t.Add(b + 2); _t.Add(b + 3); _t.Add(b + 1);
            }
            Mesh.Clear();
            Mesh.SetVertices(_v); Mesh.SetColors(_c); Mesh.SetUvs(_uv); Mesh.SetTriangles(_t);
        }
    }

    sealed class Recolour : Behaviour
    {
        public MeshRenderer[] Renderers = [];
        int _frame;

        protected internal override void Update()
        {
            _frame++;
            // Touches a tenth of the props per frame, 30 of 300: frame 7 takes 7, 17 and so on up
            // to 297. Ten frames cover them all.
            for (int i = _frame % 10; i < Renderers.Length; i += 10)
            {
                var m = Renderers[i].Material;
                // The blend runs from 0 to 59/60 and then jumps back to white. A given prop comes
                // up every tenth frame, so it cycles through six shades.
                m.Color = Color.Lerp(Color.White, Color.Red, (_frame % 60) / 60f);
                m.MainTextureOffset = new Vector2(0.5f * _frame / 60f, _frame / 60f);
            }
        }
    }

    public bool Run(TextWriter output)
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Bench", _ =>
        {
            var box = MeshFactory.Box();
            var paint = new Material("paint", Color.White);
            var renderers = new MeshRenderer[300];
            for (int i = 0; i < renderers.Length; i++)
            {
                var go = new GameObject($"Prop{i}");
                // The integer division comes before the multiplication, giving 15 rows of 20: prop
                // 47 stands at x = 21, z = 6.
                go.Transform.Position = new Vector3(i % 20 * 3f, 0f, i / 20 * 3f);
                go.AddComponent<MeshFilter>().SharedMesh = box;
                renderers[i] = go.AddComponent<MeshRenderer>();
                renderers[i].SharedMaterial = paint;
            }
            new GameObject("Recolour").AddComponent<Recolour>().Renderers = renderers;
            for (int i = 0; i < 20; i++)
            {
                var ps = new GameObject($"Effect{i}").AddComponent<ParticleSystem>();
                ps.EmissionRate = 50f; ps.MaxParticles = 200; ps.GravityModifier = 0.5f; ps.SimulationSpace = i % 2 == 0 ? ParticleSpace.World : ParticleSpace.Local;
            }
            for (int i = 0; i < 6; i++) new GameObject($"Trail{i}").AddComponent<TrailRenderer>().Lifetime = 2f;
            var marks = new GameObject("Marks");
            var mesh = new Mesh("marks");
            mesh.MarkDynamic();
            marks.AddComponent<MeshFilter>().SharedMesh = mesh;
            marks.AddComponent<MeshRenderer>().SharedMaterial = new Material("skid", Color.White, BlendMode.Transparent);
            marks.AddComponent<MarkBuilder>().Mesh = mesh;
        });
        using var engine = new Engine(reg);
        engine.LoadSceneNow("Bench");
        // Looked up once, because building the array allocates and must stay out of the measured
        // frames.
        var trails = RenderWorld.For(engine).Renderers.OfType<TrailRenderer>().ToArray();
        int frame = 0;
        void Step()
        {
            frame++;
            // Moved before the frame runs, so the trails see the new positions in it. At 0.05
            // radians on a radius of 10, a trail moves about 0.5 per frame.
            for (int i = 0; i < trails.Length; i++)
                trails[i].Transform.Position = new Vector3(MathF.Cos(frame * 0.05f + i) * 10f, 1f, MathF.Sin(frame * 0.05f + i) * 10f);
            engine.Frame(1f / 60f);
        }
        // 300 frames are 5 s, longer than the trails' 2 s lifetime and enough to emit 250
        // particles per effect against a cap of 200.
        for (int i = 0; i < 300; i++) Step();   // warm up: storage grows to its size, effects fill up

        const int frames = 1200;
        var sw = Stopwatch.StartNew();
        // Read after the stopwatch is created, and read again before the particle count and the
        // output, so only the frames are counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        int particles = RenderWorld.For(engine).ParticleSystems.Sum(p => p.ParticleCount);
        output.WriteLine($"{frames} frames, {particles} live particles, {trails.Length} trails, 1024 marks: " +
                         $"{sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs per frame, {allocated} bytes allocated");
        return allocated == 0;
    }
}
