/*
 * Turns a mission layout into scene objects under the level's root. The fixed scenery of targets,
 * fail zones and loops gathers in one shared mesh, while separate trigger boxes count and fail the
 * mission through the MissionController. Scenery is written in root space with Local, which turns
 * an offset by a yaw; markers and flames are written in the space of the object that holds them.
 * The building and its fire stay out of the shared mesh and are handed back to the caller.
 */
using System.Numerics;
using Freewheel.Game.Levels;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Content.Levels;

/// <summary>The mission's building with its fire, for the level that burns it when the mission fails.</summary>
public sealed record MissionBuilding(GameObject Building, GameObject Fire, Material Burnt, Vector3 Centre);

/// <summary>
/// Adds a stunt mission to a built level: its targets (each counting once for the mission), the zones that fail it,
/// the loops over the track, the slow-motion flips over its jumps and the building of the fire mission.
/// </summary>
public static class StuntMissionBuilder
{
    static readonly Color Gold = new(1f, 0.78f, 0.24f), Glow = new(0.3f, 0.95f, 0.45f), Porcelain = new(0.96f, 0.97f, 0.99f);

    /// <summary>
    /// The shared mesh is built only after the targets, fail zones and loops have drawn into it, so
    /// a new step that draws must come before the Visual call. The result is null for a mission
    /// without a building.
    /// </summary>
    public static MissionBuilding? Build(OffroadLevelLayout l, StuntMissionLayout m, Transform root, MissionController mission)
    {
        var look = new FlatMeshBuilder();
        for (int i = 0; i < m.Targets.Count; i++) BuildTarget(m.Targets[i], i, root, look, mission);
        for (int i = 0; i < m.FailZones.Count; i++) BuildMissionFail(m.FailZones[i], i, root, look, mission);
        for (int i = 0; i < m.Loops.Count; i++) BuildLoop(m.Loops[i], look);
        for (int i = 0; i < m.Flips.Count; i++) BuildFlip(m.Flips[i], i, root);
        Visual(root, "MissionPieces", look.Build("Mission" + l.Level + "Pieces"));
        return m.Building is { } b ? BuildBuilding(b, root) : null;
    }

    /// <summary>
    /// Turns the offset about the vertical axis, +Z towards +X, then adds it to the point. With yaw
    /// 90 an offset of (0, 0, 1) lands 1 m along +X, and (1, 0, 0) lands 1 m along −Z.
    /// </summary>
    static Vector3 Local(float x, float y, float z, float yaw, Vector3 offset)
    {
        float a = yaw * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(x + offset.X * c + offset.Z * s, y + offset.Y, z - offset.X * s + offset.Z * c);
    }

    /// <summary>
    /// Adds no collider, so a drawn piece stops nothing unless the caller adds one, as
    /// BuildBuilding does. The object is not moved here, so the mesh must already be in the
    /// parent's space.
    /// </summary>
    static GameObject Visual(Transform parent, string name, Mesh mesh, Material? material = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material ?? new Material(name, Color.White);
        return go;
    }

    /// <summary>
    /// basePos is the middle of the zone's floor, not its centre: the box is lifted by half its
    /// height, so a 3 m high zone reaches from 0 to 3 m above it.
    /// </summary>
    static GameObject Zone(Transform parent, string name, Vector3 basePos, float yaw, Vector3 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = basePos;
        go.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        box.IsTrigger = true;
        return go;
    }

    // ---- targets ----

    static void BuildTarget(GroundBox t, int i, Transform root, FlatMeshBuilder look, MissionController mission)
    {
        var basePos = new Vector3(t.X, t.Y, t.Z);
        switch (t.Kind)
        {
            case "hoop": Hoop(look, t); break;
            case "commode": Commode(look, t); break;
            case "sink": Sink(look, t); break;
            case "containers": Containers(look, t, i); break;
            case "sticks": Sticks(look, t); break;
            // Takes "surface", and would also take a kind added to StuntMissionReader.TargetKinds
            // without a case here.
            default: Surface(look, t); break;
        }
        var zone = Zone(root, "Target" + (i + 1), basePos, t.Yaw, new Vector3(t.Width, t.Height, t.Length));
        var reach = zone.AddComponent<ReachTrigger>();
        reach.onReached.Add(mission.Counter_enemy);

        // A gold marker floats over each waiting target; it turns into a green pad once the bike got there.
        var waiting = new FlatMeshBuilder();
        // The marks are children of the zone, so they are placed from its floor and turn with it.
        // The two cones share a base and point up and down.
        var top = new Vector3(0f, t.Height + 0.6f, 0f);
        TrackMeshes.Cone(waiting, top, 0.45f, 0.7f, 4, Gold);
        TrackMeshes.Cone(waiting, top, 0.45f, -0.7f, 4, (Gold * 0.85f).WithAlpha(1f));
        reach.waitingMark = Visual(zone.Transform, "Waiting", waiting.Build("TargetWaiting"));
        var done = new FlatMeshBuilder();
        TrackMeshes.Patch(done, new Vector3(0f, 0.07f, 0f), 0f, t.Width, t.Length, Glow);
        reach.reachedMark = Visual(zone.Transform, "Reached", done.Build("TargetReached"));
        reach.reachedMark.SetActive(false);
    }

