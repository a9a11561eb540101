/*
 * Reads and writes a 2-D vector as a JSON object, handing each component to JsonSerializer so that
 * the caller's options govern how floats look. Read takes name and value pairs until the closing
 * brace and returns with the reader on that brace, as the serializer requires of a converter.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Creamery.Platform;

/// <summary>2-D vector as {"x":…,"y":…}; missing components read as 0.</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector2 must be a JSON object");
        // Components start at zero and a repeated key overwrites the earlier one: {"x":1,"x":2}
        // gives (2, 0).
        var v = default(Vector2);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("a vector2 must be a JSON object");
            int which = reader.ValueTextEquals("x"u8) ? 0 : reader.ValueTextEquals("y"u8) ? 1 : -1;
            // Steps from the name to its value, where both Number and Skip expect the reader to
            // be.
            reader.Read();
            switch (which)
            {
                case 0: v.X = Number(ref reader, options); break;
                case 1: v.Y = Number(ref reader, options); break;
                default: reader.Skip(); break; // unknown keys are ignored, as in records
            }
        }
        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x"u8);
        JsonSerializer.Serialize(writer, value.X, options);
        writer.WritePropertyName("y"u8);
        JsonSerializer.Serialize(writer, value.Y, options);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Anything the options do not accept as a float, null included, throws a JsonException.
    /// </summary>
    private static float Number(ref Utf8JsonReader reader, JsonSerializerOptions options) =>
        JsonSerializer.Deserialize<float>(ref reader, options);
}
