using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>Images the host sends as Base64 text.</summary>
public static class HostImages
{
    private static readonly byte[] Png = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    private static readonly byte[] Jpeg = { 0xFF, 0xD8, 0xFF };

    /// <summary>
    /// The picture in <paramref name="base64"/>, or null when it is not Base64 of a PNG or JPEG. The engine keeps
    /// no decoder of its own, so a sound picture is not drawn yet either: it is reported once and null is given,
    /// as for a host that sent none.
    /// </summary>
    public static Sprite? Decode(string base64, string name, Log log)
    {
        var bytes = new byte[base64.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(base64, bytes, out int length))
        {
            log.Warning($"image {name} from the host is not Base64; none shown");
            return null;
        }
        var data = bytes.AsSpan(0, length);
        if (!data.StartsWith(Png) && !data.StartsWith(Jpeg))
        {
            log.Warning($"image {name} from the host is neither PNG nor JPEG; none shown");
            return null;
        }
        log.Warning($"image {name} from the host ({length} bytes) cannot be drawn on this platform yet; none shown");
        return null;
    }
}
