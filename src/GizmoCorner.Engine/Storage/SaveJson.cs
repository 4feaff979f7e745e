/*
 * Builds the one set of JSON options that SaveFileStore uses to turn values into nodes, nodes back
 * into values, and whole documents into bytes. CreateOptions registers a converter for each vector
 * type and for Quaternion. Those converters share ReadComponents, which fills a span whose length
 * sets how many components count, and WriteFloat, which writes one named component. Both pass each
 * float back through the serializer with the same options, so the NaN and infinity handling also
 * holds inside vectors.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace GizmoCorner.Engine.Storage;

/// <summary>
/// How saved values are written: public fields included (game records are plain field classes),
/// enums by name so reordering an enum does not scramble saves, vectors as named components,
/// and NaN or infinite floats allowed so a bad value cannot make a tear-down save throw.
/// </summary>
internal static class SaveJson
{
    /// <summary>
    /// Reading and writing share this instance, so a setting changed here also alters how existing
    /// saves are read.
    /// </summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        // Numbers are still accepted on reading. Renaming an enum member makes a stored old name
        // fail with a JsonException.
        options.Converters.Add(new JsonStringEnumConverter());
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new Vector4Converter());
        options.Converters.Add(new QuaternionConverter());
        // Fills in the default reflection-based type resolver, then locks the options; adding a
        // converter or changing a setting after this throws InvalidOperationException.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>
    /// Going through the serializer lets the strings "NaN", "Infinity" and "-Infinity" be read; the
    /// reader's own GetSingle accepts number tokens only.
    /// </summary>
    private static float ReadFloat(ref Utf8JsonReader reader, JsonSerializerOptions options) =>
        JsonSerializer.Deserialize<float>(ref reader, options);

    private static void WriteFloat(Utf8JsonWriter writer, string name, float value, JsonSerializerOptions options)
    {
        // The name is written separately because Serialize writes only the value; it turns NaN
        // into a string where WriteNumber would throw.
        writer.WritePropertyName(name);
        JsonSerializer.Serialize(writer, value, options);
    }

    /// <summary>Reads {"X":..,"Y":..,...} into up to four components; absent ones stay 0.</summary>
    private static void ReadComponents(ref Utf8JsonReader reader, JsonSerializerOptions options, scoped Span<float> xyzw, Type type)
    {
        // Null, arrays and plain numbers end here. SaveFileStore.Load catches JsonException, so
        // this becomes its default value or an InvalidDataException.
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"Expected an object for {type.Name}.");
        // Each pass starts by moving to a component name or the closing brace, so the body must
        // leave the reader on the last token of the value it handled.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
                throw new JsonException($"Expected a component name in {type.Name}.");
            string? name = reader.GetString();
            reader.Read();
            // Names are case-sensitive, and the span's length rules out components the type lacks.
            // For a Vector2, {"X":1,"Z":5,"Y":2} gives Z index 2, which is not below length 2, so
            // the result is (1, 2).
            int index = name switch { "X" => 0, "Y" => 1, "Z" => 2, "W" => 3, _ => -1 };
            if (index < 0 || index >= xyzw.Length)
            {
                // Moves to the end of a nested object or array and stays put on a simple value;
                // without it the members of a nested object would be taken for components.
                reader.Skip();
                continue;
            }
            // A repeated name overwrites the earlier value, so the last one wins.
            xyzw[index] = ReadFloat(ref reader, options);
        }
        // The loop also stops when Read returns false; only the closing brace counts as a complete
        // value.
        if (reader.TokenType != JsonTokenType.EndObject)
            throw new JsonException($"Unterminated {type.Name}.");
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> c = stackalloc float[2];
            ReadComponents(ref reader, options, c, typeToConvert);
            return new Vector2(c[0], c[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteFloat(writer, "X", value.X, options);
            WriteFloat(writer, "Y", value.Y, options);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> c = stackalloc float[3];
            ReadComponents(ref reader, options, c, typeToConvert);
            return new Vector3(c[0], c[1], c[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteFloat(writer, "X", value.X, options);
            WriteFloat(writer, "Y", value.Y, options);
            WriteFloat(writer, "Z", value.Z, options);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> c = stackalloc float[4];
            ReadComponents(ref reader, options, c, typeToConvert);
            return new Vector4(c[0], c[1], c[2], c[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteFloat(writer, "X", value.X, options);
            WriteFloat(writer, "Y", value.Y, options);
            WriteFloat(writer, "Z", value.Z, options);
            WriteFloat(writer, "W", value.W, options);
            writer.WriteEndObject();
        }
    }

    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A rotation saved without W would read as the zero quaternion; default W to identity's.
            Span<float> c = stackalloc float[] { 0f, 0f, 0f, 1f };
            // Only components found in the JSON are assigned, so {} reads as (0, 0, 0, 1). Values
            // are not normalized.
            ReadComponents(ref reader, options, c, typeToConvert);
            return new Quaternion(c[0], c[1], c[2], c[3]);
        }

        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            WriteFloat(writer, "X", value.X, options);
            WriteFloat(writer, "Y", value.Y, options);
            WriteFloat(writer, "Z", value.Z, options);
            WriteFloat(writer, "W", value.W, options);
            writer.WriteEndObject();
        }
    }
}
