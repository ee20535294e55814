using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>Images the host sends as Base64 text, and advert pictures read as bytes.</summary>
public static class HostImages
{
    /// <summary>The most pixels a host picture may have: 2048 x 2048 is more than any screen here shows.</summary>
    public const int MaxPixels = 2048 * 2048;

    /// <summary>
    /// The picture in <paramref name="base64"/> as a sprite of the whole picture, or null when it is not Base64 of
    /// a PNG or baseline JPEG that can be read.
    /// </summary>
    public static Sprite? Decode(string base64, string name, Log log)
    {
        var bytes = new byte[base64.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(base64, bytes, out int length))
        {
            log.Warning($"image {name} from the host is not Base64; none shown");
            return null;
        }
        return FromBytes(bytes.AsSpan(0, length), name, log);
    }

    /// <summary>A sprite of the PNG or JPEG in <paramref name="data"/>, or null (logged) when the bytes are anything else.</summary>
    public static Sprite? FromBytes(ReadOnlySpan<byte> data, string name, Log log)
    {
        var sprite = JpegDecoder.IsJpeg(data)
            ? JpegDecoder.ToSprite(name, data, out var error, MaxPixels)
            : PngDecoder.ToSprite(name, data, out error, MaxPixels);
        if (sprite is null) log.Warning($"image {name} cannot be shown: {error}");
        return sprite;
    }
}
