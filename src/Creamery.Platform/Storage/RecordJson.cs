using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Creamery.Platform;

/// <summary>
/// JSON of plain records: public instance fields by name, base-class fields first, each class in declaration order;
/// compact; floats with the shortest digits that read back to the same value; enums as integers; nested records as
/// objects; lists and arrays as arrays; vectors as <c>{"x":…,"y":…,"z":…}</c> and colours as <c>{"r":…,"g":…,"b":…,"a":…}</c>.
/// Properties, static and [NonSerialized] fields, delegates, dictionaries and references to scene objects are left out.
/// Reading ignores unknown keys and leaves missing fields as a freshly constructed record has them.
/// The field lists are built once per type and cached by the serializer options.
/// </summary>
public static class RecordJson
{
    /// <summary>The options every call uses; their metadata cache makes repeated calls cheap.</summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // keeps '<', '>', '&', quotes-in-text and non-ASCII letters readable; JSON's own escapes still apply
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        o.Converters.Add(new Vector2JsonConverter());
        o.Converters.Add(new Vector3JsonConverter());
        o.Converters.Add(new Vector4JsonConverter());
        o.Converters.Add(new QuaternionJsonConverter());
        o.MakeReadOnly();
        return o;
    }

    /// <summary>The compact JSON of a record; "" for null.</summary>
    public static string ToJson(object? record)
    {
        if (record is null) return "";
        return JsonSerializer.Serialize(record, record.GetType(), Options);
    }

    /// <summary>
    /// Writes the same text as <see cref="ToJson"/>, as UTF-8 into a buffer it keeps, so that writing a record again
    /// and again allocates next to nothing (the game compares the bytes before making a string of them).
    /// </summary>
    public sealed class Utf8Writer
    {
        private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(4096);
        private readonly Utf8JsonWriter _json;

        public Utf8Writer() => _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = Options.Encoder, Indented = false });

        private JsonTypeInfo? _info;

        public ReadOnlySpan<byte> Write(object record)
        {
            _buffer.ResetWrittenCount();
            _json.Reset(_buffer);
            var type = record.GetType();
            if (_info?.Type != type) _info = Options.GetTypeInfo(type);
            JsonSerializer.Serialize(_json, record, _info);
            _json.Flush();
            return _buffer.WrittenSpan;
        }
    }

    /// <summary>Parses a record; null for null or blank text. Malformed text throws a <see cref="FormatException"/>.</summary>
    public static T? FromJson<T>(string? json) => (T?)FromJson(json, typeof(T));

    public static object? FromJson(string? json, Type type)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize(json, type, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON for {type.Name}: {e.Message}", e);
        }
        catch (NotSupportedException e)
        {
            throw new FormatException($"JSON cannot be read into {type.Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Writes the fields named in <paramref name="json"/> into an existing object (a component or a data asset),
    /// leaving every field the text does not name unchanged. Malformed text throws a <see cref="FormatException"/>
    /// and leaves the object untouched.
    /// </summary>
    public static void Overwrite(string? json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrWhiteSpace(json)) return;
        var type = target.GetType();
        if (type.IsValueType) throw new ArgumentException("Overwrite needs a class instance; a boxed struct would be changed only in its box", nameof(target));
        var info = Options.GetTypeInfo(type);
        var values = new List<(JsonPropertyInfo prop, object? value)>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"JSON for {type.Name} must be an object, not {doc.RootElement.ValueKind}");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var prop = FindProperty(info, p.Name);
                if (prop?.Set is null) continue;
                values.Add((prop, p.Value.Deserialize(prop.PropertyType, Options)));
            }
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON for {type.Name}: {e.Message}", e);
        }
        // every value parsed: only now touch the object
        foreach (var (prop, value) in values) prop.Set!(target, value);
    }

    private static JsonPropertyInfo? FindProperty(JsonTypeInfo info, string name)
    {
        var props = info.Properties;
        for (int i = 0; i < props.Count; i++)
            if (props[i].Name == name) return props[i];
        return null;
    }

    // ---- metadata ----

    /// <summary>Keeps only the fields that belong in a record's JSON, base-class fields first, in declaration order.</summary>
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var kept = new List<(int depth, int token, JsonPropertyInfo prop)>();
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider is not FieldInfo f) continue;
            if (f.IsStatic || !f.IsPublic || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
            if (!Writable(f.FieldType)) continue;
            if (f.IsInitOnly && p.Set is null && typeof(IList).IsAssignableFrom(f.FieldType) && !f.FieldType.IsArray)
                p.Set = FillReadOnlyList(f);
            kept.Add((Depth(f.DeclaringType!), f.MetadataToken, p));
        }
        kept.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.token.CompareTo(b.token));
        info.Properties.Clear();
        foreach (var k in kept) info.Properties.Add(k.prop);

        // records without a public parameterless constructor still get their field initializers
        if (info.CreateObject is null && !info.Type.IsAbstract && !info.Type.IsInterface && info.Type.IsClass
            && info.Type.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            var t = info.Type;
            info.CreateObject = () => Activator.CreateInstance(t, nonPublic: true)!;
        }
    }

    /// <summary>A readonly list field cannot be replaced, so reading fills the list the constructor made.</summary>
    private static Action<object, object?> FillReadOnlyList(FieldInfo f) => (target, value) =>
    {
        if (f.GetValue(target) is not IList list) return;
        list.Clear();
        if (value is IList items) foreach (var item in items) list.Add(item);
    };

    private static int Depth(Type t)
    {
        int d = 0;
        for (var b = t.BaseType; b is not null; b = b.BaseType) d++;
        return d;
    }

    private static bool Writable(Type t)
    {
        if (t.IsArray) return Writable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Writable(t.GetGenericArguments()[0]);
        if (typeof(Object).IsAssignableFrom(t)) return false; // scene objects have no JSON of their own
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (typeof(IDictionary).IsAssignableFrom(t)) return false;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return false;
        if (t == typeof(IntPtr) || t == typeof(UIntPtr) || t.IsPointer) return false;
        return true;
    }
}
