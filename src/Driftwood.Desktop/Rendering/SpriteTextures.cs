using System.Runtime.InteropServices;
using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Rendering;

/// <summary>A sprite on the card. Render targets come out upside down, so they are drawn flipped.</summary>
internal readonly record struct SpriteTexture(Texture2D Texture, bool FlipY = false, bool Pending = false);

/// <summary>
/// Textures for sprites, made on first use and kept by sprite: image files under the assets folder, raw pixels,
/// pictures drawn by code, and item icons rendered from the item's model (see Renderer.Icons).
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly string _root;
    private readonly Log _log;
    private readonly Dictionary<Sprite, SpriteTexture> _bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D> _shared = new();
    private readonly Dictionary<Sprite, Texture2D> _icons = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> _pendingIcons = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _warned = new();
    private readonly List<Texture2D> _owned = new();

    public SpriteTexture White { get; }
    /// <summary>The soft dot particles are drawn with.</summary>
    public SpriteTexture Dot { get; }
    /// <summary>A plain rounded tile shown for a sprite that cannot be loaded, or an icon not rendered yet.</summary>
    public SpriteTexture Fallback { get; }

    public int Count => _bySprite.Count;

    public SpriteTextures(string assetsRoot, Log log)
    {
        _root = assetsRoot;
        _log = log;
        White = new(Procedural("white", 4, 4));
        Dot = new(Procedural("dot", 32, 32));
        Fallback = new(Procedural("rounded", 64, 64));
    }

    public SpriteTexture Get(Sprite s)
    {
        if (_bySprite.TryGetValue(s, out var t)) return t;
        if (s.model is not null)
        {
            _pendingIcons.Add(s); // rendered at the start of the next frame, outside any clipping
            return Fallback with { Pending = true };
        }
        t = new SpriteTexture(Make(s));
        _bySprite[s] = t;
        return t;
    }

    private Texture2D Make(Sprite s)
    {
        if (s.procedural is { } kind)
        {
            var tex = Procedural(kind, Math.Max(4, s.width), Math.Max(4, s.height));
            if (tex.Id != 0) return tex;
            Warn(kind, $"unknown procedural sprite '{kind}'; drawing a rounded tile");
            return Fallback.Texture;
        }
        if (s.rgba is { } px && px.Length >= s.width * s.height * 4 && s.width > 0 && s.height > 0)
        {
            var tex = FromPixels(px, s.width, s.height);
            _owned.Add(tex);
            return tex;
        }
        if (s.imagePath is { } path) return FromFile(path);
        return White.Texture;
    }

    /// <summary>Procedural pictures are shared by kind and size.</summary>
    private Texture2D Procedural(string kind, int w, int h)
    {
        string key = $"{kind}:{w}x{h}";
        if (_shared.TryGetValue(key, out var t)) return t;
        var px = ProceduralSprites.Draw(kind, w, h);
        if (px is null) return default;
        t = FromPixels(px, w, h);
        _shared[key] = t;
        return t;
    }

    private Texture2D FromFile(string relative)
    {
        string key = "file:" + relative;
        if (_shared.TryGetValue(key, out var t)) return t;
        var full = AssetPath(relative);
        if (full is null || !File.Exists(full))
        {
            Warn(key, $"sprite image '{relative}' not found under the assets folder; drawing a rounded tile");
            return Fallback.Texture;
        }
        var image = Raylib.LoadImage(full);
        try { t = WithMipmaps(ref image); }
        finally { Raylib.UnloadImage(image); }
        if (t.Id == 0) { Warn(key, $"sprite image '{relative}' could not be decoded"); return Fallback.Texture; }
        _shared[key] = t;
        return t;
    }

    /// <summary>
    /// A picture uploaded with every smaller level worked out from it (see <see cref="MipChain"/>) and filtered
    /// across them, its rows in the order the picture has them; id 0 when there is no picture or the upload fails.
    /// The picture stays the caller's to unload (turned into four bytes a pixel first when it was in another format).
    /// </summary>
    public static Texture2D WithMipmaps(ref Raylib_cs.Image image)
    {
        if (image.Data == null || image.Width < 1 || image.Height < 1) return default;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var levels = MipChain.Build(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        return WithLevels(levels, image.Width, image.Height, TextureFilter.Trilinear);
    }

    /// <summary>A picture's levels as <see cref="MipChain.Build"/> makes them, uploaded and filtered; id 0 when the upload fails.</summary>
    public static Texture2D WithLevels(byte[] levels, int width, int height, TextureFilter filter)
    {
        Texture2D texture;
        fixed (byte* p = levels)
        {
            var chain = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = MipChain.Levels(width, height), Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(chain);
        }
        if (texture.Id != 0) Raylib.SetTextureFilter(texture, filter);
        return texture;
    }

    /// <summary>The file inside the assets folder, or null for a path that would leave it.</summary>
    private string? AssetPath(string relative)
    {
        if (Path.IsPathRooted(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        var root = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    public static Texture2D FromPixels(byte[] rgba, int w, int h)
    {
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    public IReadOnlyCollection<Sprite> PendingIcons => _pendingIcons;

    /// <summary>An icon rendered for <paramref name="s"/>: its rows bottom first, as a render target leaves them.</summary>
    public void StoreIcon(Sprite s, Texture2D icon)
    {
        _pendingIcons.Remove(s);
        _icons[s] = icon;
        _bySprite[s] = new SpriteTexture(icon, FlipY: true);
    }

    public void DropPending(Sprite s) => _pendingIcons.Remove(s);

    private void Warn(string key, string message)
    {
        if (_warned.Add(key)) _log.Warning(message);
    }

    public void Dispose()
    {
        foreach (var icon in _icons.Values) Raylib.UnloadTexture(icon);
        foreach (var t in _shared.Values) Raylib.UnloadTexture(t);
        foreach (var t in _owned) Raylib.UnloadTexture(t);
        _owned.Clear();
        _icons.Clear();
        _shared.Clear();
        _bySprite.Clear();
    }
}
