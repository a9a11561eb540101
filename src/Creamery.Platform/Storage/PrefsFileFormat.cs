using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Creamery.Platform;

/// <summary>
/// The text of a preferences file: <c>{"int":{…},"float":{…},"string":{…}}</c>, keys sorted ordinally so that the
/// file is stable between writes. Floats are written with the shortest digits that read back to the same float;
/// NaN and the infinities, which JSON numbers cannot hold, are written as the strings "NaN", "Infinity", "-Infinity".
/// </summary>
internal static class PrefsFileFormat
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, float> floats,
        IReadOnlyDictionary<string, string> strings)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var k in Sorted(ints.Keys)) w.WriteNumber(k, ints[k]);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var k in Sorted(floats.Keys))
            {
                float v = floats[k];
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var k in Sorted(strings.Keys)) w.WriteString(k, strings[k]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static string[] Sorted(IEnumerable<string> keys)
    {
        var a = keys.ToArray();
        Array.Sort(a, StringComparer.Ordinal);
        return a;
    }

    /// <summary>Parses a preferences file; on failure returns false with a short reason.</summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out Dictionary<string, int> ints, out Dictionary<string, float> floats,
        out Dictionary<string, string> strings, out string error)
    {
        ints = new(StringComparer.Ordinal);
        floats = new(StringComparer.Ordinal);
        strings = new(StringComparer.Ordinal);
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(utf8.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = $"the top level is {Describe(root.ValueKind)}, not an object"; return false; }
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "int":
                        if (!Section(section, out error)) return false;
                        foreach (var p in section.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i))
                            { error = $"int \"{p.Name}\" is not a 32-bit integer"; return false; }
                            ints[p.Name] = i;
                        }
                        break;
                    case "float":
                        if (!Section(section, out error)) return false;
                        foreach (var p in section.Value.EnumerateObject())
                        {
                            if (!TryFloat(p.Value, out float f)) { error = $"float \"{p.Name}\" is not a number"; return false; }
                            floats[p.Name] = f;
                        }
                        break;
                    case "string":
                        if (!Section(section, out error)) return false;
                        foreach (var p in section.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind != JsonValueKind.String) { error = $"string \"{p.Name}\" is not a string"; return false; }
                            strings[p.Name] = p.Value.GetString()!;
                        }
                        break;
                    default:
                        break; // a later version may add sections; they are not ours to judge
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static bool Section(JsonProperty section, out string error)
    {
        error = section.Value.ValueKind == JsonValueKind.Object ? "" : $"\"{section.Name}\" is {Describe(section.Value.ValueKind)}, not an object";
        return error.Length == 0;
    }

    private static bool TryFloat(JsonElement e, out float f)
    {
        f = 0f;
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetSingle(out f)) return true;
            // out of float range: keep the infinity rather than losing the whole file
            if (!e.TryGetDouble(out double d)) return false;
            f = (float)d;
            return true;
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": f = float.NaN; return true;
                case "Infinity": f = float.PositiveInfinity; return true;
                case "-Infinity": f = float.NegativeInfinity; return true;
            }
        }
        return false;
    }

    private static string Describe(JsonValueKind k) => k switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => k.ToString(),
    };
}
