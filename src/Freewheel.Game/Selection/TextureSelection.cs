using System.Globalization;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Selection;

/// <summary>The rider's skin: outfit and helmet textures and a colour, stepped with next and previous and kept in "SelectedTexture".</summary>
public sealed class TextureSelection : Behaviour
{
    /// <summary>The rider's renderer; its first three materials are the skin, head and eyes.</summary>
    public Renderer? Mesh;
    public Material? SkinMat, HeadMat, EyesMat;
    public Texture2D[] Skins = Array.Empty<Texture2D>();
    public Texture2D[] Heads = Array.Empty<Texture2D>();
    public Color[] Eyes = Array.Empty<Color>();

    int _index;

    protected override void Awake()
    {
        var m = Mesh?.SharedMaterials;
        if (m != null && m.Length >= 3)
        {
            SkinMat = m[0];
            HeadMat = m[1];
            EyesMat = m[2];
        }
        _index = Prefs.GetInt("SelectedTexture", 0);
        Apply(_index);
    }

    public int Current => _index;

    public void Next()
    {
        _index = _index + 1 >= Skins.Length ? 0 : _index + 1;
        Prefs.SetInt("SelectedTexture", _index);
        Apply(_index);
    }

    public void Prev()
    {
        _index = _index - 1 < 0 ? Skins.Length - 1 : _index - 1;
        Prefs.SetInt("SelectedTexture", _index);
        Apply(_index);
    }

    void Apply(int t)
    {
        if (t >= 0 && t < Skins.Length && SkinMat != null) SkinMat.MainTexture = Skins[t];
        if (t >= 0 && t < Heads.Length && HeadMat != null) HeadMat.MainTexture = Heads[t];
        if (t >= 0 && t < Eyes.Length && EyesMat != null) EyesMat.Color = Eyes[t];
    }

    public void OnComplete() => Log.Info("col");

    /// <summary>The index shown, as text (for labels).</summary>
    public override string ToString() => _index.ToString(CultureInfo.InvariantCulture);
}
