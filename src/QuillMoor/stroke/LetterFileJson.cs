/*
 * Reads letter and stroke files into data objects and writes values back with the same options.
 * ParseLetter and ParseStroke both go through parse, which turns a failed read into a logged error
 * and null, then replace null lists and strings with empty ones. Callers therefore check only the
 * returned object for null. Vector2Converter handles each 2-vector, and an exception it throws
 * rejects the whole file.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using QuillMoor.Engine;

namespace QuillMoor.Stroke;

/// <summary>
/// JSON of the letter and stroke files: the game's conventions plus 2-vectors written as {"x":…,"y":…},
/// both numbers required (a point without its y is an error, not a zero). Explicit nulls in lists
/// are read as empty lists, so a list field is never missing.
/// </summary>
public static class LetterFileJson
{
    /// <summary>
    /// Built from a copy of the shared options, so the converter is added here without changing
    /// Json.Options.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new(Json.Options) { Converters = { new Vector2Converter() } };

    public static LetterPathData? ParseLetter(string text, string what)
    {
        var data = parse<LetterPathData>(text, what);
        if (data == null) return null;
        data.Name ??= "";
        data.StrokeEntries = (data.StrokeEntries ?? []).Where(e => e != null).ToList();
        foreach (var entry in data.StrokeEntries)
        {
            entry.Name ??= "";
            entry.AlignTo = (entry.AlignTo ?? []).Where(a => a != null).ToList();
            entry.LenRef = cleanRefs(entry.LenRef);
            entry.StartBorder = cleanRefs(entry.StartBorder);
            entry.EndBorder = cleanRefs(entry.EndBorder);
        }
        return data;
    }

    public static StrokePathData? ParseStroke(string text, string what)
    {
        var data = parse<StrokePathData>(text, what);
        if (data == null) return null;
        data.Center ??= [];
        data.Contour ??= [];
        return data;
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// Turns a null list into an empty one, drops null items and blanks null strings, so Type and
    /// Ref can be compared directly.
    /// </summary>
    static List<RefStroke> cleanRefs(List<RefStroke>? refs)
    {
        var list = (refs ?? []).Where(r => r != null).ToList();
        foreach (var r in list) { r.Type ??= ""; r.Ref ??= ""; }
        return list;
    }

    /// <summary>
    /// Null comes back for malformed text, which is logged, and also for the JSON literal null,
    /// which is not.
    /// </summary>
    static T? parse<T>(string text, string what) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Resource is not valid JSON: {what} ({e.Message})");
            return null;
        }
    }

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a 2-vector must be an object with x and y");
            float? x = null, y = null;
            // Each turn starts on a key and ends on the last token of its value. In
            // {"x":1,"z":{"a":2},"y":3} Skip passes over the inner object, so its closing brace
            // does not end the loop before y is read.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                // The match is case-sensitive: "X" is skipped like any unknown key, and the vector
                // then counts as lacking its x.
                bool isX = reader.ValueTextEquals("x"u8), isY = !isX && reader.ValueTextEquals("y"u8);
                reader.Read();
                if (isX) x = number(ref reader, "x");
                else if (isY) y = number(ref reader, "y");
                else reader.Skip();
            }
            // Nullable values tell a missing number from a written 0, which is valid.
            if (x == null || y == null) throw new JsonException($"a 2-vector lacks its {(x == null ? "x" : "y")}");
            return new Vector2(x.Value, y.Value);
        }

        static float number(ref Utf8JsonReader reader, string key)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"a 2-vector's {key} is not a number");
            return reader.GetSingle();
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteEndObject();
        }
    }
}
