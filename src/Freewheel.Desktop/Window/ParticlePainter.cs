/*
 * Bakes one soft white dot into a texture at construction, then on each draw walks the particle
 * systems in list order and emits one quad per sampled particle. Texture, tint and blend mode are
 * chosen per system; position, size and colour per particle. Construction and disposal both call
 * raylib's texture functions, so each needs a live graphics context.
 */
using System.Numerics;
using Freewheel.Platform.Rendering;
using Raylib_cs;

namespace Freewheel.Desktop.Window;

/// <summary>Draws particles as camera-facing quads: soft round dots unless the system's material has a texture.</summary>
internal sealed class ParticlePainter : IDisposable
{
    readonly Raylib_cs.Texture2D _dot;

    public ParticlePainter()
    {
        const int size = 64;
        var img = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - r, 0f, 1f);
                // Smoothstep flattens the falloff at centre and rim: 0.5 stays 0.5, while 0.25
                // becomes 0.0625 * 2.5 = 0.156, an alpha of 39.
                a = a * a * (3f - 2f * a);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * 255)));
            }
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>
    /// A larger stride thins the load: 10 particles at stride 4 draw indices 0, 4 and 8.
    /// </summary>
    public void Draw(IReadOnlyList<ParticleSystem> systems, Camera3D camera, GpuTextureCache textures, int stride = 1)
    {
        if (systems.Count == 0 || stride <= 0) return;
        Rlgl.DisableDepthMask();
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            var particles = ps.Particles;
            if (particles.IsEmpty) continue;
            var mat = ps.Material;
            var tex = mat?.MainTexture is { } t ? textures.Get(t) : _dot;
            var tint = mat?.Color ?? Platform.Maths.Color.White;
            bool additive = mat?.Blend == Platform.Rendering.BlendMode.Additive;
            Raylib.BeginBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            for (int k = 0; k < particles.Length; k += stride)
            {
                ref readonly var p = ref particles[k];
                var w = ps.WorldPosition(p);
                float s = ps.SizeOf(p);
                var c = ps.ColorAt(p.Life01) * tint;
                // World space is left-handed and raylib's right-handed, hence the negated Z.
                Raylib.DrawBillboardPro(camera, tex, src, new Vector3(w.X, w.Y, -w.Z), Vector3.UnitY,
                    new Vector2(s, s), new Vector2(s * 0.5f, s * 0.5f), p.Rotation, RlColor.From(c));
            }
            // Quads wait in a batch until flushed, which must happen while depth writes are still
            // off.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);
}
