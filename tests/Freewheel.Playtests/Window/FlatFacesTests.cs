using System.Numerics;
using Freewheel.Desktop.Window;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Playtests.Window;

/// <summary>
/// Meshes whose faces each have one normal and one colour are drawn with one light per face; a mesh with any face whose
/// corners differ (smooth shading, a colour blend) keeps its light blended across the face.
/// </summary>
public class FlatFacesTests
{
    static Mesh Built(Action<FlatMeshBuilder> faces)
    {
        var b = new FlatMeshBuilder { ReuseBuilt = false };
        faces(b);
        return b.Build("faces");
    }

    [Fact]
    public void Built_faceted_scenery_has_one_light_per_face_and_smooth_or_blended_meshes_do_not()
    {
        var faceted = Built(b =>
        {
            b.Color = new Color(0.4f, 0.6f, 0.3f);
            b.Quad(new(0, 0, 0), new(0, 0, 1), new(1, 0.3f, 1), new(1, 0, 0));
            b.Color = new Color(0.9f, 0.2f, 0.2f);
            b.Triangle(new(2, 0, 0), new(2, 1, 1), new(3, 0, 0));
        });
        Assert.True(GpuMesh.HasFlatFaces(faceted));

        // A surface shaded smoothly: its shared corners have their own normals, bent across the faces.
        var smooth = new Mesh("smooth");
        smooth.SetVertices([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0.5f, 1)]);
        smooth.SetNormals([Vector3.UnitY, Vector3.Normalize(new(-0.3f, 1, 0)), Vector3.Normalize(new(0, 1, -0.3f)), Vector3.UnitY]);
        smooth.SetTriangles([0, 2, 1, 1, 2, 3]);
        Assert.False(GpuMesh.HasFlatFaces(smooth));

        // One face whose corners have different colours blends them: not one light.
        var blended = Built(b => b.Triangle(new(0, 0, 0), new(0, 1, 1), new(1, 0, 0)));
        var colours = blended.Colors;
        colours[1] = new Color(0.1f, 0.1f, 0.9f);
        blended.SetColors(colours);
        Assert.False(GpuMesh.HasFlatFaces(blended));

        // Without normals or colours the corners agree on them.
        var bare = new Mesh("bare");
        bare.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        bare.SetTriangles([0, 2, 1]);
        Assert.True(GpuMesh.HasFlatFaces(bare));
    }
}
