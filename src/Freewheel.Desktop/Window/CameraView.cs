using System.Numerics;
using Freewheel.Platform.Rendering;
using PCamera = Freewheel.Platform.Rendering.Camera;

namespace Freewheel.Desktop.Window;

/// <summary>Where a camera's eye stands (moved by the screen shake's offset), where it looks and its clip range, as the renderer draws it.</summary>
internal readonly struct CameraView
{
    public readonly Vector3 Eye, Forward, Up;
    public readonly float Near, Far;

    public CameraView(RenderWorld world, PCamera cam, Vector2 viewOffset)
    {
        var t = cam.Transform;
        Forward = t.Forward;
        Up = t.Up;
        Eye = t.Position + t.Right * viewOffset.X + Up * viewOffset.Y;
        Near = MathF.Max(0.01f, cam.NearClipPlane);
        Far = MathF.Max(Near + 0.1f, cam.FarClipPlane * world.Quality.DrawDistance);
    }

    /// <summary>World (row vectors) to clip space of this view.</summary>
    public Matrix4x4 ViewProjection(float fieldOfViewDegrees, float aspect) =>
        Frustum.ViewProjection(Eye, Forward, Up, fieldOfViewDegrees, aspect, Near, Far);
}
