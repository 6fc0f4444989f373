using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Rendering;

/// <summary>How a material is blended with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Opaque; drawn first, writes depth.</summary>
    Opaque,
    /// <summary>Alpha blended (colour alpha × texture alpha × vertex alpha); drawn after opaque things, far to near.</summary>
    Transparent,
    /// <summary>Added to what is behind it (glows, sparks).</summary>
    Additive,
}

/// <summary>
/// How a surface looks: a colour, textures in named slots each with an offset and a scale, and the blending.
/// The renderer draws the main slot "_MainTex"; the other slots are kept for the components that animate them.
/// </summary>
[SharedAsset]
public sealed class Material
{
    public const string MainTextureSlot = "_MainTex";
    public const string ColorProperty = "_Color";

    /// <summary>The render queue of ordinary geometry, the default of every material.</summary>
    public const int GeometryQueue = 2000;

    sealed class TextureSlot
    {
        public required string Name;
        public Texture2D? Texture;
        public Vector2 Offset;
        public Vector2 Scale = Vector2.One;
    }

    readonly List<TextureSlot> _slots = new();
    readonly List<(string Name, Color Value)> _colors = new();
    readonly List<(string Name, float Value)> _floats = new();

    public string Name { get; set; }
    /// <summary>The main colour ("_Color"), multiplied with the texture and the vertex colours.</summary>
    public Color Color { get; set; } = Color.White;
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Not shaded by the light or the fog (sky props, signs, marks that should stay bright).</summary>
    public bool Unlit { get; set; }
    /// <summary>Both sides are drawn (thin sheets, ribbons).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Stripes the shader paints over the faces that ask for them (none by default).</summary>
    public StripePattern? Stripes { get; set; }
    /// <summary>
    /// When an opaque surface is drawn among the others: lower queues first, near to far within a queue. A surface most
    /// of which other things cover (flat ground under what stands on it) draws in a later queue, after what covers it,
    /// so its hidden pixels fail the depth test instead of being shaded and painted over. Transparent surfaces are
    /// drawn after every opaque one, far to near, whatever their queue.
    /// </summary>
    public int RenderQueue { get; set; } = GeometryQueue;

    public bool IsTransparent => Blend != BlendMode.Opaque;

    public Material(string name = "Material") { Name = name; }

    public Material(string name, Color color, BlendMode blend = BlendMode.Opaque) { Name = name; Color = color; Blend = blend; }

    /// <summary>A copy with its own colour, slots and settings (textures themselves are shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        Blend = source.Blend;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        Stripes = source.Stripes;
        RenderQueue = source.RenderQueue;
        foreach (var s in source._slots) _slots.Add(new TextureSlot { Name = s.Name, Texture = s.Texture, Offset = s.Offset, Scale = s.Scale });
        _colors.AddRange(source._colors);
        _floats.AddRange(source._floats);
    }

    public Texture2D? MainTexture { get => GetTexture(MainTextureSlot); set => SetTexture(MainTextureSlot, value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTextureSlot); set => SetTextureOffset(MainTextureSlot, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(MainTextureSlot); set => SetTextureScale(MainTextureSlot, value); }

    public Texture2D? GetTexture(string slot) => Find(slot)?.Texture;
    public void SetTexture(string slot, Texture2D? texture) => Slot(slot).Texture = texture;
    /// <summary>The offset of a slot's texture coordinates; zero for a slot never set.</summary>
    public Vector2 GetTextureOffset(string slot) => Find(slot)?.Offset ?? Vector2.Zero;
    public void SetTextureOffset(string slot, Vector2 offset) => Slot(slot).Offset = offset;
    public Vector2 GetTextureScale(string slot) => Find(slot)?.Scale ?? Vector2.One;
    public void SetTextureScale(string slot, Vector2 scale) => Slot(slot).Scale = scale;
    public bool HasTextureSlot(string slot) => Find(slot) != null;

    /// <summary>Named colours; "_Color" is <see cref="Color"/>.</summary>
    public Color GetColor(string name)
    {
        if (name == ColorProperty) return Color;
        foreach (var (n, v) in _colors) if (n == name) return v;
        return Color.White;
    }

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) { Color = value; return; }
        for (int i = 0; i < _colors.Count; i++) if (_colors[i].Name == name) { _colors[i] = (name, value); return; }
        _colors.Add((name, value));
    }

    public float GetFloat(string name)
    {
        foreach (var (n, v) in _floats) if (n == name) return v;
        return 0f;
    }

    public void SetFloat(string name, float value)
    {
        for (int i = 0; i < _floats.Count; i++) if (_floats[i].Name == name) { _floats[i] = (name, value); return; }
        _floats.Add((name, value));
    }

    TextureSlot? Find(string slot)
    {
        for (int i = 0; i < _slots.Count; i++) if (_slots[i].Name == slot) return _slots[i];
        return null;
    }

    TextureSlot Slot(string slot)
    {
        ArgumentException.ThrowIfNullOrEmpty(slot);
        var s = Find(slot);
        if (s == null) { s = new TextureSlot { Name = slot }; _slots.Add(s); }
        return s;
    }

    public override string ToString() => Name;
}
