using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Platform.Tests.Physics;

public class LevelStartPhysicsTests
{
    static readonly TimeSpan Generous = TimeSpan.FromMinutes(2);

    static CollisionMesh Bumps(int size)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int z = 0; z <= size; z++)
            for (int x = 0; x <= size; x++)
                v.Add(new Vector3(x - size / 2f, 0.1f * MathF.Sin(x * 0.7f + z), z - size / 2f));
        for (int z = 0; z < size; z++)
            for (int x = 0; x < size; x++)
            {
                int a = z * (size + 1) + x, b = a + 1, c = a + size + 1, d = c + 1;
                t.AddRange([a, c, b, b, c, d]);
            }
        return new CollisionMesh(v.ToArray(), t.ToArray());
    }

    /// <summary>Raises its object by a metre in its first frame, as a level's set-up puts things in place.</summary>
    sealed class RaiseAtStart : Behaviour
    {
        protected internal override void Start() => Transform.Position += Vector3.UnitY;
    }

    [Fact]
    public void A_scene_load_puts_its_triangle_scenery_into_the_world_and_works_out_the_meshes_of_what_is_still_switched_off()
    {
        var mesh = Bumps(12);
        var later = Bumps(5);
        var unused = Bumps(4);
        MeshCollider? ground = null, bridge = null;
        GameObject? level = null;
        SphereCollider? ball = null;
        using var s = new PhysicsScene(_ =>
        {
            var g = new GameObject("Ground");
            g.Transform.LocalScale = new Vector3(2f, 1f, 2f);
            ground = g.AddComponent<MeshCollider>();
            ground.Mesh = mesh;
            g.AddComponent<RaiseAtStart>();
            ball = PhysicsScene.Ball("Ball", new Vector3(0f, 2f, 0f), 0.3f).GetComponent<SphereCollider>();
            // A level switched off until its first frame, under a scaled parent; and a collider switched off itself.
            level = new GameObject("Level");
            level.Transform.LocalScale = new Vector3(1f, 2f, 1f);
            level.Transform.Position = new Vector3(20f, 0f, 0f);
            bridge = new GameObject("Bridge", level.Transform).AddComponent<MeshCollider>();
            bridge.Mesh = later;
            level.SetActive(false);
            var off = new GameObject("Off").AddComponent<MeshCollider>();
            off.Mesh = unused;
            off.Enabled = false;
        });

        // Behind the loading screen: the scenery stands in the world, its triangles and those of the level worked out.
        Assert.NotNull(ground!.Binding);
        Assert.True(mesh.HasTriangleMesh(new Vector3(2f, 1f, 2f), twoSided: false));
        Assert.True(later.HasTriangleMesh(new Vector3(1f, 2f, 1f), twoSided: false));
        Assert.False(unused.HasTriangleMesh(Vector3.One, twoSided: false));
        Assert.Null(bridge!.Binding);
        Assert.Null(ball!.Binding);   // colliders of bodies enter at the first step, as the first frame left them

        // The first frame raises the ground a metre: the ball comes to rest on it where it now is.
        s.Seconds(1.5f);
        Assert.NotNull(ball.Binding);
        var at = GameObject.Find("Ball")!.Transform.Position;
        Assert.InRange(at.Y, 1.0f, 1.6f);

        level!.SetActive(true);
        s.Steps(1);
        Assert.NotNull(bridge.Binding);
    }

    [Fact]
    public void The_library_warm_up_runs_beside_a_game_world_and_leaves_it_as_it_was()
    {
        var logged = new List<string>();
        void Sink(LogLevel _, string m) { lock (logged) logged.Add(m); }
        using var s = new PhysicsScene(_ =>
        {
            PhysicsScene.Ground();
            PhysicsScene.Box("Crate", new Vector3(0f, 2f, 0f), Vector3.One);
        });
        s.Steps(5);
        int bodies = s.World.BodyCount, libraryBodies = CountBodies(s.World);
        var crate = GameObject.Find("Crate")!.Transform;
        Log.AddSink(Sink);
        try
        {
            int steps = 0;
            var warm = new Thread(() => steps = PhysicsWarmUp.Run());
            warm.Start();
            // The game's world steps while the throwaway one does.
            while (warm.IsAlive) { s.Steps(1); warm.Join(10); }
            Assert.True(warm.Join(Generous));
            Assert.True(steps > 10, $"only {steps} steps");
        }
        finally { Log.RemoveSink(Sink); }

        Assert.Equal(bodies, s.World.BodyCount);
        Assert.Equal(libraryBodies, CountBodies(s.World));
        Assert.Empty(logged);
        s.Seconds(2f);
        Assert.InRange(crate.Position.Y, 0.45f, 0.55f);   // the crate rests on the ground as before
    }

    static int CountBodies(PhysicsWorld w)
    {
        int n = 0;
        foreach (var _ in w.World.RigidBodies) n++;
        return n;
    }
}
