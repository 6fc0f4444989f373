using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Content.Scenes;

/// <summary>The 3D showroom of a bike store: a floor, a turntable carrying the bikes, a camera and the light.</summary>
internal static class ShowroomStage
{
    public sealed record Stage(GameObject Env, GameObject[] Bikes);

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

        var turntable = new GameObject("Turntable");
        turntable.Transform.Position = new Vector3(0f, 0.08f, 0f);
        turntable.AddComponent<Turntable>().degreesPerSecond = 25f;
        var models = new GameObject[bikes.Count];
        for (int i = 0; i < bikes.Count; i++)
        {
            var p = bikes[i].Paint;
            var jersey = new Color(0.35f + p.R * 0.5f, 0.35f + p.G * 0.5f, 0.35f + p.B * 0.5f);
            var m = DisplayBikeModel.Create("Bike" + i, p, jersey);
            m.Transform.SetParent(turntable.Transform, false);
            m.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f);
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
