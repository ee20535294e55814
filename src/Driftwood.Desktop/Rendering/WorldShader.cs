using System.Numerics;
using Raylib_cs;
using Driftwood.Engine;
using Color = Driftwood.Engine.Color;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// The one shader of the world: vertex colours times a tint, a directional sun with soft ambient, linear or
/// exponential fog, transparency, an unlit switch, and the outline shell (the mesh pushed out on the screen).
/// </summary>
internal sealed class WorldShader : IDisposable
{
    // Both world shaders fade into the same fog: linear, exponential or squared exponential by mode.
    private const string FogFunction = """
        vec3 fogged(vec3 rgb, vec3 world)
        {
            float mode = fogParams.w;
            if (mode < 0.5) return rgb;
            float d = distance(world, viewPos);
            float f;
            if (mode < 1.5) f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            else if (mode < 2.5) f = 1.0 - exp(-fogParams.z * d);
            else { float k = fogParams.z * d; f = 1.0 - exp(-k * k); }
            return mix(rgb, fogColor, f);
        }
        """;

    // Torches, campfires, a fuse and the lightning: up to MaxPointLights lights that fade to nothing at their
    // range, squared so the edge is soft. A face turned away gets a little of the light, as it would by bounce.
    public const int MaxPointLights = 8;
    private const string PointLightFunction = """
        uniform int lightCount;
        uniform vec4 lightPos[8];      // xyz, range
        uniform vec4 lightColor[8];    // rgb times intensity
        vec3 pointLights(vec3 world, vec3 n, float upright)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < 8; i++)
            {
                if (i >= lightCount) break;
                vec3 d = lightPos[i].xyz - world;
                float dist = length(d);
                float fall = clamp(1.0 - dist / lightPos[i].w, 0.0, 1.0);
                if (fall <= 0.0) continue;
                float facing = mix(0.3 + 0.7 * max(dot(n, d / max(dist, 0.001)), 0.0), 0.85, upright);
                sum += lightColor[i].rgb * (fall * fall * facing);
            }
            return sum;
        }
        """;

