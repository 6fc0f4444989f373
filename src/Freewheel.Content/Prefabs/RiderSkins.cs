using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;

namespace Freewheel.Content.Prefabs;

/// <summary>
/// The stunt rider's skins (outfit and helmet patterns and the shorts' colour) and how a rider model wears them:
/// its outfit, helmet and shorts parts share three materials that a <see cref="TextureSelection"/> dresses.
/// </summary>
public static class RiderSkins
{
    static readonly (string Name, Color Outfit, Color Stripe, Color Helmet, Color Shorts)[] All =
    {
        ("Classic", Color.FromHex("#EB5757"), Color.White, Color.FromHex("#EB5757"), Color.FromHex("#2A2D38")),
        ("Ocean", Color.FromHex("#2F80ED"), Color.FromHex("#9BE7FF"), Color.FromHex("#FFC83D"), Color.FromHex("#14306B")),
        ("Jungle", Color.FromHex("#27AE60"), Color.FromHex("#FFE27A"), Color.FromHex("#1E2A3A"), Color.FromHex("#6B4A2B")),
        ("Neon", Color.FromHex("#9B51E0"), Color.FromHex("#FF8A3D"), Color.White, Color.FromHex("#FF5FA2")),
    };

    public static int Count => All.Length;

    /// <summary>The skins' names, in the order the selector steps through them.</summary>
    public static string[] Names => All.Select(x => x.Name).ToArray();

    /// <summary>The three shared materials (outfit, helmet, shorts), held by an invisible renderer as the skin selector reads them.</summary>
    public sealed record Looks(Material Outfit, Material Helmet, Material Shorts, Renderer Carrier);

    public static Looks NewLooks(string name)
    {
        var outfit = new Material(name + "Outfit", Color.White);
        var helmet = new Material(name + "Helmet", Color.White);
        var shorts = new Material(name + "Shorts", All[0].Shorts);
        var carrier = new GameObject(name + "Materials").AddComponent<MeshRenderer>();
        carrier.SharedMaterials = new Material?[] { outfit, helmet, shorts };
        carrier.Enabled = false;
        return new Looks(outfit, helmet, shorts, carrier);
    }

    /// <summary>Puts the rider parts under <paramref name="rider"/> into the shared materials.</summary>
    public static void Wear(GameObject rider, Looks looks)
    {
        foreach (var r in rider.GetComponentsInChildren<Renderer>(true))
        {
            string n = r.SharedMaterial?.Name ?? "";
            if (n.EndsWith("Jersey", StringComparison.Ordinal)) r.SharedMaterial = looks.Outfit;
            else if (n.EndsWith("Helmet", StringComparison.Ordinal)) r.SharedMaterial = looks.Helmet;
            else if (n == "Shorts") r.SharedMaterial = looks.Shorts;
        }
    }

    /// <summary>A skin selector on <paramref name="holder"/> dressing <paramref name="looks"/>; it applies the stored skin when created.</summary>
    public static TextureSelection Selector(GameObject holder, Looks looks)
    {
        var s = holder.AddComponent<TextureSelection>();
        s.Mesh = looks.Carrier;
        s.Skins = All.Select(x => Striped("Outfit" + x.Name, x.Outfit, x.Stripe)).ToArray();
        s.Heads = All.Select(x => Striped("Helmet" + x.Name, x.Helmet, x.Helmet * 0.8f)).ToArray();
        s.Eyes = All.Select(x => x.Shorts).ToArray();
        return s;
    }

    static Texture2D Striped(string name, Color main, Color stripe)
    {
        const int n = 8;
        var tex = new Texture2D(n, n) { Name = name };
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++) px[y * n + x] = y % 4 == 0 ? stripe : main;
        tex.SetPixels(px);
        return tex;
    }
}
