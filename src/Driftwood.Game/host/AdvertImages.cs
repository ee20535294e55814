using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>A host that can supply the pictures its advert records name (the desktop reads them from its own files).</summary>
public interface IAdvertImageSource
{
    /// <summary>The picture at <paramref name="address"/>, or null when there is none to be had.</summary>
    Sprite? LoadAdvertImage(string address);
}

/// <summary>The pictures of advert records, fetched through the host that sent them.</summary>
public static class AdvertImages
{
    /// <summary>The picture an advert names, or null for an empty address, a host with no pictures, or one it cannot supply.</summary>
    public static Sprite? Load(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 2048) return null;
        if (ClientIdeSystem.Activity is not IAdvertImageSource source) return null;
        try { return source.LoadAdvertImage(address); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Debug.LogWarning($"advert picture '{ClientIdeMessage.Short(address)}' could not be had: {e.Message}");
            return null;
        }
    }
}
