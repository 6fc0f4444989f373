/*
 * Checks materials and how renderers share them. A renderer's SharedMaterial is the asset itself,
 * while reading Material gives the renderer its own copy, so recolouring one object leaves the
 * others alone. The tests cover what such a copy keeps, such as its render queue, and what happens
 * when several materials or a cloned object are involved. Texture offsets are checked per slot
 * name, including that updating them does not allocate.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Texture_offsets_are_kept_per_named_slot()
    {
        var m = new Material("water");
        m.SetTextureOffset("_MainTex", new Vector2(0.5f, 1f));
        m.SetTextureOffset("_FoamTex", new Vector2(0.25f, 1f));
        Assert.Equal(new Vector2(0.5f, 1f), m.MainTextureOffset);
        Assert.Equal(new Vector2(0.25f, 1f), m.GetTextureOffset("_FoamTex"));
        // A slot that was never set reads as offset zero, and a slot with just an offset set reads
        // as scale one.
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_HeightTex"));
        Assert.Equal(Vector2.One, m.GetTextureScale("_FoamTex"));
    }

    [Fact]
    public void A_material_draws_with_ordinary_geometry_unless_told_otherwise_and_a_copy_keeps_its_queue()
    {
        Assert.Equal(Material.GeometryQueue, new Material("plain").RenderQueue);
        var ground = new Material("ground", Color.Gray) { RenderQueue = Material.GeometryQueue + 200, DoubleSided = true };
        var copy = new Material(ground);
        Assert.Equal(Material.GeometryQueue + 200, copy.RenderQueue);
        // Changing the copy's queue must not reach back to the material it was copied from.
        copy.RenderQueue = Material.GeometryQueue;
        Assert.Equal(Material.GeometryQueue + 200, ground.RenderQueue);

        // A renderer's own copy of a shared material is drawn in the same queue.
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        r.SharedMaterial = ground;
        // Reading Material here replaces the shared asset with the renderer's own copy, which must
        // take over the queue of 200 above geometry.
        r.Material.Color = Color.Green;
        Assert.NotSame(ground, r.Material);
        Assert.Equal(Material.GeometryQueue + 200, r.Material.RenderQueue);
    }

    [Fact]
    public void Setting_an_offset_every_frame_does_not_allocate()
    {
        var m = new Material();
        // Sets the slot once before measuring, so the cost of creating its entry is not counted;
        // the loop then just updates an existing entry.
        m.SetTextureOffset("_MainTex", Vector2.Zero);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) m.SetTextureOffset("_MainTex", new Vector2(0.5f * i, i));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_renderer_recolours_its_own_copy_and_leaves_the_shared_asset_alone()
    {
        var reg = new SceneRegistry();
        var shared = new Material("paint", Color.White);
        MeshRenderer a = null!, b = null!;
        reg.Add(0, "S", _ =>
        {
            a = new GameObject("a").AddComponent<MeshRenderer>(); a.SharedMaterial = shared;
            b = new GameObject("b").AddComponent<MeshRenderer>(); b.SharedMaterial = shared;
        });
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        a.Material.Color = Color.Green;
        // A second read must return the same copy. Were a new one made on each read, the colour
        // set above would be lost and memory would grow with use.
        Assert.Same(a.Material, a.Material);
        // MaterialAt(0) shows what the renderer holds now, so it must see the green copy and not
        // the white asset.
        Assert.Equal(Color.Green, a.MaterialAt(0)!.Color);
        Assert.Equal(Color.White, b.Material.Color);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void Replacing_the_first_of_several_materials_keeps_the_others()
    {
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        var skin = new Material("skin"); var head = new Material("head"); var eyes = new Material("eyes");
        r.SharedMaterials = [skin, head, eyes];
        var burnt = new Material("burnt", Color.Black);
        var mats = r.SharedMaterials;
        mats[0] = burnt;
        // Assigns the changed array back, the step that makes the replacement take effect by
        // contract. Slots 1 and 2 go back as they were read, so the count stays 3 and eyes is
        // still the same object.
        r.SharedMaterials = mats;
        Assert.Equal(3, r.MaterialCount);
        Assert.Same(burnt, r.MaterialAt(0));
        Assert.Same(eyes, r.MaterialAt(2));
        Assert.Equal("head", r.Materials[1].Name);
    }

    [Fact]
    public void A_copied_object_gets_its_own_material_when_it_recolours()
    {
        var reg = new SceneRegistry();
        MeshRenderer original = null!;
        reg.Add(0, "S", _ =>
        {
            original = new GameObject("gate").AddComponent<MeshRenderer>();
            original.SharedMaterial = new Material("gate", Color.Red);
        });
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        // The original gets its own blue copy before it is cloned. The clone must not treat that
        // copy as its own, or turning the clone green would recolour the original too.
        original.Material.Color = Color.Blue;
        var copy = GameObject.Instantiate(original);
        copy.Material.Color = Color.Green;
        Assert.Equal(Color.Blue, original.Material.Color);
        Assert.Equal(Color.Green, copy.Material.Color);
    }
}
