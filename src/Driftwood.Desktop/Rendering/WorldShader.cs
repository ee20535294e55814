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
    // Lighting and fog are worked out per vertex: the meshes are flat-shaded, so a face's normal is the same at
    // its three corners and the sun lights it exactly as per pixel would, at a fraction of the software cost.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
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
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec4 base = vertexColor * tint;
            if (outlinePixels > 0.0)
            {
                // Push the shell out on the screen, so the outline keeps its width at any distance.
                vec2 dir = (mvp * vec4(vertexNormal, 0.0)).xy;
                float len = length(dir);
                if (len > 1e-5) clip.xy += dir / len / screenSize * outlinePixels * 2.0 * clip.w;
            }
            if (unlit > 0.5)
            {
                fragColor = base;
            }
            else
            {
                vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
                vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
                float sun = max(dot(n, toSun), 0.0);
                // Sky light from above, a little less from below: faces in shade stay readable.
                float sky = 0.78 + 0.22 * n.y;
                vec3 rgb = base.rgb * (ambient * sky + sunColor * sun);
                float mode = fogParams.w;
                if (mode > 0.5)
                {
                    float d = distance(world, viewPos);
                    float f;
                    if (mode < 1.5) f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                    else if (mode < 2.5) f = 1.0 - exp(-fogParams.z * d);
                    else { float k = fogParams.z * d; f = 1.0 - exp(-k * k); }
                    rgb = mix(rgb, fogColor, f);
                }
                fragColor = vec4(rgb, base.a);
            }
            gl_Position = clip;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public Shader Shader { get; }
    public Raylib_cs.Material Material;
    private readonly int _tint, _unlit, _toSun, _sunColor, _ambient, _fogColor, _fogParams, _viewPos, _outline, _screen;

    public WorldShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _tint = Raylib.GetShaderLocation(Shader, "tint");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _toSun = Raylib.GetShaderLocation(Shader, "toSun");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _outline = Raylib.GetShaderLocation(Shader, "outlinePixels");
        _screen = Raylib.GetShaderLocation(Shader, "screenSize");
        Material = Raylib.LoadMaterialDefault();
        if (Environment.GetEnvironmentVariable("GFX_DEFAULT") is null) Material.Shader = Shader;
    }

    public bool IsReady => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The light of the frame: one sun, ambient and fog, seen from <paramref name="eye"/>.</summary>
    public void SetLighting(in Lighting l, Vector3 eye, Vector2 screen)
    {
        Set(_toSun, l.ToSun);
        Set(_sunColor, l.SunColor);
        Set(_ambient, l.Ambient);
        Set(_fogColor, l.FogColor);
        Raylib.SetShaderValue(Shader, _fogParams, l.FogParams, ShaderUniformDataType.Vec4);
        Set(_viewPos, eye);
        Raylib.SetShaderValue(Shader, _screen, screen, ShaderUniformDataType.Vec2);
    }

    public void SetDraw(Color tint, bool unlit, float outlinePixels = 0)
    {
        Raylib.SetShaderValue(Shader, _tint, new Vector4(tint.r, tint.g, tint.b, tint.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _outline, outlinePixels, ShaderUniformDataType.Float);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // The default material's texture is raylib's own; only the shader is ours to free.
        Raylib.UnloadShader(Shader);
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
