/*
 * Holds one shared set of serializer options and the converters for vectors and colours that those
 * options use. Deserialize and Serialize both go through it, so what is written follows the same
 * rules as what is read. Converters report bad values as JsonException, which Deserialize turns
 * into a ContentException with the file's path and, where known, the position. Type metadata comes
 * from ContentResolver, which can still gain generated contexts after the options are frozen.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Driftwood.Engine;

/// <summary>
/// The JSON rules of the game's data files: public fields included, names case-sensitive, comments and trailing
/// commas allowed, enums as their names, vectors as [x, y, z] and colours as "#rrggbb" or "#rrggbbaa".
/// Only the types asked for are ever made, so data from outside cannot choose what gets created.
/// </summary>
public static partial class Json
{
    public static JsonSerializerOptions Options { get; } = MakeOptions();

    private static JsonSerializerOptions MakeOptions()
    {
        // Named literals let plain float members hold "NaN" or "Infinity" as strings. The vector
        // converters do not take part in this: they accept number tokens only.
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // data files, never HTML: keep text readable
            TypeInfoResolver = ContentResolver.Instance,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new ColorConverter());
        // The options are shared by every call, so they are frozen once the converters are in; a
        // later attempt to change them throws.
        o.MakeReadOnly();
        return o;
    }

    /// <summary>Reads <paramref name="text"/> as a <typeparamref name="T"/>; a fault throws <see cref="ContentException"/> naming <paramref name="path"/>, the line and what is wrong.</summary>
    public static T Deserialize<T>(string text, string path)
    {
        try
        {
            // The JSON literal null is valid text but yields no object, so it is reported as a
            // fault. ContentException matches neither catch below and leaves unchanged.
            return JsonSerializer.Deserialize<T>(text, Options) ?? throw new ContentException(path, "the file holds null");
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}, column {e.BytePositionInLine + 1}: " : "";
            throw new ContentException(path, where + FirstSentence(e.Message), e);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // These exceptions carry no position, so only the path and the message can be given.
            throw new ContentException(path, e.Message, e);
        }
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    // System.Text.Json appends its own "Path: ... | LineNumber: ..." to the message; the position is given already.
    private static string FirstSentence(string message)
    {
        // The search includes the leading space, so "Bad value. Path: $.a" becomes "Bad value."; a
        // message without the marker is returned whole.
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, where the
    /// serializer requires a converter to stop.
    /// </summary>
    private static float[] ReadFloats(ref Utf8JsonReader reader, int count, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"{what} must be an array of {count} numbers");
        var v = new float[count];
        for (int i = 0; i < count; i++)
        {
            // A short array fails here: for [1, 2] read as three numbers, the third Read gives the
            // closing bracket.
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number) throw new JsonException($"{what} must be an array of {count} numbers");
            v[i] = reader.GetSingle();
        }
        // An array that is too long fails here, as its extra element stands where the bracket
        // should be.
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException($"{what} must be an array of {count} numbers");
        return v;
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 3, "a 3D vector");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 2, "a 2D vector");
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The array form is for reading only; Write produces the hex form.
            if (reader.TokenType == JsonTokenType.StartArray)
            {
                // [r, g, b] or [r, g, b, a] in 0..1
                var parts = new List<float>(4);
                while (reader.Read() && reader.TokenType == JsonTokenType.Number) parts.Add(reader.GetSingle());
                // The loop above stops at the first token that is not a number, so a string or
                // nested array among the parts is caught here, as is a wrong count.
                if (reader.TokenType != JsonTokenType.EndArray || parts.Count is not (3 or 4))
                    throw new JsonException("a colour must be \"#rrggbb\", \"#rrggbbaa\" or an array of 3 or 4 numbers");
                return new Color(parts[0], parts[1], parts[2], parts.Count == 4 ? parts[3] : 1f);
            }
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("a colour must be \"#rrggbb\" or \"#rrggbbaa\"");
            var s = reader.GetString()!;
            if (!s.StartsWith('#')) throw new JsonException($"colour \"{s}\" must start with '#'");
            // Rethrown as JsonException so that the serializer can attach the line and column,
            // which a FormatException would reach Deserialize without.
            try { return Color.FromHex(s); }
            catch (FormatException e) { throw new JsonException(e.Message); }
        }

        public override void Write(Utf8JsonWriter writer, Color c, JsonSerializerOptions options)
        {
            // Clamping keeps each channel within two hex digits: 0.5 gives 127.5, rounded to 128
            // and written as 80, while 1.7 gives ff.
            static int B(float x) => (int)MathF.Round(Mathf.Clamp01(x) * 255f);
            var hex = string.Create(CultureInfo.InvariantCulture, $"#{B(c.r):x2}{B(c.g):x2}{B(c.b):x2}");
            // Alpha is left out when it rounds to 255, so 0.999 is written as opaque.
            writer.WriteStringValue(B(c.a) == 255 ? hex : hex + B(c.a).ToString("x2", CultureInfo.InvariantCulture));
        }
    }
}
