/*
 * Streams a rotation to and from a JSON object, one token at a time. Read starts from a default
 * rotation and overwrites the component named by each property, so keys may come in any order;
 * Write emits x, y, z, w in that fixed order. Both pass each float to JsonSerializer with the
 * caller's options, so its number handling applies inside the rotation too.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Creamery.Platform;

/// <summary>Rotation as {"x":…,"y":…,"z":…,"w":…}; a missing w reads as 1, other missing components as 0.</summary>
internal sealed class QuaternionJsonConverter : JsonConverter<Quaternion>
{
    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a quaternion must be a JSON object");
        // Components the text omits keep these values: {"y":1} reads as (0, 1, 0, 1).
        var v = new Quaternion(0, 0, 0, 1);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("a quaternion must be a JSON object");
            // The name must be matched before the next Read, which moves the reader on to the
            // value.
            int which = reader.ValueTextEquals("x"u8) ? 0 : reader.ValueTextEquals("y"u8) ? 1 : reader.ValueTextEquals("z"u8) ? 2 : reader.ValueTextEquals("w"u8) ? 3 : -1;
            reader.Read();
            switch (which)
            {
                case 0: v.X = Number(ref reader, options); break;
                case 1: v.Y = Number(ref reader, options); break;
                case 2: v.Z = Number(ref reader, options); break;
                case 3: v.W = Number(ref reader, options); break;
                // Skip passes over a nested object or array whole; otherwise its closing brace
                // would end the loop early.
                default: reader.Skip(); break; // unknown keys are ignored, as in records
            }
        }
        return v;
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x"u8);
        JsonSerializer.Serialize(writer, value.X, options);
        writer.WritePropertyName("y"u8);
        JsonSerializer.Serialize(writer, value.Y, options);
        writer.WritePropertyName("z"u8);
        JsonSerializer.Serialize(writer, value.Z, options);
        writer.WritePropertyName("w"u8);
        JsonSerializer.Serialize(writer, value.W, options);
        writer.WriteEndObject();
    }

    private static float Number(ref Utf8JsonReader reader, JsonSerializerOptions options) =>
        JsonSerializer.Deserialize<float>(ref reader, options);
}
