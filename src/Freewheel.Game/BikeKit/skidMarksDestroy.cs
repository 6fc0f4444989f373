/*
 * Fades a skid decal through its material's alpha until the removal scheduled in Start takes it
 * away.
 */
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;

namespace Freewheel.Game.BikeKit;

/// <summary>A skid decal that fades a little every frame and is removed after a few seconds.</summary>
public sealed class skidMarksDestroy : Behaviour
{
    public int destoryThisTime = 3;
    public float alphaFade = 0.001f;
    public Color color;
    public Material? skidMat;

    [NonSerialized] Renderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponentInChildren<Renderer>();
        if (_renderer != null) color = _renderer.Material.Color;
        GameObject.Destroy(GameObject, destoryThisTime);
    }

    protected override void Update()
    {
        if (_renderer == null) return;
        // The step is per frame, not per second: at 60 frames a second, 3 seconds of 0.001 steps
        // take off about 0.18.
        color = color with { A = MathF.Max(0f, color.A - alphaFade) };
        _renderer.Material.Color = color;
    }
}
