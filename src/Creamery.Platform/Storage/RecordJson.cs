using System.Text.Encodings.Web;
using System.Text.Json;

namespace Creamery.Platform;

/// <summary>
/// JSON of plain records: public fields in declaration order, compact, unknown keys ignored, missing keys keep the
/// values a new record has. Malformed input throws <see cref="JsonException"/>.
/// </summary>
public static class RecordJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(object record) => JsonSerializer.Serialize(record, record.GetType(), Options);

    public static T FromJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("the JSON text holds no record");
}
