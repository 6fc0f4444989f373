using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Rendering;

/// <summary>What a camera fills its view with before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient of the render settings.</summary>
    Skybox,
    /// <summary>The camera's background colour.</summary>
    SolidColor,
    /// <summary>Only depth: draws over the cameras below it.</summary>
    Depth,
}

/// <summary>
/// A view into the world from the object's transform, looking along its forward (+Z) axis. Enabled cameras
/// are drawn in order of <see cref="Depth"/>, lowest first; a higher one draws over the lower ones.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : _fieldOfView;
    }

    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    /// <summary>Drawing order among cameras, lowest first.</summary>
    public float Depth { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var world = Engine.Current?.GetService<RenderWorld>();
            if (world == null) return null;
            var cams = world.Cameras;
            for (int i = 0; i < cams.Count; i++) if (cams[i].CompareTag(MainCameraTag)) return cams[i];
            return null;
        }
    }

    /// <summary>Number of enabled cameras.</summary>
    public static int AllCamerasCount => Engine.Current?.GetService<RenderWorld>()?.Cameras.Count ?? 0;

    /// <summary>A point in the world as a viewport point: x, y 0..1 from the bottom-left, z its distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float aspect = RenderWorld.For(Engine.RequireCurrent()).Aspect;
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        return new Vector3(0.5f + 0.5f * local.X / (z * t * aspect), 0.5f + 0.5f * local.Y / (z * t), local.Z);
    }

    /// <summary>The ray from the camera through a viewport point (0..1 from the bottom-left): origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        float aspect = RenderWorld.For(Engine.RequireCurrent()).Aspect;
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2f - 1f) * t * aspect, (viewport.Y * 2f - 1f) * t, 1f);
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }

    protected internal override void OnEnable() => RenderWorld.For(Engine.RequireCurrent()).Add(this);
    protected internal override void OnDisable() => Engine.Current?.GetService<RenderWorld>()?.Remove(this);
}
