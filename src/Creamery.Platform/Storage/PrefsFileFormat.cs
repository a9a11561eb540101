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
        var enc = new Encoder();
        enc.WriteFile(ints, floats, strings);
        return enc.Written.ToArray();
    }

    /// <summary>
    /// Encodes whole files and change records into one buffer that is kept and reused, so that a write allocates
    /// nothing once the buffer has grown to the file's size.
    /// </summary>
    public sealed class Encoder
    {
        private readonly ArrayBufferWriter<byte> _buffer = new(4096);
        private readonly Utf8JsonWriter _json;
        private readonly List<string> _keys = new();

        public Encoder() => _json = new Utf8JsonWriter(_buffer, WriterOptions);

        public ReadOnlySpan<byte> Written => _buffer.WrittenSpan;
        public ReadOnlyMemory<byte> WrittenMemory => _buffer.WrittenMemory;

        /// <summary>The whole file, keys sorted.</summary>
        public void WriteFile(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, float> floats,
            IReadOnlyDictionary<string, string> strings, IReadOnlyDictionary<string, Utf8Text>? utf8Strings = null)
        {
            Begin();
            var w = _json;
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var k in Sorted(ints)) w.WriteNumber(k, ints[k]);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var k in Sorted(floats)) WriteFloat(w, k, floats[k]);
            w.WriteEndObject();
            w.WriteStartObject("string");
            // strings held as text and as UTF-8 make one section, in one order of keys
            foreach (var k in Sorted(strings, utf8Strings))
            {
                if (strings.TryGetValue(k, out var t)) w.WriteString(k, t);
                else w.WriteString(k, utf8Strings![k].Bytes);
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
        }

        /// <summary>
        /// A change record: the current values of <paramref name="keys"/> in the same three sections, and under
        /// "deleted" those of them that hold no value any more.
        /// </summary>
        public void WriteChanges(HashSet<string> keys, IReadOnlyDictionary<string, int> ints,
            IReadOnlyDictionary<string, float> floats, IReadOnlyDictionary<string, string> strings,
            IReadOnlyDictionary<string, Utf8Text>? utf8Strings = null)
        {
            Begin();
            var w = _json;
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var k in keys) if (ints.TryGetValue(k, out int i)) w.WriteNumber(k, i);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var k in keys) if (floats.TryGetValue(k, out float f)) WriteFloat(w, k, f);
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var k in keys)
            {
                if (strings.TryGetValue(k, out var t)) w.WriteString(k, t);
                else if (utf8Strings is not null && utf8Strings.TryGetValue(k, out var u)) w.WriteString(k, u.Bytes);
            }
            w.WriteEndObject();
            w.WriteStartArray("deleted");
            foreach (var k in keys)
                if (!ints.ContainsKey(k) && !floats.ContainsKey(k) && !strings.ContainsKey(k) && utf8Strings?.ContainsKey(k) != true) w.WriteStringValue(k);
            w.WriteEndArray();
            w.WriteEndObject();
            w.Flush();
        }

        private void Begin()
        {
            _buffer.ResetWrittenCount();
            _json.Reset(_buffer);
        }

        private List<string> Sorted<T>(IReadOnlyDictionary<string, T> d, IReadOnlyDictionary<string, Utf8Text>? more = null)
        {
            _keys.Clear();
            foreach (var k in d.Keys) _keys.Add(k);
            if (more is not null) foreach (var k in more.Keys) _keys.Add(k);
            _keys.Sort(StringComparer.Ordinal);
            return _keys;
        }

        private static void WriteFloat(Utf8JsonWriter w, string k, float v)
        {
            if (float.IsFinite(v)) w.WriteNumber(k, v);
            else w.WriteString(k, float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
        }
    }

    /// <summary>Parses a preferences file; on failure returns false with a short reason.</summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out Dictionary<string, int> ints, out Dictionary<string, float> floats,
        out Dictionary<string, string> strings, out string error) =>
        TryParse(utf8, out ints, out floats, out strings, null, out error);

    /// <summary>Parses a file or a change record; a record's "deleted" names go into <paramref name="deleted"/> when given.</summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out Dictionary<string, int> ints, out Dictionary<string, float> floats,
        out Dictionary<string, string> strings, List<string>? deleted, out string error)
    {
        ints = new(StringComparer.Ordinal);
        floats = new(StringComparer.Ordinal);
        strings = new(StringComparer.Ordinal);
        error = "";
        // the reader checks UTF-8 only where it decodes a text, and then throws: check the whole file first
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) { error = "the file is not valid UTF-8 text"; return false; }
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
                    case "deleted" when deleted is not null:
                        if (section.Value.ValueKind != JsonValueKind.Array) { error = "\"deleted\" is not an array"; return false; }
                        foreach (var d in section.Value.EnumerateArray())
                        {
                            if (d.ValueKind != JsonValueKind.String) { error = "a deleted key is not a string"; return false; }
                            deleted.Add(d.GetString()!);
                        }
                        break;
                    default:
                        break; // a later version may add sections; they are not ours to judge
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // InvalidOperationException: a text the reader cannot transcode; ArgumentException: nesting too deep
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
