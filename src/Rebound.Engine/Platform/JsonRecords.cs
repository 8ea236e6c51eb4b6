using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Rebound.Engine.Platform;

/// <summary>
/// JSON for plain records of public fields: fields only (no properties), in declaration order, absent keys
/// keep their initialiser values, unknown keys are ignored, null strings are written as "". The top level
/// must be an object. Bad JSON raises <see cref="ArgumentException"/>.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions options = Create(false);
    private static readonly JsonSerializerOptions pretty = Create(true);

    private static JsonSerializerOptions Create(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            IndentSize = 4,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        o.Converters.Add(new NullAsEmptyString());
        return o;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is not FieldInfo f || f.IsStatic || f.IsDefined(typeof(NonSerializedAttribute)))
                info.Properties.RemoveAt(i);
        }
        // Declaration order, base class first.
        var order = new Dictionary<string, int>();
        int n = 0;
        var chain = new Stack<Type>();
        for (var t = info.Type; t != null && t != typeof(object); t = t.BaseType) chain.Push(t);
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                order.TryAdd(f.Name, n++);
        foreach (var p in info.Properties)
            if (p.AttributeProvider is FieldInfo f && order.TryGetValue(f.Name, out var idx)) p.Order = idx;
    }

    private sealed class NullAsEmptyString : JsonConverter<string>
    {
        public override bool HandleNull => true;
        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions o) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => "",
                JsonTokenType.String => reader.GetString() ?? "",
                JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
                JsonTokenType.True => "true",
                JsonTokenType.False => "false",
                _ => throw new JsonException($"Expected a string, got {reader.TokenType}."),
            };
        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions o) => writer.WriteStringValue(value ?? "");
    }

    public static string ToJson(object? record, bool prettyPrint = false)
    {
        if (record == null) return "";
        var type = record.GetType();
        if (type.IsArray || type.IsPrimitive || record is string || record is System.Collections.IEnumerable) return "{}";
        return JsonSerializer.Serialize(record, type, prettyPrint ? pretty : options);
    }

    public static T FromJson<T>(string json) where T : new() => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new ArgumentException("JSON text is empty.");
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ArgumentException("JSON top level must be an object.");
            return JsonSerializer.Deserialize(json, type, options) ?? Activator.CreateInstance(type)!;
        }
        catch (JsonException e) { throw new ArgumentException($"Bad JSON: {e.Message}", e); }
    }

    /// <summary>
    /// Reads an empty record of each type once, so the serializer's description of the type (its fields, their
    /// converters) is built now, on the calling thread: a worker can do it while the window opens, and the
    /// game's first read of these records then only parses. Types that cannot be read are skipped.
    /// </summary>
    public static void Prepare(params Type[] types)
    {
        foreach (var type in types)
        {
            try { FromJson("{}", type); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or MissingMethodException) { }
        }
    }

    public static bool TryFromJson<T>(string? json, out T result) where T : new()
    {
        try { result = FromJson<T>(json ?? ""); return true; }
        catch (ArgumentException) { result = new T(); return false; }
    }

    /// <summary>Overwrites the fields of an existing object with the keys present in the text.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        var fresh = FromJson(json, target.GetType());
        using var doc = JsonDocument.Parse(json);
        foreach (var prop in doc.RootElement.EnumerateObject())
        {
            var f = target.GetType().GetField(prop.Name, BindingFlags.Instance | BindingFlags.Public);
            if (f != null && !f.IsDefined(typeof(NonSerializedAttribute))) f.SetValue(target, f.GetValue(fresh));
        }
    }
}
