using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Stormkins.Engine.Json;

/// <summary>
/// Generic JSON values: objects are <see cref="Dictionary{TKey,TValue}"/> of string to value with members in
/// text order, arrays are <see cref="List{T}"/>, then string, long, double, bool and null.
/// A number written without a decimal point is a long (0 when it does not fit or has an exponent);
/// with one it is a double.
/// </summary>
public static class JsonValue
{
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 256 };

    private static readonly JsonWriterOptions WriteOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = 256,
    };

    /// <summary>The value the text holds; null for JSON null and for text that is not JSON.</summary>
    public static object? Parse(string? text) => TryParse(text, exact: false, out var value) ? value : null;

    /// <summary>
    /// Like <see cref="Parse"/>, but refuses text holding a number without a decimal point that is no long
    /// (past the long range, or with an exponent) instead of reading it as 0: for payloads where a silent 0
    /// would be a wrong result. False for text that is not JSON.
    /// </summary>
    public static bool TryParseExact(string? text, out object? value) => TryParse(text, exact: true, out value);

    private static bool TryParse(string? text, bool exact, out object? value)
    {
        value = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            value = Convert(doc.RootElement, exact);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    private static object? Convert(JsonElement e, bool exact)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>();
                foreach (var m in e.EnumerateObject()) map[m.Name] = Convert(m.Value, exact);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray()) list.Add(Convert(item, exact));
                return list;
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                var raw = e.GetRawText();
                if (raw.Contains('.')) return double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
                if (long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return l;
                return exact ? throw new JsonException("a number without a decimal point that is no long") : 0L;
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    /// <summary>
    /// Compact JSON text of a value: maps (any dictionary, keys written as text), lists and other
    /// sequences, strings, numbers, booleans and null. Doubles keep a decimal point, so they read back
    /// as doubles with the same value. Any other object is written in its record form.
    /// </summary>
    public static string Serialize(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, WriteOptions)) Write(w, value);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            case bool b: w.WriteBooleanValue(b); break;
            case Enum en: w.WriteRawValue(System.Convert.ToInt64(en, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); break;
            case double d: WriteFraction(w, d, d.ToString("R", CultureInfo.InvariantCulture)); break;
            case float f: WriteFraction(w, f, f.ToString("R", CultureInfo.InvariantCulture)); break;
            case decimal m: WriteFraction(w, 0, m.ToString(CultureInfo.InvariantCulture)); break;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                w.WriteRawValue(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                break;
            case JsonElement je: je.WriteTo(w); break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(KeyText(entry.Key));
                    Write(w, entry.Value);
                }
                w.WriteEndObject();
                break;
            case IEnumerable seq when PairType(value.GetType()) is { } pair:
                w.WriteStartObject();
                var key = pair.GetProperty("Key")!;
                var val = pair.GetProperty("Value")!;
                foreach (var entry in seq)
                {
                    w.WritePropertyName(KeyText(key.GetValue(entry)));
                    Write(w, val.GetValue(entry));
                }
                w.WriteEndObject();
                break;
            case IEnumerable seq:
                w.WriteStartArray();
                foreach (var item in seq) Write(w, item);
                w.WriteEndArray();
                break;
            default:
                w.WriteRawValue(JsonRecord.ToJson(value));
                break;
        }
    }

    private static void WriteFraction(Utf8JsonWriter w, double value, string text)
    {
        if (double.IsNaN(value) || double.IsInfinity(value))
        {
            // JSON has no such numbers.
            w.WriteNullValue();
            return;
        }
        if (!text.Contains('.'))
        {
            var e = text.IndexOfAny(['E', 'e']);
            text = e < 0 ? text + ".0" : text[..e] + ".0" + text[e..];
        }
        w.WriteRawValue(text);
    }

    private static string KeyText(object? key) => System.Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";

    private static Type? PairType(Type t)
    {
        foreach (var i in t.GetInterfaces())
        {
            if (!i.IsGenericType || i.GetGenericTypeDefinition() != typeof(IEnumerable<>)) continue;
            var item = i.GetGenericArguments()[0];
            if (item.IsGenericType && item.GetGenericTypeDefinition() == typeof(KeyValuePair<,>)) return item;
        }
        return null;
    }
}
