/*
 * Turns wheel contact points into flat strips on the ground. AddSkidMark writes each section into
 * a ring of maxMarks slots and links it to the previous section of its trail by number. LateUpdate
 * then rebuilds the mesh once per frame at most, however many sections came in, with one quad for
 * each section whose link still holds. Awake must run first, since it allocates the ring and the
 * vertex buffers that the rebuild reuses.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;

namespace Freewheel.Game.BikeKit.Trails;

/// <summary>
/// The scene's skid trails: a ring buffer of mark sections drawn as one dynamic mesh, rebuilt late in a frame
/// in which sections were added. Old sections are overwritten in ring order. It hands every wheel collider of
/// the scene a <see cref="WheelSkidmarks"/> the first time it runs.
/// </summary>
public sealed class Skidmarks : Behaviour
{
    /// <summary>One section of a trail.</summary>
    public sealed class markSection
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        /// <summary>
        /// Left and right edge points; a trail's first section gets them only when its second
        /// section is added.
        /// </summary>
        public Vector3 posl;
        public Vector3 posr;
        public float intensity;
        /// <summary>
        /// Running number of the previous section in the trail, not its slot, or −1 where a trail
        /// starts.
        /// </summary>
        public int lastIndex;
    }

    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public int indexShift;
    /// <summary>
    /// Running total that is not wrapped at the ring's end; the slot is this modulo maxMarks, so
    /// with 1024 slots section 1030 lands in slot 6.
    /// </summary>
    public int numMarks;
    [NonSerialized] public markSection[] skidmarks = Array.Empty<markSection>();
    public bool updated;
    public bool skidmake;

    [NonSerialized] Mesh? _mesh;
    [NonSerialized] Vector3[] _vertices = Array.Empty<Vector3>();
    [NonSerialized] Vector3[] _normals = Array.Empty<Vector3>();
    [NonSerialized] Vector4[] _tangents = Array.Empty<Vector4>();
    [NonSerialized] Color[] _colors = Array.Empty<Color>();
    [NonSerialized] Vector2[] _uvs = Array.Empty<Vector2>();
    [NonSerialized] int[] _triangles = Array.Empty<int>();

    /// <summary>The mesh the trails are drawn in.</summary>
    public Mesh? TrailMesh => _mesh;

    protected override void Awake()
    {
        // At least one slot, because AddSkidMark divides by maxMarks to find the slot.
        maxMarks = Math.Max(1, maxMarks);
        skidmarks = new markSection[maxMarks];
        for (int i = 0; i < maxMarks; i++) skidmarks[i] = new markSection();
        // Room for a quad per section: four vertices and six triangle indices, so 1024 sections
        // need 4096 and 6144.
        _vertices = new Vector3[maxMarks * 4];
        _normals = new Vector3[maxMarks * 4];
        _tangents = new Vector4[maxMarks * 4];
        _colors = new Color[maxMarks * 4];
        _uvs = new Vector2[maxMarks * 4];
        _triangles = new int[maxMarks * 6];
        // Without a MeshFilter the mesh stays null and LateUpdate stops before the rebuild, though
        // sections are still recorded.
        var filter = GetComponent<MeshFilter>();
        if (filter != null)
        {
            if (filter.SharedMesh == null) filter.SharedMesh = new Mesh("Skidmarks");
            _mesh = filter.SharedMesh;
            _mesh.MarkDynamic();
        }
    }

    protected override void Start()
    {
        // Sections hold world positions.
        if (Transform.Position.LengthSquared() >= 1e-10f) Transform.Position = Vector3.Zero;
    }

    /// <summary>Adds one section; returns its running number, or −1 when nothing was added.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        intensity = MathF.Min(intensity, 1f);
        // Zero intensity is accepted and draws a section with zero alpha; only negative values are
        // refused.
        if (intensity < 0f || skidmarks.Length == 0) return -1;
        var cur = skidmarks[numMarks % maxMarks];
        cur.intensity = intensity;
        cur.normal = normal;
        cur.pos = pos + normal * groundOffset;
        cur.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            var last = skidmarks[lastIndex % maxMarks];
            // Travel crossed with the ground normal points sideways. Moving along +Z on level
            // ground gives (−1, 0, 0), so at width 0.275 the edges lie 0.1375 to either side in X.
            // A near-zero result, from no movement or movement along the normal, becomes zero
            // width instead of a NaN from normalising.
            var cross = Vector3.Cross(cur.pos - last.pos, normal);
            var across = cross.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(cross);
            var half = across * markWidth * 0.5f;
            cur.posl = cur.pos + half;
            cur.posr = cur.pos - half;
            cur.tangent = new Vector4(across, 1f);
            // A trail's first section had no travel to take a direction from, so its tangent and
            // edges are filled in here from the section that follows it.
            if (last.lastIndex == -1)
            {
                last.tangent = cur.tangent;
                last.posl = cur.pos + half;
                last.posr = cur.pos - half;
            }
        }
        updated = true;
        // The caller passes this number back as lastIndex to continue the same trail.
        return numMarks++;
    }

    protected override void LateUpdate()
    {
        if (!skidmake)
        {
            foreach (var wheel in GameObject.FindObjectsOfType<WheelCollider>())
                wheel.GameObject.AddComponent<WheelSkidmarks>();
            // The flag limits this to one pass; a second would add another component to every
            // wheel.
            skidmake = true;
        }
        if (!updated || _mesh == null) return;
        updated = false;
        _mesh.Clear();

        int n = 0;
        int count = Math.Min(numMarks, maxMarks);
        for (int i = 0; i < count; i++)
        {
            var cur = skidmarks[i];
            // Skips trail starts, which have nothing to join to, and links too old to use. With
            // 1024 slots and 1030 sections added, links to 6 or lower are dropped; without this
            // test a quad could stretch to an unrelated section that has reused the slot.
            if (cur.lastIndex == -1 || cur.lastIndex <= numMarks - maxMarks) continue;
            var last = skidmarks[cur.lastIndex % maxMarks];
            int v = n * 4;
            _vertices[v] = last.posl; _vertices[v + 1] = last.posr; _vertices[v + 2] = cur.posl; _vertices[v + 3] = cur.posr;
            _normals[v] = last.normal; _normals[v + 1] = last.normal; _normals[v + 2] = cur.normal; _normals[v + 3] = cur.normal;
            _tangents[v] = last.tangent; _tangents[v + 1] = last.tangent; _tangents[v + 2] = cur.tangent; _tangents[v + 3] = cur.tangent;
            // Intensity travels as vertex alpha over black, so the strip fades between its two
            // sections.
            _colors[v] = _colors[v + 1] = new Color(0f, 0f, 0f, last.intensity);
            _colors[v + 2] = _colors[v + 3] = new Color(0f, 0f, 0f, cur.intensity);
            _uvs[v] = new Vector2(0f, 0f); _uvs[v + 1] = new Vector2(1f, 0f); _uvs[v + 2] = new Vector2(0f, 1f); _uvs[v + 3] = new Vector2(1f, 1f);
            int t = n * 6;
            // Two triangles with the same winding share the edge between vertices v + 1 and v + 2.
            _triangles[t] = v; _triangles[t + 1] = v + 2; _triangles[t + 2] = v + 1;
            _triangles[t + 3] = v + 2; _triangles[t + 4] = v + 3; _triangles[t + 5] = v + 1;
            n++;
        }
        // Only the first n quads are sent; the rest of each buffer may hold data from an earlier
        // rebuild.
        _mesh.SetVertices(_vertices.AsSpan(0, n * 4));
        _mesh.SetNormals(_normals.AsSpan(0, n * 4));
        _mesh.SetTangents(_tangents.AsSpan(0, n * 4));
        _mesh.SetTriangles(_triangles.AsSpan(0, n * 6));
        _mesh.SetColors(_colors.AsSpan(0, n * 4));
        _mesh.SetUvs(_uvs.AsSpan(0, n * 4));
    }
}
