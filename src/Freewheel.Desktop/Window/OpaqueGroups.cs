namespace Freewheel.Desktop.Window;

/// <summary>A run of opaque items drawn together: one instanced call, or one item.</summary>
internal struct DrawGroup
{
    public int From, To;
    public int Queue;
    public float Near;
}

/// <summary>
/// The opaque items of a view in drawing order: by their material's render queue, and near to far within a queue, so
/// that the depth test rejects hidden pixels before they are shaded; items that share a mesh and material in numbers
/// stay one instanced group, placed by its nearest member.
/// </summary>
internal sealed class OpaqueGroups
{
    /// <summary>Groups at least this large are drawn with one instanced call.</summary>
    public const int InstancingThreshold = 4;

    // Kept as delegates made once: sorting with an IComparer would wrap it in a new delegate every call.
    static readonly Comparison<DrawItem> Together = static (a, b) =>
    {
        int c = a.MaterialKey.CompareTo(b.MaterialKey);
        if (c != 0) return c;
        c = a.MeshKey.CompareTo(b.MeshKey);
        if (c != 0) return c;
        c = a.SubMesh.CompareTo(b.SubMesh);
        if (c != 0) return c;
        c = a.Chunk.CompareTo(b.Chunk);
        return c != 0 ? c : a.Near.CompareTo(b.Near);
    };

    static readonly Comparison<DrawGroup> DrawingOrder = static (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        return c != 0 ? c : a.Near.CompareTo(b.Near);
    };

    static readonly Comparison<DrawGroup> NearToFar = static (a, b) => a.Near.CompareTo(b.Near);

    DrawGroup[] _groups = new DrawGroup[256];

    /// <summary>Whether the render queues order the groups (off: near to far alone, for comparing pictures).</summary>
    public bool ByQueue { get; set; } = true;

    public int Count { get; private set; }
    public ReadOnlySpan<DrawGroup> Groups => _groups.AsSpan(0, Count);

    /// <summary>Sorts <paramref name="opaque"/> so that what can be instanced lies together, and groups it in drawing order.</summary>
    public void Build(Span<DrawItem> opaque)
    {
        opaque.Sort(Together);
        Count = 0;
        int i = 0;
        while (i < opaque.Length)
        {
            ref var first = ref opaque[i];
            int j = i + 1;
            while (j < opaque.Length && ReferenceEquals(opaque[j].Mesh, first.Mesh) && opaque[j].SubMesh == first.SubMesh &&
                   opaque[j].Chunk == first.Chunk && ReferenceEquals(opaque[j].Material, first.Material) && opaque[j].Fogged == first.Fogged) j++;
            if (j - i >= InstancingThreshold) Add(opaque, i, j);
            else for (int k = i; k < j; k++) Add(opaque, k, k + 1);
            i = j;
        }
        _groups.AsSpan(0, Count).Sort(ByQueue ? DrawingOrder : NearToFar);
    }

    void Add(Span<DrawItem> opaque, int from, int to)
    {
        if (Count == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
        _groups[Count++] = new DrawGroup { From = from, To = to, Queue = opaque[from].Queue, Near = opaque[from].Near };
    }
}
