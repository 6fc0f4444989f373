using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light. The renderer shades with the first directional light, shining along its transform's forward
/// axis; ambient light and fog are in <see cref="RenderSettings"/>.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(0.82f, 0.79f, 0.74f);
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;

    protected internal override void OnEnable() => RenderWorld.For(Engine.RequireCurrent()).Add(this);
    protected internal override void OnDisable() => Engine.Current?.GetService<RenderWorld>()?.Remove(this);
}
