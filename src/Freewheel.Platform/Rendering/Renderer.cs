using Freewheel.Platform.Core;

namespace Freewheel.Platform.Rendering;

/// <summary>
/// Something drawn with materials. <see cref="SharedMaterials"/> are the assets as set in the scene;
/// reading <see cref="Material"/> or <see cref="Materials"/> gives this renderer its own copies first, so
/// recolouring one object leaves the others that share the asset alone.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material?[] _materials = [];
    [NonSerialized] bool[] _owned = [];

    /// <summary>Drawn at all (a disabled component is not drawn either).</summary>
    public bool Visible { get; set; } = true;

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            Owned()[0] = false;
        }
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value == null ? [] : (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>This renderer's own first material (copied from the shared one on first use).</summary>
    public Material Material
    {
        get
        {
            if (_materials.Length == 0) SharedMaterial = new Material();
            return Own(0);
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own materials (copied from the shared ones on first use).</summary>
    public Material[] Materials
    {
        get
        {
            var all = new Material[_materials.Length];
            for (int i = 0; i < all.Length; i++) all[i] = Own(i);
            return all;
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => _materials.Length;

    /// <summary>The mesh the renderer draws this frame, or null.</summary>
    public virtual Mesh? DrawnMesh => null;

    /// <summary>True when the drawn mesh's vertices are already world positions (trails), not the object's own.</summary>
    public virtual bool GeometryInWorldSpace => false;

    /// <summary>The material drawn for a sub-mesh, without copying.</summary>
    public Material? MaterialAt(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    // Not copied with the object: a copy makes its own material copies again.
    bool[] Owned()
    {
        if (_owned == null || _owned.Length != _materials.Length) _owned = new bool[_materials.Length];
        return _owned;
    }

    Material Own(int i)
    {
        var owned = Owned();
        if (!owned[i])
        {
            _materials[i] = _materials[i] == null ? new Material() : new Material(_materials[i]!);
            owned[i] = true;
        }
        return _materials[i]!;
    }

    protected internal override void OnEnable() => RenderWorld.For(Engine.RequireCurrent()).Add(this);
    protected internal override void OnDisable() => Engine.Current?.GetService<RenderWorld>()?.Remove(this);
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }

    /// <summary>The mesh; an empty one is made when there is none.</summary>
    public Mesh Mesh
    {
        get => SharedMesh ??= new Mesh();
        set => SharedMesh = value;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> at the object's transform.</summary>
public class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? _filter;

    /// <summary>The mesh to draw, from the filter on the same object.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }

    public override Mesh? DrawnMesh => Mesh;
}

/// <summary>
/// A renderer that carries its own mesh (the rider's body). The mesh is drawn at the object's transform;
/// posing is done by the object tree, not by bone weights.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }

    public override Mesh? DrawnMesh => SharedMesh;
}

/// <summary>
/// Draws a sprite as a flat picture facing the object's -Z side, sized by the sprite's pixels per unit and
/// placed by its pivot, blended by its alpha and seen from both sides.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Maths.Color Color { get; set; } = Maths.Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    [NonSerialized] Mesh? _quad;
    [NonSerialized] Material? _look;
    [NonSerialized] Sprite? _builtFor;
    [NonSerialized] bool _builtFlipX, _builtFlipY;
    [NonSerialized] System.Numerics.Vector3[] _v = new System.Numerics.Vector3[4];
    [NonSerialized] System.Numerics.Vector2[] _uv = new System.Numerics.Vector2[4];

    public override Mesh? DrawnMesh
    {
        get
        {
            var sprite = Sprite;
            if (sprite == null) return null;
            if (_quad == null || _builtFor != sprite || _builtFlipX != FlipX || _builtFlipY != FlipY) Build(sprite);
            _look ??= new Material("sprite", Maths.Color.White, BlendMode.Transparent) { DoubleSided = true };
            _look.MainTexture = sprite.Texture;
            _look.Color = Color;
            if (MaterialAt(0) != _look) SharedMaterial = _look;
            return _quad;
        }
    }

    void Build(Sprite s)
    {
        _quad ??= new Mesh("sprite");
        _v ??= new System.Numerics.Vector3[4];
        _uv ??= new System.Numerics.Vector2[4];
        float w = s.Rect.Width / s.PixelsPerUnit, h = s.Rect.Height / s.PixelsPerUnit;
        float x0 = -s.Pivot.X * w, y0 = -s.Pivot.Y * h;
        // Texture coordinates count v up from the image's bottom; the rectangle counts rows down from its top.
        float tw = s.Texture.Width, th = s.Texture.Height;
        float u0 = s.Rect.X / tw, u1 = (s.Rect.X + s.Rect.Width) / tw;
        float v0 = 1f - (s.Rect.Y + s.Rect.Height) / th, v1 = 1f - s.Rect.Y / th;
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (v0, v1) = (v1, v0);
        _v[0] = new(x0, y0, 0f); _v[1] = new(x0, y0 + h, 0f); _v[2] = new(x0 + w, y0 + h, 0f); _v[3] = new(x0 + w, y0, 0f);
        _uv[0] = new(u0, v0); _uv[1] = new(u0, v1); _uv[2] = new(u1, v1); _uv[3] = new(u1, v0);
        _quad.Clear();
        _quad.SetVertices(_v);
        _quad.SetUvs(_uv);
        _quad.SetTriangles([0, 1, 2, 0, 2, 3]);
        _quad.RecalculateNormals();
        _builtFor = s; _builtFlipX = FlipX; _builtFlipY = FlipY;
    }
}
