using System.Globalization;
using System.Text.Json;

namespace Stormkins.Engine.Json;

/// <summary>
/// The scalar conversions every JSON dialect of the engine shares (the table of what each dialect accepts
/// is in docs/json.md): a string only from a string, a boolean only from true or false, a whole-number
/// type only from a number without a fraction that fits it, a float or double from any number that does
/// not overflow it (a number too large is refused, never read as infinity) or from the names "NaN",
/// "Infinity" and "-Infinity", and an enumeration from a whole number that fits its underlying type or,
/// where the dialect allows names, from a member's name (exact, then ignoring case). A value that does
/// not fit throws <see cref="JsonException"/> saying why.
/// </summary>
public static class JsonScalar
{
    /// <summary>Whether <paramref name="type"/> is a scalar: string, bool, an enumeration or a number type.</summary>
    public static bool Handles(Type type) => type == typeof(string) || type == typeof(bool) || type.IsEnum || IsNumber(type);

    /// <summary>Reads the scalar <paramref name="v"/> holds as <paramref name="type"/> (one that <see cref="Handles"/>).</summary>
    public static object? Read(JsonElement v, Type type, bool enumNames)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw new JsonException($"null is not a {type.Name}") : null;
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Mismatch(v, type);
        if (type == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Mismatch(v, type);
        if (type.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.Number)
                return v.TryGetInt64(out var n) ? EnumOf(n, v.GetRawText(), type) : throw new JsonException($"{v.GetRawText()} is not a whole number for {type.Name}");
            if (v.ValueKind == JsonValueKind.String && enumNames) return EnumNamed(v.GetString()!, type);
            throw Mismatch(v, type);
        }
        if (v.ValueKind == JsonValueKind.String && IsFraction(type) && NamedFraction(v.GetString()!, type) is { } named) return named;
        if (v.ValueKind != JsonValueKind.Number) throw Mismatch(v, type);
        var raw = v.GetRawText();
        if (IsFraction(type)) return Fraction(v.GetDouble(), raw, type);
        if (type == typeof(decimal))
            return v.TryGetDecimal(out var m) ? m : throw OutOfRange(raw, type);
        if (type == typeof(ulong))
            return v.TryGetUInt64(out var u) ? u : throw new JsonException($"{raw} is not a whole number in range for {type.Name}");
        return v.TryGetInt64(out var whole) ? Whole(whole, raw, type) : throw new JsonException($"{raw} is not a whole number in range for {type.Name}");
    }

    /// <summary>A float or double from a number read as a double: refused when it overflows the type.</summary>
    public static object Fraction(double value, string raw, Type type)
    {
        if (type == typeof(double)) return FitsDouble(value) ? value : throw OutOfRange(raw, type);
        return TryNarrow(value, out var f) ? f : throw OutOfRange(raw, type);
    }

    /// <summary>Whether a number read as a double fits one: it did not overflow to infinity.</summary>
    public static bool FitsDouble(double value) => double.IsFinite(value);

    /// <summary>A number read as a double as a float; false when it overflows one.</summary>
    public static bool TryNarrow(double value, out float result)
    {
        result = (float)value;
        return float.IsFinite(result);
    }

    /// <summary>"NaN", "Infinity" or "-Infinity" as a double; false for any other text.</summary>
    public static bool TryNamedFraction(string? text, out double value)
    {
        value = text switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => 0,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    /// <summary>"NaN", "Infinity" or "-Infinity" as a float or double; null for any other text.</summary>
    public static object? NamedFraction(string text, Type type)
    {
        if (!TryNamedFraction(text, out var value)) return null;
        return type == typeof(float) ? (object)(float)value : value;
    }

    /// <summary>The enumeration value of a whole number, refused when it does not fit the underlying type.</summary>
    public static object EnumOf(long n, string raw, Type type) =>
        FitsEnum(n, Enum.GetUnderlyingType(type)) ? Enum.ToObject(type, n) : throw OutOfRange(raw, type);

    /// <summary>Whether <paramref name="n"/> fits an enumeration's underlying type (ulong: any value not below 0).</summary>
    public static bool FitsEnum(long n, Type underlying)
    {
        var (min, max) = Type.GetTypeCode(underlying) switch
        {
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            TypeCode.UInt64 => (0L, long.MaxValue),
            _ => (long.MinValue, long.MaxValue),
        };
        return n >= min && n <= max;
    }

    /// <summary>The error for a number that does not fit <paramref name="type"/>.</summary>
    public static JsonException OutOfRange(string raw, Type type) => new($"{raw} is out of range for {type.Name}");

    private static object EnumNamed(string s, Type type)
    {
        if (Enum.TryParse(type, s, ignoreCase: false, out var e) || Enum.TryParse(type, s, ignoreCase: true, out e)) return e!;
        throw new JsonException($"\"{s}\" is not a {type.Name}");
    }

    private static object Whole(long n, string raw, Type type)
    {
        try
        {
            return Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw OutOfRange(raw, type);
        }
    }

    private static bool IsFraction(Type t) => t == typeof(float) || t == typeof(double);

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)
        || t == typeof(decimal);

    private static JsonException Mismatch(JsonElement v, Type t) => new($"expected a {t.Name}, got {Describe(v)}");

    /// <summary>A JSON value described for a message: "the string \"x\"", "the number 3", "an object", ...</summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => v.ValueKind.ToString().ToLowerInvariant(),
    };
}
