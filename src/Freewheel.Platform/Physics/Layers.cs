namespace Freewheel.Platform.Physics;

/// <summary>
/// The 32 object layers (<see cref="Core.GameObject.Layer"/>) and their names. Names are project data:
/// the content names the layers it uses once at start.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    /// <summary>A mask that takes every layer.</summary>
    public const int AllMask = ~0;

    static readonly string[] Names = CreateNames();

    static string[] CreateNames()
    {
        var n = new string[Count];
        for (int i = 0; i < Count; i++) n[i] = "";
        n[0] = "Default";
        return n;
    }

    /// <summary>Names layer <paramref name="layer"/> (0..31).</summary>
    public static void SetName(int layer, string name)
    {
        Check(layer);
        lock (Names) Names[layer] = name ?? "";
    }

    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>The layer with that name, or −1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>Mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public static int MaskOf(int layer) { Check(layer); return 1 << layer; }

    internal static void Check(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is not in 0..31");
    }
}
