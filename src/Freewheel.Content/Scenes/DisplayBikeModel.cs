/*
 * Builds a static bicycle, with or without a rider, by adding coloured boxes, rings and prisms to
 * one mesh builder and turning the result into a single object. Create fixes the main frame points
 * and passes them on, so the rider's pose follows the seat and the handlebar. The builder's colour
 * is shared state: the helpers set it before adding their own faces.
 */
using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Content.Scenes;

/// <summary>
/// A bicycle with its rider as one low-poly mesh, for the rivals that replay recorded rides: one mesh per
/// rival keeps many of them cheap to draw. Nothing in it moves; its origin is on the ground between the wheels, facing +Z.
/// </summary>
internal static class DisplayBikeModel
{
    /// <summary>
    /// The wheel centres stand 0.34 up and 0.525 before and behind the origin, so the tyres just
    /// touch the ground. The frame points in Create are fixed numbers and do not follow if these
    /// change.
    /// </summary>
    public const float WheelRadius = 0.34f, WheelBase = 1.05f;

    /// <summary>
    /// Paint and jersey are baked into the mesh and the material stays white, so differently
    /// coloured bikes need their own meshes. Without a rider the jersey colour goes unused.
    /// </summary>
    public static GameObject Create(string name, Color paint, Color jersey, bool withRider = true)
    {
        var b = new FlatMeshBuilder();
        var tyre = new Color(0.12f, 0.12f, 0.13f);
        var metal = new Color(0.75f, 0.76f, 0.78f);
        float r = WheelRadius, h = WheelBase / 2f;
        Wheel(b, new Vector3(0f, r, -h), r, tyre, metal);
        Wheel(b, new Vector3(0f, r, h), r, tyre, metal);
        // Frame: down tube, top tube, seat tube, stays and fork as thin boxes between points.
        var bb = new Vector3(0f, 0.33f, -0.05f);
        var seat = new Vector3(0f, 0.86f, -0.22f);
        var head = new Vector3(0f, 0.84f, 0.36f);
        Bar(b, bb, head, 0.05f, paint);
        Bar(b, seat, head, 0.045f, paint);
        Bar(b, bb, seat, 0.045f, paint);
        Bar(b, bb, new Vector3(0f, r, -h), 0.035f, paint);
        Bar(b, seat, new Vector3(0f, r, -h), 0.035f, paint);
        Bar(b, head, new Vector3(0f, r, h), 0.04f, metal);
        Bar(b, head, head + new Vector3(0f, 0.12f, -0.04f), 0.04f, metal);
        // The handlebar, 0.56 wide. Rider repeats the offset (0, 0.12, -0.04) for the hands, so
        // move both together.
        Bar(b, head + new Vector3(-0.28f, 0.12f, -0.04f), head + new Vector3(0.28f, 0.12f, -0.04f), 0.035f, tyre);
        TrackMeshes.Box(b, seat + new Vector3(0f, 0.02f, 0f), 0f, new Vector3(0.14f, 0.05f, 0.26f), tyre);
        if (withRider) Rider(b, seat, head, jersey);
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = b.Build(name);
        // Double-sided because the spokes are single flat triangles and the bars have no end caps.
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, Color.White) { DoubleSided = true };
        return go;
    }

    /// <summary>
    /// Fourteen segments make the ring, each with a tread and two side walls; the even ones add a
    /// spoke, which gives seven.
    /// </summary>
    static void Wheel(FlatMeshBuilder b, Vector3 centre, float radius, Color tyre, Color hub)
    {
        const int n = 14;
        for (int i = 0; i < n; i++)
        {
            // Angle 0 is the top of the wheel and angles grow towards +Z. The last segment ends at
            // a full turn, which closes the ring.
            float a0 = i * MathF.Tau / n, a1 = a0 + MathF.Tau / n;
            Vector3 P(float a, float rad, float x) => centre + new Vector3(x, MathF.Cos(a) * rad, MathF.Sin(a) * rad);
            b.Color = tyre;
            b.Quad(P(a0, radius, -0.03f), P(a0, radius, 0.03f), P(a1, radius, 0.03f), P(a1, radius, -0.03f));
            b.Quad(P(a0, radius * 0.8f, 0.03f), P(a0, radius, 0.03f), P(a1, radius, 0.03f), P(a1, radius * 0.8f, 0.03f));
            // The corners run in the opposite order to the wall above, so this side faces the
            // other way.
            b.Quad(P(a0, radius, -0.03f), P(a0, radius * 0.8f, -0.03f), P(a1, radius * 0.8f, -0.03f), P(a1, radius, -0.03f));
            if ((i & 1) == 0)
            {
                b.Color = hub;
                // A sliver in the wheel's middle plane, about 0.014 wide at the rim (0.05 radians
                // at radius 0.272).
                b.Triangle(P(a0, 0.04f, 0f), P(a0, radius * 0.8f, 0f), P(a0 + 0.05f, radius * 0.8f, 0f));
            }
        }
        TrackMeshes.Prism(b, centre - new Vector3(0f, 0.05f, 0f), 0.05f, 0.1f, 6, hub);
    }

    /// <summary>
    /// Adds a square tube of four sides around the line between two points; thickness is the full
    /// width, so the corners lie half of it out along u and v.
    /// </summary>
    static void Bar(FlatMeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float len = d.Length();
        // Points that coincide give no direction, and dividing by the length would fill the mesh
        // with NaN.
        if (len < 1e-4f) return;
        var f = d / len;
        // The helper axis must not be parallel to the bar, or the cross product vanishes. The
        // handlebar runs along X and so takes Z.
        var side = MathF.Abs(f.X) > 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(side, f)) * thickness / 2f;
        var v = Vector3.Normalize(Vector3.Cross(f, u)) * thickness / 2f;
        b.Color = color;
        // Neighbouring corners differ in one sign, so consecutive numbers share a side and the
        // loop can wrap from 3 back to 0.
        Vector3 A(int i) => from + (i switch { 0 => u + v, 1 => u - v, 2 => -u - v, _ => -u + v });
        Vector3 B(int i) => A(i) + d;
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            b.Quad(A(i), B(i), B(j), A(j));
        }
    }

    /// <summary>
    /// Hips, shoulders and hands are offsets from the seat and head points, but the feet are fixed
    /// near the bottom bracket and stay put if the seat moves.
    /// </summary>
    static void Rider(FlatMeshBuilder b, Vector3 seat, Vector3 head, Color jersey)
    {
        var skin = new Color(0.93f, 0.76f, 0.62f);
        var shorts = new Color(0.15f, 0.17f, 0.22f);
        var hip = seat + new Vector3(0f, 0.08f, 0f);
        var shoulder = hip + new Vector3(0f, 0.48f, 0.3f);
        var hands = head + new Vector3(0f, 0.12f, -0.04f);
        Bar(b, hip, shoulder, 0.3f, jersey);
        foreach (float s in new[] { -0.16f, 0.16f })
        {
            var knee = hip + new Vector3(s, -0.1f, 0.3f);
            var foot = new Vector3(s * 0.8f, 0.28f, -0.02f);
            Bar(b, hip + new Vector3(s * 0.5f, 0f, 0f), knee, 0.13f, shorts);
            Bar(b, knee, foot, 0.1f, skin);
            // The hands end up 0.224 to either side, inside the handlebar's half width of 0.28.
            Bar(b, shoulder + new Vector3(s * 1.1f, 0f, 0f), hands + new Vector3(s * 1.4f, 0f, 0f), 0.08f, jersey);
        }
        var neck = shoulder + new Vector3(0f, 0.1f, 0.06f);
        TrackMeshes.Prism(b, neck, 0.11f, 0.2f, 8, skin);
        // Helmet: a short wide cap over the head.
        TrackMeshes.Prism(b, neck + new Vector3(0f, 0.14f, 0f), 0.14f, 0.1f, 8, jersey);
        // Sits exactly on the cap, which starts at 0.14 above the neck and is 0.1 high.
        TrackMeshes.Cone(b, neck + new Vector3(0f, 0.24f, 0f), 0.14f, 0.06f, 8, jersey);
    }
}
