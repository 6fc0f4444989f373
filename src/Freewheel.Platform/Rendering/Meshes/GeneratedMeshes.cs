using System.Runtime.InteropServices;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Rendering.Meshes;

/// <summary>
/// The meshes the builders made, by name, so that a level built again (a restart, the next try) gets the meshes it
/// had instead of new copies: a mesh is handed out again only when its faces are the same and it was not changed
/// since. What no scene load asked for is let go at the end of the next load, so this holds about one scene's meshes.
/// </summary>
[WorldState]
public static class GeneratedMeshes
{
    sealed class Entry
    {
        public required Mesh Mesh;
        public int Version;
        public bool Used;
    }

    static Dictionary<string, Entry>? _byName;
    static readonly object Gate = new();

    /// <summary>Meshes kept now (for the tests and the log).</summary>
    public static int Count { get { lock (Gate) return _byName?.Count ?? 0; } }

    internal static Mesh? Find(string name, FlatMeshBuilder.Faces faces)
    {
        lock (Gate) return FindUnlocked(name, faces);
    }

    static Mesh? FindUnlocked(string name, FlatMeshBuilder.Faces faces)
    {
        if (_byName == null || !_byName.TryGetValue(name, out var e)) return null;
        var m = e.Mesh;
        if (m.Version != e.Version || m.Name != name || m.SubMeshCount != 1 || !Same(m, faces)) return null;
        e.Used = true;
        return m;
    }

    internal static void Keep(Mesh m)
    {
        lock (Gate) KeepUnlocked(m);
    }

    static void KeepUnlocked(Mesh m)
    {
        var byName = _byName ??= new Dictionary<string, Entry>(StringComparer.Ordinal);
        byName[m.Name] = new Entry { Mesh = m, Version = m.Version, Used = true };
    }

    /// <summary>A scene finished loading: forgets the meshes that no builder made or found since the load before.</summary>
    public static void LoadFinished()
    {
        lock (Gate) Sweep();
    }

    static void Sweep()
    {
        if (_byName == null) return;
        List<string>? gone = null;
        foreach (var (name, e) in _byName)
        {
            if (e.Used) e.Used = false;
            else (gone ??= new List<string>()).Add(name);
        }
        if (gone != null) foreach (var name in gone) _byName.Remove(name);
    }

    static bool Same(Mesh m, FlatMeshBuilder.Faces f) =>
        Bytes(m.VertexSpan).SequenceEqual(Bytes(f.Vertices)) && Bytes(m.NormalSpan).SequenceEqual(Bytes(f.Normals)) &&
        Bytes(m.UvSpan).SequenceEqual(Bytes(f.Uvs)) && Bytes(m.ColorSpan).SequenceEqual(Bytes(f.Colors)) &&
        Bytes(m.TriangleSpan(0)).SequenceEqual(Bytes(f.Indices));

    static ReadOnlySpan<byte> Bytes<T>(ReadOnlySpan<T> s) where T : struct => MemoryMarshal.AsBytes(s);
}
