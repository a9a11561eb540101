/*
 * Holds one reader and writer for small float tuples, with a thin subclass per type. The base
 * class does the JSON work on a Vector4, whatever the target type, and the subclasses only convert
 * to and from it through ToComponents and FromComponents. The constructor arguments set how many
 * components take part, the name used in error messages and the values that absent components get.
 * Instances hold no state that changes after construction.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Creamery.Platform;

/// <summary>
/// A value of 2–4 float components written as {"x":…,"y":…[,"z":…[,"w":…]]}; missing components read as the
/// default value's, unknown keys are ignored (as in records).
/// </summary>
internal abstract class ComponentsJsonConverter<T> : JsonConverter<T>
{
    /// <summary>
    /// Must be 2 to 4: x and y are written whatever the count, and a Vector4 has no room for a
    /// fifth component.
    /// </summary>
    private readonly int _count;
    private readonly string _kind;
    private readonly Vector4 _missing;

    protected ComponentsJsonConverter(int count, string kind, Vector4 missing)
    {
        _count = count;
        _kind = kind;
        _missing = missing;
    }

    /// <summary>
    /// The two conversions must use the same component order, or a value would not survive a round
    /// trip.
    /// </summary>
    protected abstract Vector4 ToComponents(T value);
    protected abstract T FromComponents(Vector4 c);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"a {_kind} must be a JSON object");
        // Vector4 is a struct, so this is a copy, and filling it in leaves the defaults intact for
        // the next read.
        var c = _missing;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException($"a {_kind} must be a JSON object");
            int which = reader.ValueTextEquals("x"u8) ? 0 : reader.ValueTextEquals("y"u8) ? 1
                : reader.ValueTextEquals("z"u8) ? 2 : reader.ValueTextEquals("w"u8) ? 3 : -1;
            reader.Read();
            // A component beyond the count is treated like an unknown key: for a vector2, "z"
            // gives 2, which is not below 2, so its value is skipped whatever its type.
            if (which < 0 || which >= _count) { reader.Skip(); continue; }
            float f = JsonSerializer.Deserialize<float>(ref reader, options);
            switch (which)
            {
                case 0: c.X = f; break;
                case 1: c.Y = f; break;
                case 2: c.Z = f; break;
                // Only 3, the w component, can arrive here, since negative and larger indexes were
                // skipped above.
                default: c.W = f; break;
            }
        }
        return FromComponents(c);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        var c = ToComponents(value);
        writer.WriteStartObject();
        writer.WritePropertyName("x"u8);
        JsonSerializer.Serialize(writer, c.X, options);
        writer.WritePropertyName("y"u8);
        JsonSerializer.Serialize(writer, c.Y, options);
        // The count decides what is written, so padding added by ToComponents never reaches the
        // text.
        if (_count > 2)
        {
            writer.WritePropertyName("z"u8);
            JsonSerializer.Serialize(writer, c.Z, options);
        }
        if (_count > 3)
        {
            writer.WritePropertyName("w"u8);
            JsonSerializer.Serialize(writer, c.W, options);
        }
        writer.WriteEndObject();
    }
}

internal sealed class Vector2JsonConverter() : ComponentsJsonConverter<Vector2>(2, "vector2", Vector4.Zero)
{
    /// <summary>
    /// The two zeros only fill the Vector4; with a count of 2 they are not written.
    /// </summary>
    protected override Vector4 ToComponents(Vector2 v) => new(v, 0, 0);
    protected override Vector2 FromComponents(Vector4 c) => new(c.X, c.Y);
}

internal sealed class Vector3JsonConverter() : ComponentsJsonConverter<Vector3>(3, "vector3", Vector4.Zero)
{
    protected override Vector4 ToComponents(Vector3 v) => new(v, 0);
    /// <summary>
    /// Drops W, which for a count of 3 is still the zero it started with.
    /// </summary>
    protected override Vector3 FromComponents(Vector4 c) => new(c.X, c.Y, c.Z);
}

internal sealed class Vector4JsonConverter() : ComponentsJsonConverter<Vector4>(4, "vector4", Vector4.Zero)
{
    protected override Vector4 ToComponents(Vector4 v) => v;
    protected override Vector4 FromComponents(Vector4 c) => c;
}

/// <summary>A missing w reads as 1, so "{}" is the identity rotation.</summary>
internal sealed class QuaternionJsonConverter() : ComponentsJsonConverter<Quaternion>(4, "quaternion", new Vector4(0, 0, 0, 1))
{
    /// <summary>
    /// Copies components as they are, without normalizing, so a rotation that is not of unit length
    /// stays so.
    /// </summary>
    protected override Vector4 ToComponents(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    protected override Quaternion FromComponents(Vector4 c) => new(c.X, c.Y, c.Z, c.W);
}
