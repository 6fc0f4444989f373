using System.Numerics;
using Raylib_cs;

namespace Freewheel.Desktop.Window;

/// <summary>
/// The world's shader: one directional light with a soft wrap, a sky/ground ambient, distance fog and
/// texture coordinates moved by the material's offset and scale. Each combination of one object or many
/// (instancing), texture or none, one side or both, stripes or none and the scene's kind of fog is its own variant,
/// made on first use, so that a pixel works out only what its surface needs.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // The light is worked out per vertex (the faces are flat-shaded, so a face's corners agree), already times the
    // vertex colour, for the front and, on two-sided surfaces, the back; the pixel only picks its side, multiplies and
    // adds the fog. Few values pass from vertex to pixel: on a software rasteriser each is worked out for every pixel.
    const string Lighting = """
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambientSky; uniform vec3 ambientGround; uniform float unlit;
        uniform vec4 uvTransform;
        FACE out vec4 fragFront;
        #ifdef TWO_SIDED
        FACE out vec3 fragBack;
        #endif
        #ifdef FOG
        out vec3 fragPos;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef STRIPES
        uniform vec4 stripes; uniform vec3 stripeColor;
        out float fragStripe;
        FACE out vec3 fragStripeFront;
        #ifdef TWO_SIDED
        FACE out vec3 fragStripeBack;
        #endif
        #endif
        vec3 lightOf(vec3 n) {
            float diff = max(dot(n, -lightDir) * 0.85 + 0.15, 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            return mix(ambient + lightColor * diff, vec3(1.0), unlit);
        }
        void shade(vec3 worldPos, vec3 n, vec4 colour, vec2 uv) {
            fragFront = vec4(colour.rgb * lightOf(n), colour.a);
        #ifdef TWO_SIDED
            fragBack = colour.rgb * lightOf(-n);
        #endif
        #ifdef FOG
            fragPos = worldPos;
        #endif
        #ifdef TEXTURED
            vec2 t = uv * uvTransform.xy + uvTransform.zw;
            fragTexCoord = vec2(t.x, 1.0 - t.y);
        #endif
        #ifdef STRIPES
            // A plain face's corners all stand in the middle of a gap between stripes, so the whole face keeps its colour.
            fragStripe = uv.x < 0.0 ? uv.y - stripes.w : mod(stripes.z + (stripes.x - stripes.z + stripes.y) * 0.5, stripes.x);
            fragStripeFront = stripeColor * lightOf(n);
        #ifdef TWO_SIDED
            fragStripeBack = stripeColor * lightOf(-n);
        #endif
        #endif
        }
        """;

    const string VertexSingle = """
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        """ + Lighting + """
        void main() {
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexColor, vertexTexCoord);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string VertexInstanced = """
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor; in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + Lighting + """
        void main() {
            vec3 worldPos = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            shade(worldPos, normalize(mat3(instanceTransform) * vertexNormal), vertexColor, vertexTexCoord);
            gl_Position = mvp * vec4(worldPos, 1.0);
        }
        """;

    // Materials without a texture skip the texture read, views without fog its distance and curve, and a fog only its own
    // curve: on a software rasteriser, which works out every branch of a pixel, each is much of a pixel's cost.
    // fogParams: (unused, density, linear start, 1 / (linear end - start)).
    const string FragmentBody = """
        FACE in vec4 fragFront;
        #ifdef TWO_SIDED
        FACE in vec3 fragBack;
        #endif
        #ifdef FOG
        in vec3 fragPos;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        #endif
        #ifdef STRIPES
        uniform vec4 stripes;
        in float fragStripe;
        FACE in vec3 fragStripeFront;
        #ifdef TWO_SIDED
        FACE in vec3 fragStripeBack;
        #endif
        #endif
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec3 viewPos; uniform vec3 fogColor; uniform vec4 fogParams;
        out vec4 finalColor;
        void main() {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
        #if defined(STRIPES)
            // stripes: (period, from, to, origin); a stripe takes its part of every period.
            float p = mod(fragStripe, stripes.x);
            bool stripe = p >= stripes.y && p < stripes.z;
        #ifdef TWO_SIDED
            vec3 lit = base.rgb * (gl_FrontFacing ? (stripe ? fragStripeFront : fragFront.rgb) : (stripe ? fragStripeBack : fragBack));
        #else
            vec3 lit = base.rgb * (stripe ? fragStripeFront : fragFront.rgb);
        #endif
        #elif defined(TWO_SIDED)
            vec3 lit = base.rgb * (gl_FrontFacing ? fragFront.rgb : fragBack);
        #else
            vec3 lit = base.rgb * fragFront.rgb;
        #endif
        #if defined(FOG_LINEAR)
            float f = clamp((length(viewPos - fragPos) - fogParams.z) * fogParams.w, 0.0, 1.0);
        #elif defined(FOG_EXP)
            float f = 1.0 - exp(-length(viewPos - fragPos) * fogParams.y);
        #elif defined(FOG_EXP2)
            float k = length(viewPos - fragPos) * fogParams.y;
            float f = 1.0 - exp(-k * k);
        #endif
        #ifdef FOG
            // Past the fog's end exactly the fog's colour (mix would round it by the light), as the fogged variant draws it.
            finalColor = vec4(f < 1.0 ? mix(lit, fogColor, f) : fogColor, base.a * fragFront.a);
        #else
            finalColor = vec4(lit, base.a * fragFront.a);
        #endif
        }
        """;

    // Surfaces wholly past a linear fog's end come out in the fog's colour whatever their light: those only place their
    // corners and fill with that colour and the surface's alpha (no light), the same pixels as the full shader.
    const string VertexFoggedSingle = """
        #version 330
        in vec3 vertexPosition; in vec4 vertexColor;
        uniform mat4 mvp;
        out float fragAlpha;
        void main() {
            fragAlpha = vertexColor.a;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string VertexFoggedInstanced = """
        #version 330
        in vec3 vertexPosition; in vec4 vertexColor; in mat4 instanceTransform;
        uniform mat4 mvp;
        out float fragAlpha;
        void main() {
            fragAlpha = vertexColor.a;
            vec3 worldPos = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(worldPos, 1.0);
        }
        """;

    const string FragmentFogged = """
        #version 330
        in float fragAlpha;
        uniform vec4 colDiffuse; uniform vec3 fogColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(fogColor, colDiffuse.a * fragAlpha); }
        """;

    /// <summary>The scene's fog as the shader knows it: none, linear, exponential, exponential squared.</summary>
    internal enum Fog { None, Linear, Exponential, ExponentialSquared }

    // A mesh whose every face has one normal and one colour at its three corners has one light per face: that value is
    // handed to the face's pixels as it is ("flat"), which spares the rasteriser working it out across every triangle and
    // pixel; other meshes blend it across the face.
    static string Header(bool textured, bool twoSided, Fog fog, bool flatFaces, bool stripes)
    {
        var h = "#version 330\n";
        h += flatFaces ? "#define FACE flat\n" : "#define FACE\n";
        if (textured) h += "#define TEXTURED\n";
        if (twoSided) h += "#define TWO_SIDED\n";
        if (stripes) h += "#define STRIPES\n";
        if (fog != Fog.None) h += "#define FOG\n";
        h += fog switch { Fog.Linear => "#define FOG_LINEAR\n", Fog.Exponential => "#define FOG_EXP\n", Fog.ExponentialSquared => "#define FOG_EXP2\n", _ => "" };
        return h;
    }

    readonly Variant?[] _variants = new Variant?[16 * 4 * 2 * 2];
    readonly Variant?[] _fogged = new Variant?[2];
    SceneLighting _scene;
    Fog _fog;
    int _sceneStamp;

    /// <summary>The variant for a surface under the scene given last to <see cref="SetScene"/>, made on first use and brought up to that scene.</summary>
    public Variant For(bool instanced, bool textured, bool twoSided, bool fogged = false, bool flatFaces = false, bool stripes = false)
    {
        if (fogged)
        {
            var f = _fogged[instanced ? 1 : 0] ??= new Variant(instanced);
            if (f.SceneStamp != _sceneStamp) f.SetScene(_scene, _sceneStamp);
            return f;
        }
        int key = (stripes ? 128 : 0) | ((int)_fog << 4) | (flatFaces ? 8 : 0) | (instanced ? 4 : 0) | (textured ? 2 : 0) | (twoSided ? 1 : 0);
        var v = _variants[key] ??= new Variant(instanced ? VertexInstanced : VertexSingle, instanced, textured, twoSided, _fog, flatFaces, stripes);
        if (v.SceneStamp != _sceneStamp) v.SetScene(_scene, _sceneStamp);
        return v;
    }

    /// <summary>The light, fog and eye of the camera about to be drawn; variants take them up when next used.</summary>
    public void SetScene(in SceneLighting l, Fog fog)
    {
        _scene = l;
        _fog = fog;
        _sceneStamp++;
    }

    /// <summary>One compiled shader and the places of its uniforms.</summary>
    internal sealed class Variant
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        public int LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, FogColor, FogParams, Unlit, UvTransform, Stripes, StripeColor;
        public int SceneStamp = -1;
        Vector4 _uv = new(float.NaN);
        float _unlit = float.NaN;
        Vector4 _stripes = new(float.NaN);
        Vector3 _stripeColor = new(float.NaN);

        public Variant(string vs, bool instanced, bool textured, bool twoSided, Fog fog, bool flatFaces, bool stripes)
            : this(Header(textured, twoSided, fog, flatFaces, stripes) + vs, Header(textured, twoSided, fog, flatFaces, stripes) + FragmentBody, instanced, stripes) { }

        /// <summary>The variant that fills with the fog's colour alone.</summary>
        public Variant(bool instanced) : this(instanced ? VertexFoggedInstanced : VertexFoggedSingle, FragmentFogged, instanced, stripes: false) { }

        unsafe Variant(string vertex, string fragment, bool instanced, bool stripes)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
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
            // Only the striped variants have the stripes (raylib warns of a uniform it cannot find).
            Stripes = stripes ? Raylib.GetShaderLocation(Shader, "stripes") : -1;
            StripeColor = stripes ? Raylib.GetShaderLocation(Shader, "stripeColor") : -1;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void SetSurface(Vector4 uvTransform, float unlit)
        {
            if (uvTransform != _uv) { _uv = uvTransform; Raylib.SetShaderValue(Shader, UvTransform, uvTransform, ShaderUniformDataType.Vec4); }
            if (unlit != _unlit) { _unlit = unlit; Raylib.SetShaderValue(Shader, Unlit, unlit, ShaderUniformDataType.Float); }
        }

        /// <summary>The stripes of a striped variant's surface; the colour in the steps of a vertex colour, as the face's own.</summary>
        public void SetStripes(in Freewheel.Platform.Rendering.StripePattern s)
        {
            var (r, g, b, _) = s.Color.ToBytes();
            var colour = new Vector3(r / 255f, g / 255f, b / 255f);
            var pattern = new Vector4(s.Period, s.From, s.To, s.Origin);
            if (pattern != _stripes) { _stripes = pattern; Raylib.SetShaderValue(Shader, Stripes, pattern, ShaderUniformDataType.Vec4); }
            if (colour != _stripeColor) { _stripeColor = colour; Raylib.SetShaderValue(Shader, StripeColor, colour, ShaderUniformDataType.Vec3); }
        }

        public void SetScene(in SceneLighting l, int stamp)
        {
            SceneStamp = stamp;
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
        // The levels' fog is linear: those variants are made at once, so that a level's first frame compiles nothing;
        // the others on first use.
        _fog = Fog.Linear;
        foreach (bool instanced in (ReadOnlySpan<bool>)[false, true])
            foreach (bool textured in (ReadOnlySpan<bool>)[false, true])
                foreach (bool twoSided in (ReadOnlySpan<bool>)[false, true])
                    foreach (bool flatFaces in (ReadOnlySpan<bool>)[false, true])
                        For(instanced, textured, twoSided, flatFaces: flatFaces);
        // Striped fronts of flat-faced meshes: the town's buildings.
        For(false, false, false, flatFaces: true, stripes: true);
        For(false, false, false, fogged: true);
        For(true, false, false, fogged: true);
        _fog = Fog.None;
    }

    public void Dispose()
    {
        foreach (var v in _variants) v?.Unload();
        foreach (var v in _fogged) v?.Unload();
    }
}

/// <summary>The light, ambient and fog of one camera's view, in the renderer's space.</summary>
internal struct SceneLighting
{
    public Vector3 LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, FogColor;
    public Vector4 FogParams;
}
