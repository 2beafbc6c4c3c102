using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Stormkins.Engine.Json;

/// <summary>
/// The engine's record JSON: a record's public instance fields, in declaration order (base class first),
/// are the members of its JSON object; properties are not members. Enumerations are numbers, absent strings
/// are <c>null</c>, nested records are objects and lists are arrays. Reading ignores unknown keys and leaves
/// fields whose key is missing at the value a new record has. A field marked <see cref="NonSerializedAttribute"/>
/// or <see cref="JsonIgnoreAttribute"/> is not a member. Scalars are read as <see cref="JsonScalar"/> reads them,
/// enumerations by number only. docs/json.md compares this dialect with the templates' one.
/// </summary>
public static class JsonRecord
{
    private static readonly IJsonTypeInfoResolver Resolver = new RecordShapes().WithAddedModifier(FieldsOnly);

    // Source-generated shapes, consulted before reflection; replaced whole, never changed in place.
    private static IJsonTypeInfoResolver[] _generated = [];

    private static readonly JsonSerializerOptions Exact = Make(ignoreCase: false, pretty: false);
    private static readonly JsonSerializerOptions IgnoringCase = Make(ignoreCase: true, pretty: false);
    private static readonly JsonSerializerOptions Pretty = Make(ignoreCase: false, pretty: true);
    private static readonly JsonSerializerOptions HandWritten = Make(ignoreCase: false, pretty: false, handWritten: true);

    /// <summary>
    /// Adds an assembly's source-generated record shapes (a <see cref="JsonSerializerContext"/> made with
    /// <c>IncludeFields</c>): a record they know is read and written without working its shape out by
    /// reflection, by the same rules. A type whose shape is already in use keeps the one it has.
    /// </summary>
    public static void AddGeneratedShapes(IJsonTypeInfoResolver shapes)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        IJsonTypeInfoResolver[] seen, added;
        do
        {
            seen = Volatile.Read(ref _generated);
            if (seen.Contains(shapes)) return;
            added = [.. seen, shapes];
        }
        while (Interlocked.CompareExchange(ref _generated, added, seen) != seen);
    }

    /// <summary>The record's JSON form; compact unless <paramref name="pretty"/>.</summary>
    public static string ToJson(object? record, bool pretty = false)
    {
        if (record is null) return "null";
        try
        {
            return JsonSerializer.Serialize(record, record.GetType(), pretty ? Pretty : Exact);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new JsonException($"{record.GetType().FullName} has no JSON form: {ex.Message}", ex);
        }
    }

    /// <summary>Reads a record; blank text or <c>null</c> gives null. Text that is not the type's JSON form throws <see cref="JsonException"/>.</summary>
    public static T? FromJson<T>(string? json, bool ignoreCase = false) => (T?)FromJson(json, typeof(T), ignoreCase);

    public static object? FromJson(string? json, Type type, bool ignoreCase = false) => Read(json, type, ignoreCase ? IgnoringCase : Exact);

    private static object? Read(string? json, Type type, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize(json, type, options);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new JsonException($"cannot read {type.FullName}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Reads a record from a file people write by hand (the build settings): comments and trailing commas
    /// are allowed, and a key the record has no field for is an error, since it is most likely misspelt.
    /// Blank text or <c>null</c> gives null.
    /// </summary>
    public static T? FromHandWritten<T>(string? json) => (T?)Read(json, typeof(T), HandWritten);

    /// <summary>
    /// Sets the fields of an existing record from the members present in the text; fields without a member
    /// keep their current value. The text must be a JSON object.
    /// </summary>
    public static void Overwrite(string json, object target, bool ignoreCase = false)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var options = ignoreCase ? IgnoringCase : Exact;
        var info = options.GetTypeInfo(target.GetType());
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = options.MaxDepth });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"expected a JSON object for {target.GetType().FullName}, got {doc.RootElement.ValueKind}");
            var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var field = info.Properties.FirstOrDefault(p => string.Equals(p.Name, member.Name, comparison));
                if (field?.Set is null) continue;
                field.Set(target, member.Value.Deserialize(field.PropertyType, options));
            }
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new JsonException($"cannot read {target.GetType().FullName}: {ex.Message}", ex);
        }
    }

    private static JsonSerializerOptions Make(bool ignoreCase, bool pretty, bool handWritten = false)
    {
        var o = new JsonSerializerOptions
        {
            TypeInfoResolver = Resolver,
            IncludeFields = true,
            PropertyNameCaseInsensitive = ignoreCase,
            WriteIndented = pretty,
            // Texts are mostly Chinese; keep them readable instead of \u-escaping every character.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Replace,
            Converters = { new RecordScalarConverter() },
        };
        if (handWritten)
        {
            o.UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow;
            o.ReadCommentHandling = JsonCommentHandling.Skip;
            o.AllowTrailingCommas = true;
        }
        o.MakeReadOnly();
        return o;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        // Sorted by hand into plain arrays: a list of tuples and LINQ's ordering are framework generics over
        // value types, which no ahead-of-time image holds, and every record's first use compiled them.
        var fields = new JsonPropertyInfo[info.Properties.Count];
        var keys = new long[fields.Length];
        var count = 0;
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider is not FieldInfo f || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
            // Base class first, then declaration order, which metadata tokens follow.
            var key = ((long)Depth(f.DeclaringType!) << 32) | (uint)f.MetadataToken;
            var at = count++;
            for (; at > 0 && keys[at - 1] > key; at--)
            {
                keys[at] = keys[at - 1];
                fields[at] = fields[at - 1];
            }
            keys[at] = key;
            fields[at] = p;
        }
        info.Properties.Clear();
        for (var i = 0; i < count; i++)
        {
            fields[i].Order = i;
            info.Properties.Add(fields[i]);
        }
        if (info.CreateObject is null && !info.Type.IsValueType && !info.Type.IsAbstract)
        {
            // A record that only has constructors with parameters is created blank, so missing keys keep
            // the field defaults rather than whatever the constructor would make of absent arguments.
            var ctor = info.Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            info.CreateObject = ctor is not null
                ? () => ctor.Invoke(null)
                : () => RuntimeHelpers.GetUninitializedObject(info.Type);
        }
    }

    /// <summary>A type's shape from the generated ones that know it, else by reflection.</summary>
    private sealed class RecordShapes : IJsonTypeInfoResolver
    {
        private static readonly DefaultJsonTypeInfoResolver Reflection = new();

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (var shapes in Volatile.Read(ref _generated))
                if (shapes.GetTypeInfo(type, options) is { } generated) return generated;
            return Reflection.GetTypeInfo(type, options);
        }
    }

    private static int Depth(Type t)
    {
        var d = 0;
        for (var b = t.BaseType; b is not null; b = b.BaseType) d++;
        return d;
    }
}