    /// <summary>
    /// The dark border lies 1 cm under the tiles so that the two do not share a plane and flicker.
    /// At a width of 8 the four tile centres fall at −3, −1, 1 and 3 across.
    /// </summary>
    static void Surface(FlatMeshBuilder b, GroundBox t)
    {
        var c = new Vector3(t.X, t.Y + 0.05f, t.Z);
        TrackMeshes.Patch(b, c, t.Yaw, t.Width + 0.6f, t.Length + 0.6f, new Color(0.12f, 0.14f, 0.2f));
        for (int k = 0; k < 4; k++)
            for (int j = 0; j < 2; j++)
                TrackMeshes.Patch(b, Local(t.X, t.Y + 0.06f, t.Z, t.Yaw, new Vector3((k - 1.5f) * t.Width / 4f, 0f, (j - 0.5f) * t.Length / 2f)), t.Yaw,
                    t.Width / 4f, t.Length / 2f, ((k + j) & 1) == 0 ? new Color(0.95f, 0.35f, 0.2f) : new Color(0.98f, 0.95f, 0.9f));
    }

    /// <summary>
    /// The ring lies flat at the target's height and takes its radius from the narrower side: a 4
    /// by 6 m target gets 2 m.
    /// </summary>
    static void Hoop(FlatMeshBuilder b, GroundBox t)
    {
        // The pole stands beside the line; the ring hangs over it, the bike flies through.
        var pole = Local(t.X, 0f, t.Z, t.Yaw, new Vector3(t.Width / 2f + 0.8f, 0f, 0f));
        TrackMeshes.Prism(b, pole, 0.15f, t.Height + 1.8f, 8, new Color(0.3f, 0.32f, 0.38f));
        var boardCentre = Local(t.X, t.Height + 1f, t.Z, t.Yaw, new Vector3(0f, 0f, t.Length / 2f + 0.2f));
        TrackMeshes.Box(b, boardCentre, t.Yaw, new Vector3(t.Width * 0.9f, 1.6f, 0.12f), Color.White);
        TrackMeshes.Box(b, boardCentre + new Vector3(0f, 0.4f, 0f), t.Yaw, new Vector3(1.2f, 0.8f, 0.14f), new Color(0.95f, 0.35f, 0.2f));
        TrackMeshes.Box(b, Local(t.X, t.Height + 2.5f, t.Z, t.Yaw, new Vector3(t.Width / 4f + 0.8f, 0f, 0f)), t.Yaw, new Vector3(t.Width / 2f + 0.6f, 0.16f, 0.16f),
            new Color(0.3f, 0.32f, 0.38f));
        Ring(b, new Vector3(t.X, t.Height, t.Z), t.Yaw, MathF.Min(t.Width, t.Length) / 2f, 0.12f, new Color(1f, 0.5f, 0.1f), horizontal: true);
    }

    static void Commode(FlatMeshBuilder b, GroundBox t)
    {
        // A giant bowl the bike dives into: a rim around the target, the tank behind it.
        Ring(b, new Vector3(t.X, 0.9f, t.Z), t.Yaw, MathF.Min(t.Width, t.Length) / 2f + 0.4f, 0.35f, Porcelain, horizontal: true);
        TrackMeshes.Patch(b, new Vector3(t.X, 0.05f, t.Z), t.Yaw, t.Width, t.Length, new Color(0.45f, 0.75f, 0.95f));
        var tank = Local(t.X, 0f, t.Z, t.Yaw, new Vector3(0f, 0f, t.Length / 2f + 1.6f));
        TrackMeshes.Box(b, tank + new Vector3(0f, 0f, 0f), t.Yaw, new Vector3(t.Width * 0.8f, 3.4f, 1.2f), Porcelain);
        TrackMeshes.Box(b, tank + new Vector3(0f, 3.4f, 0f), t.Yaw, new Vector3(t.Width * 0.85f, 0.25f, 1.4f), Porcelain * 0.92f);
    }

