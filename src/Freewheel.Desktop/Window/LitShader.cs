using System.Numerics;
using Raylib_cs;

namespace Freewheel.Desktop.Window;

/// <summary>
/// The world's shader: one directional light with a soft wrap, a sky/ground ambient, distance fog and
/// texture coordinates moved by the material's offset and scale. One variant per object, one for instancing, each
/// with and without a texture, and each again without fog for views that have none.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // The light is worked out per vertex (the faces are flat-shaded, so a face's corners agree) for both sides of the
    // face; the pixel only picks its side, multiplies and adds the fog, which keeps a pixel's shading cheap.
    const string Lighting = """
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambientSky; uniform vec3 ambientGround; uniform float unlit;
        out vec3 fragLightFront; out vec3 fragLightBack;
        vec3 lightOf(vec3 n) {
            float diff = max(dot(n, -lightDir) * 0.85 + 0.15, 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            return mix(ambient + lightColor * diff, vec3(1.0), unlit);
        }
        void light(vec3 n) { fragLightFront = lightOf(n); fragLightBack = lightOf(-n); }
        """;

    const string VertexSingle = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal; uniform vec4 uvTransform;
        out vec3 fragPos; out vec4 fragColor; out vec2 fragTexCoord;
        """ + Lighting + """
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            light(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            fragColor = vertexColor;
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor; in mat4 instanceTransform;
        uniform mat4 mvp; uniform vec4 uvTransform;
        out vec3 fragPos; out vec4 fragColor; out vec2 fragTexCoord;
        """ + Lighting + """
        void main() {
            fragPos = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            light(normalize(mat3(instanceTransform) * vertexNormal));
            fragColor = vertexColor;
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            gl_Position = mvp * vec4(fragPos, 1.0);
        }
        """;

    // Materials without a texture skip the texture read and views without fog its distance and curve: on a software
    // rasteriser, which works out every branch of a pixel, each is much of a pixel's cost.
    const string FragmentBody = """
        in vec3 fragPos; in vec4 fragColor; in vec2 fragTexCoord; in vec3 fragLightFront; in vec3 fragLightBack;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec3 viewPos; uniform vec3 fogColor; uniform vec4 fogParams;
        out vec4 finalColor;
        void main() {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 lit = base.rgb * (gl_FrontFacing ? fragLightFront : fragLightBack);
        #ifdef FOG
            float d = length(viewPos - fragPos);
            float f = 0.0;
            if (fogParams.x > 2.5) { float k = d * fogParams.y; f = 1.0 - exp(-k * k); }
            else if (fogParams.x > 1.5) f = 1.0 - exp(-d * fogParams.y);
            else if (fogParams.x > 0.5) f = clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, f), base.a);
        #else
            finalColor = vec4(lit, base.a);
        #endif
        }
        """;

    static string Fragment(bool textured, bool fog) =>
        "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (fog ? "#define FOG\n" : "") + FragmentBody;

    // Indexed by instanced * 4 + textured * 2 + fog. Those with fog are made at once (a level's first frame then
    // compiles nothing); those without on first use.
    readonly Variant?[] _variants = new Variant?[8];
    SceneLighting _lighting;
    int _lightingVersion;
    bool _fog;

    /// <summary>The light and fog of the view drawn next; the variants get them when they are next picked.</summary>
    public void SetScene(in SceneLighting l)
    {
        _lighting = l;
        _lightingVersion++;
        _fog = l.FogParams.X > 0.5f;
    }

    /// <summary>The variant for an object of the current view, with that view's light and fog set.</summary>
    public Variant For(bool instanced, bool textured)
    {
        int k = (instanced ? 4 : 0) + (textured ? 2 : 0) + (_fog ? 1 : 0);
        var v = _variants[k] ??= new Variant(instanced ? VertexInstanced : VertexSingle, instanced, textured, _fog);
        if (v.LightingVersion != _lightingVersion) { v.SetScene(_lighting); v.LightingVersion = _lightingVersion; }
        return v;
    }

    /// <summary>One compiled shader and the places of its uniforms.</summary>
    internal sealed class Variant
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        public int LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, FogColor, FogParams, Unlit, UvTransform;
        public int LightingVersion;
        Vector4 _uv = new(float.NaN);
        float _unlit = float.NaN;

        public unsafe Variant(string vs, bool instanced, bool textured, bool fog)
        {
            Shader = Raylib.LoadShaderFromMemory(vs, Fragment(textured, fog));
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile (see the log)");
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            AmbientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
            AmbientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogParams = Raylib.GetShaderLocation(Shader, "fogParams");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            UvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void SetSurface(Vector4 uvTransform, float unlit)
        {
            if (uvTransform != _uv) { _uv = uvTransform; Raylib.SetShaderValue(Shader, UvTransform, uvTransform, ShaderUniformDataType.Vec4); }
            if (unlit != _unlit) { _unlit = unlit; Raylib.SetShaderValue(Shader, Unlit, unlit, ShaderUniformDataType.Float); }
        }

        public void SetScene(in SceneLighting l)
        {
            Raylib.SetShaderValue(Shader, LightDir, l.LightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, LightColor, l.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, AmbientSky, l.AmbientSky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, AmbientGround, l.AmbientGround, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ViewPos, l.ViewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogColor, l.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogParams, l.FogParams, ShaderUniformDataType.Vec4);
        }

        public unsafe void Unload()
        {
            // The maps point at textures of the cache, which frees them itself: free only the map array.
            Raylib.MemFree(Material.Maps);
            Raylib.UnloadShader(Shader);
        }
    }

    public LitShader()
    {
        _fog = true;
        foreach (bool instanced in (ReadOnlySpan<bool>)[false, true])
            foreach (bool textured in (ReadOnlySpan<bool>)[false, true])
                For(instanced, textured);
        _fog = false;
    }

    public void Dispose()
    {
        foreach (var v in _variants) v?.Unload();
    }
}

/// <summary>The light, ambient and fog of one camera's view, in the renderer's space.</summary>
internal struct SceneLighting
{
    public Vector3 LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, FogColor;
    public Vector4 FogParams;
}
