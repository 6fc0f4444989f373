using Freewheel.Game.BikeKit.Cameras;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;

namespace Freewheel.Content.Prefabs.Kit;

/// <summary>A mode follow camera tagged as the main camera, following one camera target per rider choice.</summary>
public static class ModeFollowCameraPrefab
{
    public static GameObject Build<T>(params Transform?[] cameraTargets) where T : ModeFollowCamera, new()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 800f;
        var follow = go.AddComponent<T>();
        follow.backCamera = cam;
        follow.cameraTarget = cameraTargets;
        follow.dist = 4.2f;
        follow.height = 1.6f;
        var first = cameraTargets.Length > 0 ? cameraTargets[0] : null;
        if (first != null) go.Transform.Position = first.Position - first.Forward * follow.dist + new System.Numerics.Vector3(0f, follow.height, 0f);
        return go;
    }

    /// <summary>The camera target of a kit bike built by <see cref="BikeKitPrefab"/>.</summary>
    public static Transform? TargetOf(GameObject bike) => bike.Transform.Find("CameraTarget");
}
