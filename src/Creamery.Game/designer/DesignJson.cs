using System.Text.Json;
using System.Text.Json.Serialization;

namespace Creamery.Game;

/// <summary>
/// Compact JSON of the designer's plain records: public fields in declaration order, no whitespace, floats that
/// read back to the same value, colours as {"r":…,"g":…,"b":…,"a":…}. The one place the designer touches a JSON
/// library, so that it can move onto the platform's record JSON unchanged.
/// </summary>
internal static class DesignJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Converters = { new ColorConverter() },
    };

    public static string ToJson(object record) => JsonSerializer.Serialize(record, record.GetType(), Options);

    /// <summary>The record in the text, or null for empty text; malformed text throws a <see cref="JsonException"/>.</summary>
    public static T? FromJson<T>(string text) where T : class =>
        string.IsNullOrEmpty(text) ? null : JsonSerializer.Deserialize<T>(text, Options);

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a colour must be a JSON object");
            var c = new Color(0, 0, 0, 0);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("malformed colour object");
                string key = reader.GetString() ?? "";
                reader.Read();
                switch (key)
                {
                    case "r": c.r = reader.GetSingle(); break;
                    case "g": c.g = reader.GetSingle(); break;
                    case "b": c.b = reader.GetSingle(); break;
                    case "a": c.a = reader.GetSingle(); break;
                    default: reader.Skip(); break;
                }
            }
            return c;
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("r", value.r);
            writer.WriteNumber("g", value.g);
            writer.WriteNumber("b", value.b);
            writer.WriteNumber("a", value.a);
            writer.WriteEndObject();
        }
    }
}
