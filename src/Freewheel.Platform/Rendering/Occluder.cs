using Freewheel.Platform.Core;

namespace Freewheel.Platform.Rendering;

/// <summary>
/// A solid box that nothing can be seen through: whatever lies wholly behind it from the camera's point of view
/// need not be drawn. The box is in the object's own space (under its position, rotation and scale) and must lie
/// inside what the object's meshes draw closed and opaque, so that leaving out what it hides never changes the picture.
/// </summary>
public sealed class Occluder : Component
{
    /// <summary>The solid box in the object's own space.</summary>
    public Bounds Box { get; set; }

    protected internal override void OnEnable() => RenderWorld.For(Engine.RequireCurrent()).Add(this);
    protected internal override void OnDisable() => Engine.Current?.GetService<RenderWorld>()?.Remove(this);
}
