using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Content.Scenes;

/// <summary>The 3D showroom of a bike store: a floor with a dark stand, the bikes each on its own turntable, a camera and the light.</summary>
internal static class ShowroomStage
{
    public sealed record Stage(GameObject Env, GameObject[] Bikes);

    /// <summary>Front wheel toward the camera's right, the rider standing behind the bike.</summary>
    const float StartYaw = 60f;

    public static Stage Build(IReadOnlyList<StoreBike> bikes)
    {
        var env = new GameObject("Env");
        env.SetActive(false); // the store screen switches it on when it starts
        var floor = new FlatMeshBuilder();
        TrackMeshes.Prism(floor, new Vector3(0f, -0.2f, 0f), 14f, 0.2f, 24, new Color(0.86f, 0.90f, 0.96f));
        TrackMeshes.Prism(floor, new Vector3(0f, -0.02f, 0f), 1.6f, 0.1f, 24, new Color(0.25f, 0.28f, 0.34f));
        var floorObject = new GameObject("Floor", env.Transform);
        floorObject.AddComponent<MeshFilter>().SharedMesh = floor.Build("ShowroomFloor");
        floorObject.AddComponent<MeshRenderer>().SharedMaterial = new Material("ShowroomFloor", Color.White) { DoubleSided = true };

        var sun = new GameObject("Sun", env.Transform);
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        // Each bike turns on its own so it comes on stage at the same angle; the dark disc under it stays put.
        var models = new GameObject[bikes.Count];
        for (int i = 0; i < bikes.Count; i++)
        {
            var m = DisplayBicyclePrefab.Build(bikes[i].Variant, "Bike" + i);
            m.Transform.Position = new Vector3(0f, 0.08f, 0f);
            var turn = m.AddComponent<Turntable>();
            turn.degreesPerSecond = 25f;
            turn.startYaw = StartYaw;
            m.SetActive(i == 0);
            models[i] = m;
        }

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The bike stands right of centre, clear of the panel on the left.
        cam.Transform.Position = new Vector3(-1.1f, 1.7f, -5.2f);
        cam.Transform.LookAt(new Vector3(-1.1f, 0.55f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.ClearFlags = CameraClearFlags.Skybox;
        return new Stage(env, models);
    }
}