    // Lighting and fog are worked out per vertex: the meshes are flat-shaded, so a face's normal is the same at
    // its three corners and the sun lights it exactly as per pixel would, at a fraction of the software cost.
    private const string VertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;     // each copy's own placement; mvp is then the view and projection alone
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 tint;
        uniform float unlit;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec4 fogParams;        // start, end, density, mode (0 off, 1 linear, 2 exp, 3 exp2)
        uniform vec3 viewPos;
        uniform float outlinePixels;   // > 0 only for the outline shell
        uniform vec2 screenSize;
        out vec4 fragColor;
        {{FogFunction}}
        {{PointLightFunction}}
        void main()
        {
            #ifdef INSTANCED
            mat4 model = instanceTransform;
            mat4 toClip = mvp * model;
            #else
            mat4 model = matModel;
            mat4 toClip = mvp;
            #endif
            vec4 clip = toClip * vec4(vertexPosition, 1.0);
            vec4 base = vertexColor * tint;
            #ifndef INSTANCED
            if (outlinePixels > 0.0)
            {
                // Push the shell out on the screen, so the outline keeps its width at any distance.
                vec2 dir = (toClip * vec4(vertexNormal, 0.0)).xy;
                float len = length(dir);
                if (len > 1e-5) clip.xy += dir / len / screenSize * outlinePixels * 2.0 * clip.w;
            }
            if (unlit > 0.5)
            {
                fragColor = base;
            }
            else
            #endif
            #ifdef UNLIT
            fragColor = base;
            #else
            {
                vec3 world = (model * vec4(vertexPosition, 1.0)).xyz;
                #ifdef INSTANCED
                // the normal matrix as cofactors (the inverse's transpose times the determinant, whose size the
                // normalising drops and whose sign turns a mirrored copy's normals back out): no inverse per vertex
                mat3 m = mat3(model);
                mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
                vec3 n = normalize(cof * vertexNormal) * sign(dot(m[0], cof[0]));
                #else
                vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
                #endif
                float sun = max(dot(n, toSun), 0.0);
                // Sky light from above, a little less from below: faces in shade stay readable.
                float sky = 0.78 + 0.22 * n.y;
                vec3 rgb = base.rgb * (ambient * sky + sunColor * sun + pointLights(world, n, 0.0));
                rgb = fogged(rgb, world);
                fragColor = vec4(rgb, base.a);
            }
            #endif
            gl_Position = clip;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // Static chunks are already in world space and lit by a sun that does not turn, so each vertex carries its
    // two light terms (sky and sun, in the normal's slot) worked out when it was uploaded.
    private const string StaticVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;          // x: sky term, y: sun term
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec3 viewPos;
        out vec4 fragColor;
        {{FogFunction}}
        {{PointLightFunction}}
        void main()
        {
            vec3 rgb = vertexColor.rgb * (ambient * vertexNormal.x + sunColor * vertexNormal.y + pointLights(vertexPosition, vec3(0.0, 1.0, 0.0), 1.0));
            rgb = fogged(rgb, vertexPosition);
            fragColor = vec4(rgb, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The sky term of a normal, as both shaders use it.</summary>
    public static float SkyTerm(Vector3 n) => 0.78f + 0.22f * n.Y;

    /// <summary>One compiled program, its material and the places of its uniforms.</summary>
    internal sealed class Program
    {
        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        private readonly int _tint, _unlit, _toSun, _sunColor, _ambient, _fogColor, _fogParams, _viewPos, _outline, _screen;
        private readonly int _lightCount, _lightPos, _lightColor;

        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            int L(string name) => Raylib.GetShaderLocation(Shader, name);
            _tint = L("tint"); _unlit = L("unlit"); _toSun = L("toSun"); _sunColor = L("sunColor"); _ambient = L("ambient");
            _fogColor = L("fogColor"); _fogParams = L("fogParams"); _viewPos = L("viewPos"); _outline = L("outlinePixels");
            _screen = L("screenSize");
            _lightCount = L("lightCount"); _lightPos = L("lightPos"); _lightColor = L("lightColor");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public bool IsReady => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        public bool HasInstanceAttribute { get; private set; }

        /// <summary>Tells raylib where the per-copy matrix goes, for DrawMeshInstanced.</summary>
        public unsafe void UseInstanceAttribute()
        {
            if (!IsReady) return;
            int loc = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = loc; // where raylib 5.5 looks for it
            HasInstanceAttribute = loc >= 0;
        }

        public void SetLighting(in Lighting l, Vector3 eye, Vector2 screen)
        {
            Set(_toSun, l.ToSun);
            Set(_sunColor, l.SunColor);
            Set(_ambient, l.Ambient);
            Set(_fogColor, l.FogColor);
            if (_fogParams >= 0) Raylib.SetShaderValue(Shader, _fogParams, l.FogParams, ShaderUniformDataType.Vec4);
            Set(_viewPos, eye);
            if (_screen >= 0) Raylib.SetShaderValue(Shader, _screen, screen, ShaderUniformDataType.Vec2);
        }

        public void SetPointLights(int count, Vector4[] positions, Vector4[] colours)
        {
            if (_lightCount >= 0) Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
            if (count == 0) return;
            if (_lightPos >= 0) Raylib.SetShaderValueV(Shader, _lightPos, positions, ShaderUniformDataType.Vec4, count);
            if (_lightColor >= 0) Raylib.SetShaderValueV(Shader, _lightColor, colours, ShaderUniformDataType.Vec4, count);
        }

        public void SetDraw(Color tint, bool unlit, float outlinePixels)
        {
            Raylib.SetShaderValue(Shader, _tint, new Vector4(tint.r, tint.g, tint.b, tint.a), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _outline, outlinePixels, ShaderUniformDataType.Float);
        }

        private void Set(int loc, Vector3 v)
        {
            if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
        }
    }

    public Program Main { get; }
    public Program Static { get; }
    /// <summary>
    /// The main program drawing many copies of a mesh in one call, each placed by its own matrix: lit, and unlit
    /// (the creatures' shadows). Neither draws outlines, which stay one by one.
    /// </summary>
    public Program Instanced { get; }
    public Program InstancedUnlit { get; }

    public WorldShader()
    {
        Main = new Program(VertexSource, FragmentSource);
        Static = new Program(StaticVertexSource, FragmentSource);
        Instanced = new Program(Variant(VertexSource, "INSTANCED"), FragmentSource);
        Instanced.UseInstanceAttribute();
        InstancedUnlit = new Program(Variant(VertexSource, "INSTANCED", "UNLIT"), FragmentSource);
        InstancedUnlit.UseInstanceAttribute();
    }

    public bool IsReady => Main.IsReady && Static.IsReady;
    /// <summary>Whether the driver compiled the instanced program; without it copies are drawn one by one.</summary>
    public bool CanInstance => Instanced.IsReady && Instanced.HasInstanceAttribute && InstancedUnlit.IsReady && InstancedUnlit.HasInstanceAttribute;

    /// <summary>The instanced program for a look.</summary>
    public Program InstancedFor(bool unlit) => unlit ? InstancedUnlit : Instanced;

    private static string Variant(string source, params string[] defines)
    {
        const string version = "#version 330\n";
        if (!source.StartsWith(version, StringComparison.Ordinal)) throw new ArgumentException("a shader variant needs the version line first");
        return version + string.Concat(defines.Select(d => $"#define {d}\n")) + source[version.Length..];
    }
    public Raylib_cs.Material Material => Main.Material;

    /// <summary>The light of the frame: one sun, ambient and fog, seen from <paramref name="eye"/>.</summary>
    public void SetLighting(in Lighting l, Vector3 eye, Vector2 screen)
    {
        Main.SetLighting(l, eye, screen);
        Static.SetLighting(l, eye, screen);
        if (CanInstance) Instanced.SetLighting(l, eye, screen);
        if (CanInstance) InstancedUnlit.SetLighting(l, eye, screen);
    }

    public void SetDraw(Color tint, bool unlit, float outlinePixels = 0) => Main.SetDraw(tint, unlit, outlinePixels);

    private readonly Light?[] _picked = new Light?[MaxPointLights];
    private readonly Vector4[] _lightPositions = new Vector4[MaxPointLights];
    private readonly Vector4[] _lightColours = new Vector4[MaxPointLights];

    /// <summary>The point lights of the frame: those of <paramref name="world"/> nearest the eye, none for the icon studio.</summary>
    public void SetPointLights(RenderWorld? world, Vector3 eye)
    {
        int n = world?.NearestPointLights(eye, _picked) ?? 0;
        for (int i = 0; i < n; i++)
        {
            var l = _picked[i]!;
            var p = l.transform.position;
            _lightPositions[i] = new Vector4(p, l.range);
            _lightColours[i] = new Vector4(l.color.r * l.intensity, l.color.g * l.intensity, l.color.b * l.intensity, 1f);
            _picked[i] = null;
        }
        Main.SetPointLights(n, _lightPositions, _lightColours);
        Static.SetPointLights(n, _lightPositions, _lightColours);
    }

    public void Dispose()
    {
        // The default material's texture is raylib's own; only the shaders are ours to free.
        Raylib.UnloadShader(Main.Shader);
        Raylib.UnloadShader(Static.Shader);
        Raylib.UnloadShader(Instanced.Shader);
        Raylib.UnloadShader(InstancedUnlit.Shader);
    }
}

/// <summary>The lighting of one frame, read from the scene's settings.</summary>
internal readonly record struct Lighting(Vector3 ToSun, Vector3 SunColor, Vector3 Ambient, Vector3 FogColor, Vector4 FogParams)
{
    public static Lighting From(RenderSettings s, Light? sun)
    {
        Vector3 toSun = Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f)), sunColor = Vector3.Zero;
        if (sun is not null && sun.isActiveAndEnabled)
        {
            var d = sun.Direction;
            if (d.LengthSquared() > 1e-8f) toSun = -Vector3.Normalize(d);
            sunColor = Rgb(sun.color) * sun.intensity;
        }
        var ambient = Rgb(s.ambientLight) * s.ambientIntensity;
        float mode = !s.fog ? 0 : s.fogMode switch { FogMode.Exponential => 2, FogMode.ExponentialSquared => 3, _ => 1 };
        return new Lighting(toSun, sunColor, ambient, Rgb(s.fogColor),
            new Vector4(s.fogStartDistance, s.fogEndDistance, s.fogDensity, mode));
    }

    /// <summary>How much fog covers a point at <paramref name="distance"/>, as the shader works it out (for sprites and particles).</summary>
    public float FogAt(float distance)
    {
        var p = FogParams;
        return p.W switch
        {
            < 0.5f => 0f,
            < 1.5f => Math.Clamp((distance - p.X) / MathF.Max(p.Y - p.X, 0.001f), 0f, 1f),
            < 2.5f => 1f - MathF.Exp(-p.Z * distance),
            _ => 1f - MathF.Exp(-(p.Z * distance) * (p.Z * distance)),
        };
    }

    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
