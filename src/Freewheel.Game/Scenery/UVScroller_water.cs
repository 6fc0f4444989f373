using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;

namespace Freewheel.Game.Scenery;

/// <summary>Drifts the water's textures with the game time: the main and height maps at one rate, the foam at half across.</summary>
public sealed class UVScroller_water : Behaviour
{
    public float scrollSpeed = 0.1f;

    [NonSerialized] Material? _material;

    protected override void Start() => _material = GetComponent<Renderer>()?.Material;

    protected override void Update()
    {
        if (_material == null) return;
        float s = Time.Now * scrollSpeed;
        _material.SetTextureOffset("_MainTex", new Vector2(0.5f * s, s));
        _material.SetTextureOffset("_HeightTex", new Vector2(0.5f * s, s));
        _material.SetTextureOffset("_FoamTex", new Vector2(0.25f * s, s));
    }
}
