using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Driftwood.Engine;

public static partial class Json
{
    /// <summary>
    /// Adds metadata made at compile time (a source-generated context) for content types, asked before reflection.
    /// Building the metadata of the item files by reflection was most of reading them at start-up. Call it before
    /// the types are first read; a type asked for earlier keeps the metadata it got.
    /// </summary>
    public static void UseGenerated(IJsonTypeInfoResolver generated) => ContentResolver.Instance.Add(generated);

    /// <summary>The generated contexts first, then reflection for every type they do not know.</summary>
    private sealed class ContentResolver : IJsonTypeInfoResolver
    {
        public static readonly ContentResolver Instance = new();

        private readonly DefaultJsonTypeInfoResolver _reflection = new();
        private readonly object _gate = new();
        private IJsonTypeInfoResolver[] _generated = [];

        public void Add(IJsonTypeInfoResolver generated)
        {
            lock (_gate) _generated = [.. _generated, generated];
        }

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (var g in Volatile.Read(ref _generated))
                if (g.GetTypeInfo(type, options) is { } info) return info;
            return _reflection.GetTypeInfo(type, options);
        }
    }
}
