using System.Numerics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.UI;
using Raylib_cs;

namespace Freewheel.Desktop.Window;

/// <summary>
/// Keeps the last picture of a menu. When the interface covers the whole screen, its picture is kept in a texture;
/// the next frame repaints only where items changed (their old and new places, every layer there in order) and copies
/// the texture's memory to the screen (or draws it in one pass without blending where that copy is not to be had). A menu whose backdrop, panels and texts stand still, with
/// a pulsing button or a turning icon, then costs one copy of the screen instead of every layer of it.
/// </summary>
internal sealed class UiLayerCache : IDisposable
{
    /// <summary>Changes over more of the screen than this are painted straight to it (the copy would cost more).</summary>
    const float MaxChangedShare = 0.4f;

    readonly UiChanges _changes = new();

    RenderTexture2D _target;
    bool _kept;   // the texture holds the picture of the remembered items
    int _width, _height;

    /// <summary>How the last frame was painted (for the log): items painted and whether the kept picture was used.</summary>
    public int ItemsPainted { get; private set; }
    public bool UsedKeptPicture { get; private set; }

    /// <summary>Paints the items from <paramref name="first"/> (the first one of the cover) on.</summary>
    public void Draw(UiPainter painter, UiDrawList list, int first)
    {
        var items = list.Items;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width != _width || height != _height) { Release(); _width = width; _height = height; }

        bool comparable = _changes.Comparable(items, first);
        var changed = comparable ? _changes.Changed(painter, items, first, width, height) : (UiRect?)new UiRect(0, 0, width, height);
        bool small = changed is not { } c || c.Width * c.Height <= MaxChangedShare * width * height;
        _changes.Remember(items, first);
        UsedKeptPicture = false;

        if (!small || !Prepare())
        {
            // Much changed: paint straight to the screen; the picture is kept again once the menu settles.
            _kept = false;
            painter.Draw(list, first);
            ItemsPainted = painter.ItemsDrawn;
            return;
        }
        Raylib.BeginTextureMode(_target);
        if (!_kept || !comparable)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            painter.Draw(list, first);
        }
        else if (changed is { } region) painter.Draw(list, first, region: region);
        else painter.Draw(list, first, first);   // nothing changed: nothing to paint
        ItemsPainted = painter.ItemsDrawn;
        Raylib.EndTextureMode();
        _kept = true;
        UsedKeptPicture = true;
        Copy();
    }

    /// <summary>Forgets the picture (a scene went).</summary>
    public void Invalidate()
    {
        _kept = false;
        _changes.Forget();
    }

    bool Prepare()
    {
        if (_target.Id != 0) return true;
        _target = Raylib.LoadRenderTexture(_width, _height);
        if (_target.Id != 0 && _target.Texture.Id != 0) return true;
        _target = default;
        return false;
    }

    void Copy()
    {
        // Replaces what is under it: the picture starts with the opaque cover.
        if (Gl.CopyToScreen(_target.Id, _width, _height)) return;
        Rlgl.SetBlendFactors(1, 0, 0x8006);   // GL_ONE, GL_ZERO, GL_FUNC_ADD
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Custom);
        var t = _target.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _kept = false;
    }

    public void Dispose() => Release();
}
