using System.Numerics;
using Freewheel.Platform.Rendering;
using Raylib_cs;
using PColor = Freewheel.Platform.Maths.Color;

namespace Freewheel.Desktop.Window;

/// <summary>
/// The sky: a smooth dome around the camera with vertex colours from the zenith through the horizon to the
/// ground. It is drawn after the opaque geometry, pushed to the far end of the depth range, so it fills only the
/// pixels nothing else covered (each pixel shaded once) and still lies behind everything, however far.
/// </summary>
internal sealed unsafe class SkyDome : IDisposable
{
    const int Rings = 14, Segments = 24;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() {
            fragColor = vertexColor;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;   // depth 1: behind all geometry, drawn only where the clear still shows
        }
        """;

    const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    readonly Shader _shader;
    Raylib_cs.Mesh _mesh;
    readonly Raylib_cs.Material _material;
    readonly float[] _elevation;
    PColor _top, _horizon, _ground;
    bool _colored, _solid;

    public SkyDome()
    {
        int vc = (Rings + 1) * (Segments + 1);
        _mesh = new Raylib_cs.Mesh { VertexCount = vc, TriangleCount = Rings * Segments * 2 };
        _mesh.AllocVertices(); _mesh.AllocColors(); _mesh.AllocIndices();
        _elevation = new float[vc];
        var v = _mesh.VerticesAs<Vector3>();
        for (int r = 0; r <= Rings; r++)
        {
            // Rings bunch up near the horizon, where the colour changes fastest.
            float t = (float)r / Rings * 2f - 1f;
            float el = MathF.Sign(t) * t * t * MathF.PI / 2f;
            for (int s = 0; s <= Segments; s++)
            {
                float a = MathF.Tau * s / Segments;
                int i = r * (Segments + 1) + s;
                v[i] = new Vector3(MathF.Cos(el) * MathF.Cos(a), MathF.Sin(el), MathF.Cos(el) * MathF.Sin(a));
                _elevation[i] = MathF.Sin(el);
            }
        }
        var idx = _mesh.IndicesAs<ushort>();
        int k = 0;
        for (int r = 0; r < Rings; r++)
            for (int s = 0; s < Segments; s++)
            {
                ushort a = (ushort)(r * (Segments + 1) + s), b = (ushort)(a + Segments + 1);
                idx[k++] = a; idx[k++] = b; idx[k++] = (ushort)(a + 1);
                idx[k++] = (ushort)(a + 1); idx[k++] = b; idx[k++] = (ushort)(b + 1);
            }
        Raylib.UploadMesh(ref _mesh, true);
        _material = Raylib.LoadMaterialDefault();
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the sky shader did not compile (see the log)");
        _material.Shader = _shader;
    }

    public void Draw(RenderSettings s, Vector3 cameraGl, float radius)
    {
        var horizon = s.Fog ? PColor.Lerp(s.SkyHorizon, s.FogColor, 0.7f) : s.SkyHorizon;
        var ground = s.Fog ? PColor.Lerp(s.SkyGround, s.FogColor, 0.6f) : s.SkyGround;
        if (!_colored || s.SkyTop != _top || horizon != _horizon || ground != _ground)
        {
            _top = s.SkyTop; _horizon = horizon; _ground = ground; _colored = true;
            var c = _mesh.ColorsAs<Raylib_cs.Color>();
            _solid = true;
            for (int i = 0; i < c.Length; i++)
            {
                float e = _elevation[i];
                var col = e >= 0f ? PColor.Lerp(horizon, s.SkyTop, MathF.Pow(e, 0.6f)) : PColor.Lerp(horizon, ground, MathF.Pow(-e, 0.35f));
                c[i] = RlColor.From(col);
                _solid &= c[i].A == 255;
            }
            Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, c.Length * 4, 0);
        }
        // Depth is tested (less or equal against the cleared 1.0) but not written.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // A sky without see-through colours blended over the clear colour gives its own colour: written without blending,
        // the rasteriser spares reading back every pixel it fills.
        if (_solid) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); }
        Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(cameraGl)));
        if (_solid) Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        Raylib.UnloadMaterial(_material);   // frees its shader too
    }
}
