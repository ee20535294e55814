using System.Numerics;
using Raylib_cs;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// Smooth edges at a fraction of the cost of multisampling: the world is drawn into a picture the size of the
/// window, which is then copied to the screen through a fast approximate anti-aliasing pass. Only pixels on an
/// edge of contrast do the extra reads; flat areas pass straight through. The interface is drawn after it,
/// unsmoothed (its text is already smooth).
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The edge test reads the pixel and its four diagonal neighbours unfiltered (a software rasteriser pays four
    // times over for a filtered read), with the thresholds of the fast presets so the faint seams between the
    // ground's facets pass untouched; only a pixel on a real edge reads two filtered samples along it to blend.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            // the picture is the size of the screen, so this pixel's own texel is where the fragment is
            ivec2 at = ivec2(gl_FragCoord.xy);
            ivec2 top = textureSize(texture0, 0) - 1;
            vec3 rgbM = texelFetch(texture0, at, 0).rgb;
            float lNW = luma(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), top), 0).rgb);
            float lNE = luma(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), top), 0).rgb);
            float lSW = luma(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), top), 0).rgb);
            float lSE = luma(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), top), 0).rgb);
            float lM = luma(rgbM);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.0833, lMax * 0.166)) { finalColor = vec4(rgbM, 1.0); return; }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec2 uv = (vec2(at) + 0.5) * texel;
            vec3 rgbA = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            finalColor = vec4(rgbA, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texel;
    private RenderTexture2D _target;
    private int _width, _height;

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    public bool IsReady => _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Sends what follows into the picture, made anew when the window's size changed. False: draw straight to the screen.</summary>
    public bool Begin(int width, int height)
    {
        if (!IsReady || width <= 0 || height <= 0) return false;
        if (width != _width || height != _height || _target.Id == 0)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            if (_target.Id == 0) { _width = _height = 0; return false; }
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            (_width, _height) = (width, height);
        }
        Raylib.BeginTextureMode(_target);
        return true;
    }

    /// <summary>Ends the picture and copies it, smoothed, to the screen.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // a render texture is stored upside down: read it with the rows flipped
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        Raylib.UnloadShader(_shader);
    }
}