    /// <summary>
    /// Walls stand on the left and right only, which leaves the basin open at both ends along its
    /// yaw.
    /// </summary>
    static void Sink(FlatMeshBuilder b, GroundBox t)
    {
        TrackMeshes.Box(b, Local(t.X, 0f, t.Z, t.Yaw, new Vector3(-t.Width / 2f - 0.4f, 0f, 0f)), t.Yaw, new Vector3(0.5f, 1.1f, t.Length + 1f), Porcelain);
        TrackMeshes.Box(b, Local(t.X, 0f, t.Z, t.Yaw, new Vector3(t.Width / 2f + 0.4f, 0f, 0f)), t.Yaw, new Vector3(0.5f, 1.1f, t.Length + 1f), Porcelain);
        TrackMeshes.Patch(b, new Vector3(t.X, 0.05f, t.Z), t.Yaw, t.Width, t.Length, new Color(0.7f, 0.85f, 0.95f));
        // The tap arches over the basin.
        var tap = Local(t.X, 0f, t.Z, t.Yaw, new Vector3(t.Width / 2f + 0.4f, 0f, t.Length / 2f));
        TrackMeshes.Prism(b, tap, 0.2f, 4f, 8, new Color(0.75f, 0.78f, 0.82f));
        TrackMeshes.Box(b, Local(t.X, 4f, t.Z, t.Yaw, new Vector3(t.Width / 4f + 0.2f, 0f, t.Length / 2f)), t.Yaw, new Vector3(t.Width / 2f + 0.6f, 0.3f, 0.3f),
            new Color(0.75f, 0.78f, 0.82f));
    }

    static readonly Color[] ContainerColors = { new(0.8f, 0.22f, 0.18f), new(0.18f, 0.42f, 0.75f), new(0.22f, 0.6f, 0.35f), new(0.92f, 0.58f, 0.15f) };

    static void Containers(FlatMeshBuilder b, GroundBox t, int i)
    {
        // The table's top rests on a row of containers standing across the line.
        int n = 2;
        for (int k = 0; k < n; k++)
        {
            // k − 0.5 centres the row for two containers only; another n needs another offset. At
            // a length of 12 they stand at −3 and 3, each 5.9 m long with a 0.1 m gap between.
            // Their tops stop 2 cm below the target's base at t.Y.
            var c = Local(t.X, 0f, t.Z, t.Yaw, new Vector3(0f, 0f, (k - 0.5f) * t.Length / n));
            TrackMeshes.Box(b, c, t.Yaw, new Vector3(t.Width + 0.8f, t.Y - 0.02f, t.Length / n - 0.1f), ContainerColors[(i + k) % ContainerColors.Length]);
        }
    }

    /// <summary>
    /// Places five pairs of posts, a quarter of the length apart; the extra 0.01 keeps the last
    /// pair when rounding lifts u past the end. The length must be above 0, as StuntMissionChecker
    /// demands, because a step of 0 would never end the loop.
    /// </summary>
    static void Sticks(FlatMeshBuilder b, GroundBox t)
    {
        // Posts under the table's top and sticking up along its edges.
        for (float u = -t.Length / 2f; u <= t.Length / 2f + 0.01f; u += t.Length / 4f)
            for (int side = -1; side <= 1; side += 2)
                TrackMeshes.Prism(b, Local(t.X, 0f, t.Z, t.Yaw, new Vector3(side * (t.Width / 2f + 0.2f), 0f, u)), 0.12f, t.Y + 0.9f, 6,
                    new Color(0.62f, 0.42f, 0.22f));
    }

