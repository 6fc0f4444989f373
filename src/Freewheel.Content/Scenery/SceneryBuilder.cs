using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Content.Scenery;

/// <summary>Small helpers for placing lit meshes, lights, cameras and terrain in scene builders.</summary>
public static class SceneryBuilder
{
    public static GameObject Prop(string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, Vector3? scale = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        if (scale is { } s) go.Transform.LocalScale = s;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>A camera tagged as the main one, at a position, looking at a point.</summary>
    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.FarClipPlane = 600f;
        return cam;
    }

    /// <summary>The sun: a directional light pitched down by <paramref name="elevation"/> degrees.</summary>
    public static Light Sun(float elevation = 50f, float heading = -35f, float intensity = 1f)
    {
        var go = new GameObject("Sun");
        go.Transform.EulerAngles = new Vector3(elevation, heading, 0f);
        var l = go.AddComponent<Light>();
        l.Intensity = intensity;
        return l;
    }

    /// <summary>
    /// Rolling low-poly ground: flat near the middle, hills towards the edges, grass on the flats and rock on the
    /// steep faces. Its centre is at <paramref name="centre"/>.
    /// </summary>
    public static GameObject Hills(string name, Vector3 centre, int cells = 40, float cellSize = 3f, float hillHeight = 9f, float flatRadius = 24f)
    {
        var h = new float[cells + 1, cells + 1];
        float half = cells * cellSize * 0.5f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float wx = x * cellSize - half, wz = z * cellSize - half;
                float d = MathF.Sqrt(wx * wx + wz * wz);
                float rise = Mathx.Clamp01((d - flatRadius) / (half - flatRadius));
                float n = Perlin.Noise(x * 0.21f + 3.1f, z * 0.21f + 7.7f);
                h[z, x] = rise * rise * hillHeight * (0.45f + n) + n * 0.35f;
            }
        var mesh = MeshFactory.Terrain(h, cellSize, (c, n) =>
        {
            if (n.Y < 0.8f) return Palette.Rock;
            // A little shade from face to face keeps the facets readable without a pattern.
            float shade = Perlin.Noise(c.X * 0.13f, c.Z * 0.13f) + 0.5f;
            return Color.Lerp(Palette.Grass, Palette.GrassLight, Mathx.Clamp01(shade * 0.8f));
        }, name: name);
        var go = new GameObject(name);
        go.Transform.Position = centre - new Vector3(half, 0f, half);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("ground", Color.White);
        return go;
    }

    /// <summary>A low-poly tree: a trunk and a cone of leaves.</summary>
    public static GameObject Tree(string name, Vector3 position, float height, Mesh trunk, Mesh crown, Material bark, Material leaves)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        Prop("Trunk", trunk, bark, new Vector3(0, height * 0.2f, 0), scale: new Vector3(1, height * 0.4f, 1), parent: root.Transform);
        Prop("Crown", crown, leaves, new Vector3(0, height * 0.62f, 0), scale: new Vector3(height * 0.45f, height * 0.75f, height * 0.45f), parent: root.Transform);
        return root;
    }
}
