using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Stormkins.Engine.Json;

namespace OrvixNS;

/// <summary>
/// The payload shapes of the native SDK's messages, read once for all callbacks: a record's JSON form, an array
/// of strings each holding a record's JSON form, a JSON object or array of generic values, and the member
/// conversions of the stored maps. Each reader says what was wrong with a payload in words that never quote it.
/// </summary>
internal static class OrvixPayload
{
    /// <summary>Reads a record's JSON form; "null" and blank text hold no record.</summary>
    public static bool TryRecord<T>(string? text, [NotNullWhen(true)] out T? record, out string problem) where T : class
    {
        var outcome = Read(text, out record, out var error);
        problem = outcome switch
        {
            Outcome.Record => "",
            Outcome.Nothing => $"it holds no {typeof(T).Name}",
            _ => NotTheFormOf<T>(error),
        };
        return record is not null;
    }

    /// <summary>
    /// Reads a JSON array whose elements are strings, each the JSON form of one record. An element that is
    /// null or whose text holds no record adds nothing; any other element refuses the whole payload.
    /// </summary>
    public static bool TryRecordList<T>(string? text, [NotNullWhen(true)] out List<T>? list, out string problem) where T : class
    {
        list = null;
        problem = "it is not a JSON array";
        if (string.IsNullOrWhiteSpace(text)) return false;
        byte[] buffer;
        try
        {
            buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
        }
        catch (ArgumentOutOfRangeException)
        {
            return false; // more than 2 GB of UTF-8
        }
        try
        {
            var reader = new Utf8JsonReader(buffer.AsSpan(0, Encoding.UTF8.GetBytes(text, buffer)));
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return false;
            var records = new List<T>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType == JsonTokenType.Null) continue;
                if (reader.TokenType != JsonTokenType.String)
                {
                    problem = $"an element is not the text of {typeof(T).Name}";
                    return false;
                }
                switch (Read<T>(reader.GetString(), out var record, out var error))
                {
                    case Outcome.Record:
                        records.Add(record!);
                        break;
                    case Outcome.Malformed:
                        problem = "an element: " + NotTheFormOf<T>(error);
                        return false;
                }
            }
            // Read past the end throws for text after the array, as it does for an unclosed one.
            if (reader.Read()) return false;
            list = records;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private enum Outcome { Record, Nothing, Malformed }

    private static Outcome Read<T>(string? text, out T? record, out JsonException? error) where T : class
    {
        error = null;
        try
        {
            record = JsonRecord.FromJson<T>(text);
            return record is null ? Outcome.Nothing : Outcome.Record;
        }
        catch (JsonException ex)
        {
            record = null;
            error = ex;
            return Outcome.Malformed;
        }
    }

    /// <summary>Reads a JSON object into generic values; a number that no long can hold refuses it.</summary>
    public static bool TryObject(string? text, [NotNullWhen(true)] out Dictionary<string, object?>? map, out string problem)
    {
        map = Generic(text) as Dictionary<string, object?>;
        problem = map is null ? "it is not a JSON object" : "";
        return map is not null;
    }

    /// <summary>Reads a JSON array into generic values; a number that no long can hold refuses it.</summary>
    public static bool TryArray(string? text, [NotNullWhen(true)] out List<object?>? list, out string problem)
    {
        list = Generic(text) as List<object?>;
        problem = list is null ? "it is not a JSON array" : "";
        return list is not null;
    }

    private static object? Generic(string? text) => JsonValue.TryParseExact(text, out var value) ? value : null;

    /// <summary>A member the shape requires; its absence refuses the payload.</summary>
    public static bool TryMember(Dictionary<string, object?> map, string key, out object? value, out string problem)
    {
        var found = map.TryGetValue(key, out value);
        problem = found ? "" : $"it has no member \"{key}\"";
        return found;
    }

    /// <summary>A generic value written back to JSON and read as a record.</summary>
    public static bool TryRecordOf<T>(object? value, [NotNullWhen(true)] out T? record, out string problem) where T : class =>
        TryRecord(JsonValue.Serialize(value), out record, out problem);

    // Member conversions of the stored maps; a value they refuse refuses the whole payload.

    public static bool TryTextOrNull(object? value, out string? text)
    {
        text = value as string;
        return value is null or string;
    }

    /// <summary>Strings as they are, integers in decimal, fractions in their shortest exact form, booleans as "True"/"False".</summary>
    public static bool TryTextForm(object? value, out string text)
    {
        text = value switch
        {
            string s => s,
            long l => l.ToString(CultureInfo.InvariantCulture),
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            bool b => b ? bool.TrueString : bool.FalseString,
            _ => null!,
        };
        return text is not null;
    }

    public static bool TryAny(object? value, out object? same)
    {
        same = value;
        return true;
    }

    /// <summary>Integers as they are, fractions rounded half to even, numeric strings parsed, booleans 1/0, null 0; only what fits an int32.</summary>
    public static bool TryInt32(object? value, out int number)
    {
        number = 0;
        switch (value)
        {
            case null:
                return true;
            case bool b:
                number = b ? 1 : 0;
                return true;
            case long l when l is >= int.MinValue and <= int.MaxValue:
                number = (int)l;
                return true;
            case double d:
                var rounded = Math.Round(d, MidpointRounding.ToEven);
                if (rounded is < int.MinValue or > int.MaxValue || double.IsNaN(rounded)) return false;
                number = (int)rounded;
                return true;
            case string s:
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
            default:
                return false;
        }
    }

    private static string NotTheFormOf<T>(JsonException? ex)
    {
        // The path names fields of the record (unknown keys are skipped), never a value of the payload.
        var at = string.IsNullOrEmpty(ex?.Path) ? "" : $" (at {ex.Path})";
        return $"it is not the JSON form of {typeof(T).Name}{at}";
    }
}