    /// <summary>
    /// Approximates a circle with straight boxes, each as long as its chord plus one thickness so
    /// that neighbours overlap: radius 2 and thickness 0.12 give about 0.63 + 0.12 = 0.75 m.
    /// </summary>
    static void Ring(FlatMeshBuilder b, Vector3 centre, float yaw, float radius, float thickness, Color colour, bool horizontal, bool openBottom = false)
    {
        const int segments = 20;
        for (int k = 0; k < segments; k++)
        {
            float a = (k + 0.5f) * MathF.PI * 2f / segments;
            if (openBottom && MathF.Abs(MathF.Sin(a) + 1f) < 0.35f) continue;
            float chord = 2f * radius * MathF.Sin(MathF.PI / segments) + thickness;
            Vector3 offset = horizontal
                ? new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius)
                : new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius + radius, 0f);
            var p = Local(centre.X, centre.Y, centre.Z, yaw, offset);
            // Turning a flat ring's box back by its own angle keeps its long side on the tangent:
            // before the ring's yaw, it lies along Z at a = 0 and along X at 90 degrees.
            float segYaw = horizontal ? yaw - a * 180f / MathF.PI : yaw;
            if (horizontal) TrackMeshes.Box(b, p, segYaw, new Vector3(thickness, thickness, chord), colour);
            else TrackMeshes.Box(b, p - new Vector3(0f, chord / 2f, 0f), yaw, new Vector3(thickness, chord, thickness), colour, pitch: 0f);
        }
    }

    static void BuildLoop(LoopLayout loop, FlatMeshBuilder b)
    {
        // A ring standing over the line, open at the bottom where the wheels roll.
        const int segments = 24;
        for (int k = 0; k < segments; k++)
        {
            float a = (k + 0.5f) * MathF.PI * 2f / segments;
            float y = loop.Radius + MathF.Sin(a) * loop.Radius;
            // Leaves the gap for the bike. With a radius of 4 the four lowest boxes go, at heights
            // of about 0.03 and 0.30 m, while the next pair, at 0.83 m, stays.
            if (y < 0.6f) continue;
            var p = Local(loop.X, y, loop.Z, loop.Yaw, new Vector3(MathF.Cos(a) * loop.Radius, 0f, 0f));
            var colour = (k & 1) == 0 ? new Color(0.95f, 0.3f, 0.2f) : new Color(1f, 0.85f, 0.3f);
            TrackMeshes.Box(b, p - new Vector3(0f, 0.35f, 0f), loop.Yaw, new Vector3(0.7f, 0.7f, 0.5f), colour);
        }
    }

    // ---- slow-motion flips ----

    /// <summary>
    /// The air over a jump: a flip starts in the "Prop" strip at its near end and ends as the bike leaves the whole
    /// "Props" volume; a roll starts and ends with the one "PropsYaxis" volume. A side camera watches the bike through it.
    /// </summary>
    static void BuildFlip(GroundBox f, int i, Transform root)
    {
        var basePos = new Vector3(f.X, f.Y, f.Z);
        var flight = Zone(root, "FlipFlight" + (i + 1), basePos, f.Yaw, new Vector3(f.Width, f.Height, f.Length));
        if (f.Kind == "roll") flight.Tag = "PropsYaxis";
        else
        {
            flight.Tag = "Props";
            const float strip = 1.2f;
            // The strip lies inside the near end of the flight: at a length of 6 it reaches from
            // −3 to −1.8. Near means local −Z, so the yaw has to point the way the bike rides.
            var start = Zone(root, "FlipStart" + (i + 1), Local(f.X, f.Y, f.Z, f.Yaw, new Vector3(0f, 0f, -f.Length / 2f + strip / 2f)), f.Yaw,
                new Vector3(f.Width, f.Height, strip));
            start.Tag = "Prop";
        }

        var side = new GameObject("FlipCamera" + (i + 1), root);
        // Stands 3.5 m outside the zone's −X side. The position must be set before LookAt, which
        // aims from where the camera stands and is given a world point, hence the conversion
        // through root.
        side.Transform.LocalPosition = Local(f.X, f.Y + 0.6f, f.Z, f.Yaw, new Vector3(-(f.Width / 2f + 3.5f), 0f, 0.5f));
        side.Transform.LookAt(root.TransformPoint(basePos + new Vector3(0f, 0.8f, 0f)));
        var cam = side.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Depth = 2.5f; // over the follow camera, under the fire mission's watching camera
        // Off at the start, since its depth would otherwise put it over the follow camera at once.
        side.SetActive(false);
        flight.AddComponent<JumpCamera>().cam = side;
    }

    // ---- failing the mission ----

    static void BuildMissionFail(GroundBox z, int i, Transform root, FlatMeshBuilder b, MissionController mission)
    {
        TrackMeshes.Patch(b, new Vector3(z.X, 0.04f, z.Z), z.Yaw, z.Width, z.Length, new Color(0.2f, 0.16f, 0.14f));
        for (float u = -z.Length / 2f; u <= z.Length / 2f; u += 2f)
            TrackMeshes.Box(b, Local(z.X, 0f, z.Z, z.Yaw, new Vector3(0f, 0f, u)), z.Yaw, new Vector3(0.12f, 0.5f, 0.12f), new Color(0.95f, 0.2f, 0.15f));
        // The box starts 0.5 m below 0 and is 0.5 m taller, so it reaches through ground level
        // while its top stays at z.Height. The zone's own Y is not used.
        var zone = Zone(root, "MissionFail" + (i + 1), new Vector3(z.X, -0.5f, z.Z), z.Yaw, new Vector3(z.Width, z.Height + 0.5f, z.Length));
        zone.AddComponent<ReachTrigger>().onReached.Add(mission.onfailcondition);
    }

    /// <summary>
    /// The building is an object of its own so that its walls have their own material, apart from
    /// the Burnt one handed back with it. Its mesh carries the position while the object stays at
    /// the root's origin, so the windows below it use root coordinates too.
    /// </summary>
    static MissionBuilding BuildBuilding(GroundBox b, Transform root)
    {
        var mesh = new FlatMeshBuilder();
        var basePos = new Vector3(b.X, 0f, b.Z);
        TrackMeshes.Box(mesh, basePos, b.Yaw, new Vector3(b.Width, b.Height, b.Length), Color.White);
        var walls = new Material("BuildingWalls", new Color(0.86f, 0.78f, 0.62f));
        var building = Visual(root, "Building", mesh.Build("Building"), walls);
        building.AddComponent<BoxCollider>().Size = new Vector3(b.Width, b.Height, b.Length);
        building.GetComponent<BoxCollider>()!.Center = basePos + new Vector3(0f, b.Height / 2f, 0f);
        var windows = new FlatMeshBuilder();
        // One row of windows for each full 3 m: a height of 10 gives three rows, starting at 1, 4
        // and 7 m, and a height under 3 gives none.
        for (int floor = 0; floor < (int)(b.Height / 3f); floor++)
            for (int k = -1; k <= 1; k++)
                for (int side = -1; side <= 1; side += 2)
                    TrackMeshes.Box(windows, Local(b.X, 1f + floor * 3f, b.Z, b.Yaw, new Vector3(side * (b.Width / 2f + 0.02f), 0f, k * b.Length / 3.5f)), b.Yaw,
                        new Vector3(0.06f, 1.4f, 1.6f), new Color(0.35f, 0.55f, 0.75f));
        Visual(building.Transform, "Windows", windows.Build("BuildingWindows"));

        var fire = new GameObject("fire", root);
        fire.Transform.LocalPosition = basePos + new Vector3(0f, b.Height, 0f);
        var flames = new FlatMeshBuilder();
        // The fixed seed repeats the same flames on every build. Each flame draws x, z and height
        // in that order, so an added or moved draw rearranges the ones after it.
        var rng = new Random(5);
        for (int k = 0; k < 9; k++)
        {
            var p = new Vector3(((float)rng.NextDouble() - 0.5f) * b.Width * 0.8f, 0f, ((float)rng.NextDouble() - 0.5f) * b.Length * 0.8f);
            float h = 2.5f + (float)rng.NextDouble() * 3f;
            TrackMeshes.Cone(flames, p, 1.2f, h, 5, new Color(1f, 0.45f, 0.08f));
            TrackMeshes.Cone(flames, p + new Vector3(0f, 0.2f, 0f), 0.7f, h * 0.7f, 5, new Color(1f, 0.85f, 0.2f));
        }
        Visual(fire.Transform, "Flames", flames.Build("Flames"), new Material("Flames", Color.White) { Unlit = true });
        var smoke = fire.AddComponent<ParticleSystem>();
        smoke.StartColor = new Color(0.25f, 0.22f, 0.2f, 0.8f);
        smoke.EndColor = new Color(0.2f, 0.2f, 0.2f, 0f);
        smoke.StartSize = new ParticleRange(1.2f, 2.2f);
        smoke.EndSizeFactor = 3f;
        smoke.StartSpeed = new ParticleRange(2f, 4f);
        smoke.EmissionRate = 14f;
        smoke.ShapeRadius = b.Width * 0.3f;
        // Flames and smoke both hang on this object, so the caller starts them with one switch.
        fire.SetActive(false);
        var burnt = new Material("BurntWalls", new Color(0.16f, 0.13f, 0.12f));
        return new MissionBuilding(building, fire, burnt, basePos + new Vector3(0f, b.Height / 2f, 0f));
    }
}
