using System.Numerics;
using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// The scene's shore map on the graphics card: one level per ground sample, read with filtering so the
/// foam's edge runs smoothly between samples. Uploaded again only when the scene hands over another map.
/// </summary>
internal sealed unsafe class ShoreTexture : IDisposable
{
    private ShoreMap? _map;
    private Texture2D _texture;

    /// <summary>The texture of <paramref name="map"/> (uploaded now if it is new), or null when there is none.</summary>
    public Texture2D? For(ShoreMap? map)
    {
        if (map is null) return null;
        if (!ReferenceEquals(map, _map))
        {
            Free();
            _map = map;
            if (map.width <= 0 || map.height <= 0 || map.depth.Length < map.width * map.height) return null;
            // four bytes a sample, the depth in red: a software rasteriser filters such a texture on a faster path than one grey byte
            var rgba = new byte[map.width * map.height * 4];
            for (int i = 0; i < map.width * map.height; i++) { rgba[i * 4] = map.depth[i]; rgba[i * 4 + 3] = 255; }
            fixed (byte* data = rgba)
            {
                var image = new Raylib_cs.Image { Data = data, Width = map.width, Height = map.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        }
        return _texture.Id != 0 ? _texture : null;
    }

    /// <summary>Where the map lies for the shader: its first sample's corner on the ground and 1 / its size.</summary>
    public static Vector4 Rect(ShoreMap map)
    {
        float half = map.cellSize * 0.5f;
        return new Vector4(map.origin.X - half, map.origin.Y - half, 1f / (map.cellSize * map.width), 1f / (map.cellSize * map.height));
    }

    private void Free()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
        _map = null;
    }

    public void Dispose() => Free();
}
