/*
 * Lists bone names a layer may move and answers, per bone, whether an entry matches it or, where
 * allowed, an ancestor; a mask without entries allows nothing.
 */
namespace Freewheel.Platform.Animation;

/// <summary>The bones a layer may move: named bones, each optionally with everything below it.</summary>
public sealed class BoneMask
{
    readonly List<(string name, bool withChildren)> _entries = new();

    public IReadOnlyList<(string name, bool withChildren)> Entries => _entries;

    public BoneMask Include(string boneName, bool withChildren = true)
    {
        _entries.Add((boneName, withChildren));
        return this;
    }

    internal bool Allows(Core.Transform bone, Core.Transform root)
    {
        foreach (var (name, withChildren) in _entries)
        {
            if (bone.GameObject.Name == name) return true;
            if (!withChildren) continue;
            // Tests root itself last, so naming the root covers everything below it, while objects
            // above it are not considered.
            for (var t = bone.Parent; t != null && t != root.Parent; t = t.Parent)
                if (t.GameObject.Name == name) return true;
        }
        return false;
    }
}
