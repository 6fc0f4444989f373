/*
 * Casts rays into small scenes and checks what they meet, how far away, and under which masks and
 * trigger rules; one test covers the layer names that masks are made from. PhysicsQuery is static
 * and takes no world, so a test first builds a PhysicsScene and keeps it alive while it casts.
 * Walls supplies the row of three walls that several tests share.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Platform.Tests.Physics;

public class QueryTests
{
    // Three walls along +Z: a trigger at z 2 (layer 0), a wall at z 5 on layer 8, a wall at z 9 on layer 0.
    static PhysicsScene Walls()
    {
        return new PhysicsScene(_ =>
        {
            Wall("Trigger", 2f, 0, trigger: true);
            Wall("Near", 5f, 8, trigger: false);
            Wall("Far", 9f, 0, trigger: false);
        });

        static void Wall(string name, float z, int layer, bool trigger)
        {
            var g = new GameObject(name) { Layer = layer };
            g.Transform.Position = new Vector3(0, 0, z);
            var b = g.AddComponent<BoxCollider>();
            // The walls are 1 m deep, so a ray from the origin meets them half a metre before
            // their centres, at 1.5, 4.5 and 8.5.
            b.Size = new Vector3(4, 4, 1);
            b.IsTrigger = trigger;
        }
    }

    /// <summary>
    /// The mask and the trigger rule both have to admit a collider. Layer 0 without triggers passes
    /// over the first two walls to Far, layer 8 leaves out the trigger even though triggers count,
    /// and layer 3 holds nothing, so the ray misses.
    /// </summary>
    [Theory]
    [InlineData(Layers.AllMask, TriggerQuery.Collide, "Trigger", 1.5f)]
    [InlineData(Layers.AllMask, TriggerQuery.Ignore, "Near", 4.5f)]
    [InlineData(1 << 0, TriggerQuery.Ignore, "Far", 8.5f)]
    [InlineData(1 << 8, TriggerQuery.Collide, "Near", 4.5f)]
    [InlineData(1 << 3, TriggerQuery.Collide, null, 0f)]
    public void Ray_casts_respect_layer_masks_and_triggers(int mask, TriggerQuery triggers, string? expected, float distance)
    {
        using var s = Walls();
        // The direction has length 2 on purpose: the distance must still come out in metres, 1.5
        // for the trigger and not 0.75.
        bool hit = PhysicsQuery.Raycast(Vector3.Zero, new Vector3(0, 0, 2f), out var h, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider!.Name);
        Assert.InRange(h.Distance, distance - 1e-3f, distance + 1e-3f);
        Assert.InRange(h.Point.Z, distance - 1e-3f, distance + 1e-3f);
        // The normal points back toward the ray's origin, against its direction.
        Assert.True(h.Normal.Z < -0.99f);
        Assert.Null(h.Rigidbody);
    }

    [Fact]
    public void A_limited_ray_stops_short_and_the_default_follows_the_world_setting()
    {
        using var s = Walls();
        // The trigger's face is at 1.5, so a reach of 1.4 falls short and 1.6 is enough.
        Assert.False(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 1.4f));
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 1.6f));
        Assert.Equal("Trigger", h.Collider!.Name);
        // The casts here name no trigger rule, so this switch on the world decides: the same ray
        // now goes through the trigger to the wall behind it.
        s.World.QueriesHitTriggers = false;
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal("Near", h.Collider!.Name);
    }

    [Fact]
    public void Every_hit_along_a_ray_comes_nearest_first()
    {
        using var s = Walls();
        var hits = new RaycastHit[8];
        int n = PhysicsQuery.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 100f, Layers.AllMask, TriggerQuery.Collide);
        // The buffer has room for more than the three hits, so only the first n entries may be
        // read; the others hold no collider.
        Assert.Equal(new[] { "Trigger", "Near", "Far" }, hits.Take(n).Select(x => x.Collider!.Name));
    }

    [Fact]
    public void A_ray_reports_the_body_of_a_hit_collider_and_ignores_the_shape_it_starts_in()
    {
        Rigidbody box = null!;
        using var s = new PhysicsScene(_ =>
        {
            PhysicsScene.Ground();
            box = PhysicsScene.Box("Box", new Vector3(0, 3, 0), Vector3.One);
            box.IsKinematic = true;
        });
        // The test has run no frames itself, so the cast has to find the box as the build left it.
        // Its top is at y 3.5, 6.5 m below the ray's start.
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var h));
        Assert.Same(box, h.Rigidbody);
        Assert.InRange(h.Distance, 6.49f, 6.51f);
        // From inside the box the first thing met is the ground.
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out h));
        Assert.Equal("Ground", h.Collider!.Name);
        Assert.InRange(h.Distance, 2.99f, 3.01f);
    }

    [Fact]
    public void Rays_hit_a_mesh_terrain_from_above_only()
    {
        using var s = new PhysicsScene(_ =>
        {
            var g = new GameObject("Terrain");
            var m = g.AddComponent<MeshCollider>();
            // Two triangles making a 10 m square at y = 1, front faces up (clockwise seen from above).
            m.SetMesh(new[] { new Vector3(-5, 1, -5), new Vector3(-5, 1, 5), new Vector3(5, 1, 5), new Vector3(5, 1, -5) },
                new[] { 0, 1, 2, 0, 2, 3 });
        });
        // The square is split along the diagonal where x equals z, and the points lie on either
        // side of it, so both triangles are tested.
        foreach (var (x, z) in new[] { (-2f, 1f), (2f, -1f) })
        {
            Assert.True(PhysicsQuery.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var h));
            Assert.InRange(h.Point.Y, 0.999f, 1.001f);
            Assert.True(h.Normal.Y > 0.99f);
            Assert.True(h.TriangleIndex >= 0);
            // From below the ray meets only the backs of the triangles and must pass through.
            Assert.False(PhysicsQuery.Raycast(new Vector3(x, -5, z), Vector3.UnitY, out _));
        }
    }

    [Fact]
    public void Named_layers_make_masks_and_unknown_names_are_skipped()
    {
        Layers.SetName(12, "Scenery");
        Layers.SetName(13, "Riders");
        Assert.Equal(12, Layers.NameToLayer("Scenery"));
        Assert.Equal("Riders", Layers.LayerToName(13));
        Assert.Equal(-1, Layers.NameToLayer("NoSuchLayer"));
        // An unknown name has the layer -1 and must add no bit. Shifting by it would not fail but
        // set bit 31, since C# uses only the low five bits of the count.
        Assert.Equal((1 << 12) | (1 << 13), Layers.GetMask("Scenery", "Riders", "NoSuchLayer"));
        // A mask is a 32-bit int, so layers run from 0 to 31 and 32 is the first number out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.SetName(32, "Beyond"));
    }
}
