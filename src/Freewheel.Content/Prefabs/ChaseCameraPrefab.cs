using System.Numerics;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;

namespace Freewheel.Content.Prefabs;

/// <summary>The riding scenes' main camera: it follows the bike from behind, and the mouse may turn it for a look around.</summary>
public static class ChaseCameraPrefab
{
    public static GameObject Build(Vector3 position, float distance, float height)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = position;
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.AddComponent<PerfectMouseLook>().autoRotate = true;
        var chase = cam.AddComponent<BicycleCamera>();
        chase.distance = distance;
        chase.height = height;
        chase.heightDamping = 3f;
        chase.lookAtHeight = 1.0f;
        chase.rotationSnapTime = 0.25f;
        return cam;
    }
}
