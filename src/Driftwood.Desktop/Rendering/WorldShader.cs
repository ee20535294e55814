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
        float fogAmount(vec3 world)
        {
            float mode = fogParams.w;
            if (mode < 0.5) return 0.0;
            float d = distance(world, viewPos);
            if (mode < 1.5) return clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            if (mode < 2.5) return 1.0 - exp(-fogParams.z * d);
            float k = fogParams.z * d;
            return 1.0 - exp(-k * k);
        }
        // the weather's veil over the whole world (rgb, how much): as a layer over the screen would lay it
        uniform vec4 veil;
        vec3 veiled(vec3 rgb) { return mix(rgb, veil.rgb, veil.a); }
        vec3 fogged(vec3 rgb, vec3 world) { return veiled(mix(rgb, fogColor, fogAmount(world))); }
        """;

    // Torches, campfires, a fuse and the lightning: up to MaxPointLights lights that fade to nothing at their
    // range, squared so the edge is soft. A face turned away gets a little of the light, as it would by bounce.
    // A program built with NO_POINT_LIGHTS has none: the software renderer runs all eight turns of the loop for
    // every vertex even when no light is on, so scenery no light reaches is drawn without it.
    public const int MaxPointLights = 8;
    private const string PointLightFunction = """
        #ifdef NO_POINT_LIGHTS
        vec3 pointLights(vec3 world, vec3 n, float upright) { return vec3(0.0); }
        #else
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
        #endif
        """;

    // Leaves and grass sway in the wind and flames flicker, all on the game's clock: a vertex's motion value says
    // how much (above 0 foliage, the tip 1 and the root 0; below 0 a flame, its tip -1). The sway's phase comes
    // from where the vertex stands, so neighbouring trees do not move in step; a flame's waves are those of
    // Flicker.Wave, so it burns in time with its light. Canopies in the see-through list fade out.
    private const string MotionFunction = """
        uniform float time;
        uniform float wind;            // 0 still, 1 a breeze, more in a storm
        uniform int fadeCount;
        uniform vec4 fadeAt[4];        // centre, radius
        float flickerWave(float t)
        {
            return clamp(0.5 * sin(t * 7.3) + 0.3 * sin(t * 12.9 + 1.7) + 0.2 * sin(t * 23.1 + 4.1), -1.0, 1.0);
        }
        vec3 motionOffset(vec3 world, float motion)
        {
            if (motion > 0.0)
            {
                if (wind <= 0.0) return vec3(0.0);
                float phase = world.x * 0.37 + world.z * 0.29;
                float gust = 0.6 * sin(time * 1.6 + phase) + 0.4 * sin(time * 2.7 + phase * 1.9 + 1.3);
                float a = motion * wind * 0.075;
                return vec3(0.8, 0.0, 0.6) * (gust + 0.4 * wind) * a + vec3(0.0, -0.25 * abs(gust) * a, 0.0);
            }
            if (motion < 0.0 && wind > 0.0)
            {
                float tip = -motion;
                float phase = world.x * 1.37 + world.z * 2.11;
                float w = flickerWave(time + phase);
                return vec3(0.04 * sin(time * 9.0 + phase), 0.22 * w, 0.04 * cos(time * 11.0 + phase)) * tip;
            }
            return vec3(0.0);
        }
        float fadeOf(vec3 world, float motion)
        {
            float f = 0.0;
            if (motion <= 0.0) return f;
            for (int i = 0; i < 4; i++)
            {
                if (i >= fadeCount) break;
                float d = distance(world, fadeAt[i].xyz);
                f = max(f, 1.0 - smoothstep(fadeAt[i].w * 0.9, fadeAt[i].w * 1.2, d));
            }
            return f;
        }
        """;

    // Lighting and fog are worked out per vertex: the meshes are flat-shaded, so a face's normal is the same at
    // its three corners and the sun lights it exactly as per pixel would, at a fraction of the software cost.
    private const string VertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;        // x: the vertex's motion
        #ifdef INSTANCED
        in mat4 instanceTransform;     // each copy's own placement; mvp is then the view and projection alone
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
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
        #ifdef FLAT
        flat out vec4 fragColor;       // each triangle in the colour of its last corner
        #else
        out vec4 fragColor;
        #endif
        #ifdef DISC
        out vec2 discAt;               // where on its disc of radius 1 a corner of the square round it lies
        #endif
        {{FogFunction}}
        {{PointLightFunction}}
        {{MotionFunction}}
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
            float motion = vertexTexCoord.x;
            vec3 offset = vec3(0.0);
            #ifndef NO_MOTION
            if (motion != 0.0)
            {
                offset = motionOffset((model * vec4(vertexPosition, 1.0)).xyz, motion);
                #ifdef INSTANCED
                clip += mvp * vec4(offset, 0.0);
                #else
                clip += matProjection * (matView * vec4(offset, 0.0));
                #endif
            }
            #endif
            vec4 base = vertexColor * tint;
            // a flame brightens as it leaps
            if (motion < 0.0) base.rgb *= 1.0 + 0.9 * offset.y;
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
                fragColor = vec4(veiled(base.rgb), base.a);
            }
            else
            #endif
            #ifdef UNLIT
            fragColor = vec4(veiled(base.rgb), base.a);
            #else
            {
                vec3 world = (model * vec4(vertexPosition, 1.0)).xyz + offset;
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
            #ifdef DISC
            discAt = vertexTexCoord;
            #endif
            gl_Position = clip;
        }
        """;

    // A square cut round to the disc it stands for (see Mesh.isFlatDisc): two triangles in place of a fan.
    private const string DiscFragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec2 discAt;
        out vec4 finalColor;
        void main()
        {
            if (dot(discAt, discAt) > 1.0) discard;
            finalColor = fragColor;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private const string FlatFragmentSource = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // A static face of one colour (FLAT above), with the lamps' light and the fog blended across it.
    private const string StaticFlatFragmentSource = """
        #version 330
        flat in vec4 fragColor;
        flat in vec3 faceBase;
        in vec4 lampsAndFog;
        #ifdef SEE_THROUGH
        in float seeThrough;
        #endif
        uniform vec3 fogColor;
        uniform vec4 veil;
        out vec4 finalColor;
        float bayer2(vec2 a) { a = floor(a); return fract(dot(a, vec2(0.5, a.y * 0.75))); }
        void main()
        {
            #ifdef SEE_THROUGH
            if (seeThrough > 0.0)
            {
                vec2 p = gl_FragCoord.xy;
                float threshold = bayer2(0.5 * p) * 0.25 + bayer2(p);
                if (seeThrough * 0.82 > threshold) discard;
            }
            #endif
            vec3 rgb = mix(fragColor.rgb + faceBase * lampsAndFog.rgb, fogColor, lampsAndFog.a);
            finalColor = vec4(mix(rgb, veil.rgb, veil.a), fragColor.a);
        }
        """;

    // A faded canopy is dithered away (an ordered 4x4 pattern) rather than blended: the chunks stay opaque and
    // need no sorting. Only chunks that hold a faded canopy are drawn with it, as a discard slows the rasteriser.
    private const string StaticFadingFragmentSource = """
        #version 330
        #ifdef FLAT
        flat in vec4 fragColor;
        #else
        in vec4 fragColor;
        #endif
        in float seeThrough;
        out vec4 finalColor;
        float bayer2(vec2 a) { a = floor(a); return fract(dot(a, vec2(0.5, a.y * 0.75))); }
        void main()
        {
            if (seeThrough > 0.0)
            {
                vec2 p = gl_FragCoord.xy;
                float threshold = bayer2(0.5 * p) * 0.25 + bayer2(p);
                if (seeThrough * 0.82 > threshold) discard;
            }
            finalColor = fragColor;
        }
        """;

    // Static chunks are already in world space and lit by a sun that does not turn, so each vertex carries its
    // two light terms (sky and sun, in the normal's slot) worked out when it was uploaded. Built with FLAT, a
    // triangle takes its colour and sunlight from its last corner, so chunks whose corners are shared between
    // faces (see MeshCache.WeldLit) keep one light per face; the position and the sway stay each corner's own.
    // Where lamps reach, their light and the fog still change across a face (a torch's pool of light would break
    // into facets): they go to the pixels apart from the face's colour and are laid on there. Without lamps the
    // whole colour is the last corner's, fog included, which keeps the pixels as cheap as they can be.
    private const string StaticVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;          // x: sky term, y: sun term, z: motion
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec3 viewPos;
        #if defined(FLAT) && !defined(NO_POINT_LIGHTS)
        #define LAMPS_APART
        #endif
        #ifdef FLAT
        flat out vec4 fragColor;
        #else
        out vec4 fragColor;
        #endif
        #ifdef LAMPS_APART
        flat out vec3 faceBase;        // the face's colour, which the lamps light
        out vec4 lampsAndFog;          // the lamps' light at the corner, and its fog
        #endif
        #ifdef SEE_THROUGH
        out float seeThrough;
        #endif
        {{FogFunction}}
        {{PointLightFunction}}
        {{MotionFunction}}
        void main()
        {
            float motion = vertexNormal.z;
            vec3 world = vertexPosition;
            vec3 base = vertexColor.rgb;
            if (motion != 0.0)
            {
                vec3 offset = motionOffset(vertexPosition, motion);
                world += offset;
                if (motion < 0.0) base *= 1.0 + 0.9 * offset.y;
            }
            #ifdef SEE_THROUGH
            seeThrough = fadeOf(vertexPosition, motion);
            #endif
            #ifdef LAMPS_APART
            fragColor = vec4(base * (ambient * vertexNormal.x + sunColor * vertexNormal.y), vertexColor.a);
            faceBase = base;
            lampsAndFog = vec4(pointLights(world, vec3(0.0, 1.0, 0.0), 1.0), fogAmount(world));
            #else
            vec3 rgb = base * (ambient * vertexNormal.x + sunColor * vertexNormal.y + pointLights(world, vec3(0.0, 1.0, 0.0), 1.0));
            rgb = fogged(rgb, world);
            fragColor = vec4(rgb, vertexColor.a);
            #endif
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    // Things far off in a crowded view drawn from their pictures (one square each): the sheet's lower half holds
    // each picture's colours, its upper half the normals of the same pixels, so the frame's ambient and sun light the
    // picture as the world's program lights the thing (a picture shown for a thing seen off to one side of the
    // heading is of the thing turned back, and the sun is turned back with it). Where a picture is clear the square
    // is cut away. The sheet's pixels are as clear as they are covered (its smaller levels average a clear edge in),
    // so they are divided by their cover.
    private const string PictureVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;          // the corner's place on the sheet, counted in squares (turn across, row up), and the turns the picture is turned back by
        in vec4 vertexColor;           // the thing's tint
        uniform mat4 mvp;
        uniform vec3 toSun;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec3 viewPos;
        uniform vec2 sheetSquares;     // squares across the sheet, and up its lower half
        out vec2 lookAt;
        flat out vec3 pictureSun;      // the same at a square's four corners, as is the tint: nothing to blend across it
        flat out vec4 tintColor;
        out float fogFraction;
        {{FogFunction}}
        void main()
        {
            lookAt = vec2(vertexNormal.x / sheetSquares.x, vertexNormal.y / (2.0 * sheetSquares.y));
            float back = vertexNormal.z * 0.5235988; // a turn is a twelfth of a circle
            float c = cos(back), s = sin(back);
            pictureSun = vec3(toSun.x * c - toSun.z * s, toSun.y, toSun.x * s + toSun.z * c);
            tintColor = vertexColor;
            fogFraction = fogAmount(vertexPosition);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PictureFragmentSource = """
        #version 330
        in vec2 lookAt;
        flat in vec3 pictureSun;
        flat in vec4 tintColor;
        in float fogFraction;
        uniform sampler2D texture0;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            vec4 look = texture(texture0, lookAt);
            if (look.a < 0.5) discard;
            // the normals half a sheet up (worked out here: every value passed from the corners costs each pixel)
            vec4 normal = texture(texture0, lookAt + vec2(0.0, 0.5));
            vec3 base = look.rgb / look.a * tintColor.rgb;
            vec3 n = normalize(normal.rgb / look.a * 2.0 - 1.0);
            // as the world's program lights a thing: the sun on its face, and the sky a little less from below
            float sun = max(dot(n, pictureSun), 0.0);
            float sky = 0.78 + 0.22 * n.y;
            vec3 rgb = base * (ambient * sky + sunColor * sun);
            rgb = mix(mix(rgb, fogColor, fogFraction), veil.rgb, veil.a);
            finalColor = vec4(rgb, 1.0);
        }
        """;

    // A look's normals as colours, for the upper half of the sheet of pictures.
    private const string NormalsVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 normal;
        void main()
        {
            normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string NormalsFragmentSource = """
        #version 330
        in vec3 normal;
        out vec4 finalColor;
        void main() { finalColor = vec4(normalize(normal) * 0.5 + 0.5, 1.0); }
        """;

    // The water: lit per vertex like everything else, then per pixel two slow crossing swells and a quicker chop
    // move its shade, the crests catch the light, and where the shore map says the water is shallow it clears and
    // a band of foam laps in and out along the land, with lines of surf running in. The waves' phases and the
    // place on the shore map are linear in the position, so the vertices work them out and the rasteriser only
    // interpolates them; the pixels take their sines from a short polynomial (within 0.001 of the true sine).
    private const string WaterVertexSource = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 tint;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec3 viewPos;
        uniform float time;
        uniform vec4 shoreRect;        // where the map starts (xz) and 1 / its size (xz)
        out vec4 waterColor;
        out vec3 waterLight;
        out vec4 waterPhase;           // the two swells, the chop and the foam's lap
        out vec2 waterShore;           // where on the shore map
        out float waterFog;
        {{FogFunction}}
        {{PointLightFunction}}
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 light = ambient + sunColor * max(toSun.y, 0.0) + pointLights(world, vec3(0.0, 1.0, 0.0), 0.0);
            waterColor = vertexColor * tint;
            waterLight = light;
            vec2 p = world.xz;
            waterPhase = vec4(p.x * 0.45 + p.y * 0.2 + time * 1.1, p.y * 0.6 - p.x * 0.25 + time * 0.8,
                              p.x * 1.7 - p.y * 1.3 + time * 2.3, time * 0.9 + p.x * 0.21 + p.y * 0.17);
            waterShore = (p - shoreRect.xy) * shoreRect.zw;
            waterFog = fogAmount(world);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The open water (OPEN_WATER) is deep wherever it lies: no shore map to read, no foam, the colour at full strength.
    private const string WaterFragmentSource = """
        #version 330
        in vec4 waterColor;
        in vec3 waterLight;
        in vec4 waterPhase;
        in vec2 waterShore;
        in float waterFog;
        uniform sampler2D texture0;    // the shore map: depth in 1/100 units, 255 for deep
        uniform float hasShore;
        uniform float time;
        uniform vec3 fogColor;
        uniform vec4 veil;
        out vec4 finalColor;
        // sin(x) from a parabola through the half wave and one correction: a dozen operations, not a library call
        float wave(float x)
        {
            float t = x * 0.15915494;
            t -= floor(t + 0.5);
            float y = 8.0 * t - 16.0 * t * abs(t);
            return 0.225 * (y * abs(y) - y) + y;
        }
        void main()
        {
            float swell = wave(waterPhase.x) + 0.8 * wave(waterPhase.y) + 0.35 * wave(waterPhase.z);
            vec3 rgb = waterColor.rgb * (1.0 + 0.07 * swell) + vec3(smoothstep(1.7, 2.1, swell) * 0.12);
            #ifdef OPEN_WATER
            rgb *= waterLight;
            float a = waterColor.a;
            #else
            float depth = 2.55;
            if (hasShore > 0.5) depth = texture(texture0, waterShore).r * 2.55;
            float lap = 0.1 * wave(waterPhase.w);
            float edge = 1.0 - smoothstep(0.04, 0.3 + lap, depth);
            float surf = smoothstep(0.6, 0.95, wave(depth * 20.0 - time * 1.8 + swell * 0.5)) * (1.0 - smoothstep(0.15, 0.75, depth));
            float foam = clamp(edge + surf * 0.55, 0.0, 1.0) * 0.85;
            rgb = mix(rgb, vec3(0.93, 0.96, 1.0), foam) * waterLight;
            float a = waterColor.a * mix(0.6, 1.0, smoothstep(0.0, 1.4, depth));
            a = mix(a, 0.92, foam);
            #endif
            finalColor = vec4(mix(mix(rgb, fogColor, waterFog), veil.rgb, veil.a), a);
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
        private readonly int _time, _wind, _fadeCount, _fadeAt, _shoreRect, _hasShore, _veil;

        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            int L(string name) => Raylib.GetShaderLocation(Shader, name);
            _tint = L("tint"); _unlit = L("unlit"); _toSun = L("toSun"); _sunColor = L("sunColor"); _ambient = L("ambient");
            _fogColor = L("fogColor"); _fogParams = L("fogParams"); _viewPos = L("viewPos"); _outline = L("outlinePixels");
            _screen = L("screenSize");
            _lightCount = L("lightCount"); _lightPos = L("lightPos"); _lightColor = L("lightColor");
            _time = L("time"); _wind = L("wind"); _fadeCount = L("fadeCount"); _fadeAt = L("fadeAt");
            _shoreRect = L("shoreRect"); _hasShore = L("hasShore"); _veil = L("veil");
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
            if (_veil >= 0) Raylib.SetShaderValue(Shader, _veil, l.Veil, ShaderUniformDataType.Vec4);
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

        /// <summary>The clock and wind of the frame's motion, and the canopies to fade (none: nothing fades).</summary>
        public void SetMotion(float time, float wind, int fades, Vector4[] fadeAt)
        {
            if (_time >= 0) Raylib.SetShaderValue(Shader, _time, time, ShaderUniformDataType.Float);
            if (_wind >= 0) Raylib.SetShaderValue(Shader, _wind, wind, ShaderUniformDataType.Float);
            if (_fadeCount >= 0) Raylib.SetShaderValue(Shader, _fadeCount, fades, ShaderUniformDataType.Int);
            if (fades > 0 && _fadeAt >= 0) Raylib.SetShaderValueV(Shader, _fadeAt, fadeAt, ShaderUniformDataType.Vec4, fades);
        }

        /// <summary>Where the water's shore map lies (origin and 1 / size on the ground), or that there is none.</summary>
        public void SetShore(bool has, Vector4 rect)
        {
            if (_hasShore >= 0) Raylib.SetShaderValue(Shader, _hasShore, has ? 1f : 0f, ShaderUniformDataType.Float);
            if (_shoreRect >= 0) Raylib.SetShaderValue(Shader, _shoreRect, rect, ShaderUniformDataType.Vec4);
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
    /// <summary>The static program that also dithers away the faded canopies, for the chunks that hold one.</summary>
    public Program StaticFading { get; }
    /// <summary>The two static programs without point lights, for the chunks no light reaches.</summary>
    public Program StaticUnlamped { get; }
    public Program StaticFadingUnlamped { get; }
    /// <summary>The four static programs with each triangle in its last corner's colour, for chunks with welded corners.</summary>
    public Program StaticFlat { get; }
    public Program StaticFadingFlat { get; }
    public Program StaticFlatUnlamped { get; }
    public Program StaticFadingFlatUnlamped { get; }
    /// <summary>Water surfaces: ripples and shore foam.</summary>
    public Program Water { get; }
    /// <summary>The same ripples on open water, which needs neither the shore map nor the foam.</summary>
    public Program OpenWater { get; }
    /// <summary>
    /// The main program drawing many copies of a mesh in one call, each placed by its own matrix: lit, and unlit
    /// (the creatures' shadows). Neither draws outlines, which stay one by one.
    /// </summary>
    public Program Instanced { get; }
    public Program InstancedUnlit { get; }
    /// <summary>The main program with each triangle in one colour, its last corner's: for batches of welded copies (see FlatCorners).</summary>
    public Program Flat { get; }
    /// <summary>The main and flat programs without point lights, for the frames when no light is on.</summary>
    public Program MainUnlamped { get; }
    public Program FlatUnlamped { get; }
    /// <summary>
    /// Unlit batches in which nothing sways or flickers (the shadows of a wood): built without the light, the fog
    /// and the motion, which a software renderer would work out for every corner whatever the uniforms say.
    /// </summary>
    public Program UnlitStill { get; }
    public Program UnlitStillFlat { get; }

    /// <summary>Every program, for what each takes alike: the frame's light, and freeing.</summary>
    private readonly Program[] _all;

    private Program? _picture;
    /// <summary>
    /// The program of things drawn from their pictures (see <see cref="CardPictures"/>), built the first time a view
    /// is crowded enough to need it, so an ordinary start compiles nothing for it.
    /// </summary>
    public Program Picture
    {
        get
        {
            if (_picture is not null) return _picture;
            _picture = new Program(PictureVertexSource, PictureFragmentSource);
            _pictureSquares = Raylib.GetShaderLocation(_picture.Shader, "sheetSquares");
            _normals = new Program(NormalsVertexSource, NormalsFragmentSource);
            _discs = new Program(Variant(VertexSource, "UNLIT", "NO_MOTION", "DISC"), DiscFragmentSource);
            return _picture;
        }
    }
    private int _pictureSquares = -1;
    private Program? _normals;
    /// <summary>The program that paints a look's normals as colours (see <see cref="Picture"/>); built with it.</summary>
    public Program Normals { get { _ = Picture; return _normals!; } }
    private Program? _discs;
    /// <summary>
    /// The program of unlit discs drawn as squares cut round (see <see cref="Mesh.isFlatDisc"/>), for the far
    /// shadows of a crowded view; built with <see cref="Picture"/>.
    /// </summary>
    public Program Discs { get { _ = Picture; return _discs!; } }
    /// <summary>Whether the driver built the program of discs (building it when it was not built yet).</summary>
    public bool CanDrawDiscs => Discs.IsReady;
    /// <summary>Whether the driver built the picture programs (building them when they were not built yet).</summary>
    public bool CanPicture => Picture.IsReady && Normals.IsReady;

    /// <summary>Gives the picture program its sheet: the texture, and how many squares it holds across and up its lower half.</summary>
    public unsafe void SetPictureSheet(Texture2D sheet, int across, int up)
    {
        var p = Picture;
        if (!p.IsReady) return;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = sheet;
        if (_pictureSquares >= 0) Raylib.SetShaderValue(p.Shader, _pictureSquares, new Vector2(across, up), ShaderUniformDataType.Vec2);
    }


    public WorldShader()
    {
        Main = new Program(VertexSource, FragmentSource);
        Static = new Program(StaticVertexSource, FragmentSource);
        StaticFading = new Program(Variant(StaticVertexSource, "SEE_THROUGH"), StaticFadingFragmentSource);
        StaticUnlamped = new Program(Variant(StaticVertexSource, "NO_POINT_LIGHTS"), FragmentSource);
        StaticFadingUnlamped = new Program(Variant(StaticVertexSource, "SEE_THROUGH", "NO_POINT_LIGHTS"), StaticFadingFragmentSource);
        StaticFlat = new Program(Variant(StaticVertexSource, "FLAT"), StaticFlatFragmentSource);
        StaticFadingFlat = new Program(Variant(StaticVertexSource, "FLAT", "SEE_THROUGH"), Variant(StaticFlatFragmentSource, "SEE_THROUGH"));
        StaticFlatUnlamped = new Program(Variant(StaticVertexSource, "FLAT", "NO_POINT_LIGHTS"), FlatFragmentSource);
        StaticFadingFlatUnlamped = new Program(Variant(StaticVertexSource, "FLAT", "SEE_THROUGH", "NO_POINT_LIGHTS"), Variant(StaticFadingFragmentSource, "FLAT"));
        Water = new Program(WaterVertexSource, WaterFragmentSource);
        OpenWater = new Program(WaterVertexSource, Variant(WaterFragmentSource, "OPEN_WATER"));
        Instanced = new Program(Variant(VertexSource, "INSTANCED"), FragmentSource);
        Instanced.UseInstanceAttribute();
        InstancedUnlit = new Program(Variant(VertexSource, "INSTANCED", "UNLIT"), FragmentSource);
        InstancedUnlit.UseInstanceAttribute();
        Flat = new Program(Variant(VertexSource, "FLAT"), FlatFragmentSource);
        MainUnlamped = new Program(Variant(VertexSource, "NO_POINT_LIGHTS"), FragmentSource);
        FlatUnlamped = new Program(Variant(VertexSource, "FLAT", "NO_POINT_LIGHTS"), FlatFragmentSource);
        UnlitStill = new Program(Variant(VertexSource, "UNLIT", "NO_MOTION"), FragmentSource);
        UnlitStillFlat = new Program(Variant(VertexSource, "FLAT", "UNLIT", "NO_MOTION"), FlatFragmentSource);
        _all = new[]
        {
            Main, MainUnlamped, Flat, FlatUnlamped, UnlitStill, UnlitStillFlat, Instanced, InstancedUnlit,
            Static, StaticFading, StaticUnlamped, StaticFadingUnlamped, StaticFlat, StaticFadingFlat, StaticFlatUnlamped, StaticFadingFlatUnlamped,
            Water, OpenWater,
        };
    }

    /// <summary>The program for an unlit batch with nothing moving in it, flat or not; null where the driver did not build it.</summary>
    public Program? UnlitStillFor(bool flat) => flat ? UnlitStillFlat.IsReady ? UnlitStillFlat : null : UnlitStill.IsReady ? UnlitStill : null;

    public bool IsReady => Main.IsReady && Static.IsReady;
    /// <summary>Whether faded canopies and rippled water can be drawn (else chunks and water are drawn plainly).</summary>
    public bool CanFade => StaticFading.IsReady;
    public bool CanRipple => Water.IsReady && OpenWater.IsReady;
    /// <summary>Whether chunks out of every light's reach can skip the lights (else they use the full programs).</summary>
    public bool CanSkipLamps => StaticUnlamped.IsReady && StaticFadingUnlamped.IsReady;
    /// <summary>Whether chunks can be drawn with welded corners (every flat static program compiled).</summary>
    public bool CanDrawStaticFlat => StaticFlat.IsReady && StaticFadingFlat.IsReady && StaticFlatUnlamped.IsReady && StaticFadingFlatUnlamped.IsReady;

    /// <summary>
    /// The static program for a chunk: fading or not, without point lights where none reaches its box (grown by
    /// <paramref name="margin"/> for what sways out of it), else with only the lights that do.
    /// </summary>
    public Program StaticFor(Bounds box, bool fading, float margin, bool flat = false)
    {
        uint set = LightsReaching(_lightPositions.AsSpan(0, _lightCount), box, margin);
        if (flat && set == 0) return fading ? StaticFadingFlatUnlamped : StaticFlatUnlamped;
        if (set == 0 && CanSkipLamps) return fading ? StaticFadingUnlamped : StaticUnlamped;
        var program = flat ? fading ? StaticFadingFlat : StaticFlat : fading ? StaticFading : Static;
        NarrowPointLights(program, set);
        return program;
    }
    /// <summary>Whether the driver compiled the instanced program; without it copies are drawn one by one.</summary>
    public bool CanInstance => Instanced.IsReady && Instanced.HasInstanceAttribute && InstancedUnlit.IsReady && InstancedUnlit.HasInstanceAttribute;

    /// <summary>The instanced program for a look.</summary>
    public Program InstancedFor(bool unlit) => unlit ? InstancedUnlit : Instanced;

    public bool CanDrawFlat => Flat.IsReady;

    private static string Variant(string source, params string[] defines)
    {
        const string version = "#version 330\n";
        if (!source.StartsWith(version, StringComparison.Ordinal)) throw new ArgumentException("a shader variant needs the version line first");
        return version + string.Concat(defines.Select(d => $"#define {d}\n")) + source[version.Length..];
    }
    public Raylib_cs.Material Material => Dynamic.Material;

    // With no point light on in the frame (daylight, the icon studio), moving objects and batches of copies go
    // through programs built without the light loop, which the software renderer would run for every vertex anyway.
    private bool Unlamped => _lightCount == 0 && MainUnlamped.IsReady && (!CanDrawFlat || FlatUnlamped.IsReady);

    /// <summary>The program for objects drawn one by one and for batches of copies, for this frame's lights.</summary>
    public Program Dynamic => Unlamped ? MainUnlamped : Main;
    /// <summary>The flat-colour program for batches of welded copies, for this frame's lights.</summary>
    public Program DynamicFlat => Unlamped ? FlatUnlamped : Flat;

    /// <summary>The light of the frame: one sun, ambient and fog, seen from <paramref name="eye"/>.</summary>
    public void SetLighting(in Lighting l, Vector3 eye, Vector2 screen)
    {
        foreach (var p in _all)
            if (p.IsReady) p.SetLighting(l, eye, screen);
        if (_picture is { IsReady: true }) _picture.SetLighting(l, eye, screen);
        if (_discs is { IsReady: true }) _discs.SetLighting(l, eye, screen);
    }

    public void SetDraw(Color tint, bool unlit, float outlinePixels = 0) => Dynamic.SetDraw(tint, unlit, outlinePixels);

    private readonly Light?[] _picked = new Light?[MaxPointLights];
    private readonly Vector4[] _lightPositions = new Vector4[MaxPointLights];
    private readonly Vector4[] _lightColours = new Vector4[MaxPointLights];

    /// <summary>
    /// The point lights of the frame: those of <paramref name="world"/> nearest the eye, none for the icon studio.
    /// A flame's light wavers in intensity and a little in reach at <paramref name="time"/> (null: held steady).
    /// </summary>
    public void SetPointLights(RenderWorld? world, Vector3 eye, float? time = null)
    {
        int n = world?.NearestPointLights(eye, _picked) ?? 0;
        for (int i = 0; i < n; i++)
        {
            var l = _picked[i]!;
            var p = l.transform.position;
            float k = 1f, reach = 1f;
            if (time is { } t && l.flicker > 0f)
            {
                k = Flicker.Scale(t, Flicker.PhaseAt(p), l.flicker);
                reach = Flicker.Scale(t, Flicker.PhaseAt(p), l.flicker * 0.3f);
            }
            _lightPositions[i] = new Vector4(p, l.range * reach);
            float intensity = l.intensity * k;
            _lightColours[i] = new Vector4(l.color.r * intensity, l.color.g * intensity, l.color.b * intensity, 1f);
            _picked[i] = null;
        }
        _lightCount = n;
        Main.SetPointLights(n, _lightPositions, _lightColours);
        Static.SetPointLights(n, _lightPositions, _lightColours);
        _staticLights = _fadingLights = _flatLights = _fadingFlatLights = n == 0 ? 0u : (1u << n) - 1;
        if (CanFade) StaticFading.SetPointLights(n, _lightPositions, _lightColours);
        if (CanDrawStaticFlat) { StaticFlat.SetPointLights(n, _lightPositions, _lightColours); StaticFadingFlat.SetPointLights(n, _lightPositions, _lightColours); }
        if (CanRipple) Water.SetPointLights(n, _lightPositions, _lightColours);
        if (CanDrawFlat) Flat.SetPointLights(n, _lightPositions, _lightColours);
        if (CanRipple) OpenWater.SetPointLights(n, _lightPositions, _lightColours);
    }

    private int _lightCount;
    private uint _staticLights, _fadingLights, _flatLights, _fadingFlatLights;
    private readonly Vector4[] _nearPositions = new Vector4[MaxPointLights];
    private readonly Vector4[] _nearColours = new Vector4[MaxPointLights];

    // Narrows a static program's lights to the set of the frame's lights that reach a chunk: a light that reaches
    // no vertex adds nothing, and each one costs every vertex of the draw its sum. The uniforms are sent again only
    // when the set changes.
    private void NarrowPointLights(Program program, uint set)
    {
        ref uint current = ref ReferenceEquals(program, StaticFading) ? ref _fadingLights
            : ref ReferenceEquals(program, StaticFlat) ? ref _flatLights
            : ref ReferenceEquals(program, StaticFadingFlat) ? ref _fadingFlatLights : ref _staticLights;
        if (set == current) return;
        current = set;
        int n = 0;
        for (int i = 0; i < _lightCount; i++)
            if ((set & (1u << i)) != 0)
            {
                _nearPositions[n] = _lightPositions[i];
                _nearColours[n++] = _lightColours[i];
            }
        program.SetPointLights(n, _nearPositions, _nearColours);
    }

    /// <summary>Which of <paramref name="lights"/> (position and range) reach into the box grown by <paramref name="margin"/>, one bit each.</summary>
    /// <summary>Whether any of the frame's point lights reaches into the box grown by <paramref name="margin"/>.</summary>
    public bool LampsReach(Bounds box, float margin) => LightsReaching(_lightPositions.AsSpan(0, _lightCount), box, margin) != 0;

    public static uint LightsReaching(ReadOnlySpan<Vector4> lights, Bounds box, float margin)
    {
        uint set = 0;
        for (int i = 0; i < lights.Length && i < 32; i++)
        {
            var l = lights[i];
            float reach = l.W + margin;
            if (box.SqrDistance(new Vector3(l.X, l.Y, l.Z)) < reach * reach) set |= 1u << i;
        }
        return set;
    }

    private readonly Vector4[] _fades = new Vector4[SeeThrough.Capacity];

    /// <summary>The motion of the frame for every program: the clock, the wind and the canopies to fade.</summary>
    public void SetMotion(float time, float wind, ReadOnlySpan<Vector4> fades)
    {
        int n = Math.Min(fades.Length, _fades.Length);
        fades[..n].CopyTo(_fades);
        Main.SetMotion(time, wind, 0, _fades);
        MainUnlamped.SetMotion(time, wind, 0, _fades);
        if (CanDrawFlat) FlatUnlamped.SetMotion(time, wind, 0, _fades);
        Static.SetMotion(time, wind, 0, _fades);
        if (CanFade) StaticFading.SetMotion(time, wind, n, _fades);
        if (CanSkipLamps) { StaticUnlamped.SetMotion(time, wind, 0, _fades); StaticFadingUnlamped.SetMotion(time, wind, n, _fades); }
        if (CanDrawStaticFlat)
        {
            StaticFlat.SetMotion(time, wind, 0, _fades); StaticFadingFlat.SetMotion(time, wind, n, _fades);
            StaticFlatUnlamped.SetMotion(time, wind, 0, _fades); StaticFadingFlatUnlamped.SetMotion(time, wind, n, _fades);
        }
        if (CanRipple) Water.SetMotion(time, wind, 0, _fades);
        if (CanRipple) OpenWater.SetMotion(time, wind, 0, _fades);
        if (CanInstance) Instanced.SetMotion(time, wind, 0, _fades);
        if (CanInstance) InstancedUnlit.SetMotion(time, wind, 0, _fades);
        if (CanDrawFlat) Flat.SetMotion(time, wind, 0, _fades);
    }

    public void Dispose()
    {
        // The default material's texture is raylib's own; only the shaders are ours to free.
        foreach (var p in _all) Raylib.UnloadShader(p.Shader);
        if (_picture is not null) Raylib.UnloadShader(_picture.Shader);
        if (_normals is not null) Raylib.UnloadShader(_normals.Shader);
        if (_discs is not null) Raylib.UnloadShader(_discs.Shader);
    }
}

/// <summary>The lighting of one frame, read from the scene's settings.</summary>
internal readonly record struct Lighting(Vector3 ToSun, Vector3 SunColor, Vector3 Ambient, Vector3 FogColor, Vector4 FogParams, Vector4 Veil = default)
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
            new Vector4(s.fogStartDistance, s.fogEndDistance, s.fogDensity, mode), VeilOf(s));
    }

    /// <summary>A colour under the weather's veil, as the shader lays it (for the sky, sprites and particles).</summary>
    public Color Veiled(Color c) => Veiled(c, Veil);

    public Vector3 Veiled(Vector3 rgb) => Veil.W <= 0f ? rgb : rgb + (new Vector3(Veil.X, Veil.Y, Veil.Z) - rgb) * Veil.W;

    public static Color Veiled(Color c, Vector4 veil)
    {
        float k = veil.W;
        if (k <= 0f) return c;
        return new Color(c.r + (veil.X - c.r) * k, c.g + (veil.Y - c.g) * k, c.b + (veil.Z - c.b) * k, c.a);
    }

    public static Vector4 VeilOf(RenderSettings s) => new(s.worldVeil.r, s.worldVeil.g, s.worldVeil.b, Math.Clamp(s.worldVeil.a, 0f, 1f));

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
